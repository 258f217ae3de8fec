using Engine.Input;
using Menu = InputConsts.Action.Menu;

/// <summary>The menus' maps: the default keys and pad buttons of the menu actions (registered by the input tables).</summary>
public static class MenuInputActions
{
    static readonly (int id, Key[] keys, GamepadElement pad)[] Buttons =
    {
        (Menu.CONFIRM, new[] { Key.Enter, Key.Space }, GamepadElement.ActionBottomRow1),
        (Menu.CANCEL, new[] { Key.Escape, Key.Backspace }, GamepadElement.ActionBottomRow2),
        (Menu.SPECIALACTION1, new[] { Key.Q }, GamepadElement.ActionTopRow1),
        (Menu.SPECIALACTION2, new[] { Key.E }, GamepadElement.ActionTopRow2),
        (Menu.MENU_SELECT, new[] { Key.Tab }, GamepadElement.Center1),
        (Menu.MENU_START, new[] { Key.P }, GamepadElement.Center2),
        (Menu.NEXTPAGE, new[] { Key.PageDown }, GamepadElement.RightShoulder),
        (Menu.PREVPAGE, new[] { Key.PageUp }, GamepadElement.LeftShoulder),
        // Held to skip the credits and cinematics.
        (Menu.SKIP, new[] { Key.Space }, GamepadElement.ActionBottomRow1),
    };

    /// <summary>A move on one axis: the arrows, the stick and the D-pad, for the menus' highlight and for the UI event system.</summary>
    readonly record struct MoveAxis(int Id, int UiId, Key Positive, Key Negative,
        GamepadElement Stick, GamepadElement PadPositive, GamepadElement PadNegative);

    static readonly MoveAxis[] Axes =
    {
        new(Menu.SELECTIONMOVE_X, Menu.UIHORIZONTAL, Key.RightArrow, Key.LeftArrow,
            GamepadElement.LeftStickX, GamepadElement.DpadRight, GamepadElement.DpadLeft),
        new(Menu.SELECTIONMOVE_Y, Menu.UIVERTICAL, Key.UpArrow, Key.DownArrow,
            GamepadElement.LeftStickY, GamepadElement.DpadUp, GamepadElement.DpadDown),
    };

    const int UiSubmit = InputConsts.Action.VirtualCursor.UISUBMIT;

    public static void Register(InputService service)
    {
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
