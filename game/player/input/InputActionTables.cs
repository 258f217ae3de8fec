/*
 * Fills an input service with the game's actions and with the keys, buttons and sticks that drive
 * them. MyInputManager calls Register when it wakes: the actions go in first, then the maps made
 * from the binding tables, and last the on-screen controller. KeyAxis and PadAxis write out the
 * two-way moves in the tables; PadMap and OnScreenMap wrap a table as a template. The tables bind
 * plain ids, which have to equal the numeric values of the InputActions members, since those are
 * what gets registered.
 */
using Engine.Input;
using Gameplay = InputConsts.Action.Gameplay;
using VirtualCursorActions = InputConsts.Action.VirtualCursor;
using DrawTool = InputConsts.Action.Draw_Tool;
using Village = InputConsts.Action.Village;
using Touch = InputConsts.CustomController.VirtualStickAndButton;

/// <summary>
/// The game's input configuration: every action of <see cref="InputConsts.Action"/> under its
/// <see cref="InputActions"/> name, and the maps of the keyboard, the pads and the on-screen controller
/// for each category. Registered once per input service; the menus' maps are in <see cref="MenuInputActions"/>.
/// </summary>
public static class InputActionTables
{
    public const string DefaultCategory = "Default";
    public const string VirtualCursorCategory = "VirtualCursor";
    public const string DrawToolCategory = "DrawTool";
    public const string VillageCategory = "Village";

    /// <summary>The on-screen controller's id among the custom controllers.</summary>
    public const int OnScreenControllerId = 0;

    // The hero reads the raw stick through its own zones (0.1 and 0.7), so the service cuts no more than this.
    const float StickDeadZone = 0.1f;   // fraction of full deflection

    /// <summary>
    /// Membership decides the type Register gives an action: one left out becomes a button, as the
    /// trigger-driven camera zoom does. A new stick-driven action has to be listed here as well as
    /// bound.
    /// </summary>
    static readonly HashSet<InputActions> AxisActions = new()
    {
        InputActions.MOVEMENT_X, InputActions.MOVEMENT_Y, InputActions.X, InputActions.Y,
        InputActions.SELECTIONMOVE_X, InputActions.SELECTIONMOVE_Y, InputActions.CURSORMOVE_X, InputActions.CURSORMOVE_Y,
        InputActions.CANVASMOVE_X, InputActions.CANVASMOVE_Y, InputActions.UIHORIZONTAL, InputActions.UIVERTICAL,
        InputActions.SELECTIONCURSOR_X, InputActions.SELECTIONCURSOR_Y, InputActions.CAMERAMOVE_X, InputActions.CAMERAMOVE_Y,
    };

    public static bool IsAxis(InputActions action) => AxisActions.Contains(action);

