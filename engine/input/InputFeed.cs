using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The device state that reaches the engine between frames: the desktop devices write it as events
/// arrive, tests write it directly. The input system reads it once at the start of every frame, so a
/// press and release that both happen between two frames still count as one press.
/// </summary>
public sealed class InputFeed
{
    internal readonly HashSet<Key> HeldKeys = new();
    internal readonly HashSet<Key> KeysPressedSinceFrame = new();
    internal readonly bool[] HeldButtons = new bool[3];
    internal readonly bool[] ButtonsPressedSinceFrame = new bool[3];
    internal Vector2 MousePosition;
    internal Vector2 Scroll;
    internal readonly System.Text.StringBuilder Typed = new();
    internal readonly SortedDictionary<int, FingerFeed> Fingers = new();
    internal readonly SortedDictionary<int, GamepadFeed> Gamepads = new();

    internal sealed class FingerFeed
    {
        public Vector2 Position;
        public bool Lifted, Canceled;
    }

    internal sealed class GamepadFeed
    {
        public string Name;
        public readonly float[] Values = new float[GamepadState.ElementSlots];
    }

    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) return;
        // Only a change counts: devices may report a held key again every frame.
        if (down)
        {
            if (HeldKeys.Add(key)) KeysPressedSinceFrame.Add(key);
        }
        else HeldKeys.Remove(key);
    }

    public void PressKey(Key key) => SetKey(key, true);
    public void ReleaseKey(Key key) => SetKey(key, false);

    public void SetMouseButton(MouseButton button, bool down)
    {
        int i = (int)button;
        if ((uint)i >= HeldButtons.Length) return;
        if (down && !HeldButtons[i]) ButtonsPressedSinceFrame[i] = true;
        HeldButtons[i] = down;
    }

    /// <summary>Mouse position in virtual-screen pixels (1920x1080, origin top-left, y down).</summary>
    public void MoveMouse(Vector2 position) => MousePosition = position;

    /// <summary>Wheel movement in notches since the last frame; positive scrolls up (away from the player).</summary>
    public void ScrollWheel(float notches) => Scroll.Y += notches;

    /// <summary>Characters typed since the last frame (the text fields read them).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) Typed.Append(text);
    }

    /// <summary>A finger touches or moves, in virtual-screen pixels.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        if (!Fingers.TryGetValue(fingerId, out var f) || f.Lifted)
        {
            f = new FingerFeed();
            Fingers[fingerId] = f;
        }
        f.Position = position;
    }

    public void EndTouch(int fingerId)
    {
        if (Fingers.TryGetValue(fingerId, out var f)) f.Lifted = true;
    }

    /// <summary>The system took the finger away (a gesture of the OS, a lost window).</summary>
    public void CancelTouch(int fingerId)
    {
        if (Fingers.TryGetValue(fingerId, out var f)) f.Lifted = f.Canceled = true;
    }

    public void ConnectGamepad(int id, string name)
    {
        if (Gamepads.ContainsKey(id)) return;
        Gamepads[id] = new GamepadFeed { Name = name ?? "" };
    }

    public void DisconnectGamepad(int id) => Gamepads.Remove(id);

    /// <summary>A pad element's value: buttons 0 or 1, sticks -1..1 (y up), triggers 0..1.</summary>
    public void SetGamepad(int id, GamepadElement element, float value)
    {
        if (!Gamepads.TryGetValue(id, out var pad)) return;
        int i = (int)element;
        if ((uint)i >= pad.Values.Length) return;
        pad.Values[i] = Math.Clamp(value, -1f, 1f);
    }

    public void SetGamepadButton(int id, GamepadElement button, bool down) => SetGamepad(id, button, down ? 1f : 0f);

    /// <summary>Lets go of every key, button and finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        HeldKeys.Clear();
        Array.Clear(HeldButtons);
        foreach (var f in Fingers.Values) f.Lifted = f.Canceled = true;
        foreach (var pad in Gamepads.Values) Array.Clear(pad.Values);
    }
}
