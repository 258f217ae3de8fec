using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Navigation;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A character that finds its own way, in the real window, reached as the game is: "NavigationTestScene"
/// loads "Main", closes its main menu and enters "NavigationTestLevel", the navigation test section
/// (a gap, a step up with a flag on it, a drop, a picnic) with its graph shown. Build mode comes first:
/// the character stands at its start with the preview of its straight run drawn; then it thinks, its
/// path shows red, and it walks, jumps and falls to the picnic. The scene logs each phase and, every
/// tenth frame, the character's place and state.
/// </summary>
public static class NavigationTestScene
{
    public const string Name = "NavigationTestScene";
    public const string LevelName = "NavigationTestLevel";
    public const string MapFile = "NavigationTest.tmj";
    public const string LogPrefix = "Navigation test: ";
    public const string PreviewLine = LogPrefix + "preview drawn";
    public const string PathLine = LogPrefix + "path found";
    public const string PicnicLine = LogPrefix + "at the picnic";
    public static readonly Vector2Int SectionSize = new(36, 14);
    public const float ViewHeight = 20.25f;           // world units top to bottom: the section's 36 columns fill the width
    public const float PreviewSeconds = 2f;           // real seconds of build mode before the character thinks
    const int BuildModeFrame = 5;                     // the graph is built by then

    public static void Register()
    {
        PathCharacter.Register();
        StartUpOpener.Register(Name, LevelName);
        SceneManager.Register(LevelName, _ => BuildLevel());
    }

    /// <summary>The camera's view over the virtual screen: the whole section, centred.</summary>
    public static Vector2 WorldToVirtualScreen(Vector2 world)
    {
        const float PixelsPerUnit = 1080f / ViewHeight;
        return new Vector2(960f + (world.X - SectionSize.X / 2f) * PixelsPerUnit, 540f - (world.Y - SectionSize.Y / 2f) * PixelsPerUnit);
    }

    static void BuildLevel()
    {
        var look = BiomeLooks.For(BiomeTypes.Forest);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = ViewHeight / 2f;
        camera.Transform.Position = new Vector3(SectionSize.X / 2f, SectionSize.Y / 2f, -10f);
        camera.BackgroundColor = look.Desk;

        var path = Path.Combine(AppContext.BaseDirectory, "content", "Levels", MapFile);
        var section = LevelScenes.BuildSection(path, 0, new GameObject(LevelScenes.SectionsRootName).Transform, look);
        if (!section) return;
        // The page's mask and its backdrop, as a level sets its sections up.
        section.SetLevelBounds();
        section.GetComponentInChildren<Parallax>(true)?.Initialize(section);
        var network = section.GetComponent<NavigationNetwork>();
        if (network) network.ShowGraph = true;

        var start = section.GetComponentInChildren<PlayerStartPosition>(true);
        var go = EngineObject.Instantiate(PathCharacter.TemplatePath, section.Transform);
        go.Transform.Position = start ? start.Transform.Position : Vector3.Zero;
        var character = go.GetComponent<CharacterPathController>();
        character.InitialPosition = go.Transform.Position;
        new GameObject("Level Stand-in").AddComponent<LevelStandIn>().Character = character;
    }

    /// <summary>The level controller's part: build mode once the graph stands, play after the preview has shown; then the log lines.</summary>
    sealed class LevelStandIn : Component
    {
        public CharacterPathController Character;
        int frame;
        float thinkAt = float.MaxValue;
        bool pathLogged, atPicnic;

        protected internal override void Start() => Character.FinalPositionReached += OnArrived;

        void OnArrived(EnumTarget last)
        {
            if (atPicnic || last.Next.GetHueristicValue() != NavigationNode.PicnicHueristicVal) return;
            atPicnic = true;
            Log.Info(PicnicLine + " " + last.Next.GameObject.Name);
        }

        protected internal override void Update()
        {
            frame++;
            if (!Character) return;
            if (frame == BuildModeFrame)
            {
                EventManager.Instance?.Fire(new BuildModeStartEvent());
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{PreviewLine} with {Character.PathIndicator.PositionCount} points"));
                thinkAt = Time.RealtimeSinceStartup + PreviewSeconds;
            }
            if (Time.RealtimeSinceStartup >= thinkAt)
            {
                thinkAt = float.MaxValue;
                Character.StartThink();
            }
            if (!pathLogged && Character.MoveList.Count > 0)
            {
                pathLogged = true;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{PathLine} of {Character.MoveList.Count} nodes to {Character.CurrentGoal?.GameObject.Name}"));
            }
            if (frame % 10 != 0) return;
            var p = Character.Transform.Position;
            var state = Character.BehaviorAnimator.GetCurrentAnimatorStateInfo(0).Name;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LogPrefix}frame {frame} at {p.X:0.000} {p.Y:0.000} state {state}"));
        }
    }
}