    public static void Register(InputService service)
    {
        // One action stands for the whole table. A later MyInputManager can wake over the same
        // service, and leaving here keeps the actions, maps and on-screen controller from being
        // added twice.
        if (service.FindAction(Gameplay.UPSWIPE) != null) return;     // this service has the tables already
        // Only lowers the value: 0.3 becomes 0.1, while 0.05 stays 0.05.
        service.AxisDeadZone = Math.Min(service.AxisDeadZone, StickDeadZone);
        // The member name is registered along with the id because MyInputManager finds the element
        // bound to an action by action.ToString().
        foreach (var action in Enum.GetValues<InputActions>())
            if (action != InputActions.None)
                service.RegisterAction((int)action, action.ToString(), IsAxis(action) ? InputActionType.Axis : InputActionType.Button);

        MenuInputActions.Register(service);
        // The gameplay keys carry both layout ids. MyInputManager switches layout by loading the
        // wanted map first and removing the old one only if that load succeeds.
        StandardMaps.Register(service, StandardMaps.Keyboard(InputConsts.Category.DEFAULT, DefaultCategory, GameplayKeys,
            InputConsts.Layout.Keyboard.DEFAULT, InputConsts.Layout.Keyboard.AZERTY));
        StandardMaps.Register(service, StandardMaps.Keyboard(InputConsts.Category.DRAW_TOOL, DrawToolCategory, DrawToolKeys));
        StandardMaps.Register(service, StandardMaps.Keyboard(InputConsts.Category.VILLAGE, VillageCategory, VillageKeys));
        // Gameplay and drawing keep the pad's positions on every family: jump is always the bottom button.
        service.RegisterMapTemplate(PadMap(InputConsts.Category.DEFAULT, DefaultCategory, GameplayPad));
        service.RegisterMapTemplate(PadMap(InputConsts.Category.VIRTUAL_CURSOR, VirtualCursorCategory, VirtualCursorPad));
        service.RegisterMapTemplate(PadMap(InputConsts.Category.DRAW_TOOL, DrawToolCategory, DrawToolPad));
        // Goes through StandardMaps as the menus do, so the fixed pad positions described above
        // are not promised for the village.
        StandardMaps.Register(service, StandardMaps.Gamepad(InputConsts.Category.VILLAGE, VillageCategory, VillagePad));
        service.RegisterMapTemplate(OnScreenMap(InputConsts.Category.DEFAULT, DefaultCategory, OnScreenGameplay));
        service.RegisterMapTemplate(OnScreenMap(InputConsts.Category.VILLAGE, VillageCategory, OnScreenVillage));
        // The name matches the one in the on-screen templates, which ties those maps to this
        // controller. The buttons are the constants the on-screen tables bind, so a button newly
        // bound there has to be declared here too.
        service.CreateCustomController(OnScreenControllerId, Touch.NAME, new[] { VirtualStick.XAxisName, VirtualStick.YAxisName },
            new[] { Touch.INTERACT, Touch.DOWNSWIPE, Touch.RIGHTSWIPE, Touch.LEFTSWIPE, Touch.UPSWIPE }, InputConsts.Player.PLAYER0);
    }

    static MapTemplate PadMap(int categoryId, string category, IReadOnlyList<Binding> bindings) =>
        new() { ControllerType = ControllerType.Joystick, CategoryId = categoryId, Category = category, Bindings = bindings };

    /// <summary>
    /// ControllerName narrows the template to the on-screen controller; PadMap sets no name, so its
    /// templates are for joysticks in general.
    /// </summary>
    static MapTemplate OnScreenMap(int categoryId, string category, IReadOnlyList<Binding> bindings) =>
        new() { ControllerType = ControllerType.Custom, ControllerName = Touch.NAME, CategoryId = categoryId, Category = category, Bindings = bindings };

    /// <summary>
    /// Four bindings make one two-way move. For Gameplay.X, D and the right arrow give the positive
    /// side, while A and the left arrow are marked negative.
    /// </summary>
    static IEnumerable<Binding> KeyAxis(int action, Key positive, Key negative, Key positiveArrow, Key negativeArrow) => new[]
    {
        Binding.Key(action, positive), Binding.Key(action, negative, negative: true),
        Binding.Key(action, positiveArrow), Binding.Key(action, negativeArrow, negative: true),
    };

    /// <summary>
    /// One stick element covers both directions and needs a single binding; the D-pad has an
    /// element per direction, so its second one is marked negative.
    /// </summary>
    static IEnumerable<Binding> PadAxis(int action, GamepadElement stick, GamepadElement positive, GamepadElement negative) => new[]
    {
        Binding.Pad(action, stick), Binding.Pad(action, positive), Binding.Pad(action, negative, negative: true),
    };

    // Written for QWERTY; the AZERTY form moves the letters to where that keyboard has them (ZQSD, A for the up throw).
    static readonly Binding[] GameplayKeys = KeyAxis(Gameplay.X, Key.D, Key.A, Key.RightArrow, Key.LeftArrow)
        .Concat(KeyAxis(Gameplay.Y, Key.W, Key.S, Key.UpArrow, Key.DownArrow))
        .Concat(new[]
        {
            Binding.Key(Gameplay.INPUT, Key.Space),
            Binding.Key(Gameplay.GROUNDPOUND, Key.E),
            Binding.Key(Gameplay.SIDESWIPE, Key.LeftShift),
            Binding.Key(Gameplay.UPSWIPE, Key.Q),
            Binding.Key(Gameplay.PAUSE, Key.Escape),
        }).ToArray();

