using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The game's input service over the engine's input mapping: the player menus and screens read, the
/// family of the controller used last with the notice when it is re-evaluated, the button glyphs of
/// that family, the drawing tool's virtual cursor with its player-driven pointer, and the keyboard
/// layout.
/// </summary>
public partial class MyInputManager : Manager<MyInputManager>
{
    public enum InputControllerType { XBox = 0, PlayStation = 1, KeyboardMouse = 2, Switch = 3, None = 4 }

    const float StartUpCheckDelay = 1f;   // seconds after start
    const string MissingPointerMessage = "MouseController has been unhooked from input manager. Trying to find it but hook it back up.";
    const string MissingCursorMessage = "Virtual Cursor has been unhooked from input manager. Trying to find it but hook it back up.";
    const string UnmappedMessage = "Not element mapped with the name: ";

    // The service; a later one replaces an earlier one.
    protected override InstancePolicy Policy => InstancePolicy.LastWins;

    public InputControllerType CurrentController { get; private set; } = InputControllerType.None;
    public InputPlayer Player { get; private set; }
    /// <summary>Kept with the service; the stick readers apply their own thresholds.</summary>
    public float InputDeadzone = 0.3f;
    public float InputDelayTime = 0.25f;     // seconds between two menu presses that are both accepted
    public int _playerId = InputConsts.Player.PLAYER0;
    public InputControllerType _lastController = InputControllerType.XBox;
    /// <summary>Whether the virtual cursor is on: the drawing tool then draws with the player pointer too.</summary>
    public bool VirtualCursorActive { get; private set; }
    /// <summary>The UI input module the player's pad navigates; the one of the scene when not set.</summary>
    public InputModule Mod;
    /// <summary>The player-driven pointer the virtual-cursor actions move.</summary>
    public PlayerPointer MouseController;
    public VirtualCursor VirtualCursor;
    /// <summary>Virtual-screen pixels per second restored by <see cref="ResetCursorSpeed"/>.</summary>
    public float DefaultCursorSpeed;
    public ActionButtonSprites XboxButtonSprites;
    public TextSpriteAsset xboxSpriteAsset;
    public ActionButtonSprites SwitchButtonSprites;
    public TextSpriteAsset switchSpriteAsset;
    /// <summary>The text sprite asset of the current glyph set; empty until an Xbox-style or Switch pad is used.</summary>
    public TextSpriteAsset CurrentSpriteAsset { get; private set; }
    public KeyboardSprites keyboardSprites;
    public ActionButtonSprites _CurrentButtonSprites;

    /// <summary>A gamepad was the last active controller.</summary>
    public bool ControllerConnected =>
        CurrentController is InputControllerType.XBox or InputControllerType.PlayStation or InputControllerType.Switch;

    /// <summary>The keyboard, not the mouse or a pad, was used last: menus that steer a highlight follow its arrows.</summary>
    public bool KeyboardActive => Player?.LastActiveController is KeyboardController;

    /// <summary>The keyboard layout the keyboard maps are in now: StandardMaps.DefaultLayout (QWERTY) or AzertyLayout.</summary>
    public string KeyboardLayoutName { get; private set; } = StandardMaps.DefaultLayout;

    protected override void OnAwake()
    {
        var service = InputService.Current;
        InputActionTables.Register(service);
        _CurrentButtonSprites = XboxButtonSprites;
        CurrentController = InputControllerType.None;
        Player = service.GetPlayer(_playerId);
        service.ControllerConnected += OnControllerConnected;
        Player.LastActiveControllerChanged += OnActiveControllerChanged;
    }

    // The menu manager makes the event system and its module when it wakes, after this service.
    protected override void Start()
    {
        if (!MouseController)
        {
            Log.Error(MissingPointerMessage);
            MouseController = FindObjectOfType<PlayerPointer>();
        }
        if (!VirtualCursor)
        {
            Log.Error(MissingCursorMessage);
            VirtualCursor = FindObjectOfType<VirtualCursor>(true);   // the cursor is hidden until the drawing tool shows it
        }
        Mod ??= FindObjectOfType<InputModule>();
        Mod?.NavigateWith(new InputModule.PlayerNavigation(Player,
            InputConsts.Action.Menu.UIHORIZONTAL, InputConsts.Action.Menu.UIVERTICAL, InputConsts.Action.VirtualCursor.UISUBMIT));
        StartCoroutine(StartUpCheckLater());
    }

