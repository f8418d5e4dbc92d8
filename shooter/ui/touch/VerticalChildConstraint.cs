using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Keeps this element at an offset from another element (not necessarily its parent in the tree): x locked to it by
/// default, y following it when it moves, while a vertical move of this element itself is kept within bounds.
/// All positions are pivots in the space of this element's container, measured from the container's pivot.
/// </summary>
public sealed class VerticalChildConstraint : Component
{
    public const float Epsilon = 0.5f;

    public RectTransform? parent;
    public bool lockXToParent = true;
    public bool lockYToParent;
    public bool keepRelativeX;
    public bool keepRelativeY = true;
    public float minYOffset = -200,
        maxYOffset = 200;
    public bool outerOnly;
    public float outerMargin;
    public bool applyContinuously = true;
    public bool ignoreLimitsInEditMode = true;
    public bool enforceMinMaxOnDrag = true;

    RectTransform? _self;
    bool _initialized;
    float _desiredOffsetX,
        _desiredOffsetY;
    float _lastParentPivotX,
        _lastParentPivotY,
        _lastChildPivotX,
        _lastChildPivotY;

    public float DesiredOffsetY => _desiredOffsetY;

    public void SetParent(RectTransform? rect)
    {
        parent = rect;
        _initialized = false;
    }

    public void SetBounds(float minY, float maxY) => (minYOffset, maxYOffset) = (minY, maxY);

    public void SetOuter(bool isOuterOnly, float margin) => (outerOnly, outerMargin) = (isOuterOnly, margin);

    public void SetLockX(bool on) => lockXToParent = on;

    public void SetLockY(bool on)
    {
        lockYToParent = on;
        _initialized = false;
    }

    public void SetKeepRelativeX(bool on) => keepRelativeX = on;

    public void SetKeepRelativeY(bool on)
    {
        keepRelativeY = on;
        _initialized = false;
    }

    public void SetContinuous(bool on) => applyContinuously = on;

    protected override void OnCreate() => _self = Transform as RectTransform;

    protected override void OnEnable()
    {
        _self ??= Transform as RectTransform;
        _initialized = false;
        InitializeIfNeeded();
        if (!applyContinuously)
            Enforce();
    }

    protected override void OnLateUpdate()
    {
        // Every late frame, which also covers a change of this element's own size.
        if (applyContinuously)
            Enforce();
    }

    RectTransform? Container => _self?.Parent as RectTransform;

    static Vector2 AnchorPoint(RectTransform container, Vector2 anchor)
    {
        var r = container.Rect;
        return (anchor - container.Pivot) * new Vector2(r.Width, r.Height);
    }

    static Vector2 AnchorReference(RectTransform container, RectTransform rect) =>
        Vector2.DistanceSquared(rect.AnchorMin, rect.AnchorMax) >= 1e-10f
            ? (AnchorPoint(container, rect.AnchorMin) + AnchorPoint(container, rect.AnchorMax)) / 2
            : AnchorPoint(container, rect.AnchorMin);

    static Vector2 PivotIn(RectTransform container, RectTransform rect) => AnchorReference(container, rect) + rect.AnchoredPosition;

    Vector2 ParentPivot(RectTransform container) => container.CanvasToLocal(parent!.PivotPosition);

    /// <summary>The vertical offset as the settings allow it: zero when locked, clear of the parent when outer-only, then bounded.</summary>
    public float ClampAndOuter(float offset)
    {
        if (lockYToParent)
            return 0;
        // The game is always playing here: there is no edit mode whose limits could be skipped.
        if (outerOnly && parent is { } p && _self is { } self)
        {
            var d =
                MathF.Max(outerMargin, 0)
                + MathF.Abs(p.Rect.Height / 2 * MathF.Max(p.LocalScale.Y, 0.0001f))
                + MathF.Abs(self.Rect.Height / 2 * MathF.Max(self.LocalScale.Y, 0.0001f));
            if (MathF.Abs(offset) < d)
                offset = offset >= -1e-5f ? d : -d;
        }
        return Math.Clamp(offset, MathF.Min(minYOffset, maxYOffset), MathF.Max(minYOffset, maxYOffset));
    }

    void InitializeIfNeeded()
    {
        if (_initialized || _self is null || parent is null || Container is not { } container)
            return;
        var p = ParentPivot(container);
        var c = PivotIn(container, _self);
        _desiredOffsetX = c.X - p.X;
        var dy = lockYToParent ? 0 : c.Y - p.Y;
        if (!lockYToParent && (!keepRelativeY || enforceMinMaxOnDrag))
            dy = ClampAndOuter(dy);
        _desiredOffsetY = dy;
        var target = new Vector2(
            lockXToParent ? p.X
                : keepRelativeX ? p.X + _desiredOffsetX
                : c.X,
            lockYToParent ? p.Y : p.Y + dy
        );
        _self.AnchoredPosition = target - AnchorReference(container, _self);
        (_lastParentPivotX, _lastParentPivotY) = (p.X, p.Y);
        (_lastChildPivotX, _lastChildPivotY) = (target.X, target.Y);
        _initialized = true;
    }

    public void Enforce()
    {
        if (_self is null || parent is null)
            return;
        InitializeIfNeeded();
        if (Container is not { } container)
            return;
        var p = ParentPivot(container);
        var reference = AnchorReference(container, _self);
        var c = PivotIn(container, _self).Y;
        if (lockXToParent && MathF.Abs(_self.AnchoredPosition.X - (p.X - reference.X)) > 1e-4f)
        {
            _self.AnchoredPosition = new Vector2(p.X - reference.X, _self.AnchoredPosition.Y);
            c = PivotIn(container, _self).Y;
        }
        float targetY;
        var parentMoved = MathF.Abs(p.Y - _lastParentPivotY) > Epsilon;
        var childMoved = MathF.Abs(c - _lastChildPivotY) > Epsilon;
        if (parentMoved || lockYToParent || !childMoved)
            targetY = lockYToParent ? p.Y : p.Y + _desiredOffsetY;
        else
        {
            // The child was moved and the parent was not: take the move as the new offset.
            var offset = keepRelativeY && !enforceMinMaxOnDrag ? c - p.Y : ClampAndOuter(c - p.Y);
            _desiredOffsetY = offset;
            targetY = lockYToParent ? p.Y : p.Y + offset;
        }
        if (MathF.Abs(targetY - c) > Epsilon)
            _self.AnchoredPosition += new Vector2(0, targetY - c);
        (_lastParentPivotX, _lastParentPivotY) = (p.X, p.Y);
        (_lastChildPivotX, _lastChildPivotY) = (p.X, lockYToParent ? p.Y : p.Y + _desiredOffsetY);
    }
}
