using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse, text and first gamepad and reports changes to the engine's input. Mouse
/// positions become pixels with the origin at the bottom-left; while the cursor is locked, raw motion is the delta.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    static readonly (GamepadButton Ours, RlPad Theirs)[] PadButtons =
    [
        (GamepadButton.South, RlPad.RightFaceDown),
        (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft),
        (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1),
        (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Back, RlPad.MiddleLeft),
        (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb),
        (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp),
        (GamepadButton.DPadDown, RlPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPad.LeftFaceLeft),
        (GamepadButton.DPadRight, RlPad.LeftFaceRight),
    ];

    readonly bool[] keyDown = new bool[512];
    readonly bool[] mouseDown = new bool[3];
    readonly bool[] clicked = new bool[3];
    readonly List<int> pressedKeys = [];
    Vector2 mouseDelta,
        wheel;

    /// <summary>Whether what the last poll of the window's events left has been taken already.</summary>
    bool sampled;
    readonly bool[] padDown = new bool[16];
    readonly float[] padAxes = new float[6];
    readonly EngineHost host;
    readonly System.Text.StringBuilder typed = new();
    Vector2 lastMouse = new(float.NaN);
    bool padConnected,
        locked,
        hidden,
        focused = true;

    public RaylibInput(EngineHost host) => this.host = host;

    public void Poll()
    {
        var f = (bool)Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            host.SetFocus(f);
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96 * Raylib.GetWindowScaleDPI().X);

        if (!sampled)
            Sample();
        sampled = false;
        foreach (var k in Keys)
        {
            var down = (bool)Raylib.IsKeyDown((RlKey)(int)k);
            if (down != keyDown[(int)k])
            {
                keyDown[(int)k] = down;
                Input.InjectKey(k, down);
            }
        }
        // The window's state shows only where each key ended up; a tap that went down and up again between two
        // polls is found in its queue of presses and reported whole.
        foreach (var k in pressedKeys)
            if ((uint)k < keyDown.Length && !keyDown[k])
                Input.InjectKeyPress((Key)k);
        pressedKeys.Clear();
        if (typed.Length > 0)
            Input.InjectText(typed.ToString());
        typed.Clear();

        ApplyCursor();
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        if (locked)
        {
            if (mouseDelta != Vector2.Zero)
                Input.InjectMouseDelta(new Vector2(mouseDelta.X, -mouseDelta.Y));
        }
        else if (pos != lastMouse)
            Input.InjectMouseMove(pos);
        mouseDelta = Vector2.Zero;
        lastMouse = pos;
        for (var b = 0; b < 3; b++)
        {
            var down = (bool)Raylib.IsMouseButtonDown(RlButton(b));
            // A click that went down and up between two frames was seen by a poll in the wait between them.
            if (!down && !mouseDown[b] && clicked[b])
            {
                Input.InjectMouseButton((MouseButton)b, true);
                Input.InjectMouseButton((MouseButton)b, false);
            }
            else if (down != mouseDown[b])
            {
                mouseDown[b] = down;
                Input.InjectMouseButton((MouseButton)b, down);
            }
            clicked[b] = false;
        }
        if (wheel != Vector2.Zero)
            Input.InjectScroll(wheel);
        wheel = Vector2.Zero;

        PollGamepad();
    }

    static RlMouse RlButton(int b) =>
        b switch
        {
            0 => RlMouse.Left,
            1 => RlMouse.Right,
            _ => RlMouse.Middle,
        };

    /// <summary>
    /// A poll of the window's events in the wait between two frames: what the poll before it left is taken first,
    /// since the poll clears it.
    /// </summary>
    public void PollBetweenFrames()
    {
        if (!sampled)
            Sample();
        Raylib.PollInputEvents();
        Sample();
        sampled = true;
    }

    /// <summary>
    /// Takes what the window's last poll of its events left before the next poll clears it: the queued key presses
    /// and typed characters, the mouse's motion and wheel, and each button that was down, so a click that goes down
    /// and up between two frames is still reported. The window calls it after each extra poll in the wait between
    /// frames, and each frame takes it before its own report.
    /// </summary>
    void Sample()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            pressedKeys.Add(k);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        if (locked)
            mouseDelta += Raylib.GetMouseDelta();
        wheel += Raylib.GetMouseWheelMoveV();
        for (var b = 0; b < 3; b++)
            if (Raylib.IsMouseButtonDown(RlButton(b)))
                clicked[b] = true;
    }

    void ApplyCursor()
    {
        if (Input.CursorLocked != locked)
        {
            locked = Input.CursorLocked;
            if (locked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
        }
        var hide = !Input.CursorVisible && !locked;
        if (hide != hidden)
        {
            hidden = hide;
            if (hide)
                Raylib.HideCursor();
            else
                Raylib.ShowCursor();
        }
    }

    void PollGamepad()
    {
        var available = (bool)Raylib.IsGamepadAvailable(0);
        if (available != padConnected)
        {
            padConnected = available;
            Input.InjectGamepadConnected(available);
            Array.Clear(padDown);
            Array.Clear(padAxes);
        }
        if (!available)
            return;
        foreach (var (ours, theirs) in PadButtons)
        {
            var down = (bool)Raylib.IsGamepadButtonDown(0, theirs);
            if (down != padDown[(int)ours])
            {
                padDown[(int)ours] = down;
                Input.InjectGamepadButton(ours, down);
            }
        }
        for (var a = 0; a < 6; a++)
        {
            var v = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
            // Sticks report down as positive; ours point up. Triggers rest at -1 there and at 0 here.
            v = a switch
            {
                1 or 3 => -v,
                4 or 5 => (v + 1) / 2,
                _ => v,
            };
            if (MathF.Abs(v - padAxes[a]) > 1e-3f)
            {
                padAxes[a] = v;
                Input.InjectGamepadAxis((Tellimo.Engine.GamepadAxis)a, v);
            }
        }
    }
}
