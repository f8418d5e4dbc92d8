using System.Numerics;
using System.Text;

namespace Tellimo.Engine;

/// <summary>
/// What the devices say this frame: keyboard, mouse, touches and a gamepad. Devices and tests feed events in through
/// the <c>Inject</c> methods (safe from any thread); they take effect at the start of the next frame. Positions are
/// pixels with the origin at the bottom-left and Y up.
/// </summary>
public static partial class Input
{
    const int KeyCount = 512;
    static readonly object Gate = new();
    static readonly List<InputEvent> pending = [];
    static readonly List<InputEvent> applying = [];

    // Releases of buttons that went down in the same frame: they take effect at the start of the next frame, so a
    // tap shorter than a frame reads as held, and newly pressed, for one whole frame wherever it is read.
    static readonly List<InputEvent> carried = [];

    static readonly bool[] keyHeld = new bool[KeyCount];
    static readonly long[] keyPressedFrame = new long[KeyCount];
    static readonly long[] keyReleasedFrame = new long[KeyCount];
    static readonly bool[] mouseHeld = new bool[3];
    static readonly long[] mousePressedFrame = new long[3];
    static readonly long[] mouseReleasedFrame = new long[3];
    static readonly bool[] padHeld = new bool[16];
    static readonly long[] padPressedFrame = new long[16];
    static readonly long[] padReleasedFrame = new long[16];
    static readonly float[] padAxes = new float[6];
    static readonly StringBuilder text = new();
    static readonly List<Touch> touches = [];
    static readonly Dictionary<int, Vector2> fingerPositions = [];
    static long frame;
    static Vector2 mouseDeltaAccum;
    static bool mouseDeltaReported;

    static Input() => StaticState.Register(Reset);

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement this frame in pixels (Y up); with the cursor locked, the raw movement.</summary>
    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame; positive Y scrolls up.</summary>
    public static Vector2 MouseScroll { get; private set; }

    /// <summary>Asks the window to hide and lock the cursor (mouse look).</summary>
    public static bool CursorLocked { get; set; }

    public static bool CursorVisible { get; set; } = true;

    /// <summary>The mouse acts as finger 0 while the left button is held.</summary>
    public static bool SimulateTouchWithMouse { get; set; }

    public static bool MultiTouchEnabled { get; set; } = true;

    public static bool GamepadConnected { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static string TextInput { get; private set; } = "";

    public static bool AnyKey { get; private set; }

    public static bool AnyKeyDown { get; private set; }

    public static bool GetKey(Key key) => (uint)key < KeyCount && keyHeld[(int)key];

    public static bool GetKeyDown(Key key) => (uint)key < KeyCount && keyPressedFrame[(int)key] == frame && frame != 0;

    public static bool GetKeyUp(Key key) => (uint)key < KeyCount && keyReleasedFrame[(int)key] == frame && frame != 0;

    public static bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];

    public static bool GetMouseButtonDown(MouseButton b) => mousePressedFrame[(int)b] == frame && frame != 0;

    public static bool GetMouseButtonUp(MouseButton b) => mouseReleasedFrame[(int)b] == frame && frame != 0;

    public static bool GetButton(GamepadButton b) => padHeld[(int)b];

    public static bool GetButtonDown(GamepadButton b) => padPressedFrame[(int)b] == frame && frame != 0;

    public static bool GetButtonUp(GamepadButton b) => padReleasedFrame[(int)b] == frame && frame != 0;

    public static float GetAxis(GamepadAxis axis) => padAxes[(int)axis];

    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public static int TouchCount => touches.Count;

    public static Touch GetTouch(int index) => touches[index];

    public static IReadOnlyList<Touch> Touches => touches;

    public static void InjectKey(Key key, bool down) => Push(new(InputEventKind.Key, (int)key, down, default));

    /// <summary>A key pressed and released within one frame reads as held and newly pressed in that frame, released in the next.</summary>
    public static void InjectKeyPress(Key key)
    {
        InjectKey(key, true);
        InjectKey(key, false);
    }

    public static void InjectMouseMove(Vector2 position) => Push(new(InputEventKind.MouseMove, 0, false, position));

