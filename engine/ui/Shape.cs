/*
 * Draws an interface icon as filled triangles, sized from the shorter side of the element's
 * rectangle. OnDraw picks the colours, builds a Pen and runs the case for Kind between
 * BeginTriangles and EndTriangles. The cases give coordinates in a unit square around the icon's
 * centre, with positive Y pointing up, as ChevronUp's tip at 0.2 shows. Pen breaks boxes, lines,
 * discs and arcs down to Tri, which scales the corners into layout space and hands them to the
 * draw context.
 */
using System.Numerics;

namespace Tellimo.Engine.UI;

/// <summary>The interface's icons, drawn as vector shapes so they stay crisp at any size.</summary>
public enum ShapeKind
{
    Circle,
    Ring,
    Triangle,
    ChevronLeft,
    ChevronRight,
    ChevronUp,
    ChevronDown,
    Cross,
    Check,
    Plus,
    Minus,
    Hamburger,
    Gear,
    Play,
    Pause,
    Speaker,
    SpeakerMuted,
    Star,
    Trophy,
    Coin,
    Heart,
    Lock,
    Pencil,
}

/// <summary>
/// An icon drawn as shapes, centred in its rectangle and as large as its shorter side. Stroke widths are fractions
/// of that side (<see cref="Thickness"/>), so icons scale cleanly.
/// </summary>
public sealed class Shape : Graphic
{
    public ShapeKind Kind { get; set; } = ShapeKind.Circle;

    /// <summary>Stroke width as a fraction of the icon's size.</summary>
    public float Thickness { get; set; } = 0.12f;

    /// <summary>A second colour for two-tone icons (the coin's face, the trophy's base); clear uses a darker tint.</summary>
    public Color Accent { get; set; } = Color.Clear;

