using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Positions of overlay UI elements in screen pixels (origin bottom-left, Y up), the space touches arrive in.
/// Every control is assumed to have its pivot at its centre, so a pivot position is also a centre.
/// </summary>
public static class TouchSpace
{
    static float Scale(RectTransform rt) => rt.Canvas?.ScaleFactor ?? 1;

    /// <summary>The element's pivot in screen pixels.</summary>
    public static Vector2 Position(RectTransform rt) => rt.PivotPosition * Scale(rt);

    /// <summary>Moves the element so that its pivot lands on a screen point.</summary>
    public static void SetPosition(RectTransform rt, Vector2 pixels)
    {
        var canvasDelta = (pixels - Position(rt)) / Scale(rt);
        var parentScale = ParentScale(rt);
        rt.AnchoredPosition += new Vector2(canvasDelta.X / parentScale.X, canvasDelta.Y / parentScale.Y);
    }

    /// <summary>Canvas units of the parent's space per unit of the canvas (1 under an unscaled parent).</summary>
    static Vector2 ParentScale(RectTransform rt)
    {
        if (rt.Parent is not RectTransform parent)
            return Vector2.One;
        var m = parent.LocalToCanvas;
        return new Vector2(Math.Max(MathF.Abs(m.M11), 0.0001f), Math.Max(MathF.Abs(m.M22), 0.0001f));
    }

    /// <summary>Screen pixels per unit of the element's own space, along x.</summary>
    public static float WorldScaleX(RectTransform rt) => MathF.Abs(rt.LocalToCanvas.M11) * Scale(rt);

    /// <summary>The element's rectangle in screen pixels, around its pivot.</summary>
    public static Rect GetScreenSpaceRect(RectTransform rt)
    {
        var b = rt.CanvasBounds;
        var s = Scale(rt);
        return new Rect(b.X * s, b.Y * s, b.Width * s, b.Height * s);
    }

    /// <summary>Half-open containment: left and bottom edges inside, right and top edges outside.</summary>
    public static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    /// <summary>An active element whose transformed rectangle holds the screen point.</summary>
    public static bool IsActiveAndContains(RectTransform? rt, Vector2 pixels) =>
        rt is not null && rt.Entity.ActiveInHierarchy && rt.ContainsCanvasPoint(pixels / Scale(rt));

    public static bool IsSelfOrDescendant(Transform? t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x == ancestor)
                return true;
        return false;
    }
}
