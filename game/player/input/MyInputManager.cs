using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The game's input service over the engine's input mapping: the player menus and screens read, the
/// family of the controller used last, and the notice when that family changes. Minimal until its own issue lands: no
/// button glyphs, and the virtual cursor is only a flag.
/// </summary>
public class MyInputManager : Manager<MyInputManager>
{
    public enum InputControllerType { XBox = 0, PlayStation = 1, KeyboardMouse = 2, Switch = 3, None = 4 }

    // The service; a later one replaces an earlier one.
    protected override InstancePolicy Policy => InstancePolicy.LastWins;

    public InputControllerType CurrentController { get; private set; } = InputControllerType.None;
    public InputPlayer Player { get; private set; }
    public float InputDelayTime = 0.25f;     // seconds between two menu presses that are both accepted
    public int _playerId = InputConsts.Player.PLAYER0;
    /// <summary>The UI input module the player's pad navigates; the one of the scene when not set.</summary>
    public InputModule Mod;

    /// <summary>Whether the virtual cursor is on: the drawing tool then draws with the player pointer too.</summary>
    public bool VirtualCursorActive { get; private set; }

    /// <summary>The player-driven pointer the virtual-cursor actions move.</summary>
    public PlayerPointer MouseController;

    /// <summary>A gamepad was the last active controller.</summary>
    public bool ControllerConnected =>
        CurrentController is InputControllerType.XBox or InputControllerType.PlayStation or InputControllerType.Switch;

    protected override void OnAwake()
    {
        MenuInputActions.Register(InputService.Current);
        Player = InputService.Current.GetPlayer(_playerId);
        Player.ActiveFamilyChanged += OnFamilyChanged;
    }

    // The menu manager makes the event system and its module when it wakes, after this service.
    protected override void Start()
    {
        Mod ??= FindObjectOfType<InputModule>();
        Mod?.NavigateWith(new InputModule.PlayerNavigation(Player,
            InputConsts.Action.Menu.UIHORIZONTAL, InputConsts.Action.Menu.UIVERTICAL, InputConsts.Action.VirtualCursor.UISUBMIT));
    }

    protected override void OnDestroyed()
    {
        if (Player != null) Player.ActiveFamilyChanged -= OnFamilyChanged;
    }

    /// <summary>The keyboard layout the keyboard maps are in now: StandardMaps.DefaultLayout (QWERTY) or AzertyLayout.</summary>
    public string KeyboardLayoutName { get; private set; } = StandardMaps.DefaultLayout;

    /// <summary>Keyboard maps in their AZERTY form, so the letters sit where an AZERTY keyboard has them.</summary>
    public void SwitchtoAZERTY() => SwitchKeyboardLayout(StandardMaps.AzertyLayout);

    public void SwitchToQWERTY() => SwitchKeyboardLayout(StandardMaps.DefaultLayout);

    void SwitchKeyboardLayout(string wanted)
    {
        var keyboard = InputService.Current.Keyboard;
        var replaced = Player.Maps.All
            .Where(m => m.ControllerType == ControllerType.Keyboard && m.ControllerId == keyboard.Id && m.LayoutName != wanted)
            .Select(m => (m.CategoryName, m.LayoutName, m.Enabled)).ToList();
        foreach (var (category, layout, enabled) in replaced)
            if (Player.Maps.LoadMap(ControllerType.Keyboard, keyboard.Id, category, wanted, enabled))
                Player.Maps.RemoveMap(ControllerType.Keyboard, keyboard.Id, category, layout);
        KeyboardLayoutName = wanted;
    }

    /// <summary>
    /// Switches the virtual cursor on or off. Minimal until its own issue lands: only the flag changes; the
    /// on-screen cursor and the UI's pointer sources come with the touch controls.
    /// </summary>
    public void ActivateVirtualCursor(bool isActive) => VirtualCursorActive = isActive;

    /// <summary>The glyph of the current pad family for an action. Minimal until its own issue lands: no glyph sets are drawn, so none.</summary>
    public Sprite GetButtonSprite(InputActions action) => null;

    /// <summary>The keyboard, not the mouse or a pad, was used last: menus that steer a highlight follow its arrows.</summary>
    public bool KeyboardActive => Player?.LastActiveController is KeyboardController;

    /// <summary>
    /// The key or button bound to an action as the current family prints it ("Space", "A", "△"), for
    /// prompts written in text; empty when nothing is bound.
    /// </summary>
    public string GetButtonText(int actionId)
    {
        string name = InputService.Current.FindAction(actionId)?.Name;
        if (Player == null || name == null) return "";
        var element = Player.Maps.GetFirstElementMapWithAction(ControllerConnected ? ControllerType.Joystick : ControllerType.Keyboard, name);
        if (element == null) return "";
        return CurrentController == InputControllerType.PlayStation ? PlayStationGlyph(element.ElementIdentifierName) : element.ElementIdentifierName;
    }

    // PlayStation pads print shapes on their face buttons, not letters.
    static string PlayStationGlyph(string name) => name switch
    {
        "Cross" => "\u2715",
        "Circle" => "\u25CB",
        "Square" => "\u25A1",
        "Triangle" => "\u25B3",
        _ => name,
    };

    void OnFamilyChanged(InputPlayer player, ControllerFamily family)
    {
        // The on-screen touch controller is no device of its own: prompts keep following the last one.
        if (family == ControllerFamily.OnScreen) return;
        CurrentController = family switch
        {
            ControllerFamily.Xbox => InputControllerType.XBox,
            ControllerFamily.PlayStation => InputControllerType.PlayStation,
            ControllerFamily.Switch => InputControllerType.Switch,
            ControllerFamily.None => InputControllerType.None,
            _ => InputControllerType.KeyboardMouse,
        };
        EventManager.Instance?.Fire(new ControllerChangedEvent());
    }
}
