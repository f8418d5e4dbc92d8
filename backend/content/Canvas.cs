/*
 * Holds an image as floating-point colours and turns it into PNG bytes. The drawing methods for
 * circles, rings, lines, boxes and curves each describe their outline as a distance function and
 * hand it to Shape, which does the blending. Gradient overwrites pixels instead of blending, so it
 * has to come before the shapes. ToPng only reads the pixels and passes them to PngWriter.
 */
using System.Numerics;

namespace Tellimo.Backend.Content;

/// <summary>A small software canvas for the generated images: gradients and anti-aliased shapes blended over each other.</summary>
sealed class Canvas(int width, int height)
{
    /// <summary>
    /// Row by row from the top, at y * width + x, with straight alpha in W. A new canvas is all
    /// zeros, so it is fully transparent.
    /// </summary>
    readonly Vector4[] pixels = new Vector4[width * height];

    public int Width => width;
    public int Height => height;

    public static Vector4 Rgb(uint rgb, float alpha = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>A linear gradient from <paramref name="a"/> at the top-left corner to <paramref name="b"/> at the bottom-right.</summary>
    public void Gradient(Vector4 a, Vector4 b, float tilt = 0.35f)
    {
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var t = Math.Clamp(((float)y / height * (1 - tilt)) + ((float)x / width * tilt), 0, 1);
            // Smoothstep flattens both ends of the blend: t = 0.25 becomes about 0.16, while 0.5
            // stays 0.5.
            pixels[(y * width) + x] = Vector4.Lerp(a, b, t * t * (3 - (2 * t)));
        }
    }

    /// <summary>Blends <paramref name="colour"/> over the pixels inside <paramref name="distance"/> (a signed distance, negative inside).</summary>
    public void Shape(Vector4 colour, Func<Vector2, float> distance, (int X0, int Y0, int X1, int Y1)? bounds = null)
    {
        // X1 and Y1 are exclusive. After clamping to the canvas, a shape wholly outside it leaves
        // an empty range and draws nothing.
        var (x0, y0, x1, y1) = bounds ?? (0, 0, width, height);
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(width, x1);
        y1 = Math.Min(height, y1);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Measured at the pixel's centre, so an edge is one pixel wide: a distance of -0.5
            // covers fully, 0 covers half and 0.5 not at all.
            var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1) * colour.W;
            if (cover <= 0)
                continue;
            // "Over" with straight alpha, so shapes on a transparent canvas keep soft edges.
            ref var p = ref pixels[(y * width) + x];
            var alpha = cover + (p.W * (1 - cover));
            // The division needs alpha above zero, which holds because pixels with no cover were
            // skipped.
            var rgb = ((new Vector3(colour.X, colour.Y, colour.Z) * cover) + (new Vector3(p.X, p.Y, p.Z) * p.W * (1 - cover))) / alpha;
            p = new Vector4(rgb, alpha);
        }
    }

    public void Circle(Vector2 centre, float radius, Vector4 colour) =>
        Shape(colour, p => Vector2.Distance(p, centre) - radius, Box(centre, radius + 2));

    public void Ring(Vector2 centre, float radius, float thickness, Vector4 colour) =>
        Shape(colour, p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness / 2), Box(centre, radius + thickness + 2));

    public void Line(Vector2 a, Vector2 b, float thickness, Vector4 colour)
    {
        var min = Vector2.Min(a, b) - new Vector2(thickness + 2);
        var max = Vector2.Max(a, b) + new Vector2(thickness + 2);
        Shape(colour, p => SegmentDistance(p, a, b) - (thickness / 2), ((int)min.X, (int)min.Y, (int)max.X + 1, (int)max.Y + 1));
    }

    /// <summary>A rectangle with rounded corners, rotated by <paramref name="angle"/> radians about its centre.</summary>
    public void Box(Vector2 centre, Vector2 half, float corner, float angle, Vector4 colour)
    {
        // Turns the point by the opposite angle instead of turning the box. As y grows downwards,
        // a positive angle appears clockwise.
        var (sin, cos) = MathF.SinCos(-angle);
        // The distance from centre to corner, so the bounds hold the box at any angle.
        var reach = half.Length() + 2;
        Shape(
            colour,
            p =>
            {
                var d = p - centre;
                var local = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
                // Measures from the rectangle shrunk by the corner radius. With half (20, 8) and
                // corner 6, the local point (20, 0) gives q = (6, -2), and 6 + 0 - 6 = 0 puts it
                // on the edge.
                var q = Vector2.Abs(local) - half + new Vector2(corner);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
            },
            Box(centre, reach)
        );
    }

    /// <summary>Fills below the curve y = <paramref name="curve"/>(x).</summary>
    public void Below(Func<float, float> curve, Vector4 colour) => Shape(colour, p => curve(p.X) - p.Y);

    public byte[] ToPng()
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Clamped first, because a value outside 0 to 1 would not fit the byte casts.
            var p = Vector4.Clamp(pixels[i], Vector4.Zero, Vector4.One);
            rgba[i * 4] = (byte)MathF.Round(p.X * 255);
            rgba[(i * 4) + 1] = (byte)MathF.Round(p.Y * 255);
            rgba[(i * 4) + 2] = (byte)MathF.Round(p.Z * 255);
            rgba[(i * 4) + 3] = (byte)MathF.Round(p.W * 255);
        }
        return PngWriter.Encode(width, height, rgba);
    }

    /// <summary>
    /// The extra 1 makes up for the cast dropping fractions and for the exclusive end.
    /// </summary>
    static (int, int, int, int) Box(Vector2 centre, float reach) =>
        ((int)(centre.X - reach), (int)(centre.Y - reach), (int)(centre.X + reach) + 1, (int)(centre.Y + reach) + 1);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The floor of 1e-6 avoids dividing zero by zero when both ends coincide; the line then
        // becomes a dot.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + (ab * t));
    }
}
