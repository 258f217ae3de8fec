namespace Engine.Input;

public enum ElementSource { Key, MouseButton, MouseWheel, GamepadButton, GamepadAxis, CustomButton, CustomAxis }

/// <summary>Which part of an element drives the action: the whole axis or one side of it.</summary>
public enum AxisRange { Full, Positive, Negative }

public enum InputActionType { Button, Axis }

/// <summary>An action the game reads by id; the name is how maps and button prompts refer to it.</summary>
public sealed record InputAction(int Id, string Name, InputActionType Type);

/// <summary>
/// One element bound to one action. On an axis action a key or button gives +1, or -1 with
/// <see cref="Negative"/>; an axis element gives its value over <see cref="Range"/>.
/// </summary>
public sealed class ActionElementMap
{
    public int ActionId { get; }
    public ElementSource Source { get; }
    /// <summary>The element's id in its controller's numbering (<see cref="Key"/>, <see cref="GamepadElement"/>, mouse ids).</summary>
    public int ElementIdentifierId { get; }
    public string ElementIdentifierName { get; }
    public AxisRange Range { get; }
    public bool Negative { get; }
    public bool Invert { get; }

    internal ActionElementMap(Binding b, string elementName)
    {
        ActionId = b.ActionId;
        Source = b.Source;
        ElementIdentifierId = b.ElementId;
        ElementIdentifierName = elementName;
        Range = b.Range;
        Negative = b.Negative;
        Invert = b.Invert;
    }

    /// <summary>The signed contribution of the element to its action this frame.</summary>
    internal float Value(Controller controller, float deadZone)
    {
        float raw = controller.Read(Source, ElementIdentifierId);
        bool axisElement = Source is ElementSource.GamepadAxis or ElementSource.CustomAxis or ElementSource.MouseWheel;
        if (axisElement)
        {
            if (Source == ElementSource.GamepadAxis) raw = ApplyDeadZone(raw, deadZone);
            if (Invert) raw = -raw;
            raw = Range switch
            {
                AxisRange.Positive => Math.Max(raw, 0f),
                AxisRange.Negative => Math.Max(-raw, 0f),
                _ => raw,
            };
        }
        return Negative ? -raw : raw;
    }

    /// <summary>Values inside the dead zone read 0; the rest is stretched back to the full 0..1 range.</summary>
    internal static float ApplyDeadZone(float v, float deadZone)
    {
        float a = Math.Abs(v);
        if (a <= deadZone) return 0f;
        return Math.Sign(v) * Math.Min(1f, (a - deadZone) / (1f - deadZone));
    }
}

/// <summary>How a map template names an element binding before it is made for a real controller.</summary>
public readonly record struct Binding(int ActionId, ElementSource Source, int ElementId,
    AxisRange Range = AxisRange.Full, bool Negative = false, bool Invert = false)
{
    public static Binding Key(int action, Key key, bool negative = false) => new(action, ElementSource.Key, (int)key, Negative: negative);
    public static Binding Mouse(int action, MouseButton button) => new(action, ElementSource.MouseButton, (int)button);
    public static Binding Wheel(int action, AxisRange range = AxisRange.Full) => new(action, ElementSource.MouseWheel, MouseElementIds.Wheel, range);
    public static Binding Pad(int action, GamepadElement element, AxisRange range = AxisRange.Full, bool negative = false, bool invert = false) =>
        new(action, GamepadElements.IsAxis(element) ? ElementSource.GamepadAxis : ElementSource.GamepadButton, (int)element, range, negative, invert);
    public static Binding CustomAxis(int action, int axisIndex, bool invert = false) => new(action, ElementSource.CustomAxis, axisIndex, Invert: invert);
    public static Binding CustomButton(int action, int buttonId) => new(action, ElementSource.CustomButton, buttonId);
}

/// <summary>
/// A designer's map for one kind of controller: a category (menus, drawing, gameplay…) in one layout
/// (QWERTY or AZERTY for keyboards). Pad maps may be limited to one family; a family without its own
/// map uses the map made for every family.
/// </summary>
public sealed class MapTemplate
{
    public ControllerType ControllerType { get; init; }
    /// <summary>Pads only: the family this map is for; null serves every family that has no map of its own.</summary>
    public GamepadFamily? Family { get; init; }
    /// <summary>Custom controllers only: the controller name this map is for; null serves any.</summary>
    public string ControllerName { get; init; }
    public int CategoryId { get; init; }
    public string Category { get; init; } = "Default";
    public int LayoutId { get; init; }
    public string Layout { get; init; } = "Default";
    /// <summary>Loaded, enabled, whenever a matching controller joins a player.</summary>
    public bool LoadByDefault { get; init; } = true;
    public IReadOnlyList<Binding> Bindings { get; init; } = Array.Empty<Binding>();

    internal bool Serves(Controller c) => c.Type == ControllerType && c switch
    {
        Joystick j => Family == null || Family == j.PadFamily,
        CustomController cc => ControllerName == null || ControllerName == cc.Name,
        _ => true,
    };
}

/// <summary>A map made from a template for one controller of one player.</summary>
public sealed class ControllerMap
{
    public ControllerType ControllerType { get; }
    public int ControllerId { get; }
    public int CategoryId { get; }
    public string CategoryName { get; }
    public int LayoutId { get; }
    public string LayoutName { get; }
    public bool Enabled { get; set; }
    public IReadOnlyList<ActionElementMap> ElementMaps { get; }

