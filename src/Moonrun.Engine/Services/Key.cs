namespace Moonrun.Engine.Services;

/// <summary>Keys as named input; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F11, LeftControl, RightControl, LeftShift, RightShift, Delete, Home, End, PageUp, PageDown,
    F3,
    // Added later: new keys only ever go at the end, because stored key bindings keep the numbers.
    LeftAlt, RightAlt, F1, F2, F4, F5, F6, F7, F8, F9, F10, F12, Insert, Comma, Period, Minus, Plus, Slash, Semicolon, Quote,
    // A gamepad's buttons, as keys, so every binding and every test speaks one language.
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight, PadLeftStick, PadRightStick,
}
