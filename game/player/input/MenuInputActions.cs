using Engine.Input;
using Menu = InputConsts.Action.Menu;

/// <summary>
/// The menu actions and their default keys and pad buttons, registered once per input service so the
/// menus answer the keyboard and pads whatever else of the input tables exists.
/// </summary>
public static class MenuInputActions
{
    static readonly (int id, string name, Key[] keys, GamepadElement pad)[] Buttons =
    {
        (Menu.CONFIRM, "CONFIRM", new[] { Key.Enter, Key.Space }, GamepadElement.ActionBottomRow1),
        (Menu.CANCEL, "CANCEL", new[] { Key.Escape, Key.Backspace }, GamepadElement.ActionBottomRow2),
        (Menu.SPECIALACTION1, "SPECIALACTION1", new[] { Key.Q }, GamepadElement.ActionTopRow1),
        (Menu.SPECIALACTION2, "SPECIALACTION2", new[] { Key.E }, GamepadElement.ActionTopRow2),
        (Menu.MENU_SELECT, "MENU_SELECT", new[] { Key.Tab }, GamepadElement.Center1),
        (Menu.MENU_START, "MENU_START", new[] { Key.P }, GamepadElement.Center2),
        (Menu.NEXTPAGE, "NEXTPAGE", new[] { Key.PageDown }, GamepadElement.RightShoulder),
        (Menu.PREVPAGE, "PREVPAGE", new[] { Key.PageUp }, GamepadElement.LeftShoulder),
        // Held to skip the credits and cinematics.
        (Menu.SKIP, "SKIP", new[] { Key.Space }, GamepadElement.ActionBottomRow1),
    };

    /// <summary>A move on one axis: the arrows, the stick and the D-pad, for the menus' highlight and for the UI event system.</summary>
    readonly record struct MoveAxis(int Id, string Name, int UiId, string UiName, Key Positive, Key Negative,
        GamepadElement Stick, GamepadElement PadPositive, GamepadElement PadNegative);

    static readonly MoveAxis[] Axes =
    {
        new(Menu.SELECTIONMOVE_X, "SELECTIONMOVE_X", Menu.UIHORIZONTAL, "UIHORIZONTAL", Key.RightArrow, Key.LeftArrow,
            GamepadElement.LeftStickX, GamepadElement.DpadRight, GamepadElement.DpadLeft),
        new(Menu.SELECTIONMOVE_Y, "SELECTIONMOVE_Y", Menu.UIVERTICAL, "UIVERTICAL", Key.UpArrow, Key.DownArrow,
            GamepadElement.LeftStickY, GamepadElement.DpadUp, GamepadElement.DpadDown),
    };

    const int UiSubmit = InputConsts.Action.VirtualCursor.UISUBMIT;

    public static void Register(InputService service)
    {
        if (service.FindAction(Menu.CONFIRM) != null) return;     // the game's tables are already in
        foreach (var (id, name, _, _) in Buttons) service.RegisterAction(id, name);
        foreach (var axis in Axes)
        {
            service.RegisterAction(axis.Id, axis.Name, InputActionType.Axis);
            service.RegisterAction(axis.UiId, axis.UiName, InputActionType.Axis);
        }
        service.RegisterAction(UiSubmit, "UISUBMIT");

        // The UI event system takes the keyboard's arrows and Enter straight from the keys, so its
        // actions are bound on the pad only.
        var keys = Buttons.SelectMany(a => a.keys.Select(k => Binding.Key(a.id, k)))
            .Concat(Axes.SelectMany(a => new[] { Binding.Key(a.Id, a.Positive), Binding.Key(a.Id, a.Negative, negative: true) }));
        StandardMaps.Register(service, StandardMaps.Keyboard(InputConsts.Category.MENU, "Menu", keys.ToList()));

        var pad = Buttons.Select(a => Binding.Pad(a.id, a.pad))
            .Concat(Axes.SelectMany(a => PadMove(a.Id, a).Concat(PadMove(a.UiId, a))))
            .Append(Binding.Pad(UiSubmit, GamepadElement.ActionBottomRow1));
        StandardMaps.Register(service, StandardMaps.Gamepad(InputConsts.Category.MENU, "Menu", pad.ToList()));
    }

    static IEnumerable<Binding> PadMove(int action, MoveAxis a) => new[]
    {
        Binding.Pad(action, a.Stick),
        Binding.Pad(action, a.PadPositive),
        Binding.Pad(action, a.PadNegative, negative: true),
    };
}