    /// <summary>
    /// Play and build mode share this map, so one element can drive two actions: ActionBottomRow1
    /// is both INPUT and TOY_SELECT, and the left stick moves both X and SELECTIONCURSOR_X. The map
    /// does not tell the modes apart, so a change to either half has to be checked against the
    /// other.
    /// </summary>
    static readonly Binding[] GameplayPad = PadAxis(Gameplay.X, GamepadElement.LeftStickX, GamepadElement.DpadRight, GamepadElement.DpadLeft)
        .Concat(PadAxis(Gameplay.Y, GamepadElement.LeftStickY, GamepadElement.DpadUp, GamepadElement.DpadDown))
        .Concat(new[]
        {
            Binding.Pad(Gameplay.INPUT, GamepadElement.ActionBottomRow1),
            Binding.Pad(Gameplay.GROUNDPOUND, GamepadElement.ActionTopRow1),
            Binding.Pad(Gameplay.SIDESWIPE, GamepadElement.ActionBottomRow2),
            Binding.Pad(Gameplay.UPSWIPE, GamepadElement.ActionTopRow2),
            Binding.Pad(Gameplay.PAUSE, GamepadElement.Center2),
            // Build mode's cursor.
            Binding.Pad(Gameplay.SELECTIONCURSOR_X, GamepadElement.LeftStickX),
            Binding.Pad(Gameplay.SELECTIONCURSOR_Y, GamepadElement.LeftStickY),
            Binding.Pad(Gameplay.CAMERAMOVE_X, GamepadElement.RightStickX),
            Binding.Pad(Gameplay.CAMERAMOVE_Y, GamepadElement.RightStickY),
            Binding.Pad(Gameplay.TOY_SELECT, GamepadElement.ActionBottomRow1),
            Binding.Pad(Gameplay.TOY_DELETE, GamepadElement.ActionBottomRow2),
            Binding.Pad(Gameplay.TOY_PLACEMENT, GamepadElement.ActionTopRow1),
            Binding.Pad(Gameplay.TOY_CYCLE_LEFT, GamepadElement.LeftShoulder),
            Binding.Pad(Gameplay.TOY_CYCLE_RIGHT, GamepadElement.RightShoulder),
            Binding.Pad(Gameplay.CAMERAZOOM_IN, GamepadElement.RightTrigger),
            Binding.Pad(Gameplay.CAMERAZOOM_OUT, GamepadElement.LeftTrigger),
            Binding.Pad(Gameplay.TOGGLE_PLAYMODE, GamepadElement.Center1),
        }).ToArray();

    /// <summary>
    /// Left and right swipes press the same SIDESWIPE action, so the action alone does not tell the
    /// direction.
    /// </summary>
    static readonly Binding[] OnScreenGameplay =
    {
        Binding.CustomAxis(Gameplay.X, Touch.X),
        Binding.CustomAxis(Gameplay.Y, Touch.Y),
        Binding.CustomButton(Gameplay.INPUT, Touch.INTERACT),
        Binding.CustomButton(Gameplay.GROUNDPOUND, Touch.DOWNSWIPE),
        Binding.CustomButton(Gameplay.SIDESWIPE, Touch.LEFTSWIPE),
        Binding.CustomButton(Gameplay.SIDESWIPE, Touch.RIGHTSWIPE),
        Binding.CustomButton(Gameplay.UPSWIPE, Touch.UPSWIPE),
    };

    static readonly Binding[] VirtualCursorPad =
    {
        Binding.Pad(VirtualCursorActions.CURSORMOVE_X, GamepadElement.LeftStickX),
        Binding.Pad(VirtualCursorActions.CURSORMOVE_Y, GamepadElement.LeftStickY),
        Binding.Pad(VirtualCursorActions.CURSOR_LEFTCLICK, GamepadElement.ActionBottomRow1),
        Binding.Pad(VirtualCursorActions.CURSOR_RIGHTCLICK, GamepadElement.ActionBottomRow2),
    };

    /// <summary>
    /// Undo and redo are Z and Y alone, with no modifier in the binding. CYCLETOOL_PREV is bound
    /// here but not on the pad; canvas moves, sticker select and the selection and category steps
    /// are bound only on the pad.
    /// </summary>
    static readonly Binding[] DrawToolKeys =
    {
        Binding.Key(DrawTool.UNDO, Key.Z),
        Binding.Key(DrawTool.REDO, Key.Y),
        Binding.Key(DrawTool.ZOOMIN, Key.Equals),
        Binding.Key(DrawTool.ZOOMOUT, Key.Minus),
        Binding.Key(DrawTool.CYCLEBRUSH, Key.B),
        Binding.Key(DrawTool.CYCLETOOL, Key.T),
        Binding.Key(DrawTool.CYCLETOOL_PREV, Key.R),
        Binding.Key(DrawTool.CYCLEDRAWSPEED, Key.F),
    };

