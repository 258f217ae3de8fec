/*
 * Checks when a hoop counts a toy passing through, how its rim throws toys and the hero back, how
 * it catches fire and how a tap turns it. Scoring tests let a walker fall or carry it by hand
 * along a path, with one physics step per point so the triggers see it at each place. Passes are
 * read from both the swish sound and the activity log. Rim tests either call RimBounce() directly
 * or move a toy against the rim and let a step find the contact. The facing matters throughout:
 * upright, the hoop scores only downward passes, while on its side it scores both ways.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

public class HoopTests : TerrainTest
{
    const float HoopX = 5f, HoopY = 4f;

    HoopScript Hoop() => Place<HoopScript>(TerrainToys.HoopId, HoopX, HoopY);

    /// <summary>A walker that floats where it is put, moved by hand one physics step at a time.</summary>
    static EnemyScript Floater(Vector2 feet)
    {
        var walker = Standing(feet.X, feet.Y);
        walker.gravityEnabled = false;
        return walker;
    }

    /// <summary>The toy's feet go through the points, one physics step each.</summary>
    static void Carry(EntityScript toy, params Vector2[] points)
    {
        foreach (var p in points)
        {
            // Position and velocity are both set before the step, so speed left from a bounce or
            // an earlier step does not carry the toy off the path.
            toy.Transform.Position = new Vector3(p, 0f);
            toy.SetVelocity(Vector2.Zero);
            Steps(1);
        }
    }

    /// <summary>Points from one place to another in steps of a tenth of a unit, the end included.</summary>
    static Vector2[] Path(Vector2 from, Vector2 to)
    {
        // Rounding up keeps the spacing at a tenth or less: a distance of 0.25 gives 3 points
        // about 0.083 apart. The start is left out, and two equal places give no points at all.
        int n = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.1f);
        return Enumerable.Range(1, n).Select(i => Vector2.Lerp(from, to, i / (float)n)).ToArray();
    }

    /// <summary>
    /// Filters by source, so a pass through another hoop would not be counted.
    /// </summary>
    int Passes(HoopScript hoop) => Activities.Count(a => a.activityType == EntityActivityType.ThroughHoop && a.source == hoop.GameObject);

    [Fact]
    public void AToyFallingThroughAnUprightHoopScoresOnceAndIsBoosted()
    {
        var hoop = Hoop();
        var walker = Standing(HoopX, HoopY + 2f);
        Play();
        Steps(120);

        // Makes sure the toy went all the way down; otherwise a single score could come from one
        // still inside the hoop.
        Assert.True(walker.isGrounded, "the toy fell through to the floor");
        Assert.Equal(1, Count(HoopScript.SwishSound));
        Assert.Equal(1, Passes(hoop));
        // A start time that is set shows the boost is running as a timed one, and the next line
        // checks its strength.
        Assert.NotNull(walker.myMS.TimedSpeedStartTime);
        Assert.Equal(hoop.SpeedBoostPercent, walker.myMS.SpeedPercentBoost);
    }

    [Theory]
    [InlineData(-1.5f, 1.5f, false)]   // rising through from below
    [InlineData(-1.5f, -0.8f, true)]   // into the bottom trigger only and back down
    public void AToyRisingThroughOrDroppingBackDoesNotScore(float fromY, float highestY, bool comesBack)
    {
        var hoop = Hoop();
        var walker = Floater(new Vector2(HoopX, HoopY + fromY));
        Play();
        var low = new Vector2(HoopX, HoopY + fromY);
        var high = new Vector2(HoopX, HoopY + highestY);
        Carry(walker, Path(low, high));
        // Turning back at 0.8 below the hoop's centre means the toy leaves the bottom trigger the
        // way it came, without reaching the top one.
        if (comesBack) Carry(walker, Path(high, low));
        Carry(walker, comesBack ? low : high);

        Assert.Equal(0, Count(HoopScript.SwishSound));
        Assert.Equal(0, Passes(hoop));
        // In both cases no toy stays remembered as having come from below once it is clear of the
        // hoop.
        Assert.Empty(hoop.EnteredFromBottomFirst);
    }

    [Fact]
    public void AHoopOnItsSideScoresEveryExitOfItsTopTriggerEitherWay()
    {
        var hoop = Hoop();
        Steps(1);
        EnterBuildMode();
        // The first tap turns the hoop from up to left. This has to happen in build mode, since
        // taps are ignored during play.
        hoop._MechanicInteraction.OnTapInteraction();
        Assert.Equal(Facing.left, hoop.currentFacing);
        Assert.False(hoop.TopEnterToScore);
        var walker = Floater(new Vector2(HoopX - 2.5f, HoopY - 0.45f));
        EnterPlayMode();

        var left = new Vector2(HoopX - 2.5f, HoopY - 0.45f);
        var right = new Vector2(HoopX + 2.5f, HoopY - 0.45f);
        Carry(walker, Path(left, right));
        Assert.Equal(1, Count(HoopScript.SwishSound));
        // Going back adds a second score, so a hoop on its side does not care about direction, nor
        // does it count a toy only once.
        Carry(walker, Path(right, left));
        Assert.Equal(2, Count(HoopScript.SwishSound));
        Assert.Equal(2, Passes(hoop));
    }

    [Fact]
    public void TheHeroHittingTheRimMovingRightAndDownIsBouncedLeftAndUpAtTheBounceSpeed()
    {
        var hoop = Hoop();
        var hero = Hero(new Vector2(HoopX - 2.5f, HoopY + 1f), h => h.gravityEnabled = false);
        Play();
        var rim = hoop.RimLeft.DetectionCollisionShape.Bounds.Center.XY();
        hero.Transform.Position = new Vector3(rim + new Vector2(-0.5f, 0.4f), 0f);
        // The speed is 5, so the unit direction is (0.6, -0.8) and its reverse is (-0.6, 0.8).
        hero.myVelocity = new Vector2(3f, -4f);
        // Called directly with no step in between, so the velocity set above is the one the bounce
        // sees.
        hoop.RimBounce(hero.myCollider);

        var bounce = Assert.Single(hero.Bounces);
        Assert.True(bounce.Direction.X < 0f && bounce.Direction.Y > 0f, $"bounced along {bounce.Direction}");
        Near(hoop.bounceForce, bounce.Direction.Length());
        // The bounce follows the reversed velocity, not the hero's place beside the rim: the
        // offset (-0.5, 0.4) would give about -0.78 here.
        Near(-0.6f * hoop.bounceForce, bounce.Direction.X);
        Assert.Equal(PlayerScript.StateMachineState.Idle, bounce.BonusDistanceState);
        Assert.Null(bounce.OverrideTime);
    }

    [Fact]
    public void ToysBounceOffTheRimAndABurningToyLightsItSoThatLaterBouncesBurnByItsFireDamage()
    {
        var hoop = Hoop();
        hoop.FireDamage = 1;
        var torch = Floater(new Vector2(HoopX + 3f, HoopY));
        torch.GetComponent<DamageScript>().Damage = DamageTypes.Fire | DamageTypes.Normal;
        var victim = Floater(new Vector2(HoopX - 3f, HoopY));
        var health = victim.GetComponent<HealthScript>();
        Play();
        int before = health.currentHealth;

        // A plain bounce first: the rim is cold.
        var rimLeft = hoop.RimLeft.DetectionCollisionShape.Bounds.Center.XY();
        victim.Transform.Position = new Vector3(rimLeft + new Vector2(-0.5f, -0.3f), 0f);
        victim.myVelocity = new Vector2(2f, 0f);
        hoop.RimBounce(victim.myCollider);
        Assert.Equal(before, health.currentHealth);
        Assert.False(hoop.OnFire);

        // Takes the victim well away from the rim, so it is not touching it when the torch sets it
        // alight.
        Carry(victim, rimLeft + new Vector2(-3f, -0.3f));
        var rimRight = hoop.RimRight.DetectionCollisionShape.Bounds.Center.XY();
        // The torch touches the right rim, but the victim is burnt at the left one later: the fire
        // belongs to the whole hoop.
        Carry(torch, rimRight + new Vector2(0.5f, -0.3f));
        Steps(1);
        Assert.True(hoop.OnFire);
        Assert.True(hoop.myAnimator.GetBool(HoopScript.OnFireBool));
        Assert.True(hoop.FireVFX.ActiveSelf);

        Carry(victim, rimLeft + new Vector2(-0.5f, -0.3f));
        // RimBounce() is not called here; the step in Carry() finds the contact. Exactly one
        // FireDamage is lost, so that contact burns once.
        Assert.Equal(before - hoop.FireDamage, health.currentHealth);
    }

    [Fact]
    public void ATapTurnsTheHoopInBuildModeOnly()
    {
        var hoop = Hoop();
        Steps(1);
        EnterBuildMode();
        hoop._MechanicInteraction.OnTapInteraction();
        Assert.Equal(Facing.left, hoop.currentFacing);
        // There are only two facings to go through, so a second tap brings the hoop back upright
        // and top scoring with it.
        hoop._MechanicInteraction.OnTapInteraction();
        Assert.Equal(Facing.up, hoop.currentFacing);
        Assert.True(hoop.TopEnterToScore);

        EnterPlayMode();
        // In play the same call changes nothing, and the collider used for selecting is off as
        // well.
        hoop._MechanicInteraction.OnTapInteraction();
        Assert.Equal(Facing.up, hoop.currentFacing);
        Assert.False(hoop.SelectionCollider.Enabled);
    }
}
