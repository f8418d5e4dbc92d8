/*
 * Paints a fixed-size PNG for a game: Paint fills the canvas with a gradient, picks a motif by the
 * game's id, shades the lower part and encodes the result. The motif methods draw straight on to
 * the one canvas they are given, so a later shape covers an earlier one and the order of calls is
 * the order of depth. Motifs with scattered details also take a Random seeded from the id through
 * StableSeed. ContentStore calls Paint for each game in its constructor and hashes the bytes, so
 * any change to a drawing changes the content version.
 */
using System.Numerics;
using Tellimo.Backend.Catalog;

namespace Tellimo.Backend.Content;

/// <summary>
/// Draws each game's banner: its two colours as a gradient and a motif of the game in flat shapes. No text: the hub
/// writes the name over it. The same game always gives the same bytes.
/// </summary>
static class BannerPainter
{
    public const int Width = 640;
    public const int Height = 320;

    static readonly Vector4 white = Vector4.One;

    public static byte[] Paint(Game game)
    {
        var c = new Canvas(Width, Height);
        c.Gradient(Canvas.Rgb(game.ColourTop), Canvas.Rgb(game.ColourBottom));
        // The motif takes its numbers from this one sequence, so adding, removing or reordering a
        // draw inside a motif also moves the details drawn after it.
        var random = new Random(StableSeed(game.Id));
        switch (game.Id)
        {
            case "corvina":
                Corvina(c);
                break;
            case "burrowin":
                Burrowin(c);
                break;
            case "prismo":
                Prismo(c);
                break;
            case "halvex":
                Halvex(c, random);
                break;
            case "stellune":
                Stellune(c, random);
                break;
            case "dorvane":
                Dorvane(c, random);
                break;
            case "surlo":
                Surlo(c, random);
                break;
            // An id without a case of its own gets this motif instead of an error.
            default:
                Varnholt(c, random);
                break;
        }
        // A soft darkening towards the bottom, where the hub writes the game's name.
        c.Shape(new Vector4(0, 0, 0, 0.45f), p => (Height - 100 - p.Y) / 80f);
        // The shading above fades in over 80 rows: its distance is 0.5 at y = 180, where nothing
        // is covered, and -0.5 at y = 260, from where the full 0.45 of black applies.
        return c.ToPng();
    }

    static void Corvina(Canvas c)
    {
        var light = Canvas.Rgb(0xE9C99A);
        var dark = Canvas.Rgb(0x8B5A33);
        const float cell = 52;
        var origin = new Vector2(Width - (4 * cell) - 60, 40);
        // The backing plate goes first and is 10 pixels larger on each side than the 208-pixel
        // board, so a rim of it stays visible around the cells.
        c.Box(origin + new Vector2(2 * cell, 2 * cell), new Vector2((2 * cell) + 10), 10, 0, Canvas.Rgb(0x3A2314));
        for (var r = 0; r < 4; r++)
        for (var k = 0; k < 4; k++)
            c.Box(origin + new Vector2((k + 0.5f) * cell, (r + 0.5f) * cell), new Vector2(cell / 2), 0, 0, (r + k) % 2 == 0 ? light : dark);
        // Two pieces as stacked discs.
        Piece(c, origin + new Vector2(1.5f * cell, 2.5f * cell), Canvas.Rgb(0xF8F1E5));
        // Column 2 of row 0 has an even sum, so this dark piece stands on a light cell; the light
        // piece in column 1 of row 2 stands on a dark one.
        Piece(c, origin + new Vector2(2.5f * cell, 0.5f * cell), Canvas.Rgb(0x1F140C));
        for (var i = 0; i < 7; i++)
            c.Circle(new Vector2(60 + (i * 34), 70), 12, Canvas.Rgb(0xE9C99A, 0.25f + (i * 0.08f)));
    }

    static void Piece(Canvas c, Vector2 at, Vector4 colour)
    {
        c.Circle(at + new Vector2(0, 12), 18, colour);
        c.Box(at + new Vector2(0, 2), new Vector2(8, 12), 4, 0, colour);
        c.Circle(at - new Vector2(0, 14), 10, colour);
    }

