namespace Engine.Input;

/// <summary>
/// Ready-made map sets the game registers with its own bindings: a keyboard map in both layouts, and a
/// pad map with its Switch form.
/// </summary>
public static class StandardMaps
{
    public const string DefaultLayout = "Default";
    public const string AzertyLayout = "AZERTY";

    /// <summary>
    /// The keyboard map as written (QWERTY, layout "Default", loaded at start) and its AZERTY form
    /// (layout "AZERTY", loaded when the player picks that layout).
    /// </summary>
    public static MapTemplate[] Keyboard(int categoryId, string category, IReadOnlyList<Binding> qwerty,
        int defaultLayoutId = 0, int azertyLayoutId = 2) => new[]
    {
        new MapTemplate { ControllerType = ControllerType.Keyboard, CategoryId = categoryId, Category = category,
            LayoutId = defaultLayoutId, Layout = DefaultLayout, Bindings = qwerty },
        new MapTemplate { ControllerType = ControllerType.Keyboard, CategoryId = categoryId, Category = category,
            LayoutId = azertyLayoutId, Layout = AzertyLayout, LoadByDefault = false,
            Bindings = Engine.Input.KeyboardLayouts.ToAzerty(qwerty) },
    };

    /// <summary>
    /// The pad map for every family, and a Switch form whose two bottom face buttons trade places:
    /// Switch players confirm with the right-hand button and go back with the lower one.
    /// </summary>
    public static MapTemplate[] Gamepad(int categoryId, string category, IReadOnlyList<Binding> bindings) => new[]
    {
        new MapTemplate { ControllerType = ControllerType.Joystick, CategoryId = categoryId, Category = category, Bindings = bindings },
        new MapTemplate { ControllerType = ControllerType.Joystick, Family = GamepadFamily.Switch, CategoryId = categoryId,
            Category = category, Bindings = bindings.Select(SwapBottomRow).ToArray() },
    };

    static Binding SwapBottomRow(Binding b)
    {
        if (b.Source != ElementSource.GamepadButton) return b;
        return (GamepadElement)b.ElementId switch
        {
            GamepadElement.ActionBottomRow1 => b with { ElementId = (int)GamepadElement.ActionBottomRow2 },
            GamepadElement.ActionBottomRow2 => b with { ElementId = (int)GamepadElement.ActionBottomRow1 },
            _ => b,
        };
    }

    public static void Register(InputService service, IEnumerable<MapTemplate> templates)
    {
        foreach (var t in templates) service.RegisterMapTemplate(t);
    }
}

public enum CursorLockMode { None, Confined }

/// <summary>The system mouse pointer: shown or hidden, free or kept inside the window.</summary>
public static class Cursor
{
    public static bool Visible { get; set; } = true;
    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;
}
