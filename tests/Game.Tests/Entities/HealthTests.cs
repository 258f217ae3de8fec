/*
 * Pins down when a hit on an entity counts, what it does to the health, and which state or death
 * follows. Each test lays out a floor with toys or a hero, calls Play to step once and announce
 * build and then play mode, and only then delivers hits through ValidateDamage, DamageMe, KillMe
 * or Hit. Vulnerabilities and starting health are set after Play, since entering build mode fills
 * the health again. Results are read from the health, the current state and what the damage and
 * death callbacks recorded.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using E = EntityScript;

namespace Game.Tests.Entities;

public class HealthTests : ReactionTest
{
    /// <summary>
    /// A kind of damage joined with a direction. A vulnerability to Normal shares one flag with it,
    /// which is enough for a toy's hit to count but not for the hero's side touch.
    /// </summary>
    const DamageTypes Side = DamageTypes.Normal | DamageTypes.RightOf;

    /// <summary>
    /// Filled by Target(); tests that lay out their own scene leave it null.
    /// </summary>
    Probe target;

    /// <summary>
    /// Call it once the scene is built, so that what was built has lived through a frame before the
    /// level's state changes reach it.
    /// </summary>
    void Play()
    {
        Steps(1);
        StartPlay();
    }

    /// <summary>
    /// The centre at Size / 2 puts the toy's lower edge at y = 0. The sources stand further right,
    /// from x = 8 on, so damage comes from the test's calls and not from a touch.
    /// </summary>
    Probe Target(Action<Probe> setup = null)
    {
        Floor();
        return target = Toy(new Vector2(5, Size / 2), skeleton: true, setup: setup);
    }

    /// <summary>
    /// The projectile is the same toy with another tag, so rows that differ only in these two show
    /// what the tag does. Any other kind gives null, a hit without a source.
    /// </summary>
    GameObject Source(string kind) => kind switch
    {
        "hero" => Hero(new Vector2(8, Size / 2)).GameObject,
        "projectile" => Toy<Probe>(new Vector2(11, Size / 2), tag: Tags.Projectile).GameObject,
        "toy" => Toy<Probe>(new Vector2(14, Size / 2)).GameObject,
        _ => null,
    };

    /// <summary>
    /// Damage from a toy counts when its flags overlap the vulnerabilities: Side against 0 is
    /// refused, Side against Normal is accepted. A stomp, a spin or a projectile gets through with
    /// vulnerabilities of 0. On a frozen target, HeavyWeight, Crush and Explosive break the ice and
    /// count, leaving Base; the other hits are refused and leave Ice.
    /// </summary>
    [Theory]
    [InlineData("hero", Side, DamageTypes.Normal, "", false, ElementTypes.Base)]                          // the hero's side touch
    [InlineData("hero", DamageTypes.Normal | DamageTypes.FromAbove, (DamageTypes)0, "", true, ElementTypes.Base)]   // a stomp
    [InlineData("hero", DamageTypes.SpinAttack | DamageTypes.LeftOf, (DamageTypes)0, "", true, ElementTypes.Base)]  // a spin
    [InlineData("toy", Side, (DamageTypes)0, "", false, ElementTypes.Base)]
    [InlineData("toy", Side, DamageTypes.Normal, "", true, ElementTypes.Base)]
    [InlineData("toy", DamageTypes.None, DamageTypes.None, "", false, ElementTypes.Base)]            // sharing None does not count
    [InlineData("projectile", Side, (DamageTypes)0, "", true, ElementTypes.Base)]
    [InlineData("", Side, DamageTypes.Fire, "", false, ElementTypes.Base)]
    [InlineData("hero", Side, DamageTypes.Normal, "frozen", false, ElementTypes.Ice)]                 // the ice keeps the side touch off
    [InlineData("hero", DamageTypes.Normal | DamageTypes.FromAbove, (DamageTypes)0, "frozen", false, ElementTypes.Ice)]
    [InlineData("toy", Side, DamageTypes.Normal, "frozen", false, ElementTypes.Ice)]
    [InlineData("hero", DamageTypes.HeavyWeight | DamageTypes.FromAbove, (DamageTypes)0, "frozen", true, ElementTypes.Base)]  // the ice breaks first
    [InlineData("toy", DamageTypes.Crush, DamageTypes.Crush, "frozen", true, ElementTypes.Base)]
    [InlineData("toy", DamageTypes.Explosive, DamageTypes.Explosive, "frozen", true, ElementTypes.Base)]
    [InlineData("hero", Side, (DamageTypes)0, "ice", true, ElementTypes.Ice)]                         // ice by design takes it at once
    public void WhetherDamageCountsDependsOnTheSourceTheKindsAndTheIce(string source, DamageTypes types, DamageTypes vulnerable, string ice,
        bool accepted, ElementTypes after)
    {
        Target(p =>
        {
            // Set while the toy is being built, so this one is made of ice from the start. It
            // accepts the hero's side touch with no vulnerability at all, while a toy frozen later
            // refuses it.
            if (ice == "ice") p.currentElement = ElementTypes.Ice;
        });
        var from = Source(source);
        Play();
        target.myHealth.Vulnerabilities = vulnerable;
        if (ice == "frozen") target.HandleElement(ElementTypes.Ice, null);

        // ValidateDamage is more than a question: it can take the ice off or stun the target. The
        // element is therefore read after the call.
        Assert.Equal(accepted, target.ValidateDamage(types, from));
        Assert.Equal(after, target.currentElement);
    }

    /// <summary>
    /// The same call is made twice, and only the stun left by the first changes the answer: refused
    /// while stunning, accepted once stunned.
    /// </summary>
    [Fact]
    public void AnExplosionStunsFirstThenAsksTheVulnerabilitiesAndAStunnedEntityTakesItAtOnce()
    {
        Target();
        var from = Source("toy");
        Play();

        Assert.False(target.ValidateDamage(DamageTypes.Explosive, from));
        Assert.True(target.IsStunned);
        Assert.Equal(typeof(E.Stun), CurrentStateType(target));

        Assert.True(target.ValidateDamage(DamageTypes.Explosive, from));
    }

    /// <summary>
    /// DamageMe returns true in both rows, so the return value alone does not mean that health was
    /// lost. The enemy keeps FullHealth and goes to Alert; the hero loses 1 and has no current
    /// state.
    /// </summary>
    [Theory]
    [InlineData(false, FullHealth, typeof(E.Alert))]
    [InlineData(true, FullHealth - 1, null)]
    public void JustActivateSetsAnEnemyOffWithoutHealthButHurtsTheHero(bool hero, int healthAfter, Type stateAfter)
    {
        Floor();
        E hit = hero ? Hero(new Vector2(5, Size / 2)) : Toy<Probe>(new Vector2(5, Size / 2));
        var thrower = Toy<Probe>(new Vector2(9, Size / 2));
        Play();
        hit.myHealth.Vulnerabilities = DamageTypes.Normal;

        Assert.True(hit.myHealth.DamageMe(1, DamageTypes.Normal | DamageTypes.JustActivate, false, false, false, thrower.GameObject));

        Assert.Equal(healthAfter, hit.myHealth.currentHealth);
        Assert.Equal(stateAfter, CurrentStateType(hit));
        // The activation is recorded on the toy that was hit, with the thrower as the one
        // credited. Scores belongs to Probe, hence the cast and the exception for the hero.
        if (!hero) Assert.Contains((ScoreEventTypes.Activation, (E)thrower), ((Probe)hit).Scores);
    }

    [Fact]
    public void InNoDeathModeADepletedEnemyIsStunnedComesBackWholeAndASecondDepletionWhileStunnedKills()
    {
        Target();
        var from = Source("toy");
        Play();
        target.myHealth.Vulnerabilities = DamageTypes.Normal;
        int reported = 0;
        // The callback gets the health left after the hit, not the damage done.
        target.myHealth.OnDamage += (health, source, kinds) => reported = health;

        // Health is not clamped at zero: 5 taken from a full 3 leaves -2, and the callback reports
        // the same -2.
        Assert.True(target.myHealth.DamageMe(5, DamageTypes.Normal, false, false, false, from));
        Assert.Equal(-2, target.myHealth.currentHealth);
        Assert.Equal(-2, reported);
        Assert.Equal(typeof(E.Stun), CurrentStateType(target));
        Assert.False(target.isDead);

        // The extra 0.1 seconds carries the toy past the end of its stun, and it is the recovery
        // that fills the health.
        Seconds(target.MaxTimeInStun + 0.1f);
        Assert.Equal(FullHealth, target.myHealth.currentHealth);

        // Stunned by hand at full health, so the depletion that follows meets an entity that is
        // already stunned, the case that kills.
        target.SetStun(null, DamageTypes.Normal, false, 0f);
        target.myHealth.KillMe(DamageTypes.Normal, false, false);
        Assert.Equal(0, reported);   // exactly the health left was taken
        Assert.True(target.isDead);
        // One death in all: the first depletion, which ended in a stun, recorded none.
        Assert.Single(Deaths);
    }

    [Theory]
    [InlineData(DamageTypes.Crush, true, true)]
    [InlineData(DamageTypes.HeavyWeight, true, true)]
    [InlineData(DamageTypes.Normal, true, false)]
    [InlineData(DamageTypes.Normal, false, true)]
    public void CrushingOrHeavyDamageKillsAtOnceAndWithoutNoDeathModeEverythingDoes(DamageTypes kinds, bool noDeathMode, bool dies)
    {
        // A static setting, so each row sets its own value instead of relying on what an earlier
        // test left.
        RemoteSettingsManager.UseNoDeathMode = noDeathMode;
        Target();
        var from = Source("toy");
        Play();
        target.myHealth.Vulnerabilities = kinds;

        target.myHealth.KillMe(kinds, false, false);

        Assert.Equal(dies, target.isDead);
        // The outcomes exclude each other: a depleted toy is either dead or stunned.
        Assert.Equal(!dies, target.IsStunned);
    }

    /// <summary>
    /// OnDeath follows depletion, not actual death. Health goes 1 to 0 (first call, stunned) and 0
    /// to -1 (second call, killed), so a listener hears two deaths for one dead entity.
    /// </summary>
    [Fact]
    public void EveryAcceptedHitWhileActiveAndDepletedCallsDeathAgain()
    {
        Target();
        var from = Source("toy");
        Play();
        target.myHealth.Vulnerabilities = DamageTypes.Normal;
        int deaths = 0;
        var reported = new List<int>();
        target.myHealth.OnDeath += () => deaths++;
        target.myHealth.OnDamage += (health, source, kinds) => reported.Add(health);
        // Has to come after Play, or build mode would fill the health again.
        target.myHealth.currentHealth = 1;

        target.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, from);   // stunned, still active
        target.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, from);   // stunned already: killed

        Assert.Equal(2, deaths);
        Assert.Equal(new[] { 0, -1 }, reported);
        Assert.True(target.isDead);
        Assert.Equal(FullHealth, target.myHealth.currentHealth);   // leaving the stun for death fills it again
    }

    [Fact]
    public void BuildModeRestoresHealthAndTheHerosDrawing()
    {
        Floor();
        var writer = SmallWriter();
        // The writer is handed over in the setup, so the hero has its drawing before play starts.
        var hero = Hero(new Vector2(5, Size / 2), h => h.GetComponent<HealthScript>().CurrentSpriteWriter = writer);
        var from = Source("toy");
        Play();
        hero.myHealth.Vulnerabilities = DamageTypes.Normal;

        // 3 - 2 leaves 1, and at that level the left leg is drawn damaged while the body is still
        // whole.
        hero.myHealth.DamageMe(2, DamageTypes.Normal, false, false, false, from);
        Assert.Equal(1, hero.myHealth.currentHealth);
        Assert.True(writer.left_legSpriteSection.showDamage);
        Assert.False(writer.bodySpriteSection.showDamage);

        EnterBuildMode();

        Assert.Equal(FullHealth, hero.myHealth.currentHealth);
        // Checks all sections, not only the leg that was marked, so a partial reset would fail.
        for (int i = 0; i < CharacterSpriteWriter.SectionCount; i++) Assert.False(writer.Section(i).showDamage);
    }

    [Theory]
    [InlineData(false, false, false, false, false)]   // not damageable: refused
    [InlineData(false, true, false, true, true)]      // out of bounds: made damageable
    [InlineData(true, false, true, true, true)]       // its own stack hits it: made damageable
    [InlineData(true, true, false, true, true)]       // out of bounds: made damageable and released from its stack
    public void AWalkerThatCannotBeDamagedTakesOnlyOutOfBoundsOrItsStacksDamage(bool stacked, bool outOfBounds, bool killStack, bool accepted,
        bool damageableAfter)
    {
        Floor();
        var walker = Toy<DoviAllScript>(new Vector2(5, Size / 2));
        // The second walker's centre is one Size above the first, so it rests on top as a stack
        // would.
        var other = Toy<DoviAllScript>(new Vector2(5, Size * 1.5f));
        Play();
        // The health's own rule, apart from the walker's answer to the hit (a surviving stack breaks).
        walker.myHealth.OnDamage = null;
        if (stacked)
        {
            walker.DoviStackList.Add(other);
            // Being listed is not enough: the walker is also put into PostActivate, the state that
            // the last check expects to survive a hit from its own stack.
            walker.stateMachine.ChangeState(typeof(E.PostActivate), false);
        }
        walker.myHealth.Vulnerabilities = DamageTypes.Normal;
        // Turned off last, after Play, so the hit meets a walker that cannot be damaged.
        walker.myHealth.Damageable = false;

        // A spin is a hit every walker takes, so only the health's rule can refuse it.
        Assert.Equal(accepted, walker.myHealth.DamageMe(1, DamageTypes.SpinAttack, false, killStack, outOfBounds, other.GameObject));

        // An accepted hit leaves the flag on for later hits; a refused one leaves it off.
        Assert.Equal(damageableAfter, walker.myHealth.Damageable);
        if (stacked) Assert.Equal(outOfBounds ? typeof(E.PreActivate) : typeof(E.PostActivate), CurrentStateType(walker));
    }

    /// <summary>
    /// The grace period ends somewhere between the two times: a hit after 0.3 seconds leaves the
    /// balloon in Activate, one after 0.7 finds it going on to PostActivate.
    /// </summary>
    [Theory]
    [InlineData(0.3f, typeof(E.Activate))]
    [InlineData(0.7f, typeof(E.PostActivate))]
    public void AHurtLoadSendsItsBalloonOnAfterTheGracePeriod(float seconds, Type balloonState)
    {
        Floor();
        // Without gravity the balloon keeps its height above the load.
        var balloon = Toy<BalloonScript>(new Vector2(5, 4), setup: b => b.gravityEnabled = false);
        var load = Toy<Probe>(new Vector2(5, Size / 2));
        var from = Source("toy");
        Play();
        load.myHealth.Vulnerabilities = DamageTypes.Normal;
        // The balloon takes the load as its grab box would hand it over.
        balloon.GrabTarget(Engine.Physics.Physics2D.Raycast(new Vector2(5, Size + 0.5f), -Vector2.UnitY, 1f, Layers.EnemyMask));
        // Guards the setup: if the grab had missed, the hit below would say nothing about the
        // balloon.
        Assert.Same(balloon.GameObject, load.grabbedBy);
        Seconds(seconds);

        load.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, from);

        Assert.Equal(balloonState, CurrentStateType(balloon));
    }

    /// <summary>
    /// Of the push (3, 5) only the sideways 3 remains, and worldPos agrees with the transform
    /// afterwards.
    /// </summary>
    [Fact]
    public void AFrozenEntityHitLosesTheLiftOfTheHit()
    {
        Target();
        var from = Source("toy");
        Play();
        target.HandleElement(ElementTypes.Ice, null);

        target.Hit(from, new Vector2(3f, 5f), true);

        Assert.Equal(new Vector2(3f, 0f), target.myVelocity);
        Assert.Equal(target.Transform.Position, target.worldPos);
    }

    /// <summary>A hero drawing writer of six 2x2 sections over a 2x12 texture.</summary>
    static CharacterSpriteWriter SmallWriter()
    {
        var texture = new Texture2D(2, 12);
        // The sections lie side by side from the left in srcPos but are stacked from the top down
        // in the texture: section 0 has srcPos x = 0 and texture y = 10, section 5 has x = 10 and
        // y = 0.
        SpriteSection Section(int i) => new()
        {
            srcPos = new Vector2(2 * i, 0),
            srcSize = new Vector2(2, 2),
            sprite = Sprite.Create(texture, new Rect(0, 2 * (5 - i), 2, 2), new Vector2(0.5f, 0.5f)),
        };
        var writer = new CharacterSpriteWriter
        {
            SpriteTexture = texture,
            mannequinBase = new Texture2D(12, 2),
            headSpriteSection = Section(0),
            bodySpriteSection = Section(1),
            left_armSpriteSection = Section(2),
            left_legSpriteSection = Section(3),
            right_armSpriteSection = Section(4),
            right_legSpriteSection = Section(5),
        };
        writer.WriteBaseTexture(new Texture2D(12, 2), null);
        return writer;
    }
}