    static void Burrowin(Canvas c)
    {
        var centre = new Vector2(Width * 0.62f, Height * 0.45f);
        // Runs from the outermost ring inwards, so nearer rings lie under farther ones. Squaring t
        // crowds the radii towards the centre, which gives the depth: 320 at i = 9, about 113 at i
        // = 5 and about 24 at i = 1.
        for (var i = 9; i >= 1; i--)
        {
            var t = i / 9f;
            c.Ring(centre, 20 + (t * t * 300), 3 + (t * 10), Canvas.Rgb(0x6FB7FF, 0.15f + ((1 - t) * 0.5f)));
        }
        // A fan of three blades in the tunnel.
        for (var k = 0; k < 3; k++)
            c.Box(centre, new Vector2(70, 7), 3, k * MathF.PI / 3 + 0.3f, Canvas.Rgb(0xFFB347, 0.9f));
        c.Circle(centre, 12, Canvas.Rgb(0xFFE0A3));
        // The craft.
        var craft = new Vector2(Width * 0.3f, Height * 0.62f);
        c.Box(craft, new Vector2(38, 9), 6, -0.12f, Canvas.Rgb(0xE5F1FF));
        c.Box(craft + new Vector2(-6, -10), new Vector2(12, 8), 5, -0.12f, Canvas.Rgb(0x58C4DD));
    }

    static void Prismo(Canvas c)
    {
        // A wall of cells with a hole in the shape of the slab in front of it.
        const float pitch = 54;
        var wall = new Vector2(Width * 0.63f, 40);
        // Offsets as (column, row). The wall and the slab both read this list, so changing it
        // keeps the two shapes matched.
        var hole = new[] { (0, 1), (1, 1), (1, 0), (2, 1) };
        for (var r = 0; r < 4; r++)
        for (var k = 0; k < 5; k++)
        {
            // The offsets are shifted by one cell to keep the hole off the wall's top and left
            // edges: (0, 1) opens column 1 of row 2.
            var open = hole.Contains((k - 1, r - 1));
            c.Box(
                wall + new Vector2(k * pitch, r * pitch),
                new Vector2(pitch * 0.44f),
                6,
                0,
                open ? Canvas.Rgb(0xFFFFFF, 0.25f) : Canvas.Rgb(0x1F6FB2, 0.9f)
            );
        }
        var slab = new Vector2(120, 150);
        foreach (var (k, r) in hole)
            c.Box(slab + new Vector2(k * 44, r * 44), new Vector2(19), 5, 0, Canvas.Rgb(0x9BE3FF));
    }

    static void Halvex(Canvas c, Random random)
    {
        // Maps t from 0 to 1 across the width to a point on the rope. The ring and the boxes below
        // use the same function, so they stay on the rope if its curve changes.
        Vector2 Rope(float t) => new(t * Width, (Height * 0.48f) + (MathF.Sin(t * 7.5f) * 55) + (MathF.Sin(t * 2.1f) * 25));
        for (var i = 0; i < 120; i++)
        {
            var a = Rope(i / 120f);
            var b = Rope((i + 1) / 120f);
            // Each segment advances only about 5 pixels but is 14 thick, so neighbours overlap and
            // the faint 0.18 strokes build up to a stronger glow.
            c.Line(a, b, 14, Canvas.Rgb(0xB66DFF, 0.18f));
            c.Line(a, b, 5, Canvas.Rgb(0xE6C8FF));
        }
        var ring = Rope(0.42f);
        c.Ring(ring, 30, 10, Canvas.Rgb(0xFFD166));
        for (var i = 0; i < 5; i++)
        {
            var at = Rope(0.55f + (i * 0.09f));
            c.Box(at, new Vector2(10 + random.Next(6)), 3, i * 0.7f, i % 2 == 0 ? Canvas.Rgb(0xC0C0C0) : Canvas.Rgb(0xCD7F32));
        }
    }

