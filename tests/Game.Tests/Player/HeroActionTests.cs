/*
 * Drives the hero through its moves by scripted input and direct calls, then checks state,
 * velocity, held toys and sounds. Tests start from a hero standing in play or falling, press
 * buttons, and advance by frames of 0.02 s, so frame counts stand for the time limits under test.
 * Carrying tests share one set-up with a stunned toy within reach. Tests of being grabbed link
 * hero and grabber by hand before calling OnGrab.
 */
using System.Numerics;
using Engine;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Player;

/// <summary>Bounces, the super bounce, picking up and throwing, the spin, the forbidden abilities and breaking free.</summary>
public class HeroActionTests : HeroTest
{
    /// <summary>
    /// Leaves the arguments that these tests do not vary at false or null. The bonus velocity
    /// matters only together with bonusState, the state the hero must be in to receive it.
    /// </summary>
    void Bounce(Vector2 v, bool allowExtraJump = false, Vector2? bonus = null, HeroState? bonusState = null, bool disableX = false) =>
        Hero.BounceAwayToState(v, null, null, allowExtraJump, false, false, bonus, bonusState, disableX, false, null);

    /// <summary>
    /// Restarts play in mid-air, so a test may call it repeatedly to begin afresh. The package is
    /// emptied before the change to Fall, so nothing from an earlier move carries into the fall.
    /// </summary>
    void Falling(float x = 5f, float feet = 8f)
    {
        Playing(x, feet);
        Hero.CurrentPackage = default;
        Hero.ChangeState(HeroState.Fall);
        Frames(1);
    }

    [Theory]
    [InlineData(2, false)]      // 0.04 s: the first bounce stands
    [InlineData(3, true)]       // 0.06 s: the second starts Bop again, through Run
    public void ASecondBounceCountsOnlyAfterFiveHundredthsOfASecond(int framesLater, bool restarts)
    {
        Falling();
        Bounce(new Vector2(0f, 6f));
        Frames(framesLater);
        // Gravity and drag have changed the first bounce's speed by now, so the value to compare
        // with is read just before the second bounce.
        float vy = Hero.myVelocity.Y;
        Bounce(new Vector2(3f, 12f));
        Assert.Equal(HeroState.Bop, State);
        // The state is Bop in both cases, so the previous state tells them apart: a restarted Bop
        // was entered from Run, the first one from Fall.
        Assert.Equal(restarts, Hero._PreviousState == HeroState.Run);
        Assert.Equal(restarts ? 12f : vy, Hero.myVelocity.Y);
    }

    [Fact]
    public void ABounceMeantForTheHerosStateUsesItsBonusVelocityAndDisableXKeepsTheRun()
    {
        Falling();
        Hero.myVelocity = new Vector2(4f, -2f);
        // The hero is in Fall, the state the bonus is meant for, so (1, 15) replaces (0, 6).
        Bounce(new Vector2(0f, 6f), bonus: new Vector2(1f, 15f), bonusState: HeroState.Fall);
        Assert.Equal(new Vector2(1f, 15f), Hero.myVelocity);

        Falling();
        Hero.myVelocity = new Vector2(4f, -2f);
        // Here the bonus is meant for Jump while the hero falls, so the plain velocity stands.
        Bounce(new Vector2(0f, 6f), bonus: new Vector2(1f, 15f), bonusState: HeroState.Jump);
        Assert.Equal(new Vector2(0f, 6f), Hero.myVelocity);

        Falling();
        Hero.myVelocity = new Vector2(4f, -2f);
        Bounce(new Vector2(0f, 9f), disableX: true);
        // The 4 is the hero's own speed from before the bounce; only the 9 comes from the bounce.
        Assert.Equal(new Vector2(4f, 9f), Hero.myVelocity);
    }

