using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in this frame, in virtual-screen pixels (origin top-left, y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>A pad as the frame sees it: this frame's and the last frame's element values.</summary>
public sealed class GamepadState
{
    internal const int ElementSlots = 24;
    /// <summary>A button counts as pressed past this value (analog triggers used as buttons).</summary>
    public const float ButtonThreshold = 0.5f;

    public int Id { get; }
    public string Name { get; }
    internal readonly float[] Values = new float[ElementSlots];
    internal readonly float[] Previous = new float[ElementSlots];

    internal GamepadState(int id, string name) { Id = id; Name = name; }

    public float Get(GamepadElement e) => (uint)e < ElementSlots ? Values[(int)e] : 0f;
    public bool IsPressed(GamepadElement e) => Math.Abs(Get(e)) > ButtonThreshold;
    public bool WasPressed(GamepadElement e) => (uint)e < ElementSlots && Math.Abs(Previous[(int)e]) > ButtonThreshold;

    /// <summary>True when any element changed enough this frame to count as the player using the pad.</summary>
    internal bool Touched(float deadZone)
    {
        for (int i = 0; i < ElementSlots; i++)
        {
            bool axis = GamepadElements.IsAxis((GamepadElement)i);
            float v = Values[i], p = Previous[i];
            if (axis ? Math.Abs(v) > deadZone && Math.Abs(v - p) > 0.01f : v > ButtonThreshold && p <= ButtonThreshold) return true;
        }
        return false;
    }
}

/// <summary>
/// Turns the device feed into this frame's raw input: keys, mouse, wheel, typed text, touches and pads.
/// Runs first in the frame so every later phase reads the same input.
/// </summary>
public sealed class InputSystem : IEarlyUpdateSystem
{
    public int Order => FrameOrder.Early.RawInput;

    /// <summary>The finger id a mouse-made touch takes when no real finger holds it.</summary>
    public const int MouseFingerId = 0;

    public InputFeed Feed { get; } = new();

    /// <summary>The left mouse button acts as a finger (phone controls on the desktop).</summary>
    public bool SimulateTouchWithMouse { get; set; }

    readonly HashSet<Key> held = new(), previousHeld = new();
    readonly bool[] buttons = new bool[3], previousButtons = new bool[3];
    readonly Dictionary<int, Vector2> lastFingerPositions = new();
    readonly List<Touch> touches = new();
    readonly SortedDictionary<int, GamepadState> pads = new();
    // Reused every frame: reading devices makes no garbage (a sorted dictionary's enumerator would, so
    // empty ones are not enumerated).
    readonly List<int> endedFingers = new(), gonePads = new();
    int mouseTouchId = -1;
    internal readonly HashSet<string> ReportedAxes = new();
    Vector2 lastMousePosition;
    bool anyFrame, keyPressed;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string InputString { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => touches;
    public IEnumerable<GamepadState> Gamepads => pads.Values;
    /// <summary>A key or mouse button went down this frame (the keyboard or mouse became active).</summary>
    internal bool KeyPressedThisFrame => !KeysCaptured && keyPressed;
    internal bool MouseUsedThisFrame { get; private set; }

    /// <summary>
    /// A text field holds the keyboard: the game and its menus read no keys (the typed text still
    /// arrives), so a line typed into it does not also move the hero or press a button.
    /// </summary>
    public bool KeysCaptured { get; set; }

    public bool GetKey(Key key) => !KeysCaptured && held.Contains(key);
    public bool GetKeyDown(Key key) => !KeysCaptured && CapturedKeyDown(key);
    public bool GetKeyUp(Key key) => !KeysCaptured && !held.Contains(key) && previousHeld.Contains(key);
    public bool AnyKey => (!KeysCaptured && held.Count > 0) || buttons[0] || buttons[1] || buttons[2];
    /// <summary>A key pressed this frame as the text field holding the keyboard reads it (captured or not).</summary>
    public bool CapturedKeyDown(Key key) => held.Contains(key) && !previousHeld.Contains(key);

    public bool GetMouseButton(MouseButton b) => (uint)b < 3 && buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => (uint)b < 3 && buttons[(int)b] && !previousButtons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => (uint)b < 3 && !buttons[(int)b] && previousButtons[(int)b];

    public GamepadState GetGamepad(int id) => pads.TryGetValue(id, out var p) ? p : null;

    public void EarlyUpdate()
    {
        ReadKeys();
        ReadMouse();
        ReadTouches();
        ReadGamepads();
        anyFrame = true;
    }

    void ReadKeys()
    {
        previousHeld.Clear();
        previousHeld.UnionWith(held);
        held.Clear();
        held.UnionWith(Feed.HeldKeys);
        // A key pressed and let go between two frames is held for this one frame.
        held.UnionWith(Feed.KeysPressedSinceFrame);
        keyPressed = Feed.KeysPressedSinceFrame.Count > 0;
        Feed.KeysPressedSinceFrame.Clear();
    }

    void ReadMouse()
    {
        bool pressed = false;
        for (int i = 0; i < buttons.Length; i++)
        {
            previousButtons[i] = buttons[i];
            buttons[i] = Feed.HeldButtons[i] || Feed.ButtonsPressedSinceFrame[i];
            pressed |= Feed.ButtonsPressedSinceFrame[i];
            Feed.ButtonsPressedSinceFrame[i] = false;
        }
        MousePosition = Feed.MousePosition;
        MouseDelta = anyFrame ? MousePosition - lastMousePosition : Vector2.Zero;
        lastMousePosition = MousePosition;
        ScrollDelta = Feed.Scroll;
        Feed.Scroll = Vector2.Zero;
        InputString = Feed.Typed.ToString();
        Feed.Typed.Clear();
        MouseUsedThisFrame = pressed || MouseDelta != Vector2.Zero || ScrollDelta != Vector2.Zero;
    }

    void ReadTouches()
    {
        touches.Clear();
        if (Feed.Fingers.Count > 0) ReadFingers();
        AddMouseTouch();
    }

    void ReadFingers()
    {
        endedFingers.Clear();
        foreach (var (id, f) in Feed.Fingers)
        {
            bool known = lastFingerPositions.TryGetValue(id, out var last);
            if (!known)
            {
                // Even a finger lifted before this frame first shows as began; it ends next frame.
                touches.Add(new Touch(id, f.Position, Vector2.Zero, TouchPhase.Began));
                lastFingerPositions[id] = f.Position;
                continue;
            }
            var delta = f.Position - last;
            if (f.Lifted)
            {
                touches.Add(new Touch(id, f.Position, delta, f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended));
                endedFingers.Add(id);
                continue;
            }
            touches.Add(new Touch(id, f.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            lastFingerPositions[id] = f.Position;
        }
        foreach (var id in endedFingers)
        {
            Feed.Fingers.Remove(id);
            lastFingerPositions.Remove(id);
        }
    }

    void AddMouseTouch()
    {
        if (mouseTouchId >= 0)
        {
            var delta = MousePosition - lastFingerPositions[mouseTouchId];
            if (!buttons[0] || !SimulateTouchWithMouse)
            {
                touches.Add(new Touch(mouseTouchId, MousePosition, delta, buttons[0] ? TouchPhase.Canceled : TouchPhase.Ended));
                lastFingerPositions.Remove(mouseTouchId);
                mouseTouchId = -1;
                return;
            }
            touches.Add(new Touch(mouseTouchId, MousePosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            lastFingerPositions[mouseTouchId] = MousePosition;
            return;
        }
        if (!SimulateTouchWithMouse || !GetMouseButtonDown(MouseButton.Left)) return;
        // Touch screens also move the system mouse; a real finger must not draw twice.
        if (Feed.Fingers.Count > 0) return;
        int id = MouseFingerId;
        while (lastFingerPositions.ContainsKey(id) || Feed.Fingers.ContainsKey(id)) id++;
        mouseTouchId = id;
        lastFingerPositions[id] = MousePosition;
        touches.Add(new Touch(id, MousePosition, Vector2.Zero, TouchPhase.Began));
    }

    void ReadGamepads()
    {
        if (pads.Count > 0)
        {
            gonePads.Clear();
            foreach (var id in pads.Keys)
                if (!Feed.Gamepads.ContainsKey(id)) gonePads.Add(id);
            foreach (var id in gonePads) pads.Remove(id);
        }
        if (Feed.Gamepads.Count == 0) return;
        foreach (var (id, feed) in Feed.Gamepads)
        {
            if (!pads.TryGetValue(id, out var pad))
            {
                pad = new GamepadState(id, feed.Name);
                pads[id] = pad;
            }
            Array.Copy(pad.Values, pad.Previous, GamepadState.ElementSlots);
            Array.Copy(feed.Values, pad.Values, GamepadState.ElementSlots);
        }
    }
}

/// <summary>The raw input of the current frame, for code that reads devices directly.</summary>
public static class Input
{
    static InputSystem S => World.System<InputSystem>();

    /// <summary>Where devices and tests write input for the next frame.</summary>
    public static InputFeed Feed => S.Feed;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;
    public static bool KeysCaptured
    {
        get => S.KeysCaptured;
        set => S.KeysCaptured = value;
    }
    public static bool CapturedKeyDown(Key key) => S.CapturedKeyDown(key);

    public static bool GetMouseButton(int button) => S.GetMouseButton((MouseButton)button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown((MouseButton)button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp((MouseButton)button);

    /// <summary>Virtual-screen pixels, 1920x1080, origin top-left, y down.</summary>
    public static Vector2 MousePosition => S.MousePosition;
    /// <summary>Wheel notches this frame; positive y scrolls up.</summary>
    public static Vector2 MouseScrollDelta => S.ScrollDelta;
    /// <summary>Characters typed this frame; a backspace is '\b' and Enter is '\n', repeated while held.</summary>
    public static string InputString => S.InputString;

    public static int TouchCount => S.Touches.Count;
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool SimulateTouchWithMouse
    {
        get => S.SimulateTouchWithMouse;
        set => S.SimulateTouchWithMouse = value;
    }

    public const string MouseScrollWheelAxis = "Mouse ScrollWheel";
    /// <summary>Axis units per wheel notch, so a zoom speed tuned in "per axis unit" stays gentle.</summary>
    public const float ScrollWheelAxisPerNotch = 0.1f;

    /// <summary>Named raw axes; the mapped actions of players are read through InputPlayer.</summary>
    public static float GetAxis(string axisName)
    {
        if (axisName == MouseScrollWheelAxis) return S.ScrollDelta.Y * ScrollWheelAxisPerNotch;
        if (S.ReportedAxes.Add(axisName ?? "")) Log.Error($"Input axis {axisName} is not set up");
        return 0f;
    }
}
