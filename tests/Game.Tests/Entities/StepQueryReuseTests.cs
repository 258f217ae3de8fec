/*
 * Builds one seeded random level twice, with EntityScript.ReuseStepProbes off and then on, and
 * compares the two text traces line by line, so a difference shows up with the step it began in.
 * The other tests use small scenes in which the world changes in the middle of a walker's step,
 * through an overridden velocity adjustment, an overridden trial move or a collision listener, and
 * check that the later probe sees the change. Each of those scenes also checks that its change
 * really happened, since the walker would pass untouched without it.
 */
using System.Numerics;
using System.Text;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Vantor.Managers;

namespace Game.Tests.Entities;

/// <summary>
/// The walker's step takes the answers of probes it already cast that step instead of casting them
/// again; the walkers must move, turn, stop and hit exactly as when every probe is cast.
/// </summary>
public class StepQueryReuseTests : EntityTest
{
    /// <summary>
    /// Counts per run; both runs must use the same ones, because the traces are compared line by
    /// line.
    /// </summary>
    const int Walkers = 36, Dovis = 12, StepsRun = 400;

    /// <summary>
    /// Random floors at three heights with gaps, walls and posts, one-way ledges and a block that slides
    /// through them; plain walkers and Dovis dropped over it all. A line per step of every toy's place,
    /// speed, facing, footing, movement switch and health.
    /// </summary>
    static string Run(int seed, bool reuse)
    {
        // Both runs happen inside one test, so the world and the game's statics are put back
        // before the second level is built, and the templates are registered after that.
        World.Reset();
        GameStatics.Restore();
        EntityScript.ReuseStepProbes = reuse;
        MagicMarker.RegisterTemplate();
        PlainWalker.Register();
        EnemyTemplates.Register();
        var bus = new GameObject("Main").AddComponent<EventManager>();
        // The level and the toys' places come from this generator alone. Both runs must draw from
        // it in the same order: one extra draw would shift everything placed after it.
        var random = new Random(seed);
        // Stacked Dovis part with random pushes.
        var savedRandom = GameRandom.SaveState();
        // The game's own shared generator gets the same seed in both runs, so random pushes match.
        // Its earlier state, saved just before, goes back at the end for whoever draws next.
        GameRandom.Seed(seed);

        float x = 0f;
        while (x < 60f)
        {
            // Width lies between 2 and 10, and the top is at 0, 0.5 or 1, with the block reaching
            // one unit below it.
            float width = 2f + random.NextSingle() * 8f, top = random.Next(3) * 0.5f;
            Block(x, top - 1f, width, 1f);
            // The post starts anywhere along the block, so it can stick out past the end, over a
            // gap or into the next block.
            if (random.Next(3) == 0) Block(x + random.NextSingle() * width, top, 0.3f + random.NextSingle(), 0.5f + random.NextSingle() * 2f, name: "post");
            if (random.Next(3) == 0) Block(x + 0.5f, top + 1.2f + random.NextSingle(), 1f + random.NextSingle() * 3f, 0.2f, Layers.OneWayPlatformNumber, "ledge");
            // One block in three is followed by a gap of 0.3 to 1.8 units. The others touch, so
            // different tops make steps of 0.5 or 1 for the walkers to meet.
            x += width + (random.Next(3) == 0 ? 0.3f + random.NextSingle() * 1.5f : 0f);
        }
        var slider = Block(10f, 0.2f, 1f, 1f, name: "slider");

        var toys = new List<EntityScript>();
        for (int i = 0; i < Walkers; i++)
            toys.Add(Walker(1f + random.NextSingle() * 58f, 3f + random.NextSingle() * 2f, random.Next(2) == 0 ? Facing.left : Facing.right));
        for (int i = 0; i < Dovis; i++)
        {
            var go = EngineObject.Instantiate(EnemyTemplates.DoviPathPrefix + EnemyTemplates.DoviVariants[0].name);
            go.Transform.Position = new Vector3(1f + random.NextSingle() * 58f, 3f + random.NextSingle() * 2f, 0f);
            var dovi = go.GetComponent<EntityScript>();
            dovi.maxX = dovi.maxY = OpenLevelSize;
            // The facing is chosen after the copy is made, so both facing fields are set and the
            // sprite is turned by hand.
            dovi.currentFacing = dovi.initialFacing = random.Next(2) == 0 ? Facing.left : Facing.right;
            dovi.UpdateSpriteFacing();
            toys.Add(dovi);
        }
        Steps(1);
        // The state changes are fired by hand after one step, passing through build mode on the
        // way to play mode.
        bus.Fire(new LevelManagerStateChange(LevelManager.StateMachineState.Intro, LevelManager.StateMachineState.BuildMode));
        bus.Fire(new LevelManagerStateChange(LevelManager.StateMachineState.BuildMode, LevelManager.StateMachineState.PlayMode));

        var trace = new StringBuilder();
        for (int step = 0; step < StepsRun; step++)
        {
            // The block's centre swings between x 2.5 and 18.5 and between y 0.4 and 1. It depends
            // on the step number only, so both runs see it in the same place, and step 0 leaves it
            // where it was built.
            slider.Transform.Position = new Vector3(10.5f + 8f * MathF.Sin(step * 0.05f), 0.7f + 0.3f * MathF.Sin(step * 0.13f), 0f);
            Steps(1);
            trace.Append(step).Append(':');
            foreach (var toy in toys)
            {
                var p = toy.Transform.Position;
                // The "R" format writes a float so that it reads back as the same value, so even a
                // difference in the last bit changes the line. A toy without a movement component
                // shows as s, and one without health as -1.
                trace.Append(' ').Append(p.X.ToString("R")).Append(',').Append(p.Y.ToString("R"))
                    .Append(',').Append(toy.myVelocity.X.ToString("R")).Append(',').Append(toy.myVelocity.Y.ToString("R"))
                    .Append(',').Append(toy.currentFacing).Append(toy.isGrounded ? 'g' : 'a')
                    .Append(toy.myMS && toy.myMS.Enabled ? 'm' : 's').Append(toy.isDead ? 'x' : 'o')
                    .Append(toy.myHealth ? toy.myHealth.myHealth : -1);
            }
            trace.AppendLine();
        }
        GameRandom.RestoreState(savedRandom);
        return trace.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WalkersMoveAsWhenEveryProbeIsCast(int seed)
    {
        var plain = Run(seed, false).Split('\n');
        var reusing = Run(seed, true).Split('\n');
        Assert.Equal(plain.Length, reusing.Length);
        // Comparing by line lets a failure show the step number that starts the line, instead of
        // two huge strings.
        for (int i = 0; i < plain.Length; i++) Assert.Equal(plain[i], reusing[i]);
    }

    /// <summary>A walker that pulls the ground away under its ledge probe before the plain velocity adjustment, once.</summary>
    sealed class GroundPuller : EnemyScript
    {
        public Transform Ground;
        public int StepsBeforePull;
        /// <summary>
        /// Null until the ground has been pulled, so the final assertion also fails when the pull
        /// never came.
        /// </summary>
        public bool? PatrolTurnedAtPull;

        public override void PreMoveVelocityAdjust()
        {
            // Only calls with footing now and in the previous step count down. The value is tested
            // before it drops, so 10 means the eleventh such call; afterwards it is negative and
            // cannot be 0 again.
            bool pull = isGrounded && prevGrounded && StepsBeforePull-- == 0;
            // The ground must go before the base call, because the patrol's ledge probe inside
            // that call is the one that has to notice it.
            if (pull) Ground.Position += new Vector3(0f, -5f, 0f);
            bool positive = myMS.isPositiveDir;
            base.PreMoveVelocityAdjust();
            if (pull) PatrolTurnedAtPull = myMS.isPositiveDir != positive;
        }
    }

    [Fact]
    public void AnEntityThatReplacesTheVelocityAdjustmentCastsThePatrolsLedgeProbeAfresh()
    {
        var ground = Block(-5f, -1f, 20f, 1f);
        // Half the box is 0.45, so its feet start 0.01 above the ground.
        var walker = Thing("puller", new Vector2(2f, 0.46f), new Vector2(0.9f, 0.9f), go =>
        {
            var mover = go.AddComponent<CharacterController2D>();
            mover.platformMask = Layers.DefaultMask;
            var move = go.AddComponent<MoveScript>();
            move.moveSpeed = new Vector2(1.5f, 0f);
            move.isConstantVelocity = move.needsToBeGrounded = move.isPatrolling = true;
            var e = go.AddComponent<GroundPuller>();
            e.currentFacing = Facing.left;
            e.collisionLayers = Layers.DefaultMask;
        }).GetComponent<GroundPuller>();
        walker.maxX = walker.maxY = OpenLevelSize;
        walker.Ground = ground.Transform;
        walker.StepsBeforePull = 10;
        Steps(1);
        StartPlay();

        Steps(30);

        // Rule A found ground; the patrol's own probe, cast after the ground went, finds the ledge.
        Assert.True(walker.PatrolTurnedAtPull);
    }

    /// <summary>A patrolling walker of the given entity type with the plain walker's box, its feet at the point.</summary>
    static T WalkerOf<T>(float x, float feetY, Facing facing) where T : EntityScript, new()
    {
        var walker = Thing("walker", new Vector2(x, feetY + 0.45f), new Vector2(0.9f, 0.9f), go =>
        {
            var mover = go.AddComponent<CharacterController2D>();
            mover.platformMask = Layers.DefaultMask;
            var move = go.AddComponent<MoveScript>();
            move.moveSpeed = new Vector2(1.5f, 0f);
            move.isConstantVelocity = move.needsToBeGrounded = move.isPatrolling = true;
            var e = go.AddComponent<T>();
            e.currentFacing = facing;
            e.collisionLayers = Layers.DefaultMask;
        }).GetComponent<T>();
        walker.maxX = walker.maxY = OpenLevelSize;
        return walker;
    }

    /// <summary>A walker that puts a wall just ahead of itself after its trial move, once.</summary>
    sealed class WallDropper : EnemyScript
    {
        public Transform Wall;
        public int StepsBeforeDrop;

        /// <summary>
        /// The wall is moved only after the base call has returned, so the trial move was worked
        /// out without it and only the real move can meet it.
        /// </summary>
        public override Vector2 GetFinalVelocity(Vector2 relatedVelocity)
        {
            var resolved = base.GetFinalVelocity(relatedVelocity);
            // Only leftward results count down. The wall is 1 wide, so its centre goes half a unit
            // plus 0.01 left of the walker's box; a step at speed 1.5 covers 0.03 and would end
            // 0.02 inside the wall if nothing looked again.
            if (resolved.X < 0f && StepsBeforeDrop-- == 0)
                Wall.Position = new Vector3(myCollider.Bounds.Min.X - 0.5f - 0.01f, Wall.Position.Y, 0f);
            return resolved;
        }
    }

    [Fact]
    public void AnEntityThatReplacesTheTrialMoveLooksSidewaysAgainWhenItMoves()
    {
        Block(-5f, -1f, 20f, 1f);
        var wall = Block(-30f, 0f, 1f, 2f, name: "wall");
        var walker = WalkerOf<WallDropper>(2f, 0f, Facing.left);
        walker.Wall = wall.Transform;
        walker.StepsBeforeDrop = 10;
        Steps(1);
        StartPlay();

        for (int i = 0; i < 20; i++)
        {
            Steps(1);
            // The move after the wall came is stopped at its face.
            Assert.True(walker.myCollider.Bounds.Min.X >= wall.Bounds.Max.X - 1e-4f, $"{walker.myCollider.Bounds.Min.X} into the wall at {wall.Bounds.Max.X}");
        }
        // The counter goes below zero only in the call that moves the wall. Without this check the
        // loop would also pass with the wall still parked at x -30.
        Assert.True(walker.StepsBeforeDrop < 0, "the wall never came");
    }

    [Fact]
    public void AListenerOfTheTrialMovesHitsLetsTheMoveLookSidewaysAgain()
    {
        Block(-5f, -1f, 20f, 1f);
        var wall = Block(-30f, 0f, 1f, 2f, name: "wall");
        var walker = WalkerOf<EnemyScript>(2f, 0.2f, Facing.left);
        bool moved = false;
        walker.GetComponent<CharacterController2D>().onControllerCollidedEvent += hit =>
        {
            // Acts once, on the first hit with anything but the wall, so the wall is not moved
            // again by its own collisions.
            if (moved || hit.Collider == wall) return;
            moved = true;
            wall.Transform.Position = new Vector3(walker.myCollider.Bounds.Min.X - 0.5f - 0.01f, wall.Transform.Position.Y, 0f);
        };
        Steps(1);
        StartPlay();
        // The feet start 0.2 above the ground and this speed covers 0.24 in a step, so the trial
        // move hits the ground and calls the listener while the walker is also moving left.
        walker.SetVelocity(new Vector2(-1.5f, -12f));

        for (int i = 0; i < 20; i++)
        {
            Steps(1);
            Assert.True(walker.myCollider.Bounds.Min.X >= wall.Bounds.Max.X - 1e-4f, $"{walker.myCollider.Bounds.Min.X} into the wall at {wall.Bounds.Max.X}");
        }
        Assert.True(moved, "the trial move met nothing");
    }
}
