/*
 * Tests the chimera's breath, its change of element, its stomp rule and its patrol. The plain
 * breath is watched as the chimera goes through its states by itself; the elemental ones are set
 * with HandleElement and then fired by BreatheElement, without waiting for the animation. An
 * element shows in four places that must agree: type, skin, damage and current breath effect.
 * Targets stand to the left of a chimera at 20, the way it faces.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The chimera: its breath with and without an element, the elements it takes on, its stomp gate, its push on a stack and its reset.</summary>
public class ChimeraTests : EnemyArena
{
    static ChimeraScript Chimera(float x, Facing facing = Facing.left) =>
        Place<ChimeraScript>(ShooterTemplates.ChimeraPath, x, GroundTop, facing);

    static bool Burning(EntityScript toy) => toy.elementSM.currentstate is E.FireElement;

    /// <summary>A walker in front of a chimera at 20 facing left, inside its breath.</summary>
    static DoviAllScript StillDovi(float x = 18.5f) => Dovi(DoviType.Normal, x);

    [Fact]
    public void APlainChimeraBreathesAndChangesNothing()
    {
        var chimera = Chimera(20f);
        var dovi = StillDovi();
        var hero = SpawnHero(17f);
        Play();
        // The walker's own movement is switched off, so any speed it has later could only come
        // from the breath.
        dovi.SetMoveScriptEnabled(false);
        dovi.myVelocity = Vector2.Zero;
        chimera.myMS.moveSpeed = chimera.myMS.ogMoveSpeed = Vector2.Zero;

        // The three waits follow one full breath in order: Alert, Activate, PreActivate. Each gets
        // up to a second, and the message names the state it was stuck in.
        Assert.True(Until(() => InState<E.Alert>(chimera), 1f), $"the chimera is in {chimera.currentState}");
        Assert.True(Until(() => InState<E.Activate>(chimera), 1f), $"the chimera is in {chimera.currentState}");
        Assert.True(Until(() => InState<E.PreActivate>(chimera), 1f), $"the chimera is in {chimera.currentState}");
        Assert.True(chimera.currentCoolDownTimer > 0f, "the end of its activate clip did not restart the cool-down");

        Assert.Equal(ChimeraType.Base, chimera.currentType);
        Assert.Equal(ChimeraScript.NormalSkin, SkinOf(chimera));
        Assert.False(dovi.IsFrozen || Burning(dovi), "the plain breath changed the walker's element");
        Assert.Equal(0f, dovi.myVelocity.X, 3);
        // The hero stands three units in front, and a breath without an element must not bounce
        // it.
        Assert.NotEqual(PlayerScript.StateMachineState.Bop, hero._CurrentState);
        Assert.DoesNotContain(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss);
    }

    [Fact]
    public void TwoFireTouchesChangeItOnce()
    {
        var chimera = Chimera(20f);
        var burning = Dovi(DoviType.Fire, 10f);
        Play();
        burning.HandleElement(ElementTypes.Fire, null);

        // The result tells whether anything changed: true for the first touch, false for a second
        // one with the same element.
        Assert.True(chimera.HandleElement(ElementTypes.Fire, burning));
        Assert.False(chimera.HandleElement(ElementTypes.Fire, burning));
        Assert.Equal(ChimeraType.Fire, chimera.currentType);
        Assert.Equal(ChimeraScript.FireSkin, SkinOf(chimera));
        Assert.Equal(DamageTypes.Fire, chimera.myDamage.Damage);
        Assert.Same(chimera.fireBreathPS, chimera.currentBreathPS);
    }

    [Fact]
    public void ATouchOnItsElementAreaPassesTheTouchersElement()
    {
        var chimera = Chimera(20f);
        var icy = Dovi(DoviType.Normal, 10f);
        Play();
        icy.HandleElement(ElementTypes.Ice, null);

        // Only a collider is handed over, so the element has to be found from the walker it
        // belongs to.
        chimera.FilterElementChange(icy.myCollider);

        Assert.Equal(ChimeraType.Ice, chimera.currentType);
        Assert.Equal(ChimeraScript.SnowSkin, SkinOf(chimera));
    }

    [Fact]
    public void FireAfterIceSwitchesSkinDamageAndBreath()
    {
        var chimera = Chimera(20f);
        Play();
        Assert.True(chimera.HandleElement(ElementTypes.Ice, null));
        Assert.Equal((ChimeraScript.SnowSkin, DamageTypes.Freeze), (SkinOf(chimera), chimera.myDamage.Damage));
        Assert.Same(chimera.iceBreathPS, chimera.currentBreathPS);

        // Fire is applied straight over ice, with no reset in between, and must replace the skin,
        // damage, breath and type together.
        Assert.True(chimera.HandleElement(ElementTypes.Fire, null));
        Assert.Equal((ChimeraScript.FireSkin, DamageTypes.Fire), (SkinOf(chimera), chimera.myDamage.Damage));
        Assert.Same(chimera.fireBreathPS, chimera.currentBreathPS);
        Assert.Equal(ChimeraType.Fire, chimera.currentType);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void ALightStompAlwaysMakesItBreatheAndAHeavyOneHurts(float coolDown)
    {
        var chimera = Chimera(20f);
        var hero = SpawnHero(10f);
        Play();
        // A cool-down of 5 seconds is still running in the second row, and the stomp must set off
        // a breath all the same.
        chimera.currentCoolDownTimer = coolDown;

        // The light stomp is refused as damage even though it starts the breath.
        Assert.False(chimera.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, hero.GameObject));
        Assert.True(InState<E.Alert>(chimera) || InState<E.Activate>(chimera), $"the chimera is in {chimera.currentState}");
        Assert.True(chimera.ValidateDamage(DamageTypes.HeavyWeight | DamageTypes.FromAbove, hero.GameObject));
        // Weight alone is not enough: the same heavy hit from the side is refused.
        Assert.False(chimera.ValidateDamage(DamageTypes.HeavyWeight | DamageTypes.LeftOf, hero.GameObject));
    }

    [Fact]
    public void AFireBreathPushesAStacksBottomMemberSetsItAlightAndIsATossOfTheChimera()
    {
        var chimera = Chimera(20f);
        var first = StillDovi(18.5f);
        var bottom = StillDovi(17.5f);
        Play();
        foreach (var d in new[] { first, bottom })
        {
            d.SetMoveScriptEnabled(false);
            d.myVelocity = Vector2.Zero;
        }
        // The stack is built by hand as one list shared by both walkers, with the bottom member
        // last. They really stand side by side, so only the list makes them a stack.
        var stack = new List<DoviAllScript> { first, bottom };
        first.DoviStackList = bottom.DoviStackList = stack;
        chimera.HandleElement(ElementTypes.Fire, null);

        chimera.BreatheElement();

        // The speed is negative because the chimera faces left. The push goes to the bottom member
        // alone, while the fire must reach both.
        Assert.Equal(-chimera.BreathStrength, bottom.myVelocity.X, 3);
        Assert.Equal(0f, first.myVelocity.X, 3);
        Assert.True(InState<E.KnockBackSate>(bottom), $"the bottom member is in {bottom.currentState}");
        Assert.True(Burning(bottom) && Burning(first), "the breath set nothing alight");
        // The marker's score names the chimera as Source, and the general list must hold a toss
        // with it as Target.
        Assert.Contains(bottom.MyMagicMarker.Scores, r => r.activity == ScoreEventTypes.Toss && r.Source == chimera);
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Toss && r.Target == chimera);
    }

    [Fact]
    public void AnIceBreathBouncesTheHeroAwayAndFreezesIt()
    {
        var chimera = Chimera(20f);
        var hero = SpawnHero(17f);
        Play();
        chimera.HandleElement(ElementTypes.Ice, null);

        chimera.BreatheElement();
        // The hero's state is read after one step of the simulation, not straight after the
        // breath.
        Steps(1);

        Assert.Equal(PlayerScript.StateMachineState.Bop, hero._CurrentState);
        Assert.True(hero.IsFrozen, "the ice breath did not freeze the hero");
    }

    [Fact]
    public void AfterAResetItIsPlainAgainButKeepsItsDamage()
    {
        var chimera = Chimera(20f);
        Play();
        chimera.HandleElement(ElementTypes.Fire, null);

        EnterLevelBuildMode();
        Steps(1);

        Assert.Equal(ChimeraScript.NormalSkin, SkinOf(chimera));
        Assert.Equal(ChimeraType.Base, chimera.currentType);
        Assert.Null(chimera.currentBreathPS);
        // The damage stays Fire while skin, type and breath go back to plain. Code that also
        // resets the damage fails here.
        Assert.Equal(DamageTypes.Fire, chimera.myDamage.Damage);
    }

    [Fact]
    public void ItPatrolsAtItsSpeedAndTurnsAtAWall()
    {
        // It starts at 4 facing left, so the walk soon brings it to the wall at the left end of
        // the arena.
        var chimera = Chimera(4f);
        Play();
        Wait(0.5f);
        Assert.Equal(-ShooterTemplates.ChimeraWalk, chimera.myVelocity.X, 3);
        Assert.True(chimera.Transform.Position.X < 4f - 0.3f, $"it stands at {chimera.Transform.Position.X}");

        Assert.True(Until(() => chimera.currentFacing == Facing.right, 5f), "it never turned at the wall");
        // Half a second after the turn it must be walking at full speed the other way, not just
        // facing there.
        Wait(0.5f);
        Assert.Equal(ShooterTemplates.ChimeraWalk, chimera.myVelocity.X, 3);
    }
}
