/*
 * Tests platforms that follow waypoints, patrol, or fade in and out, and what happens to walkers
 * standing on them. Platform builds a waypoint platform with its path, Visits steps the world and
 * notes which waypoints are reached, and Rider makes a walker that can be carried. Settings are
 * written after placing a toy and before the first step, so they are in force when it starts.
 * Riding is judged by comparing how far platform and rider have moved, not where they are. The
 * pause test changes a static time scale and sets it back to 1 before its last check.
 */
using System.Numerics;
using Engine;
using Engine.Tiles;
using Game.Tests.Core;

namespace Game.Tests.Entities.Terrain;

public class PlatformTests : TerrainTest
{
    const float PathY = 3f;
    static readonly Vector2[] ThreeStops = { new(2f, PathY), new(5f, PathY), new(8f, PathY) };

    /// <summary>A waypoint platform on a path of waypoints that wait the given seconds.</summary>
    static MovingPlatform Platform(MovingPlatform.PlatformBehavior behavior, float wait, params Vector2[] stops)
    {
        // Starts exactly on the first stop, which is why Visits can report index 0 before any step
        // has run.
        var platform = Place<MovingPlatform>(TerrainToys.WaypointPlatformId, stops[0].X, stops[0].Y);
        platform.Behavior = behavior;
        platform.Speed = 5f;
        platform.WayPointsParent = TerrainToys.Waypoints(null, stops.Select(s => (s, wait)).ToArray());
        return platform;
    }

    /// <summary>The waypoints the platform stands on, in the order it reaches them, over the steps.</summary>
    static List<int> Visits(MovingPlatform platform, int steps)
    {
        var visits = new List<int>();
        // Turn 0 looks before stepping, so the starting waypoint is noted; the world still
        // advances by exactly the given number of steps.
        for (int i = 0; i <= steps; i++)
        {
            if (i > 0) Steps(1);
            // Compares positions exactly, so a waypoint counts only when the platform lands right
            // on it; between waypoints the result is -1 and nothing is noted.
            int at = platform._Waypoints.FindIndex(w => w.Transform.Position == platform.Transform.Position);
            // Repeats in a row are dropped, so waiting on a waypoint for many steps gives one
            // entry, while coming back after another waypoint gives a new one, as in 0, 1, 2, 1.
            if (at >= 0 && (visits.Count == 0 || visits[^1] != at)) visits.Add(at);
        }
        return visits;
    }

    /// <summary>A walker that others may push and carry, standing at the point.</summary>
    static EnemyScript Rider(float x, float feetY)
    {
        var walker = Standing(x, feetY);
        walker.GameObject.AddComponent<SimplePushable>();
        return walker;
    }

