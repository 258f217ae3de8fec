/*
 * Puts a RolyScript in the arena and checks its state, speed, facing, sounds, scores and deaths as
 * it curls, is struck and rolls. The rolling tests share one order: place it, call Play, bring it
 * to rest as a ball with Curl, then launch it through ValidateDamage and let time pass with Wait
 * or Steps. Launched packs that order for tests that start from a ball on its way. The hero is
 * spawned before the strikes, since Hero.GameObject is passed as the attacker, and its position
 * can decide which way the ball flies.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The Roly in the arena: curling, resting and unrolling, launching, rolling through enemies, the time caps and the pound.</summary>
public class RolyTests : EnemyArena
{
    RolyScript Roly(float x, float feetY = GroundTop, Facing facing = Facing.left) =>
        Place<RolyScript>(EnemyTemplates.RolyPath, x, feetY, facing);

    /// <summary>
    /// A type pattern, so a state derived from T also counts, and a machine with no current state
    /// gives false instead of throwing.
    /// </summary>
    static bool In<T>(E toy) where T : E.StateClass => toy.stateMachine.currentstate is T;

    /// <summary>Curled up and resting as a ball.</summary>
    static void Curl(RolyScript roly)
    {
        // ActivateMe only begins the alert; the wait outlasts it by 0.1 s so the state has moved
        // on to Activate. The asserts sit here so that a failed curl shows up as such and not as a
        // wrong speed later in a test.
        roly.ActivateMe();
        Wait(EntityAnimatorController.AlertSeconds + 0.1f);
        Assert.True(In<E.Activate>(roly));
        Assert.True(roly.isABall());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHeroAheadMakesItCurlOnlyWhileItStandsOnTheGround(bool grounded)
    {
        // The hero stands two units to the left of a Roly that faces left, so it is ahead in both
        // rows and only the ground differs.
        SpawnHero(7f);
        var roly = Roly(9f, grounded ? GroundTop : GroundTop + 0.5f);
        // The remembered gravity flag is cleared with the live one, before Play, so the Roly hangs
        // half a unit up for the whole wait instead of landing and becoming grounded.
        if (!grounded) roly.originalGravityEnabled = roly.gravityEnabled = false;
        Play();
        Wait(0.3f);
        Assert.Equal(grounded ? 1 : 0, Count(RolyScript.CurlSound));
        // Either state counts as having reacted, so the check does not depend on whether the alert
        // is already over after 0.3 s.
        Assert.Equal(grounded, In<E.Alert>(roly) || In<E.Activate>(roly));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARestingBallUnrollsAfterItsIdleCapAndTheUnrollButAHeldOneNever(bool held)
    {
        var roly = Roly(10f);
        Play();
        Curl(roly);
        // Being held is just a non-null grabbedBy here, so a bare object will do as the carrier.
        if (held) roly.grabbedBy = new GameObject("carrier");
        // Curl has already used up to 0.1 s of the rest, so this ends about 0.1 s before the cap
        // plus the unroll is over, and the 0.4 s below carries it about 0.3 s past.
        Wait(roly.ballIdleTimeCap + roly.unrollTime - 0.2f);
        Assert.True(In<E.Activate>(roly));
        Wait(0.4f);
        Assert.Equal(!held, In<E.PreActivate>(roly));
        Assert.Equal(held, In<E.Activate>(roly));
    }

    /// <summary>
    /// The hit comes from the right, so the expected x speed is negative: a normal hit gives
    /// (-RolyHitForce, 0) and a spin gives (-RolySpinForce, RolySpinForce). The Roly starts out
    /// facing right, which makes the turn to the left visible.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.RightOf, EnemyTemplates.RolyHitForce, 0f)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.RightOf, EnemyTemplates.RolySpinForce, EnemyTemplates.RolySpinForce)]
    public void ABallStruckFromItsRightFliesLeftAtItsRowsSpeedASpinLaunchingItUpToo(DamageTypes hit, float speed, float up)
    {
        SpawnHero(12f);
        var roly = Roly(10f, facing: Facing.right);
        Play();
        Curl(roly);
        // False means the hit does not count as damage, yet the call has launched the ball. The
        // velocity is read with no step in between, before gravity or the mover can change it.
        Assert.False(roly.ValidateDamage(hit, Hero.GameObject));
        Assert.True(In<E.PostActivate>(roly));
        Assert.Equal(Facing.left, roly.currentFacing);
        Assert.Equal(new Vector2(-speed, up), roly.Velocity());
    }

    /// <summary>Curled at x and struck by the hero from the side away from the roll.</summary>
    RolyScript Launched(float x, bool toRight)
    {
        // The hero starts far off so that it does not set the Roly off before Curl does.
        SpawnHero(30f);
        var roly = Roly(x);
        Play();
        Curl(roly);
        // The strike carries no side flag, so the hero's position gives the direction: with x at 5
        // and toRight set it stands at 4 and the ball goes right.
        Hero.Transform.Position = new Vector3(toRight ? x - 1f : x + 1f, GroundTop, 0f);
        roly.ValidateDamage(DamageTypes.Normal, Hero.GameObject);
        // Moves the hero behind the ball, out of its path. No step runs after the strike, so
        // callers get the ball at its launch speed.
        Hero.Transform.Position = new Vector3(toRight ? 2f : 37f, GroundTop, 0f);
        return roly;
    }

    [Fact]
    public void ARollingBallSlowerThanItsLeastSpeedOnTheGroundIsSpedUpToIt()
    {
        SpawnHero(13f);
        var roly = Roly(10f);
        // Put ahead of the rows already in the list, and before the strike, so that the normal hit
        // launches at a speed of 1, under minSpeed.
        roly.forceList.Insert(0, new RolyScript.InitialForce(DamageTypes.Normal, 1f));
        Play();
        Curl(roly);
        Hero.Transform.Position = new Vector3(9f, GroundTop, 0f);
        roly.ValidateDamage(DamageTypes.Normal, Hero.GameObject);
        Hero.Transform.Position = new Vector3(2f, GroundTop, 0f);
        // The launch itself leaves the ball slow; these steps give its rolling the chance to raise
        // the speed to minSpeed.
        Steps(3);
        Assert.Equal(roly.minSpeed, roly.Velocity().X, 3);
    }

    [Fact]
    public void ABallRollingIntoAWallComesBackTheOtherWayAtNoLessThanItsLeastSpeed()
    {
        var roly = Launched(4f, toRight: false);
        // From x 4 one second is enough to reach the left wall and turn back, but not to meet a
        // second wall, which the single collide sound below depends on.
        Wait(1f);
        // The bounce takes the speed the mover left it at the wall, which the last step may have cut short.
        Assert.InRange(roly.Velocity().X, roly.minSpeed, roly.maxSpeed);
        Assert.Equal(Facing.right, roly.currentFacing);
        Assert.Equal(1, Count(RolyScript.CollideSound));
    }

    [Fact]
    public void ARollingBallPassesThroughEnemiesStunningEachOnceAndKillingAStunnedOne()
    {
        // The three stand in a row on the path of a ball launched to the right from x 5, so one
        // roll meets them all.
        var first = Dovi(DoviType.Normal, 9f);
        var second = Dovi(DoviType.Normal, 12f);
        var stunned = Dovi(DoviType.Normal, 15f);
        var roly = Launched(5f, toRight: true);
        // Stunned for longer than the roll, so the check at its end still sees each one stunned.
        first.MaxTimeInStun = second.MaxTimeInStun = stunned.MaxTimeInStun = 100f;
        // Stunned beforehand so that the ball kills this one. The scores are cleared after it, or
        // this setup could leave an entry among those counted below.
        stunned.SetStun(null, DamageTypes.Normal, false, 0f);
        Scoring.allScoring.Clear();
        Wait(2.2f);

        Assert.True(first.IsStunned && second.IsStunned);
        Assert.True(roly.Transform.Position.X > 15f);
        // In these entries Source is the enemy that was hit and Target is the Roly. Exactly one
        // match for each shows that the overlap while passing through does not stun twice.
        foreach (var dovi in new[] { first, second })
            Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == dovi && r.Target == roly && r.BaseScore == 200);
        Assert.True(stunned.isDead);
        Assert.Single(Deaths, d => d.target == stunned);
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Defeat && r.Source == stunned && r.BaseScore == 600);
    }

    [Fact]
    public void EachBounceAddsItsShareOfTheSpeedUpToTheMostSpeed()
    {
        var roly = Launched(20f, toRight: false);
        var speeds = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // The normal points against the motion, as a wall's would: a ball moving left gets +x.
            // No step runs between the calls, so ReflectMe alone changes the speed.
            roly.ReflectMe(roly.Velocity().X < 0f ? Vector2.UnitX : -Vector2.UnitX);
            speeds.Add(roly.Velocity().X);
        }
        // Each bounce multiplies the speed by this gain and flips its sign. An increment of 0.1,
        // for instance, would give 1.1 times the launch speed to the right, then 1.21 times to the
        // left, until maxSpeed holds it.
        float gain = 1f + roly.xReflectIncrement;
        Assert.Equal(EnemyTemplates.RolyHitForce * gain, speeds[0], 3);
        Assert.Equal(-EnemyTemplates.RolyHitForce * gain * gain, speeds[1], 3);
        Assert.Equal(roly.maxSpeed, MathF.Abs(speeds[^1]), 3);
        Assert.Equal(4, Count(RolyScript.CollideSound));
    }

    [Fact]
    public void TheTimeCapEndsTheRollWithTheBallStunnedAndThenItWalksAgain()
    {
        var roly = Launched(20f, toRight: true);
        Wait(roly.softTimeCap + 0.2f);
        Assert.True(roly.IsStunned);
        Assert.Equal(Vector2.Zero, roly.Velocity());
        // Covers the whole stun and its exit clip. PreActivate is the walking state, so the ball
        // has to be uncurled by then as well.
        Wait(roly.MaxTimeInStun + EntityAnimatorController.StunExitSeconds + 0.3f);
        Assert.True(In<E.PreActivate>(roly));
        Assert.False(roly.isABall());
    }

    [Fact]
    public void AGroundPoundBouncesTheHeroStunsTheRolyScoringTheHerosDirectStunAndTheNextStompKillsIt()
    {
        SpawnHero(10f, GroundTop + 1f);
        var roly = Roly(10f);
        Play();
        Scoring.allScoring.Clear();
        // The pound state is set by hand so the hit can be delivered at once, without playing the
        // hero's fall.
        Hero.ChangeState(PlayerScript.StateMachineState.GroundPoundDown);
        Assert.False(roly.ValidateDamage(DamageTypes.HeavyWeight | DamageTypes.FromAbove, Hero.GameObject));
        Assert.True(roly.IsStunned);
        // The stun is there as soon as the hit returns, but the bounce is read from the hero's
        // velocity only after two steps.
        Steps(2);
        Assert.True(Hero.Velocity().Y > 0f, $"the hero was not bounced up: {Hero.Velocity()}");
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == roly && r.Target == Hero && r.BaseScore == 100);

        // The killing stomp returns false too, so the result cannot be used to tell whether the
        // Roly died; isDead can.
        Assert.False(roly.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, Hero.GameObject));
        Assert.True(roly.isDead);
        // Hitting it again once dead must not report a second death. The health counter still
        // equals its full value, so the kill does not show there either.
        roly.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, Hero.GameObject);
        Assert.Single(Deaths, d => d.target == roly);
        Assert.Equal(roly.myHealth.myHealth, roly.myHealth.currentHealth);
    }
}
