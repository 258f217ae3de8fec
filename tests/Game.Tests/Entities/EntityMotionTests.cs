/*
 * Checks how an entity moves and what stops, turns or kills it: distance to the hero, gravity,
 * ledges, level ends, drag, pushes and slopes. Some tests run physics steps after StartPlay and
 * compare positions. Others call one method directly and set by hand the state that play would
 * have supplied. Expected distances rest on steps of 0.02 s and a walk of 1.5 units per second.
 */
using System.Numerics;
using Engine;
using Vantor.Managers;

namespace Game.Tests.Entities;

public class EntityMotionTests : EntityTest
{
    /// <summary>
    /// Counts how often the machine runs it, in place of a real state. The base gets null because
    /// nothing here uses an entity.
    /// </summary>
    sealed class Counting : EntityScript.StateClass
    {
        public int Runs;
        public Counting() : base(null) { }
        public override void ExecuteState() => Runs++;
    }

    /// <summary>The level controller with its hero at the given x.</summary>
    PlayerScript HeroAt(float x)
    {
        new GameObject("Game").AddComponent<GameManager>().Enabled = false;
        var level = new GameObject("Level").AddComponent<LevelManager>();
        var hero = Thing("Hero", new Vector2(x, 100), Vector2.One, go => go.AddComponent<PlayerScript>(), Layers.PlayerNumber).GetComponent<PlayerScript>();
        level.Player = hero;
        return hero;
    }

    /// <summary>
    /// The limit lies between 29 and 31 units and counts only while AllowDistanceDisable is true:
    /// at 31 with the flag off, the walker still moves and runs its state.
    /// </summary>
    [Theory]
    [InlineData(31f, true, false)]
    [InlineData(31f, false, true)]
    [InlineData(29f, true, true)]
    public void AnEntityFarFromTheHeroNeitherMovesNorRunsItsStates(float distance, bool allowDisable, bool runs)
    {
        Block(-50, -1, 100, 1);
        var walker = Walker(0, 0);
        walker.AllowDistanceDisable = allowDisable;
        HeroAt(distance).Transform.Position = new Vector3(distance, 0.5f, 0);
        var state = new Counting();
        walker.useStateMachine = true;
        // Put in directly, without ChangeState, so the count comes from the steps alone.
        walker.stateMachine.currentstate = state;
        Steps(1);
        StartPlay();

        Steps(10);

        Assert.Equal(runs, walker.Transform.Position.X != 0f);
        Assert.Equal(runs, state.Runs > 0);
    }