    [Theory]
    [InlineData(MovingPlatform.PlatformBehavior.Reverse, new[] { 0, 1, 2, 1, 0, 1 })]
    [InlineData(MovingPlatform.PlatformBehavior.Loop, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(MovingPlatform.PlatformBehavior.Stop, new[] { 0, 1, 2 })]
    public void APlatformOnThreeWaypointsVisitsThemByItsBehaviour(MovingPlatform.PlatformBehavior behavior, int[] expected)
    {
        var platform = Platform(behavior, 0f, ThreeStops);
        Play();
        var visits = Visits(platform, 300);
        // Reverse and Loop keep going for all 300 steps, so just the start of the list is
        // compared; Stop goes on to check that nothing follows.
        Assert.Equal(expected, visits.Take(expected.Length).ToArray());
        if (behavior != MovingPlatform.PlatformBehavior.Stop) return;
        Assert.Equal(expected.Length, visits.Count);
        Assert.False(platform.isMechanicActive);
    }

    [Fact]
    public void AStepTravelsSpeedTimesTheFrameTime()
    {
        var platform = Platform(MovingPlatform.PlatformBehavior.Loop, 0f, ThreeStops);
        Play();
        // The first step is kept out of the measurement, so the ten that follow are all plain
        // travel.
        Steps(1);
        float x = platform.Transform.Position.X;
        Steps(10);
        Near(platform.Speed * 10 * StepSeconds, platform.Transform.Position.X - x);
    }

    [Fact]
    public void AWaypointWaitingMinusOneWaitsTheDefaultTwoSeconds()
    {
        var platform = Platform(MovingPlatform.PlatformBehavior.Loop, -1f, ThreeStops);
        Play();
        // The -1 has already been replaced by 2 when Play returns, so the waypoint itself holds
        // the real wait.
        Assert.All(platform._Waypoints, w => Assert.Equal(2f, w.WaitTime));
        while (platform.Transform.Position.X < ThreeStops[1].X) Steps(1);
        Steps(1);
        // 1.9 s is short of the 2 s wait, and another 0.2 s makes 2.1 s, so the two checks close
        // in on the wait from both sides.
        Seconds(1.9f);
        Assert.Equal(ThreeStops[1].X, platform.Transform.Position.X);
        Seconds(0.2f);
        Assert.True(platform.Transform.Position.X > ThreeStops[1].X, "the platform goes on after its two seconds");
    }

    [Fact]
    public void APushableRidesTheWaypointPlatform()
    {
        var platform = Platform(MovingPlatform.PlatformBehavior.Loop, 0f, new Vector2(3f, 1f), new Vector2(7f, 1f));
        var rider = Rider(3f, 1.25f);
        Play();
        // Gives the rider time to settle on the platform before the starting positions are taken.
        Steps(5);
        float start = rider.Transform.Position.X, platformStart = platform.Transform.Position.X;
        Steps(40);
        Near(platform.Transform.Position.X - platformStart, rider.Transform.Position.X - start, 0.05f);
        Assert.True(rider.Transform.Position.Y > 1.2f, "the rider stays on top");
    }

    [Fact]
    public void APatrolPlatformShovesTheToyOnIt()
    {
        var platform = Place<MovingPlatformScript>(TerrainToys.PatrolPlatformId, 5f, 1f);
        var rider = Rider(5f, 1.25f);
        Play();
        Steps(5);
        float start = rider.Transform.Position.X, platformStart = platform.Transform.Position.X;
        Steps(20);
        float moved = platform.Transform.Position.X - platformStart;
        // The patrol may go either way, hence the absolute value. Without this check, a platform
        // and rider that both stood still would pass the comparison below.
        Assert.True(MathF.Abs(moved) > 0.5f, "the platform patrols");
        Near(moved, rider.Transform.Position.X - start, 0.05f);
        Assert.Contains(rider.myCollider, platform.touchedColliders);
    }

    [Fact]
    public void APauseStopsThePlatformAndItsWaiting()
    {
        var platform = Platform(MovingPlatform.PlatformBehavior.Loop, 0.5f, ThreeStops);
        var rider = Rider(2f, PathY + 0.25f);
        Play();
        Steps(3);
        var at = platform.Transform.Position;
        // The waiting timer is noted as well as the position, because a platform on a waypoint
        // could look paused while its wait ran on.
        float pause = platform._pauseTime;
        var riderAt = rider.Transform.Position;
        // Steps still run the world at scale 0, so what must hold platform, timer and rider still
        // is their use of this scale. It is static and stays at 0 until set back.
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        Steps(50);
        Assert.Equal(at, platform.Transform.Position);
        Assert.Equal(pause, platform._pauseTime);
        Assert.Equal(riderAt, rider.Transform.Position);
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        Steps(50);
        Assert.NotEqual(at, platform.Transform.Position);
    }

    [Fact]
    public void AFadingPlatformIsAbsentForItsToggleTimeFadesInAndCarriesAWalkerUntilItGoes()
    {
        var platform = Place<FadePlatform>(TerrainToys.FadePlatformId, 5f, 2f);
        platform.ToggleTime = 1f;
        // The fade in begins 1 - 0.3 = 0.7 s into the absence. After the single first step, the
        // waits add up to 0.68 s, still absent, then 0.72 s, fading in but not yet solid, then
        // 1.02 s, solid.
        platform.timeBeforeToShowVFX = 0.3f;
        var walker = Standing(5f, 2.26f);
        Play();
        // With gravity on, the walker would drop through the absent platform; it hovers at the
        // height of the top until there is something to stand on.
        walker.gravityEnabled = false;
        Steps(1);
        Assert.True(platform.mechanicActivated);
        Assert.False(platform._Collider.Enabled);
        Seconds(0.68f);
        Assert.NotEqual(FadePlatform.FadingInState, platform.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Seconds(0.04f);
        Assert.Equal(FadePlatform.FadingInState, platform.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(platform._Collider.Enabled);
        Seconds(0.3f);
        Assert.True(platform.Interactable);
        Assert.True(platform._Collider.Enabled);

        walker.gravityEnabled = true;
        Steps(5);
        Assert.True(walker.isGrounded);
        Assert.True(walker.Transform.Position.Y > 2.2f);
        // One more toggle time ends the solid phase, so the collider goes and the walker loses its
        // footing.
        Seconds(1f);
        Assert.False(platform._Collider.Enabled);
        Steps(10);
        Assert.True(walker.Transform.Position.Y < 2f, "the walker falls when the platform goes");
    }

    [Fact]
    public void ANarrowFadingPlatformHidesItsMiddlePieces()
    {
        var platform = Place<FadePlatform>(TerrainToys.FadePlatformId, 5f, 2f);
        // Must be set before the first step, which lays out the pieces. At width 2 both middle
        // renderers are hidden, yet the collider still spans the full 2 units.
        platform.PlatformWidth = 2f;
        Steps(1);
        Assert.False(platform.MidSectionRenderer.GameObject.ActiveSelf);
        Assert.False(platform.MidSectionWhite.GameObject.ActiveSelf);
        Near(2f, platform._Collider.Size.X);
    }

    [Fact]
    public void TheWaypointsOfAMapBecomeThePathOfThePlatformTheyName()
    {
        var section = new GameObject("Section");
        var options = new TiledLevelOptions { Parent = section.Transform };
        options.ObjectBuilders[TerrainToys.WaypointClass] = TerrainToys.BuildWaypoint;
        var level = TiledLevelLoader.Load(Path.Combine(RepoPaths.Root, "content", "Levels", "LaunchersTest.tmj"), options);
        Assert.True(level.Succeeded, level.Error);
        var platform = Place<MovingPlatform>(TerrainToys.WaypointPlatformId, 0f, 0f, parent: section.Transform);
        // The map's waypoints refer to their platform by this name, so it has to be set before
        // LinkWaypoints looks for it under the section.
        platform.GameObject.Name = "Lift";
        TerrainToys.LinkWaypoints(section.Transform);
        Play();

        Assert.Equal(new[] { new Vector2(15.5f, 5f), new Vector2(18.5f, 5f) }, platform._Waypoints.Select(w => w.Transform.Position.XY()).ToArray());
        Assert.All(platform._Waypoints, w => Assert.Equal(0.5f, w.WaitTime));
        // The platform was placed at (0, 0), so this shows that it is moved to its first waypoint.
        Assert.Equal(new Vector2(15.5f, 5f), platform.Transform.Position.XY());
        Assert.Empty(ErrorLines());
    }
}