    static void Stellune(Canvas c, Random random)
    {
        // Each star takes four draws in argument order: x, y, radius and opacity. The y limit
        // keeps star centres in the upper 55% of the picture.
        for (var i = 0; i < 70; i++)
            c.Circle(
                new Vector2(random.Next(Width), random.Next((int)(Height * 0.55f))),
                0.8f + ((float)random.NextDouble() * 1.6f),
                new Vector4(1, 1, 1, 0.4f + ((float)random.NextDouble() * 0.6f))
            );
        c.Circle(new Vector2(Width * 0.8f, 70), 34, Canvas.Rgb(0xFFF3D6, 0.95f));
        c.Below(x => (Height * 0.68f) + (MathF.Sin((x * 0.012f) + 1) * 38), Canvas.Rgb(0xB5603A));
        // Drawn after the other ridge and lower down, so it reads as the nearer one.
        c.Below(x => (Height * 0.8f) + (MathF.Sin((x * 0.02f) + 3) * 24), Canvas.Rgb(0x7A3A22));
        var ship = new Vector2(Width * 0.32f, Height * 0.42f);
        // The trail rises by 36 over 110 pixels, about 0.32 radians, close to the ship's tilt of
        // 0.3; change them together. The ship is drawn afterwards and covers the trail's end.
        c.Line(ship + new Vector2(-110, 36), ship, 4, Canvas.Rgb(0xFFD8A8, 0.6f));
        c.Box(ship, new Vector2(20, 8), 6, -0.3f, Canvas.Rgb(0xF4F7FF));
        c.Circle(ship + new Vector2(-22, 7), 6, Canvas.Rgb(0xFF8C42));
    }

    static void Dorvane(Canvas c, Random random)
    {
        // A road in perspective: four lanes meeting far away.
        var vanish = new Vector2(Width * 0.5f, 40);
        // Above the vanishing point the constant 1 means "outside", so nothing is drawn there.
        // Below it the road's half-width grows by 1.25 a row: 0 at y = 40 and 125 at y = 140.
        c.Shape(Canvas.Rgb(0x2B2F36), p => p.Y < vanish.Y ? 1 : MathF.Abs(p.X - vanish.X) - ((p.Y - vanish.Y) * 1.25f));
        for (var lane = -1; lane <= 1; lane++)
        for (var y = 60; y < Height; y += 40)
        {
            // Half of the road's half-width at this row, so the lines at -t, 0 and t cut the road
            // into four equal lanes. Over the 18 rows of a dash t grows by 11.25, which the 12
            // below follows closely.
            var t = (y - vanish.Y) * 1.25f / 2;
            c.Line(
                new Vector2(vanish.X + (lane * t), y),
                new Vector2(vanish.X + (lane * (t + 12)), y + 18),
                3,
                lane == 0 ? Canvas.Rgb(0xF5F5F5) : Canvas.Rgb(0xF5F5F5, 0.4f)
            );
        }
        c.Box(new Vector2(Width * 0.36f, Height * 0.7f), new Vector2(20, 32), 8, 0, Canvas.Rgb(0x3B82F6));
        c.Box(new Vector2(Width * 0.64f, Height * 0.7f), new Vector2(20, 32), 8, 0, Canvas.Rgb(0xEF4444));
        for (var i = 0; i < 4; i++)
        {
            // Picks one of three columns, at 0.42, 0.5 or 0.58 of the width. Items lower down are
            // larger, as nearer things on the road would be.
            var at = new Vector2(Width * (0.42f + (random.Next(3) * 0.08f)), 100 + (i * 30));
            if (i % 2 == 0)
                c.Circle(at, 8 + (i * 2), Canvas.Rgb(0xFACC15));
            else
                c.Box(at, new Vector2(7 + (i * 2)), 2, 0, Canvas.Rgb(0xF97316));
        }
    }

