/*
 * Defines the values that name keys, buttons, axes and touch states for Input. Input casts these
 * enums to int and uses them as indexes into its state arrays, so a member's number must stay
 * below the matching array length: 512 for keys, 3 mouse buttons, 16 pad buttons and 6 axes. Touch
 * is an immutable snapshot, which Input replaces with a changed copy as a finger moves.
 */
using System.Numerics;

namespace Tellimo.Engine;

/// <summary>Keyboard keys. Letters and digits are in their ASCII order so that 'A' + n works.</summary>
public enum Key
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Digit0 = 48,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Semicolon = 59,
    Equal = 61,
    /// <summary>
    /// B to Z count up from here, so Key.A + 2 is 67, Key.C.
    /// </summary>
    A = 65,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Backquote = 96,
    Escape = 256,
    Enter,
    Tab,
    Backspace,
    Insert,
    Delete,
    Right,
    Left,
    Down,
    Up,
    PageUp,
    PageDown,
    Home,
    End,
    CapsLock = 280,
    F1 = 290,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    Numpad0 = 320,
    Numpad1,
    Numpad2,
    Numpad3,
    Numpad4,
    Numpad5,
    Numpad6,
    Numpad7,
    Numpad8,
    Numpad9,
    NumpadDecimal,
    NumpadDivide,
    NumpadMultiply,
    NumpadSubtract,
    NumpadAdd,
    NumpadEnter,
    LeftShift = 340,
    LeftControl,
    LeftAlt,
    LeftSuper,
    RightShift,
    RightControl,
    RightAlt,
    RightSuper,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    /// <summary>
    /// Ended and Canceled touches stay listed for the frame that reports them; AdvanceTouches
    /// removes them when the next begins.
    /// </summary>
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are pixels, origin bottom-left, Y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);

public enum GamepadButton
{
    South, // A
    East, // B
    West, // X
    North, // Y
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>
/// Input clamps each axis value to -1..1.
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
