using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Burrowin;

/// <summary>
/// The on-screen stick: a knob in a ring, dragged with the mouse or a finger. Its value is the knob's offset over
/// the ring's radius, at most 1 long. While nobody holds it, the arrow keys and WASD push it, so the keyboard
/// steers through the same stick (the craft reads the stick alone once one is set).
/// </summary>
public sealed class Burrowin_Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The moving knob (a child of the ring, centred on it).</summary>
    public RectTransform? knob;

    /// <summary>How far the knob may leave the centre, in canvas units.</summary>
    public float range = 70;

    /// <summary>How quickly the knob follows the keys, per second.</summary>
    public float keyResponse = 14;

    public bool readKeys = true;

    Vector2 value;
    Vector2 keyValue;
    int pointer = int.MinValue;

    public float Horizontal => value.X;

    public float Vertical => value.Y;

    public Vector2 Value => value;

    public bool IsHeld => pointer != int.MinValue;

    /// <summary>Sets the stick directly (tests, pilots); a length over 1 is cut to 1.</summary>
    public void SetValue(Vector2 v)
    {
        value = Clamp(v);
        PlaceKnob();
    }

    public void OnPointerDown(PointerEventData e)
    {
        pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointer)
            Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointer)
            return;
        pointer = int.MinValue;
        SetValue(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        pointer = int.MinValue;
        keyValue = Vector2.Zero;
        SetValue(Vector2.Zero);
    }

    protected override void OnUpdate()
    {
        if (!readKeys || IsHeld)
            return;
        // Once the craft is down the keys steer nothing, so the knob rests under the result instead of moving.
        var keys = Burrowin_GameManager.instance is { isGameOver: true } ? Vector2.Zero : KeyStick();
        var wasKeyed = keyValue != Vector2.Zero;
        // Keys ease in quickly rather than snapping, like a thumb on a real stick.
        var t = 1 - MathF.Exp(-keyResponse * Time.UnscaledDeltaTime);
        keyValue = keys == Vector2.Zero && keyValue.LengthSquared() < 1e-4f ? Vector2.Zero : Vector2.Lerp(keyValue, keys, t);
        if (keyValue != Vector2.Zero || wasKeyed)
            SetValue(keyValue);
    }

    /// <summary>The direction the held keys point, 1 long (or zero).</summary>
    public static Vector2 KeyStick()
    {
        var x = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1 : 0) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1 : 0);
        var y = (Input.GetKey(Key.Up) || Input.GetKey(Key.W) ? 1 : 0) - (Input.GetKey(Key.Down) || Input.GetKey(Key.S) ? 1 : 0);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    void Follow(Vector2 pointerPixels)
    {
        if (Entity.RectTransform is not { Canvas: { } canvas } ring)
            return;
        var local = canvas.FromInputPixels(pointerPixels) - ring.CanvasCenter;
        SetValue(local / MathF.Max(range, 1));
    }

    void PlaceKnob()
    {
        if (knob is not null)
            knob.AnchoredPosition = value * range;
    }

    static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
}
