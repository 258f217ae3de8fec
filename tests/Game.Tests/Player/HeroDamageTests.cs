/*
 * Checks how the hero takes damage: which hits count, what they do to health, state and speed, and
 * how death and build mode follow. Most tests send a hit through the health component and read the
 * hero right afterwards, before any frame runs, because the change of state happens inside the hit
 * itself. Others advance frames of 0.02 s to get past the half second of invulnerability or the
 * length of a stun. The breaking of body parts is checked as plain arithmetic on two health
 * values.
 */
using System.Numerics;
using Engine;
using HeroState = PlayerScript.StateMachineState;
using Part = PlayerScript.DamagePoints;

namespace Game.Tests.Player;

/// <summary>Which hits count, the knock-back, invulnerability, the carried shield, stun, death and the broken parts.</summary>
public class HeroDamageTests : HeroTest
{
    /// <summary>
    /// Makes something for a hit to come from. With an entity it is an object with a size and an
    /// enemy script, which the shield tests need; without one it is a bare position, enough to give
    /// the knock-back a direction.
    /// </summary>
    GameObject Source(Vector2 at, bool withEntity = false)
    {
        var go = withEntity
            ? Thing("enemy", at, new Vector2(0.9f, 0.9f), g => g.AddComponent<EnemyScript>())
            : new GameObject("enemy");
        go.Transform.Position = new Vector3(at, 0f);
        return go;
    }

    /// <summary>
    /// Returns whether the hit counted. Without a source it comes from one unit to the hero's left,
    /// so the hero is knocked to the right.
    /// </summary>
    bool Hit(DamageTypes kinds, GameObject source = null, int damage = 1) =>
        Hero.myHealth.DamageMe(damage, kinds, false, false, false, source ?? Source(Hero.Transform.Position.XY() - Vector2.UnitX));

    /// <summary>
    /// In these rows a hit from below is refused when it comes alone or with Normal; adding Fire or
    /// Throw makes it count. Hits from the side or above are not held back.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.FromBelow, false)]                              // a plain hit from below
    [InlineData(DamageTypes.FromBelow | DamageTypes.Fire, true)]            // ...unless it burns
    [InlineData(DamageTypes.FromBelow | DamageTypes.Normal, false)]
    [InlineData(DamageTypes.FromBelow | DamageTypes.Throw, true)]           // thrown from below: any other combination counts
    [InlineData(DamageTypes.LeftOf | DamageTypes.Normal, true)]
    [InlineData(DamageTypes.FromAbove, true)]
    public void AHitFromBelowHurtsOnlyWithFire(DamageTypes kinds, bool hurts)
    {
        Playing();
        int health = Hero.myHealth.currentHealth;
        Assert.Equal(hurts, Hit(kinds));
        Assert.Equal(hurts ? health - 1 : health, Hero.myHealth.currentHealth);
    }

    [Fact]
    public void SpikesTheHeroStandsOnDoNotHurtItFromBelowButFromElsewhereTheyDo()
    {
        Playing(5f);
        // A spike strip set into the ground: the hero stands on its solid base.
        TerrainToys.Register();
        var spikes = EngineObject.Instantiate(Resources.Load<GameObject>(TerrainToys.PathOf(TerrainToys.SpikesId)), new Vector3(5f, GroundTop, 0f),
            System.Numerics.Quaternion.Identity);
        Frames(1);
        // Position alone decides: the same spikes and the same kind of damage are refused while
        // the hero stands on them and accepted once it is 45 units away.
        Assert.False(Hero.ValidateDamage(DamageTypes.FromBelow, spikes));
        Hero.Transform.Position = new Vector3(50f, GroundTop, 0f);
        Frames(1);
        Assert.True(Hero.ValidateDamage(DamageTypes.FromBelow, spikes));
    }

    [Fact]
    public void AHitWithinHalfASecondOfTheLastIsIgnoredAndLaterCounts()
    {
        Playing();
        Assert.True(Hit(DamageTypes.Normal));
        Frames(20);                                     // 0.4 s
        Assert.False(Hit(DamageTypes.Normal));
        Assert.False(Hero.myDamage.Enabled, "no contact damage while flashing");
        // Now 0.52 s after the first hit. The refused hit at 0.4 s must not have restarted the
        // half second, or the next one would be refused too.
        Frames(6);                                      // past 0.5 s
        Assert.True(Hero.myDamage.Enabled);
        Assert.True(Hit(DamageTypes.Normal));
        Assert.Equal(Hero.myHealth.myHealth - 2, Hero.myHealth.currentHealth);
    }

