/*
 * Tests a hanging cage that holds a caged character: what damages it, what breaks it, and what
 * reaches the captive. CageInPlay places captive and cage, runs any extra placement and starts
 * play, leaving both in fields that the tests and Broken read, so it has to be called first. Some
 * blows come from real contact in the stepped world, while others are handed straight to the cage
 * or its health with a chosen source. Captive notes each damage type it is asked about, which
 * shows whether a blow to the cage was passed on.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Entities.Terrain;

public class ShadowCageTests : TerrainTest
{
    const float CageX = 5f, CageTop = 1.9f;

    /// <summary>The protected character, recording what reaches its damage gate.</summary>
    sealed class Captive : DreamerScript
    {
        public readonly List<DamageTypes> Gates = new();

        public override bool ValidateDamage(DamageTypes t, GameObject source)
        {
            // Noted before the base class decides, so refused damage is listed as well.
            Gates.Add(t);
            return base.ValidateDamage(t, source);
        }
    }

    ShadowCageScript cage;
    Captive captive;

    /// <summary>A cage hanging low over the floor with a caged character inside, started and in play.</summary>
    ShadowCageScript CageInPlay(Action placeMore = null, float top = CageTop)
    {
        // The captive stands at the cage's X and is marked as caged before play begins, which is
        // when the cage looks for it and takes it in.
        captive = Toy<Captive>(new Vector2(CageX, 0.5f), machine: false, setup: c => c.startCaged = true, layer: Layers.NPCNumber, tag: Tags.NPC);
        cage = Place<ShadowCageScript>(TerrainToys.ShadowCageId, CageX, top);
        // Extra toys are placed before Play, so they start together with the cage.
        placeMore?.Invoke();
        Play();
        return cage;
    }

    /// <summary>
    /// A broken cage object still exists; it counts as broken once its sprite is hidden and its
    /// collider is off, both together.
    /// </summary>
    bool Broken => !cage.spriteParent.GameObject.ActiveSelf && !cage.myCollider.Enabled;

    static GameObject Source(string name, string tag = Tags.Enemy)
    {
        var go = new GameObject(name) { Tag = tag };
        return go;
    }

    [Fact]
    public void TheCageFindsItsCaptiveAndHoldsItInPlay()
    {
        CageInPlay();
        Assert.Same(captive, cage.containedObject);
        // Being a child of the cage, the captive moves with it.
        Assert.Same(cage.Transform, captive.Transform.Parent);
        Assert.False(cage.gravityEnabled);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("ds=") && e.Message.Contains(" startcaged=True"));
    }

    [Fact]
    public void ASpikyEnemyHurtsTheCageOnceUntilItLeavesTheTrigger()
    {
        EnemyScript spiky = null;
        CageInPlay(() =>
        {
            spiky = Standing(CageX - 1.1f);
            spiky.GetComponent<DamageScript>().Damage = DamageTypes.Spikey;
        });
        var health = cage.myHealth;
        int full = health.currentHealth;
        // Ten steps of contact cost a single point, because an enemy already in the damagers list
        // does not hurt the cage again.
        Steps(10);
        Assert.Equal(full - 1, health.currentHealth);
        Assert.Contains(spiky.GameObject, cage.damagers);

        spiky.Transform.Position = new Vector3(CageX - 6f, 0f, 0f);
        // The enemy has to be seen leaving the trigger, which takes it off the list; that is why
        // its return costs a second point.
        Steps(3);
        Assert.DoesNotContain(spiky.GameObject, cage.damagers);
        spiky.Transform.Position = new Vector3(CageX - 1.1f, 0f, 0f);
        Steps(10);
        Assert.Equal(full - 2, health.currentHealth);
    }

    [Fact]
    public void AProjectileAtHealthTwoCostsHealthAndTheNextBreaksTheCage()
    {
        CageInPlay();
        var health = cage.myHealth;
        health.currentHealth = 2;
        Assert.True(health.DamageMe(1, DamageTypes.Normal | DamageTypes.LeftOf, false, false, false, Source("Shot", Tags.Projectile)));
        Assert.Equal(1, health.currentHealth);
        Assert.False(Broken);

        // The call returned true for the blow the cage survived and returns false for the one that
        // breaks it.
        Assert.False(health.DamageMe(1, DamageTypes.Normal | DamageTypes.LeftOf, false, false, false, Source("Shot 2", Tags.Projectile)));
        Assert.True(Broken);
        Assert.True(captive.isActive);
    }

    [Fact]
    public void FireBreaksTheCageAtOnceAndFreesTheCaptive()
    {
        CageInPlay();
        var torch = Standing(CageX + 4f);
        // The torch stands 4 units away, so the fire reaches the cage by this call and not by
        // touch. The result is false even though the cage breaks.
        Assert.False(cage.HandleElement(ElementTypes.Fire, torch));
        Assert.True(Broken);
        // The freed captive is handed to the cage's own parent, so it no longer hangs under the
        // broken cage.
        Assert.Same(cage.Transform.Parent, captive.Transform.Parent);
        Assert.True(captive.isActive);
    }

    [Fact]
    public void AHeavyToyFallingOnTheCageBreaksItAndPassesTheBlowToTheCaptive()
    {
        CageInPlay(() => Toy<Probe>(new Vector2(CageX, CageTop + 2f), machine: false, setup: p =>
        {
            var damage = p.GetComponent<DamageScript>();
            damage.Damage = DamageTypes.HeavyWeight;
            // Both masks take in the enemy layers, so the falling toy can strike there whichever
            // of the two is consulted.
            damage.targetsMask = damage.fallingMask = Layers.EnemyMask;
        }, tag: "Untagged"));
        for (int i = 0; i < 100 && !Broken; i++) Steps(1);

        Assert.True(Broken);
        // Damage types are flags that can arrive combined, so the heavy bit is tested instead of
        // the whole value.
        Assert.Contains(captive.Gates, t => (t & DamageTypes.HeavyWeight) != 0);
        Assert.Equal(ShadowCageScript.DeathState, cage.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void AFallingCrumblingBlockBreaksTheCageAndVanishes()
    {
        CageInPlay();
        var platform = Place<CrumbleTerrainScript>(TerrainToys.CrumbleId, CageX + 6f, 3f);
        // This platform is placed after play has begun, so it gets a step to start and is then
        // sent into play mode.
        Steps(1);
        EnterPlayMode();
        var block = platform.leftBlock.GetComponent<SingleCrumbleTerrainScript>();
        // The block is 6 units from the cage; its fall is stood in for by a heavy blow from above
        // that names it as the source.
        Assert.False(cage.myHealth.DamageMe(1, DamageTypes.HeavyWeight | DamageTypes.FromAbove, false, false, false, block.GameObject));
        Steps(2);

        Assert.True(Broken);
        Assert.True(block.isDead);
        Assert.False(block.spriteParent.GameObject.ActiveSelf);
        // Unlike the heavy toy's blow, this one stops at the cage and never reaches the captive's
        // damage gate.
        Assert.Empty(captive.Gates);
    }

    [Fact]
    public void AStunCostsTheCageTheStunningToysDamageValue()
    {
        CageInPlay();
        var stunner = Standing(CageX + 4f);
        stunner.GetComponent<DamageScript>().damageValue = 2;
        int full = cage.myHealth.currentHealth;
        // A stun is turned into a loss of health equal to the source's damageValue, here 2, and
        // the cage is not stunned.
        cage.SetStun(stunner.GameObject, DamageTypes.Spikey, false, 0f);
        Assert.Equal(full - 2, cage.myHealth.currentHealth);
        Assert.False(cage.IsStunned);
    }

    [Fact]
    public void TheFreedCaptiveStartsSafeForAMomentThenCanBeHurt()
    {
        CageInPlay();
        cage.KillCage();
        var health = captive.GetComponent<HealthScript>();
        Assert.True(captive.isActive);
        Assert.False(health.Damageable);
        // The captive cannot be damaged right after the release, and 0.6 s is long enough for that
        // protection to end.
        Seconds(0.6f);
        Assert.True(health.Damageable);
    }

    [Fact]
    public void AKnockedCageFallsAndTheHerosTouchGivesTheCaptivePause()
    {
        // Hung at 5 to leave room for a fall; the first ten steps show that it keeps its height
        // until it is hit.
        CageInPlay(top: 5f);
        Steps(10);
        Assert.Equal(5f, cage.Transform.Position.Y);
        cage.Hit(null, Vector2.Zero, false);
        Steps(30);
        Assert.True(cage.Transform.Position.Y < 4f, "the knocked cage falls");
        Assert.True(cage.gravityEnabled);
        var hero = Hero(new Vector2(CageX + 6f, 0.5f));
        // The hero stands 6 units off and is named as the source by hand; the captive must refuse
        // its damage.
        Assert.False(captive.ValidateDamage(DamageTypes.Normal, hero.GameObject));
    }
}
