using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: for horizontal fills Left/Right, vertical Bottom/Top, radial the side of the start angle.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 0,
    Right = 1,
    Top = 1,
    RadialTop = 0,
    RadialRight = 1,
    RadialBottom = 2,
    RadialLeft = 3,
}

/// <summary>
/// A tinted rectangle, solid or textured, optionally rounded, bordered and shadowed, and optionally partly filled
/// (health bars, radial timers).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    float fillAmount = 1;

    /// <summary>The texture; none draws a solid colour.</summary>
    public Texture2D? Texture { get; set; }

    public float CornerRadius { get; set; }

    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = Color.Clear;

    /// <summary>Draws the theme's soft drop shadow under the image (panels, cards, pop-ups).</summary>
    public bool Shadow { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0, 1);
    }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the texture's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var color = DrawColor;
        if (PreserveAspect && Texture is { } tex)
            r = FitAspect(r, tex.Width / (float)tex.Height);
        if (Shadow && color.A > 0)
            DrawShadow(context, r, color.A);
        if (FillMethod == FillMethod.None || fillAmount >= 1)
        {
            if (color.A > 0 || (BorderWidth > 0 && BorderColor.A > 0))
                context.Rect(r, color, CornerRadius, BorderWidth, BorderColor, Texture);
            return;
        }
        if (fillAmount <= 0 || color.A <= 0)
            return;
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(context, r, color);
            return;
        }
        var uv = new Rect(0, 0, 1, 1);
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * fillAmount;
            var fromRight = FillOrigin == FillOrigin.Right;
            var x = fromRight ? r.XMax - w : r.X;
            uv = fromRight ? new Rect(1 - fillAmount, 0, fillAmount, 1) : new Rect(0, 0, fillAmount, 1);
            r = new Rect(x, r.Y, w, r.Height);
        }
        else
        {
            var h = r.Height * fillAmount;
            var fromTop = FillOrigin == FillOrigin.Top;
            var y = fromTop ? r.YMax - h : r.Y;
            // Texture rows run from the top, canvas Y from the bottom.
            uv = fromTop ? new Rect(0, 0, 1, fillAmount) : new Rect(0, 1 - fillAmount, 1, fillAmount);
            r = new Rect(r.X, y, r.Width, h);
        }
        context.Rect(r, color, MathF.Min(CornerRadius, MathF.Min(r.Width, r.Height) / 2), 0, default, Texture, uv);
    }

    void DrawShadow(UiDrawContext context, Rect r, float alpha)
    {
        var theme = Theme.Current;
        var shadow = theme.Palette.Shadow;
        foreach (var layer in theme.ShadowLayers)
        {
            var grown = new Rect(
                r.X - layer.Spread + layer.Offset.X,
                r.Y - layer.Spread + layer.Offset.Y,
                r.Width + 2 * layer.Spread,
                r.Height + 2 * layer.Spread
            );
            context.Rect(grown, shadow with { A = shadow.A * layer.Alpha * alpha }, CornerRadius + layer.Spread);
        }
    }

    void DrawRadial(UiDrawContext context, Rect r, Color color)
    {
        // A fan from the centre, clipped to the rectangle by projecting each ray onto its edge.
        const int Segments = 48;
        var center = r.Center;
        var half = r.Size / 2;
        var startAngle = FillOrigin switch
        {
            FillOrigin.RadialRight => 0f,
            FillOrigin.RadialBottom => -MathF.PI / 2,
            FillOrigin.RadialLeft => MathF.PI,
            _ => MathF.PI / 2,
        };
        var sweep = 2 * MathF.PI * fillAmount * (FillClockwise ? -1 : 1);
        var steps = Math.Max(1, (int)MathF.Ceiling(Segments * fillAmount));
        var start = context.BeginTriangles();
        var previous = EdgePoint(center, half, startAngle);
        for (var i = 1; i <= steps; i++)
        {
            var a = startAngle + sweep * i / steps;
            var p = EdgePoint(center, half, a);
            if (Texture is null)
                context.Triangle(center, previous, p, color);
            else
                context.Triangle(center, UvOf(center, r), previous, UvOf(previous, r), p, UvOf(p, r), color);
            previous = p;
        }
        context.EndTriangles(start, Texture);
    }

    static Vector2 UvOf(Vector2 p, Rect r) => new((p.X - r.X) / r.Width, 1 - (p.Y - r.Y) / r.Height);

    static Vector2 EdgePoint(Vector2 center, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        return center + d * MathF.Min(tx, ty);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0)
            return r;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }
        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    float ILayoutElement.MinWidth => -1;
    float ILayoutElement.MinHeight => -1;
    float ILayoutElement.PreferredWidth => Texture?.Width ?? -1;
    float ILayoutElement.PreferredHeight => Texture?.Height ?? -1;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
}

/// <summary>A texture shown through a rectangle of its own coordinates (minimaps, avatars, scrolling patterns).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture space from its bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnDraw(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0)
            return;
        if (Texture is null)
        {
            context.Rect(r, color);
            return;
        }
        // The draw list's texture space has its origin at the top.
        var uv = UvRect;
        context.Rect(r, color, texture: Texture, uv: new Rect(uv.X, 1 - uv.YMax, uv.Width, uv.Height));
    }
}
