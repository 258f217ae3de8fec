using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using State = Vantor.Managers.LevelManager.StateMachineState;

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
        World.Reset();
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        PausableTime.ResetPausableTime();
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        var bus = new GameObject("Main").AddComponent<EventManager>();
        float length = Frogs * FrogSpacing + 4f;
        Box(length / 2f, 0.5f, length, 1f);
        Box(0.5f, 3f, 1f, 5f);
        Box(length - 0.5f, 3f, 1f, 5f);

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
        bus.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
        bus.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
        for (int i = 0; i < 100; i++) Step();
    }

    static void Prepare(EntityScript toy, float length, Facing facing)
    {
        toy.maxX = toy.maxY = length + 10f;
        toy.currentFacing = toy.initialFacing = facing;
        toy.AllowDistanceDisable = false;
    }

    static void Box(float x, float y, float w, float h)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
    }

    /// <summary>One display frame at 60 Hz, the pausable clock advanced with it.</summary>
    [Benchmark]
    public void Frame()
    {
        const float FrameSeconds = 1f / 60f;
        PausableTime.UpdatePausableTime(FrameSeconds);
        PlayerLoop.Step(FrameSeconds);
    }

    [Benchmark]
    public void Step()
    {
        PausableTime.UpdatePausableTime(Time.FixedDeltaTime);
        PlayerLoop.Step(Time.FixedDeltaTime);
    }
}
