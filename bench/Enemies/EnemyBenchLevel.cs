using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Enemies;

/// <summary>What the enemy benchmarks share: a fresh world with the toys' templates, solid boxes, and the level states and steps.</summary>
static class EnemyBenchLevel
{
    /// <summary>A fresh world with the enemy templates and an event bus, the pausable clock at its start.</summary>
    public static EventManager Open()
    {
        World.Reset();
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        PausableTime.ResetPausableTime();
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        return new GameObject("Main").AddComponent<EventManager>();
    }

    /// <summary>A solid box by its centre and size.</summary>
    public static void Box(float x, float y, float w, float h)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
    }

    /// <summary>Build mode, then play, as the level controller announces them.</summary>
    public static void StartPlay(EventManager bus)
    {
        bus.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
        bus.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
    }

    /// <summary>One player-loop frame of that many seconds, the pausable clock advanced with it.</summary>
    public static void Step(float seconds = 1f / 50f)
    {
        PausableTime.UpdatePausableTime(seconds);
        PlayerLoop.Step(seconds);
    }
}
