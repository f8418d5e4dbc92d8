using System.Numerics;

namespace Tellimo.Engine;

internal enum InputEventKind
{
    Key,
    MouseMove,
    MouseDelta,
    MouseButton,
    Scroll,
    Text,
    Touch,
    GamepadConnected,
    GamepadButton,
    GamepadAxis,
}

/// <summary>One thing a device (or a test) reported; applied at the start of the next frame, in order.</summary>
internal readonly record struct InputEvent(
    InputEventKind Kind,
    int Code,
    bool Down,
    Vector2 Value,
    string? Text = null,
    TouchPhase Phase = TouchPhase.Began
);
