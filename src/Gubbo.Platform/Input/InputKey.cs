namespace Gubbo.Platform;

/// <summary>Device inputs by name, as binding tables name them. The desktop layer maps its devices'
/// keys to these; a game binds them to its own actions.</summary>
public enum InputKey
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, KeypadEnter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The left mouse button while the view has the mouse (otherwise the mouse is a touch).</summary>
    MouseLeft,
    MouseRight,
    /// <summary>Not a key: the window lost the keyboard focus this frame.</summary>
    FocusLost,
    // A gamepad's buttons, by where they sit: south is A on most pads (cross on others).
    PadSouth, PadEast, PadWest, PadNorth,
    PadUp, PadDown, PadLeft, PadRight,
    PadLeftShoulder, PadRightShoulder,
    PadStart, PadSelect,
}
