using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The swordfisher: its hops, its two rays, the shot frozen in mid-hop, and the swordfish that sticks.</summary>
public class SwordFisherTests : EnemyArena
{
    static SwordFisherScript Fisher(float x, Facing facing = Facing.left) =>
        Place<SwordFisherScript>(ShooterTemplates.SwordFisherPath, x, GroundTop, facing);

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
}
