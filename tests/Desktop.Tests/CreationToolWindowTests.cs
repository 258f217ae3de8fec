/*
 * Starts the built program on a drawing-tool scene, plays on it with the real pointer, and judges
 * the outcome by the last frame's screenshot and the files left in the data folder. Run carries
 * every test here: it waits for the log to report the open tool, hands a SyncedPointer to the
 * test's script, waits for the program to end by itself, then loads the picture. The frame count
 * ends the program, so a script has to finish within it. The scene class supplies positions for
 * clicks and pixel checks alike, and waits inside scripts count game time, not wall time.
 */
using System.Globalization;
using System.Numerics;
using CreationTool;
using Engine;
using Sketchbound.Desktop.TestScenes;
using StbImageSharp;
using S = Sketchbound.Desktop.TestScenes.CreationToolTestScene;

namespace Desktop.Tests;

/// <summary>The drawing tool in the real window, opened as the game opens it: drawn on with the pointer, finished, and opened again.</summary>
[Collection(WindowCollection.Name)]
public class CreationToolWindowTests
{
    // Drawing pixels of the drag, inside the hero's shirt; the largest pen is 10 drawing pixels wide.
    static readonly Vector2 From = new(212, 214), To = new(300, 316);
    /// <summary>
    /// The drag is (88, 102) drawing pixels, about 135 long, so 12 steps move the pointer roughly
    /// 11 pixels at a time.
    /// </summary>
    const int Steps = 12;
    static readonly Color32 Ink = new(0, 0, 0, 255);            // the crayon a fresh tool draws with
    static readonly Color32 TabFace = new(140, 179, 235, 255);
    static readonly Color32 Gold = new(250, 199, 77, 255);
    static readonly Color32 Face = new(255, 255, 247, 255);

    /// <summary>
    /// Interpolates in drawing pixels and only then maps to the screen, so the pointer's path and
    /// the later colour checks use the same points.
    /// </summary>
    static Vector2 Along(float t) => S.ScreenOfDrawingPixel(Vector2.Lerp(From, To, t));

    /// <summary>
    /// The limit of 50 lies below the outline's (60, 60, 70), so the hero's outline cannot pass for
    /// the stroke.
    /// </summary>
    static bool Dark(Color32 c) => c.R < 50 && c.G < 50 && c.B < 50;

    // The outline layer's grey (60, 60, 70) and the drawing's own ink line.
    static bool OutlineGrey(Color32 c) => c.R < 80 && c.G < 80 && c.B < 90;

