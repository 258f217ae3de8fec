using System.Globalization;
using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using S = Sketchbound.Desktop.TestScenes.EntitiesTestScene;

namespace Desktop.Tests;

/// <summary>Walkers in a level section from a Tiled map, in the real window: patrolling in play, turned by a click in build mode.</summary>
[Collection(WindowCollection.Name)]
public class EntitiesWindowTests
{
    sealed record Report(int Index, Vector2 At, string Facing, bool Grounded, bool InWall);

    /// <summary>The walkers as the scene last reported them.</summary>
    static List<Report> LastReport(string data)
    {
        var lines = File.ReadLines(Path.Combine(data, "Player.log"))
            .Select(l => l.IndexOf(S.LogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + S.LogPrefix.Length)..] : null)
            .Where(l => l != null)
            .Select(l =>
            {
                // walker N at X Y facing F grounded G inWall W
                var w = l.Split(' ');
                return new Report(int.Parse(w[1]), new Vector2(float.Parse(w[3], CultureInfo.InvariantCulture), float.Parse(w[4], CultureInfo.InvariantCulture)),
                    w[6], bool.Parse(w[8]), bool.Parse(w[10]));
            })
            .ToList();
        return lines.Skip(Math.Max(0, lines.Count - S.Placements.Length)).ToList();
    }

    /// <summary>The colour of the window pixel nearest to a world point, and the darkest pixel within two of it.</summary>
    static (Color32 at, int darkest) Near(Screenshot shot, Vector2 world)
    {
        var point = S.WorldToVirtualScreen(world);
        return (shot.At(point), shot.DarkestAround(point, 2));
    }

    static void AssertNearColour(Color32 expected, Color32 actual, string where) => Screenshot.AssertNear(expected, actual, 10, where);

    // The walker's picture: 0.9 units across, the eye's pupil 0.25 units beside the middle and 0.11 above it.
    static readonly Vector2 BodyTop = new(0, PlainWalker.Size / 2 + 0.3f);
    static Vector2 Eye(bool onTheLeft) => new(onTheLeft ? -0.253f : 0.253f, PlainWalker.Size / 2 + 0.11f);

    [SkippableFact]
    public void WalkersPatrolOnTheSlopeAndTheOneWayRowAndNoneEntersAWall()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("entities.png");
        var data = temp.File("data");
        var result = DesktopProcess.Run(new[] { "--frames", "180", "--screenshot", png, "--data", data, "--scene", S.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var walkers = LastReport(data);
        Assert.Equal(S.Placements.Length, walkers.Count);
        Assert.All(walkers, w => Assert.False(w.InWall, $"walker {w.Index} at {w.At} is inside a wall"));
        Assert.Contains(walkers, w => w.At.X > 3.2f && w.At.X < 6.8f && w.At.Y > 1.1f && w.At.Y < 2.9f);
        Assert.Contains(walkers, w => MathF.Abs(w.At.Y - 6f) < 0.05f && w.At.X > 12f && w.At.X < 21f);
        Assert.Contains(walkers, w => MathF.Abs(w.At.Y - 10f) < 0.05f && w.At.X > 15f && w.At.X < 23f);
        // Nobody fell off the one-way rows or the floating ledge: the heights placed there are still held.
        Assert.Equal(S.Placements.Count(p => p.ground >= 6f), walkers.Count(w => w.At.Y > 5.9f));

        var shot = new Screenshot(png);
        // A walker overlapped by another may show the other's eye where its own body is.
        bool alone(Report w) => walkers.All(o => o == w || Vector2.Distance(o.At, w.At) > PlainWalker.Size);
        foreach (var w in walkers.Where(w => w.Grounded && alone(w)).Take(5))
            AssertNearColour(PlainWalker.BodyColor, Near(shot, w.At + BodyTop).at, $"walker {w.Index} drawn at {w.At}");
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }

    [SkippableFact]
    public void InBuildModeAClickOnAWalkerTurnsItRound()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var png = temp.File("build.png");
        var data = temp.File("data");
        using var window = DesktopProcess.Start(new[] { "--scene", S.BuildName, "--frames", "300", "--screenshot", png, "--data", data });
        var tapped = S.Placements[S.TappedWalker];
        Assert.Equal(Facing.left, tapped.facing);
        var middle = new Vector2(tapped.x, tapped.ground + PlainWalker.Size / 2);
        var at = new ScreenTransform(1280, 720).VirtualToWindow(S.WorldToVirtualScreen(middle));

        var id = Xdotool.WaitForWindow();
        Thread.Sleep(1200);   // past the scene's first frames, in build mode
        Xdotool.Run("mousemove", "--window", id, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(150);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(120);
        Xdotool.Run("mouseup", "1");
        var result = window.WaitForExit(60);
        Assert.Equal(0, result.ExitCode);

        var walkers = LastReport(data);
        Assert.Equal("right", walkers[S.TappedWalker].Facing);
        for (int i = 0; i < walkers.Count; i++)
            if (i != S.TappedWalker) Assert.Equal(S.Placements[i].facing.ToString(), walkers[i].Facing);
        // The picture is mirrored: the eye now looks right.
        var shot = new Screenshot(png);
        var feet = new Vector2(tapped.x, tapped.ground);
        Assert.True(Near(shot, feet + Eye(onTheLeft: false)).darkest < 200, "no pupil on the right");
        Assert.True(Near(shot, feet + Eye(onTheLeft: true)).darkest > 300, "a pupil still on the left");
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }
}
