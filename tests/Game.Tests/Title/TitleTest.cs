using Engine;
using Engine.Audio;
using Engine.Input;
using Common.BroadcastEventSystem;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Title;

/// <summary>
/// "Main" in small as the game starts it: bus, input with the game's tables, menu manager, game
/// manager with the mixer and the story player, the title templates and the term tables. The game
/// manager's start loads the save, applies the options and opens the main menu.
/// </summary>
public abstract class TitleTest : WorldTest
{
    public const float Frame = 1 / 60f;
    protected const int PadId = 3;

    protected GameManager Game { get; private set; }
    protected MenuManager Manager { get; private set; }
    protected readonly AudioMixer Mixer = new();
    protected static readonly MenuHelper.SupportedResolutionData[] Resolutions =
    {
        new(1280, 720, 60), new(1600, 900, 60), new(1920, 1080, 60),
    };

    protected TitleTest(bool developer = false, string platform = "PC")
    {
        Application.IsDeveloperBuild = developer;
        Application.PlatformName = platform;
        TitleTemplates.Register();

        Mixer.ExposeParameter(GameManager.MusicVolumeParameter, Mixer.CreateGroup("Music"));
        Mixer.ExposeParameter(GameManager.SfxVolumeParameter, Mixer.CreateGroup("SFX"));
        SceneManager.Register(GameManager.MainMenuSceneName, _ => new GameObject("Title Scene"));
        SceneManager.Register(GameManager.InterstitialSceneName, _ => new GameObject("Interstitial"));
        SceneManager.Register(GameManager.MainSceneName, _ =>
        {
            GameLanguages.Register();
            var managers = new GameObject("Managers");
            managers.AddComponent<EventManager>();
            InputSceneObjects.Build();
            Game = managers.AddComponent<GameManager>();
            Game.MasterAudioMixer = Mixer;
            Game.SupportedResolutions = Resolutions;
            managers.AddComponent<SequenceManager>();
            Manager = new GameObject("Menu Manager").AddComponent<MenuManager>();
        });
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        Assert.True(PlayerLoop.RunUntil(() => SceneManager.GetActiveScene()?.Name == GameManager.MainMenuSceneName && !Game.SceneOperationRunning, 60, Frame));
        Animate();
    }

    public override void Dispose()
    {
        Application.IsDeveloperBuild = false;
        Application.PlatformName = "PC";
        Screen.TakeResolutionRequest();
        Screen.VSync = false;
        Application.TargetFrameRate = 60;
        base.Dispose();
    }

    protected static GameSave Save => GameSave.CurrentSave;

    protected static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>();

    protected static InputFeed Feed => RawInput.Feed;

    protected static void Frames(int count) => PlayerLoop.Run(count, Frame);

    /// <summary>Long enough for any open or close animation of the menus.</summary>
    protected static void Animate() => Frames(30);

    /// <summary>Holds the key for one frame, then lets it go.</summary>
    protected static void Tap(Key key)
    {
        Feed.PressKey(key);
        PlayerLoop.Step(Frame);
        Feed.ReleaseKey(key);
        PlayerLoop.Step(Frame);
    }

    protected static void UseGamepad()
    {
        Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
        // A press the menus do not answer: it only makes the pad the active controller.
        Feed.SetGamepadButton(PadId, GamepadElement.RightStickButton, true);
        Frames(1);
        Feed.SetGamepadButton(PadId, GamepadElement.RightStickButton, false);
        Frames(1);
    }

    protected static void Stick(GamepadElement axis, float value) => Feed.SetGamepad(PadId, axis, value);
}
