namespace Kerbside.Engine.Input;

/// <summary>
/// Keyboard keys and gamepad buttons the game can read. Every key also has a text name
/// ("up", "page up", "left shift", "gamepad a"; see <see cref="KeyNames"/>).
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right,
    Space, Escape, Return, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PageUp, PageDown, Home, End, Insert, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash,
    /// <summary>The bottom face button of a gamepad (A on most pads).</summary>
    GamepadA,
    GamepadB,
    GamepadX,
    GamepadY,
    GamepadLeftBumper,
    GamepadRightBumper,
    GamepadBack,
    GamepadStart,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
}
