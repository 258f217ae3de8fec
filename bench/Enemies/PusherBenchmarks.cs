using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Enemies;

/// <summary>
/// 100 Pushers, each shoving a crate along its own stretch of floor between two posts (so each turns at
/// its post and shoves again); a frame is one physics step.
/// </summary>
[MemoryDiagnoser]
public class PusherBenchmarks
{
    const int Pushers = 100;
    const float Stretch = 8f;       // world units of floor between two posts

    [GlobalSetup]
    public void BuildLevel()
    {
        var bus = EnemyBenchLevel.Open();
        TerrainToys.Register();
        float length = Pushers * Stretch;
        EnemyBenchLevel.Box(length / 2f, 0.5f, length + 2f, 1f);
        for (int i = 0; i <= Pushers; i++) EnemyBenchLevel.Box(i * Stretch, 2f, 0.3f, 2f);
        for (int i = 0; i < Pushers; i++)
        {
            float left = i * Stretch;
            var pusher = Place<PusherScript>(EnemyTemplates.PusherPath, left + 1.5f, length);
            pusher.currentFacing = pusher.initialFacing = Facing.right;
            Place<EntityScript>(TerrainToys.PathOf(TerrainToys.CubeId), left + 2.6f, length);
        }
        EnemyBenchLevel.Step();
        EnemyBenchLevel.StartPlay(bus);
        for (int i = 0; i < 100; i++) Frame();
    }

    static T Place<T>(string path, float x, float levelLength) where T : EntityScript
    {
        var toy = EngineObject.Instantiate(path).GetComponent<T>();
        toy.Transform.Position = new Vector3(x, 1f, 0f);
        toy.maxX = toy.maxY = levelLength + 10f;
        toy.AllowDistanceDisable = false;
        return toy;
    }

    [Benchmark]
    public void Frame() => EnemyBenchLevel.Step(Time.FixedDeltaTime);
}
