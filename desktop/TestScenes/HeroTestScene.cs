using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The hero in the real window, reached as the game is: "HeroTestScene" loads "Main", waits for its
/// main menu, closes it and enters the level "HeroTestLevel" (a small Tiled section: flat ground, a
/// one-way ledge, a ceiling block and a wall), where the hero starts in Run and a camera follows it
/// sideways. The keyboard steers it. Every tenth frame the scene writes the hero's place to the log.
/// </summary>
public static class HeroTestScene
{
    public const string Name = "HeroTestScene";
    public const string LevelName = "HeroTestLevel";
    public const string MapFile = "HeroTest.tmj";
    public const string LogPrefix = "Hero test: ";
    public static readonly Vector2Int SectionSize = new(40, 12);
    public static readonly Vector2 Start = new(3f, 1f);          // the hero's feet, on the ground (its top at y 1)
    public const float GroundTop = 1f;
    public const float ViewHeight = 10f;                         // world units the camera shows top to bottom
    public static readonly Color Sky = new(0.62f, 0.8f, 0.93f);

    public static void Register()
    {
        StartUpOpener.Register(Name, LevelName);
        SceneManager.Register(LevelName, _ => BuildLevel());
    }

    /// <summary>The camera's view: the hero's x in the middle of the screen, the section's foot at the bottom.</summary>
    public static Vector2 WorldToVirtualScreen(Vector2 world, float cameraX)
    {
        const float PixelsPerUnit = 1080f / ViewHeight;
        return new Vector2(960f + (world.X - cameraX) * PixelsPerUnit, 540f - (world.Y - ViewHeight / 2f) * PixelsPerUnit);
    }

    static void BuildLevel()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = ViewHeight / 2f;
        camera.BackgroundColor = Sky;

        var sectionObject = TestSection.Load(Name, MapFile, SectionSize);
        if (!sectionObject) return;

        var hero = EngineObject.Instantiate(PlayerScript.TemplatePath, sectionObject.Transform).GetComponent<PlayerScript>();
        hero.Transform.Position = new Vector3(Start, 0f);
        camera.GameObject.AddComponent<SideFollow>().Set(hero.Transform, SectionSize.X);
        new GameObject("Level Stand-in").AddComponent<LevelStandIn>().Hero = hero;
    }

    /// <summary>Follows the hero's x, kept inside the section; the height stays, so a jump shows as the hero rising.</summary>
    sealed class SideFollow : Component
    {
        Transform target;
        float sectionWidth;

        public void Set(Transform hero, float width)
        {
            target = hero;
            sectionWidth = width;
            LateUpdate();
        }

        protected internal override void LateUpdate()
        {
            if (!target) return;
            float half = ViewHeight / 2f * 16f / 9f;
            float x = Math.Clamp(target.Position.X, half, sectionWidth - half);
            Transform.Position = new Vector3(x, ViewHeight / 2f, -10f);
        }
    }

    /// <summary>The level controller's part: build mode, then play mode once the hero has started; then the log lines.</summary>
    sealed class LevelStandIn : Component
    {
        public PlayerScript Hero;
        int frame;

        protected internal override void Update()
        {
            frame++;
            var bus = EventManager.Instance;
            if (frame == 2) bus?.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
            if (frame == 3)
            {
                bus?.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
                // On a phone platform the touch stick and swipe zone show for play, as a level shows them.
                GameManager.Instance?.ActivateController(true);
            }
            if (frame % 10 != 0 || !Hero) return;
            var p = Hero.Transform.Position;
            var cameraX = Camera.Main ? Camera.Main.Transform.Position.X : 0f;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{LogPrefix}frame {frame} at {p.X:0.000} {p.Y:0.000} state {Hero._CurrentState} grounded {Hero.isGrounded} camera {cameraX:0.000}"));
        }
    }
}
