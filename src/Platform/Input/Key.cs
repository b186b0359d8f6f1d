/*
 * Numbers the keys, pad axes and pad buttons so that their values index the InputState arrays,
 * which are sized by Count, so Count must stay last.
 */
namespace SirenCity.Platform;

/// <summary>Keyboard keys the game knows. <see cref="Escape"/> is the back key.</summary>
public enum Key
{
    /// <summary>
    /// Input's scans for pressed keys start at 1 to skip this slot.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Bindings.KeyName subtracts D0 to get the digit, so these stay consecutive.
    /// </summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum GamepadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick, Count }
