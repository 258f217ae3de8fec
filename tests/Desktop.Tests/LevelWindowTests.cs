using System.Globalization;
using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;
using Vantor.Level;

namespace Desktop.Tests;

/// <summary>
/// A level entered from the title through the developer console, as the game enters one, in the real
/// window: its intro card, the first-time tutorial and build mode with its HUD over the meadow.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelWindowTests
{
    const string Level = "Challenge_Nuzor";
    const int Frames = 3600;
    // Build mode's first view of the meadow: over the hero's start at the starting size, the page's
    // foot four units above the bottom of the view.
    static readonly Vector2 Start = new(15.5f, 4.789f);
    static readonly Vector2 IntroPlay = new(960, 840), TutorialNext = new(1380, 920);   // virtual-screen points of the buttons
    const float PixelsPerUnit = 540f / 8.789f;

    static Vector2 ToScreen(Vector2 world) => new(960 + (world.X - Start.X) * PixelsPerUnit, 540 - (world.Y - Start.Y) * PixelsPerUnit);

    /// <summary>A virtual-screen rect over a world rectangle given by its lower-left corner and size.</summary>
    static Rect Area(float x, float y, float w, float h)
    {
        var topLeft = ToScreen(new Vector2(x, y + h));
        return new Rect(topLeft.X, topLeft.Y, w * PixelsPerUnit, h * PixelsPerUnit);
    }

    static bool Wood(Color32 c) => c.R > c.G + 30 && c.G > c.B && c.R < 200;

    static Func<Color32, bool> Near(Color32 c, int tolerance = 14) => p =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    [SkippableFact]
    public void LoadLevelFromTheTitleShowsItsIntroThenBuildModeWithTheHudOverTheTerrainPlatformsBackgroundDoorCoinsAndHero()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var png = temp.File("level.png");
        var introPng = temp.File("intro.png");
        var log = Path.Combine(data, "Player.log");
        using var window = DesktopProcess.Start(new[] { "--scene", TitleMenusTestScene.MainMenu, "--developer", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", png, "--data", data });
        var id = Xdotool.WaitForWindow();
        var pointer = new SyncedPointer(id, log);
        Assert.True(PlayerLog.WaitFor(log, "[Info] " + Vantor.MenuSystem.MainMenu.OpenedLogLine, 60), "the main menu did not open");
        pointer.WaitGameSeconds(0.5f);    // its buttons finish their own opening
        // The pointer rests over the sky, clear of every button, so the keys go to the window.
        pointer.MoveTo(new Vector2(1800, 60));
        Xdotool.Run("windowfocus", "--sync", id);
        // A key a slow frame swallows leaves the console shut: the line is typed again until the console ran it
        // (once only: a second load would start over the first).
        var command = "LOADLEVEL " + Level;
        var until = DateTime.UtcNow.AddSeconds(60);
        do
        {
            Press("grave");
            Xdotool.Run("type", "--delay", "60", command);
            Xdotool.Run("key", "Return");
            Thread.Sleep(200);
            Press("grave");
        }
        while (!PlayerLog.WaitFor(log, "Console: > " + command, 5) && DateTime.UtcNow < until && !window.HasExited);
        Assert.True(PlayerLog.WaitFor(log, $"Scene \"{Level}\" loaded", 90), "the level's scene did not load:\n" + PlayerLog.Tail(log));

        Assert.True(PlayerLog.WaitFor(log, Vantor.UI.GameplayIntro.OpenedLogLine, 30), "the intro card did not open:\n" + PlayerLog.Tail(log));
        pointer.WaitGameSeconds(0.5f);    // its play button grows in after the card
        WindowImport.Take(id, introPng);
        var intro = new Screenshot(introPng);
        Assert.True(intro.CountPixels(new Rect(500, 200, 920, 120), Near(Palette.Paper, 10)) > 20000, "no intro card");
        Assert.True(intro.CountPixels(new Rect(875, 375, 170, 170), Near(new Color32(242, 191, 51, 255), 30)) > 3000, "no gold star of the score goal on the card");
        Assert.True(intro.CountPixels(new Rect(760, 800, 400, 80), Near(new Color32(115, 191, 107, 255), 12)) > 10000, "no play button");
        // Play, then the first-time tutorial of the extra slot, page after page, until build mode opens.
        pointer.Click(IntroPlay);
        var tutorialUntil = DateTime.UtcNow.AddSeconds(40);
        while (!PlayerLog.WaitFor(log, Vantor.UI.GameplayUI.BuildModeLogLine, 2) && DateTime.UtcNow < tutorialUntil && !window.HasExited)
            pointer.Click(TutorialNext);
        Assert.True(PlayerLog.Read(log).Contains(Vantor.UI.GameplayUI.BuildModeLogLine, StringComparison.Ordinal), "build mode did not open:\n" + PlayerLog.Tail(log));
        var result = window.WaitForExit(180);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var shot = new Screenshot(png);
        var look = BiomeLooks.For(BiomeTypes.Forest);
        // The HUD: score, clock and coins in the stats bar, the goal box under it.
        var box = Near(new Color32(255, 247, 224, 255), 12);
        Assert.True(shot.CountPixels(new Rect(600, 25, 720, 80), box) > 12000, "no stats bar");
        Assert.True(shot.CountPixels(new Rect(600, 132, 720, 68), box) > 12000, "no goal box");
        Assert.True(shot.CountPixels(new Rect(1130, 30, 90, 80), Near(Palette.Gold, 20)) > 300, "no coin in the stats bar");
        // What every coloured region must mostly hold; each region is well inside its picture.
        Assert.True(shot.CountPixels(Area(14f, 1.1f, 3f, 0.5f), Near(look.Earth)) > 1000, "no earth under the start");
        Assert.True(shot.CountPixels(Area(14f, 1.84f, 3f, 0.12f), Near(look.Top)) > 200, "no grass on the ground");
        Assert.True(shot.CountPixels(Area(13.3f, 5.78f, 4.4f, 0.16f), Near(look.Plank)) > 150, "no one-way platform above the start");
        // Build mode bars the door with its blocker down the middle: its left edge shows.
        Assert.True(shot.CountPixels(Area(29.1f, 2.2f, 0.3f, 1.4f), Wood) > 250, "no door at the end");
        Assert.True(shot.CountPixels(Area(7.3f, 4.3f, 0.4f, 0.4f), Near(Palette.Gold, 20)) > 200, "no coin on the hill");
        Assert.True(shot.CountPixels(Area(1f, 2.2f, 30f, 5f), Near(look.Far, 6)) > 5000, "no mountains behind the meadow");
        Assert.True(shot.CountPixels(Area(1f, 2.2f, 30f, 3f), Near(look.Mid, 6)) > 5000, "no hills behind the meadow");
        Assert.True(shot.CountPixels(Area(1f, -4f, 30f, 3f), Near(look.Desk, 20)) > 50000, "no desk under the page");
        // The hero at its start: whatever it wears, it is none of the background behind it.
        bool background(Color32 c) => Near(look.Far, 10)(c) || Near(look.Mid, 10)(c) || (c.B > 225 && c.G > 190);
        Assert.True(shot.CountPixels(Area(15.1f, 2.1f, 0.8f, 1.3f), c => !background(c)) > 400, "no hero at the start");
    }

    static void Press(string key)
    {
        // Held across a frame: the game reads the keyboard once a frame.
        Xdotool.Run("keydown", key);
        Thread.Sleep(150);
        Xdotool.Run("keyup", key);
        Thread.Sleep(300);
    }
}
