/*
 * Checks when the exit door reports that the hero has reached it, and how the level's state opens,
 * closes and blocks it. The base class builds the course and the pad; the constructor then sets
 * the door on the ground and counts its events from the bus. The tests place or steer the hero,
 * open the gate and read the count, which keeps adding up within one test.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Level;
using Vantor.Navigation;
using LevelState = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Player;

/// <summary>The exit door from its template, the hero walking into it.</summary>
public class LevelExitTests : HeroTest
{
    const float DoorX = 8f;
    readonly LevelExitNode door;
    int reached;

    public LevelExitTests()
    {
        LevelExitNode.RegisterTemplate();
        Bus.Register<ExitReachedEvent>(_ => reached++);
        var go = EngineObject.Instantiate(LevelSection.DefaultExitPath);
        go.Transform.Position = new Vector3(DoorX, GroundTop, 0f);
        door = go.GetComponent<LevelExitNode>();
        Frames(1);
    }

    /// <summary>
    /// Holds the stick fully towards the target until the hero has passed it, for at most 200
    /// frames (4 s), then centres it and gives the hero 15 frames (0.3 s) to come to rest. The stop
    /// is therefore near toX, not exactly on it.
    /// </summary>
    void Walk(float toX)
    {
        bool right = toX > X;
        Stick(right ? 1f : -1f);
        Until(() => right ? X >= toX : X <= toX, 200);
        Stick(0f);
        Frames(15);
    }

    [Fact]
    public void TheTemplateIsAOneByTwoTriggerWithItsBlockerAndDoor()
    {
        var zone = door.GetComponent<Engine.Physics.BoxCollider2D>();
        Assert.True(zone.IsTrigger);
        Assert.Equal(new Vector2(1f, 2f), zone.Size);
        Assert.NotNull(door.doorAnimator);
        Assert.NotNull(door.blockPlacement);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void AHeroStandingInTheDoorWhenItOpensReachesTheExitOnce()
    {
        Playing(DoorX);
        Frames(2);
        // The count is read with no frame in between, so opening the gate must itself find the
        // hero inside and raise the event. The zone then switches off, which keeps the next 20
        // frames from adding a second one.
        door.OpenGate();
        Assert.Equal(1, reached);
        Assert.True(door.IsOpen);
        Assert.False(door.GetComponent<Engine.Physics.Collider2D>().Enabled);
        Frames(20);
        Assert.Equal(1, reached);
        Assert.Contains("DOOR_OPEN", Sounds);
    }

    /// <summary>
    /// Here the hero is outside when the gate opens, so the zone stays on and later entries count:
    /// 0 before opening, then 1, then 2 after leaving and coming back.
    /// </summary>
    [Fact]
    public void EnteringBeforeTheDoorOpensDoesNothingAndEveryEntryAfterItOpensReachesIt()
    {
        Playing(DoorX - 4f);
        Walk(DoorX);
        Assert.Equal(0, reached);
        Walk(DoorX - 4f);
        door.OpenGate();
        Assert.Equal(0, reached);
        Walk(DoorX);
        Assert.Equal(1, reached);
        Walk(DoorX - 4f);
        Walk(DoorX);
        Assert.Equal(2, reached);
    }

    /// <summary>
    /// A running jump toward the open door from some way off: it crosses the door rising, at its top or
    /// falling. The hero reaches the exit exactly when its box met the door's zone on the way; from two
    /// to two and a half units off it sails wholly above the door's arch.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(2.0f, false)]
    [InlineData(2.5f, false)]
    [InlineData(3.0f, true)]
    [InlineData(4.5f, true)]
    public void AJumpReachesTheOpenDoorWhenTheHerosBoxMeetsItsZone(float runUp, bool meets)
    {
        Playing(DoorX - runUp);
        door.OpenGate();
        // The door stands still, so its bounds are read once; the hero's are read anew in each
        // check.
        var zone = door.GetComponent<Engine.Physics.Collider2D>().Bounds;
        var box = Hero.GetComponent<Engine.Physics.Collider2D>();
        Stick(1f);
        Tap(Jump);
        bool met = false;
        Until(() =>
        {
            var b = box.Bounds;
            // Strict comparisons: boxes that only share an edge have not met. Met keeps its value
            // once true, as the overlap may last only a few frames.
            met |= b.Min.X < zone.Max.X && b.Max.X > zone.Min.X && b.Min.Y < zone.Max.Y && b.Max.Y > zone.Min.Y;
            return X > DoorX + 2f;
        }, 300);
        Assert.Equal(meets, met);
        Assert.Equal(meets ? 1 : 0, reached);
    }

    [Fact]
    public void OtherVisitorsAreNotTheHero()
    {
        // The hero waits 4 units away, so a count could only come from the walker put in the
        // doorway.
        Playing(DoorX - 4f);
        door.OpenGate();
        var walker = Toy(DoorX, GroundTop);
        StartPlay();
        Frames(30);
        Assert.Equal(0, reached);
    }

    [Theory]
    [InlineData(LevelState.BuildMode, true)]
    [InlineData(LevelState.PlayMode, false)]
    public void BuildAndPlayModeCloseTheDoorAgainAndShowTheBlockerOnlyInBuildMode(LevelState state, bool blocker)
    {
        // The hero stands in the doorway so that opening switches the zone off; otherwise the
        // later check that it is on again would prove nothing.
        Playing(DoorX);
        door.OpenGate();
        Assert.False(door.GetComponent<Engine.Physics.Collider2D>().Enabled);
        ChangeLevelState(LevelState.WindDown, state);
        Assert.False(door.IsOpen);
        Assert.True(door.GetComponent<Engine.Physics.Collider2D>().Enabled);
        Assert.Equal(blocker, door.blockPlacement.ActiveSelf);
    }

    [Fact]
    public void OtherLevelStatesLeaveTheDoorAsItIs()
    {
        door.OpenGate();
        ChangeLevelState(LevelState.PlayMode, LevelState.WindDown);
        Assert.True(door.IsOpen);
    }

    [Fact]
    public void TheDoorSwingsOpenAndShutOnItsTriggers()
    {
        door.OpenGate();
        // 30 frames are 0.6 s, time for the animator to leave the swing and settle in its end
        // state.
        Frames(30);
        Assert.True(door.doorAnimator.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
        door.CloseGate();
        Frames(30);
        Assert.True(door.doorAnimator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
    }
}
