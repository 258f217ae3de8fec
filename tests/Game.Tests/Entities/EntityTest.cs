using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Vantor.Managers;

namespace Game.Tests.Entities;

/// <summary>
/// A world for toys (the game's statics, the pausable clock among them, as the program starts): the
/// event bus, the score-marker and walker templates, and builders of small scenes of colliders and entities.
/// </summary>
public abstract class EntityTest : WorldTest
{
    protected const float StepSeconds = Time.FixedDeltaTime;
    protected readonly EventManager Bus;

    protected EntityTest()
    {
        MagicMarker.RegisterTemplate();
        PlainWalker.Register();
        Bus = new GameObject("Main").AddComponent<EventManager>();
    }

    /// <summary>Frames of exactly one physics step each, the pausable clock advanced as the game manager does.</summary>
    protected static void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            PausableTime.UpdatePausableTime(StepSeconds);
            PlayerLoop.Step(StepSeconds);
        }
    }

    /// <summary>A static box by its lower-left corner and size.</summary>
    protected static BoxCollider2D Block(float x, float y, float w, float h, int layer = Layers.DefaultNumber, string name = "block")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x + w / 2, y + h / 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    /// <summary>A solid wedge whose surface rises to the right at the angle from its toe.</summary>
    protected static PolygonCollider2D Slope(float toeX, float y, float degrees, float length = 4)
    {
        var go = new GameObject("slope");
        var wedge = go.AddComponent<PolygonCollider2D>();
        float rise = MathF.Tan(degrees * MathF.PI / 180) * length;
        wedge.Points = new[] { new Vector2(toeX, y), new Vector2(toeX + length, y), new Vector2(toeX + length, y + rise) };
        return wedge;
    }

    /// <summary>
    /// An object built inactive with a box collider, then the components the setup adds and configures,
    /// then activated, as a template's copy wakes.
    /// </summary>
    protected static GameObject Thing(string name, Vector2 center, Vector2 size, Action<GameObject> setup, int layer = Layers.EnemyNumber, Transform parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.SetActive(false);
        if (parent) go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        setup?.Invoke(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>A raycast mover of the given box blocking on Default, with one-way platforms on their layer.</summary>
    protected static CharacterController2D Mover(Vector2 center, Vector2 size, Action<GameObject> setup = null) =>
        Thing("mover", center, size, go =>
        {
            var mover = go.AddComponent<CharacterController2D>();
            mover.platformMask = Layers.DefaultMask;
            mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
            setup?.Invoke(go);
        }).GetComponent<CharacterController2D>();

    /// <summary>Outside a section a walker stands in a level box this wide and high from the origin.</summary>
    protected const float OpenLevelSize = 100f;

    /// <summary>A patrolling walker from its template, its feet (its position) at the given point.</summary>
    protected static EnemyScript Walker(float x, float groundY, Facing facing = Facing.left, Transform parent = null)
    {
        var go = EngineObject.Instantiate(PlainWalker.TemplatePath, parent);
        go.Transform.Position = new Vector3(x, groundY, 0);
        var walker = go.GetComponent<EnemyScript>();
        // With no section to take a level box from, the walker would stand past its far ends: out of bounds and turning.
        if (walker.maxX == 0f && walker.maxY == 0f) walker.maxX = walker.maxY = OpenLevelSize;
        walker.currentFacing = facing;
        walker.initialFacing = facing;
        walker.UpdateSpriteFacing();
        return walker;
    }

    protected void ChangeLevelState(LevelManager.StateMachineState from, LevelManager.StateMachineState to) =>
        Bus.Fire(new LevelManagerStateChange(from, to));

    protected void EnterBuildMode() => ChangeLevelState(LevelManager.StateMachineState.Intro, LevelManager.StateMachineState.BuildMode);

    protected void EnterPlayMode() => ChangeLevelState(LevelManager.StateMachineState.BuildMode, LevelManager.StateMachineState.PlayMode);

    /// <summary>Build mode, then play mode, as the level controller announces them.</summary>
    protected void StartPlay()
    {
        EnterBuildMode();
        EnterPlayMode();
    }

    protected static void Near(float expected, float actual, float tolerance = 0.001f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static string[] ErrorLines() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}
