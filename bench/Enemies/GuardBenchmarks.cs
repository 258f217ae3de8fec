using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Enemies;

/// <summary>
/// Thirty hootlamps up on their platforms casting their twelve-ray fans every physics step over a
/// floor of a hundred frogs hopping about (no hero in sight, no distance cull); a frame is one display
/// frame at 60 Hz, and a physics step is measured on its own.
/// </summary>
[MemoryDiagnoser]
public class GuardBenchmarks
{
    const int Lamps = 30, Frogs = 100;
    const float FrogSpacing = 2f, LampHeight = 4f;   // world units

    [GlobalSetup]
    public void BuildLevel()
    {
        var bus = EnemyBenchLevel.Open();
        float length = Frogs * FrogSpacing + 4f;
        EnemyBenchLevel.Box(length / 2f, 0.5f, length, 1f);
        EnemyBenchLevel.Box(0.5f, 3f, 1f, 5f);
        EnemyBenchLevel.Box(length - 0.5f, 3f, 1f, 5f);

        for (int i = 0; i < Frogs; i++)
        {
            var frog = EngineObject.Instantiate(HopperTemplates.FrogPath).GetComponent<FrogScript>();
            frog.Transform.Position = new Vector3(2f + i * FrogSpacing, 1f, 0f);
            Prepare(frog, length, i % 2 == 0 ? Facing.left : Facing.right);
        }
        float lampSpacing = (length - 4f) / Lamps;
        for (int i = 0; i < Lamps; i++)
        {
            var lamp = EngineObject.Instantiate(EnemyTemplates.HootlampPath).GetComponent<HootlampScript>();
            lamp.Transform.Position = new Vector3(3f + i * lampSpacing, 1f + LampHeight, 0f);
            Prepare(lamp, length, i % 2 == 0 ? Facing.left : Facing.right);
        }

        Step();
        EnemyBenchLevel.StartPlay(bus);
        for (int i = 0; i < 100; i++) Step();
    }

    static void Prepare(EntityScript toy, float length, Facing facing)
    {
        toy.maxX = toy.maxY = length + 10f;
        toy.currentFacing = toy.initialFacing = facing;
        toy.AllowDistanceDisable = false;
    }

    /// <summary>One display frame at 60 Hz, the pausable clock advanced with it.</summary>
    [Benchmark]
    public void Frame() => EnemyBenchLevel.Step(1f / 60f);

    [Benchmark]
    public void Step() => EnemyBenchLevel.Step(Time.FixedDeltaTime);
}
