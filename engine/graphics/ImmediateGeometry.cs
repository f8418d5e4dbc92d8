/*
 * Appends triangles to a view's shared vertex list and records which stretch of that list each
 * draw covers. A caller keeps the index from Begin, adds geometry with Quad or Ribbon, then hands
 * the index to End, which claims everything added since. Batches must be finished one at a time,
 * because interleaved ones would claim each other's vertices. Billboard supplies the camera axes
 * from which quad corners can be placed.
 */
using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>Helpers that write camera-facing world geometry into a view.</summary>
internal static class ImmediateGeometry
{
    /// <summary>
    /// Both materials are created on first use and then shared, so changing a property on one
    /// alters each draw that uses it; tints belong in the vertex colours.
    /// </summary>
    static Material? spriteMaterial;
    static Material? additiveMaterial;

    public static Material SpriteMaterial => spriteMaterial ??= new Material(ShaderKind.Sprite) { Name = "sprite" };

    public static Material AdditiveMaterial => additiveMaterial ??= new Material(ShaderKind.Additive) { Name = "additive" };

    public static int Begin(CameraView view) => view.Vertices.Count;

    public static void End(CameraView view, int start, Material material, Texture2D? texture, int sortingOrder, Vector3 center)
    {
        var count = view.Vertices.Count - start;
        // Less than one triangle records no draw, which covers a Ribbon call that returned early
        // and added nothing.
        if (count < 3)
            return;
        // Distance is depth along the view direction, not straight-line distance: from a camera at
        // the origin looking along +Z, a center at (3, 0, 4) gives 4, and one behind the camera
        // gives a negative value.
        view.Immediate.Add(
            new ImmediateDraw
            {
                Material = material,
                Texture = texture ?? material.Texture,
                VertexStart = start,
                VertexCount = count,
                SortingOrder = sortingOrder,
                Distance = Vector3.Dot(center - view.Position, view.Forward),
            }
        );
    }

    public static void Quad(
        CameraView view,
        Vector3 a,
        Vector3 b,
        Vector3 c,
        Vector3 d,
        Vector4 color,
        Vector2 uvA,
        Vector2 uvB,
        Vector2 uvC,
        Vector2 uvD
    ) => Quad(view, a, b, c, d, color, color, uvA, uvB, uvC, uvD);

    /// <summary>a-b-c-d around the quad; colours at a, b (first edge) and c, d (second edge).</summary>
    public static void Quad(
        CameraView view,
        Vector3 a,
        Vector3 b,
        Vector3 c,
        Vector3 d,
        Vector4 colorAB,
        Vector4 colorCD,
        Vector2 uvA,
        Vector2 uvB,
        Vector2 uvC,
        Vector2 uvD
    )
    {
        // Vertices are written without indices, so a and c are repeated: the six form triangles
        // a-b-c and a-c-d.
        var v = view.Vertices;
        v.Add(
            new WorldVertex
            {
                Position = a,
                Color = colorAB,
                Uv = uvA,
            }
        );
        v.Add(
            new WorldVertex
            {
                Position = b,
                Color = colorAB,
                Uv = uvB,
            }
        );
        v.Add(
            new WorldVertex
            {
                Position = c,
                Color = colorCD,
                Uv = uvC,
            }
        );
        v.Add(
            new WorldVertex
            {
                Position = a,
                Color = colorAB,
                Uv = uvA,
            }
        );
        v.Add(
            new WorldVertex
            {
                Position = c,
                Color = colorCD,
                Uv = uvC,
            }
        );
        v.Add(
            new WorldVertex
            {
                Position = d,
                Color = colorCD,
                Uv = uvD,
            }
        );
    }

    /// <summary>The camera's right and up in the world (billboards face the camera plane).</summary>
    public static (Vector3 Right, Vector3 Up) Billboard(CameraView view)
    {
        // The inverse of the view matrix is camera-to-world, and with row vectors its first two
        // rows are the camera's right and up axes.
        Matrix4x4.Invert(view.View, out var world);
        return (
            Vector3.Normalize(new Vector3(world.M11, world.M12, world.M13)),
            Vector3.Normalize(new Vector3(world.M21, world.M22, world.M23))
        );
    }

    /// <summary>A ribbon through points, each with a width and a colour, turned to face the camera.</summary>
    public static void Ribbon(
        CameraView view,
        ReadOnlySpan<Vector3> points,
        ReadOnlySpan<float> widths,
        ReadOnlySpan<Vector4> colors,
        bool loop
    )
    {
        var n = points.Length;
        if (n < 2)
            return;
        // A loop has one more segment, joining the last point to the first: 4 points give 4
        // segments, or 3 when open.
        var segments = loop ? n : n - 1;
        // Up to 256 offsets stay on the stack; longer ribbons use the heap so that a large point
        // count cannot overflow it.
        Span<Vector3> side = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // Neighbours wrap in a loop and clamp at the ends of an open line. For i = 0 of 4
            // points, prev is point 3 in a loop and point 0 otherwise; adding n keeps the
            // remainder from going negative.
            var prev = points[loop ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var next = points[loop ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            var dir = next - prev;
            // Orthographic sight lines are parallel, so one direction serves all points; in
            // perspective it differs per point.
            var toCamera = view.Orthographic ? -view.Forward : view.Position - points[i];
            var s = Vector3.Cross(dir, toCamera);
            // The cross product is near zero when the neighbours coincide or the line runs
            // straight at the camera. A zero offset pinches the ribbon there, where normalising
            // would give NaN.
            side[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) * widths[i] / 2 : Vector3.Zero;
        }
        for (var i = 0; i < segments; i++)
        {
            // Both segments meeting at a point use the same side offset, so their edges join
            // without a gap. The wrap to 0 matters only for a loop's closing segment.
            var j = (i + 1) % n;
            float u0 = (float)i / segments,
                u1 = (float)(i + 1) / segments;
            var v = view.Vertices;
            v.Add(
                new WorldVertex
                {
                    Position = points[i] - side[i],
                    Color = colors[i],
                    Uv = new(u0, 1),
                }
            );
            v.Add(
                new WorldVertex
                {
                    Position = points[i] + side[i],
                    Color = colors[i],
                    Uv = new(u0, 0),
                }
            );
            v.Add(
                new WorldVertex
                {
                    Position = points[j] + side[j],
                    Color = colors[j],
                    Uv = new(u1, 0),
                }
            );
            v.Add(
                new WorldVertex
                {
                    Position = points[i] - side[i],
                    Color = colors[i],
                    Uv = new(u0, 1),
                }
            );
            v.Add(
                new WorldVertex
                {
                    Position = points[j] + side[j],
                    Color = colors[j],
                    Uv = new(u1, 0),
                }
            );
            v.Add(
                new WorldVertex
                {
                    Position = points[j] - side[j],
                    Color = colors[j],
                    Uv = new(u1, 1),
                }
            );
        }
    }
}
