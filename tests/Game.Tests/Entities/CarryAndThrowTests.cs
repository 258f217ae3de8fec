/*
 * Checks what happens to toys that are thrown, eaten, grabbed or lured by a decoy. The tests lay
 * out blocks and toys first and call Play afterwards, then trigger the action by calling the
 * entity's own method and step the game to see the result. Throws and meals need game time to run
 * their course, while grabbing, releasing and taunting are checked straight after the call. Probe
 * toys stand in as plain entities, with or without a state machine depending on the test.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Entities;

public class CarryAndThrowTests : ReactionTest
{
    void Play()
    {
        Steps(1);
        StartPlay();
    }

    /// <summary>A toy with the machine and a skeleton, thrown from where it is with the velocity, facing the way it flies.</summary>
    static void Throw(E toy, Vector2 velocity)
    {
        // A throw straight up has no sideways part and so leaves the facing as it was. The
        // velocity is set before OnThrow, so the throw starts with it in place.
        if (velocity.X != 0f) toy.FlipSprite(velocity.X < 0f, velocity.X > 0f, false, false);
        toy.SetVelocity(velocity);
        toy.OnThrow();
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("ceiling")]
    [InlineData("ground")]
    public void AThrownToyFliesUntilItMeetsAWallTheCeilingOrTheGroundAndIsThenStunned(string what)
    {
        // Only the named obstacle is built, so nothing else can end the flight. The sideways throw
        // has no upward speed, and in the ground case gravity alone brings it down.
        if (what == "ground") Floor();
        if (what == "wall") Block(6.2f, 0f, 1f, 8f);
        if (what == "ceiling") Block(3f, 4f, 4f, 1f);
        var toy = Toy<Probe>(new Vector2(5f, 3f), skeleton: true);
        Play();
        Throw(toy, what == "ceiling" ? new Vector2(0f, 8f) : new Vector2(6f, 0f));
        Assert.Equal(typeof(E.ThrowState), CurrentStateType(toy));
        Assert.Equal(DamageTypes.Normal | DamageTypes.IgnoreDirections | DamageTypes.JustActivate, toy.myDamage.Damage);
        Assert.Equal(2.5f, toy.DamageCastSizeModifier_x);

        int steps = 0;
        // The limit of 200 steps keeps a toy that never meets anything from looping forever; the
        // stun check below then fails instead.
        while (CurrentStateType(toy) == typeof(E.ThrowState) && steps < 200)
        {
            Steps(1);
            steps++;
        }

        Assert.Equal(typeof(E.Stun), CurrentStateType(toy));
        Assert.True(toy.IsStunned);
        // What the throw changed must be undone once it ends: the damage flags, the targets and
        // the widened damage cast, which goes from 2.5 back to 1.
        Assert.Equal(DamageTypes.Normal, toy.myDamage.Damage);
        Assert.Equal(Layers.PlayerMask | Layers.EnemyMask, (int)toy.myDamage.targetsMask);
        Assert.Equal(1f, toy.DamageCastSizeModifier_x);
        Assert.Equal(0f, toy.myVelocity.X);
        if (what == "wall") Assert.True(toy.Transform.Position.X > 5.6f, $"stopped at {toy.Transform.Position}");
        if (what == "ceiling") Assert.True(toy.Transform.Position.Y > 3.4f, $"stopped at {toy.Transform.Position}");
        // Stopped within the reach of its ground sensing.
        if (what == "ground") Assert.True(toy.Transform.Position.Y < Size / 2 + 0.15f, $"stopped at {toy.Transform.Position}");
    }

    [Theory]
    [InlineData(true, typeof(E.ThrowState))]
    [InlineData(false, typeof(E.Stun))]
    public void AThrownToyFlyingIntoABubbleShotKeepsFlying(bool bubble, Type stateAfter)
    {
        var toy = Toy<Probe>(new Vector2(5f, 3f), skeleton: true);
        // Centres the obstacle one size ahead plus 0.05, which leaves a narrow gap that the toy
        // closes within the three steps. The side hit is asserted in both cases, so the state that
        // follows depends on what was hit and not on whether anything was.
        var ahead = new Vector2(5f + Size + 0.05f, 3f);
        if (bubble) Toy<FlyingShooterBubble>(ahead, machine: false, setup: b => b.gravityEnabled = false, layer: Layers.DefaultNumber, tag: Tags.Untagged);
        else Block(ahead.X - Size / 2, ahead.Y - Size / 2, Size, Size);
        Play();
        Throw(toy, new Vector2(4f, 0f));

        Steps(3);

        Assert.True(toy.AnySideHit(toy.SideHits_TopToBottom));
        Assert.Equal(stateAfter, CurrentStateType(toy));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InFlightAThrownToySetsAnEnemyOffUnhurtAndPassesTheHeroOnlyWithTheMachine(bool machine)
    {
        Floor();
        // Enemy and hero are both made open to Normal damage, so full health afterwards means that
        // the throw spared them and not that they were immune. The enemy still records an
        // activation by the toy. The hero keeps full health only when the toy has its state
        // machine.
        var enemy = Toy<Probe>(new Vector2(5.5f, Size / 2), skeleton: true, setup: e => e.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Normal);
        var hero = Hero(new Vector2(7f, Size / 2), h => h.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Normal);
        var toy = Toy<Probe>(new Vector2(4f, Size / 2 + 0.6f), machine, skeleton: true);
        Play();
        Throw(toy, new Vector2(8f, 2f));

        Seconds(1f);

        Assert.Equal(FullHealth, enemy.myHealth.currentHealth);
        Assert.Contains((ScoreEventTypes.Activation, (E)toy), enemy.Scores);
        Assert.Equal(machine, hero.myHealth.currentHealth == FullHealth);
        Assert.True(toy.IsStunned);
    }

    [Fact]
    public void AfterEatingTheDecoyIsDeadCrushedByTheEaterWhichIsStunnedAndRecovers()
    {
        Floor();
        var eater = Toy<Probe>(new Vector2(5f, Size / 2), skeleton: true);
        var decoy = Toy<Probe>(new Vector2(5.5f, Size / 2), machine: false);
        Play();
        eater.isTaunted = true;
        eater.taunter = decoy;

        // The coroutine is started on the decoy although the eater's method makes it, so the
        // decoy's object carries the meal. The taunt is set by hand beforehand to show that the
        // end of the meal clears it.
        decoy.StartCoroutine(eater.Eat(1f, true, decoy));
        Assert.True(eater.isEating);
        Assert.False(eater.myMS.Enabled);
        Seconds(0.5f);
        Assert.Empty(Deaths);

        // The meal lasts 1 second: at 0.5 nobody has died, and at 1.06 the decoy has, with the
        // eater named as the source.
        Seconds(0.56f);
        var death = Assert.Single(Deaths);
        Assert.Same(decoy, death.target);
        Assert.Same(eater, death.source);
        Assert.False(eater.isEating);
        Assert.False(eater.isTaunted);
        Assert.Null(eater.taunter);
        Assert.Equal(typeof(E.Stun), CurrentStateType(eater));

        // Waits out the longest stun and its exit animation, with 0.1 seconds to spare. Only then
        // is the eater's movement, switched off at the first bite, required to be back on.
        Seconds(eater.MaxTimeInStun + EntityAnimatorController.StunExitSeconds + 0.1f);
        Assert.Equal(typeof(E.PreActivate), CurrentStateType(eater));
        Assert.True(eater.myMS.Enabled);
    }

    [Fact]
    public void TheMealRunsOnTheDecoySoTheEatersStunDoesNotStopIt()
    {
        Floor();
        var eater = Toy<Probe>(new Vector2(5f, Size / 2), skeleton: true);
        var decoy = Toy<Probe>(new Vector2(5.5f, Size / 2), machine: false);
        Play();

        decoy.StartCoroutine(eater.Eat(1f, true, decoy));
        Seconds(0.3f);
        // Stuns the eater 0.3 seconds into a meal of 1 second. After 1.1 seconds in all the decoy
        // must still be dead and isEating cleared, or the eater would stay stuck in its meal.
        eater.SetStun(null, DamageTypes.Normal, false, 0f);
        Seconds(0.8f);

        Assert.True(decoy.isDead);
        Assert.False(eater.isEating);
    }

    [Fact]
    public void GrabbingACarriedToyAndReleasingAFreeOneChangeNothing()
    {
        Floor();
        var toy = Toy<Probe>(new Vector2(5f, Size / 2));
        var first = Toy<Probe>(new Vector2(8f, Size / 2));
        var second = Toy<Probe>(new Vector2(11f, Size / 2));
        Play();

        toy.ReleaseThisObject(false);
        Assert.Null(toy.grabbedBy);

        toy.GrabThisObject(first.GameObject);
        // The second grab is refused while the first holder has the toy. The holder's collider is
        // on the toy's ignore list for as long as it is carried, so the list must keep the first,
        // never gain the second, and lose the first on release.
        toy.GrabThisObject(second.GameObject);
        Assert.Same(first.GameObject, toy.grabbedBy);
        Assert.Contains(first.myCollider, toy.myController.collidersToIgnore);
        Assert.DoesNotContain(second.myCollider, toy.myController.collidersToIgnore);

        toy.ReleaseThisObject(false);
        Assert.Null(toy.grabbedBy);
        Assert.DoesNotContain(first.myCollider, toy.myController.collidersToIgnore);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a wall between
    [InlineData(false, true, false)]   // taunted already
    public void ADecoyInSightDrawsAnEntityTowardIt(bool wall, bool alreadyTaunted, bool drawn)
    {
        Floor();
        if (wall) Block(6.5f, 0f, 0.3f, 3f);
        var toy = Toy<Probe>(new Vector2(5f, Size / 2), setup: t => t.currentFacing = Facing.left);
        var decoy = Toy<Probe>(new Vector2(8f, Size / 2));
        Play();
        toy.SetVelocity(new Vector2(-1.5f, 0f));
        toy.myMS.flipOnEdge = true;
        // Set without a taunter, so in the third case a taunter that is still null shows that the
        // call did nothing. When the toy is drawn, it turns from left to right, its speed goes
        // from -1.5 to 1.5, and turning back at edges is switched off.
        toy.isTaunted = alreadyTaunted;

        toy.TauntMe(decoy.GameObject);

        Assert.Equal(drawn || alreadyTaunted, toy.isTaunted);
        Assert.Equal(drawn ? decoy : null, toy.taunter);
        Assert.Equal(drawn ? Facing.right : Facing.left, toy.currentFacing);
        Assert.Equal(drawn ? 1.5f : -1.5f, toy.myVelocity.X);
        Assert.Equal(!drawn, toy.myMS.flipOnEdge);
    }
}
