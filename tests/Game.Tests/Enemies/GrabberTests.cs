/*
 * Runs a grabber through simulated play and checks its state machine against the hero and walking
 * toys. Most tests spawn the hero, place a grabber over a point, call Play, and then poll with
 * Until for a state or a grab within a limit in seconds. CarryingTheHero brings a test straight to
 * the loaded patrol, and LateGrabber adds a grabber when the scene below must settle first.
 * HangingLoad is set when the claw takes something, Hero.grabbedBy only once the ascent has ended,
 * and several tests rest on that gap. Many limits are built from the grabber's own timing fields,
 * so they follow when those are tuned.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;
using S = GrabberScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The grabber in the arena: its probe, the claw's grab and its loads, the hero wriggling free, the carry, the drop, stomps and stuns.</summary>
public class GrabberTests : EnemyArena
{
    const float Height = 6.5f;   // the grabber's underside: the probe reaches the hero's head on the floor

    /// <summary>A grabber from its template; held still, its patrol keeps it over the point.</summary>
    static GrabberScript Grabber(float x, float y = Height, bool still = true)
    {
        var grabber = Place<GrabberScript>(GrabberTemplates.GrabberPath, x, y, Facing.left);
        // Zeroed before Play, so the grabber's x stays that of the hero or toy below it. The
        // clearance walls are only 0.3 wide around a ray, so a drifting grabber would look past
        // them.
        if (still) grabber.myMS.moveSpeed = grabber.myMS.ogMoveSpeed = Vector2.Zero;
        return grabber;
    }

    /// <summary>A grabber placed once play has begun, set playing as the level would.</summary>
    static GrabberScript LateGrabber(float x)
    {
        var grabber = Grabber(x);
        // The new grabber gets one step in the scene before it is started by hand. Play has
        // already run by then, so this helper belongs after Play in a test.
        Steps(1);
        grabber.StartPlayMode();
        return grabber;
    }

    /// <summary>A walker that stays where it stands.</summary>
    static DoviAllScript Standing(DoviAllScript dovi)
    {
        // Each entry is zeroed in both fields, so the walker keeps its x whichever of its speeds
        // is in force.
        foreach (var speed in dovi.allSpeeds) speed.moveSpeed = speed.activatedSpeed = Vector2.Zero;
        return dovi;
    }

    /// <summary>The hero under a grabber, carried off once the ascent has ended.</summary>
    GrabberScript CarryingTheHero(bool still = true)
    {
        SpawnHero(10f);
        var grabber = Grabber(10f, still: still);
        Play();
        // Waits for grabbedBy, not HangingLoad, so the ascent is over on return. Play is called in
        // here, so the test must not call it again. With still false the grabber may have moved on
        // from x 10, and callers read the hero's position instead of assuming it.
        Assert.True(Until(() => Hero.grabbedBy == grabber.GameObject, 4f));
        return grabber;
    }

    void Tap()
    {
        // The press lasts one step and the release another. Without the second step two taps in a
        // row would look like one held key, and only fresh presses count.
        Hold(Jump);
        Steps(1);
        Release(Jump);
        Steps(1);
    }

    // ---- the probe ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(null, 0f, true)]     // nothing between
    [InlineData(10f, 4f, false)]     // wall on the ray under the body
    [InlineData(11f, 4f, false)]     // wall on the ray one unit to the right
    [InlineData(12f, 4f, true)]      // wall beside both rays
    [InlineData(11f, 2.1f, true)]    // a block lower than 1.5 above the hero's feet is under the rays' ends
    public void AClearTargetBelowStartsTheDescentAndADefaultColliderOnAClearanceRayStopsIt(float? wallX, float wallY, bool descends)
    {
        // Block takes its lower left corner, so 0.15 is taken off to centre the wall on x: 11
        // gives a wall from 10.85 to 11.15. A null wallX places nothing.
        if (wallX is float x) Block(x - 0.15f, wallY, 0.3f, 0.3f, name: "in the way");
        SpawnHero(10f);
        var grabber = Grabber(10f);
        Play();

        // Until returns whether the state came in time, so one assert serves both outcomes; a case
        // that expects no descent waits out the full 1.5 seconds.
        Assert.Equal(descends, Until(() => grabber.CurrentState == S.Descending, 1.5f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // a flier is never a target
    public void AWalkingToyBelowIsATargetAndAFlierIsNot(bool gravity, bool descends)
    {
        // The hero stands twenty units away, so the toy is the only possible target under the
        // grabber.
        SpawnHero(30f);
        var toy = Standing(Dovi(DoviType.Normal, 10f, gravity ? GroundTop : 2f));
        toy.gravityEnabled = gravity;
        var grabber = Grabber(10f);
        Play();

        Assert.Equal(descends, Until(() => grabber.CurrentState == S.Descending, 1.5f));
    }

    // ---- the hero wriggling free -------------------------------------------------------------------

    [Fact]
    public void TheHeroHeldFromTheAscentsEndIsFreedByFreshPressesOnlyAndAHeldOrEarlyPressDoesNotCount()
    {
        SpawnHero(10f);
        var grabber = Grabber(10f);
        Play();
        // The moment between touch and grab: the hero already hangs and is in its Grabbed state,
        // but grabbedBy is still null.
        Assert.True(Until(() => grabber.CurrentState == S.Ascending && grabber.HangingLoad == Hero.GameObject, 3f));
        Assert.Equal(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
        Assert.Null(Hero.grabbedBy);

        Hold(Jump);           // pressed during the ascent and held on past its end
        Assert.True(Until(() => Hero.grabbedBy == grabber.GameObject, 3f));
        // Ten steps with the key still down must leave the full count, since no new press has
        // begun.
        Steps(10);
        Assert.Equal(grabber.jumpsToDislodge, grabber.currentJumps);
        Release(Jump);
        Steps(1);

        // Stops one press short of freedom. Were jumpsToDislodge 3, the loop would see 2 and then
        // 1 left, and the tap after it would free the hero.
        for (int press = 1; press < grabber.jumpsToDislodge; press++)
        {
            Tap();
            Assert.Equal(grabber.jumpsToDislodge - press, grabber.currentJumps);
            Assert.Equal(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
        }
        Tap();
        Assert.Null(Hero.grabbedBy);
        Assert.NotEqual(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
        Assert.Null(grabber.attachedObject);
        Assert.Null(Hero.Transform.Parent);
        // Compared to one decimal because the delay has already been running down since the
        // release.
        Assert.Equal(grabber.delayBeforeActive, grabber.DelayTimeLeft, 1);
    }

    // ---- what the claw takes -----------------------------------------------------------------------

    [Fact]
    public void TouchingAStackTakesItsTopWalkerOffIt()
    {
        SpawnHero(30f);
        var bottom = Standing(Dovi(DoviType.Normal, 10f));
        // Spawned two units above the ground, it drops onto the walker below and stacks.
        var top = Dovi(DoviType.Normal, 10f, GroundTop + 2f);
        Play();
        Assert.True(Until(top.isStacked, 2f));
        // Added only after the stack has formed, so that the claw meets two stacked walkers and
        // not one standing and one falling.
        var grabber = LateGrabber(10f);

        Assert.True(Until(() => grabber.HangingLoad, 3f));
        Assert.Same(top.GameObject, grabber.HangingLoad);
        Assert.False(top.isStacked());
        Assert.False(bottom.isStacked());
        // The link is cleared from both sides: the top no longer counts as stacked, and the bottom
        // holds no reference to it.
        Assert.Null(bottom.attachedObject);
    }

    [Fact]
    public void TouchingTheHeroCarryingAToyTakesTheToyAndLeavesTheHeroFree()
    {
        SpawnHero(10f);
        var toy = Standing(Dovi(DoviType.Normal, 30f));
        Play();
        toy.SetStun(null, DamageTypes.Normal, false, 0f);   // as the hero finds a toy it can lift
        Hero.PickupObject(toy);
        Steps(2);
        // Placed over the hero's present x, read after the pickup, so the claw comes down on the
        // hero and not on the toy's old place.
        var grabber = LateGrabber(Hero.Transform.Position.X);

        Assert.True(Until(() => grabber.HangingLoad, 3f));
        Assert.Same(toy.GameObject, grabber.HangingLoad);
        Assert.Null(Hero.heldObject);
        Assert.NotEqual(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
        // The hero was not taken, so no wriggling has been counted.
        Assert.Equal(grabber.jumpsToDislodge, grabber.currentJumps);
        // Placed as the hero would be, since the claw touched the hero.
        Assert.Equal(grabber.GrabPoint.Y + grabber.playerPositionAdjust.Y, toy.Transform.Position.Y, 2);
    }

    // ---- the carry ---------------------------------------------------------------------------------

    [Fact]
    public void ALoadBlockedSidewaysTurnsThePatrolRound()
    {
        var grabber = CarryingTheHero(still: false);
        bool positive = grabber.myMS.isPositiveDir;
        // A wall at the hero's height only, right where it goes next; the grabber itself would pass over it.
        float heroX = Hero.Transform.Position.X, heroY = Hero.Transform.Position.Y;
        // The same gap of 0.45 either way. Going left the block starts at heroX - 0.75 and is 0.3
        // wide, so its near edge is at heroX - 0.45.
        float side = positive ? heroX + 0.45f : heroX - 0.75f;
        Block(side, heroY, 0.3f, 1f, name: "wall at the hero's height");
        Steps(3);

        Assert.NotEqual(positive, grabber.myMS.isPositiveDir);
        // The turn must not cost the grabber its load.
        Assert.Same(grabber.GameObject, Hero.grabbedBy);
    }

    [Fact]
    public void AfterItsCarryTimeItDropsTheLoadAndDoesNotProbeForItsDelay()
    {
        var grabber = CarryingTheHero();
        // The carry time is measured from the grab, which is where CarryingTheHero returns, so the
        // limit needs only a small margin.
        Assert.True(Until(() => grabber.CurrentState == S.StopToDrop, grabber.maxGrabTime + 0.1f));
        Assert.True(Until(() => !Hero.grabbedBy, grabber.pauseBeforeDropObject + 0.1f));
        Assert.Equal(grabber.delayBeforeActive, grabber.DelayTimeLeft, 1);
        Assert.True(Until(() => Hero.isGrounded, 2f));

        // The hero's fall has used up part of the delay, so this window ends 0.8 seconds early.
        // The next one gives the 0.8 back and adds timeToActivate and a margin of 0.2.
        Assert.False(Until(() => grabber.CurrentState == S.Descending, grabber.delayBeforeActive - 0.8f));
        Assert.True(Until(() => grabber.CurrentState == S.Descending, 0.8f + grabber.timeToActivate + 0.2f));
    }

    [Fact]
    public void AStunDropsTheLoadAndScoresTheStun()
    {
        var grabber = CarryingTheHero();
        // Emptied so that the record found below can come only from this stun.
        Scoring.allScoring.Clear();

        grabber.SetStun(Hero.GameObject, DamageTypes.Normal, false, 0f);

        Assert.True(grabber.IsStunned);
        Assert.Null(Hero.grabbedBy);
        Assert.False(grabber.HoldsLoad);
        // The stun is a flag beside the state machine: the grabber counts as patrolling while it
        // is stunned.
        Assert.Equal(S.Patrolling, grabber.CurrentState);
        // In a stun record Source is the one stunned and Target the one who caused it.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == grabber && r.Target == Hero);
        // The stun's release forces patrol again, which ends the stun.
        Assert.True(Until(() => !grabber.IsStunned, grabber.MaxTimeInStun + 1.2f));
        Assert.True(grabber.myMS.Enabled);
    }

    [Fact]
    public void AStompDuringALoadedAscentStartsNoDescentAndTheAscentGoesOn()
    {
        SpawnHero(10f);
        var grabber = Grabber(10f);
        Play();
        Assert.True(Until(() => grabber.CurrentState == S.Ascending && grabber.HangingLoad, 3f));

        // False means no damage is taken. The same stomp on a loaded patrol starts a drop, so here
        // the state at the time of the blow decides.
        Assert.False(grabber.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, Hero.GameObject));
        Steps(5);
        Assert.Equal(S.Ascending, grabber.CurrentState);
        Assert.True(Until(() => grabber.CurrentState == S.Patrolling, 2f));
        Assert.Same(grabber.GameObject, Hero.grabbedBy);
    }

    [Fact]
    public void AStompOnACarryingPatrollingGrabberMakesItDropTheLoad()
    {
        var grabber = CarryingTheHero();
        Assert.False(grabber.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, Hero.GameObject));
        // The state changes within the call itself; no step has run since the stomp.
        Assert.Equal(S.StopToDrop, grabber.CurrentState);
        Assert.True(Until(() => !Hero.grabbedBy, grabber.pauseBeforeDropObject + 0.1f));
    }

    /// <summary>
    /// A hit needs both the right kind and the right direction. HeavyWeight with IgnoreDirections
    /// passes without FromAbove, while SpinAttack from the side fails on direction and a Normal
    /// stomp on kind.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, false)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.FromAbove, true)]
    [InlineData(DamageTypes.HeavyWeight | DamageTypes.FromAbove, true)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.LeftOf, false)]
    [InlineData(DamageTypes.HeavyWeight | DamageTypes.IgnoreDirections, true)]
    public void OnlyASpinOrAHeavyBlowFromAboveHurtsIt(DamageTypes hit, bool hurts)
    {
        SpawnHero(30f);
        var grabber = Grabber(10f);
        Play();
        Assert.Equal(hurts, grabber.ValidateDamage(hit, Hero.GameObject));
    }

    [Fact]
    public void TheHerosSpinFromAboveStunsItInNoDeathModeScoringADirectStun()
    {
        RemoteSettingsManager.UseNoDeathMode = true;
        SpawnHero(30f);
        var grabber = Grabber(10f);
        Play();
        Scoring.allScoring.Clear();

        // The damage is accepted, yet what follows in this mode is a stun.
        Assert.True(grabber.myHealth.DamageMe(1, DamageTypes.SpinAttack | DamageTypes.FromAbove, true, false, false, Hero.GameObject));

        Assert.True(grabber.IsStunned);
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == grabber && r.Target == Hero && r.BaseScore == 100);
    }

    [Fact]
    public void TheHerosHitOnAStunnedGrabberStartsItsStunOver()
    {
        SpawnHero(30f);
        var grabber = Grabber(10f);
        Play();
        grabber.SetStun(null, DamageTypes.Normal, false, 0f);
        // Stops 0.3 seconds before the stun would end. The 0.5 waited after the hit runs 0.2 past
        // that end, so the grabber is still stunned only if the hit restarted the time.
        Wait(grabber.MaxTimeInStun - 0.3f);

        grabber.Hit(Hero.GameObject, Vector2.Zero, false);
        Wait(0.5f);
        Assert.True(grabber.IsStunned);
        Assert.False(grabber.StunReleaseTriggered);
        Assert.True(Until(() => !grabber.IsStunned, grabber.MaxTimeInStun + 1.2f));
    }

    [Fact]
    public void AResetLetsGoOfTheLoadAndWindsTheArmBack()
    {
        var grabber = CarryingTheHero();
        EnterLevelBuildMode();
        Steps(1);

        Assert.Null(Hero.grabbedBy);
        Assert.Equal(S.Idle, grabber.CurrentState);
        // The arm is wound back by its local height and the cable by its local X scale, each to
        // the value kept in the grabber's origin fields.
        Assert.Equal(grabber.originY, grabber.grabberArm.Transform.LocalPosition.Y, 3);
        Assert.Equal(grabber.originScale, grabber.grabberCable.Transform.LocalScale.X, 3);
    }
}