    static void Surlo(Canvas c, Random random)
    {
        for (var i = 0; i < 5; i++)
            c.Box(
                new Vector2(80 + (i * 130), 70 + random.Next(150)),
                new Vector2(26 + random.Next(30), 10),
                5,
                (float)random.NextDouble() * 3,
                Canvas.Rgb(0x1E1B4B, 0.8f)
            );
        for (var i = 0; i < 6; i++)
            Star(c, new Vector2(60 + (i * 105), 200 - (MathF.Sin(i * 1.2f) * 80)), 12, Canvas.Rgb(0xFFE066));
        var ball = new Vector2(Width * 0.55f, Height * 0.5f);
        // The trail runs left and down from the ball, shrinking from radius 15 to 8 and fading
        // from 0.45 to 0.1. It is drawn before the ball so that the ball stays solid.
        for (var i = 1; i <= 8; i++)
            c.Circle(ball - new Vector2(i * 14, -i * 6), 16 - i, new Vector4(1, 1, 1, 0.5f - (i * 0.05f)));
        c.Circle(ball, 18, white);
    }

    static void Varnholt(Canvas c, Random random)
    {
        c.Circle(new Vector2(Width * 0.75f, 80), 40, Canvas.Rgb(0xFFD8A0, 0.9f));
        // The remainder and Abs make a zigzag: y is smallest, at about 150, where x * 0.9 is 100
        // past a multiple of 200, and 90 larger at the multiples. The sine roughens the slopes.
        c.Below(x => 150 + (MathF.Abs(((x * 0.9f) % 200) - 100) * 0.9f) + (MathF.Sin(x * 0.05f) * 6), Canvas.Rgb(0x556B45));
        c.Below(x => 210 + (MathF.Abs(((x * 1.3f + 60) % 160) - 80) * 0.5f), Canvas.Rgb(0x34422B));
        // Pines: the point is at the top, the base on the ground line (y grows downwards here).
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector2(random.Next(Width), 230 + random.Next(40));
            // The larger of two distances keeps only what lies inside both shapes: a wedge opening
            // downwards from the tip and everything above the ground line. 24 pixels below the tip
            // the wedge reaches 10 to either side.
            c.Shape(
                Canvas.Rgb(0x1F2A1A),
                p => MathF.Max(MathF.Abs(p.X - at.X) * 2.4f - (p.Y - (at.Y - 50)), p.Y - at.Y),
                ((int)at.X - 20, (int)at.Y - 50, (int)at.X + 20, (int)at.Y + 1)
            );
        }
        // A parachute drifting down.
        var chute = new Vector2(Width * 0.3f, 90);
        // A disc cut by the half-plane above its centre leaves the upper half as the canopy.
        c.Shape(
            Canvas.Rgb(0xF97316),
            p => MathF.Max(Vector2.Distance(p, chute) - 34, p.Y - chute.Y),
            ((int)chute.X - 36, (int)chute.Y - 36, (int)chute.X + 36, (int)chute.Y + 1)
        );
        c.Line(chute + new Vector2(-32, 0), chute + new Vector2(0, 44), 1.5f, white);
        c.Line(chute + new Vector2(32, 0), chute + new Vector2(0, 44), 1.5f, white);
        c.Circle(chute + new Vector2(0, 48), 6, Canvas.Rgb(0x1F2A1A));
    }

    static void Star(Canvas c, Vector2 centre, float radius, Vector4 colour)
    {
        for (var k = 0; k < 5; k++)
        {
            // Starts at minus a quarter turn because y grows downwards, so the first of the five
            // arms points up; the others follow at 72 degrees.
            var angle = (k * MathF.PI * 2 / 5) - (MathF.PI / 2);
            c.Line(centre, centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius), radius * 0.45f, colour);
        }
    }

    /// <summary>FNV-1a: unlike string hash codes, the same in every process.</summary>
    internal static int StableSeed(string text)
    {
        // Mixes in whole UTF-16 units and relies on the product wrapping at 32 bits. ContentStore
        // seeds its padding with the same function, so changing it alters the packs as well as the
        // banners that use random details.
        var hash = 2166136261u;
        foreach (var ch in text)
            hash = (hash ^ ch) * 16777619u;
        // Clearing the top bit keeps the result from being negative after the cast.
        return (int)(hash & 0x7FFFFFFF);
    }
}
