/*
 * Checks how fire, ice and wind change an entity, what shows on it, and how the elements act on
 * neighbours and footing. Tests usually lay the floor, build toys with Playing, call Play, and
 * then either hand an element straight to HandleElement or run steps. HandleElement takes effect
 * at once, so its results are read without a step. Thawing and the passing of fire need time, and
 * there the distances and seconds are chosen just inside and just outside the limit.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Entities;

public class ElementTests : ReactionTest
{
    /// <summary>A toy on the floor in play, with the effect objects its template would carry.</summary>
    Probe Playing(float x = 5, bool machine = true, bool skeleton = false, Action<Probe> setup = null)
    {
        // This builds the toy and no more; Play still has to be called. The effects are made
        // before setup runs, so a test may replace them there.
        var probe = Toy<Probe>(new Vector2(x, Size / 2), machine, skeleton, p =>
        {
            p.onFireParticles = Effect(p, "fire");
            p.OnFrozenParticles = Effect(p, "frozen");
            p.OnUnfreezeParticles = Effect(p, "thawing");
            setup?.Invoke(p);
        });
        return probe;
    }

    static GameObject Effect(E owner, string name)
    {
        // Starts switched off, so an effect found active was switched on by the entity.
        var effect = new GameObject(name);
        effect.Transform.SetParent(owner.Transform, false);
        effect.SetActive(false);
        return effect;
    }

    /// <summary>
    /// An element given in setup is in force when this returns: a toy set to Fire already shows its
    /// fire particles. Later elements count as coming from outside.
    /// </summary>
    void Play()
    {
        Steps(1);
        StartPlay();
    }

    [Theory]
    // incoming, designed element, flammable, frozen first → changed, element after
    [InlineData(ElementTypes.Base, ElementTypes.Base, true, false, false, ElementTypes.Base)]
    [InlineData(ElementTypes.Fire, ElementTypes.Base, false, false, false, ElementTypes.Base)]
    [InlineData(ElementTypes.Fire, ElementTypes.Base, true, false, true, ElementTypes.Fire)]
    [InlineData(ElementTypes.Ice, ElementTypes.Base, false, false, true, ElementTypes.Ice)]
    [InlineData(ElementTypes.Ice, ElementTypes.Ice, false, false, false, ElementTypes.Ice)]   // ice by design cannot be frozen
    [InlineData(ElementTypes.Wind, ElementTypes.Base, false, false, true, ElementTypes.Base)]
    [InlineData(ElementTypes.Wind, ElementTypes.Fire, false, false, true, ElementTypes.Fire)]   // counts as a change: the designed element is put back
    [InlineData(ElementTypes.Fire, ElementTypes.Base, false, true, true, ElementTypes.Base)]   // the ice melts, nothing burns
    [InlineData(ElementTypes.Fire, ElementTypes.Base, true, true, true, ElementTypes.Fire)]    // melts, then catches fire
    [InlineData(ElementTypes.Wind, ElementTypes.Base, false, true, true, ElementTypes.Base)]
    public void AnElementFromOutsideFreezesBurnsOrBlowsOff(ElementTypes incoming, ElementTypes designed, bool flammable, bool frozenFirst,
        bool changed, ElementTypes after)
    {
        Floor();
        // What setup puts in currentElement is the designed element, the one that wind brings
        // back.
        var probe = Playing(skeleton: true, setup: p =>
        {
            p.currentElement = designed;
            p.isFlamable = flammable;
        });
        Play();
        // The ice must take hold here, or the rows that start frozen would be testing an ordinary
        // toy.
        if (frozenFirst) Assert.True(probe.HandleElement(ElementTypes.Ice, null));

        Assert.Equal(changed, probe.HandleElement(incoming, null));

        Assert.Equal(after, probe.currentElement);
        // The element is kept in the field and in the state machine, and the two must agree after
        // each change.
        Assert.Equal(after, probe.elementSM.currentstate.myElement);
        Assert.Equal(after == ElementTypes.Fire, probe.onFireParticles.ActiveSelf);
        // Fire on ice leaves the toy stunned whether or not it then burns. A stun puts fire out,
        // so in the flammable row the fire has to come after the stun to be there still.
        if (frozenFirst && incoming == ElementTypes.Fire) Assert.Equal(typeof(E.Stun), CurrentStateType(probe));
    }

    [Fact]
    public void WindOnAnEntityOfFireByDesignLightsItAgain()
    {
        Floor();
        var probe = Playing(skeleton: true, setup: p => p.currentElement = ElementTypes.Fire);
        Play();
        Assert.True(probe.onFireParticles.ActiveSelf);
        // Ice covers the designed fire and puts its effect out, which gives the wind something to
        // undo.
        probe.HandleElement(ElementTypes.Ice, null);
        Assert.False(probe.onFireParticles.ActiveSelf);

        Assert.True(probe.HandleElement(ElementTypes.Wind, null));

        Assert.Equal(ElementTypes.Fire, probe.currentElement);
        Assert.True(probe.onFireParticles.ActiveSelf);
        // The fire is marked as the entity's own and not as something that befell it, so being lit
        // again by wind must not look like catching fire.
        Assert.True(probe.GetElementState(ElementTypes.Fire).isElement);
        Assert.False(probe.GetElementState(ElementTypes.Fire).affectedByElement);
    }

    [Fact]
    public void AStunBlowsTheFireOut()
    {
        Floor();
        var probe = Playing(skeleton: true, setup: p => p.isFlamable = true);
        Play();
        probe.HandleElement(ElementTypes.Fire, null);

        // The toy is Base by design, so losing the fire brings it back to Base, with no ice or
        // wind involved.
        probe.SetStun(null, DamageTypes.Normal, false, 0f);

        Assert.Equal(ElementTypes.Base, probe.currentElement);
        Assert.False(probe.onFireParticles.ActiveSelf);
    }

    [Theory]
    [InlineData(5f, 5.94f, true)]
    [InlineData(5f, 6.06f, false)]
    [InlineData(0f, 30f, true)]   // never thaws by itself
    public void AFrozenEntityThawsAfterItsTimerAndOneSecondMore(float thawTimer, float seconds, bool frozen)
    {
        Floor();
        var probe = Playing(setup: p => p.thawTimer = thawTimer);
        Play();
        probe.HandleElement(ElementTypes.Ice, null);
        // Freezing shows at once: the effect is on, the layer has changed and the animation stands
        // still, all before any time passes.
        Assert.True(probe.OnFrozenParticles.ActiveSelf);
        Assert.Equal(Layers.DefaultNumber, probe.GameObject.Layer);
        Assert.Equal(0f, probe.myAnimator.Speed);

        // With a timer of 5 the thaw is due at 6 seconds. The cases stop 0.06 before and after it,
        // three steps of 0.02 each way. A timer of 0 means no thaw, so 30 seconds change nothing.
        Seconds(seconds);

        Assert.Equal(frozen ? ElementTypes.Ice : ElementTypes.Base, probe.currentElement);
        Assert.Equal(frozen ? Layers.DefaultNumber : Layers.EnemyNumber, probe.GameObject.Layer);
        // At 5.94 seconds the timer has run out and the extra second has not, and the thawing
        // effect shows while the toy is still ice.
        if (thawTimer > 0f && frozen) Assert.True(probe.OnUnfreezeParticles.ActiveSelf);
        if (!frozen)
        {
            Assert.Equal(1f, probe.myAnimator.Speed);
            Assert.True(probe.myMS.Enabled);
        }
    }

    [Fact]
    public void ABurningEntitySetsAFlammableNeighbourAlightInTheFirstStepASideRayReachesIt()
    {
        Floor();
        var burning = Playing(3f, setup: p => p.currentElement = ElementTypes.Fire);
        // 0.05 beyond the element rays' reach (they start 0.06 out and are 0.15 long), to be walked into.
        var neighbour = Playing(3f + Size + 0.26f, setup: p => p.isFlamable = true);
        Play();
        // Shows that the gap of 0.26 really is out of reach, so the later fire is due to the move.
        Steps(2);
        Assert.Equal(ElementTypes.Base, neighbour.currentElement);

        // The gap shrinks from 0.26 to 0.16, inside the rays' reach of 0.06 + 0.15 = 0.21, and one
        // step must then be enough.
        neighbour.Transform.Position -= new Vector3(0.1f, 0f, 0f);
        Steps(1);

        Assert.Equal(ElementTypes.Fire, neighbour.currentElement);
        Assert.True(neighbour.onFireParticles.ActiveSelf);
    }

    [Fact]
    public void FirePassesNothingBetweenTwoBurningEntitiesNorToOneThatDoesNotBurn()
    {
        Floor();
        var first = Playing(3f, setup: p => p.currentElement = ElementTypes.Fire);
        var second = Playing(3f + Size + 0.1f, setup: p => p.isFlamable = true);
        var stone = Playing(3f - Size - 0.1f);
        Play();
        Steps(1);
        Assert.Equal(ElementTypes.Fire, second.currentElement);
        // Keeps the state object itself. Finding the same one three steps later shows that the
        // burning neighbour did not set it alight anew.
        var burning = second.elementSM.currentstate;

        Steps(3);

        Assert.Same(burning, second.elementSM.currentstate);
        Assert.Equal(ElementTypes.Base, stone.currentElement);
        // Handed the fire directly, the stone still refuses it, so it stayed unlit for not being
        // flammable and not for being out of reach.
        Assert.False(stone.HandleElement(ElementTypes.Fire, first));
    }

    [Fact]
    public void AFrozenHeroIsStunnedForTheThawTimeWithoutBeingKilled()
    {
        Floor();
        var hero = Hero(new Vector2(5, Size / 2), h => h.thawTimer = 4f);
        Play();

        hero.HandleElement(ElementTypes.Ice, null);

        // Comparing the whole list also checks that there was one stun and no second. Its time of
        // 4 is the hero's thawTimer.
        Assert.Equal(new[] { (DamageTypes.Freeze, true, 4f) }, hero.Stuns);
        // The hero's own stun: its Stun state for the thaw time, not its death.
        Assert.Equal(PlayerScript.StateMachineState.Stun, hero._CurrentState);
        Assert.Equal(4f, hero.CurrentPackage.Time);
    }

    [Theory]
    [InlineData(ElementTypes.Ice, ElementTypes.Base, true)]
    [InlineData(ElementTypes.Base, ElementTypes.Ice, true)]
    [InlineData(ElementTypes.Ice, ElementTypes.Ice, false)]
    [InlineData(ElementTypes.Base, ElementTypes.Base, false)]
    public void AGroundedEntitySlidesWhenExactlyOneOfItAndWhatItStandsOnIsIce(ElementTypes mine, ElementTypes ground, bool slides)
    {
        // The ground is a toy as well, since it needs an element. Its top lies at height 0, and
        // with no floor under it gravity must be off or it would fall away.
        Toy<Probe>(new Vector2(5, -Size / 2), setup: p =>
        {
            p.currentElement = ground;
            p.gravityEnabled = false;
        }, layer: Layers.DefaultNumber);
        // Starts 0.01 above the ground toy, so it has next to nothing to fall before it stands on
        // it.
        var rider = Toy<Probe>(new Vector2(5, Size / 2 + 0.01f), setup: p => p.currentElement = mine);
        Play();
        Steps(1);

        // Sliding is asked of a grounded entity, so this makes sure that a false answer comes from
        // the elements and not from hanging in the air.
        Assert.True(rider.isGrounded);
        Assert.Equal(slides, rider.MovingOnElement(false));
    }
}
