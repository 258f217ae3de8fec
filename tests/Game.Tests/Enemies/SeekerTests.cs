/*
 * Runs a SeekerScript through its cycle in the arena: IdleState while patrolling, PreActivate for
 * the wind-up, Activate for the chase, PostActivate for the blast, then a stun and back to
 * IdleState. The first tests let the hero or a frog start the cycle, while the blast tests force
 * states through the state machine so the positions at the blast are exact. Until waits for a
 * named state and also gives the moments from which the durations are measured. The Damageable
 * flag is followed throughout, as it depends on the way the chase ends.
 */
using System.Numerics;
using Engine;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The seeker in the arena: its wind-up and chase, set off without a target, its blast's bounce and launches, its stun and its patrol after.</summary>
public class SeekerTests : EnemyArena
{
    SeekerScript Seeker(float x, Facing facing = Facing.left) => Place<SeekerScript>(EnemyTemplates.SeekerPath, x, GroundTop, facing);

    /// <summary>
    /// Stops in the step where the state is first seen, so a clock read right after it is close to
    /// the change. The state is compared before each step and once more at the end; seconds is only
    /// the limit.
    /// </summary>
    static bool Until(EntityScript toy, string state, float seconds)
    {
        for (int i = 0; i < StepsFor(seconds) && StateOf(toy) != state; i++) Steps(1);
        return StateOf(toy) == state;
    }

    [Fact]
    public void PlayStartsItPatrollingAndTheHeroAheadWindsItUpIntoAChaseItCannotBeHurtIn()
    {
        SpawnHero(6f);
        var seeker = Seeker(10f);
        Play(1);
        Assert.True(Until(seeker, "PreActivate", 0.5f));
        Assert.Same(Hero, seeker.target);
        float windUp = PausableTime.PausableTimeElapsed;

        Assert.True(Until(seeker, "Activate", 1f));
        // Both ends of the wind-up are noticed only at the end of a step, hence the tolerance of
        // two and a half steps.
        Near(seeker.PreActivateTime, PausableTime.PausableTimeElapsed - windUp, 2.5f * StepSeconds);
        Assert.False(seeker.myHealth.Damageable);
        Assert.True(seeker.SupressHeadBounce);
        // Goes straight to the health, past ValidateDamage, so the refusal comes from the health
        // itself.
        Assert.False(seeker.myHealth.DamageMe(1, DamageTypes.SpinAttack | DamageTypes.LeftOf, true, false, false, Hero.GameObject));
        float x = seeker.Transform.Position.X, y = seeker.Transform.Position.Y;
        Steps(10);
        Assert.True(seeker.Transform.Position.X < x, "it flies toward the hero");
        Assert.True(seeker.Transform.Position.Y > y, "and climbs above the hero's centre");
    }

