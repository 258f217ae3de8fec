using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>A frame the window wrote with --screenshot, read in virtual-screen coordinates (1920 x 1080, top left).</summary>
public sealed class Screenshot
{
    readonly ImageResult image;
    readonly ScreenTransform screen;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot written at {path}");
        using var stream = File.OpenRead(path);
        image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        screen = new ScreenTransform(image.Width, image.Height);
    }

    // A loaded machine runs the window at a fraction of its speed: a long run is given the time of this rate.
    const int SlowestFramesPerSecond = 15, StartUpSeconds = 60;

    /// <summary>Runs the window for that many frames of a scene and reads its last frame.</summary>
    public static Screenshot Take(string scene, int frames, string png, string dataFolder)
    {
        int timeout = Math.Max(120, StartUpSeconds + frames / SlowestFramesPerSecond);
        var result = DesktopProcess.Run(new[] { "--frames", frames.ToString(), "--screenshot", png, "--data", dataFolder, "--scene", scene }, timeoutSeconds: timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(png);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>The window pixel under a virtual-screen point (clamped to the window).</summary>
    public Color32 At(float virtualX, float virtualY) => At(new Vector2(virtualX, virtualY));

    public Color32 At(Vector2 virtualPoint)
    {
        var w = screen.VirtualToWindow(virtualPoint);
        int x = Math.Clamp((int)w.X, 0, image.Width - 1), y = Math.Clamp((int)w.Y, 0, image.Height - 1);
        int i = (y * image.Width + x) * 3;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
    }

    /// <summary>The pixel at a fraction of a virtual rect (its centre by default).</summary>
    public Color32 At(Rect r, float fx = 0.5f, float fy = 0.5f) => At(r.X + r.Width * fx, r.Y + r.Height * fy);

    /// <summary>The darkest window pixel (by the sum of its channels) within some window pixels of a virtual point.</summary>
    public int DarkestAround(Vector2 virtualPoint, int windowPixels)
    {
        var w = screen.VirtualToWindow(virtualPoint);
        int cx = (int)w.X, cy = (int)w.Y, darkest = int.MaxValue;
        for (int y = cy - windowPixels; y <= cy + windowPixels; y++)
            for (int x = cx - windowPixels; x <= cx + windowPixels; x++)
            {
                int i = (Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 3;
                darkest = Math.Min(darkest, image.Data[i] + image.Data[i + 1] + image.Data[i + 2]);
            }
        return darkest;
    }

    /// <summary>How many window pixels inside a virtual rect pass the test.</summary>
    public int CountPixels(Rect r, Func<Color32, bool> counts) =>
        CountInside(r, i => counts(new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255)));

    /// <summary>How many window pixels inside a virtual rect differ from the other shot by more than a channel step.</summary>
    public int ChangedPixels(Screenshot other, Rect r, int channelStep) =>
        CountInside(r, i => Math.Abs(image.Data[i] - other.image.Data[i]) > channelStep
            || Math.Abs(image.Data[i + 1] - other.image.Data[i + 1]) > channelStep
            || Math.Abs(image.Data[i + 2] - other.image.Data[i + 2]) > channelStep);

    // Walks the window pixels of a virtual rect by their offset in the image data.
    int CountInside(Rect r, Func<int, bool> counts)
    {
        var a = screen.VirtualToWindow(r.Min);
        var b = screen.VirtualToWindow(r.Max);
        int count = 0;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
            for (int x = (int)a.X; x < (int)b.X; x++)
                if (counts((y * image.Width + x) * 3)) count++;
        return count;
    }

    /// <summary>Fails unless every channel is within the tolerance (filtering and scaling move a channel by a few steps).</summary>
    public static void AssertNear(Color32 expected, Color32 actual, int tolerance, string where)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"{where}: expected {expected}, found {actual}");
    }
}
