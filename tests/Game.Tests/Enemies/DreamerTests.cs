/*
 * Checks the Dreamer's reactions to threats, damage, caging and death inside the arena that
 * EnemyArena builds. A test places the Dreamer and its surroundings first, then calls Play,
 * because settings such as startCaged must be in place before play starts. Timed behaviour is
 * bracketed: one Wait ends just short of the limit and a second runs just past it. Damage is given
 * by direct calls, so no real collision is needed, except for the flame vent, which has to burn
 * the Dreamer by itself.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The protected character in the arena: spooked, cowering, paused by the hero, safe from the Pusher, freed, burned.</summary>
public class DreamerTests : EnemyArena
{
    /// <summary>
    /// Counts the PlayerDeathEvents on the bus. xUnit builds a new instance for each test, so the
    /// count starts at zero.
    /// </summary>
    int heroDeaths;

    public DreamerTests()
    {
        TerrainToys.Register();
        Bus.Register<PlayerDeathEvent>(_ => heroDeaths++);
    }

    DreamerScript Dreamer(float x, Facing facing = Facing.right) =>
        Place<DreamerScript>(EnemyTemplates.DreamerPath, x, GroundTop, facing);

    /// <summary>A still box tagged as an enemy, standing on the ground.</summary>
    static GameObject EnemyBox(float left, float width = 0.5f, string tag = Tags.Enemy)
    {
        var box = Block(left, GroundTop, width, 1.5f, Layers.EnemyNumber, "enemy");
        box.GameObject.Tag = tag;
        return box.GameObject;
    }

    [Fact]
    public void AnEnemyAheadWithTheWayBackOpenSpooksItIntoTurningAfterItsPause()
    {
        var dreamer = Dreamer(10f);
        // The box stands two units ahead and nothing is behind, so turning is open to the Dreamer.
        EnemyBox(12f);
        Play();
        Wait(0.1f);
        Assert.True(dreamer.flipSpriteTriggered);
        // Together with the 0.1 s already waited this stops about 0.1 s before the turn is due;
        // the next wait ends about 0.1 s after it.
        Wait(DreamerScript.SpookedTurnTime - 0.2f);
        Assert.Equal(Facing.right, dreamer.currentFacing);
        Assert.Equal(0f, dreamer.Velocity().X);
        Wait(0.2f);
        Assert.Equal(Facing.left, dreamer.currentFacing);
        Assert.False(dreamer.isCowering);
    }

    [Fact]
    public void AnEnemyBehindTooMakesItCowerUntilTwoSecondsAfterItsLastSighting()
    {
        var dreamer = Dreamer(10f);
        var ahead = EnemyBox(12f);
        EnemyBox(8f);
        Play();
        Wait(0.1f);
        Assert.True(dreamer.isCowering);
        Assert.False(dreamer.myMS.Enabled);

        // The box behind stays active, so the calming down shows that losing sight of the one
        // ahead is enough.
        ahead.SetActive(false);
        Wait(dreamer.CowerEmptyTime - 0.3f);
        Assert.True(dreamer.isCowering);
        Wait(0.5f);
        Assert.False(dreamer.isCowering);
    }

    [Fact]
    public void AWallRightBehindMakesItCower()
    {
        var dreamer = Dreamer(10f);
        EnemyBox(12f);
        // The wall spans x 8 to 9.95, which leaves a gap of 0.05 to the Dreamer's position at 10.
        Block(8f, GroundTop, 1.95f, 3f, name: "wall");
        Play();
        Wait(0.1f);
        Assert.True(dreamer.isCowering);
    }

    [Fact]
    public void ATerrainMechanicTaggedAsAnEnemyDoesNotFrightenIt()
    {
        var dreamer = Dreamer(10f);
        var mechanic = EnemyBox(12f);
        mechanic.AddComponent<TerrainLevelMechanic>();
        Play();
        Wait(0.3f);
        Assert.False(dreamer.flipSpriteTriggered);
        Assert.False(dreamer.isCowering);
        Assert.True(dreamer.Velocity().X > 0f);
    }

    [Fact]
    public void TheHerosBounceOnlyStillsItForHalfASecond()
    {
        SpawnHero(30f);
        var dreamer = Dreamer(10f);
        Play();
        Wait(0.2f);
        // The bounce is refused as damage, yet the same call switches movement off, so the return
        // value alone does not tell whether the hit had an effect.
        Assert.False(dreamer.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, Hero.GameObject));
        Assert.False(dreamer.myMS.Enabled);
        Wait(dreamer.pauseTimeOnPlayerBop - 0.1f);
        Assert.False(dreamer.myMS.Enabled);
        Wait(0.2f);
        Assert.True(dreamer.myMS.Enabled);
        Assert.False(dreamer.isDead);
    }

    [Fact]
    public void APusherCannotHurtIt()
    {
        var dreamer = Dreamer(10f);
        var pusher = Place<PusherScript>(EnemyTemplates.PusherPath, 20f, GroundTop, Facing.left);
        Play();
        Assert.False(dreamer.myHealth.DamageMe(1, DamageTypes.Normal | DamageTypes.LeftOf, true, false, false, pusher.GameObject));
        Assert.False(dreamer.isDead);
    }

    [Fact]
    public void FreedFromItsCageItCannotBeHurtForHalfASecond()
    {
        var dreamer = Dreamer(10f);
        dreamer.startCaged = true;
        Play();
        Assert.False(dreamer.isActive);
        dreamer.ForceStart();
        Assert.True(dreamer.isActive);
        Assert.False(dreamer.myHealth.Damageable);
        Wait(dreamer.ReleaseDamageEnableTimer + 0.05f);
        Assert.True(dreamer.myHealth.Damageable);
    }

    [Fact]
    public void KilledByAFlameVentItFailsTheAttemptOnce()
    {
        var vent = Spawn<FlameVent>(TerrainToys.PathOf(TerrainToys.FlameVentId), 12f, GroundTop);
        vent.delayBeforeActivate = 0f;
        var dreamer = Dreamer(12f);
        dreamer.resetLevelOnDead = true;
        Play();
        Wait(1f);
        Assert.True(dreamer.isDead);
        Assert.Equal(1, heroDeaths);
        // A second death call on the dead Dreamer must not broadcast another hero death.
        dreamer.SetDeath(null, DamageTypes.Fire, -1f);
        Assert.Equal(1, heroDeaths);
    }
}