    [Fact]
    public void TheBounceFliesUnsteeredForItsTimeWithContactDamageOffAtFirst()
    {
        Falling();
        // The stick is held against the bounce, so any steering would show as lost speed to the
        // right.
        Stick(-1f);
        Bounce(new Vector2(3f, 6f));
        Assert.False(Hero.myDamage.Enabled);
        Frames(2);
        Assert.True(Hero.myDamage.Enabled, "back on after 0.03 s");
        Frames(10);
        // Twelve frames, or 0.24 s, after starting at 3.
        Assert.True(Hero.myVelocity.X > 1f, "no steering during the bounce's time, only its drag");
        Assert.Contains("HERO_BOUNCE_OFF", Sounds);
    }

    /// <summary>Falls with the jump pressed the given frames before a bounce that allows the extra jump.</summary>
    HeroState AfterBounce(int pressedFramesBefore, bool releasedBeforeBounce, int bounceFramesBeforePress = 0, bool superBounceForbidden = false)
    {
        // Starts high up, because the longest wait before the bounce is 52 frames, over a second
        // of falling, and landing would end the test early.
        Falling(5f, 30f);
        if (superBounceForbidden) Hero.DisallowedAbilities = new List<PlayerAbility> { PlayerAbility.SB };
        // The other order of events: bounce first, press later. This branch returns early, so the
        // two arguments about a press before the bounce have no effect in it.
        if (bounceFramesBeforePress > 0)
        {
            Bounce(new Vector2(0f, 6f), allowExtraJump: true);
            Frames(bounceFramesBeforePress);
            Hold(Jump);
            Frames(2);
            return State;
        }
        Hold(Jump);
        Frames(pressedFramesBefore);
        if (releasedBeforeBounce)
        {
            // The frame lets the release be read before the bounce comes.
            Release(Jump);
            Frames(1);
        }
        Bounce(new Vector2(0f, 6f), allowExtraJump: true);
        Frames(1);
        return State;
    }

    [Theory]
    [InlineData(45, false, HeroState.Jump)]     // pressed 0.9 s before and held: a super bounce
    [InlineData(45, true, HeroState.Bop)]       // released before the bounce
    [InlineData(52, false, HeroState.Bop)]      // pressed more than a second before
    public void AHeldPressBeforeABounceGivesASuperBounce(int framesBefore, bool released, HeroState after) =>
        Assert.Equal(after, AfterBounce(framesBefore, released));

    [Theory]
    [InlineData(4, HeroState.Jump)]    // pressed 0.08 s into the bounce
    [InlineData(8, HeroState.Bop)]     // 0.16 s in: too late
    public void APressLateInTheBounceIsTooLateForTheSuperBounce(int framesIn, HeroState after) =>
        Assert.Equal(after, AfterBounce(0, false, bounceFramesBeforePress: framesIn));

    /// <summary>
    /// A press ten frames, or 0.2 s, before the bounce is well inside the allowed second, so the
    /// forbidden ability is what prevents the super bounce.
    /// </summary>
    [Fact]
    public void AForbiddenSuperBounceLeavesANormalBounce() =>
        Assert.Equal(HeroState.Bop, AfterBounce(10, false, superBounceForbidden: true));

    [Fact]
    public void TheSuperBounceRisesAtTheBounceForce()
    {
        AfterBounce(10, false);
        // Compared to the nearest whole number, because a frame has passed since the bounce and
        // may have changed the speed slightly.
        Assert.Equal(Hero.BopForce, Hero.myVelocity.Y, 0);
        Assert.True(Hero.CurrentPackage.AllowSpecial, "the bounce variant of the short jump");
    }

    // ---- ground pound ---------------------------------------------------------------------

