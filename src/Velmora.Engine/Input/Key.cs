/*
 * Identifies keys in InputState's held, down, up and repeat sets; input scripts match these names
 * ignoring case, so renaming a member breaks scripts using it.
 */
namespace Velmora.Engine.Input;

/// <summary>The keyboard keys the engine reports (a desktop host maps its own codes to these).</summary>
public enum Key
{
    /// <summary>
    /// Zero, hence the default Key; script parsing rejects it as unknown.
    /// </summary>
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Scripts must write Digit5, because a bare 5 is refused.
    /// </summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    /// <summary>
    /// Either Control key serves as the modifier for TwoFingerGestureSynthesizer's mirrored drag.
    /// </summary>
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadEnter, KeypadPeriod,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
