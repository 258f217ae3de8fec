using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench.Enemies;

/// <summary>
/// The Dovi walkers at work: 200 of them patrolling a long floor between posts (no distance cull), a
/// frame being three physics steps; and one bomb's 36-ray blast among eight toys and a destructible block.
/// A post closes each end of the floor: charging walkers stop minding ledges, and without the last post
/// the four beyond the last inner one walked off the floor's end and the frame measured 196.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    const int Walkers = 200;
    const float Spacing = 2f;      // world units between two walkers
    DoviAllScript bomb;
    readonly List<DoviAllScript> walkers = new();

    [GlobalSetup]
    public void BuildLevel()
    {
        var bus = EnemyBenchLevel.Open();
        float length = Walkers * Spacing + 4f;
        EnemyBenchLevel.Box(length / 2f, 0.5f, length, 1f);
        for (int i = 0; i <= Walkers / 4; i++) EnemyBenchLevel.Box(i * Spacing * 4f + 1f, 1.5f, 0.3f, 1f);

        var types = new[] { DoviType.Normal, DoviType.Bucket, DoviType.Spike, DoviType.Fire };
        for (int i = 0; i < Walkers; i++)
        {
            var path = EnemyTemplates.DoviPathPrefix + Array.Find(EnemyTemplates.DoviVariants, v => v.type == types[i % types.Length]).name;
            var dovi = EngineObject.Instantiate(path).GetComponent<DoviAllScript>();
            dovi.Transform.Position = new Vector3(2f + i * Spacing, 1f, 0f);
            dovi.maxX = dovi.maxY = length + 10f;
            dovi.currentFacing = i % 2 == 0 ? Facing.left : Facing.right;
            dovi.AllowDistanceDisable = false;
            walkers.Add(dovi);
        }

        // The bomb stands apart, among toys and a block its rays reach.
        bomb = EngineObject.Instantiate(EnemyTemplates.DoviPathPrefix + "Boom").GetComponent<DoviAllScript>();
        bomb.Transform.Position = new Vector3(0f, 50f, 0f);
        bomb.gravityEnabled = false;
        for (int i = 0; i < 8; i++)
        {
            var toy = new GameObject("toy " + i) { Tag = Tags.Enemy, Layer = Layers.EnemyNumber };
            float angle = i * MathF.Tau / 8f;
            toy.Transform.Position = new Vector3(2f * MathF.Cos(angle), 50.5f + 2f * MathF.Sin(angle), 0f);
            toy.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
        }
        var block = new GameObject("block") { Tag = Tags.Destructible, Layer = Layers.TriggerableMechanicNumber };
        block.Transform.Position = new Vector3(0f, 52.5f, 0f);
        block.AddComponent<BoxCollider2D>().Size = Vector2.One;

        EnemyBenchLevel.Step(Time.FixedDeltaTime);
        EnemyBenchLevel.StartPlay(bus);
        bomb.gravityEnabled = false;
        for (int i = 0; i < 100; i++) Frame();
        // The frame is only worth its name while every walker is still at it.
        int walking = walkers.Count(w => w.isActive && !w.isDead && w.isGrounded);
        if (walking != Walkers) throw new InvalidOperationException($"{walking} of {Walkers} Dovis walk after the warm-up");
    }

    /// <summary>One frame that runs three physics steps (a frame of 60 ms), the pausable clock advanced with them.</summary>
    [Benchmark]
    public void Frame() => EnemyBenchLevel.Step(3 * Time.FixedDeltaTime);

    [Benchmark]
    public void Blast() => bomb.Explode(false);
}
