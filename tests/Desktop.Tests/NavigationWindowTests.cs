using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.NavigationTestScene;

namespace Desktop.Tests;

/// <summary>
/// The character that finds its own way, in the real window from the game's start-up: three pictures
/// of the window (ImageMagick's import) show the preview of its run in build mode (along the ground and
/// arcing over the gap), then its path in red, then the character standing on the picnic.
/// </summary>
[Collection(WindowCollection.Name)]
public class NavigationWindowTests
{
    static readonly Color32 PathBlue = new(55, 95, 242, 255);      // the indicator's blue over the sky
    static readonly Color32 Skin = new(120, 190, 240, 255);        // the character's body

    static Func<Color32, bool> Near(Color32 c, int tolerance) => p =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    static bool Red(Color32 c) => c.R > 180 && c.G < 60 && c.B < 60;

    /// <summary>A virtual-screen rect over a world rectangle given by its lower-left corner and size.</summary>
    static Rect Area(float x, float y, float w, float h)
    {
        var topLeft = S.WorldToVirtualScreen(new Vector2(x, y + h));
        var bottomRight = S.WorldToVirtualScreen(new Vector2(x + w, y));
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    [SkippableFact]
    public void TheRunPreviewThenTheRedPathThenTheCharacterOnThePicnic()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "Player.log");
        string preview = temp.File("preview.png"), path = temp.File("path.png"), picnic = temp.File("picnic.png");

        using var game = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", "3000", "--data", data });
        var window = Xdotool.WaitForWindow();
        Assert.True(PlayerLog.WaitFor(log, S.PreviewLine, 60), "the build mode's preview was never drawn");
        Thread.Sleep(300);
        WindowImport.Take(window, preview);
        Assert.True(PlayerLog.WaitFor(log, S.PathLine, 20), "the character found no path");
        WindowImport.Take(window, path);
        Assert.True(PlayerLog.WaitFor(log, S.PicnicLine, 30), "the character never reached the picnic: " + PlayerLog.Read(log)[^600..]);
        Thread.Sleep(500);
        WindowImport.Take(window, picnic);
        Assert.DoesNotContain("[Error]", PlayerLog.Read(log));

        // The preview runs along the first ground (its top at y 3) and arcs over the gap at columns 8 and 9.
        var shot = new Screenshot(preview);
        Assert.True(shot.CountPixels(Area(3.5f, 2.9f, 3.5f, 0.25f), Near(PathBlue, 40)) > 150, "no preview line along the ground");
        Assert.True(shot.CountPixels(Area(7.8f, 4f, 2.4f, 2f), Near(PathBlue, 40)) > 150, "no preview arc over the gap");
        Assert.Equal(0, shot.CountPixels(Area(0.5f, 3f, 7f, 1f), Red));

        // The path: the nodes of the first ground and of the step up to the flag are red.
        shot = new Screenshot(path);
        Assert.True(shot.CountPixels(Area(0.5f, 3f, 7f, 1f), Red) > 100, "the path's nodes on the first ground are not red");
        Assert.True(shot.CountPixels(Area(15.2f, 4f, 3.6f, 1f), Red) > 90, "the path's nodes on the step are not red");

        // The character stands on the picnic and is gone from its start.
        shot = new Screenshot(picnic);
        int there = shot.CountPixels(Area(29.4f, 1f, 1.6f, 1f), Near(Skin, 10));
        int start = shot.CountPixels(Area(1.9f, 3f, 1.2f, 1f), Near(Skin, 10));
        Assert.True(there > 80 && start < 20, $"{there} character pixels at the picnic, {start} at the start");
    }
}
