/*
 * Checks how villagers stroll between points: when a walk starts, how long it takes, what
 * interrupts it and what the animator shows. Stroller prepares a village with Loresa alone in the
 * day snapshot, and the tests then step frames until her state machine moves between Idle and
 * Walking. Idle periods and walks are timed on PausableTime, not on engine time, so stopping that
 * clock freezes both. Home is her recorded position and the start of her first walk, and expected
 * distances and directions are worked out from it.
 */
using System.Numerics;
using Engine;
using Vantor.Village;

namespace Game.Tests.Village;

public class StrollTests : VillageTest
{
    static readonly Vector3 Home = new(-2, -1, 0);

    /// <summary>Loresa out by day with her stroll points; the avatar stands far off, so nobody selects her and on a pad platform she strolls.</summary>
    VillageNPC Stroller(string points, float idle = 1f, float chance = 1f)
    {
        OpenVillage(day: Json(Entry(NPCName.Loresa, Home, points, chance, idle)));
        // Moved between opening and announcing: the avatar exists only once the village is open,
        // and it has to be away before the villagers appear.
        Village.CurrentPlayer.ForceMovePlayer(new Vector3(0f, 30f, 0f));
        Announce(DayNightCycleType.Day);
        return Villager(NPCName.Loresa);
    }

    bool Walking(VillageNPC npc) => npc.animator.GetBool("Walking");

    [Theory]
    [InlineData(-1f, 11)]
    [InlineData(0f, 11)]
    [InlineData(0f, 12)]
    [InlineData(0.3f, 11)]
    [InlineData(1f, 12)]
    public void TheChanceToStrollIsDrawnOnceAndNothingOrLessCountsAsAHalf(float chance, int seed)
    {
        var npc = Stroller(Point(1, -1));
        var points = new List<Vector3> { new(1, -1, 0) };
        // Drops the points that Stroller's snapshot gave her, so that CanStroll reflects only the
        // seeded draw below.
        npc.ClearStrollPositions();
        GameRandom.Seed(seed);
        float draw = (float)new Random(seed).NextDouble();
        npc.SetStrollPositions(points, chance);
        // With a chance of 0 or -1 the draw is held against 0.5; with 0.3 she strolls only if the
        // draw is at most 0.3.
        float counted = chance <= 0f ? 0.5f : chance;
        Assert.Equal(draw <= counted, npc.CanStroll);
        // Her current position is stored ahead of the given point, so one point already makes a
        // route there and back.
        if (npc.CanStroll) Assert.Equal(new[] { npc.Transform.Position, points[0] }, npc.StrollPositions);
    }

    [Fact]
    public void TwoStrollEntriesAreWalkedThereAndBackAtTheVillagersSpeed()
    {
        var npc = Stroller(Point(1, -1));
        var stops = new List<Vector3>();
        bool wasWalking = false;
        for (int frame = 0; frame < 60 * 40 && stops.Count < 3; frame++)
        {
            PlayerLoop.Step(Frame);
            // A stop is the frame on which IsStrolling turns from true to false. Three stops show
            // the way out, the way back to Home and the way out again.
            if (wasWalking && !npc.IsStrolling) stops.Add(npc.Transform.Position);
            wasWalking = npc.IsStrolling;
        }
        Assert.Equal(new[] { new Vector3(1, -1, 0), Home, new Vector3(1, -1, 0) }, stops);
    }

