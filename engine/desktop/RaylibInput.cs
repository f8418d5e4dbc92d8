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
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < keyDown.Length && !keyDown[k])
                Input.InjectKeyPress((Key)k);
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0)
            Input.InjectText(typed.ToString());

        ApplyCursor();
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        if (locked)
        {
            var d = Raylib.GetMouseDelta();
            if (d != Vector2.Zero)
                Input.InjectMouseDelta(new Vector2(d.X, -d.Y));
        }
        else if (pos != lastMouse)
            Input.InjectMouseMove(pos);
        lastMouse = pos;
        for (var b = 0; b < 3; b++)
        {
            var down = (bool)
                Raylib.IsMouseButtonDown(
                    b switch
                    {
                        0 => RlMouse.Left,
                        1 => RlMouse.Right,
                        _ => RlMouse.Middle,
                    }
                );
            if (down != mouseDown[b])
            {
                mouseDown[b] = down;
                Input.InjectMouseButton((MouseButton)b, down);
            }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            Input.InjectScroll(wheel);

        PollGamepad();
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