    public Shape()
    {
        // The icon starts out not being a raycast target, so by default it is decoration over
        // whatever control it sits on.
        RaycastTarget = false;
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        // Leaves before BeginTriangles, so an empty rectangle or a fully transparent colour never
        // opens a batch that would need closing.
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0)
            return;
        var size = MathF.Min(r.Width, r.Height);
        var pen = new Pen(context, r.Center, size);
        // EndTriangles needs this value, so a case must end with break: a return inside the switch
        // would skip the closing call.
        var start = context.BeginTriangles();
        // Icons with fixed widths, such as the gear, the coin's rim and the pencil, do not read
        // this, so Thickness leaves them unchanged.
        var t = Thickness;
        // An Accent with zero alpha counts as unset and becomes the main colour at 70% brightness
        // with its alpha kept: (1, 0.8, 0.2) gives (0.7, 0.56, 0.14).
        var accent = Accent.A > 0 ? Accent : new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f, color.A);
        switch (Kind)
        {
            case ShapeKind.Circle:
                pen.Disc(Vector2.Zero, 0.5f, color);
                break;
            case ShapeKind.Ring:
                // Arc centres its stroke on the radius, so the radius is pulled in by half a
                // stroke to keep the outer edge at 0.5. With t = 0.12 the ring covers 0.38 to 0.5.
                pen.Arc(Vector2.Zero, 0.5f - t / 2, t, 0, 360, color);
                break;
            case ShapeKind.Triangle:
                pen.Tri(new(-0.45f, -0.4f), new(0, 0.45f), new(0.45f, -0.4f), color);
                break;
            case ShapeKind.ChevronLeft:
                pen.Polyline([new(0.15f, 0.35f), new(-0.2f, 0), new(0.15f, -0.35f)], t, color);
                break;
            case ShapeKind.ChevronRight:
                pen.Polyline([new(-0.15f, 0.35f), new(0.2f, 0), new(-0.15f, -0.35f)], t, color);
                break;
            case ShapeKind.ChevronUp:
                pen.Polyline([new(-0.35f, -0.15f), new(0, 0.2f), new(0.35f, -0.15f)], t, color);
                break;
            case ShapeKind.ChevronDown:
                pen.Polyline([new(-0.35f, 0.15f), new(0, -0.2f), new(0.35f, 0.15f)], t, color);
                break;
            case ShapeKind.Cross:
                pen.Line(new(-0.35f, -0.35f), new(0.35f, 0.35f), t, color);
                pen.Line(new(-0.35f, 0.35f), new(0.35f, -0.35f), t, color);
                break;
            case ShapeKind.Check:
                pen.Polyline([new(-0.38f, 0.02f), new(-0.12f, -0.26f), new(0.4f, 0.3f)], t, color);
                break;
            case ShapeKind.Plus:
                pen.Box(new(-0.4f, -t / 2), new(0.4f, t / 2), color);
                pen.Box(new(-t / 2, -0.4f), new(t / 2, 0.4f), color);
                break;
            case ShapeKind.Minus:
                pen.Box(new(-0.4f, -t / 2), new(0.4f, t / 2), color);
                break;
            case ShapeKind.Hamburger:
                // The bars are centred at -0.28, 0 and 0.28. At t = 0.12 the gaps are 0.16, and
                // they close once t reaches 0.28.
                for (var i = -1; i <= 1; i++)
                    pen.Box(new(-0.4f, i * 0.28f - t / 2), new(0.4f, i * 0.28f + t / 2), color);
                break;
            case ShapeKind.Gear:
                // The rim covers 0.19 to 0.35. The teeth start at 0.3, inside it, so no gap shows
                // where they join.
                pen.Arc(Vector2.Zero, 0.27f, 0.16f, 0, 360, color);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    pen.Line(d * 0.3f, d * 0.48f, 0.13f, color);
                }
                break;
            case ShapeKind.Play:
                pen.Tri(new(-0.3f, -0.4f), new(-0.3f, 0.4f), new(0.4f, 0), color);
                break;
            case ShapeKind.Pause:
                pen.Box(new(-0.3f, -0.38f), new(-0.08f, 0.38f), color);
                pen.Box(new(0.08f, -0.38f), new(0.3f, 0.38f), color);
                break;
            case ShapeKind.Speaker:
                DrawSpeakerBody(pen, color);
                pen.Arc(new(0.02f, 0), 0.22f, t * 0.8f, -45, 45, color);
                pen.Arc(new(0.02f, 0), 0.38f, t * 0.8f, -45, 45, color);
                break;
            case ShapeKind.SpeakerMuted:
                DrawSpeakerBody(pen, color);
                pen.Line(new(0.12f, -0.14f), new(0.42f, 0.16f), t * 0.8f, color);
                pen.Line(new(0.12f, 0.16f), new(0.42f, -0.14f), t * 0.8f, color);
                break;
            case ShapeKind.Star:
                for (var i = 0; i < 5; i++)
                {
                    // The first point is at 90 degrees, straight up, and the others follow in
                    // steps of 72. The inner corners sit 36 degrees to either side, so one point's
                    // right corner (126 for the first) is the next one's left (162 - 36) and the
                    // star closes.
                    var a0 = MathF.PI / 2 + i * 2 * MathF.PI / 5;
                    var outer = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f;
                    var left = new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * 0.2f;
                    var right = new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * 0.2f;
                    pen.Tri(Vector2.Zero, right, outer, color);
                    pen.Tri(Vector2.Zero, outer, left, color);
                }
                break;
            case ShapeKind.Trophy:
                pen.HalfDisc(new(0, 0.2f), 0.28f, color);
                pen.Box(new(-0.28f, 0.2f), new(0.28f, 0.42f), color);
                pen.Arc(new(-0.3f, 0.24f), 0.1f, 0.06f, 90, 270, color);
                pen.Arc(new(0.3f, 0.24f), 0.1f, 0.06f, -90, 90, color);
                pen.Box(new(-0.05f, -0.25f), new(0.05f, -0.05f), color);
                pen.Box(new(-0.22f, -0.42f), new(0.22f, -0.27f), accent);
                break;
            case ShapeKind.Coin:
                pen.Disc(Vector2.Zero, 0.5f, color);
                pen.Arc(Vector2.Zero, 0.36f, 0.06f, 0, 360, accent);
                pen.Box(new(-0.05f, -0.2f), new(0.05f, 0.2f), accent);
                break;
            case ShapeKind.Heart:
                pen.Disc(new(-0.2f, 0.12f), 0.23f, color);
                pen.Disc(new(0.2f, 0.12f), 0.23f, color);
                // The upper corners are about 0.23 from the disc centres, which is the discs'
                // radius, so the straight sides start on the rims of the lobes.
                pen.Tri(new(-0.42f, 0.05f), new(0.42f, 0.05f), new(0, -0.42f), color);
                break;
            case ShapeKind.Lock:
                pen.Arc(new(0, 0.1f), 0.2f, t, 0, 180, color);
                pen.Box(new(-0.2f, 0.02f), new(-0.2f + t, 0.12f), color);
                pen.Box(new(0.2f - t, 0.02f), new(0.2f, 0.12f), color);
                pen.Box(new(-0.32f, -0.42f), new(0.32f, 0.05f), color);
                break;
            case ShapeKind.Pencil:
                pen.Line(new(0.16f, 0.16f), new(-0.2f, -0.2f), 0.22f, color);
                // The shaft stops at 0.16 and this piece starts at 0.22, which leaves a slit
                // between them.
                pen.Line(new(0.36f, 0.36f), new(0.22f, 0.22f), 0.22f, color);
                // The two upper corners match the shaft's end: half its 0.22 width, turned 45
                // degrees, is about 0.078 on each axis from (-0.2, -0.2).
                pen.Tri(new(-0.28f, -0.12f), new(-0.42f, -0.42f), new(-0.12f, -0.28f), color);
                break;
        }
        context.EndTriangles(start);
    }

    static void DrawSpeakerBody(Pen pen, Color color)
    {
        pen.Box(new(-0.42f, -0.13f), new(-0.24f, 0.13f), color);
        // These two triangles form the flaring cone. It starts at -0.26, slightly inside the box
        // that ends at -0.24, so no seam shows.
        pen.Tri(new(-0.26f, -0.13f), new(0.02f, -0.36f), new(0.02f, 0.36f), color);
        pen.Tri(new(-0.26f, -0.13f), new(0.02f, 0.36f), new(-0.26f, 0.13f), color);
    }

    /// <summary>Draws unit-space shapes (the icon spans -0.5..0.5) into the element's layout space.</summary>
    readonly struct Pen(UiDrawContext context, Vector2 center, float size)
    {
        Vector2 P(Vector2 unit) => center + unit * size;

        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color color) => context.Triangle(P(a), P(b), P(c), color);

        public void Box(Vector2 min, Vector2 max, Color color)
        {
            Tri(min, new(min.X, max.Y), max, color);
            Tri(min, max, new(max.X, min.Y), color);
        }

        public void Line(Vector2 a, Vector2 b, float width, Color color)
        {
            var d = b - a;
            // Normalizing a zero-length direction would give NaN corners, so coinciding points
            // draw nothing.
            if (d.LengthSquared() < 1e-12f)
                return;
            // A perpendicular half a stroke long. The ends are cut square at a and b, without
            // caps.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
            Tri(a - n, a + n, b + n, color);
            Tri(a - n, b + n, b - n, color);
        }

        /// <summary>Joined segments with round-ish joints (a small disc at each inner corner).</summary>
        public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color)
        {
            for (var i = 0; i + 1 < points.Length; i++)
                Line(points[i], points[i + 1], width, color);
            // Square-cut segments leave a wedge open on the outside of a bend, and the disc fills
            // it. Three points give two segments and one joint; fewer than two points draw
            // nothing.
            for (var i = 1; i + 1 < points.Length; i++)
                Disc(points[i], width / 2, color);
        }

        /// <summary>
        /// Uses 0.8 segments per layout unit of radius, kept within 10 to 48. A radius of 0.5 gives
        /// 12 at size 32 and 48 at size 200.
        /// </summary>
        int SegmentsFor(float radius) => Math.Clamp((int)(radius * size * 0.8f), 10, 48);

        public void Disc(Vector2 c, float radius, Color color)
        {
            var n = SegmentsFor(radius);
            var prev = c + new Vector2(radius, 0);
            for (var i = 1; i <= n; i++)
            {
                var a = i * 2 * MathF.PI / n;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                Tri(c, p, prev, color);
                prev = p;
            }
        }

        /// <summary>The lower half of a disc (a cup).</summary>
        public void HalfDisc(Vector2 c, float radius, Color color)
        {
            // Half the segments cover half the circle, so at least 5. The angle runs from 180 to
            // 360 degrees, passing below the centre.
            var n = SegmentsFor(radius) / 2;
            var prev = c + new Vector2(-radius, 0);
            for (var i = 1; i <= n; i++)
            {
                var a = MathF.PI + i * MathF.PI / n;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                Tri(c, prev, p, color);
                prev = p;
            }
        }

        /// <summary>A stroke along a circle, centred on <paramref name="radius"/>, from one angle to another (degrees, counter-clockwise).</summary>
        public void Arc(Vector2 c, float radius, float width, float fromDegrees, float toDegrees, Color color)
        {
            if (width <= 0)
                return;
            var span = (toDegrees - fromDegrees) * MathF.PI / 180;
            // Takes the arc's share of a full circle's segments, at least 2: a quarter turn at 10
            // segments gives 2.
            var n = Math.Max(2, (int)(SegmentsFor(radius) * MathF.Abs(span) / (2 * MathF.PI)));
            var inner = radius - width / 2;
            var outer = radius + width / 2;
            var a0 = fromDegrees * MathF.PI / 180;
            for (var i = 0; i < n; i++)
            {
                var a = a0 + span * i / n;
                // Computed by the same formula as the next step's start, so neighbouring pieces
                // share an edge exactly.
                var b = a0 + span * (i + 1) / n;
                var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
                Tri(c + da * inner, c + da * outer, c + db * outer, color);
                Tri(c + da * inner, c + db * outer, c + db * inner, color);
            }
        }
    }
}
