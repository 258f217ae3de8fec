using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;
using StbImageSharp;
using S = Sketchbound.Desktop.TestScenes.UiTestScene;

namespace Desktop.Tests;

/// <summary>Opens the UI test canvas in the real window and reads back what it drew.</summary>
[Collection(WindowCollection.Name)]
public class UiScreenshotTests
{
    const int Tolerance = 6;   // filtering and scaling to the window move a channel by a few steps

    sealed class Shot
    {
        readonly ImageResult image;
        readonly ScreenTransform screen;

        public Shot(string path)
        {
            using var stream = File.OpenRead(path);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
            screen = new ScreenTransform(image.Width, image.Height);
        }

        public Color32 At(float virtualX, float virtualY)
        {
            var w = screen.VirtualToWindow(new Vector2(virtualX, virtualY));
            int x = Math.Clamp((int)w.X, 0, image.Width - 1), y = Math.Clamp((int)w.Y, 0, image.Height - 1);
            int i = (y * image.Width + x) * 3;
            return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
        }

        /// <summary>Window pixels inside a virtual rect that are nearly white (letters).</summary>
        public int BrightPixels(Rect r)
        {
            var a = screen.VirtualToWindow(r.Min);
            var b = screen.VirtualToWindow(r.Max);
            int count = 0;
            for (int y = (int)a.Y; y < (int)b.Y; y++)
                for (int x = (int)a.X; x < (int)b.X; x++)
                {
                    int i = (y * image.Width + x) * 3;
                    if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200) count++;
                }
            return count;
        }
    }

    static void AssertNear(Color32 expected, Color32 actual, string where)
    {
        bool near = Math.Abs(expected.R - actual.R) <= Tolerance && Math.Abs(expected.G - actual.G) <= Tolerance
            && Math.Abs(expected.B - actual.B) <= Tolerance;
        Assert.True(near, $"{where}: expected {expected}, found {actual}");
    }

    [SkippableFact]
    public void TheUiCanvasShowsWidgetsAndTextInEveryScript()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("ui.png");
        var result = DesktopProcess.Run(new[] { "--frames", "30", "--screenshot", png, "--data", temp.File("data"), "--scene", S.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var shot = new Shot(png);

        AssertNear(S.Background, shot.At(1000, 1000), "background");
        AssertNear(S.PlayColour, shot.At(S.PlayButton.X + 12, S.PlayButton.Y + 12), "play button");
        AssertNear(S.SliderFill, shot.At(S.SliderRect.X + S.SliderRect.Width * 0.3f, S.SliderRect.Center.Y), "slider fill");
        AssertNear(S.SliderTrack, shot.At(S.SliderRect.X + S.SliderRect.Width * 0.9f, S.SliderRect.Center.Y), "slider track past the value");
        // The rows run past the viewport: its mask keeps them off the frame's border.
        AssertNear(S.ListBackground, shot.At(S.ListRect.Center.X, S.ListRect.YMax - 4), "list frame below the clipped rows");
        AssertNear(S.ListBackground, shot.At(S.ListRect.Center.X, S.ListRect.Y + 4), "list frame above the clipped rows");
        foreach (var line in S.LanguageLines)
            Assert.True(shot.BrightPixels(line) > 400, $"letters in {line}: {shot.BrightPixels(line)} bright pixels");
        Assert.True(shot.BrightPixels(S.PlayButton) > 150, "the button caption");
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
        id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Sketchbound$").Split('\n')[0];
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