    [Fact]
    public void SetOffByAnEnemyItHasNoTargetStandsStillAndStillBlastsOnceItsGraceIsOver()
    {
        SpawnHero(35f);
        var seeker = Seeker(10f);
        var frog = Place<FrogScript>(HopperTemplates.FrogPath, 7f, GroundTop, Facing.left);
        Play(1);
        // This flag makes a frog count as a trigger. The hero stays far away, so the seeker starts
        // with no target to chase.
        frog.playerTriggered = true;

        Assert.True(Until(seeker, "Activate", 1f));
        Assert.Null(seeker.target);
        float x = seeker.Transform.Position.X, chase = PausableTime.PausableTimeElapsed;
        Assert.True(Until(seeker, "PostActivate", seeker.GracePeriod + 0.2f));
        // With nobody to reach, the blast must still wait for the grace period; the limit above
        // allows it only 0.2 s more.
        Assert.True(PausableTime.PausableTimeElapsed - chase > seeker.GracePeriod);
        Near(x, seeker.Transform.Position.X, 0.01f);
        Assert.True(seeker.HasExploded);
        Assert.True(seeker.ExplosionSprite.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWalkerNotSetOffByTheHeroDoesNotStartIt()
    {
        SpawnHero(35f);
        var seeker = Seeker(10f);
        // The same layout as the test above but without playerTriggered, so a walker merely being
        // ahead is shown not to be enough.
        Place<FrogScript>(HopperTemplates.FrogPath, 7f, GroundTop, Facing.left);
        Play(1);
        Wait(0.5f);
        Assert.Equal("IdleState", StateOf(seeker));
    }

    [Fact]
    public void TheBlastBouncesTheHeroByItsKnockBackAndLaunchesOthersToStunOnImpactCreditingTheTossToTheSeeker()
    {
        SpawnHero(10.7f);
        var seeker = Seeker(10f);
        var frog = Place<FrogScript>(HopperTemplates.FrogPath, 9.3f, GroundTop, Facing.right);
        Play(1);

        // Measured before the blast moves anything. The frog stands 0.7 units to the left, so
        // away.X is negative and the expected launch is that share of ExplosionStrength.
        var away = Vector2.Normalize(frog.GetWorldCenter() - seeker.GetWorldCenter());
        // Entering PostActivate sets off the blast at once, so the hero's state and the frog's
        // speed can be checked without a step.
        seeker.stateMachine.ChangeState(typeof(EntityScript.PostActivate), false);

        Assert.Equal(HeroState.Bop, Hero._CurrentState);
        Assert.Equal(seeker.Knockback, Hero.CurrentPackage.Direction);
        Assert.True(frog.StunOnImpact);
        Assert.Equal(away.X * seeker.ExplosionStrength, frog.myVelocity.X, 3);
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Source == frog && r.Target == seeker);
        // StunOnImpact only arms the stun; the frog needs time to fly and land before IsStunned
        // can be true.
        Wait(1f);
        Assert.True(frog.IsStunned, "the launched frog is stunned where it lands");
    }

    [Fact]
    public void AnEntityStraightAboveTheBlastIsLaunchedToTheRight()
    {
        SpawnHero(35f);
        var seeker = Seeker(10f);
        var frog = Place<FrogScript>(HopperTemplates.FrogPath, 10f, GroundTop + 1f, Facing.left);
        Play(1);
        // Sets the centres exactly in line, which placing by the feet does not guarantee. The
        // direction is then (0, 1), with no x part, and yet the frog must get the full strength to
        // +x.
        frog.SetCenter(new Vector3(seeker.GetWorldCenter() + new Vector2(0f, 0.9f), 0f));

        seeker.stateMachine.ChangeState(typeof(EntityScript.PostActivate), false);

        Assert.Equal(seeker.ExplosionStrength, frog.myVelocity.X, 2);
    }

    [Fact]
    public void AfterItsBlastItIsStunnedDamageableAgainThenPatrols()
    {
        SpawnHero(35f);
        var seeker = Seeker(10f);
        Play(1);
        // The chase comes first because it turns Damageable off; without it the check after the
        // blast would pass even if nothing had restored the flag.
        seeker.stateMachine.ChangeState(typeof(EntityScript.Activate), false);
        seeker.stateMachine.ChangeState(typeof(EntityScript.PostActivate), false);

        Assert.True(Until(seeker, "Stun", seeker.ExplosionTime + 0.1f));
        Assert.True(seeker.myHealth.Damageable);
        Assert.False(seeker.ExplosionSprite.GameObject.ActiveSelf);
        Assert.True(Until(seeker, "IdleState", seeker.MaxTimeInStun + 1f));
        Assert.False(seeker.HasExploded);
        Assert.True(seeker.myMS.Enabled && seeker.myMS.isPatrolling);
        float x = seeker.Transform.Position.X;
        // Either direction will do: a changed x shows that the patrol really moves it.
        Steps(10);
        Assert.NotEqual(x, seeker.Transform.Position.X);
    }

    [Fact]
    public void StunnedInItsChaseItStaysUndamageableThroughItsStun()
    {
        SpawnHero(6f);
        var seeker = Seeker(10f);
        Play(1);
        Assert.True(Until(seeker, "Activate", 1f));

        // This stun cuts the chase short, so the blast never comes. The flag the chase turned off
        // is then still off back in IdleState, unlike after a blast.
        seeker.SetStun(Hero.GameObject, DamageTypes.SpinAttack, false, 0f);
        Assert.True(Until(seeker, "IdleState", seeker.MaxTimeInStun + 1f));

        Assert.False(seeker.myHealth.Damageable);
    }
}