    protected override void OnDestroyed()
    {
        InputService.Current.ControllerConnected -= OnControllerConnected;
        if (Player != null) Player.LastActiveControllerChanged -= OnActiveControllerChanged;
    }

    IEnumerator StartUpCheckLater()
    {
        yield return new WaitForSeconds(StartUpCheckDelay);
        StartUpControllerCheck();
    }

    /// <summary>With no pad used in the first second, the keyboard and mouse are the family.</summary>
    public void StartUpControllerCheck()
    {
        if (CurrentController is InputControllerType.None or InputControllerType.KeyboardMouse) SetActiveController(null);
    }

    // --- the family ------------------------------------------------------------------------

    /// <summary>Takes the family from a controller (a pad, or none for keyboard and mouse) and announces it.</summary>
    public void SetActiveController(Controller controller)
    {
        if (controller is Joystick pad)
        {
            if (pad.Name.Contains("Sony")) CurrentController = InputControllerType.PlayStation;
            else if (pad.Name.ToLowerInvariant() is var lower && (lower.Contains("nintendo") || lower.Contains("switch")))
            {
                CurrentController = InputControllerType.Switch;
                _CurrentButtonSprites = SwitchButtonSprites;
                CurrentSpriteAsset = switchSpriteAsset;
            }
            else
            {
                CurrentController = InputControllerType.XBox;
                _CurrentButtonSprites = XboxButtonSprites;
                CurrentSpriteAsset = xboxSpriteAsset;
            }
            Cursor.Visible = false;
        }
        else
        {
            CurrentController = InputControllerType.KeyboardMouse;
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
        }
        EventManager.Instance?.Fire(new ControllerChangedEvent());
    }

    public void OnControllerConnected(ControllerStatus status) =>
        SetActiveController(InputService.Current.GetJoystick(status.ControllerId));

    public void OnActiveControllerChanged(InputPlayer player, Controller controller)
    {
        _lastController = CurrentController;
        switch (controller?.Type)
        {
            case ControllerType.Keyboard:
            case ControllerType.Mouse:
                CurrentController = InputControllerType.KeyboardMouse;
                Cursor.Visible = true;
                break;
            case ControllerType.Joystick:
                SetActiveController(controller);
                Cursor.Visible = false;
                break;
            default:
                // The on-screen touch controller is no device of its own: prompts keep following the last one.
                break;
        }
        if (CurrentController != _lastController) EventManager.Instance?.Fire(new ControllerChangedEvent());
    }

    // --- the pointer and the virtual cursor ------------------------------------------------

    public void SetCursorSpeed(float newSpeed)
    {
        if (MouseController) MouseController.PointerSpeed = newSpeed;
    }

    public void ResetCursorSpeed()
    {
        if (MouseController) MouseController.PointerSpeed = DefaultCursorSpeed;
    }

    /// <summary>The area the pointer moves in, in virtual-screen pixels.</summary>
    public void SetCursorBounds(Rect newRect)
    {
        if (MouseController) MouseController.MovementArea = newRect;
    }

    /// <summary>Shows or hides the cursor; the UI reacts to the player pointer only while it is on.</summary>
    public void ActivateVirtualCursor(bool isActive)
    {
        if (VirtualCursor) VirtualCursor.GameObject.SetActive(isActive);
        VirtualCursorActive = isActive;
        if (!Mod) return;
        int sources = Mod.PlayerMouseCount(InputConsts.Player.PLAYER0);
        if (isActive && sources == 0) Mod.AddPlayerMouse(MouseController);
        else if (!isActive && sources > 0) Mod.RemovePlayerMouse(MouseController);
    }

    // --- glyphs ----------------------------------------------------------------------------

