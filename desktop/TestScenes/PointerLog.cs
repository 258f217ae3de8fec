using System.Globalization;
using Engine;
using Sketchbound.Desktop.Platform;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Writes the pointer to the log each frame it changes (window pixels and the left button), before the
/// frame's update reads it, and the game's unscaled clock every quarter second. Window tests that drive the
/// pointer wait for each step to show here, and wait on the game's clock rather than the wall clock, so slow
/// frames on a busy machine cannot miss a press, a move or a release, nor cut an animation short.
/// </summary>
public sealed class PointerLog : IDeviceFeed
{
    public const string Prefix = "Pointer read: ";
    public const string ClockPrefix = "Game clock: ";
    const float ClockPeriod = 0.25f;   // seconds of the unscaled clock between clock lines
    string last;
    float nextClock;

    /// <summary>The line a pointer at that window pixel, the left button held or not, is logged as.</summary>
    public static string Line(int windowX, int windowY, bool held) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{windowX} {windowY} {(held ? "held" : "free")}");

    public void Poll(DeviceFrame frame)
    {
        if (Time.UnscaledTime >= nextClock)
        {
            nextClock = Time.UnscaledTime + ClockPeriod;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{ClockPrefix}{Time.UnscaledTime:0.00}"));
        }
        if (!frame.PointerRead) return;
        var line = Line((int)frame.PointerWindow.X, (int)frame.PointerWindow.Y, (frame.PointerButtons & PointerButtons.Left) != 0);
        if (line == last) return;
        last = line;
        Log.Info(line);
    }
}