    /// <summary>Runs the scene in a window, waits until the tool is open, plays, and reads the last frame.</summary>
    static Screenshot Run(TempFolder temp, string data, string name, int frames, Action<SyncedPointer, string> play)
    {
        var png = temp.File(name + ".png");
        var log = Path.Combine(data, "Player.log");
        // The using matters when an assertion below throws: disposing kills the program, so its
        // window is gone before the next test searches for one.
        using var window = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data", data });
        var id = Xdotool.WaitForWindow();
        Assert.True(PlayerLog.WaitFor(log, S.LogPrefix + "the tool is open", 90), "the tool did not open");
        var pointer = new SyncedPointer(id, log);
        pointer.WaitGameSeconds(0.8f);   // the page opens after the tool
        play(pointer, log);
        // The program closes once its frames are spent; the 240 seconds only bound a hang, which
        // throws a TimeoutException.
        var result = window.WaitForExit(240);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        // Read after the exit, when nothing more is being written. A logged error fails the test
        // even if the picture looks right.
        var errors = PlayerLog.Read(log).Split('\n').Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, "errors: " + string.Join(" | ", errors));
        return new Screenshot(png);
    }

    /// <summary>The largest pen, then a drag across the shirt a step per few frames.</summary>
    static void DrawAcrossTheShirt(SyncedPointer pointer)
    {
        // The size is chosen before the press, so the whole stroke is drawn with the one pen.
        pointer.Click(S.LargestSizeButton);
        pointer.MoveTo(Along(0));
        pointer.Down();
        // Held still for a few frames: the stroke begins where the press was read, not at the first move.
        pointer.WaitGameSeconds(0.2f);
        // Starts at 1 because the pointer already rests on Along(0). Each MoveTo returns only
        // after the game has logged that position, so no step is skipped on slow frames.
        for (int i = 1; i <= Steps; i++) pointer.MoveTo(Along(i / (float)Steps));
        pointer.WaitGameSeconds(0.1f);
        pointer.Up();
        pointer.WaitGameSeconds(0.2f);
    }

    static void AssertStrokeShown(Screenshot shot)
    {
        // Starts and stops a twentieth short of the ends, and samples about 13 drawing pixels
        // apart; one bare sample fails the test.
        for (float t = 0.05f; t <= 0.95f; t += 0.1f)
            Assert.True(Dark(shot.At(Along(t))), $"no ink under the drag at {Along(t)}: {shot.At(Along(t))}");
        // Beside the stroke the shirt keeps its colour.
        var beside = S.ScreenOfDrawingPixel(Vector2.Lerp(From, To, 0.5f) + new Vector2(20, -20));
        // The sample is (276, 245), about 28 drawing pixels from the stroke's middle line. A pen
        // 10 wide stays clear of it, while a flooded shirt or a far too wide stroke would be
        // caught.
        Screenshot.AssertNear(new Color32(86, 152, 228, 255), shot.At(beside), 24, "the shirt beside the stroke");
    }

    [SkippableFact]
    public void TheToolShowsTabsToolsPaletteAndOutlineAndADragDrawsUnderThePointer()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        // The data folder is new, so the tool opens with its fresh state; the selected pen and
        // black crayon checked below depend on that.
        var shot = Run(temp, temp.File("data"), "drawn", 900, (pointer, _) => DrawAcrossTheShirt(pointer));

        Screenshot.AssertNear(TabFace, shot.At(115, 88), 16, "the outfit tab");
        Screenshot.AssertNear(Gold, shot.At(337, 102), 24, "the draw tab's highlight");
        Screenshot.AssertNear(TabFace, shot.At(567, 88), 16, "the sticker tab");
        // Samples 48 pixels right of the button's centre, where the frame or plain face shows. The
        // eraser is read at the same offset, so gold there would mean the wrong tool is selected.
        Screenshot.AssertNear(Gold, shot.At(S.PenButton + new Vector2(48, 0)), 24, "the pen's selected frame");
        Screenshot.AssertNear(Face, shot.At(S.EraserButton + new Vector2(48, 0)), 12, "the eraser's face");
        Screenshot.AssertNear(Gold, shot.At(S.LargestSizeButton + new Vector2(48, 0)), 24, "the chosen size's frame");
        for (int i = 0; i < 16; i++)
            Screenshot.AssertNear(CreationToolTemplate.Crayon(i), shot.At(S.Crayon(i)), 12, "crayon " + i);
        // The hero's outline around the top of the head.
        var headTop = S.ScreenOfDrawingPixel(new Vector2(256, 502));
        // The drag ends at y 316 in the drawing, far below 502, so its black ink, which
        // OutlineGrey also accepts, cannot supply these pixels.
        Assert.True(shot.CountPixels(new Rect(headTop.X - 30, headTop.Y - 12, 60, 24), OutlineGrey) > 40, "no outline over the top of the head");
        AssertStrokeShown(shot);
    }

    [SkippableFact]
    public void FinishAndYesCloseTheToolKeepTheDrawingAndTheNextRunShowsItAgain()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        // Both runs share this folder, which is the only thing that carries the drawing from the
        // first to the second.
        var data = temp.File("data");
        Run(temp, data, "finished", 900, (pointer, log) =>
        {
            DrawAcrossTheShirt(pointer);
            pointer.Click(S.FinishButton);
            pointer.WaitGameSeconds(0.8f);
            pointer.Click(S.YesButton);
            // Waits inside the script, while the program still runs, so a tool that stays open is
            // reported as such and not as a missing file later.
            Assert.True(PlayerLog.WaitFor(log, S.LogPrefix + "the tool closed", 30), "the tool did not close");
        });

        // Checks the file between the runs, so a failure tells whether saving or loading went
        // wrong.
        using (var stream = File.OpenRead(Path.Combine(data, "Creations", "Player.png")))
        {
            var picture = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(CreationToolTemplate.HeroDrawingSize, picture.Width);
            for (float t = 0.05f; t <= 0.95f; t += 0.1f)
            {
                var p = Vector2.Lerp(From, To, t);
                // Drawing y grows upwards but PNG rows run downwards, hence the flip. At t = 0.05
                // the point is (216.4, 219.1): column 216, row Height - 1 - 219, times 4 bytes per
                // pixel.
                int i = ((picture.Height - 1 - (int)p.Y) * picture.Width + (int)p.X) * 4;
                var c = new Color32(picture.Data[i], picture.Data[i + 1], picture.Data[i + 2], picture.Data[i + 3]);
                // Compared exactly, alpha included, because the file holds the drawing itself and
                // not a rendered frame.
                Assert.True(c == Ink, $"the saved drawing has {c} at {p}, not the stroke");
            }
        }

        // The pointer does nothing this time, so a visible stroke can only come from the stored
        // drawing.
        var again = Run(temp, data, "again", 420, (_, _) => { });
        AssertStrokeShown(again);
    }

    // ---- the sticker and outfit pages ----

    static readonly Vector2 Drag = new(64, 32);                 // virtual-screen pixels of the sticker drag

    /// <summary>
    /// The shirt's (86, 152, 228) fails on all three channels, so blue cloth never counts as crown.
    /// </summary>
    static bool CrownGold(Color32 c) => c.R > 225 && c.G > 170 && c.G < 225 && c.B < 110;

    /// <summary>The sticker tab, the hat slot and the crown: the crown sits on the hat's pivot.</summary>
    static void PutOnTheCrown(SyncedPointer pointer)
    {
        pointer.Click(S.StickerTab);
        pointer.WaitGameSeconds(1.5f);   // the page opens
        // The slot comes first: it decides which part of the body the sticker picked from the grid
        // goes to.
        pointer.Click(S.StickerSlot(EquipmentSlots.Head));
        pointer.WaitGameSeconds(0.5f);
        pointer.Click(S.StickerCell(0, 0));
        pointer.WaitGameSeconds(0.5f);
    }

    /// <summary>Held past the long press on the crown, then dragged in steps and let go.</summary>
    static void DragTheCrown(SyncedPointer pointer)
    {
        var from = S.StickerSlot(EquipmentSlots.Head);
        pointer.MoveTo(from);
        pointer.Down();
        // Counted on the game's clock, so slow frames cannot cut the press short.
        pointer.WaitGameSeconds(1f);     // past the long press
        // Eight moves of (8, 4) each, ending exactly at from + Drag, where the test looks for the
        // crown.
        for (int i = 1; i <= 8; i++) pointer.MoveTo(from + Drag * (i / 8f));
        pointer.WaitGameSeconds(0.3f);
        pointer.Up();
        pointer.WaitGameSeconds(0.5f);
    }

    /// <summary>Crown-gold pixels of the preview hero's head, right of its middle.</summary>
    static int CrownOnThePreviewsRight(Screenshot shot) =>
        shot.CountPixels(new Rect(S.StickerPreview.X + 20, S.StickerPreview.Y - 300, 200, 250), CrownGold);

    [SkippableFact]
    public void AStickerPressedAndDraggedInMoveModeMovesOnTheFigureAndOnThePreviewHero()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var pivot = S.StickerSlot(EquipmentSlots.Head);
        // Two runs with separate folders differ in their script only by the drag, so the first
        // serves as the baseline for the second.
        var before = Run(temp, temp.File("before"), "before", 1200, (pointer, _) => PutOnTheCrown(pointer));
        var after = Run(temp, temp.File("after"), "after", 1500, (pointer, _) =>
        {
            PutOnTheCrown(pointer);
            DragTheCrown(pointer);
        });

        Assert.True(CrownGold(before.At(pivot)), $"no crown on the hat's pivot: {before.At(pivot)}");
        // Without this, gold already present at the target would make the later check pass with no
        // movement.
        Assert.False(CrownGold(before.At(pivot + Drag)), "the crown is where the drag ends before the drag");
        Assert.False(CrownGold(after.At(pivot)), "the crown stayed on its pivot");
        Assert.True(CrownGold(after.At(pivot + Drag)), $"the crown did not follow the drag: {after.At(pivot + Drag)}");
        // Compares counts, since part of the crown may lie right of the middle before the drag;
        // more than 100 extra pixels must appear.
        int wasRight = CrownOnThePreviewsRight(before), isRight = CrownOnThePreviewsRight(after);
        Assert.True(isRight > wasRight + 100, $"the preview hero's crown did not move right: {wasRight} then {isRight} pixels");
    }

    [SkippableFact]
    public void TheOutfitTabShowsTheIconOfAnOutfitJustSaved()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var shot = Run(temp, data, "outfit", 1500, (pointer, _) =>
        {
            PutOnTheCrown(pointer);
            pointer.Click(S.OutfitTab);
            pointer.WaitGameSeconds(1.5f);   // the page opens
            pointer.Click(S.Outfit(0));
            pointer.WaitGameSeconds(0.5f);
            pointer.Click(S.SaveOutfit);
            pointer.WaitGameSeconds(0.5f);
            pointer.Click(S.YesButton);
            pointer.WaitGameSeconds(0.8f);
        });

        // Run has returned, so the program has ended and its files can be checked without waiting.
        Assert.True(File.Exists(Path.Combine(data, "Creations", "Loadout_0.png")), "outfit 1's drawing was not written");
        Assert.True(File.Exists(Path.Combine(data, "Creations", "Loadout_0_Icon.png")), "outfit 1's icon was not written");
        var one = S.Outfit(0);
        var cell = new Rect(one.X - 130, one.Y - 130, 260, 260);
        bool Shirt(Color32 c) => Math.Abs(c.R - 86) < 30 && Math.Abs(c.G - 152) < 30 && Math.Abs(c.B - 228) < 30;
        Assert.True(shot.CountPixels(cell, Shirt) > 200, "outfit 1 does not show the hero's icon");
        Assert.True(shot.CountPixels(cell, CrownGold) > 10, "outfit 1's icon has no crown");
        var two = S.Outfit(1);
        // The untouched second outfit must hold no shirt pixel at all, which ties the icon to the
        // slot that was saved.
        Assert.Equal(0, shot.CountPixels(new Rect(two.X - 130, two.Y - 130, 260, 260), Shirt));
    }
}
