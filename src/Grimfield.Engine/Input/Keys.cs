/*
 * Numbers the controls so that each value indexes an array in InputState, while saved bindings
 * store the member's name, so renaming one makes its stored entries unreadable.
 */
namespace Grimfield.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Tab, Space, Backspace, Delete, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash, Grave,
    /// <summary>
    /// Keep last: it sizes InputState's key arrays and is TryParse's exclusive upper bound.
    /// </summary>
    Count,
}

/// <summary>Mouse buttons; 4 and 5 are the side buttons (back and forward on most mice).</summary>
public enum MouseButton { Left, Right, Middle, Button4, Button5, Count }

public enum PadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftBumper, RightBumper, Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
    Count,
}

/// <summary>
/// LeftX is 0 and bindable, unlike Key.None, so TryParse accepts zero here.
/// </summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }
