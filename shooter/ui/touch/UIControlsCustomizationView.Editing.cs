/*
 * Applies the user's edits to the controls' rectangles. Drags and nudges arrive in pixels, are
 * turned into canvas units and end in MoveWithin, while the two sliders change scale and opacity.
 * SelectControl sets selectedControl, which nudges, sliders and the highlight work on; a drag
 * works on the rectangle it is given. Changes of pivot or anchor first work out the centre and
 * then rewrite AnchoredPosition from it, so the control stays in place.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>Selecting, moving, sizing and fading controls, all measured from the centre of each control's parent.</summary>
public sealed partial class UIControlsCustomizationView
{
    /// <summary>An anchor as a point of the parent, measured from the parent's centre.</summary>
    public static Vector2 GetAnchorReferenceLocal(RectTransform parent, Vector2 anchor)
    {
        // In a parent of 1280 by 720, anchor (1, 0) gives (640, -360). Anchors outside 0 to 1 are
        // clamped first.
        var r = parent.Rect;
        return (Vector2.Clamp(anchor, Vector2.Zero, Vector2.One) - new Vector2(0.5f)) * new Vector2(r.Width, r.Height);
    }

    /// <summary>
    /// Anchors that differ use the midpoint of their two points; equal ones, within a tiny
    /// tolerance, use the single point.
    /// </summary>
    static Vector2 AnchorReference(RectTransform parent, RectTransform rect) =>
        Vector2.DistanceSquared(rect.AnchorMin, rect.AnchorMax) >= 1e-10f
            ? (GetAnchorReferenceLocal(parent, rect.AnchorMin) + GetAnchorReferenceLocal(parent, rect.AnchorMax)) / 2
            : GetAnchorReferenceLocal(parent, rect.AnchorMin);

    static Vector2 ScaledSize(RectTransform rect) => new(rect.Rect.Width * rect.LocalScale.X, rect.Rect.Height * rect.LocalScale.Y);

    /// <summary>The control's centre relative to its parent's centre.</summary>
    static Vector2 CentreInParent(RectTransform parent, RectTransform rect) =>
        AnchorReference(parent, rect) + rect.AnchoredPosition + ScaledSize(rect) * (new Vector2(0.5f) - rect.Pivot);

    /// <summary>
    /// Near 0.5 the tolerance is 5e-7. The float.Epsilon term is far smaller and never decides the
    /// result.
    /// </summary>
    static bool IsHalf(float v) => MathF.Abs(v - 0.5f) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(v), 0.5f), 8 * float.Epsilon);

    /// <summary>Moves the pivot to the centre without moving the control on screen (for point anchors).</summary>
    public static void EnsurePivotCentered(RectTransform rect)
    {
        if (IsHalf(rect.Pivot.X) && IsHalf(rect.Pivot.Y))
            return;
        if (rect.Parent is not RectTransform parent)
        {
            rect.Pivot = new Vector2(0.5f);
            return;
        }
        // Must be read before the pivot changes, as the centre depends on it. With pivot 0, width
        // 100 and x = 10, the centre is 60 from the anchor, so x becomes 60.
        var centre = CentreInParent(parent, rect);
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = centre - GetAnchorReferenceLocal(parent, rect.AnchorMin);
    }

    /// <summary>Anchors both corners to the parent's nearest corner, keeping the control where it is on screen.</summary>
    public static void SnapToNearestCorner(RectTransform rect)
    {
        if (rect.Parent is not RectTransform parent)
            return;
        var centre = CentreInParent(parent, rect);
        // A centre exactly on the middle line counts as left or bottom. In a parent of 1280 by
        // 720, a centre at (500, -300) picks corner (1, 0) and ends with position (-140, 60).
        var corner = new Vector2(centre.X > 0 ? 1 : 0, centre.Y > 0 ? 1 : 0);
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = centre - GetAnchorReferenceLocal(parent, corner);
    }

    public void SnapAllControlsAnchorsToNearestCorner()
    {
        foreach (var c in controls)
            if (c.Rect is { } rect)
                SnapToNearestCorner(rect);
    }

    public void OnControlPointerDown(RectTransform rect)
    {
        CustomizableControl? found = null;
        foreach (var c in controls)
            if (c.Rect == rect)
            {
                found = c;
                break;
            }
        // A rectangle that is not in the list leaves found null, which clears the selection.
        SelectControl(found);
    }

    public void OnControlDragged(RectTransform rect, Vector2 pixelDelta)
    {
        EnsurePivotCentered(rect);
        if (rect.Canvas is not { } canvas)
            return;
        // Dividing by the scale factor makes the control keep up with the finger: 30 pixels at a
        // factor of 1.5 are 20 units.
        MoveWithin(rect, pixelDelta / MathF.Max(canvas.ScaleFactor, 0.0001f));
    }

    public void OnControlReleased(RectTransform rect) { }

    /// <summary>Moves the control by a step in its parent's units, keeping all of it inside the parent.</summary>
    void MoveWithin(RectTransform rect, Vector2 step)
    {
        if (rect.Parent is not RectTransform parent)
            return;
        var half = new Vector2(parent.Rect.Width, parent.Rect.Height) / 2;
        var size = ScaledSize(rect);
        var reference = AnchorReference(parent, rect);
        var n = reference + rect.AnchoredPosition + step;
        // These are the pivot positions at which the control's edges touch the parent's. For a
        // centred pivot, a width of 100 and a parent 1280 wide, x may run from -590 to 590.
        var lower = size * rect.Pivot - half;
        var upper = half - size * (Vector2.One - rect.Pivot);
        // If the control is larger than its parent, lower exceeds upper. These comparisons still
        // give a value there, where Math.Clamp would throw.
        n.X =
            n.X < lower.X ? lower.X
            : n.X > upper.X ? upper.X
            : n.X;
        n.Y =
            n.Y < lower.Y ? lower.Y
            : n.Y > upper.Y ? upper.Y
            : n.Y;
        rect.AnchoredPosition = n - reference;
        if (selectedControl?.Rect == rect)
            UpdateHighlight(selectedControl);
    }

    public void NudgeSelected(Vector2 pixels)
    {
        if (selectedControl?.Rect is not { } rect)
            return;
        // Without a canvas a pixel counts as one unit, whereas a drag does nothing in that case.
        var k = rect.Canvas is { } canvas ? MathF.Max(canvas.ScaleFactor, 0.0001f) : 1;
        MoveWithin(rect, pixels / k);
    }

    public void OnNudgeLeft() => NudgeSelected(new Vector2(-nudgePixels, 0));

    public void OnNudgeRight() => NudgeSelected(new Vector2(nudgePixels, 0));

    public void OnNudgeUp() => NudgeSelected(new Vector2(0, nudgePixels));

    public void OnNudgeDown() => NudgeSelected(new Vector2(0, -nudgePixels));

    /// <summary>
    /// Sliders are set without notifying, so picking a control does not write back into it as an
    /// edit. With no control both show 1, subject to the size limits.
    /// </summary>
    public void SelectControl(CustomizableControl? control)
    {
        selectedControl = control;
        if (opacitySlider is not null)
        {
            opacitySlider.Min = minOpacity;
            opacitySlider.SetValueWithoutNotify(control?.Rect is null ? 1 : Math.Max(AlphaOf(control), minOpacity));
        }
        if (sizeSlider is not null)
        {
            sizeSlider.Min = minScale;
            sizeSlider.Max = maxScale;
            sizeSlider.SetValueWithoutNotify(ClampScale(control?.Rect?.LocalScale.X ?? 1));
        }
        UpdateHighlight(control);
        if (control is not null)
            UpdateBlockedState(control);
    }

    void UpdateHighlight(CustomizableControl? control)
    {
        if (control?.Rect is not { } rect)
        {
            HideFrames();
            return;
        }
        var size = ScaledSize(rect);
        // Sides may differ by up to 12 percent of the longer one: 100 by 90 gets the ring, 100 by
        // 80 the box.
        var square = MathF.Abs(size.X - size.Y) <= MathF.Max(0.12f * MathF.Max(size.X, size.Y), 0.001f);
        var frame = square ? ringHighlightingBorder : boxHighlitingBorder;
        (square ? boxHighlitingBorder : ringHighlightingBorder)?.Entity.SetActive(false);
        if (frame is null)
        {
            highlightRect?.Entity.SetActive(false);
            highlightRect = null;
            return;
        }
        highlightRect = frame;
        // The frame's old placement need not be kept, because Set rewrites all of it just below.
        if (frame.Parent != rect)
            frame.SetParent(rect, worldPositionStays: false);
        frame.Entity.SetActive(true);
        var world = rect.LocalToCanvas;
        // The frame inherits the control's scale, so the padding is divided by it to look the same
        // at every size: 12 at scale 1.5 becomes 8. The floor prevents division by zero.
        var sx = MathF.Max(MathF.Abs(world.M11), 0.0001f);
        var sy = MathF.Max(MathF.Abs(world.M22), 0.0001f);
        frame.Set(
            Vector2.Zero,
            Vector2.One,
            new Vector2(0.5f),
            Vector2.Zero,
            new Vector2(highlightPadding.X / sx, highlightPadding.Y / sy)
        );
        frame.LocalScale = Vector3.One;
        frame.SetAsFirstSibling();
    }

    /// <summary>A direct child named "blocked" shows while the control is at its lowest opacity.</summary>
    void UpdateBlockedState(CustomizableControl control)
    {
        if (control.Rect is not { } rect)
            return;
        foreach (var child in rect.Children)
            if (child.Entity.Name == "blocked")
            {
                child.Entity.SetActive(AlphaOf(control) <= minOpacity);
                return;
            }
    }

    public void OnOpacityChanged(float value)
    {
        if (selectedControl?.Rect is null)
            return;
        // The slider is moved only when it differs from the value applied, so it never shows less
        // than the minimum opacity.
        var v = Math.Max(value, minOpacity);
        if (opacitySlider is not null && MathF.Abs(opacitySlider.Value - v) > 1e-5f)
            opacitySlider.SetValueWithoutNotify(v);
        SetAlpha(selectedControl, v);
        UpdateBlockedState(selectedControl);
    }

    public void OnSizeChanged(float value)
    {
        if (selectedControl?.Rect is not { } rect)
            return;
        var v = ClampScale(value);
        if (sizeSlider is not null && MathF.Abs(sizeSlider.Value - v) > 1e-5f)
            sizeSlider.SetValueWithoutNotify(v);
        // Scaling changes the padding the frame needs, so the highlight is worked out again after
        // it.
        rect.LocalScale = new Vector3(v);
        UpdateHighlight(selectedControl);
    }
}