    internal ControllerMap(MapTemplate t, Controller c, bool enabled)
    {
        ControllerType = c.Type;
        ControllerId = c.Id;
        CategoryId = t.CategoryId;
        CategoryName = t.Category;
        LayoutId = t.LayoutId;
        LayoutName = t.Layout;
        Enabled = enabled;
        var family = (c as Joystick)?.PadFamily ?? GamepadFamily.Xbox;
        ElementMaps = t.Bindings.Select(b => new ActionElementMap(b, ElementNames.Of(b.Source, b.ElementId, family))).ToArray();
    }
}

/// <summary>Names of elements as a player sees them printed on the device.</summary>
public static class ElementNames
{
    public static string Of(ElementSource source, int elementId, GamepadFamily family = GamepadFamily.Xbox) => source switch
    {
        ElementSource.Key => KeyName((Key)elementId),
        ElementSource.MouseButton => ((MouseButton)elementId) switch
        {
            MouseButton.Left => "Left Mouse Button",
            MouseButton.Right => "Right Mouse Button",
            _ => "Middle Mouse Button",
        },
        ElementSource.MouseWheel => "Mouse Wheel",
        ElementSource.GamepadAxis or ElementSource.GamepadButton => PadName((GamepadElement)elementId, family),
        ElementSource.CustomAxis => $"Axis {elementId}",
        _ => $"Button {elementId}",
    };

    static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Control",
        Key.RightControl => "Right Control",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        _ => k.ToString(),
    };

    static string PadName(GamepadElement e, GamepadFamily family)
    {
        switch (e)
        {
            case GamepadElement.LeftStickX: return "Left Stick X";
            case GamepadElement.LeftStickY: return "Left Stick Y";
            case GamepadElement.RightStickX: return "Right Stick X";
            case GamepadElement.RightStickY: return "Right Stick Y";
            case GamepadElement.DpadUp: return "D-Pad Up";
            case GamepadElement.DpadDown: return "D-Pad Down";
            case GamepadElement.DpadLeft: return "D-Pad Left";
            case GamepadElement.DpadRight: return "D-Pad Right";
            case GamepadElement.LeftStickButton: return "Left Stick Button";
            case GamepadElement.RightStickButton: return "Right Stick Button";
        }
        return family switch
        {
            GamepadFamily.PlayStation => e switch
            {
                GamepadElement.ActionBottomRow1 => "Cross",
                GamepadElement.ActionBottomRow2 => "Circle",
                GamepadElement.ActionTopRow1 => "Square",
                GamepadElement.ActionTopRow2 => "Triangle",
                GamepadElement.LeftShoulder => "L1",
                GamepadElement.RightShoulder => "R1",
                GamepadElement.LeftTrigger => "L2",
                GamepadElement.RightTrigger => "R2",
                GamepadElement.Center1 => "Share",
                _ => "Options",
            },
            // Switch pads print B at the bottom and A on the right: the positions stay, the letters swap.
            GamepadFamily.Switch => e switch
            {
                GamepadElement.ActionBottomRow1 => "B",
                GamepadElement.ActionBottomRow2 => "A",
                GamepadElement.ActionTopRow1 => "Y",
                GamepadElement.ActionTopRow2 => "X",
                GamepadElement.LeftShoulder => "L",
                GamepadElement.RightShoulder => "R",
                GamepadElement.LeftTrigger => "ZL",
                GamepadElement.RightTrigger => "ZR",
                GamepadElement.Center1 => "Minus",
                _ => "Plus",
            },
            _ => e switch
            {
                GamepadElement.ActionBottomRow1 => "A",
                GamepadElement.ActionBottomRow2 => "B",
                GamepadElement.ActionTopRow1 => "X",
                GamepadElement.ActionTopRow2 => "Y",
                GamepadElement.LeftShoulder => "Left Shoulder",
                GamepadElement.RightShoulder => "Right Shoulder",
                GamepadElement.LeftTrigger => "Left Trigger",
                GamepadElement.RightTrigger => "Right Trigger",
                GamepadElement.Center1 => "View",
                _ => "Menu",
            },
        };
    }
}

/// <summary>Letters that sit in other places on an AZERTY keyboard than on a QWERTY one.</summary>
public static class KeyboardLayouts
{
    static readonly Dictionary<Key, Key> QwertyToAzertyKeys = new()
    {
        [Key.Q] = Key.A, [Key.A] = Key.Q,
        [Key.W] = Key.Z, [Key.Z] = Key.W,
        [Key.M] = Key.Comma, [Key.Semicolon] = Key.M,
    };

    /// <summary>The key an AZERTY player presses in the place of a QWERTY key.</summary>
    public static Key QwertyToAzerty(Key qwertyKey) => QwertyToAzertyKeys.TryGetValue(qwertyKey, out var k) ? k : qwertyKey;

    /// <summary>The same keyboard map with its letters moved to where they sit on AZERTY keyboards.</summary>
    public static IReadOnlyList<Binding> ToAzerty(IEnumerable<Binding> qwerty) =>
        qwerty.Select(b => b.Source == ElementSource.Key ? b with { ElementId = (int)QwertyToAzerty((Key)b.ElementId) } : b).ToArray();
}
