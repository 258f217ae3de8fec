using System.Globalization;
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// A test scene's last frame read at world points through the scene's camera, and the report lines the
/// scene wrote to its log when the run ended.
/// </summary>
public sealed class ArenaShot
{
    readonly Func<Vector2, Vector2> worldToVirtualScreen;

    public Screenshot Shot { get; }

    public ArenaShot(Screenshot shot, Func<Vector2, Vector2> worldToVirtualScreen)
    {
        Shot = shot;
        this.worldToVirtualScreen = worldToVirtualScreen;
    }

    public Color32 At(Vector2 world) => Shot.At(worldToVirtualScreen(world));

    /// <summary>The pixels of a world rectangle (lower-left corner and size) that pass the test.</summary>
    public int Count(Vector2 lowerLeft, Vector2 size, Func<Color32, bool> counts)
    {
        var topLeft = worldToVirtualScreen(lowerLeft + new Vector2(0f, size.Y));
        var bottomRight = worldToVirtualScreen(lowerLeft + new Vector2(size.X, 0f));
        return Shot.CountPixels(new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y), counts);
    }

    /// <summary>The pixels within some virtual-screen pixels of a world point that pass the test.</summary>
    public int CountAround(Vector2 world, float halfSize, Func<Color32, bool> counts)
    {
        var p = worldToVirtualScreen(world);
        return Shot.CountPixels(new Rect(p.X - halfSize, p.Y - halfSize, 2 * halfSize, 2 * halfSize), counts);
    }

    /// <summary>Whether every channel is within the tolerance of the colour.</summary>
    public static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>The text after the prefix of each log line that holds it, in the order written.</summary>
    public static string[] ReportLines(string dataFolder, string prefix) =>
        PlayerLog.Read(Path.Combine(dataFolder, "Player.log")).Split('\n')
            .Select(l => l.IndexOf(prefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + prefix.Length)..] : null)
            .Where(l => l != null)
            .Select(l => l.TrimEnd('\r'))
            .ToArray();

    /// <summary>The two numbers after a word of a report line.</summary>
    public static Vector2 Point(string line, string word)
    {
        var parts = line.Split(' ');
        int i = Array.IndexOf(parts, word);
        Assert.True(i >= 0 && i + 2 < parts.Length, $"no point after \"{word}\" in: {line}");
        return new Vector2(float.Parse(parts[i + 1], CultureInfo.InvariantCulture), float.Parse(parts[i + 2], CultureInfo.InvariantCulture));
    }
}
