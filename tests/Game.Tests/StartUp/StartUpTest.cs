using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using RawInput = Engine.Input.Input;

namespace Game.Tests.StartUp;

/// <summary>
/// The game as the window starts it after the splash: the real "Main" and title scenes, with nothing
/// of the test's own in them, up to the open main menu.
/// </summary>
public abstract class StartUpTest : WorldTest
{
    public const float Frame = 1 / 60f;
    protected const int PadId = 3;

    protected StartUpTest() => Prepare();

    /// <summary>What a test sets up before the start (a data folder in a state of its own) goes here.</summary>
    protected virtual void Prepare() { }

    /// <summary>Loads "Main" as the splash does and runs until the main menu takes input.</summary>
    protected void Start()
    {
        GameScenes.Register();
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        Assert.True(PlayerLoop.RunUntil(() => MainMenu is { IsActive: true }, 600, Frame), "the main menu never opened");
        Animate();
    }

    protected static MainMenu MainMenu => EngineObject.FindObjectOfType<MainMenu>();
    protected static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>();
    protected static GameObject Selected => EventSystem.Current?.CurrentSelectedGameObject;
    protected static InputFeed Feed => RawInput.Feed;

    protected static void Frames(int count) => PlayerLoop.Run(count, Frame);

    /// <summary>Long enough for any open or close animation of the menus, and past the menus' input delay.</summary>
    protected static void Animate() => Frames(30);

    protected static void Tap(Key key)
    {
        Feed.PressKey(key);
        PlayerLoop.Step(Frame);
        Feed.ReleaseKey(key);
        Frames(20);
    }

    protected static void TapPad(GamepadElement button)
    {
        Feed.SetGamepadButton(PadId, button, true);
        PlayerLoop.Step(Frame);
        Feed.SetGamepadButton(PadId, button, false);
        Frames(20);
    }
}