    /// <summary>Raw relative movement (a locked cursor reports only this).</summary>
    public static void InjectMouseDelta(Vector2 delta) => Push(new(InputEventKind.MouseDelta, 0, false, delta));

    public static void InjectMouseButton(MouseButton button, bool down) =>
        Push(new(InputEventKind.MouseButton, (int)button, down, default));

    public static void InjectScroll(Vector2 delta) => Push(new(InputEventKind.Scroll, 0, false, delta));

    public static void InjectText(string typed) => Push(new(InputEventKind.Text, 0, false, default, typed));

    public static void InjectTouch(int fingerId, TouchPhase phase, Vector2 position) =>
        Push(new(InputEventKind.Touch, fingerId, false, position, null, phase));

    public static void InjectGamepadConnected(bool connected) => Push(new(InputEventKind.GamepadConnected, 0, connected, default));

    public static void InjectGamepadButton(GamepadButton button, bool down) =>
        Push(new(InputEventKind.GamepadButton, (int)button, down, default));

    public static void InjectGamepadAxis(GamepadAxis axis, float value) =>
        Push(new(InputEventKind.GamepadAxis, (int)axis, false, new Vector2(value, 0)));

    static void Push(InputEvent e)
    {
        lock (Gate)
            pending.Add(e);
    }

