/*
 * Draws the HUD's pictograms from triangles, without textures or a font. OnDraw fits a unit box to
 * the element's rectangle, makes a Pen for it and hands that to Draw, which picks the shapes for
 * the current glyph. Pen turns unit coordinates into positions, and its shape methods all end in
 * Tri, the one place that sends triangles to the draw context, so they may only run between
 * OnDraw's BeginTriangles and EndTriangles.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The HUD's own pictograms: one per weapon and hit type, and the marks of the HUD itself.</summary>
public enum HudGlyph
{
    /// <summary>
    /// Members are numbered by position from 0, and HudIcon.For casts a hit type's number straight
    /// to a glyph. Inserting or reordering members shifts the pictures of the hit types behind that
    /// point, so new glyphs belong at the end.
    /// </summary>
    None,
    Pistol,
    Rifle,
    Grenade,
    Suicide,
    Heal,
    SMG,
    Shotgun,
    Sniper,
    ShrinkingArea,
    Launcher,
    Pyro,
    CloseCombat,
    AssaultRifle,
    Headshot,
    Shield,
    Jetpack,
    Airplane,
    PlayerArrow,
    HitMarker,
    DirectionArc,
    Skull,
    Fist,
}

/// <summary>Draws a <see cref="HudGlyph"/> as flat shapes in a -0.5..0.5 box, centred in its rectangle, y up.</summary>
public sealed class HudIcon : Graphic
{
    /// <summary>
    /// A glyph that was never set is None, which Draw shows as a crossed-out ring and not as an
    /// empty space.
    /// </summary>
    public HudGlyph Glyph { get; set; }

    public HudIcon() => RaycastTarget = false;

    /// <summary>
    /// The number is carried over unchanged: a hit type numbered 2 gives Rifle. A number with no
    /// glyph of its own is not rejected here and ends in Draw's default mark.
    /// </summary>
    public static HudGlyph For(EHitType type) => type == EHitType.None ? HudGlyph.None : (HudGlyph)(int)type;

    protected override void OnDraw(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        // An empty rectangle or a fully transparent colour would add triangles that show nothing,
        // so they are skipped before any are begun.
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0)
            return;
        // The smaller side sets the scale, so a glyph keeps its proportions in an oblong
        // rectangle. In the kill feed's 52 by 26 cause icon the unit box is 26 units wide and
        // centred, with 13 units free on either side.
        var pen = new Pen(context, r.Center, MathF.Min(r.Width, r.Height), color);
        var start = context.BeginTriangles();
        Draw(pen, Glyph);
        context.EndTriangles(start);
    }

    // Guns face right: barrel to +x, grip down.
    static void Draw(Pen p, HudGlyph glyph)
    {
        switch (glyph)
        {
            case HudGlyph.Pistol:
                p.Box(-0.32f, 0.02f, 0.3f, 0.2f);
                p.Quad(new(-0.3f, 0.04f), new(-0.1f, 0.04f), new(-0.16f, -0.32f), new(-0.36f, -0.32f));
                p.Box(-0.06f, -0.08f, 0.02f, 0.04f);
                break;
            case HudGlyph.Rifle:
                p.Box(-0.5f, -0.02f, 0.5f, 0.08f);
                p.Quad(new(-0.5f, -0.12f), new(-0.3f, -0.02f), new(-0.3f, 0.06f), new(-0.5f, 0.06f));
                p.Box(-0.12f, -0.2f, -0.04f, -0.02f);
                p.Box(-0.1f, 0.08f, 0.12f, 0.14f);
                break;
            case HudGlyph.AssaultRifle:
                p.Box(-0.34f, -0.04f, 0.38f, 0.1f);
                p.Box(0.38f, 0.02f, 0.5f, 0.06f);
                p.Quad(new(-0.5f, -0.16f), new(-0.34f, -0.04f), new(-0.34f, 0.1f), new(-0.5f, 0.06f));
                // The slanted magazine is a Quad because Box can only draw upright rectangles; its
                // foot is shifted 0.06 towards the muzzle.
                p.Quad(new(0.02f, -0.04f), new(0.14f, -0.04f), new(0.2f, -0.3f), new(0.08f, -0.3f));
                p.Box(-0.14f, -0.22f, -0.06f, -0.04f);
                p.Box(-0.1f, 0.1f, 0.1f, 0.18f);
                break;
            case HudGlyph.SMG:
                p.Box(-0.3f, -0.02f, 0.3f, 0.14f);
                p.Box(0.3f, 0.04f, 0.42f, 0.1f);
                p.Box(0.02f, -0.34f, 0.12f, -0.02f);
                p.Box(-0.24f, -0.22f, -0.14f, -0.02f);
                p.Line(new(-0.3f, 0.08f), new(-0.46f, 0.02f), 0.05f);
                break;
            case HudGlyph.Shotgun:
                p.Box(-0.2f, 0.0f, 0.5f, 0.07f);
                p.Box(-0.05f, -0.06f, 0.36f, 0.0f);
                p.Quad(new(-0.5f, -0.16f), new(-0.2f, -0.04f), new(-0.2f, 0.07f), new(-0.46f, 0.02f));
                p.Box(0.1f, -0.1f, 0.26f, -0.04f);
                break;
            case HudGlyph.Sniper:
                p.Box(-0.3f, -0.02f, 0.5f, 0.05f);
                p.Quad(new(-0.5f, -0.14f), new(-0.3f, -0.02f), new(-0.3f, 0.05f), new(-0.5f, 0.04f));
                p.Box(-0.14f, 0.1f, 0.14f, 0.18f);
                // This mount fills the space between the top of the body at 0.05 and the underside
                // of the scope at 0.1; without it the scope would float.
                p.Box(-0.04f, 0.05f, 0.0f, 0.1f);
                p.Box(-0.2f, -0.16f, -0.13f, -0.02f);
                p.Line(new(0.3f, -0.02f), new(0.36f, -0.2f), 0.03f);
                p.Line(new(0.3f, -0.02f), new(0.24f, -0.2f), 0.03f);
                break;
            case HudGlyph.Launcher:
                p.Box(-0.42f, -0.06f, 0.42f, 0.12f);
                p.Quad(new(0.42f, -0.1f), new(0.5f, -0.14f), new(0.5f, 0.2f), new(0.42f, 0.16f));
                p.Box(-0.08f, -0.26f, 0.02f, -0.06f);
                p.Box(-0.06f, 0.12f, 0.06f, 0.2f);
                break;
            case HudGlyph.Grenade:
                p.Disc(new(0, -0.08f), 0.3f);
                p.Box(-0.08f, 0.18f, 0.1f, 0.3f);
                p.Line(new(0.1f, 0.28f), new(0.26f, 0.16f), 0.06f);
                p.Ring(new(-0.1f, 0.36f), 0.07f, 0.04f);
                break;
            case HudGlyph.Pyro:
                p.Tri(new(-0.28f, -0.2f), new(0.0f, 0.48f), new(0.28f, -0.2f));
                p.Disc(new(0, -0.18f), 0.28f);
                p.Tri(new(0.06f, 0.0f), new(0.3f, 0.3f), new(0.24f, -0.1f));
                break;
            case HudGlyph.CloseCombat:
                p.Quad(new(-0.1f, -0.04f), new(0.46f, 0.02f), new(0.5f, 0.06f), new(-0.1f, 0.1f));
                p.Box(-0.14f, -0.12f, -0.08f, 0.18f);
                p.Box(-0.46f, -0.02f, -0.14f, 0.08f);
                break;
            case HudGlyph.Heal:
                p.Box(-0.12f, -0.38f, 0.12f, 0.38f);
                p.Box(-0.38f, -0.12f, 0.38f, 0.12f);
                break;
            case HudGlyph.Suicide:
            case HudGlyph.Skull:
                p.Disc(new(0, 0.06f), 0.34f);
                p.Box(-0.18f, -0.4f, 0.18f, -0.1f);
                // The eyes and teeth have to come after the head and jaw, because they are not
                // real holes but darker shapes painted over them.
                p.Disc(new(-0.12f, 0.04f), 0.09f, Cut(p));
                p.Disc(new(0.12f, 0.04f), 0.09f, Cut(p));
                p.Box(-0.1f, -0.4f, -0.05f, -0.22f, Cut(p));
                p.Box(0.05f, -0.4f, 0.1f, -0.22f, Cut(p));
                break;
            case HudGlyph.ShrinkingArea:
                p.Ring(Vector2.Zero, 0.42f, 0.08f);
                p.Ring(new(0.08f, -0.06f), 0.2f, 0.06f);
                p.Line(new(0.36f, 0.36f), new(0.2f, 0.2f), 0.06f);
                break;
            case HudGlyph.Headshot:
                p.Ring(Vector2.Zero, 0.34f, 0.07f);
                p.Disc(Vector2.Zero, 0.1f);
                // The four bars run from 0.2 to 0.5 and so cross the ring at 0.34, leaving a clear
                // space round the centre disc of radius 0.1.
                p.Box(-0.5f, -0.03f, -0.2f, 0.03f);
                p.Box(0.2f, -0.03f, 0.5f, 0.03f);
                p.Box(-0.03f, 0.2f, 0.03f, 0.5f);
                p.Box(-0.03f, -0.5f, 0.03f, -0.2f);
                break;
            case HudGlyph.Shield:
                // The upper part and the point below share the edge at y = -0.06 from -0.34 to
                // 0.34, so the outline has no step.
                p.Quad(new(-0.38f, 0.4f), new(0.38f, 0.4f), new(0.34f, -0.06f), new(-0.34f, -0.06f));
                p.Tri(new(-0.34f, -0.06f), new(0.34f, -0.06f), new(0, -0.46f));
                break;
            case HudGlyph.Jetpack:
                p.Box(-0.32f, -0.2f, -0.06f, 0.38f);
                p.Box(0.06f, -0.2f, 0.32f, 0.38f);
                p.Tri(new(-0.3f, -0.22f), new(-0.08f, -0.22f), new(-0.19f, -0.48f));
                p.Tri(new(0.08f, -0.22f), new(0.3f, -0.22f), new(0.19f, -0.48f));
                break;
            case HudGlyph.Airplane:
                p.Box(-0.06f, -0.42f, 0.06f, 0.46f);
                // The wings lie across the body and the shorter tail bar sits near the bottom, so
                // the plane flies towards +y when it is not rotated.
                p.Quad(new(-0.48f, 0.0f), new(0.48f, 0.0f), new(0.48f, 0.1f), new(-0.48f, 0.12f));
                p.Quad(new(-0.2f, -0.4f), new(0.2f, -0.4f), new(0.2f, -0.32f), new(-0.2f, -0.32f));
                break;
            case HudGlyph.PlayerArrow:
                // Two mirrored triangles share the line from the tip at 0.48 to the notch at -0.2.
                // That gives the arrow its hollow tail, which one triangle could not.
                p.Tri(new(0, 0.48f), new(-0.34f, -0.4f), new(0, -0.2f));
                p.Tri(new(0, 0.48f), new(0, -0.2f), new(0.34f, -0.4f));
                break;
            case HudGlyph.HitMarker:
                // The sign pairs mirror one diagonal stroke into the four corners. Each runs from
                // 0.16 to 0.46 on both axes, so the middle stays open over the target.
                foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(1, 1), (-1, 1), (1, -1), (-1, -1)])
                    p.Line(new(0.16f * x, 0.16f * y), new(0.46f * x, 0.46f * y), 0.09f);
                break;
            case HudGlyph.DirectionArc:
                // Angles are in degrees, counter-clockwise from +x, so 68 to 112 is a 44 degree
                // arc centred on 90, straight up. The small triangle above it marks the outward
                // direction.
                p.ArcStroke(Vector2.Zero, 0.44f, 0.045f, 68, 112);
                p.Tri(new(-0.06f, 0.47f), new(0.06f, 0.47f), new(0, 0.52f));
                break;
            case HudGlyph.Fist:
                p.Box(-0.26f, -0.3f, 0.26f, 0.22f);
                // The knuckles sit at x = -0.2, -0.065, 0.07 and 0.205. Their spacing of 0.135 is
                // less than the diameter of 0.15, so they overlap and form one row.
                for (var i = 0; i < 4; i++)
                    p.Disc(new(-0.2f + i * 0.135f, 0.24f), 0.075f);
                p.Box(-0.3f, -0.12f, -0.2f, 0.1f);
                break;
            default:
                // Reached by None and by any value without a case above.
                p.Ring(Vector2.Zero, 0.38f, 0.08f);
                p.Line(new(-0.26f, -0.26f), new(0.26f, 0.26f), 0.08f);
                break;
        }
    }

    // Holes are painted in a dark tint of the icon's colour, so the skull reads on any background.
    static Color Cut(Pen p) => new(p.Color.R * 0.15f, p.Color.G * 0.15f, p.Color.B * 0.15f, p.Color.A);

    readonly struct Pen(UiDrawContext context, Vector2 center, float size, Color color)
    {
        public Color Color => color;

        /// <summary>
        /// Scales a unit point and moves it to the icon's centre. For a 30-unit hit marker, 0.46
        /// becomes 13.8 units from the centre.
        /// </summary>
        Vector2 P(Vector2 unit) => center + unit * size;

        /// <summary>
        /// A null tint means the pen's own colour, so only shapes that differ, such as the skull's
        /// holes, pass one.
        /// </summary>
        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color? tint = null) => context.Triangle(P(a), P(b), P(c), tint ?? color);

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color? tint = null)
        {
            // The two triangles share the diagonal from a to c, so the corners must follow one
            // another round the outline; given crosswise, the halves would overlap and leave part
            // of the shape empty.
            Tri(a, b, c, tint);
            Tri(a, c, d, tint);
        }

        public void Box(float x0, float y0, float x1, float y1, Color? tint = null) =>
            Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), tint);

        public void Line(Vector2 a, Vector2 b, float width)
        {
            var d = b - a;
            // Points closer than about 1e-6 have no usable direction, and normalizing a zero
            // vector would give NaN corners.
            if (d.LengthSquared() < 1e-12f)
                return;
            // The normal is half the width long and is applied to both sides. A line from (0, 0)
            // to (1, 0) with width 0.08 gets n = (0, 0.04) and covers y from -0.04 to 0.04. The
            // ends are cut flat at a and b.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
            Quad(a - n, b - n, b + n, a + n);
        }

        public void Disc(Vector2 c, float radius, Color? tint = null)
        {
            // The disc is a fan of 24 triangles round its centre, 15 degrees each, whatever its
            // size.
            const int n = 24;
            for (var i = 0; i < n; i++)
            {
                var a = i * 2 * MathF.PI / n;
                var b = (i + 1) * 2 * MathF.PI / n;
                Tri(c, c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * radius, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, tint);
            }
        }

        public void Ring(Vector2 c, float radius, float width) => ArcStroke(c, radius, width, 0, 360);

        public void ArcStroke(Vector2 c, float radius, float width, float from, float to)
        {
            // The number of segments is fixed whatever the sweep: a full ring gets about 12.9
            // degrees a step, the 44 degree direction arc about 1.6.
            const int n = 28;
            // The radius is that of the stroke's middle line: radius 0.42 with width 0.08 covers
            // 0.38 to 0.46. The width must stay below twice the radius, or the inner edge passes
            // through the centre.
            var inner = radius - width / 2;
            var outer = radius + width / 2;
            for (var i = 0; i < n; i++)
            {
                // Each segment computes its end with the same formula the next one uses for its
                // start, so neighbours meet without gaps. Multiplying the float sweep by i before
                // dividing keeps this out of integer division.
                var a = (from + (to - from) * i / n) * MathF.PI / 180;
                var b = (from + (to - from) * (i + 1) / n) * MathF.PI / 180;
                var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
                Quad(c + da * inner, c + da * outer, c + db * outer, c + db * inner);
            }
        }
    }
}
