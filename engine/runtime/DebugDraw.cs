using System.Numerics;

namespace Engine;

public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);

/// <summary>
/// Lines for the developer's eye only. They are kept for the current frame (the developer overlay or a
/// test reads them) and cost nothing outside developer mode.
/// </summary>
public static class DebugDraw
{
    static readonly List<DebugLine> lines = new();
    static int frame = -1;

    /// <summary>True when lines are recorded: developer mode, or a test that turns it on.</summary>
    public static bool Enabled { get; set; }

    public static void Line(Vector3 start, Vector3 end, Color color)
    {
        if (!Enabled && !Application.IsDeveloperBuild) return;
        DropOldFrame();
        lines.Add(new DebugLine(start, end, color));
    }

    /// <summary>The lines drawn during the current frame, in drawing order.</summary>
    public static IReadOnlyList<DebugLine> Lines
    {
        get
        {
            DropOldFrame();
            return lines;
        }
    }

    static void DropOldFrame()
    {
        if (frame == Time.FrameCount) return;
        frame = Time.FrameCount;
        lines.Clear();
    }
}
