using System.Numerics;
using Sketchbound.Desktop.TestScenes;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>A pen line dragged with the real pointer lands on the canvas under the drag, as the window shows it.</summary>
[Collection(WindowCollection.Name)]
public class CanvasDragTests
{
    // Window pixels (1280x720) over the hero's body, which is one paintable region.
    static readonly Vector2 From = new(575, 430), To = new(705, 270);
    const int Steps = 10;
    // The medium pen stamps squares of 5 canvas pixels, at 720 / 512 window pixels each: along a diagonal
    // their corners reach half a diagonal from the middle.
    const float HalfLineWidth = 5f * 0.7072f * 720f / 512f;
    const float Tolerance = 2f;         // window pixels

    [SkippableFact]
    public void ADraggedPenLineLiesUnderTheDragInTheScreenshot()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var png = temp.File("canvas.png");
        using (var window = DesktopProcess.Start(new[] { "--scene", CanvasTestScene.Name, "--frames", "420", "--screenshot", png, "--data", temp.File("data") }))
        {
            var id = Xdotool.WaitForWindow();
            Thread.Sleep(1000);   // the scene loads and the hero is put on the canvas
            Xdotool.Run("mousemove", "--window", id, Px(From.X), Px(From.Y));
            Thread.Sleep(200);
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(200);
            for (int i = 1; i <= Steps; i++)
            {
                var p = Vector2.Lerp(From, To, i / (float)Steps);
                Xdotool.Run("mousemove", "--window", id, Px(p.X), Px(p.Y));
                Thread.Sleep(50);
            }
            Thread.Sleep(200);
            Xdotool.Run("mouseup", "1");
            var result = window.WaitForExit(120);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        }

        var ink = InkPixels(png);
        Assert.True(ink.Count > 500, $"only {ink.Count} pixels of ink in the screenshot");
        var along = Vector2.Normalize(To - From);
        var across = new Vector2(-along.Y, along.X);
        float length = Vector2.Distance(From, To);
        double offset = 0;
        foreach (var p in ink)
        {
            float t = Vector2.Dot(p - From, along), d = Vector2.Dot(p - From, across);
            Assert.True(t >= -HalfLineWidth - Tolerance && t <= length + HalfLineWidth + Tolerance && MathF.Abs(d) <= HalfLineWidth + Tolerance,
                $"ink at {p} lies {d:0.0} px beside the drag, {t:0.0} px along it");
            offset += d;
        }
        Assert.True(Math.Abs(offset / ink.Count) <= Tolerance, $"the line's middle lies {offset / ink.Count:0.0} px beside the drag");
        // Covered from end to end: a line mirrored or shifted would leave these places bare.
        for (float t = 0.05f; t <= 0.95f; t += 0.05f)
        {
            var q = Vector2.Lerp(From, To, t);
            Assert.True(ink.Any(p => Vector2.Distance(p, q) <= Tolerance + 0.75f), $"no ink under the drag at {q}");
        }
    }

    static string Px(float v) => ((int)MathF.Round(v)).ToString();

    /// <summary>Centres of the screenshot's pixels in the pen's colour.</summary>
    static List<Vector2> InkPixels(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var ink = CanvasTestScene.Ink;
        var found = new List<Vector2>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - ink.R) <= 40 && Math.Abs(image.Data[i + 1] - ink.G) <= 40 && Math.Abs(image.Data[i + 2] - ink.B) <= 40)
                    found.Add(new Vector2(x + 0.5f, y + 0.5f));
            }
        return found;
    }
}