    [Fact]
    public void TheGroundPoundHangsStillThenDivesAndSquashesOnLanding()
    {
        Falling(5f, 8f);
        Tap(Pound);
        Assert.Equal(HeroState.GroundPoundWindup, State);
        // The heavy damage type is there from the wind-up on, and the end of the test checks that
        // it is gone once the hero runs again.
        Assert.True((Hero.GetDamageType() & DamageTypes.HeavyWeight) != 0);
        float y = Y;
        Frames(10);
        // Ten frames without losing height, in a hero that was falling just before.
        Assert.Equal(y, Y, 3);
        // The second argument limits the wait in frames, so a pound stuck in one stage fails and
        // does not loop forever.
        Until(() => State == HeroState.GroundPoundDown, 10);
        Until(() => State == HeroState.GroundPoundResolve, 100);
        Assert.Contains("HERO_GROUND_POUND", Sounds);
        Frames(5);
        // The landing squashes the sprite for a while, which is seen as any scale other than one,
        // five frames in.
        Assert.NotEqual(Vector3.One, Hero.JustPlayer.Transform.LocalScale);
        Until(() => State == HeroState.Run, 20);
        Assert.True((Hero.GetDamageType() & DamageTypes.HeavyWeight) == 0);
    }

    [Fact]
    public void InRunTheGroundPoundButtonDoesNotPound()
    {
        // Standing on the ground with no toy placed nearby, so there is nothing to pick up either.
        Playing();
        Tap(Pound);
        Assert.Equal(HeroState.Run, State);
    }

    // ---- picking up, putting down, throwing -----------------------------------------------

    EnemyScript StunnedToyInFront()
    {
        // Puts a toy 0.9 in front of a hero that is turned to face it.
        Playing(3f);
        Hero.FlipSprite(false, true, false, false);
        var toy = Toy(3.9f, GroundTop, stunned: true);
        StartPlay();
        // The stun is given after play has started and lasts 30 s, far longer than the frames run
        // afterwards, so the toy does not wake up in the middle of a test.
        toy.SetStun(null, DamageTypes.Normal, true, 30f);
        Frames(2);
        return toy;
    }

    [Fact]
    public void ThePickUpMarkerShowsOverAStunnedToyInFront()
    {
        var toy = StunnedToyInFront();
        Frames(1);
        Assert.True(Hero.ThrowArrow.GameObject.ActiveSelf);
        // The marker hangs on the toy itself, so it follows the toy and not the hero.
        Assert.True(Hero.ThrowArrow.Parent == toy.Transform);
    }

    [Fact]
    public void TheGroundPoundButtonPicksUpThenPutsDownOnlyAfterAFifthOfASecond()
    {
        var toy = StunnedToyInFront();
        Tap(Pound);
        Assert.Same(toy, Hero.heldObject);
        // The link is kept at both ends: the hero knows the toy and the toy knows its holder.
        Assert.Same(Hero.GameObject, toy.grabbedBy);
        Assert.False(toy.myCollider.Enabled);
        Assert.True(Hero.myCollider.Bounds.Size.Y > 1.4f + 0.5f, "the box grew to hold the toy");

        Tap(Pound);         // 0.04 s after the pick-up
        Assert.Same(toy, Hero.heldObject);
        // Ten more frames add 0.2 s, which takes the next press past the limit.
        Frames(10);
        Tap(Pound);
        Assert.Null(Hero.heldObject);
        Assert.True(toy.myCollider.Enabled);
        Assert.True(toy.IsStunned, "put down, the toy is stunned again");
        Assert.Equal(1.4f, Hero.myCollider.Bounds.Size.Y, 3);
    }

    [Fact]
    public void NothingIsLiftedUnderALowCeiling()
    {
        // Hero and toy are 0.9 apart, as in the tests where lifting works, so the ceiling is what
        // prevents it here.
        Playing(CeilingLeft + 0.5f);
        Hero.FlipSprite(false, true, false, false);
        var toy = Toy(CeilingLeft + 1.4f, GroundTop, stunned: true);
        StartPlay();
        toy.SetStun(null, DamageTypes.Normal, true, 30f);
        Frames(2);
        Tap(Pound);
        Assert.Null(Hero.heldObject);
    }

