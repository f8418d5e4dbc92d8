using System.Numerics;

namespace Tellimo.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by dragging the handle or pressing the track.
/// Listeners hear only real changes; changing the range clamps the value and tells them if it moved.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float min;
    float max = 1;
    float value;
    bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value (anchored inside the slider's rectangle).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Min
    {
        get => min;
        set
        {
            if (min == value)
                return;
            min = value;
            Set(this.value, notify: true);
            Refresh();
        }
    }

    public float Max
    {
        get => max;
        set
        {
            if (max == value)
                return;
            max = value;
            Set(this.value, notify: true);
            Refresh();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value)
                return;
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(max - min) < 1e-9f ? 0 : Math.Clamp((value - min) / (max - min), 0, 1);
        set => Value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>A new range; the value is clamped into it without raising <see cref="OnValueChanged"/>.</summary>
    public void SetRangeWithoutNotify(float newMin, float newMax)
    {
        min = newMin;
        max = newMax;
        Set(value, notify: false);
        Refresh();
    }

    float Clamp(float v)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
            v = MathF.Round(v, MidpointRounding.ToEven);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value)
            return;
        value = v;
        Refresh();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Refresh()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect.IsAlive())
        {
            var a = Vector2.Zero;
            var b = Vector2.One;
            if (Reversed)
                a[axis] = 1 - n;
            else
                b[axis] = n;
            FillRect.AnchorMin = a;
            FillRect.AnchorMax = b;
        }
        if (HandleRect.IsAlive())
        {
            // The handle slides along the axis; across it, it keeps the anchors it was given (a centred knob stays round).
            var a = HandleRect.AnchorMin;
            var b = HandleRect.AnchorMax;
            var at = Reversed ? 1 - n : n;
            a[axis] = at;
            b[axis] = at;
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = b;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable)
            SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable)
            SetFromPointer(e);
    }

    void SetFromPointer(PointerEventData e)
    {
        if (Transform is not RectTransform rt || rt.Canvas is not { } canvas)
            return;
        var local = rt.CanvasToLocal(e.CanvasPosition(canvas));
        var r = rt.LocalRect;
        var t = Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-4f) : (local.X - r.X) / MathF.Max(r.Width, 1e-4f);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
