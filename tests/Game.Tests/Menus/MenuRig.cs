using Common.BroadcastEventSystem;
using Engine;
using Engine.Input;
using Vantor.MenuSystem;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Menus;

/// <summary>The persistent UI of a run in small: event bus, input service with the menu keys, menu manager.</summary>
public abstract class MenuTest : WorldTest
{
    public const float Frame = 1 / 60f;
    protected const int PadId = 3;

    protected readonly MenuManager Manager;
    protected readonly MyInputManager InputManager;

    protected MenuTest()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<EventManager>();
        InputManager = InputSceneObjects.Build();
        Manager = new GameObject("Menu Manager").AddComponent<MenuManager>();
        PlayerLoop.Step(Frame);
    }

    protected static InputFeed Feed => RawInput.Feed;

    /// <summary>Holds the key for one frame, then lets it go.</summary>
    protected static void Tap(Key key)
    {
        Feed.PressKey(key);
        PlayerLoop.Step(Frame);
        Feed.ReleaseKey(key);
        PlayerLoop.Step(Frame);
    }

    protected static void Frames(int count) => PlayerLoop.Run(count, Frame);

    /// <summary>Long enough for any open or close animation of the menus.</summary>
    protected static void Animate() => Frames(30);

    /// <summary>A bare menu template instance under the manager, with the standard animations.</summary>
    protected T MakeMenu<T>(string name = "Test Menu") where T : Menu, new()
    {
        var menu = MenuLayout.MenuRoot<T>(name);
        menu.Transform.SetParent(Manager.Transform, false);
        return menu;
    }
}

/// <summary>Counts what the manager delivers to it.</summary>
public class RecordingMenu : Menu
{
    public readonly List<string> Calls = new();
    public int ControllerUpdates;

    public override void ControllerMenuUpdate(InputPlayer player) => ControllerUpdates++;
    public override void ControllerPress_Confirm() => Calls.Add("Confirm");
    public override void ControllerPress_Cancel() => Calls.Add("Cancel");
    public override void ControllerPress_SpecialAction1() => Calls.Add("Special1");
    public override void ControllerPress_SpecialAction2() => Calls.Add("Special2");
    public override void ControllerPress_Select() => Calls.Add("Select");
    public override void ControllerPress_Start() => Calls.Add("Start");
    public override void ControllerPress_PageRight() => Calls.Add("PageRight");
    public override void ControllerPress_PageLeft() => Calls.Add("PageLeft");
}
