using System.Numerics;

namespace Tellimo.Engine.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>How a canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.PixelScale"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions, matched to the window's width or height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space overlay: the root of an interface tree, as big as the window. Canvases draw in ascending
/// <see cref="SortOrder"/> (later on top) and receive pointer events top-most first.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> active = [];
    static int nextSequence;

    static Canvas() => StaticState.Register(() => active.Clear());

    int sortOrder;
    float scaleFactor = 1;
    Vector2 size = new(1280, 720);
    internal int sequence;

    /// <summary>Enabled canvases, in draw order (sort order, then the order they were enabled).</summary>
    public static IReadOnlyList<Canvas> Active => active;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value)
                return;
            sortOrder = value;
            SortActive();
        }
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The layout's design size, for <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, between them a blend (in log space, so halves and doubles balance).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float PixelScale { get; set; } = 1;

    /// <summary>Pixels per canvas unit, as of the last refresh.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return scaleFactor;
        }
    }

    /// <summary>The canvas in its own units: the window divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return size;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Canvas units to screen pixels (origin top-left, Y down, as the draw list wants).</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * scaleFactor, Screen.Height - canvasPoint.Y * scaleFactor);

    /// <summary>Input pixels (origin bottom-left) to canvas units.</summary>
    public Vector2 FromInputPixels(Vector2 pixels) => pixels / ScaleFactor;

    /// <summary>Canvas units to input pixels (origin bottom-left).</summary>
    public Vector2 ToInputPixels(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>Picks up a new window size or scale; the tree is re-laid out only when something changed.</summary>
    public void Refresh()
    {
        float factor;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            factor = PixelScale;
        else
        {
            var logW = MathF.Log2(Screen.Width / ReferenceResolution.X);
            var logH = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            factor = MathF.Pow(2, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
        factor = MathF.Max(factor, 1e-4f);
        var newSize = new Vector2(Screen.Width / factor, Screen.Height / factor);
        if (factor == scaleFactor && newSize == size)
            return;
        scaleFactor = factor;
        size = newSize;
        if (Transform is RectTransform rt)
            rt.InvalidateRect();
    }

    protected override void OnCreate()
    {
        if (Transform is not RectTransform rt)
            throw new InvalidOperationException($"[{Entity.Name}] A canvas needs a user-interface entity (Entity.CreateUi).");
        rt.ownCanvas = this;
        Refresh();
        rt.InvalidateRect();
    }

    protected override void OnEnable()
    {
        sequence = nextSequence++;
        active.Add(this);
        SortActive();
    }

    protected override void OnDisable() => active.Remove(this);

    protected override void OnDestroy()
    {
        active.Remove(this);
        if (Transform is RectTransform rt && rt.ownCanvas == this)
            rt.ownCanvas = null;
    }

    static void SortActive() =>
        active.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.sequence.CompareTo(b.sequence));
}
