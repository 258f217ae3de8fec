using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;
using S = Sketchbound.Desktop.TestScenes.UiTestScene;

namespace Desktop.Tests;

/// <summary>Opens the UI test canvas in the real window and reads back what it drew.</summary>
[Collection(WindowCollection.Name)]
public class UiScreenshotTests
{
    const int Tolerance = 6;   // filtering and scaling to the window move a channel by a few steps

    static void AssertNear(Color32 expected, Color32 actual, string where) => Screenshot.AssertNear(expected, actual, Tolerance, where);

    /// <summary>Nearly white: the letters.</summary>
    static bool Bright(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;

    [SkippableFact]
    public void TheUiCanvasShowsWidgetsAndTextInEveryScript()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = Screenshot.Take(S.Name, 30, temp.File("ui.png"), temp.File("data"));

        AssertNear(S.Background, shot.At(1000, 1000), "background");
        AssertNear(S.PlayColour, shot.At(S.PlayButton.X + 12, S.PlayButton.Y + 12), "play button");
        AssertNear(S.SliderFill, shot.At(S.SliderRect.X + S.SliderRect.Width * 0.3f, S.SliderRect.Center.Y), "slider fill");
        AssertNear(S.SliderTrack, shot.At(S.SliderRect.X + S.SliderRect.Width * 0.9f, S.SliderRect.Center.Y), "slider track past the value");
        // The rows run past the viewport: its mask keeps them off the frame's border.
        AssertNear(S.ListBackground, shot.At(S.ListRect.Center.X, S.ListRect.YMax - 4), "list frame below the clipped rows");
        AssertNear(S.ListBackground, shot.At(S.ListRect.Center.X, S.ListRect.Y + 4), "list frame above the clipped rows");
        foreach (var line in S.LanguageLines)
            Assert.True(shot.CountPixels(line, Bright) > 400, $"letters in {line}: {shot.CountPixels(line, Bright)} bright pixels");
        Assert.True(shot.CountPixels(S.PlayButton, Bright) > 150, "the button caption");
    }

    [SkippableFact]
    public void ClickingAndTypingReachTheFieldAndTheButton()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The scene quits when Play is clicked; the frame count is only a safety net.
        using var window = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", "3600", "--data", data });
        var screen = new ScreenTransform(1280, 720);
        string id = null;
        void Click(Rect r)
        {
            var at = screen.VirtualToWindow(r.Center);
            Xdotool.Run("mousemove", "--window", id, ((int)at.X).ToString(), ((int)at.Y).ToString());
            Thread.Sleep(150);
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(150);
            Xdotool.Run("mouseup", "1");
            Thread.Sleep(250);
        }
        id = Xdotool.WaitForWindow();
        Thread.Sleep(800);   // the scene loads over its first frames
        Click(S.FieldRect);
        Xdotool.Run("type", "--delay", "80", "Zo");
        Thread.Sleep(300);
        Click(S.PlayButton);
        var result = window.WaitForExit(60);
        Assert.Equal(0, result.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains(S.PlayLogPrefix + "Mika ミカ 미카Zo", log);
    }
}