    /// <summary>The current pad family's glyph of the button bound to the action; none when nothing is bound.</summary>
    public Sprite GetButtonSprite(InputActions action)
    {
        if (Player == null) return null;
        // The glyphs are the pad's, so the pad maps answer; the keyboard's ids are other elements.
        var element = Player.Maps.GetFirstElementMapWithAction(ControllerType.Joystick, action.ToString());
        return element == null ? null : GetElementSprite(element.ElementIdentifierId);
    }

    public Sprite GetElementSprite(int elementId)
    {
        var set = _CurrentButtonSprites;
        if (set == null) return null;
        return (ControllerElementID)elementId switch
        {
            ControllerElementID.LeftTrigger => set.leftTrigger,
            ControllerElementID.RightTrigger => set.rightTrigger,
            ControllerElementID.ActionBottomRow1 => set.actionBottomRow1,
            ControllerElementID.ActionBottomRow2 => set.actionBottomRow2,
            ControllerElementID.ActionTopRow1 => set.actionTopRow1,
            ControllerElementID.ActionTopRow2 => set.actionTopRow2,
            ControllerElementID.LeftBumper => set.leftShoulder,
            ControllerElementID.RightBumper => set.rightShoulder,
            ControllerElementID.Center1 => set.center1,
            ControllerElementID.Center2 => set.center2,
            ControllerElementID.DpadUp => set.dPadUp,
            ControllerElementID.DpadRight => set.dPadRight,
            ControllerElementID.DpadDown => set.dPadDown,
            ControllerElementID.DpadLeft => set.dPadLeft,
            ControllerElementID.LeftStickButton => set.leftStickButton,
            ControllerElementID.RightStickButton => set.rightStickButton,
            ControllerElementID.LeftStick => set.leftStick,
            ControllerElementID.RightStick => set.rightStick,
            _ => null,
        };
    }

    public Sprite GetKeyboardSprite(int elementID)
    {
        var keys = keyboardSprites;
        if (keys == null) return null;
        return (KeyboardElementID)elementID switch
        {
            KeyboardElementID.A => keys.A,
            KeyboardElementID.D => keys.D,
            KeyboardElementID.E => keys.E,
            KeyboardElementID.Q => keys.Q,
            KeyboardElementID.R => keys.R,
            KeyboardElementID.S => keys.S,
            KeyboardElementID.W => keys.W,
            KeyboardElementID.Space => keys.Space,
            KeyboardElementID.Enter => keys.Enter,
            KeyboardElementID.ESC => keys.ESC,
            KeyboardElementID.Shift => keys.Shift,
            KeyboardElementID.CTRL => keys.CTRL,
            KeyboardElementID.ArrowUp => keys.ArrowUp,
            KeyboardElementID.ArrowDown => keys.ArrowDown,
            KeyboardElementID.ArrowLeft => keys.ArrowLeft,
            KeyboardElementID.ArrowRight => keys.ArrowRight,
            KeyboardElementID.MouseRight => keys.MouseRight,
            KeyboardElementID.MouseLeft => keys.MouseLeft,
            KeyboardElementID.MouseWheel => keys.MouseWheel,
            _ => null,
        };
    }

    /// <summary>The family's prefix and the name of the element bound to the action ("XB_A", "PC_Space").</summary>
    public string GetElementName(string actionName)
    {
        if (Player == null) return null;
        // The device of the current family answers first; the on-screen controller's axes are no key.
        var element = Player.Maps.GetFirstElementMapWithAction(ControllerConnected ? ControllerType.Joystick : ControllerType.Keyboard, actionName)
            ?? Player.Maps.GetFirstElementMapWithAction(actionName);
        if (element == null)
        {
            Log.Error(UnmappedMessage + actionName);
            return null;
        }
        string prefix = CurrentController switch
        {
            InputControllerType.Switch => "SWITCH_",
            InputControllerType.PlayStation => "PS_",
            InputControllerType.KeyboardMouse => "PC_",
            _ => "XB_",
        };
        return prefix + element.ElementIdentifierName;
    }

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

    // --- keyboard layouts ------------------------------------------------------------------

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
}