    [Fact]
    public void AWalkTakesItsDistanceOverItsSpeedOnThePausableClockAndShowsWalking()
    {
        var npc = Stroller(Point(1, -1));
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));
        float start = PausableTime.PausableTimeElapsed;
        Frames(2);
        Assert.True(Walking(npc));
        Assert.Equal(1f, npc.animator.GetFloat("XDir"));
        Assert.Equal(0f, npc.animator.GetFloat("YDir"));        // level: the rising bound is +dead zone
        Assert.True(RunUntil(() => !npc.IsStrolling, 600));
        // From x = -2 to x = 1 at the same height is 3 units, walked in 3 seconds, so she moves
        // one unit per second.
        Assert.Equal(3f, PausableTime.PausableTimeElapsed - start, 1);
        Frames(2);
        Assert.False(Walking(npc));
    }

    [Fact]
    public void AStrollPointAtTheOriginEndsItsLegAtOnce()
    {
        var npc = Stroller(Point(0, 0));
        Assert.True(RunUntil(() => npc.StateMachine._CurrentState == NPCStateMachine.VillageNPCState.Walking, 1200));
        // The Walking state is entered, but no stroll is under way even then. One frame later she
        // is idle again and has not moved.
        Assert.False(npc.IsStrolling);
        PlayerLoop.Step(Frame);
        Assert.Equal(NPCStateMachine.VillageNPCState.Idle, npc.StateMachine._CurrentState);
        Assert.Equal(Home, npc.Transform.Position);
    }

    [Fact]
    public void ADestinationOffTheGroundPlaneIsNeverReachedAndWalkingStaysOn()
    {
        // The point has z = 1, but she moves only in x and y. She covers the 2 units to (0, -1, 0)
        // well within the 4 seconds, then stays there with the walk still counted as unfinished.
        var npc = Stroller(Point(0, -1, 1));
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));
        Seconds(4f);
        Assert.Equal(new Vector3(0, -1, 0), npc.Transform.Position);
        Assert.True(npc.IsStrolling);
        Assert.True(Walking(npc));
    }

    [Fact]
    public void AUseStopsTheWalkWhereItIsAndTheNextWalkGoesToTheInterruptedPoint()
    {
        var npc = Stroller(Point(2, -1) + ", " + Point(4, -1), idle: 0.5f);
        Assert.True(RunUntil(() => npc.IsStrolling && npc.StrollDestination == new Vector3(2, -1, 0), 1200));
        Frames(30);
        npc.Interaction(Village.CurrentPlayer.GameObject, null);
        var stoppedAt = npc.Transform.Position;
        Assert.False(npc.IsStrolling);
        Assert.False(Walking(npc));
        // Strictly between the start and the point, so she was stopped on the way and not put at
        // either end.
        Assert.True(stoppedAt.X > Home.X && stoppedAt.X < 2f);
        Assert.True(RunUntil(() => npc.chatBox.IsActive));
        // The use lasts as long as the chat box is open; until it is closed she does not become
        // selectable again.
        npc.chatBox.CloseBox();
        Assert.True(RunUntil(() => npc.IsSelected));       // the use is over: the villager is selectable again
        npc.SetSelectable(false);                          // and the avatar walks away
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));
        // An interrupted leg is not counted as done: she heads for (2, -1, 0) again and does not
        // skip to (4, -1, 0).
        Assert.Equal(new Vector3(2, -1, 0), npc.StrollDestination);
    }

    [Fact]
    public void AJumpOfMoreThanTwoUnitsIsNoWalkAndSkipsThatFramesMove()
    {
        var npc = Stroller(Point(1, -1));
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));
        Frames(3);
        // Both values are set against what walking right would show, so if this frame were treated
        // as a walk, they would be overwritten and the checks would fail.
        npc.animator.SetFloat("XDir", -1f);
        npc.animator.SetBool("Walking", false);
        npc.Transform.Position = new Vector3(-2, 4, 0);        // placed by a cinematic, say
        PlayerLoop.Step(Frame);
        Assert.Equal(new Vector3(-2, 4, 0), npc.Transform.Position);
        Assert.Equal(-1f, npc.animator.GetFloat("XDir"));
        Assert.False(Walking(npc));
    }

    [Fact]
    public void WalkingStartsOnTheFirstPhysicsStepAfterMoreThanTheIdleTime()
    {
        var npc = Stroller(Point(1, -1), idle: 3f);
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));         // the first idle period used the old time
        Assert.True(RunUntil(() => !npc.IsStrolling, 600));
        PlayerLoop.Step(Frame);
        var machine = npc.StateMachine;
        Assert.Equal(NPCStateMachine.VillageNPCState.Idle, machine._CurrentState);
        Assert.Equal(3f, machine.TimeToIdle);
        float idleFrom = machine.StateStartTime;
        Assert.True(RunUntil(() => machine._CurrentState == NPCStateMachine.VillageNPCState.Walking, 600));
        float waited = PausableTime.PausableTimeElapsed - idleFrom;
        // The state changes on a physics step, which need not fall exactly at 3 seconds, so the
        // upper bound allows two fixed steps and one frame more.
        Assert.InRange(waited, 3f, 3f + 2 * Time.FixedDeltaTime + Frame);
    }

    [Fact]
    public void ASelectedVillagerStaysIdle()
    {
        var npc = Stroller(Point(1, -1), idle: 0.5f);
        npc.SetSelectable(true);
        Seconds(3f);
        Assert.False(npc.IsStrolling);
        Assert.Equal(Home, npc.Transform.Position);
    }

    [Fact]
    public void WithThePausableClockStoppedAVillagerNeitherIdlesOutNorWalks()
    {
        var npc = Stroller(Point(1, -1), idle: 0.5f);
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));
        Frames(10);
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        var at = npc.Transform.Position;
        Seconds(2f);
        Assert.Equal(at, npc.Transform.Position);
        // The scale is static and would outlive this test, leaving villagers frozen in whichever
        // test runs next.
        PausableTime.PausableFixedDeltaTimeScale = 1f;
    }

    [Theory]
    [InlineData(1f, 0.03f, 1f, 0f)]       // slightly rising: "YDir" 0
    [InlineData(1f, -0.03f, 1f, -1f)]     // slightly falling: -1
    [InlineData(0.02f, 1f, -1f, 1f)]      // hardly sideways: "XDir" kept
    public void TheFacingRuleUsesThePositiveDeadZoneBelowForY(float x, float y, float xDir, float yDir)
    {
        var npc = Stroller(Point(1, -1));
        // Starts at -1 so that a kept value can be told from a written one: the first two rows
        // must turn it to 1, the last must leave it.
        npc.animator.SetFloat("XDir", -1f);
        npc.SetFacingDirection(new Vector3(x, y, 0));
        Assert.Equal(xDir, npc.animator.GetFloat("XDir"));
        Assert.Equal(yDir, npc.animator.GetFloat("YDir"));
    }

    [Fact]
    public void AStoryVillagerOrAShopkeeperNeverGetsStrollPoints()
    {
        // The record offers a point and a chance of 1, so nothing but who the villager is can keep
        // the stroll list empty.
        OpenVillage(day: Json(Entry(NPCName.Ziriv, Home, Point(1, -1), 1f, 1f)));
        Announce(DayNightCycleType.Day);
        Assert.False(Villager(NPCName.Ziriv).CanStroll);
        Assert.Empty(Villager(NPCName.Ziriv).StrollPositions);
    }

    [Fact]
    public void OnPhonesVillagersStayIdle()
    {
        var npc = Stroller(Point(1, -1), idle: 0.5f);
        // Switched after the snapshot gave her stroll points, so the platform has to be checked
        // while she idles and not only when the points are set.
        Game.CurrentPlatform = Platforms.ANDROID;
        Seconds(3f);
        Assert.False(npc.IsStrolling);
    }

    [Fact]
    public void TheShadowIsMirroredWithTheVillager()
    {
        // The point lies to the left of Home, at x = -4 against -2, so walking there needs the
        // mirrored picture.
        var npc = Stroller(Point(-4, -1));
        Assert.True(RunUntil(() => npc.IsStrolling, 1200));
        Frames(3);
        var shadow = npc.GetComponentInChildren<VillageNPCShadow>();
        Assert.True(npc.spriteRenderer.FlipX);
        Assert.True(shadow.MyRenderer.FlipX);
    }

    [Fact]
    public void TheRoleIconSitsAboveThePicture()
    {
        var npc = Stroller(Point(1, -1));
        var sprite = npc.spriteRenderer.Sprite;
        // Pixels divided by pixels per unit give the picture's height in world units: 200 pixels
        // at 100 per unit would put the icon at 2 plus the lift.
        Assert.Equal(sprite.Rect.Height / sprite.PixelsPerUnit + VillageNPC.RoleIconLift, npc.IconParent.Transform.LocalPosition.Y, 4);
    }
}
