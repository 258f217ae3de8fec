using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench.Physics;

/// <summary>
/// One physics step of a crowd: 300 walkers, each a solid body with a trigger box at its front, on a
/// long floor, all moving a little every step as a crowd does; the step brings the moved colliders up
/// to date and finds and delivers the trigger contacts.
/// </summary>
[MemoryDiagnoser]
public class TriggerPassBenchmarks
{
    const int Walkers = 300;
    readonly Transform[] bodies = new Transform[Walkers];
    readonly float[] speeds = new float[Walkers];
    PhysicsWorld2D world;
    int step;

    [GlobalSetup]
    public void BuildCrowd()
    {
        World.Reset();
        var random = new Random(5);
        var floor = new GameObject("floor").AddComponent<BoxCollider2D>();
        floor.Size = new Vector2(400, 1);
        floor.Transform.Position = new Vector3(200, -0.5f, 0);
        for (int i = 0; i < Walkers; i++)
        {
            var body = new GameObject("walker" + i) { Layer = 9 };
            body.Transform.Position = new Vector3(random.NextSingle() * 300, 0.5f, 0);
            body.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1);
            var front = new GameObject("front" + i) { Layer = 9 };
            front.Transform.Parent = body.Transform;
            front.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            var trigger = front.AddComponent<BoxCollider2D>();
            trigger.Size = new Vector2(0.4f, 0.8f);
            trigger.IsTrigger = true;
            bodies[i] = body.Transform;
            speeds[i] = (random.NextSingle() - 0.5f) * 0.1f;
        }
        world = PhysicsWorld2D.Current;
        world.FixedStep();
    }

    [Benchmark]
    public void Step()
    {
        // Back and forth, so that the crowd stays where it was built.
        float sign = (step++ / 50 & 1) == 0 ? 1 : -1;
        for (int i = 0; i < Walkers; i++) bodies[i].Position += new Vector3(speeds[i] * sign, 0, 0);
        world.FixedStep();
    }
}
