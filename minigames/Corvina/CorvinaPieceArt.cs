/*
 * Draws the chess pieces and the cell marks as plain triangles, with no image files.
 * CorvinaPieceGraphic and CorvinaMark fit their drawing to the shorter side of their rectangle and
 * skip it when that is empty or fully transparent. CorvinaPieceArt.Draw looks up a type's parts
 * and passes them to a Pen, which maps unit coordinates to the drawing's place and size and splits
 * the shapes into triangles. Each drawing opens with BeginTriangles and must hand the value it
 * returns to EndTriangles.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina;

/// <summary>
/// The pieces' flat silhouettes, authored in a unit square (-0.5..0.5, y up) as discs, boxes and triangles. Each is
/// drawn three times: a soft shadow, an outline (every part grown a little) and the fill, then its highlights.
/// </summary>
internal static class CorvinaPieceArt
{
    internal abstract record Part;

    internal sealed record Disc(Vector2 C, float R) : Part;

    internal sealed record Tri(Vector2 A, Vector2 B, Vector2 C) : Part;

    static Part Box(float x0, float y0, float x1, float y1) => new Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    internal sealed record Quad(Vector2 A, Vector2 B, Vector2 C, Vector2 D) : Part;

    /// <summary>
    /// w0 and w1 are half widths around x = 0: the foot's 0.28 and 0.2 make it 0.56 wide below and
    /// 0.4 above.
    /// </summary>
    static Part Trapezoid(float y0, float w0, float y1, float w1) => new Quad(new(-w0, y0), new(w0, y0), new(w1, y1), new(-w1, y1));

    /// <summary>
    /// Shared base, ending at y = -0.26, where each silhouette's body begins; moving its top opens
    /// a gap or an overlap in all five.
    /// </summary>
    static readonly Part[] Foot = [Box(-0.34f, -0.44f, 0.34f, -0.34f), Trapezoid(-0.34f, 0.28f, -0.26f, 0.2f)];

    /// <summary>
    /// A type without an entry, such as None, draws nothing; a new type needs its parts here, while
    /// an entry in Details is optional.
    /// </summary>
    public static readonly Dictionary<PieceType, Part[]> Silhouettes = new()
    {
        [PieceType.Pawn] =
        [
            .. Foot,
            Trapezoid(-0.26f, 0.17f, 0.02f, 0.08f),
            new Disc(new(0, 0.02f), 0.13f),
            new Disc(new(0, 0.17f), 0.15f),
        ],
        [PieceType.Rook] =
        [
            .. Foot,
            Trapezoid(-0.26f, 0.2f, 0.18f, 0.16f),
            Box(-0.25f, 0.16f, 0.25f, 0.28f),
            Box(-0.25f, 0.28f, -0.13f, 0.4f),
            Box(-0.06f, 0.28f, 0.06f, 0.4f),
            Box(0.13f, 0.28f, 0.25f, 0.4f),
        ],
        [PieceType.Bishop] =
        [
            .. Foot,
            Trapezoid(-0.26f, 0.16f, -0.02f, 0.07f),
            new Disc(new(0, 0.09f), 0.17f),
            new Tri(new(-0.13f, 0.18f), new(0.13f, 0.18f), new(0, 0.36f)),
            new Disc(new(0, 0.39f), 0.06f),
        ],
        [PieceType.Knight] =
        [
            .. Foot,
            new Quad(new(-0.22f, -0.26f), new(0.22f, -0.26f), new(0.16f, 0.02f), new(-0.12f, 0.1f)),
            new Quad(new(-0.12f, 0.1f), new(0.16f, 0.02f), new(0.1f, 0.3f), new(-0.16f, 0.24f)),
            new Quad(new(-0.16f, 0.24f), new(0.1f, 0.3f), new(-0.02f, 0.4f), new(-0.34f, 0.16f)),
            new Quad(new(-0.34f, 0.16f), new(-0.16f, 0.24f), new(-0.18f, 0.06f), new(-0.36f, 0.06f)),
            new Tri(new(0.0f, 0.36f), new(0.1f, 0.3f), new(0.08f, 0.46f)),
        ],
        [PieceType.Queen] =
        [
            .. Foot,
            Trapezoid(-0.26f, 0.18f, 0.14f, 0.1f),
            Trapezoid(0.12f, 0.14f, 0.2f, 0.24f),
            new Tri(new(-0.26f, 0.2f), new(-0.1f, 0.2f), new(-0.3f, 0.38f)),
            new Tri(new(-0.12f, 0.2f), new(0.12f, 0.2f), new(0, 0.42f)),
            new Tri(new(0.1f, 0.2f), new(0.26f, 0.2f), new(0.3f, 0.38f)),
            new Disc(new(-0.3f, 0.39f), 0.05f),
            new Disc(new(0, 0.43f), 0.055f),
            new Disc(new(0.3f, 0.39f), 0.05f),
        ],
    };

    /// <summary>The fine lines over the fill, in the outline colour: rook's band, bishop's slit, knight's eye, queen's band.</summary>
    public static readonly Dictionary<PieceType, Part[]> Details = new()
    {
        [PieceType.Pawn] = [Box(-0.2f, -0.29f, 0.2f, -0.26f)],
        [PieceType.Rook] = [Box(-0.2f, 0.13f, 0.2f, 0.16f), Box(-0.2f, -0.29f, 0.2f, -0.26f)],
        [PieceType.Bishop] =
        [
            new Quad(new(0.02f, 0.2f), new(0.08f, 0.13f), new(0.02f, 0.06f), new(-0.04f, 0.13f)),
            Box(-0.2f, -0.29f, 0.2f, -0.26f),
        ],
        [PieceType.Knight] = [new Disc(new(-0.09f, 0.27f), 0.035f), Box(-0.2f, -0.29f, 0.2f, -0.26f)],
        [PieceType.Queen] = [Box(-0.12f, 0.1f, 0.12f, 0.13f), Box(-0.2f, -0.29f, 0.2f, -0.26f)],
    };

    public static void Draw(UiDrawContext context, Vector2 center, float size, PieceType type, Color fill, Color edge, float alpha)
    {
        if (!Silhouettes.TryGetValue(type, out var parts))
            return;
        var start = context.BeginTriangles();
        var shadow = Color.Black.WithAlpha(0.28f * alpha);
        var pen = new Pen(context, center, size);
        pen.Ellipse(new Vector2(0.03f, -0.42f), 0.4f, 0.08f, shadow);
        // All outlines go down before any fill. Drawn part by part, a later part's outline would
        // cut across the fill of its neighbour, for example where the pawn's two discs overlap.
        foreach (var p in parts)
            pen.Draw(p, 0.035f, edge.WithAlpha(edge.A * alpha));
        foreach (var p in parts)
            pen.Draw(p, 0, fill.WithAlpha(fill.A * alpha));
        if (Details.TryGetValue(type, out var details))
            foreach (var p in details)
                pen.Draw(p, 0, edge.WithAlpha(edge.A * alpha * 0.85f));
        context.EndTriangles(start);
    }

    readonly struct Pen(UiDrawContext context, Vector2 center, float size)
    {
        /// <summary>
        /// Unit y is added without a flip, so the art is upright only where the context's y axis
        /// points up.
        /// </summary>
        Vector2 P(Vector2 unit) => center + unit * size;

        void T(Vector2 a, Vector2 b, Vector2 c, Color color) => context.Triangle(P(a), P(b), P(c), color);

        public void Draw(Part part, float grow, Color color)
        {
            switch (part)
            {
                case Disc d:
                    DiscAt(d.C, d.R + grow, color);
                    break;
                case Tri t:
                {
                    var m = (t.A + t.B + t.C) / 3;
                    T(Grow(t.A, m, grow), Grow(t.B, m, grow), Grow(t.C, m, grow), color);
                    break;
                }
                case Quad q:
                {
                    // The corners must run round the outline in order: the quad is split along
                    // A-C, and a crossed order would fill the wrong area.
                    var m = (q.A + q.B + q.C + q.D) / 4;
                    var a = Grow(q.A, m, grow);
                    var b = Grow(q.B, m, grow);
                    var c = Grow(q.C, m, grow);
                    var d = Grow(q.D, m, grow);
                    T(a, b, c, color);
                    T(a, c, d, color);
                    break;
                }
            }
        }

        /// <summary>
        /// Moves a corner by grow on each axis away from the centroid. The foot's box, 0.68 by 0.1,
        /// becomes 0.75 by 0.17 with grow 0.035. An axis on which the corner is level with the
        /// centroid gets no shift, so the tip of the queen's middle spike moves only up, from 0.42
        /// to 0.455.
        /// </summary>
        static Vector2 Grow(Vector2 v, Vector2 centroid, float grow)
        {
            if (grow <= 0)
                return v;
            var d = v - centroid;
            return v + new Vector2(MathF.Sign(d.X), MathF.Sign(d.Y)) * grow;
        }

        void DiscAt(Vector2 c, float r, Color color) => Ellipse(c, r, r, color);

        public void Ellipse(Vector2 c, float rx, float ry, Color color)
        {
            // The segment count follows the drawn radius, between 10 and 40: the pawn's 0.15 head
            // at size 100 gives 13.5, cut to 13, while a tiny disc still gets 10.
            var n = Math.Clamp((int)(MathF.Max(rx, ry) * size * 0.9f), 10, 40);
            var prev = c + new Vector2(rx, 0);
            // Runs to n inclusive, because the last step returns to the starting angle and closes
            // the fan.
            for (var i = 1; i <= n; i++)
            {
                var a = i * 2 * MathF.PI / n;
                var p = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
                T(c, p, prev, color);
                prev = p;
            }
        }
    }
}

/// <summary>Draws one piece's silhouette in its rectangle, in its side's colours.</summary>
public sealed class CorvinaPieceGraphic : Graphic
{
    public PieceType Type { get; set; }

    public PieceColor PieceColor { get; set; }

    /// <summary>
    /// Leaves pointer hits to what lies beneath the piece.
    /// </summary>
    public CorvinaPieceGraphic() => RaycastTarget = false;

    protected override void OnDraw(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        // Only the alpha of DrawColor counts here; the fill and edge colours come from the side,
        // and anything but Black takes White's.
        var alpha = DrawColor.A;
        if (r.Width <= 0 || r.Height <= 0 || alpha <= 0)
            return;
        var black = PieceColor == Corvina_Enums.PieceColor.Black;
        CorvinaPieceArt.Draw(
            context,
            r.Center,
            MathF.Min(r.Width, r.Height),
            Type,
            black ? CorvinaTuning.BlackPiece : CorvinaTuning.WhitePiece,
            black ? CorvinaTuning.BlackEdge : CorvinaTuning.WhiteEdge,
            alpha
        );
    }
}

/// <summary>A cell's mark: a green dot on a free target, a red ring on a capture, a gold frame on the selection, a burst on a kill.</summary>
public sealed class CorvinaMark : Graphic
{
    public enum Kind
    {
        Target,
        Capture,
        Selected,
        Burst,
    }

    /// <summary>
    /// Chooses the shape only; the colour is whatever DrawColor holds, so the two have to be set
    /// together.
    /// </summary>
    public Kind Style { get; set; }

    public CorvinaMark() => RaycastTarget = false;

    protected override void OnDraw(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0)
            return;
        var size = MathF.Min(r.Width, r.Height);
        var c = r.Center;
        var start = context.BeginTriangles();
        switch (Style)
        {
            case Kind.Target:
                // Covers 0.075 to 0.225 of the size from the centre, so a small hole stays open.
                Ring(context, c, size * 0.15f, size * 0.15f, color.WithAlpha(color.A * 0.85f));
                break;
            case Kind.Capture:
                Ring(context, c, size * 0.44f, size * 0.08f, color);
                break;
            case Kind.Selected:
                Ring(context, c, size * 0.46f, size * 0.05f, color);
                break;
            case Kind.Burst:
                for (var i = 0; i < 10; i++)
                {
                    // Ten spikes 36 degrees apart, the even ones 0.5 long and the odd ones 0.34; n
                    // is the spike's sideways direction and gives a base 0.12 wide.
                    var a = i * MathF.PI / 5;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-d.Y, d.X);
                    var len = (i % 2 == 0 ? 0.5f : 0.34f) * size;
                    context.Triangle(c + n * size * 0.06f, c - n * size * 0.06f, c + d * len, color);
                }
                // Drawn after the spikes to cover their bases, from 0.09 to 0.27 of the size.
                Ring(context, c, size * 0.18f, size * 0.18f, color.WithAlpha(color.A * 0.9f));
                break;
        }
        context.EndTriangles(start);
    }

    static void Ring(UiDrawContext context, Vector2 c, float radius, float width, Color color)
    {
        // Held at 0 when the width exceeds twice the radius, since a negative inner radius would
        // carry the corners through the centre.
        var inner = MathF.Max(0, radius - width / 2);
        var outer = radius + width / 2;
        const int N = 40;
        for (var i = 0; i < N; i++)
        {
            float a = i * 2 * MathF.PI / N,
                b = (i + 1) * 2 * MathF.PI / N;
            var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
            // The two triangles share the diagonal from a's inner to b's outer corner and fill one
            // 9-degree slice of the band.
            context.Triangle(c + da * inner, c + da * outer, c + db * outer, color);
            context.Triangle(c + da * inner, c + db * outer, c + db * inner, color);
        }
    }
}
