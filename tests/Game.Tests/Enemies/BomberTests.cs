/*
 * Tests the bomber's flight, its egg and its answers to damage. Bomber places one that hovers
 * still unless a test asks for the patrol, and Play then starts the simulation. Drops are forced
 * with ActivateMe or left to the bomber's own look at the hero, and an emptied myProjectile marks
 * the moment the egg has gone. A test that follows the egg takes its reference before the drop,
 * because the bomber gives up its own.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The bomber: its patrol, its look down and cool-down, the egg it carries and grows again, and the blasts that stun it.</summary>
public class BomberTests : EnemyArena
{
    const float High = 5f;   // a bomber's height well above the ground, world units

    /// <summary>A bomber at the point; a still one does not patrol away from what it is tested over.</summary>
    static BomberScript Bomber(float x, float y = High, bool still = true)
    {
        var bomber = Place<BomberScript>(ShooterTemplates.BomberPath, x, y, Facing.left);
        if (still)
        {
            // Both speeds are zeroed before play starts, so neither the current speed nor the
            // stored one can set the bomber moving.
            var move = bomber.GetComponent<MoveScript>();
            move.moveSpeed = move.ogMoveSpeed = Vector2.Zero;
        }
        return bomber;
    }

    /// <summary>
    /// The cast needs the bomber's collider to be a box and throws for another shape.
    /// </summary>
    static Vector2 BoxSize(BomberScript bomber) => ((BoxCollider2D)bomber.myCollider).Size;

    /// <summary>The mover's spacing of its side rays, which follows its box only when recomputed.</summary>
    static float RaySpacing(CharacterController2D mover) => (float)typeof(CharacterController2D)
        .GetField("_verticalDistanceBetweenRays", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(mover)!;

    [Fact]
    public void ItFliesItsPatrolLevelWithoutFalling()
    {
        var bomber = Bomber(20f, still: false);
        Play();
        // The lowest x starts at float.MaxValue, so the first step's position replaces it.
        float y = bomber.Transform.Position.Y, least = float.MaxValue;
        for (int i = 0; i < StepsFor(5f); i++)
        {
            Steps(1);
            // The height is compared after each step, not only at the end, so a short dip fails as
            // well.
            Assert.Equal(y, bomber.Transform.Position.Y, 3);
            least = MathF.Min(least, bomber.Transform.Position.X);
        }
        // The leftmost point must lie within 0.2 of one BomberRange left of the start at 20.
        Assert.InRange(least, 20f - ShooterTemplates.BomberRange - 0.2f, 20f - ShooterTemplates.BomberRange + 0.2f);
        // Ending more than one unit right of the leftmost point proves the turn; a bomber that
        // merely stopped there would pass the range check above.
        Assert.True(bomber.Transform.Position.X > least + 1f, "it did not turn at the end of its range");
    }

    [Fact]
    public void TheEggHangsUnderItHarmlessAndEachChangeSwapsItsBox()
    {
        var bomber = Bomber(20f);
        Play();
        var egg = bomber.myProjectile;
        Assert.NotNull(egg);
        Assert.Equal(bomber.Transform.Position + new Vector3(0.5f, bomber.YAdjustForProjectile, 0f), egg.Transform.Position);
        Assert.False(egg.GetComponent<Collider2D>().Enabled);
        // Z and W of the template's vector hold the box's width and height.
        Assert.Equal(new Vector2(ShooterTemplates.BomberWithEgg.Z, ShooterTemplates.BomberWithEgg.W), BoxSize(bomber));
        Assert.Equal(BomberScript.PinkSkin, SkinOf(bomber));
        // Measured while the egg still hangs, to compare with the spacing after the drop.
        float withEgg = RaySpacing(bomber.myController);

        bomber.ActivateMe();
        Assert.True(Until(() => !bomber.myProjectile, 2f), "the egg never dropped");
        Assert.True(egg.GetComponent<Collider2D>().Enabled);
        Assert.Equal(new Vector2(ShooterTemplates.BomberWithoutEgg.Z, ShooterTemplates.BomberWithoutEgg.W), BoxSize(bomber));
        Assert.Equal(BomberScript.DefaultSkin, SkinOf(bomber));
        // The box without the egg is smaller, so the ray spacing must shrink too. It stays the
        // same if the box is swapped without recomputing the mover's rays.
        Assert.True(RaySpacing(bomber.myController) < withEgg, "the mover's rays still span the egg");
    }

    [Fact]
    public void ItIgnoresTheHeroBelowWhileCoolingDown()
    {
        var bomber = Bomber(20f);
        // The egg hangs half a unit to the right of the bomber at 20, so a hero at 20.5 stands
        // straight below it.
        SpawnHero(20.5f);
        Play(1);
        // The timer is set after play has begun, so the start of play cannot overwrite it.
        bomber.currentCoolDownTimer = 1f;
        Sounds.Clear();

        // After 0.6 of the 1 second the bomber must still be holding back: not alert, egg in
        // place.
        Wait(0.6f);
        Assert.False(bomber.CheckCurrentState(typeof(E.Alert).ToString()));
        Assert.NotNull(bomber.myProjectile);

        Assert.True(Until(() => Count(BomberScript.EggDropSound) == 1, 1.5f), "the cooled-down bomber never dropped its egg on the hero");
        // The second set above has run out by the drop, so a positive timer shows that the drop
        // began a new cool-down.
        Assert.True(bomber.currentCoolDownTimer > 0f);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.6f, false)]
    public void AfterADropItGrowsAnEggOnlyWithRoomBelowButAlwaysAtPlayStart(float aboveGround, bool grows)
    {
        var bomber = Bomber(20f, GroundTop + aboveGround);
        Play();
        // Both rows must start with an egg, even the bomber only 0.6 above the ground.
        Assert.NotNull(bomber.myProjectile);

        bomber.ActivateMe();
        Assert.True(Until(() => !bomber.myProjectile, 2f), "the egg never dropped");
        // The wait covers the drop delay and the cool-down with half a second to spare, so a
        // missing egg means it was refused and is not just late.
        Wait(bomber.delayBetweenDrops + bomber.cooldownTimer + 0.5f);
        Assert.Equal(grows, bomber.myProjectile != null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlastFromABoomWalkerStunsItAndItDropsItsEggFromAnotherItHurts(bool boom)
    {
        var bomber = Bomber(20f);
        var source = Dovi(boom ? DoviType.Boom : DoviType.Normal, 10f);
        Play();
        Sounds.Clear();

        const DamageTypes Blast = DamageTypes.Explosive | DamageTypes.IgnoreDirections;

        // The two results are opposites. From a boom walker the damage is refused and the bomber
        // is stunned instead; from a normal walker it is accepted and there is no stun.
        Assert.Equal(!boom, bomber.ValidateDamage(Blast, source.GameObject));
        Assert.Equal(boom, bomber.IsStunned);
        if (!boom)
        {
            bomber.myHealth.DamageMe(1, Blast, false, false, false, source.GameObject);
            Assert.Equal(0, bomber.myHealth.currentHealth);
        }
        // The egg drop and the lasting stun are checked for the boom walker alone.
        if (!boom) return;
        Assert.True(Until(() => !bomber.myProjectile, 1f), "the stunned bomber kept its egg");
        Assert.Equal(1, Count(BomberScript.EggDropSound));
        Assert.True(bomber.IsStunned);
    }

    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf, false)]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, true)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.RightOf, true)]
    [InlineData(DamageTypes.HeavyWeight | DamageTypes.LeftOf, true)]
    public void TheHeroHurtsItOnlyByAStompOrASpinAndASideHitIsOnlyLogged(DamageTypes damage, bool accepted)
    {
        var bomber = Bomber(20f);
        var hero = SpawnHero(10f);
        Play();
        // Messages from the start of play are cleared, so a match can come only from the hit
        // below.
        Log.Clear();
        Assert.Equal(accepted, bomber.ValidateDamage(damage, hero.GameObject));
        bool logged = Log.Entries.Any(e => e.Message == string.Format(BomberScript.SideHitMessage, damage));
        // Exactly one of the two must happen: the hit is accepted, or it is refused and logged
        // with its damage flags.
        Assert.Equal(!accepted, logged);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void TheEggFallsWhateverItsLaunchSpeed(float bombSpeed)
    {
        var bomber = Bomber(20f);
        Play();
        bomber.bombSpeed = bombSpeed;
        // The script is fetched while the bomber still holds the egg, as myProjectile is empty
        // after the drop.
        var egg = bomber.myProjectile.GetComponent<ProjectileScript>();
        bomber.ActivateMe();
        Assert.True(Until(() => !bomber.myProjectile, 2f), "the egg never dropped");
        float x = egg.Transform.Position.X, y = egg.Transform.Position.Y;

        Wait(0.4f);
        Assert.Equal(x, egg.Transform.Position.X, 3);
        // A fall of 0.8 to 3 units in 0.4 seconds is an average of 2 to 7.5 units a second, the
        // same limits for the three launch speeds.
        Assert.InRange(y - egg.Transform.Position.Y, 0.8f, 3f);
        // The check for a destroyed egg comes first, so that isDead and isActive are read only
        // from one that still exists.
        Assert.True(Until(() => !egg || egg.isDead || !egg.isActive, 2f), "the egg never broke on the ground");
    }
}
