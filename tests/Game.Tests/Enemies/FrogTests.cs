/*
 * Tests the frog's sight, hop choice, damage rules and recoil with the hero placed either near
 * enough to be seen or far off at x 30. Hops are detected through the frog's TimeOfLastHop by
 * UntilHop, after which a test lets a few steps pass and compares position with the take-off
 * point. Several tests settle for one step, so that the first hop is not missed before the
 * watching begins. Hits and recoil are triggered by direct calls on the health and damage
 * components.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The frog in the arena: its sight, its hops at pits and walls, the hits it takes, its bounce and its nudge.</summary>
public class FrogTests : EnemyArena
{
    FrogScript Frog(float x, float feetY = GroundTop, Facing facing = Facing.left) =>
        Place<FrogScript>(HopperTemplates.FrogPath, x, feetY, facing);

    /// <summary>Steps until the frog hops (or the time runs out); true when it did.</summary>
    static bool UntilHop(FrogScript frog, float seconds)
    {
        // The time is taken before stepping, so a hop made before the call does not count, while
        // one made in the first step does.
        float before = frog.Data.TimeOfLastHop;
        for (int i = 0; i < StepsFor(seconds); i++)
        {
            Steps(1);
            if (frog.Data.TimeOfLastHop != before) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(8f, 0f, Facing.left)]     // ahead, centre height
    [InlineData(8f, 1f, Facing.left)]     // ahead, one unit up
    [InlineData(12f, 0f, Facing.right)]   // behind: it turns first
    [InlineData(12f, 1f, Facing.right)]
    public void TheHeroInSightAheadOrBehindStartsTheChaseFacingIt(float heroX, float up, Facing facing)
    {
        // For up = 1 the step is 1.1 high, so its top is at y 2.1, exactly where the hero's feet
        // are put. For up = 0 no step is built and the hero starts 0.1 above the ground.
        if (up > 0f) Block(heroX - 0.6f, GroundTop, 1.2f, up + 0.1f, name: "step");
        SpawnHero(heroX, GroundTop + up + 0.1f);
        var frog = Frog(10f);
        Play();

        Assert.Equal(FrogState.ChaseState, frog._CurrentFrogState);
        Assert.Equal(facing, frog.currentFacing);
    }

    [Fact]
    public void OutOfSightTheFrogStaysIdleAndItsFirstHopWaitsTheIdleDelay()
    {
        SpawnHero(30f);
        var frog = Frog(10f);
        Play(1);
        float start = PausableTime.PausableTimeElapsed;

        Assert.True(UntilHop(frog, 1f));
        Assert.Equal(FrogState.IdleState, frog._CurrentFrogState);
        // The 0.05 s of slack covers the steps that ran in Play before the start time was read.
        Assert.True(PausableTime.PausableTimeElapsed - start >= frog.IdleHopDelay - 0.05f);
    }

    [Fact]
    public void AfterAHopTheFrogRestsOnTheFloor()
    {
        SpawnHero(30f);
        var frog = Frog(10f);
        Play(1);
        Assert.True(UntilHop(frog, 1f));
        // The frog may still count as grounded right after the hop is noted. Without waiting for
        // it to leave the floor, the landing check below could pass at once.
        Assert.True(Until(() => !frog.isGrounded, 0.2f));
        Assert.True(Until(() => frog.isGrounded, 1f));
        Steps(3);
        Near(GroundTop, frog.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void TheFirstChaseHopComesAtOnceAndTowardTheHero()
    {
        SpawnHero(7.5f);
        var frog = Frog(10f);
        Play(1);
        // The short limit of 0.1 s tells this hop from an idle one, which has to wait for its
        // delay.
        Assert.True(UntilHop(frog, 0.1f));
        Assert.Equal(FrogState.ChaseState, frog._CurrentFrogState);
        float x = frog.Transform.Position.X;
        Steps(5);
        Assert.True(frog.Transform.Position.X < x);
        Assert.True(frog.Transform.Position.Y > GroundTop + 0.01f);
    }

    /// <summary>
    /// The first shelf spans x 1 to 3.3, so at 1.6 the frog has the left wall close behind and the
    /// edge ahead. The other shelf spans 5 to 12: from 10.5 the edge is 1.5 away, from 8 it is 4
    /// away.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.3f, 1.6f, 0, Facing.right)]    // pit ahead, wall behind: straight up
    [InlineData(5f, 7f, 10.5f, -1, Facing.left)]     // pit ahead, ground behind: turns and hops back
    [InlineData(5f, 7f, 8f, 1, Facing.right)]        // clear ahead: hops on
    public void AnIdleFrogHopsOnTurnsAtAPitOrHopsInPlaceWhenBothWaysAreBlocked(float left, float width, float x, int direction, Facing facing)
    {
        // The shelf's top is five units above the ground, which makes its end a pit to the frog.
        const float top = 6f;
        Block(left, top - 1f, width, 1f, name: "shelf");
        SpawnHero(30f);
        var frog = Frog(x, top, Facing.right);
        Play(1);

        Assert.True(UntilHop(frog, 1f));
        float startX = frog.Transform.Position.X;
        Steps(6);
        float moved = frog.Transform.Position.X - startX;
        Assert.Equal(facing, frog.currentFacing);
        Assert.True(frog.Transform.Position.Y > top + 0.01f);
        // Multiplying by the direction lets one check serve both ways: a move of -0.2 with
        // direction -1 gives 0.2. Direction 0 asks for almost no sideways movement.
        if (direction == 0) Assert.True(MathF.Abs(moved) < 0.01f);
        else Assert.True(moved * direction > 0.05f);
    }

    /// <summary>
    /// A hit that stuns is refused as damage, so DamageMe returns false both for a stun and for a
    /// hit without effect; the stunned column separates the two.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, false, true)]          // a bop stuns
    [InlineData(DamageTypes.Crush | DamageTypes.FromAbove, true, false)]           // a ground pound hurts at once
    [InlineData(DamageTypes.HeavyWeight | DamageTypes.FromAbove, true, false)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.LeftOf, false, true)]         // a spin from the side stuns
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf, false, false)]            // a side hit does nothing
    [InlineData(DamageTypes.Spikey | DamageTypes.LeftOf, true, false)]
    public void EachHitFromTheHeroStunsHurtsOrIsRefused(DamageTypes kinds, bool accepted, bool stunned)
    {
        SpawnHero(30f);
        var frog = Frog(10f);
        Play();

        Assert.Equal(accepted, frog.myHealth.DamageMe(1, kinds, true, false, false, Hero.GameObject));
        // Health is checked beside the return value, so that a refused hit cannot quietly take
        // health and an accepted one must.
        Assert.Equal(accepted, frog.myHealth.currentHealth < 1);
        if (!accepted) Assert.Equal(stunned, frog.IsStunned);
    }

    [Fact]
    public void ASecondBopOnAStunnedFrogDefeatsItForAFullDefeatScore()
    {
        SpawnHero(30f);
        var frog = Frog(10f);
        Play();
        var bop = DamageTypes.Normal | DamageTypes.FromAbove;

        // The first bop returns false because it stuns; the same bop is accepted once the frog is
        // stunned.
        Assert.False(frog.myHealth.DamageMe(1, bop, true, false, false, Hero.GameObject));
        Assert.True(frog.myHealth.DamageMe(1, bop, true, false, false, Hero.GameObject));

        Assert.True(frog.isDead);
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Defeat && r.Source == frog && r.BaseScore == 300);
        Assert.False(Log.Contains(LogLevel.Warning, "does not exist on the animator"));   // its picture takes the stun and death bools
    }

    /// <summary>
    /// The sign is opposite to the hero's side: with the hero at 12, right of the frog at 10, the X
    /// velocity must be negative.
    /// </summary>
    [Theory]
    [InlineData(12f, -1f)]
    [InlineData(8f, 1f)]
    public void HavingHurtTheHeroTheFrogBouncesAwayFromItsSide(float heroX, float sign)
    {
        SpawnHero(heroX);
        var frog = Frog(10f);
        Play(1);

        frog.myDamage.OnDamage(Hero);

        Assert.Equal(sign * frog.bounceAwayForce.X, frog.myVelocity.X, 3);
        Assert.True(frog.myVelocity.Y >= frog.bounceAwayForce.Y - 0.001f);
    }

    [Fact]
    public void AFrogFreedFromABoxWhileChasingJumpsThenIsNudgedAgainstItsFacingHalfASecondLater()
    {
        SpawnHero(7.5f);
        var frog = Frog(10f);
        Play(1);
        Assert.Equal(FrogState.ChaseState, frog._CurrentFrogState);
        // Setting the flag by hand replaces a real box; the next step has to clear it and send the
        // frog upward.
        frog.isStuck = true;

        Steps(1);
        Assert.False(frog.isStuck);
        Assert.True(frog.myVelocity.Y > 0f);
        bool nudged = false;
        for (int i = 0; i < StepsFor(0.6f) && !nudged; i++)
        {
            Steps(1);
            // The hero is on the left and the frog chases it, so a clearly positive X velocity can
            // come from the nudge but not from a hop toward the hero.
            nudged = frog.myVelocity.X > 0.5f;
        }
        Assert.True(nudged);
    }

    [Fact]
    public void APitProbeForAFacingOtherThanLeftOrRightLogsAndCountsAsAPit()
    {
        SpawnHero(30f);
        var frog = Frog(10f);
        Play(1);

        // An unsupported facing gives true, so a caller treats the way as blocked, and the error
        // line names the facing.
        Assert.True(frog.CheckForPit(Facing.up));
        Assert.Contains(ErrorLines(), l => l.Contains("Cannot check for pit with direction given: up"));
    }

    [Fact]
    public void AFrogWithHealthButNoContactDamageStartsAndHopsWithoutIt()
    {
        SpawnHero(30f);
        var frog = Frog(10f);
        // The component goes before play starts, so the frog's start finds none and has to leave
        // myDamage null without logging an error.
        EngineObject.DestroyImmediate(frog.GetComponent<DamageScript>());
        Play(1);

        Assert.Null(frog.myDamage);
        Assert.Empty(ErrorLines());
        Assert.True(UntilHop(frog, 1f));
    }
}
