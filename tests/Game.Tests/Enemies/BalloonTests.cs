/*
 * Runs the balloon inside the arena supplied by EnemyArena. A test places its actors, calls Play
 * to start the simulation, then moves time on with Steps, Wait or Until before it asserts.
 * CarryingTheHero is the common start for tests that need a hero already held; the others set up
 * their own load or call ValidateDamage and Hit directly. A hold is read from both ends, as
 * grabbedBy on the load and as HoldsLoad or attachedObject on the balloon.
 */
using System.Numerics;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The balloon in the arena: it grabs and rises, lets go after its grace time, pops at a stun, refuses the hero's side hits, lifts a stack's top.</summary>
public class BalloonTests : EnemyArena
{
    /// <summary>A balloon whose grab box reaches down to the hero's head on the floor.</summary>
    const float OverTheHero = 2f;

    static BalloonScript Balloon(float x, float y = OverTheHero) =>
        Place<BalloonScript>(GrabberTemplates.BalloonPath, x, y, Facing.left);

    /// <summary>
    /// Press and release get a step each, so the simulation sees both, and a second Tap starts from
    /// a released button and counts as a new press.
    /// </summary>
    void Tap()
    {
        Hold(Jump);
        Steps(1);
        Release(Jump);
        Steps(1);
    }

    /// <summary>
    /// Hero and balloon share x = 10, so no walking is needed for the touch. The grab is asserted
    /// here, so a balloon that fails to grab stops the test before the caller's own checks.
    /// </summary>
    BalloonScript CarryingTheHero()
    {
        SpawnHero(10f);
        var balloon = Balloon(10f);
        Play();
        Assert.True(Until(() => Hero.grabbedBy == balloon.GameObject, 0.5f));
        return balloon;
    }