    [Fact]
    public void WithGravityOffAnEntityThrownUpSlowsDownAndNeverFalls()
    {
        // Far enough from the level's left end (x = -1) to drift there for the whole test.
        var walker = Walker(5, 0);
        walker.gravityEnabled = false;
        Steps(1);
        StartPlay();
        walker.SetVelocity(new Vector2(0, 5));

        float top = walker.Transform.Position.Y, last = top;
        // The height is compared after every step, so a short dip fails too, with 1e-5 allowed for
        // rounding. After 60 steps, 1.2 s, the speed has to be exactly 0.
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            float y = walker.Transform.Position.Y;
            Assert.True(y >= last - 1e-5f, $"fell from {last} to {y}");
            last = y;
        }
        Assert.Equal(0, walker.myVelocity.Y);
        Assert.True(last > top + 0.5f, $"rose only to {last}");
    }

    [Theory]
    [InlineData(true, false, Facing.right)]    // a wall within 0.2 behind: it stops
    [InlineData(false, false, Facing.left)]    // open floor behind: it turns
    [InlineData(true, true, Facing.right)]     // activated: it always turns, walks into the wall and turns from it
    public void AWalkerAtALedgeTurnsUnlessAWallStandsCloseBehindIt(bool wallBehind, bool activated, Facing expected)
    {
        Block(-5, -1, 8, 1);                  // floor ends at x = 3
        if (wallBehind) Block(1, 0, 1, 2);    // face at x = 2
        var walker = Walker(2.55f, 0, Facing.right);
        Steps(1);
        StartPlay();
        walker.isActivated = activated;

        Steps(8);

        Assert.Equal(expected, walker.currentFacing);
        // A walker that stopped has exactly zero speed. The activated one has met the wall and
        // turned again, so its speed is only near zero, and the one with open floor behind is
        // already walking left.
        if (expected == Facing.right && !activated) Assert.Equal(0f, walker.myVelocity.X);
        else if (expected == Facing.right) Near(0f, walker.myVelocity.X);
        else if (!wallBehind) Assert.True(walker.myVelocity.X < 0f, $"x speed {walker.myVelocity.X}");
        Assert.True(walker.isGrounded);
    }

    [Theory]
    [InlineData(-0.6f, Facing.left, Facing.right)]
    [InlineData(25.6f, Facing.right, Facing.left)]   // maxX - 0.4 in a 26-wide section
    public void AWalkerAtTheLevelsEndsTurnsInwardsWhenItBumpsIntoAnything(float x, Facing facing, Facing expected)
    {
        var sectionObject = new GameObject("Section");
        sectionObject.AddComponent<Vantor.Level.LevelSection>();
        var walker = Walker(x, 0, facing, sectionObject.Transform);
        Steps(1);
        // No floor exists in this test, so ground contact is set by hand. The call below then
        // passes true only for the side the walker faces.
        walker.isGrounded = true;

        walker.CheckFlipSprite(facing == Facing.left, facing == Facing.right);

        Assert.Equal(expected, walker.currentFacing);
    }

    sealed class Hero : PlayerScript { }

    /// <summary>
    /// The drag step is speed squared times coefficient times 0.02 s: 0.1 gives 0.0002 and leaves
    /// 0.0998, while 60 gives 72 and ends at 0 instead of running backwards. A hero skips the
    /// subtraction but is stopped by an oversized step as well.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 1f, 0.0998f)]
    [InlineData(true, 0.1f, 1f, 0.1f)]       // the hero keeps its own drag
    [InlineData(false, 60f, 1f, 0f)]         // the drag step (72) is larger than the speed
    [InlineData(true, 60f, 1f, 0f)]
    public void QuadraticDragSlowsAnEntityAndStopsOneSlowerThanItsStep(bool hero, float speed, float coefficient, float expected)
    {
        var entity = Thing("toy", Vector2.Zero, Vector2.One, go =>
        {
            var e = hero ? go.AddComponent<Hero>() : go.AddComponent<EntityScript>();
            e.XDragCoefficient = coefficient;
        }).GetComponent<EntityScript>();
        entity.SetVelocity(new Vector2(speed, 0));

        entity.PostMoveVelocityAdjust();

        Near(expected, entity.myVelocity.X, 1e-6f);
    }

    [Theory]
    [InlineData(0f, 5f, Facing.left)]
    [InlineData(3f, 0f, Facing.right)]
    [InlineData(-3f, 0f, Facing.left)]
    public void AnOutsidePushTurnsTheEntityToItsSideAndZeroCountsAsLeft(float x, float y, Facing expected)
    {
        var walker = Walker(0, 0, Facing.right);
        Steps(1);

        walker.ForceApplied(new Vector2(x, y), null, false);

        Assert.Equal(expected, walker.currentFacing);
        // The facing changes at once, while the push itself is stored in myMS.
        Assert.True(walker.myMS.forceApplied);
        Assert.Equal(new Vector2(x, y), walker.myMS.tempForce);
    }

    /// <summary>
    /// Records a death instead of carrying it out: the base method is not called, so the count
    /// shows calls alone. The arguments are asserted inside the override, where they are at hand.
    /// </summary>
    sealed class Doomed : EntityScript
    {
        public int Deaths;
        public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
        {
            Assert.Same(GameObject, source);
            Assert.Equal((DamageTypes.Normal, -1f), (killTypes, delayToHide));
            Deaths++;
        }
    }

    [Theory]
    [InlineData(-2.5f, true, 1)]
    [InlineData(-2.5f, false, 0)]
    [InlineData(-1.5f, true, 0)]
    public void AnActiveEntityBelowTheWorldDiesOutOfBounds(float y, bool active, int deaths)
    {
        var doomed = Thing("toy", new Vector2(3, y), Vector2.One, go => go.AddComponent<Doomed>()).GetComponent<Doomed>();
        // Set by hand so that x = 3 lies within the box and the height, with its limit between
        // -1.5 and -2.5, is what decides.
        doomed.maxX = doomed.maxY = 20;
        doomed.isActive = active;

        doomed.CheckOutOfBounds();

        Assert.Equal(deaths, doomed.Deaths);
    }

    [Fact]
    public void AWalkerWalksOntoAGentleSlopeAndUpIt()
    {
        Block(-5, -1, 10, 1);
        // tan 26.565° is 0.5, so the slope starting at x = 1 climbs 1 unit over 2.
        Slope(1f, 0, 26.565f, 4f);
        var walker = Walker(0, 0, Facing.right);
        // A patrolling walker turns at whatever its side fan meets in the contact scan, a slope too: this one walks straight on.
        walker.myMS.isPatrolling = walker.myMS.originalIsPatrolling = walker.myMS.flipOnXCollide = false;
        Steps(1);
        StartPlay();

        Steps(100);   // 2 s at 1.5 units per second

        var p = walker.Transform.Position;
        // The flat would allow 3 units, so 2.5 leaves room for a slower climb. The position is the
        // middle of the feet; the front corner, half a Size ahead, is what rests on the slope.
        Assert.True(p.X > 2.5f, $"stuck at {p}");
        // On the slope surface: its rise is half the run from the toe.
        Near((p.X - 1f + PlainWalker.Size / 2) * 0.5f, p.Y, 0.12f);
        Assert.Equal(Facing.right, walker.currentFacing);
    }
}
