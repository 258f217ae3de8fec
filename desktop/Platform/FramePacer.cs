using System.Diagnostics;

namespace Sketchbound.Desktop.Platform;

/// <summary>
/// Holds the window to the target frame rate by sleeping out the rest of each frame, and measures
/// the real time between frames (the engine caps what it accepts).
/// </summary>
public sealed class FramePacer
{
    const double SpinSeconds = 0.002; // the last bit is waited out by spinning; sleep is coarser than that

    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastFrameStart;
    double nextFrameDue;
    bool first = true;

    /// <summary>With vsync the display paces; the pacer then only caps a display that does not wait.</summary>
    const float VSyncCapFactor = 1.5f;
    const int DefaultFrameRate = 60;

    /// <summary>
    /// Waits until the next frame is due and returns the seconds since the previous frame began.
    /// A target of 0 or less means the default 60 frames a second.
    /// </summary>
    public float WaitForNextFrame(int targetFrameRate, bool vsync = false)
    {
        if (targetFrameRate <= 0) targetFrameRate = DefaultFrameRate;
        if (vsync) targetFrameRate = (int)(targetFrameRate * VSyncCapFactor);
        double now = clock.Elapsed.TotalSeconds;
        if (first)
        {
            first = false;
            lastFrameStart = now;
            nextFrameDue = now;
            return 1f / targetFrameRate;
        }
        double period = 1.0 / targetFrameRate;
        nextFrameDue += period;
        // After a long stall, start counting afresh instead of rushing to catch up.
        if (nextFrameDue < now - period) nextFrameDue = now;
        while ((now = clock.Elapsed.TotalSeconds) < nextFrameDue)
        {
            double left = nextFrameDue - now;
            if (left > SpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(left - SpinSeconds));
            else Thread.SpinWait(50);
        }
        float delta = (float)(now - lastFrameStart);
        lastFrameStart = now;
        return delta;
    }
}