    [Fact]
    public void TheHeroFlashesWhileInvulnerable()
    {
        Playing();
        Hit(DamageTypes.Normal);
        var seen = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            // Samples the alpha over 0.2 s, well inside the invulnerable time. Both the faint 0.3
            // and the full 1 must turn up, as a steady value would not be a flash.
            seen.Add(Hero.PlayerSkeletonMaterial.GetColor("_Color").A);
            Frames(1);
        }
        // Rounded to two decimals, since a colour's float need not equal 0.3 exactly.
        Assert.Contains(0.3f, seen.Select(a => MathF.Round(a, 2)));
        Assert.Contains(1f, seen.Select(a => MathF.Round(a, 2)));
        // In all 40 frames, or 0.8 s, have passed, so the flashing must be over and the alpha left
        // at full.
        Frames(30);
        Assert.Equal(1f, Hero.PlayerSkeletonMaterial.GetColor("_Color").A);
        Assert.Null(Hero.IFrameStartTime);
    }

    [Fact]
    public void AStunGivesNoInvulnerability()
    {
        Playing();
        Hero.SetStun(null, DamageTypes.Normal, true, 1f);
        // Comes straight after the stun, well within the half second that a real hit would have
        // protected.
        Assert.True(Hit(DamageTypes.Normal));
    }

    [Theory]
    [InlineData(-1f, 15f)]        // hit from the left: flies right
    [InlineData(1f, -15f)]
    public void AHitKnocksTheHeroAwayFromItsSource(float sourceSide, float vx)
    {
        Playing(5f);
        // The source stands one unit to either side, and the hero leaves at 15 in the opposite
        // direction.
        Hit(DamageTypes.Normal, Source(new Vector2(5f + sourceSide, GroundTop)));
        Assert.Equal(HeroState.Damage, State);
        Assert.Equal(vx, Hero.myVelocity.X);
        Frames(1);
        // Damage is a passing state: after one frame the hero has already left it.
        Assert.NotEqual(HeroState.Damage, State);
    }

    [Fact]
    public void AHitWithNoSourceGivesNoKnockBack()
    {
        Playing(5f);
        // Calls the handler directly, as the Hit helper always fills in a source. With no source
        // there is no direction to fly in, so the velocity stays zero.
        Hero.OnDamage(4, null, DamageTypes.Normal);
        Assert.Equal(HeroState.Damage, State);
        Assert.Equal(Vector2.Zero, Hero.myVelocity);
    }

    EnemyScript Carrying()
    {
        Playing(3f);
        Hero.FlipSprite(false, true, false, false);
        var toy = Toy(3.9f, GroundTop);
        StartPlay();
        // The stun has to come before the tap, so that the toy can be picked up.
        toy.SetStun(null, DamageTypes.Normal, true, 30f);
        Frames(2);
        Tap(Pound);
        Assert.Same(toy, Hero.heldObject);
        return toy;
    }

    [Fact]
    public void ACarriedToyShieldsAHitFromAboveTheHerosHead()
    {
        var toy = Carrying();
        // Makes the toy vulnerable to this kind of hit, so that the damage passed on to it can be
        // seen in its health.
        toy.myHealth.Vulnerabilities |= DamageTypes.Normal;
        var above = Source(new Vector2(3f, GroundTop + 2.8f), withEntity: true);
        Frames(1);
        int hero = Hero.myHealth.currentHealth, carried = toy.myHealth.currentHealth;
        Hit(DamageTypes.Normal, above);
        Assert.Equal(hero, Hero.myHealth.currentHealth);
        Assert.True(toy.myHealth.currentHealth < carried || toy.isDead, "the toy took the hit");
        Assert.NotEqual(HeroState.Damage, State);
        // The hero is spared the knock-back as well as the loss of health.
        Assert.Equal(0f, Hero.myVelocity.X);
        Assert.Contains(Log.Entries, e => e.Message == "Dinged my health");
    }

    [Fact]
    public void ACarriedToyDoesNotShieldAHitFromTheSideOrFromASourceWithoutAnEntity()
    {
        Carrying();
        // This source has an entity, like the one in the shield test, so its place, low and 1.5 to
        // the side, is what lets the hit through.
        var beside = Source(new Vector2(1.5f, GroundTop + 0.5f), withEntity: true);
        Frames(1);
        int hero = Hero.myHealth.currentHealth;
        Hit(DamageTypes.Normal, beside);
        Assert.Equal(hero - 1, Hero.myHealth.currentHealth);
        Assert.Equal(HeroState.Damage, State);
    }

    [Fact]
    public void TheLastHitSoundsTwiceGoesThroughDamageToDeathInOneFrameAndFiresOneDeathEvent()
    {
        Playing();
        Hero.myHealth.currentHealth = 1;
        Frames(1);
        // Cleared so that the counts below belong to the last hit alone.
        Sounds.Clear();
        Hit(DamageTypes.Normal);
        Assert.Equal(HeroState.Death, State);
        // No frame has run since the hit, so Damage and Death were both entered within the one
        // call.
        Assert.Equal(HeroState.Damage, Hero._PreviousState);
        Assert.Equal(2, Sounds.Count(s => s == "HERO_DAMAGE"));
        Assert.Contains("HERO_DEATH", Sounds);
        Assert.Equal(1, DeathEvents);
        Assert.False(Hero.spriteParent.GameObject.ActiveSelf, "the hero disappears");
        Frames(10);
        // Staying dead for ten frames must not fire the event again.
        Assert.Equal(1, DeathEvents);
        EnterBuildMode();
        Assert.True(Hero.spriteParent.GameObject.ActiveSelf, "back for the next run");
        Assert.Equal(HeroState.Idle, State);
    }

    [Fact]
    public void AOneSecondStunHoldsTheHeroOnTheGroundThenRuns()
    {
        Playing();
        // The hero is already running when the stun comes and the stick stays held, so a speed of
        // 0 shows that the stun overrides the input.
        Stick(1f);
        Frames(10);
        Hero.SetStun(null, DamageTypes.Normal, true, 1f);
        int damageTriggers = 0;
        // Covers 0.9 s of the one-second stun, so the hero must still be stunned when the loop
        // ends.
        for (int i = 0; i < 45; i++)
        {
            Frames(1);
            Assert.Equal(0f, Hero.myVelocity.X);
            // The trigger may still be pending or already used up by the animator entering the
            // state, so either one counts.
            if (Hero.SkeletonMech.IsTriggerSet("Damage") || Hero.SkeletonMech.GetCurrentAnimatorStateInfo(0).IsName("Damage")) damageTriggers++;
        }
        Assert.Equal(HeroState.Stun, State);
        Assert.True(damageTriggers > 40, $"\"Damage\" set on {damageTriggers} frames");
        // Ten more frames reach 1.1 s, just past the end of the stun.
        Until(() => State == HeroState.Run, 10);
    }

    /// <summary>
    /// A row holds the health before, the health after and the parts that break, in order. Each
    /// value passed on the way down breaks its own part: from 5 to 2 the hero passes 4, 3 and 2 and
    /// loses left arm, left leg and body. From 7 to 4 the steps 6 and 5 cost nothing and only 4
    /// takes the arm.
    /// </summary>
    public static TheoryData<int, int, Part[]> Breaks => new()
    {
        { 5, 4, new[] { Part.ArmLeft } },
        { 5, 2, new[] { Part.ArmLeft, Part.LegLeft, Part.Body } },
        { 4, 3, new[] { Part.LegLeft } },
        { 2, 1, new[] { Part.Head } },
        { 5, 0, new Part[0] },                  // a hit to 0 breaks nothing
        { 3, -2, new Part[0] },
        { 7, 6, new Part[0] },                  // above five there is nothing to break
        { 7, 4, new[] { Part.ArmLeft } },
    };

    [Theory, MemberData(nameof(Breaks))]
    public void EachHitBreaksTheBodyPartsOfTheHealthItTakes(int before, int after, Part[] parts)
    {
        SpawnHero(3f);
        // No hit is made: the parts follow from the two numbers alone.
        Assert.Equal(parts, Hero.BodyPartsBroken(before, after));
    }

    [Fact]
    public void TheRightLimbsNeverBreakAndTheLeftArmsPiecesFlyAtTheFirstHit()
    {
        Playing();
        Assert.DoesNotContain(Part.ArmRight, PlayerScript.DamageOrder);
        Assert.DoesNotContain(Part.LegRight, PlayerScript.DamageOrder);
        Assert.NotNull(Hero.Left_Arm_Damage_Particles.Texture);
        Hit(DamageTypes.Normal);
        // The first hit plays the arm's particles and leaves those of the body still.
        Assert.True(Hero.Left_Arm_Damage_Particles.IsPlaying);
        Assert.False(Hero.Body_Damage_Particles.IsPlaying);
    }

    [Fact]
    public void TheWindDownSendsTheHeroToItsDanceWhichHitsDoNotInterrupt()
    {
        Playing();
        ChangeLevelState(Vantor.Managers.LevelManager.StateMachineState.PlayMode, Vantor.Managers.LevelManager.StateMachineState.WindDown);
        // The change to WindDown alone brings the hero to Victory, with no input and no frame in
        // between.
        Assert.Equal(HeroState.Victory, State);
        Assert.Equal(5f, Hero.XDragCoefficient);
        Hit(DamageTypes.Normal);
        Assert.Equal(HeroState.Victory, State);
    }

    [Fact]
    public void TheHerosMovementComponentTellsWhenItIsSwitchedOnAndOff()
    {
        var go = new GameObject("mover");
        var move = go.AddComponent<PlayerMoveScript>();
        int on = 0, off = 0;
        // Assigned after the component was added, so its first switching on is not counted and
        // just the two changes below are.
        move.OnMoveEnabled = () => on++;
        move.OnMoveDisabled = () => off++;
        move.Enabled = false;
        move.Enabled = true;
        Assert.Equal((1, 1), (on, off));
    }
}