    [Fact]
    public void ItGrabsTheHeroThatTouchesItAndRisesWithIt()
    {
        var balloon = CarryingTheHero();
        Assert.True(InState<E.Activate>(balloon));
        Assert.Equal(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
        Assert.Equal(1, Count(BalloonScript.GrabSound));
        // The hero hangs half a unit along, its head at 0.75 in the balloon's space.
        Assert.Equal(0.5f, Hero.Transform.LocalPosition.X, 3);
        // The local position is at the feet, so adding the collider's height gives the head: a
        // hero of height h hangs with its feet at 0.75 - h.
        Assert.Equal(0.75f, Hero.Transform.LocalPosition.Y + Hero.myCollider.Bounds.Size.Y, 3);

        // The height is read after the grab, so only the rise made with the load counts towards
        // the half unit.
        float y = balloon.Transform.Position.Y;
        Wait(1f);
        Assert.True(balloon.Transform.Position.Y > y + 0.5f);
        Assert.Same(balloon.GameObject, Hero.grabbedBy);
    }

    [Fact]
    public void AJumpWithinTheGraceDoesNothingAndALaterOneFreesTheHero()
    {
        var balloon = CarryingTheHero();
        // This tap comes straight after the grab and falls inside ActivationGracePeriod. Waiting
        // out the full period then puts the next tap past it, whatever length the template gives.
        Tap();
        Assert.Same(balloon.GameObject, Hero.grabbedBy);
        Wait(balloon.ActivationGracePeriod);

        Tap();
        Assert.Null(Hero.grabbedBy);
        Assert.NotEqual(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
        Assert.True(InState<E.PostActivate>(balloon));
        Assert.False(balloon.HoldsLoad);
        Assert.True(Until(() => InState<E.IdleState>(balloon), balloon.TimeBeforeCanGrabAgain + 0.1f));
    }

    /// <summary>
    /// The two waits lie on either side of the grace period, so both rows hold only while that
    /// period lies between them.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, true)]
    public void AHurtLoadIsDroppedOnceTheGraceHasPassed(float seconds, bool dropped)
    {
        // The hero stands 20 units off, which leaves the toy as the one thing in reach of the
        // balloon.
        SpawnHero(30f);
        var toy = Dovi(DoviType.Normal, 10f);
        var balloon = Balloon(10f, GroundTop + 0.1f);
        Play();
        Assert.True(Until(() => toy.grabbedBy == balloon.GameObject, 0.5f));
        Wait(seconds);

        // The damage must be accepted in both rows; only what the balloon does about it depends on
        // the time held.
        Assert.True(toy.myHealth.DamageMe(1, DamageTypes.Throw, false, false, false, Section.GameObject));

        Assert.Equal(dropped, !toy.grabbedBy);
        Assert.Equal(dropped, InState<E.PostActivate>(balloon));
    }

    [Fact]
    public void AStunPopsItAndTheNextBuildModeBringsItBack()
    {
        var balloon = CarryingTheHero();
        // The stun is applied directly and no step follows, so the change to Death and the release
        // of the hero must happen within this call.
        balloon.SetStun(Hero.GameObject, DamageTypes.Normal, false, 0f);

        Assert.True(InState<E.Death>(balloon));
        Assert.Null(Hero.grabbedBy);
        Assert.True(Until(() => !balloon.GameObject.ActiveSelf, balloon.DelayBeforeDeath + 0.1f));

        // Build mode must revive the same object, as the reference taken before the pop is the one
        // checked.
        EnterLevelBuildMode();
        Assert.True(balloon.GameObject.ActiveSelf);
        Assert.True(InState<E.IdleState>(balloon));
    }

    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf, true, false)]     // the hero from the side
    [InlineData(DamageTypes.Normal | DamageTypes.RightOf, false, true)]    // a toy from the side
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, true, true)]
    [InlineData(DamageTypes.Normal | DamageTypes.FromBelow, false, false)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.FromAbove, true, false)]
    public void SideHitsCountFromAnythingButTheHeroAndHitsFromAboveFromAll(DamageTypes hit, bool byHero, bool accepted)
    {
        SpawnHero(30f);
        var other = Dovi(DoviType.Normal, 20f);
        // At height 6 the balloon is clear of both hero and toy, so no grab can disturb the
        // verdict.
        var balloon = Balloon(10f, 6f);
        Play();

        Assert.Equal(accepted, balloon.ValidateDamage(hit, byHero ? Hero.GameObject : other.GameObject));
        // A spin only starts the knock's brake.
        Assert.Equal((hit & DamageTypes.SpinAttack) != 0, balloon.myMS.forceApplied);
    }

    [Fact]
    public void TouchingAStackedWalkerLiftsOnlyTheStacksTop()
    {
        SpawnHero(30f);
        var bottom = Dovi(DoviType.Normal, 10f);
        // With both speeds at zero the bottom walker cannot walk out from under the one that is
        // about to land on it.
        foreach (var speed in bottom.allSpeeds) speed.moveSpeed = speed.activatedSpeed = Vector2.Zero;
        var top = Dovi(DoviType.Normal, 10f, GroundTop + 2f);
        Play();
        Assert.True(Until(top.isStacked, 2f));
        // The grab box reaches the bottom walker only.
        var balloon = Balloon(bottom.Transform.Position.X, GroundTop - 0.2f);
        // The balloon is placed after Play, once the stack stands, so it is put into play by hand
        // after one step.
        Steps(1);
        balloon.StartPlayMode();

        Assert.True(Until(() => balloon.HoldsLoad, 0.5f));
        // The box touches the bottom walker, yet the load must be the top one, and the bottom must
        // end up free, unstacked and carrying nothing.
        Assert.Same(top.GameObject, balloon.attachedObject);
        Assert.Same(balloon.GameObject, top.grabbedBy);
        Assert.False(top.isStacked());
        Assert.False(bottom.isStacked());
        Assert.Null(bottom.attachedObject);
        Assert.Null(bottom.grabbedBy);
    }

    [Fact]
    public void AForceOnABalloonScoresATossOnItsMarker()
    {
        SpawnHero(30f);
        var balloon = Balloon(10f, 6f);
        Play();
        // Clearing here leaves only scores made by the hit below.
        Scoring.allScoring.Clear();

        balloon.Hit(Hero.GameObject, new Vector2(3f, 0f), false);

        // The knocked balloon is the Source and the hero who struck it the Target. Assert.Single
        // also fails if the toss is scored twice.
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Source == balloon && r.Target == Hero);
    }
}