    /// <summary>
    /// What counts is the cosine of the angle between stick and straight up, with one half as the
    /// limit. For (1, 1) it is about 0.71, so the toy goes up; for (1, 0.3) it is about 0.3 / 1.04
    /// = 0.29, so it goes sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]       // no stick: sideways
    [InlineData(0f, 1f, true)]        // up: thrown upwards
    [InlineData(1f, 1f, true)]        // up and on: cos 45° is above one half
    [InlineData(1f, 0.3f, false)]
    public void AThrowGoesUpOnlyWhenTheStickPointsUpEnough(float x, float y, bool up)
    {
        var toy = StunnedToyInFront();
        Tap(Pound);
        // Waits 0.24 s, longer than the time for which a put-down is refused after the pick-up.
        Frames(12);
        Stick(x, y);
        Frames(1);
        // Held for a single frame and then checked, because the toy's velocity is compared exactly
        // and should not have time to change.
        Hold(Swipe);
        Frames(1);
        Assert.Null(Hero.heldObject);
        Assert.Equal(up ? Hero.ThrowVector_UpVector : Hero.ThrowVector, toy.myVelocity);
        // The press is spent on the throw and must not start a spin as well.
        Assert.NotEqual(HeroState.AttackState, State);
        Release(Swipe);
    }

    [Fact]
    public void TheUpSwipeThrowsUpwardsFacingLeftMirrored()
    {
        var toy = StunnedToyInFront();
        Tap(Pound);
        Frames(12);
        // The throw vectors are given for a hero facing right, so facing left the x part changes
        // sign.
        Hero.FlipSprite(true, false, false, false);
        Hold(UpSwipe);
        Frames(1);
        Assert.Null(Hero.heldObject);
        Assert.Equal(new Vector2(-Hero.ThrowVector_UpVector.X, Hero.ThrowVector_UpVector.Y), toy.myVelocity);
    }

    [Fact]
    public void WithThrowingForbiddenASideSwipeWhileCarryingDoesNothing()
    {
        var toy = StunnedToyInFront();
        Tap(Pound);
        // Forbidden only after the pick-up, so the hero really is carrying something when the
        // swipes come.
        Hero.DisallowedAbilities = new List<PlayerAbility> { PlayerAbility.TH };
        Frames(12);
        Tap(Swipe);
        Tap(UpSwipe);
        Assert.Same(toy, Hero.heldObject);
        // Still in Run: a refused throw does not turn into a spin.
        Assert.Equal(HeroState.Run, State);
    }

    [Fact]
    public void WithPickingUpForbiddenTheButtonLiftsNothing()
    {
        StunnedToyInFront();
        // The toy is stunned and within reach, so the forbidden ability is the reason that nothing
        // is lifted.
        Hero.DisallowedAbilities = new List<PlayerAbility> { PlayerAbility.PU };
        Tap(Pound);
        Assert.Null(Hero.heldObject);
    }

    [Fact]
    public void AResetDropsTheCarriedToy()
    {
        var toy = StunnedToyInFront();
        Tap(Pound);
        EnterBuildMode();
        Assert.Null(Hero.heldObject);
        // Both ends of the link have to be cleared, or the toy would still count as held in the
        // next run.
        Assert.Null(toy.grabbedBy);
    }

    // ---- the spin ---------------------------------------------------------------------------

    [Fact]
    public void ASpinHitsEachEnemyOnceAndLaunchesItAway()
    {
        Playing(5f);
        // Walking away, beyond the reach of its contact damage but inside the spin's.
        var walker = Toy(6.3f, GroundTop, facing: Facing.right);
        StartPlay();
        int health = walker.myHealth.currentHealth;
        Tap(Swipe);
        Frames(15);
        Assert.Contains(walker, Hero._spinAttackTargets);
        // The list of targets is what prevents repeated hits: after 15 frames of spinning the
        // walker is in it just once.
        Assert.Single(Hero._spinAttackTargets);
        // The harm may show as lost health, death or a stun, so any of the three will do.
        Assert.True(walker.myHealth.currentHealth < health || walker.isDead || walker.IsStunned, "the spin hurt it");
        Assert.Contains("HERO_SPIN", Sounds);
    }

