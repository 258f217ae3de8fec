namespace Engine.Input;

/// <summary>
/// Keyboard keys by the character they produce on the player's layout (an AZERTY player's top-left
/// letter is A). The numbers double as the element ids of keyboard maps, so button prompts can look
/// a key up by the id a map gives.
/// </summary>
public enum Key
{
    None = 0,
    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0 = 27, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1 = 37, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space = 54,
    Comma = 55,
    Period = 56,
    Semicolon = 57,
    Enter = 58,
    Tab = 59,
    Escape = 60,
    Backspace = 61,
    Delete = 62,
    Insert = 63,
    Home = 64,
    End = 65,
    PageUp = 66,
    PageDown = 67,
    Minus = 68,
    Equals = 69,
    Slash = 70,
    Backslash = 71,
    Quote = 72,
    LeftBracket = 73,
    RightBracket = 74,
    BackQuote = 75,
    LeftAlt = 113,
    RightAlt = 114,
    RightShift = 116,
    LeftShift = 117,
    RightControl = 118,
    LeftControl = 119,
    UpArrow = 120,
    DownArrow = 121,
    RightArrow = 122,
    LeftArrow = 123,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Gamepad elements in the positions every family shares (bottom face button, left shoulder…). The
/// numbers are the element ids of gamepad maps, which button prompts translate into glyphs.
/// </summary>
public enum GamepadElement
{
    LeftStickX = 0,
    LeftStickY = 1,
    RightStickX = 2,
    RightStickY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
    ActionBottomRow1 = 6,
    ActionBottomRow2 = 7,
    ActionTopRow1 = 8,
    ActionTopRow2 = 9,
    LeftShoulder = 10,
    RightShoulder = 11,
    Center1 = 12,
    Center2 = 13,
    DpadUp = 16,
    DpadRight = 17,
    DpadDown = 18,
    DpadLeft = 19,
    LeftStickButton = 20,
    RightStickButton = 21,
}

/// <summary>Mouse elements as keyboard-and-mouse maps number them.</summary>
public static class MouseElementIds
{
    public const int Right = 124;
    public const int Left = 125;
    public const int Wheel = 126;
    public const int Middle = 127;

    public static int Of(MouseButton button) => button switch
    {
        MouseButton.Left => Left,
        MouseButton.Right => Right,
        _ => Middle,
    };
}

public static class GamepadElements
{
    public static bool IsAxis(GamepadElement e) => e is GamepadElement.LeftStickX or GamepadElement.LeftStickY
        or GamepadElement.RightStickX or GamepadElement.RightStickY
        or GamepadElement.LeftTrigger or GamepadElement.RightTrigger;

    /// <summary>All elements a pad reports, axes and buttons.</summary>
    public static readonly GamepadElement[] All = Enum.GetValues<GamepadElement>();
}