    /// <summary>Applies the events reported since the last frame; called by the input system at frame start.</summary>
    internal static void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        lock (Gate)
        {
            applying.Clear();
            applying.AddRange(carried);
            applying.AddRange(pending);
            pending.Clear();
        }
        carried.Clear();
        var lastMouse = MousePosition;
        mouseDeltaAccum = Vector2.Zero;
        mouseDeltaReported = false;
        MouseScroll = Vector2.Zero;
        text.Clear();
        AnyKeyDown = false;
        AdvanceTouches();
        foreach (var e in applying)
            if (!CarriesRelease(e))
                Apply(e);
        MouseDelta = mouseDeltaReported ? mouseDeltaAccum : MousePosition - lastMouse;
        TextInput = text.ToString();
        var any = false;
        foreach (var held in keyHeld)
            any |= held;
        AnyKey = any || mouseHeld[0] || mouseHeld[1] || mouseHeld[2];
        if (SimulateTouchWithMouse)
            SimulateFingerFromMouse();
    }

    static void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key when (uint)e.Code < KeyCount:
                Press(keyHeld, keyPressedFrame, keyReleasedFrame, e.Code, e.Down);
                if (e.Down)
                    AnyKeyDown = true;
                break;
            case InputEventKind.MouseMove:
                MousePosition = e.Value;
                break;
            case InputEventKind.MouseDelta:
                mouseDeltaAccum += e.Value;
                mouseDeltaReported = true;
                break;
            case InputEventKind.MouseButton when (uint)e.Code < 3:
                Press(mouseHeld, mousePressedFrame, mouseReleasedFrame, e.Code, e.Down);
                if (e.Down)
                    AnyKeyDown = true;
                break;
            case InputEventKind.Scroll:
                MouseScroll += e.Value;
                break;
            case InputEventKind.Text:
                text.Append(e.Text);
                break;
            case InputEventKind.Touch:
                ApplyTouch(e.Code, e.Phase, e.Value);
                break;
            case InputEventKind.GamepadConnected:
                GamepadConnected = e.Down;
                if (!e.Down)
                {
                    Array.Clear(padHeld);
                    Array.Clear(padAxes);
                }
                break;
            case InputEventKind.GamepadButton when (uint)e.Code < 16:
                Press(padHeld, padPressedFrame, padReleasedFrame, e.Code, e.Down);
                break;
            case InputEventKind.GamepadAxis when (uint)e.Code < 6:
                padAxes[e.Code] = Math.Clamp(e.Value.X, -1f, 1f);
                break;
        }
    }

    /// <summary>Holds back the release of a button pressed this very frame, and every later change to it, until the next frame.</summary>
    static bool CarriesRelease(in InputEvent e)
    {
        var pressedAt = e.Kind switch
        {
            InputEventKind.Key when (uint)e.Code < KeyCount => keyPressedFrame,
            InputEventKind.MouseButton when (uint)e.Code < 3 => mousePressedFrame,
            InputEventKind.GamepadButton when (uint)e.Code < 16 => padPressedFrame,
            _ => null,
        };
        if (pressedAt is null)
            return false;
        var waiting = false;
        foreach (var c in carried)
            waiting |= c.Kind == e.Kind && c.Code == e.Code;
        if (!waiting && (e.Down || pressedAt[e.Code] != frame || frame == 0))
            return false;
        carried.Add(e);
        return true;
    }

    static void Press(bool[] held, long[] pressed, long[] released, int code, bool down)
    {
        if (down && !held[code])
            pressed[code] = frame;
        else if (!down && held[code])
            released[code] = frame;
        held[code] = down;
    }

    /// <summary>Ended fingers leave; the rest become stationary until they report again.</summary>
    static void AdvanceTouches()
    {
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
                fingerPositions.Remove(t.FingerId);
            }
            else
                touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    static void ApplyTouch(int finger, TouchPhase phase, Vector2 position)
    {
        var index = touches.FindIndex(t => t.FingerId == finger);
        if (phase == TouchPhase.Began || index < 0)
        {
            if (index >= 0)
                touches.RemoveAt(index);
            if (!MultiTouchEnabled && touches.Count > 0 && phase == TouchPhase.Began)
                return;
            touches.Add(new Touch(finger, position, Vector2.Zero, phase == TouchPhase.Began ? TouchPhase.Began : phase));
            fingerPositions[finger] = position;
            return;
        }
        var previous = touches[index];
        var delta = position - previous.Position;
        // A finger that began this frame keeps reading "began" until the next frame.
        var newPhase = previous.Phase == TouchPhase.Began && phase == TouchPhase.Moved ? TouchPhase.Began : phase;
        touches[index] = previous with { Position = position, DeltaPosition = previous.DeltaPosition + delta, Phase = newPhase };
        fingerPositions[finger] = position;
    }

    const int MouseFinger = -100;

    static void SimulateFingerFromMouse()
    {
        var index = touches.FindIndex(t => t.FingerId == MouseFinger);
        // A button already held when the emulation was switched on begins its finger now, as a fresh press would.
        if (GetMouseButtonDown(MouseButton.Left) || (GetMouseButton(MouseButton.Left) && index < 0))
            ApplyTouch(MouseFinger, TouchPhase.Began, MousePosition);
        else if (GetMouseButton(MouseButton.Left) && index >= 0)
            ApplyTouch(MouseFinger, MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary, MousePosition);
        else if (GetMouseButtonUp(MouseButton.Left) && index >= 0)
            ApplyTouch(MouseFinger, TouchPhase.Ended, MousePosition);
    }

    static void Reset()
    {
        lock (Gate)
            pending.Clear();
        carried.Clear();
        Array.Clear(keyHeld);
        Array.Clear(keyPressedFrame);
        Array.Clear(keyReleasedFrame);
        Array.Clear(mouseHeld);
        Array.Clear(mousePressedFrame);
        Array.Clear(mouseReleasedFrame);
        Array.Clear(padHeld);
        Array.Clear(padPressedFrame);
        Array.Clear(padReleasedFrame);
        Array.Clear(padAxes);
        touches.Clear();
        fingerPositions.Clear();
        text.Clear();
        TextInput = "";
        frame = 0;
        MousePosition = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        MouseScroll = Vector2.Zero;
        CursorLocked = false;
        CursorVisible = true;
        SimulateTouchWithMouse = false;
        MultiTouchEnabled = true;
        GamepadConnected = false;
    }
}

/// <summary>Applies device and injected input at the start of every frame.</summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Devices (the window's keyboard and mouse) that report into <see cref="Input"/> before each frame.</summary>
    public List<IInputDevice> Devices { get; } = [];

    public override int Order => -1000;

    public override void FrameStart(EngineHost host)
    {
        foreach (var device in Devices)
            device.Poll();
        Input.BeginFrame(host.Time.Frame);
    }
}

/// <summary>A source of input events, polled once per frame before the input is applied.</summary>
public interface IInputDevice
{
    void Poll();
}