    [Fact]
    public void AStunnedEnemyIsLaunchedButTakesNoContactDamage()
    {
        Playing(5f);
        var walker = Toy(6.3f, GroundTop, facing: Facing.right);
        StartPlay();
        walker.SetStun(null, DamageTypes.Normal, true, 30f);
        // Read after the stun, so a cost of the stun itself cannot be mistaken for damage from the
        // spin.
        int health = walker.myHealth.currentHealth;
        Tap(Swipe);
        Frames(5);
        Assert.Contains(walker, Hero._spinAttackTargets);
        Assert.Equal(health, walker.myHealth.currentHealth);
    }

    [Fact]
    public void AForbiddenSpinDoesNothing()
    {
        Playing();
        Hero.DisallowedAbilities = new List<PlayerAbility> { PlayerAbility.SA };
        Tap(Swipe);
        Assert.Equal(HeroState.Run, State);
        Falling();
        // This list replaces the one above, so in the air the ground pound is the forbidden
        // ability.
        Hero.DisallowedAbilities = new List<PlayerAbility> { PlayerAbility.GP };
        Tap(Pound);
        Assert.Equal(HeroState.Fall, State);
    }

    // ---- being carried off ------------------------------------------------------------------

    [Fact]
    public void AGrabberWithThreeJumpsFreesTheHeroOnTheThirdSeparatePressAndAHeldButtonCountsOnce()
    {
        Falling(5f, 8f);
        Tap(Jump);            // a press and release before the grab, as a player's last jump
        var grabber = new GameObject("grabber").AddComponent<GrabberScript>();
        Frames(1);            // the grabber's start resets it, letting go of anything it holds
        // Set after the frame in which the grabber starts, since that start would reset the count
        // and the hold.
        grabber.currentJumps = 3;
        grabber.attachedObject = Hero.GameObject;
        // The hold is built by hand at both ends before OnGrab tells the hero about it.
        Hero.grabbedBy = grabber.GameObject;
        Hero.OnGrab(grabber);
        Frames(1);

        Hold(Jump);
        Frames(10);           // held: the buffer repeats the press, but one release is needed between counts
        // Ten held frames took off one jump, from 3 to 2, not ten.
        Assert.Equal(2, grabber.currentJumps);
        Release(Jump);
        Frames(1);
        Tap(Jump);
        Assert.Equal(1, grabber.currentJumps);
        Assert.Equal(HeroState.Grabbed, State);
        Tap(Jump);
        // The third separate press brings the count to 0, and that same press frees the hero.
        Assert.Equal(0, grabber.currentJumps);
        Assert.Null(Hero.grabbedBy);
        Assert.Equal(HeroState.Fall, State);
    }

    [Fact]
    public void ABalloonLetsGoOnlyAfterItsGraceTime()
    {
        Falling(5f, 8f);
        var balloon = new GameObject("balloon").AddComponent<BalloonScript>();
        // The grace time runs from the start of the balloon's state, so this is set to now.
        balloon.stateMachine.StateStartTime = PausableTime.PausableTimeElapsed;
        Hero.grabbedBy = balloon.GameObject;
        Hero.OnGrab(balloon);
        // Comes at once, within the grace time, and must not free the hero. The second tap follows
        // 30 frames, or 0.6 s, later.
        Tap(Jump);
        Assert.Equal(HeroState.Grabbed, State);
        Frames(30);
        Tap(Jump);
        Assert.Equal(HeroState.Fall, State);
    }

    [Fact]
    public void ABubbleBurstsOnAFreshPress()
    {
        Falling(5f, 8f);
        // Press and release are over before the grab, so the later tap counts as a fresh press.
        Tap(Jump);
        var bubble = new GameObject("bubble").AddComponent<FlyingShooterBubble>();
        // The bubble and the hero must each refer to the other before OnGrab is called.
        bubble.GrabbedEntity = Hero;
        Hero.grabbedBy = bubble.GameObject;
        Hero.OnGrab(bubble);
        Frames(1);
        Tap(Jump);
        Assert.Null(Hero.grabbedBy);
        Assert.Equal(HeroState.Fall, State);
        Assert.Equal(-1f, Hero.CurrentPackage.Time);
    }
}
