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
    const int Walkers = 36, Dovis = 12, StepsRun = 400;

    /// <summary>
    /// Random floors at three heights with gaps, walls and posts, one-way ledges and a block that slides
    /// through them; plain walkers and Dovis dropped over it all. A line per step of every toy's place,
    /// speed, facing, footing, movement switch and health.
    /// </summary>
    static string Run(int seed, bool reuse)
    {
        World.Reset();
        GameStatics.Restore();
        EntityScript.ReuseStepProbes = reuse;
        MagicMarker.RegisterTemplate();
        PlainWalker.Register();
        EnemyTemplates.Register();
        var bus = new GameObject("Main").AddComponent<EventManager>();
        var random = new Random(seed);
        // Stacked Dovis part with random pushes.
        var savedRandom = GameRandom.SaveState();
        GameRandom.Seed(seed);

        float x = 0f;
        while (x < 60f)
        {
            float width = 2f + random.NextSingle() * 8f, top = random.Next(3) * 0.5f;
            Block(x, top - 1f, width, 1f);
            if (random.Next(3) == 0) Block(x + random.NextSingle() * width, top, 0.3f + random.NextSingle(), 0.5f + random.NextSingle() * 2f, name: "post");
            if (random.Next(3) == 0) Block(x + 0.5f, top + 1.2f + random.NextSingle(), 1f + random.NextSingle() * 3f, 0.2f, Layers.OneWayPlatformNumber, "ledge");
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
            dovi.currentFacing = dovi.initialFacing = random.Next(2) == 0 ? Facing.left : Facing.right;
            dovi.UpdateSpriteFacing();
            toys.Add(dovi);
        }
        Steps(1);
        bus.Fire(new LevelManagerStateChange(LevelManager.StateMachineState.Intro, LevelManager.StateMachineState.BuildMode));
        bus.Fire(new LevelManagerStateChange(LevelManager.StateMachineState.BuildMode, LevelManager.StateMachineState.PlayMode));

        var trace = new StringBuilder();
        for (int step = 0; step < StepsRun; step++)
        {
            slider.Transform.Position = new Vector3(10.5f + 8f * MathF.Sin(step * 0.05f), 0.7f + 0.3f * MathF.Sin(step * 0.13f), 0f);
            Steps(1);
            trace.Append(step).Append(':');
            foreach (var toy in toys)
            {
                var p = toy.Transform.Position;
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
        for (int i = 0; i < plain.Length; i++) Assert.Equal(plain[i], reusing[i]);
    }

    /// <summary>A walker that pulls the ground away under its ledge probe before the plain velocity adjustment, once.</summary>
    sealed class GroundPuller : EntityScript
    {
        public Transform Ground;
        public int StepsBeforePull;
        public bool? PatrolTurnedAtPull;

        public override void PreMoveVelocityAdjust()
        {
            bool pull = isGrounded && prevGrounded && StepsBeforePull-- == 0;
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
}
