namespace Glimmerfold.Engine.Input;

/// <summary>
/// Keys the game and its tools read: the keyboard's, then a gamepad's buttons (its d-pad, south and east face
/// buttons), which stand in for the keys of the same job (see <see cref="InputState.GetKey"/>). Escape doubles
/// as the phone's back key. New keys go at the end: the numbers are array slots.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Space, Enter, Backspace, Tab, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PadUp, PadDown, PadLeft, PadRight, PadSouth, PadEast,
}
