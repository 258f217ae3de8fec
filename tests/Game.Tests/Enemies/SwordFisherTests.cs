/*
 * Checks when a swordfisher shoots, which blows it accepts, and what its swordfish does once it
 * has flown into a wall. The tests place a fisher on the ground, start play, and either call its
 * methods directly or wait with Until for the alert state. Two of them set the cool-down timer to
 * zero after Play, so that a shot depends on what the fisher's rays meet and not on waiting.
 * Swordfish are found by filtering the live projectiles by type.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The swordfisher: its hops, its two rays, the shot frozen in mid-hop, and the swordfish that sticks.</summary>
public class SwordFisherTests : EnemyArena
{
    static SwordFisherScript Fisher(float x, Facing facing = Facing.left) =>
        Place<SwordFisherScript>(ShooterTemplates.SwordFisherPath, x, GroundTop, facing);

    /// <summary>
    /// The offset is measured from the fisher's own height, so the muzzle lands at the height given
    /// whatever the ground level. Counted in half units, 0.75 is 1.5 and 1.25 is 2.5; both are ties
    /// and go to the even 2, which is 1.0. 1.3 is 2.6, goes to 3, and gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1.0f)]
    [InlineData(1.25f, 1.0f)]
    [InlineData(1.3f, 1.5f)]
    public void TheSwordfishLeavesAtTheNearestHalfUnitHalvesToEven(float muzzle, float spawn)
    {
        var fisher = Fisher(20f);
        Play();
        fisher.bulletYOffset = muzzle - fisher.Transform.Position.Y;
        var fish = fisher.CreateSwordfish();
        Assert.Equal(spawn, fish.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf, false)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.RightOf, true)]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, true)]
    public void FromTheSideOnlyASpinCounts(DamageTypes damage, bool accepted)
    {
        var fisher = Fisher(20f);
        var hero = SpawnHero(10f);
        Play();
        Assert.Equal(accepted, fisher.ValidateDamage(damage, hero.GameObject));
    }


    static List<ProjectileScript> Swordfish() => Live<ProjectileScript>().Where(p => p.myType == ProjectileScript.ProjectileType.swordfish).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlockedLowerRayKeepsItHopping(bool blocked)
    {
        var fisher = Fisher(20f);
        SpawnHero(15f);
        // Low enough for the look to pass over it, high enough to stop the lower ray through a low hop.
        if (blocked) Block(17.5f, GroundTop, 0.5f, 0.6f, name: "low wall");
        fisher.jumpStrength = 2f;
        Play();
        fisher.currentCoolDownTimer = 0f;
        Sounds.Clear();

        // In the blocked case this runs the full 4 seconds, since the alert must not come. At
        // least two landings in that time show that the fisher was hopping and had its chances;
        // Sounds was cleared above so that earlier landings don't count.
        bool alerted = Until(() => InState<E.Alert>(fisher), 4f);

        Assert.Equal(!blocked, alerted);
        if (blocked)
        {
            Assert.True(Count(SwordFisherScript.LandSound) >= 2, $"it landed {Count(SwordFisherScript.LandSound)} times");
            Assert.Empty(Swordfish());
        }
    }

    [Fact]
    public void AlertedInMidHopItFreezesThereShootsAndLandsIntoItsBump()
    {
        var fisher = Fisher(20f);
        var hero = SpawnHero(5f);
        Play();
        fisher.currentCoolDownTimer = 0f;
        Assert.True(Until(() => fisher.hasJumped && !fisher.isGrounded && fisher.Transform.Position.Y > GroundTop + 0.2f, 2f));
        // The hero starts 15 units away and is brought to 4 units only once the fisher is well off
        // the ground, so that the alert has to come during the hop.
        hero.Transform.Position = new Vector3(16f, GroundTop, 0f);

        Assert.True(Until(() => InState<E.Alert>(fisher), 0.5f), $"the swordfisher is in {fisher.currentState}");
        float frozenAt = fisher.Transform.Position.Y;
        Assert.True(frozenAt > GroundTop + 0.1f, $"alerted at {frozenAt}");
        Assert.False(fisher.gravityEnabled);
        Steps(5);
        Assert.Equal(frozenAt, fisher.Transform.Position.Y, 3);

        Assert.True(Until(() => Swordfish().Count == 1, 2f), "no swordfish left");
        // The expected height goes through the same rounding as the shot, starting from the height
        // where the fisher froze and not from the ground.
        Assert.Equal(SwordFisherScript.SpawnHeight(frozenAt + fisher.bulletYOffset), Swordfish()[0].Transform.Position.Y, 3);
        Assert.Equal(1, Count("SWORDFISHER_SHOOT"));
        Assert.True(fisher.currentCoolDownTimer > 0f);
        Assert.True(Until(() => InState<SwordFisherScript.SwordFisherBumState>(fisher), 2f), $"the swordfisher is in {fisher.currentState}");
        Assert.True(fisher.isGrounded);
    }

    [Fact]
    public void TheSwordfishSticksInAWallHoldsTheHeroThenGoes()
    {
        const float WallFace = 11f;
        Block(WallFace - 1f, GroundTop, 1f, 4f, name: "pillar");
        var fisher = Fisher(WallFace + 3.5f);
        var hero = SpawnHero(20f);
        Play();
        var fish = fisher.CreateSwordfish();
        fish.InitMe(Facing.left, fisher.GameObject, ProjectileScript.ProjectileType.swordfish, 0f);

        // The change of layer is the sign that it has stuck: from then on it is a one-way
        // platform, which is what lets the hero land on it from above.
        Assert.True(Until(() => fish.GameObject.Layer == Layers.OneWayPlatformNumber, 1.5f), "the swordfish never stuck");
        float stuckX = fish.Transform.Position.X;
        Steps(10);
        Assert.Equal(stuckX, fish.Transform.Position.X, 3);
        Assert.InRange(fish.myCollider.Bounds.Min.X, WallFace - 0.1f, WallFace + 0.05f);

        // The hero comes down on the part that sticks out, clear of the pillar.
        float top = fish.myCollider.Bounds.Max.Y;
        // The pillar's face is at 11 and the hero is dropped at 11.45, one unit above the fish.
        // Being grounded near its top, well above the floor, shows that the fish carries him.
        hero.Transform.Position = new Vector3(WallFace + 0.45f, top + 1f, 0f);
        Wait(0.6f);
        Assert.True(hero.isGrounded, "the hero did not land on the swordfish");
        Assert.InRange(hero.Transform.Position.Y, top - 0.05f, top + 0.2f);

        // By now the swordfish must be gone, and the hero must have sunk more than 0.2 below where
        // its top was, so nothing invisible is left holding him.
        Wait(3f);
        Assert.Empty(Swordfish());
        Assert.True(hero.Transform.Position.Y < top - 0.2f, $"the hero still stands at {hero.Transform.Position.Y}");
    }
}
