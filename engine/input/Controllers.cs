namespace Engine.Input;

public enum ControllerType { Keyboard, Mouse, Joystick, Custom }

/// <summary>Pad families differ in button names and glyphs; maps can be made per family.</summary>
public enum GamepadFamily { Xbox, PlayStation, Switch }

/// <summary>The kind of device a player is using, as prompts and menus care about it.</summary>
public enum ControllerFamily { None, KeyboardMouse, Xbox, PlayStation, Switch, OnScreen }

/// <summary>A device a player reads actions from: the keyboard, the mouse, a pad or an on-screen controller.</summary>
public abstract class Controller
{
    public int Id { get; }
    public string Name { get; }
    public abstract ControllerType Type { get; }
    /// <summary>The player whose actions this controller drives; -1 for none.</summary>
    public int PlayerId { get; internal set; }

    protected Controller(int id, string name, int playerId)
    {
        Id = id;
        Name = name ?? "";
        PlayerId = playerId;
    }

    /// <summary>The element's value this frame (buttons 0 or 1); 0 for an element the controller lacks.</summary>
    internal abstract float Read(ElementSource source, int elementId);

    public ControllerFamily Family => this switch
    {
        Joystick j => j.PadFamily switch
        {
            GamepadFamily.PlayStation => ControllerFamily.PlayStation,
            GamepadFamily.Switch => ControllerFamily.Switch,
            _ => ControllerFamily.Xbox,
        },
        CustomController => ControllerFamily.OnScreen,
        _ => ControllerFamily.KeyboardMouse,
    };

    /// <summary>True when the player used this controller this frame.</summary>
    internal abstract bool UsedThisFrame(InputService service);

    public override string ToString() => $"{Type} {Id} \"{Name}\"";
}

public sealed class KeyboardController : Controller
{
    public override ControllerType Type => ControllerType.Keyboard;
    readonly InputSystem raw;

    internal KeyboardController(InputSystem raw) : base(0, "Keyboard", 0) { this.raw = raw; }

    internal override float Read(ElementSource source, int elementId)
    {
        if (source != ElementSource.Key) return 0f;
        return raw.GetKey((Key)elementId) ? 1f : 0f;
    }

    internal override bool UsedThisFrame(InputService service) => raw.KeyPressedThisFrame;
}

public sealed class MouseController : Controller
{
    public override ControllerType Type => ControllerType.Mouse;
    readonly InputSystem raw;

    internal MouseController(InputSystem raw) : base(0, "Mouse", 0) { this.raw = raw; }

    internal override float Read(ElementSource source, int elementId)
    {
        switch (source)
        {
            case ElementSource.MouseButton:
                return raw.GetMouseButton((MouseButton)elementId) ? 1f : 0f;
            case ElementSource.MouseWheel:
                return Math.Clamp(raw.ScrollDelta.Y, -1f, 1f);
            default:
                return 0f;
        }
    }

    internal override bool UsedThisFrame(InputService service) => raw.MouseUsedThisFrame;
}

/// <summary>A gamepad, recognised by its name as one of the pad families.</summary>
public sealed class Joystick : Controller
{
    public override ControllerType Type => ControllerType.Joystick;
    public GamepadFamily PadFamily { get; }
    internal readonly GamepadState State;

    internal Joystick(GamepadState state, int playerId) : base(state.Id, state.Name, playerId)
    {
        State = state;
        PadFamily = FamilyOf(state.Name);
    }

    /// <summary>The family a pad's reported name belongs to; unknown pads count as Xbox-style.</summary>
    public static GamepadFamily FamilyOf(string controllerName)
    {
        var n = (controllerName ?? "").ToLowerInvariant();
        if (n.Contains("nintendo") || n.Contains("switch") || n.Contains("joy-con")) return GamepadFamily.Switch;
        if (n.Contains("sony") || n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5")) return GamepadFamily.PlayStation;
        return GamepadFamily.Xbox;
    }

    internal override float Read(ElementSource source, int elementId)
    {
        if (source is not (ElementSource.GamepadButton or ElementSource.GamepadAxis)) return 0f;
        if ((uint)elementId >= GamepadState.ElementSlots) return 0f;
        return State.Values[elementId];
    }

    internal override bool UsedThisFrame(InputService service) => State.Touched(service.AxisDeadZone);
}

/// <summary>
/// A controller fed by code (the on-screen stick and buttons). Values stay as written until written
/// again; the writers refresh them in <see cref="InputService.InputSourceUpdate"/>.
/// </summary>
public sealed class CustomController : Controller
{
    public override ControllerType Type => ControllerType.Custom;
    readonly string[] axisNames;
    readonly int[] buttonIds;
    readonly float[] axes;
    readonly bool[] buttons;
    bool changedThisFrame;

    internal CustomController(int id, string name, int playerId, string[] axisNames, int[] buttonIds) : base(id, name, playerId)
    {
        this.axisNames = axisNames ?? Array.Empty<string>();
        this.buttonIds = buttonIds ?? Array.Empty<int>();
        axes = new float[this.axisNames.Length];
        buttons = new bool[this.buttonIds.Length];
    }

    public IReadOnlyList<string> AxisNames => axisNames;
    public IReadOnlyList<int> ButtonIds => buttonIds;

    public void SetAxisValue(string axisName, float value)
    {
        int i = Array.IndexOf(axisNames, axisName);
        if (i < 0)
        {
            Log.Error($"Custom controller {Name} has no axis named {axisName}");
            return;
        }
        SetAxisValue(i, value);
    }

    public void SetAxisValue(int axisIndex, float value)
    {
        if ((uint)axisIndex >= axes.Length)
        {
            Log.Error($"Custom controller {Name} has no axis {axisIndex}");
            return;
        }
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        if (value != axes[axisIndex] && value != 0f) changedThisFrame = true;
        axes[axisIndex] = value;
    }

    public void SetButtonValue(int buttonId, bool pressed)
    {
        int i = Array.IndexOf(buttonIds, buttonId);
        if (i < 0)
        {
            Log.Error($"Custom controller {Name} has no button {buttonId}");
            return;
        }
        if (pressed && !buttons[i]) changedThisFrame = true;
        buttons[i] = pressed;
    }

    public float GetAxis(int axisIndex) => (uint)axisIndex < axes.Length ? axes[axisIndex] : 0f;
    public bool GetButton(int buttonId) { int i = Array.IndexOf(buttonIds, buttonId); return i >= 0 && buttons[i]; }

    /// <summary>Called before the writers refresh the values, so "used" means used this frame.</summary>
    internal void BeginFrame() => changedThisFrame = false;

    internal override float Read(ElementSource source, int elementId)
    {
        if (source == ElementSource.CustomAxis)
            return (uint)elementId < axes.Length ? axes[elementId] : 0f;
        if (source == ElementSource.CustomButton)
        {
            int i = Array.IndexOf(buttonIds, elementId);
            return i >= 0 && buttons[i] ? 1f : 0f;
        }
        return 0f;
    }

    internal override bool UsedThisFrame(InputService service) => changedThisFrame;
}
