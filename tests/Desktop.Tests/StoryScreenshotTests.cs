using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using Vantor.Village;
using S = Sketchbound.Desktop.TestScenes.StoryTestScene;

namespace Desktop.Tests;

/// <summary>The story's pictures in the real window: the opening cinematic, the drawing tool asking for the hero, the ending.</summary>
[Collection(WindowCollection.Name)]
public class StoryScreenshotTests
{
    const int Tolerance = 14;
    const int Frames = 2400;                  // every scene holds still well before this
    const float StagePixelsPerUnit = 1080f / (2f * 5f);
    static readonly Color32 Stage = new(8, 8, 13, 255);

    static bool IsPaper(Color32 c) => Math.Abs(c.R - Palette.Paper.R) < 10 && Math.Abs(c.G - Palette.Paper.G) < 10 && Math.Abs(c.B - Palette.Paper.B) < 10;

    static (Screenshot shot, string log) Run(string scene, TempFolder temp)
    {
        var data = temp.File("data-" + scene);
        var shot = Screenshot.Take(scene, Frames, temp.File(scene + ".png"), data);
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
        return (shot, log);
    }

    [SkippableFact]
    public void TheOpeningCinematicShowsTheStorytellerWalkedInOnTheDarkStage()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(S.Opening, temp);
        Assert.Contains(S.LogPrefix + "opening cinematic held", log);

        Screenshot.AssertNear(Stage, shot.At(100, 100), Tolerance, "the dark stage");
        // The storyteller stands where its walk ended, half a unit above its feet: its coat.
        var coat = new Vector2(960 - 1.5f * StagePixelsPerUnit, 540 - (-1f + 0.45f) * StagePixelsPerUnit);
        var pixel = VillagePictures.Villager(NPCName.Zalua).Texture.GetPixel32(32, 30);
        Screenshot.AssertNear(new Color32(pixel.R, pixel.G, pixel.B, 255), shot.At(coat), Tolerance, "the storyteller's coat");
        // The hero's empty page stands on its foot right of the storyteller.
        var pageFoot = new Vector2(960 + 1.6f * StagePixelsPerUnit, 540 + 1.4f * StagePixelsPerUnit);
        int page = shot.CountPixels(new Rect(pageFoot.X - 100, pageFoot.Y - 320, 200, 300), IsPaper);
        float windowPixels = 200 * 300 * MathF.Pow(shot.Width / 1920f, 2);
        Assert.True(page > 0.7f * windowPixels, $"only {page} paper pixels of the hero's page of {windowPixels}");
    }

    [SkippableFact]
    public void TheOpeningOpensTheDrawingToolOnTheHero()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(S.Drawing, temp);
        Assert.Contains(S.LogPrefix + "drawing tool open on Player", log);
        Assert.Contains(S.LogPrefix + "drawing tool held", log);
        // The tool's paper panel of tools and crayons fills the left of the screen.
        int paper = shot.CountPixels(new Rect(40, 140, 880, 880), IsPaper);
        Assert.True(paper > 100000, $"only {paper} paper pixels of the drawing tool's panel");
        // Its canvas shows the hero on paper, drawn over the stage (neither the stage nor the cinematic's fade shows through).
        var canvas = new Rect(1000, 160, 800, 800);
        float windowPixels = canvas.Width * canvas.Height * MathF.Pow(shot.Width / 1920f, 2);
        int onCanvas = shot.CountPixels(canvas, IsPaper);
        Assert.True(onCanvas > 0.3f * windowPixels, $"only {onCanvas} paper pixels on the canvas of {windowPixels}");
    }

    [SkippableFact]
    public void TheEndingHoldsItsLastLineInABubbleOverDeredezed()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(S.Ending, temp);
        Assert.Contains(S.LogPrefix + "continued the story at step " + S.EndingStep, log);
        Assert.Contains(S.LogPrefix + "last line of the ending: Thank you, hero.", log);
        var sky = new Rect(200, 60, 1520, 520);
        int paper = shot.CountPixels(sky, IsPaper);
        int ink = shot.CountPixels(sky, c => c.R < 90 && c.G < 90 && c.B < 110);
        Assert.True(paper > 1500, $"no speech bubble ({paper} paper pixels)");
        Assert.True(ink > 150, $"no typed line in the bubble ({ink} ink pixels)");
    }
}
