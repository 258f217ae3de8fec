using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Tiles;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The stage the toy test scenes share: a camera over part of a level section with the sky behind it, the
/// event bus, and the section loaded from content/Levels. A window test finds a world point on the virtual
/// screen (1920 x 1080) with <see cref="WorldToVirtualScreen"/>.
/// </summary>
sealed class TestArena
{
    public static readonly Color Sky = new(0.62f, 0.8f, 0.93f);

    /// <summary>The section's transform: every toy of the scene is placed under it, as a level's are.</summary>
    public Transform Section { get; }

    TestArena(Transform section) => Section = section;

    /// <summary>The arena, or none (the reason logged) when the map does not load.</summary>
    public static TestArena Open(string sceneName, string mapFile, Vector2Int sectionSize, Vector2 viewCentre, float viewHalfHeight,
        params (string className, TiledObjectBuilder build)[] objectBuilders)
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = viewHalfHeight;
        camera.Transform.Position = new Vector3(viewCentre, -10f);
        camera.BackgroundColor = Sky;
        new GameObject("Events").AddComponent<EventManager>();
        var section = TestSection.Load(sceneName, mapFile, sectionSize, objectBuilders);
        return section ? new TestArena(section.Transform) : null;
    }

    /// <summary>Where a world point shows on the virtual screen under a camera at that centre and half height (world units).</summary>
    public static Vector2 WorldToVirtualScreen(Vector2 viewCentre, float viewHalfHeight, Vector2 world)
    {
        float pixelsPerUnit = 1080f / (2f * viewHalfHeight);
        return new Vector2(960f + (world.X - viewCentre.X) * pixelsPerUnit, 540f - (world.Y - viewCentre.Y) * pixelsPerUnit);
    }

    /// <summary>A copy of a template (by resource path) in the section, its position at that point.</summary>
    public T Place<T>(string templatePath, Vector2 at) where T : Component
    {
        var toy = EngineObject.Instantiate(templatePath, Section).GetComponent<T>();
        toy.Transform.Position = new Vector3(at, 0f);
        return toy;
    }
}

/// <summary>
/// Plays the level controller's part in a test scene: it runs the pausable clock as the game manager does,
/// fires build mode on the first frame and play mode once the scene is ready, hands each frame to the
/// scene, and writes the scene's report to the log when the run ends.
/// </summary>
abstract class TestDirector : Component
{
    bool playing;

    /// <summary>Frames since the scene started, 1 on the first.</summary>
    protected int Frame { get; private set; }

    /// <summary>The frame play mode began, or -1 before it.</summary>
    protected int PlayFrame { get; private set; } = -1;

    /// <summary>The start of every report line, which the window tests look for.</summary>
    protected abstract string LogPrefix { get; }

    /// <summary>Whether play mode starts this frame: on the second unless the scene says otherwise.</summary>
    protected virtual bool ReadyToPlay => Frame >= 2;

    protected virtual void OnBuildMode() { }

    protected virtual void OnPlayMode() { }

    /// <summary>The scene's own work of this frame, after the level states of the frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Writes the scene's lines with <see cref="Line"/> when the run ends.</summary>
    protected abstract void Report();

    protected void Line(FormattableString text) => Log.Info(LogPrefix + text.ToString(CultureInfo.InvariantCulture));

    protected internal override void Update()
    {
        PausableTime.UpdatePausableTime(Time.DeltaTime);
        Frame++;
        if (Frame == 1)
        {
            EventManager.Instance.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
            OnBuildMode();
        }
        else if (!playing && ReadyToPlay)
        {
            playing = true;
            PlayFrame = Frame;
            EventManager.Instance.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
            OnPlayMode();
        }
        OnFrame();
    }

    protected internal override void Start() => Application.Quitting += Report;

    protected internal override void OnDestroy() => Application.Quitting -= Report;
}
