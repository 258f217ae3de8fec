using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Enemies;

/// <summary>
/// The toys that watch from walls and ceilings at work, with nothing in sight: 50 SuperRiras sweeping
/// their sights on the faces of posts, and 100 toys probing for the hero: ceiling grabbers when their
/// template is registered, else 50 lizards watching along their rays and 50 swoopers on their perches.
/// A frame is one physics step with the frame's updates.
/// </summary>
[MemoryDiagnoser]
public class ClimberBenchmarks
{
    const int Sweepers = 50, Probers = 100;
    const float Spacing = 10f;                       // world units between two posts
    static readonly Vector2Int LevelSize = new(1200, 120);
    const float SweeperRow = 1f, ProberRow = 40f, PerchRow = 80f;   // heights of the rows' floors
    const string GrabberPath = "Toys/Grabber";

    [GlobalSetup]
    public void BuildLevel()
    {
        World.Reset();
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        PausableTime.ResetPausableTime();
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        var bus = new GameObject("Main").AddComponent<EventManager>();
        var section = new GameObject("Section");
        section.AddComponent<Vantor.Level.LevelSection>().LevelSize = LevelSize;

        // A SuperRira on the left face of each post, a unit above the floor.
        Floor(SweeperRow, Sweepers);
        for (int i = 0; i < Sweepers; i++)
        {
            float post = 8f + i * Spacing;
            Box(post + 0.5f, SweeperRow + 2.5f, 1f, 5f);
            Place(ClimberTemplates.SuperRiraPath, section, post - 1f, SweeperRow + 1f);
        }

        if (Resources.Exists(GrabberPath))
        {
            // Grabbers hang from a long roof.
            Box(LevelSize.X / 2f, ProberRow + 6.5f, LevelSize.X, 1f);
            Floor(ProberRow, Probers);
            for (int i = 0; i < Probers; i++) Place(GrabberPath, section, 4f + i * Spacing / 2f, ProberRow + 5f);
        }
        else
        {
            Floor(ProberRow, Probers / 2);
            for (int i = 0; i < Probers / 2; i++)
            {
                float post = 8f + i * Spacing;
                Box(post + 0.5f, ProberRow + 2.5f, 1f, 5f);
                Place(ClimberTemplates.LizardPath, section, post - 1f, ProberRow + 1.2f);
                Place(ClimberTemplates.SwooperPath, section, post - 5f, PerchRow);
            }
        }

        Step();
        bus.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
        bus.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
        for (int i = 0; i < 100; i++) Frame();
    }

    static void Place(string path, GameObject section, float x, float y)
    {
        var toy = EngineObject.Instantiate(path, section.Transform);
        toy.Transform.Position = new Vector3(x, y, 0f);
        toy.GetComponent<EntityScript>().AllowDistanceDisable = false;
    }

    static void Floor(float top, int posts) => Box(posts * Spacing / 2f + 4f, top - 0.5f, posts * Spacing + 8f, 1f);

    static void Box(float x, float y, float w, float h)
    {
        var go = new GameObject("terrain");
        go.Transform.Position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
    }

    static void Step()
    {
        PausableTime.UpdatePausableTime(Time.FixedDeltaTime);
        PlayerLoop.Step(Time.FixedDeltaTime);
    }

    [Benchmark]
    public void Frame() => Step();
}
