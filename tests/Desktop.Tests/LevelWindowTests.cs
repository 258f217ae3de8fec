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
    const float PixelsPerUnit = LevelEntry.PixelsPerUnit;

    static Vector2 ToScreen(Vector2 world) => LevelEntry.BuildView(world);

    /// <summary>A virtual-screen rect over a world rectangle given by its lower-left corner and size.</summary>
    static Rect Area(float x, float y, float w, float h)
    {
        var topLeft = ToScreen(new Vector2(x, y + h));
        return new Rect(topLeft.X, topLeft.Y, w * PixelsPerUnit, h * PixelsPerUnit);
    }

    static bool Wood(Color32 c) => c.R > c.G + 30 && c.G > c.B && c.R < 200;

    static Func<Color32, bool> Near(Color32 c, int tolerance = 14) => LevelEntry.Near(c, tolerance);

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
        using var level = LevelEntry.AtTitle(data, Frames, png);
        level.LoadLevelToIntro(Level);
        level.AssertScoreIntroCard(introPng);
        level.PlayIntoBuildMode();
        var result = level.Window.WaitForExit(180);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var shot = new Screenshot(png);
        var look = BiomeLooks.For(BiomeTypes.Forest);
        LevelEntry.AssertHud(shot);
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
}
