namespace Skyhook.Engine.Core;

/// <summary>
/// A keyboard key, numbered as GLFW (and so Raylib) numbers them: a window hands its codes over
/// unchanged, and a code kept in the settings means the same key on every platform. Keys without
/// a name here are still valid codes.
/// </summary>
public enum KeyCode
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, Menu,
}

public static class KeyCodes
{
    /// <summary>Highest code a keyboard reports; anything above (or 0 and below) is no key.</summary>
    public const int Last = (int)KeyCode.Menu;

    public static bool IsKey(int code) => code is > 0 and <= Last;

    /// <summary>How the key is shown to the player, in capitals like the rest of the game's buttons.</summary>
    public static string Name(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)key).ToString(),
        >= KeyCode.D0 and <= KeyCode.D9 => ((char)key).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "F" + (key - KeyCode.F1 + 1),
        >= KeyCode.Kp0 and <= KeyCode.Kp9 => "KEYPAD " + (key - KeyCode.Kp0),
        KeyCode.Space => "SPACE",
        KeyCode.Up => "UP",
        KeyCode.Down => "DOWN",
        KeyCode.Left => "LEFT",
        KeyCode.Right => "RIGHT",
        KeyCode.Escape => "ESC",
        KeyCode.Enter => "ENTER",
        KeyCode.KpEnter => "KEYPAD ENTER",
        KeyCode.Tab => "TAB",
        KeyCode.Backspace => "BACKSPACE",
        KeyCode.PageUp => "PAGE UP",
        KeyCode.PageDown => "PAGE DOWN",
        KeyCode.LeftShift => "LEFT SHIFT",
        KeyCode.RightShift => "RIGHT SHIFT",
        KeyCode.LeftControl => "LEFT CTRL",
        KeyCode.RightControl => "RIGHT CTRL",
        KeyCode.LeftAlt => "LEFT ALT",
        KeyCode.RightAlt => "RIGHT ALT",
        _ when Enum.IsDefined(key) => key.ToString().ToUpperInvariant(),
        _ => "KEY " + (int)key,
    };
}
