using System.Numerics;
using Tellimo.Engine.UI;

namespace Tellimo.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot, an anchored position and a size delta. Coordinates are in canvas units, origin bottom-left, Y up.
/// Layout ignores scale and rotation; the element's <see cref="Transform.LocalScale"/> (X, Y) and Z rotation then
/// turn it about its pivot, for drawing and for hit-testing alike.
/// </summary>
public partial class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    public RectTransform() => HearEveryChange();

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                MarkDirty();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                MarkDirty();
            }
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point (the point between the anchors at the pivot's fractions).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                MarkDirty();
            }
        }
    }

    /// <summary>The size beyond the distance between the anchors: the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                MarkDirty();
            }
        }
    }
}

public partial class RectTransform
{
    Rect rect;
    bool rectDirty = true;
    Matrix3x2 toCanvas = Matrix3x2.Identity;
    Matrix3x2 fromCanvas = Matrix3x2.Identity;
    bool matrixDirty = true;
    bool axisAligned = true;
    internal Canvas? ownCanvas;

    /// <summary>The layout rectangle in canvas units (origin bottom-left, Y up), before this element's scale and rotation.</summary>
    public Rect Rect
    {
        get
        {
            if (rectDirty)
                ComputeRect();
            return rect;
        }
    }

    /// <summary>The rectangle relative to the pivot, in this element's own units.</summary>
    public Rect LocalRect
    {
        get
        {
            var r = Rect;
            return new Rect(-r.Width * pivot.X, -r.Height * pivot.Y, r.Width, r.Height);
        }
    }

    /// <summary>Where the pivot lies in canvas units, with every scale and rotation applied.</summary>
    public Vector2 PivotPosition => Vector2.Transform(PivotInLayout, LocalToCanvas);

    /// <summary>The centre of the rectangle in canvas units, with every scale and rotation applied.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Rect.Center, LocalToCanvas);

    Vector2 PivotInLayout
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
        }
    }

    /// <summary>Maps a point of the layout space to canvas units, with this element's and its parents' scale and rotation.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (matrixDirty)
                ComputeMatrix();
            return toCanvas;
        }
    }

    /// <summary>No rotation and no flip anywhere up the tree: the rectangle stays a rectangle on screen.</summary>
    public bool IsAxisAligned
    {
        get
        {
            if (matrixDirty)
                ComputeMatrix();
            return axisAligned;
        }
    }

    /// <summary>The four corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned box around the transformed rectangle, in canvas units.</summary>
    public Rect CanvasBounds
    {
        get
        {
            if (IsAxisAligned)
            {
                var r = Rect;
                var a = Vector2.Transform(r.Min, toCanvas);
                var b = Vector2.Transform(r.Max, toCanvas);
                return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            }
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a point in canvas units falls inside the transformed rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (matrixDirty)
            ComputeMatrix();
        var local = Vector2.Transform(canvasPoint, fromCanvas);
        return Rect.Contains(local);
    }

    /// <summary>A canvas point in this element's own units, relative to its pivot.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        if (matrixDirty)
            ComputeMatrix();
        return Vector2.Transform(canvasPoint, fromCanvas) - PivotInLayout;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) in canvas units, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == Axis.Horizontal)
            d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (
            this.anchorMin == anchorMin
            && this.anchorMax == anchorMax
            && this.pivot == pivot
            && this.anchoredPosition == anchoredPosition
            && this.sizeDelta == sizeDelta
        )
            return;
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        MarkDirty();
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(
            Vector2.Zero,
            Vector2.One,
            new Vector2(0.5f, 0.5f),
            new Vector2((left - right) / 2, (bottom - top) / 2),
            new Vector2(-(left + right), -(bottom + top))
        );

    /// <summary>The canvas this element is drawn on (the nearest one up the tree).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.Parent)
                if (t is RectTransform { ownCanvas: { } c } && !c.IsDestroyed)
                    return c;
            return null;
        }
    }

    Rect ParentRect()
    {
        if (ownCanvas is { IsDestroyed: false } canvas && (Parent is not RectTransform))
            return new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
        return Parent is RectTransform p ? p.Rect : default;
    }

    void ComputeRect()
    {
        var parent = ParentRect();
        if (ownCanvas is { IsDestroyed: false } && Parent is not RectTransform)
        {
            // A root canvas is the screen.
            rect = parent;
            rectDirty = false;
            return;
        }
        var min = parent.Min + parent.Size * anchorMin;
        var max = parent.Min + parent.Size * anchorMax;
        var size = max - min + sizeDelta;
        var pivotPoint = min + (max - min) * pivot + anchoredPosition;
        var origin = pivotPoint - size * pivot;
        rect = new Rect(origin.X, origin.Y, size.X, size.Y);
        rectDirty = false;
    }

    void ComputeMatrix()
    {
        var parent = Parent as RectTransform;
        var parentMatrix = parent?.LocalToCanvas ?? Matrix3x2.Identity;
        var parentAligned = parent?.IsAxisAligned ?? true;
        var scale = LocalScale;
        var angle = ZAngleRadians(LocalRotation);
        if (scale.X == 1 && scale.Y == 1 && angle == 0)
        {
            toCanvas = parentMatrix;
            axisAligned = parentAligned;
        }
        else
        {
            var p = PivotInLayout;
            var own =
                Matrix3x2.CreateTranslation(-p)
                * Matrix3x2.CreateScale(scale.X, scale.Y)
                * Matrix3x2.CreateRotation(angle)
                * Matrix3x2.CreateTranslation(p);
            toCanvas = own * parentMatrix;
            axisAligned = parentAligned && MathF.Abs(angle) < 1e-6f && scale.X > 0 && scale.Y > 0;
        }
        if (!Matrix3x2.Invert(toCanvas, out fromCanvas))
            fromCanvas = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN); // collapsed: nothing is inside
        matrixDirty = false;
    }

    static float ZAngleRadians(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0 && q.Z == 0)
            return 0;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    protected override void OnMarkedDirty()
    {
        rectDirty = true;
        matrixDirty = true;
    }

    internal void InvalidateRect() => MarkDirty();
}

public partial class RectTransform
{
    protected internal override void CopyLocalFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
        }
        base.CopyLocalFrom(source);
    }
}
