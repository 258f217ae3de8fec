/*
 * Turns the framework's keyboard snapshot into press and release events, and its text events into
 * typed text, for the engine's input feed. The two paths are separate: Poll maps the pressed keys
 * with ToKey and compares them with those of the last poll, while OnTextInput runs on the window's
 * event and filters characters through TypedText. Shutdown ends the event subscription made in the
 * constructor.
 */
using Engine.Input;
using Microsoft.Xna.Framework;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;

namespace Sketchbound.Desktop.Devices;

/// <summary>Keys as the framework reports them, and the characters typed into the window.</summary>
public sealed class KeyboardFeed : IDeviceFeed
{
    /// <summary>
    /// Engine keys that were down at the last active poll; empty while the window is inactive.
    /// </summary>
    readonly HashSet<Key> held = new();
    readonly GameWindow window;
    bool wasActive = true;

    public KeyboardFeed(GameWindow window)
    {
        this.window = window;
        window.TextInput += OnTextInput;
    }

    static void OnTextInput(object sender, TextInputEventArgs e)
    {
        var typed = TypedText(e.Character);
        if (typed != null) Engine.Input.Input.Feed.TypeText(typed);
    }

    /// <summary>
    /// What a typed character adds to the frame's text: itself, '\b' for backspace and '\n' for Enter
    /// (both repeat while held, as text fields expect); other control characters add nothing.
    /// </summary>
    public static string TypedText(char c) => c switch
    {
        '\b' => "\b",
        '\r' or '\n' => "\n",
        _ when char.IsControl(c) => null,
        _ => c.ToString(),
    };

    public void Poll(DeviceFrame frame)
    {
        var feed = Engine.Input.Input.Feed;
        if (!frame.WindowActive)
        {
            // Only the first inactive poll releases. Since held is emptied too, a key still down
            // when the window becomes active again is sent as a new press.
            if (wasActive) feed.ReleaseAll();
            wasActive = false;
            held.Clear();
            return;
        }
        wasActive = true;
        var now = new HashSet<Key>();
        foreach (var k in XnaKeyboard.GetState().GetPressedKeys())
        {
            var key = ToKey(k);
            // Unmapped keys all become Key.None and must not be tracked as one shared key.
            if (key != Key.None) now.Add(key);
        }
        // With held {A, B} and now {B, C}, A is released, C is pressed and B sends nothing.
        foreach (var k in held)
            if (!now.Contains(k)) feed.ReleaseKey(k);
        foreach (var k in now)
            if (!held.Contains(k)) feed.PressKey(k);
        held.Clear();
        held.UnionWith(now);
    }

    /// <summary>
    /// Without this, typed text would still reach the engine's feed after shutdown.
    /// </summary>
    public void Shutdown() => window.TextInput -= OnTextInput;

    /// <summary>The engine key for a framework key; Key.None for keys the game does not use.</summary>
    public static Key ToKey(XnaKeys k)
    {
        // Offsets carry over between the enums, so Key must keep its letters, digits and function
        // keys consecutive and in this order: XnaKeys.C is A + 2 and becomes Key.A + 2.
        if (k >= XnaKeys.A && k <= XnaKeys.Z) return Key.A + (k - XnaKeys.A);
        if (k >= XnaKeys.D0 && k <= XnaKeys.D9) return Key.Alpha0 + (k - XnaKeys.D0);
        if (k >= XnaKeys.F1 && k <= XnaKeys.F12) return Key.F1 + (k - XnaKeys.F1);
        return k switch
        {
            XnaKeys.Space => Key.Space,
            XnaKeys.Enter => Key.Enter,
            XnaKeys.Tab => Key.Tab,
            XnaKeys.Escape => Key.Escape,
            XnaKeys.Back => Key.Backspace,
            XnaKeys.Delete => Key.Delete,
            XnaKeys.Insert => Key.Insert,
            XnaKeys.Home => Key.Home,
            XnaKeys.End => Key.End,
            XnaKeys.PageUp => Key.PageUp,
            XnaKeys.PageDown => Key.PageDown,
            XnaKeys.OemComma => Key.Comma,
            XnaKeys.OemPeriod => Key.Period,
            XnaKeys.OemSemicolon => Key.Semicolon,
            XnaKeys.OemMinus => Key.Minus,
            XnaKeys.OemPlus => Key.Equals,
            XnaKeys.OemQuestion => Key.Slash,
            XnaKeys.OemPipe => Key.Backslash,
            XnaKeys.OemQuotes => Key.Quote,
            XnaKeys.OemOpenBrackets => Key.LeftBracket,
            XnaKeys.OemCloseBrackets => Key.RightBracket,
            XnaKeys.OemTilde => Key.BackQuote,
            XnaKeys.LeftShift => Key.LeftShift,
            XnaKeys.RightShift => Key.RightShift,
            XnaKeys.LeftControl => Key.LeftControl,
            XnaKeys.RightControl => Key.RightControl,
            XnaKeys.LeftAlt => Key.LeftAlt,
            XnaKeys.RightAlt => Key.RightAlt,
            XnaKeys.Up => Key.UpArrow,
            XnaKeys.Down => Key.DownArrow,
            XnaKeys.Left => Key.LeftArrow,
            XnaKeys.Right => Key.RightArrow,
            _ => Key.None,
        };
    }
}