    /// <summary>
    /// The canvas takes the right stick, which leaves the left one to the virtual cursor's map.
    /// ActionBottomRow1 is in both maps: sticker select here, left click there.
    /// </summary>
    static readonly Binding[] DrawToolPad =
    {
        Binding.Pad(DrawTool.CANVASMOVE_X, GamepadElement.RightStickX),
        Binding.Pad(DrawTool.CANVASMOVE_Y, GamepadElement.RightStickY),
        Binding.Pad(DrawTool.UNDO, GamepadElement.LeftTrigger),
        Binding.Pad(DrawTool.REDO, GamepadElement.RightTrigger),
        Binding.Pad(DrawTool.ZOOMIN, GamepadElement.RightStickButton),
        Binding.Pad(DrawTool.ZOOMOUT, GamepadElement.LeftStickButton),
        Binding.Pad(DrawTool.CYCLEBRUSH, GamepadElement.ActionTopRow1),
        Binding.Pad(DrawTool.CYCLETOOL, GamepadElement.ActionTopRow2),
        Binding.Pad(DrawTool.CYCLEDRAWSPEED, GamepadElement.Center1),
        Binding.Pad(DrawTool.STICKERSELECT, GamepadElement.ActionBottomRow1),
        Binding.Pad(DrawTool.SELECTION_UP, GamepadElement.DpadUp),
        Binding.Pad(DrawTool.SELECTION_RIGHT, GamepadElement.DpadRight),
        Binding.Pad(DrawTool.SELECTION_DOWN, GamepadElement.DpadDown),
        Binding.Pad(DrawTool.SELECTION_LEFT, GamepadElement.DpadLeft),
        Binding.Pad(DrawTool.CATEGORY_UP, GamepadElement.LeftShoulder),
        Binding.Pad(DrawTool.CATEGORY_DOWN, GamepadElement.RightShoulder),
    };

    /// <summary>
    /// E and Enter are bound to both INTERACT and CHATCONTINUE, so one press counts for both
    /// actions; Space only continues a chat. The pad table has the same overlap on
    /// ActionBottomRow1.
    /// </summary>
    static readonly Binding[] VillageKeys = KeyAxis(Village.MOVEMENT_X, Key.D, Key.A, Key.RightArrow, Key.LeftArrow)
        .Concat(KeyAxis(Village.MOVEMENT_Y, Key.W, Key.S, Key.UpArrow, Key.DownArrow))
        .Concat(new[]
        {
            Binding.Key(Village.INTERACT, Key.E),
            Binding.Key(Village.INTERACT, Key.Enter),
            Binding.Key(Village.CHATCONTINUE, Key.E),
            Binding.Key(Village.CHATCONTINUE, Key.Enter),
            Binding.Key(Village.CHATCONTINUE, Key.Space),
            Binding.Key(Village.MENU, Key.Tab),
        }).ToArray();

    static readonly Binding[] VillagePad = PadAxis(Village.MOVEMENT_X, GamepadElement.LeftStickX, GamepadElement.DpadRight, GamepadElement.DpadLeft)
        .Concat(PadAxis(Village.MOVEMENT_Y, GamepadElement.LeftStickY, GamepadElement.DpadUp, GamepadElement.DpadDown))
        .Concat(new[]
        {
            Binding.Pad(Village.INTERACT, GamepadElement.ActionBottomRow1),
            Binding.Pad(Village.CHATCONTINUE, GamepadElement.ActionBottomRow1),
            Binding.Pad(Village.MENU, GamepadElement.Center2),
        }).ToArray();

    /// <summary>
    /// The stick and the interact button are enough here; the swipe buttons have no binding in this
    /// category.
    /// </summary>
    static readonly Binding[] OnScreenVillage =
    {
        Binding.CustomAxis(Village.MOVEMENT_X, Touch.X),
        Binding.CustomAxis(Village.MOVEMENT_Y, Touch.Y),
        Binding.CustomButton(Village.INTERACT, Touch.INTERACT),
    };
}
