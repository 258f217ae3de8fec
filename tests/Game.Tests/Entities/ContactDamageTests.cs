/*
 * Drives dealers of contact damage against targets and checks who is hit, how often, and what else
 * the contact sets off: a head bounce, an alert, fire. Most tests lay a floor, build the entities
 * around x = 5, call Play, and then change what must hold once play has begun. Some run whole
 * steps, so that the entity's own cast has to find the target across a small gap. Others hand a
 * collider and a side straight to ProcessCollision, where the distance between the two plays no
 * part. Health lost, read from currentHealth, is the usual measure of a hit.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using E = EntityScript;

namespace Game.Tests.Entities;

public class ContactDamageTests : ReactionTest
{
    /// <summary>
    /// Large enough that no test here uses it up: the longest run of hits takes 3 of the 10, so the
    /// target stays alive and each loss can be read as a difference.
    /// </summary>
    const int ManyHealth = 10;

    /// <summary>
    /// Call this after the entities are built and before changing their running state. By its end a
    /// myHealth given in setup is also in currentHealth, so a test that changes health afterwards
    /// has to write both.
    /// </summary>
    void Play()
    {
        Steps(1);
        StartPlay();
    }

    /// <summary>A target on the floor that takes every ordinary hit and deals none itself.</summary>
    Probe Target(float x, Action<Probe> setup = null) => Toy<Probe>(new Vector2(x, Size / 2), skeleton: true, setup: t =>
    {
        t.GetComponent<HealthScript>().myHealth = ManyHealth;
        t.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Normal;
        // With both masks at 0 the target strikes nobody, so the entity under test gets no hit or
        // reaction back from it.
        t.GetComponent<DamageScript>().targetsMask = t.GetComponent<DamageScript>().fallingMask = 0;
        // Runs last, so a test can override the defaults above, as the landing test does when it
        // clears Vulnerabilities.
        setup?.Invoke(t);
    });

    /// <summary>A collider of the target's on the Enemy layer from the given left edge, naming the target and its health.</summary>
    static void ExtraCollider(Probe target, float left)
    {
        // A separate object 0.3 wide, tied to the target through the reference alone. A hit on it
        // therefore has to be counted against the target's own health, wherever the target's body
        // stands.
        var extra = Block(left, 0f, 0.3f, Size, Layers.EnemyNumber, "extra");
        var reference = extra.GameObject.AddComponent<ColliderReferenceScript>();
        reference._entityScript = target;
        reference._healthScript = target.GetComponent<HealthScript>();
    }

    /// <summary>
    /// Reads health on both sides of each single step, so the array keeps the order of the hits and
    /// not just their sum. A positive entry is health lost in that step.
    /// </summary>
    static int[] HealthTakenPerFrame(Probe target, int frames)
    {
        var taken = new int[frames];
        for (int frame = 0; frame < frames; frame++)
        {
            int before = target.myHealth.currentHealth;
            Steps(1);
            taken[frame] = before - target.myHealth.currentHealth;
        }
        return taken;
    }

    [Fact]
    public void AnAirborneHeroLandingOnAnEnemysTopBouncesUpWithItsRunKeptAndStompsIt()
    {
        Floor();
        var enemy = Target(5f, t => t.GetComponent<HealthScript>().Vulnerabilities = 0);
        // The hero's feet start 0.05 above the enemy's head. Falling at 3 it covers 0.06 in a step
        // of 0.02, so the landing happens within the one step the test runs.
        var hero = Hero(new Vector2(5f, Size * 1.5f + 0.05f), h => h.GameObject.AddComponent<ImpulseSource>());
        Play();
        hero.SetVelocity(new Vector2(2f, -3f));

        Steps(1);

        var bounce = Assert.Single(hero.Bounces);
        // The bounce carries an X of 0 although the hero was running at 2. The last check shows
        // that this 0 leaves the run alone and does not stop it.
        Assert.Equal(new Bounce(new Vector2(0f, 12f), 0f, null, true, true, true, null, PlayerScript.StateMachineState.Idle, true, false, null), bounce);
        Assert.Equal(ManyHealth - 1, enemy.myHealth.currentHealth);
        Assert.True(hero.myVelocity.Y > 11f, $"no bounce: {hero.myVelocity}");
        Near(2f, hero.myVelocity.X);
    }

    [Theory]
    // grounded hero, frozen target, target suppresses the bounce, target is a walker → bounce
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, false, false, false)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, false, true, true, false)]
    public void TheHerosStompBouncesItOnlyWhenAirborneOffAHeadThatAllowsIt(bool grounded, bool frozen, bool suppress, bool walker, bool bounces)
    {
        Floor();
        E enemy = walker ? Toy<DoviAllScript>(new Vector2(5f, Size / 2)) : Target(5f);
        // The airborne hero hangs at height 4 with gravity off, so the steps in Play cannot drop
        // it onto the enemy early. The grounded one stands 3 to the side, touching nothing but the
        // floor.
        var hero = Hero(new Vector2(grounded ? 8f : 5f, grounded ? Size / 2 : 4f), h => h.gravityEnabled = false);
        Play();
        // The walker is not built by Target and has no ManyHealth yet. Play has already run, so
        // both health fields are written here.
        enemy.myHealth.myHealth = enemy.myHealth.currentHealth = ManyHealth;
        enemy.myHealth.Vulnerabilities = 0;
        enemy.SupressHeadBounce = suppress;
        if (frozen) enemy.HandleElement(ElementTypes.Ice, null);
        if (!grounded) hero.SetVelocity(new Vector2(0f, -1f));
        // Guards the setup: without it, a hero in the wrong state could give the expected answer
        // for the wrong reason.
        Assert.Equal(grounded, hero.CheckGrounded());

        // Called directly with Facing.up, so the stomp is judged by the states set above and not
        // by whether a cast reached the enemy.
        bool accepted = hero.myDamage.ProcessCollision(null, enemy.myCollider, false, Facing.up);

        Assert.Equal(bounces, hero.Bounces.Count == 1);
        // The bounce is the hero's whatever the damage does: the stomp counts unless the ice keeps it off.
        Assert.Equal(!frozen, accepted);
        Assert.Equal(accepted, enemy.myHealth.currentHealth < ManyHealth);
    }

    [Fact]
    public void TheHeadBounceComesEvenWhenTheStompIsRefused()
    {
        Floor();
        var enemy = Target(5f);
        var hero = Hero(new Vector2(5f, 4f), h => h.gravityEnabled = false);
        Play();
        // Refuses the damage without freezing the enemy or suppressing its bounce, which separates
        // the bounce from the outcome of the stomp.
        enemy.myHealth.Damageable = false;
        hero.SetVelocity(new Vector2(0f, -1f));

        Assert.False(hero.myDamage.ProcessCollision(null, enemy.myCollider, false, Facing.up));

        Assert.Single(hero.Bounces);
        Assert.Equal(ManyHealth, enemy.myHealth.currentHealth);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATargetHitInOneFrameIsSparedTheNextFrameAndHitAgainTheFrameAfter(bool throughExtraCollider)
    {
        Floor();
        Toy<Probe>(new Vector2(5f, Size / 2), skeleton: true);
        var target = Target(throughExtraCollider ? 12f : 5f - Size - 0.05f);
        // The extra collider's right edge is at 5 - Size / 2 - 0.35 + 0.3, which leaves the same
        // 0.05 gap as the plain case, while the target's body waits out of reach at 12.
        if (throughExtraCollider) ExtraCollider(target, 5f - Size / 2 - 0.35f);
        Play();

        // Hits land in steps 1, 3 and 5. The sparing lasts one step, and a spared step does not
        // extend it.
        Assert.Equal(new[] { 1, 0, 1, 0, 1 }, HealthTakenPerFrame(target, 5));
    }

    [Fact]
    public void ATargetTouchedInFrontAndBehindInOneStepIsHitOnce()
    {
        Floor();
        var dealer = Toy<Probe>(new Vector2(5f, Size / 2), skeleton: true);
        var target = Target(5f - Size - 0.05f);
        // The body is 0.05 from the left face and this collider 0.02 from the right one, so both
        // sides find something in the same step.
        ExtraCollider(target, 5f + Size / 2 + 0.02f);
        Play();

        Assert.Equal(new[] { 1 }, HealthTakenPerFrame(target, 1));
        // Both colliders are collected although one health was taken, so the limit of one hit lies
        // with the target and not with the casts.
        Assert.Equal(2, dealer.DamageCollidersHitThisFrame.Count);
    }

    [Theory]
    [InlineData(false, 0, typeof(E.Alert))]
    [InlineData(true, 1, null)]
    public void ADealerOfTheHeroOnlySendsItsKindsWithNoHealthToOthers(bool hero, int taken, Type stateAfter)
    {
        Floor();
        var dealer = Toy<Probe>(new Vector2(5f, Size / 2), setup: d =>
        {
            d.GetComponent<DamageScript>().onlyDamagePlayer = true;
            // Two kinds together: the hero loses health to the Normal part, while another entity
            // loses none and is merely sent to Alert. The collision counts as accepted in both
            // cases.
            d.GetComponent<DamageScript>().Damage = DamageTypes.Normal | DamageTypes.JustActivate;
        });
        E touched = hero ? Hero(new Vector2(8f, Size / 2)) : Target(8f);
        Play();
        touched.myHealth.myHealth = touched.myHealth.currentHealth = ManyHealth;
        touched.myHealth.Vulnerabilities = DamageTypes.Normal;

        Assert.True(dealer.myDamage.ProcessCollision(null, touched.myCollider, false, Facing.left));

        Assert.Equal(ManyHealth - taken, touched.myHealth.currentHealth);
        Assert.Equal(stateAfter, CurrentStateType(touched));
    }

    [Theory]
    [InlineData("stunned")]
    [InlineData("damage off")]
    public void AStunnedEntityOrOneWithItsDamageOffCollectsNoHits(string how)
    {
        Floor();
        var dealer = Toy<Probe>(new Vector2(5f, Size / 2), skeleton: true);
        var target = Target(5f - Size - 0.05f);
        Play();
        // Done after Play and before the next step, so the dealer has had no step of play in which
        // to strike.
        if (how == "stunned") dealer.SetStun(null, DamageTypes.Normal, false, 0f);
        else dealer.SetDamageEnabled(false);

        // Three steps would otherwise bring two hits, in the first and the third, so one spared
        // step cannot pass for a dealer that is switched off.
        Steps(3);

        Assert.Empty(dealer.DamageCollidersHitThisFrame);
        Assert.Equal(ManyHealth, target.myHealth.currentHealth);
    }

    [Theory]
    [InlineData(true, ElementTypes.Fire)]
    [InlineData(false, ElementTypes.Base)]
    public void TouchingADealerOfFireSetsAFlammableToyAlight(bool flammable, ElementTypes after)
    {
        Floor();
        var toy = Toy<Probe>(new Vector2(5f, Size / 2), setup: t => t.isFlamable = flammable);
        // Target's masks are still 0, so it does not strike. The toy catches fire from its own
        // contact with something whose Damage includes Fire.
        Target(5f - Size - 0.05f, t => t.GetComponent<DamageScript>().Damage = DamageTypes.Fire);
        Play();

        Steps(1);

        Assert.Equal(after, toy.currentElement);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void WhilePlayIsPausedTheContactCastReachesNoFurtherThanTheBox(float timeScale, bool reaches)
    {
        Floor();
        var dealer = Toy<Probe>(new Vector2(5f, Size / 2));
        // 0.1 beyond the front box (which reaches 0.09 past the collider): the step's travel of 0.2 gets there.
        Target(5f - Size - 0.19f);
        Play();
        dealer.SetVelocity(new Vector2(-10f, 0f));
        // At scale 1 the cast reaches 0.09 + 10 * 0.02 = 0.29, past the gap of 0.19. At scale 0
        // the travel is nothing and the reach stays at 0.09.
        PausableTime.PausableFixedDeltaTimeScale = timeScale;

        // Asked without a step in between, so the dealer has not moved and the cast alone must
        // bridge the gap. A null result means that nothing was met.
        var hits = dealer.GetOneSideBoxCollision(Facing.left, dealer.myDamage.targetsMask, true, -1f, 1f, 1f);

        Assert.Equal(reaches, hits != null);
    }
}
