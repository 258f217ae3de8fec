/*
 * Tests a shooter that blows gusts and, in one variant, carries a freezing aura. The tests set
 * toys on the arena floor, start play, and then either call the Doot's gust, damage and stun
 * methods directly or let steps run. They read the result from the toys' velocity and state, from
 * the spawned fireballs and from the score records. Direct calls show their effect on velocity at
 * once, while some state changes are read only after a further step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The Doot: the fireball it blows off a burning toy, its gusts by weight, its ice aura, its stomp gate and its scores.</summary>
public class DootTests : EnemyArena
{
    /// <summary>
    /// Stands on the floor at x. Without a path it is the plain Doot; the aura test passes the ice
    /// template instead.
    /// </summary>
    static DootScript Doot(float x, Facing facing, string path = ShooterTemplates.DootPath) =>
        Place<DootScript>(path, x, GroundTop, facing);

    /// <summary>A real hit on the toy's box, as the area's cast would give it.</summary>
    static RaycastHit2D HitOn(EntityScript toy)
    {
        // The ray starts one unit left of the box at mid-height and runs 3 units right, so it
        // enters by the left face whichever way the Doot looks. Another enemy collider standing in
        // that stretch would be hit first, so callers keep it free.
        var box = toy.myCollider.Bounds;
        return Physics2D.Raycast(new Vector2(box.Min.X - 1f, box.Center.Y), Vector2.UnitX, 3f, Layers.EnemyMask);
    }

    /// <summary>
    /// The offsets are not mirror images. With the walker at 12, a gust to the right puts the ball
    /// at 15.25 and a gust to the left puts it at 10.75.
    /// </summary>
    [Theory]
    [InlineData(Facing.right, 3.25f)]
    [InlineData(Facing.left, -1.25f)]
    public void AGustBlowsABurningToysFireOffBesideIt(Facing facing, float offset)
    {
        // The Doot stands on the side from which it faces the walker at 12.
        var doot = Doot(facing == Facing.right ? 6f : 20f, facing);
        var dovi = Dovi(DoviType.Normal, 12f);
        // Fixes the width at 2, so that a change to the template's width cannot shift the expected
        // offsets.
        dovi.GetComponent<BoxCollider2D>().Size = new Vector2(2f, EnemyTemplates.DoviBox.Y);
        Play();
        dovi.SetMoveScriptEnabled(false);
        dovi.HandleElement(ElementTypes.Fire, null);
        var hit = HitOn(dovi);
        // Makes sure the ray met this walker, or the gust below would act on something else.
        Assert.Same(dovi.myCollider, hit.Collider);

        doot.ActualShoot(hit);

        var ball = Assert.Single(Live<FireBallProjectile>());
        Assert.Equal(dovi.Transform.Position.X + offset, ball.Transform.Position.X, 3);
        Assert.Equal(hit.Point.Y, ball.Transform.Position.Y, 3);
        Assert.Equal(facing, ball.currentFacing);
        Assert.True(ball.isActive);
        Assert.False(dovi.IsFrozen);
    }

    /// <summary>
    /// The weight flag in the walker's own damage picks the strength: light gives 3, heavy gives 7,
    /// and None gives no push and no knock-back state.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.LightWeight, 3f)]
    [InlineData(DamageTypes.HeavyWeight, 7f)]
    [InlineData(DamageTypes.None, 0f)]
    public void WithWeightClassesTheGustTakesTheToysClassAndNoneIsNotPushed(DamageTypes weight, float push)
    {
        var doot = Doot(6f, Facing.right);
        var dovi = Dovi(DoviType.Normal, 9f);
        Play();
        doot.UseWindWeights = true;
        // Three different strengths, so the resulting speed tells which one was used. A 5 would
        // mean the medium strength was taken by mistake.
        doot.LightWeightStrength = 3f;
        doot.MediumWeightStrength = 5f;
        doot.HeavyWeightStrength = 7f;
        dovi.SetMoveScriptEnabled(false);
        // Starts from rest, so the speed read below comes from the gust alone.
        dovi.myVelocity = Vector2.Zero;
        dovi.myDamage.Damage = DamageTypes.Normal | weight;

        doot.ActualShoot(HitOn(dovi));

        Assert.Equal(push, dovi.myVelocity.X, 3);
        Assert.Equal(push > 0f, dovi.CheckCurrentState(typeof(E.KnockBackSate).ToString()));
    }

    /// <summary>
    /// The gust is aimed at the hero in both rows. Carried, the push of 5 lands on the carrier;
    /// free, the hero goes into its Bop state and the carrier keeps a speed of 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarriedHerosCarrierTakesTheGustInstead(bool carried)
    {
        var doot = Doot(6f, Facing.right);
        var carrier = Mini(12f);
        var hero = SpawnHero(9f);
        Play();
        if (carried) hero.grabbedBy = carrier.GameObject;

        doot.Gust(hero, 5f);

        if (!carried)
        {
            // The hero's new state is read one step after the gust.
            Steps(1);
            Assert.Equal(PlayerScript.StateMachineState.Bop, hero._CurrentState);
        }
        Assert.Equal(carried ? 5f : 0f, carrier.myVelocity.X, 3);
    }

    [Fact]
    public void ACoolingDootIgnoresAStompAndAHeavyOneHurts()
    {
        var doot = Doot(10f, Facing.left);
        var hero = SpawnHero(14f);
        Play();
        // One second of cool-down is far longer than the single step run below, so the first stomp
        // falls inside it.
        doot.currentCoolDownTimer = 1f;
        Sounds.Clear();

        Assert.False(doot.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, hero.GameObject));
        Steps(1);
        Assert.False(doot.CheckCurrentState(typeof(E.Alert).ToString()));
        Assert.True(doot.ValidateDamage(DamageTypes.HeavyWeight | DamageTypes.FromAbove, hero.GameObject));
        // The same weight from the side is refused, so the heavy blow needs both its weight and
        // its direction.
        Assert.False(doot.ValidateDamage(DamageTypes.HeavyWeight | DamageTypes.LeftOf, hero.GameObject));
        doot.SetStun(hero.GameObject, DamageTypes.Explosive, false, 0f);
        Assert.False(doot.IsStunned);
    }

    [Fact]
    public void AGustOnAStackStopsAndPushesTheFirstEntryAndSpeedsTheLastEntry()
    {
        var doot = Doot(6f, Facing.right);
        var first = Dovi(DoviType.Normal, 9f);
        var last = Dovi(DoviType.Normal, 12f);
        Play();
        var stack = new List<DoviAllScript> { first, last };
        // Both walkers share one list, built by hand instead of by a landing, with index 0 as the
        // first entry.
        first.DoviStackList = last.DoviStackList = stack;
        first.myVelocity = new Vector2(-1f, 2f);

        doot.Gust(last, 5f);

        Assert.Equal(5f, last.myVelocity.X, 3);
        Assert.True(first.CheckCurrentState(typeof(E.KnockBackSate).ToString()), $"the first entry is in {first.currentState}");
        Assert.Equal(1, last.DirectionToRotate);
        // The toss is recorded on the first entry although the gust was aimed at the last one.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Source == first && r.Target == doot);
    }

    [Fact]
    public void AGustIsATossCreditedToTheDootAndAStompOnAReadyDootADirectActivation()
    {
        var doot = Doot(6f, Facing.right);
        var dovi = Dovi(DoviType.Normal, 9f);
        var hero = SpawnHero(14f);
        Play();
        dovi.SetMoveScriptEnabled(false);

        doot.ActualShoot(HitOn(dovi));
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Source == dovi && r.Target == doot);
        // The walker's own marker holds the same toss with the parties swapped: there the Doot is
        // the source and the walker the target.
        Assert.Contains(dovi.MyMagicMarker.Scores, r => r.activity == ScoreEventTypes.Toss && r.Source == doot && r.Target == dovi);

        // Clears whatever cool-down the shot left, since a cooling Doot would ignore the stomp.
        doot.currentCoolDownTimer = 0f;
        // The stomp is refused as damage and still sets the Doot off.
        Assert.False(doot.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, hero.GameObject));
        Assert.True(doot.CheckCurrentState(typeof(E.Alert).ToString()) || doot.CheckCurrentState(typeof(E.Activate).ToString()), $"the Doot is in {doot.currentState}");
        var activation = Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Activation && r.Source == doot);
        Assert.Equal(100, activation.BaseScore);
    }

    [Fact]
    public void AnIceAuraFreezesWhatEntersItForItsTimeAndBlocksNewBlows()
    {
        var doot = Doot(20f, Facing.left, ShooterTemplates.IceDootPath);
        var hero = SpawnHero(5f);
        Play();
        doot.ActivateMe();
        Wait(0.5f);
        // Half a second has run, so the time left must be the full duration less 0.5 s, give or
        // take 0.1 s.
        Assert.InRange(doot.auraDurationLeft, doot.iceAuraDuration - 0.6f, doot.iceAuraDuration - 0.4f);

        Wait(1.5f);
        var early = Dovi(DoviType.Normal, 18f);
        early.ActivateEntity();
        Steps(2);
        Assert.True(early.IsFrozen, "a walker entering the aura is not frozen");

        // Out of its cool-down the hero in its look still sets nothing off while the aura runs.
        hero.Transform.Position = new Vector3(17f, GroundTop, 0f);
        // About 3 s after the activation the cool-down must be over, or the silence checked next
        // could be due to it and not to the aura.
        Wait(1f);
        Assert.True(doot.currentCoolDownTimer <= 0f, $"{doot.currentCoolDownTimer} s of cool-down left");
        Sounds.Clear();
        Wait(1.5f);
        Assert.False(doot.CheckCurrentState(typeof(E.Alert).ToString()) || doot.CheckCurrentState(typeof(E.Activate).ToString()), $"the Doot is in {doot.currentState}");
        Assert.Equal(0, Count(DootScript.BlowSound));
        // Takes the hero out of the way before the aura ends, so that it does not set off a Doot
        // that is free to blow again.
        hero.Transform.Position = new Vector3(5f, GroundTop, 0f);

        Wait(1f);
        Assert.True(doot.auraDurationLeft <= 0f, $"{doot.auraDurationLeft} s of aura left");
        var late = Dovi(DoviType.Normal, 18f);
        late.ActivateEntity();
        // Five steps, more than the two within which the early walker froze.
        Steps(5);
        Assert.False(late.IsFrozen, "a walker entering after the aura is frozen");
    }
}
