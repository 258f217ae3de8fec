using Engine.Input;
using Menu = InputConsts.Action.Menu;

/// <summary>
/// The menu actions and their default keys and pad buttons, registered once per input service so the
/// menus answer the keyboard and pads whatever else of the input tables exists.
/// </summary>
public static class MenuInputActions
{
    static readonly (int id, string name, Key[] keys, GamepadElement pad)[] Actions =
    {
        (Menu.CONFIRM, "CONFIRM", new[] { Key.Enter, Key.Space }, GamepadElement.ActionBottomRow1),
        (Menu.CANCEL, "CANCEL", new[] { Key.Escape, Key.Backspace }, GamepadElement.ActionBottomRow2),
        (Menu.SPECIALACTION1, "SPECIALACTION1", new[] { Key.Q }, GamepadElement.ActionTopRow1),
        (Menu.SPECIALACTION2, "SPECIALACTION2", new[] { Key.E }, GamepadElement.ActionTopRow2),
        (Menu.MENU_SELECT, "MENU_SELECT", new[] { Key.Tab }, GamepadElement.Center1),
        (Menu.MENU_START, "MENU_START", new[] { Key.P }, GamepadElement.Center2),
        (Menu.NEXTPAGE, "NEXTPAGE", new[] { Key.PageDown }, GamepadElement.RightShoulder),
        (Menu.PREVPAGE, "PREVPAGE", new[] { Key.PageUp }, GamepadElement.LeftShoulder),
    };

    public static void Register(InputService service)
    {
        if (service.FindAction(Menu.CONFIRM) != null) return;     // the game's tables are already in
        foreach (var (id, name, _, _) in Actions) service.RegisterAction(id, name);
        StandardMaps.Register(service, StandardMaps.Keyboard(InputConsts.Category.MENU, "Menu",
            Actions.SelectMany(a => a.keys.Select(k => Binding.Key(a.id, k))).ToList()));
        StandardMaps.Register(service, StandardMaps.Gamepad(InputConsts.Category.MENU, "Menu",
            Actions.Select(a => Binding.Pad(a.id, a.pad)).ToList()));
    }
}
