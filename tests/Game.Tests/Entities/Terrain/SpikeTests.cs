/*
 * Drives spike strips through the engine loop to check when they extend, whom they hurt, how fire
 * passes between them and what a return to build mode restores. A test places its strips and
 * entities first and then calls Play, which lets the toys start for one step before play mode
 * begins. Only then does it advance time, or move an entity from a clear spot onto the spikes so
 * that the contact falls in a known step. Results come from the strip's fields and from the sound
 * events gathered by the base class.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

/// <summary>Spike strips 2 wide standing at x 10 on the floor: touch zone from x 9.05 to 10.95, detect area from 8 to 12.</summary>
public class SpikeTests : TerrainTest
{
    const float SpikesX = 10f;
    /// <summary>Inside the detect area, clear of the touch zone.</summary>
    const float NearX = 11.5f;

    /// <summary>
    /// Gives the retractable kind unless SpikesId is passed, with its base at y 0, the top of the
    /// floor.
    /// </summary>
    static SpikeTerrain Strip(string id = TerrainToys.PopSpikesId, float x = SpikesX) => Place<SpikeTerrain>(id, x, 0f);

    /// <summary>
    /// Counts from the start of the test and is not reset, so a second extension reads as 2.
    /// </summary>
    int Extensions => Count(ToySounds.SpikesOut);

    [Fact]
    public void MovingEntityNearSetsRetractableSpikesOffOnceUntilTheyArePulledInAgain()
    {
        var spikes = Strip();
        Standing(NearX);
        Play();
        // Armed but still in: isMechanicActive is set by play mode, mechanicActivated only once
        // the spikes are out.
        Assert.False(spikes.mechanicActivated);
        Assert.True(spikes.isMechanicActive);

        // Checks fall at 0.5, 1.8, 2.4 and 3.0 seconds of play. The spikes are out at 0.5, still
        // out at 1.8, pulled in by 2.4 and out again by 3.0, because the walker has not left.
        Seconds(0.5f);
        Assert.Equal(1, Extensions);
        Assert.True(spikes.mechanicActivated);
        Near(TerrainToys.SpikeHeight, spikes.spikeTransform.Size.Y);
        // Out and cooling down: the one standing near sets nothing off.
        Seconds(1.3f);
        Assert.Equal(1, Extensions);
        Assert.Equal(0, Count(ToySounds.SpikesIn));

        Seconds(0.6f);
        Assert.Equal(1, Count(ToySounds.SpikesIn));
        Seconds(0.6f);
        Assert.Equal(2, Extensions);
    }

    [Fact]
    public void StaticEntityNearDoesNotSetRetractableSpikesOff()
    {
        var spikes = Strip();
        // Same spot as the walker that does set the spikes off, so only IsStatic can account for
        // the different result.
        Standing(NearX).IsStatic = true;
        Play();
        Seconds(2f);
        Assert.Equal(0, Extensions);
        Assert.False(spikes.mechanicActivated);
        Near(0f, spikes.spikeTransform.Size.Y);
    }

    [Fact]
    public void RetractableSpikesWithoutAutoRetractStayOutForTheRun()
    {
        var spikes = Strip();
        spikes.autoRetract = false;
        Standing(NearX);
        Play();
        // Well past the 2.4 seconds by which retracting spikes have gone in.
        Seconds(5f);
        Assert.Equal(1, Extensions);
        Assert.Equal(0, Count(ToySounds.SpikesIn));
        Near(TerrainToys.SpikeHeight, spikes.spikeTransform.Size.Y);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void StunnedEnemyTakesNoDamageOnTouchingButStayingKillsItWhenSpikesHurtEnemies(bool damageEnemy, bool dies)
    {
        var spikes = Strip(TerrainToys.SpikesId);
        spikes.damageEnemy = damageEnemy;
        // Waits at x 4, short of the detect area that begins at 8, until the test moves it.
        var walker = Standing(4f);
        Play();
        walker.SetStun(null, DamageTypes.Normal, false, 0f);
        // Outlasts both steps below, so the walker is still stunned at each check.
        walker.MaxTimeInStun = 100f;
        walker.Transform.Position = new Vector3(SpikesX, 0f, 0f);
        // The first step is the touch and costs a stunned walker nothing; the second counts as
        // staying and applies the damage if damageEnemy is set. Running both at once would hide
        // the difference.
        Steps(1);
        Assert.False(walker.isDead);
        Assert.Equal(PlainWalker.Health, walker.myHealth.currentHealth);
        Steps(1);
        Assert.Equal(dies, walker.isDead);
    }

    [Fact]
    public void BalloonIsHurtBySpikesEvenWhenTheyDoNotHurtEnemies()
    {
        var spikes = Strip(TerrainToys.SpikesId);
        spikes.damageEnemy = false;
        // Without gravity the balloon keeps the height it is given, so the single step after the
        // move tests contact and not a fall.
        var balloon = Toy<BalloonScript>(new Vector2(4f, 0.45f), machine: false, setup: b => b.gravityEnabled = false);
        balloon.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Spikey;
        Play();
        balloon.Transform.Position = new Vector3(SpikesX, 0.45f, 0f);
        Steps(1);
        Assert.Equal(FullHealth - 1, balloon.myHealth.currentHealth);
    }

    [Theory]
    [InlineData(0.6f, true)]    // coming down on them
    [InlineData(0f, false)]     // level with them
    public void HeroTouchingSpikesIsHurtAndBouncedOffOnlyFromAbove(float heroHeight, bool bounced)
    {
        Strip(TerrainToys.SpikesId);
        // Gravity is off so that heroHeight is still the hero's height when the contact is
        // handled.
        var hero = Hero(new Vector2(4f, 0.5f), h => h.gravityEnabled = false);
        hero.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Spikey;
        Play();
        int health = hero.myHealth.currentHealth;
        hero.Transform.Position = new Vector3(SpikesX, heroHeight, 0f);
        Steps(1);
        Assert.True(hero.myHealth.currentHealth < health);
        Assert.Equal(bounced, hero.Bounces.Count > 0);
        // Bounces is empty in the level case, so its first entry may be read only after a bounce.
        if (bounced) Assert.Equal(hero.bounceAwayForce, hero.Bounces[0].Direction);
    }

    [Fact]
    public void BurningSpikeStopsBeingSolidAndSpreadsAfterItsSpreadTimeAndBurnsAwayAfterItsBurnTime()
    {
        var burning = Strip(TerrainToys.SpikesId);
        var neighbour = Strip(TerrainToys.SpikesId, SpikesX + TerrainToys.SpikeStripUnits);
        burning.isFlamable = neighbour.isFlamable = true;
        Play();
        Assert.True(burning.HandleElement(ElementTypes.Fire, null));
        Assert.True(burning.onFire);
        Assert.True(burning.onFireParticles.ActiveSelf);

        // Checks sit 0.1 seconds either side of each limit: this wait ends at timeToSpread - 0.1
        // and the next at timeToSpread + 0.1. The later pair ends at timeToBurn - 0.1 and
        // timeToBurn + 0.1.
        Seconds(burning.timeToSpread - 0.1f);
        Assert.True(burning.Solid.Enabled);
        Assert.False(neighbour.onFire);
        Seconds(0.2f);
        Assert.False(burning.Solid.Enabled);
        Assert.True(burning.canSpread);
        Assert.True(neighbour.onFire);

        Seconds(burning.timeToBurn - burning.timeToSpread - 0.2f);
        Assert.False(burning.isDead);
        Seconds(0.2f);
        Assert.True(burning.isDead);
        Assert.False(burning.detectArea.GameObject.ActiveSelf);
        Assert.False(burning._MechanicOverlap.GameObject.ActiveSelf);
        Assert.True(burning.burnOutPS.IsPlaying);
    }

    [Fact]
    public void ResetPutsFixedSpikesOutAndRetractableSpikesInWithTheirFireOut()
    {
        var fixedSpikes = Strip(TerrainToys.SpikesId);
        var popSpikes = Strip(TerrainToys.PopSpikesId, SpikesX + 4f);
        fixedSpikes.isFlamable = true;
        Play();
        fixedSpikes.HandleElement(ElementTypes.Fire, null);
        Seconds(1.5f);
        EnterBuildMode();
        Assert.True(fixedSpikes.mechanicActivated);
        Assert.Equal(1f, fixedSpikes.spikeTransform.Color.A);
        Assert.False(fixedSpikes.onFire);
        Assert.True(fixedSpikes.Solid.Enabled);
        Assert.False(popSpikes.mechanicActivated);
        Assert.Equal(0f, popSpikes.spikeTransform.Color.A);
        Near(0f, popSpikes.spikeTransform.Size.Y);
        // Solid and myCollider are different colliders: after the reset the first is on while the
        // second is off.
        Assert.False(fixedSpikes.myCollider.Enabled);
    }
}
