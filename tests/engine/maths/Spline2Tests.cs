/*
 * Tests the 2D spline Spline2 and the ear-clipping triangulation that fills outlines. Curve checks
 * compare points, tangents, normals and sample counts with hand-worked values. Fill checks pass
 * the polygon and its index list to AssertCovers, which compares areas and then tests random
 * points against both the polygon and the triangles. Its helpers use their own inside tests, so
 * only the area check relies on the Triangulation class.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class Spline2Tests
{
    [Fact]
    public void Tangents_are_relative_to_their_point()
    {
        var spline = new Spline2();
        // Tangents are offsets, so the control points between the two ends are (10, 0) + (0, 5)
        // and (20, 10) + (−5, 0). At the midpoint the weights are 1, 3, 3 and 1 eighths, so x is
        // (10 + 30 + 45 + 20) / 8 = 13.125.
        spline.Add(new Vector2(10, 0), new Vector2(0, -5), new Vector2(0, 5), TangentMode.Continuous);
        spline.Add(new Vector2(20, 10), new Vector2(-5, 0), new Vector2(5, 0), TangentMode.Continuous);
        Assert.Equal(new Vector2(10, 0), spline.Evaluate(0));
        Assert.Equal(new Vector2(20, 10), spline.Evaluate(1));
        // Leaves straight up along its right tangent, arrives moving right along minus its left tangent.
        Assert.True(Vector2.Distance(Vector2.UnitY, spline.Tangent(0)) < 1e-5f);
        Assert.True(Vector2.Distance(Vector2.UnitX, spline.Tangent(1)) < 1e-5f);
        // The normal lies to the right of the direction of travel: up gives +X.
        Assert.True(Vector2.Distance(new Vector2(1, 0), spline.Normal(0)) < 1e-5f);
        // The Bezier midpoint of (10,0), (10,5), (15,10), (20,10).
        Assert.True(Vector2.Distance(new Vector2(13.125f, 6.875f), spline.Evaluate(0.5f)) < 1e-4f);
    }

    [Fact]
    public void Corners_make_straight_spans_of_one_segment_and_curves_get_the_requested_count()
    {
        var square = new Spline2(closed: true);
        foreach (var p in new Vector2[] { new(0, 0), new(4, 0), new(4, 4), new(0, 4) })
            square.Add(Spline2Point.Corner(p));
        // Ten segments are requested, yet each straight side adds only its starting corner. The
        // closed outline doesn't repeat its first point at the end.
        Assert.Equal([new(0, 0), new(4, 0), new(4, 4), new(0, 4)], square.Sample(10));
        // The area is signed, and positive for a counter-clockwise outline.
        Assert.Equal(16f, square.Area(), 1e-4f);
        // Counter-clockwise outline: normals point out.
        Assert.True(Vector2.Distance(new Vector2(0, -1), square.Normal(0.125f)) < 1e-5f);

        var open = new Spline2();
        open.Add(Spline2Point.Smooth(new Vector2(0, 0), new Vector2(1, 1)));
        open.Add(Spline2Point.Smooth(new Vector2(4, 0), new Vector2(1, -1)));
        open.Add(Spline2Point.Corner(new Vector2(8, 0)));
        var line = open.Sample(6);
        // A span counts as curved even if only one of its ends has a tangent, so both give six
        // points. An open spline then adds its last point.
        Assert.Equal(6 + 6 + 1, line.Length);
        Assert.Equal(new Vector2(0, 0), line[0]);
        Assert.Equal(new Vector2(4, 0), line[6]);
        Assert.Equal(new Vector2(8, 0), line[^1]);
    }

    /// <summary>
    /// Three teeth standing on a base, listed counter-clockwise. The area is 10 · 6 less two slots
    /// of 2 · 4, which is 44. The notches make many corner triangles invalid as ears.
    /// </summary>
    static readonly Vector2[] Comb =
    [
        new(0, 0),
        new(10, 0),
        new(10, 6),
        new(8, 6),
        new(8, 2),
        new(6, 2),
        new(6, 6),
        new(4, 6),
        new(4, 2),
        new(2, 2),
        new(2, 6),
        new(0, 6),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ear_clipping_a_concave_polygon_covers_exactly_its_area(bool clockwise)
    {
        var polygon = clockwise ? Comb.Reverse().ToArray() : Comb;
        var indices = new List<int>();
        Assert.True(Triangulation.EarClip(polygon, indices));
        // A simple polygon of n corners splits into n − 2 triangles: 12 corners give 10 triangles
        // and 30 indices.
        Assert.Equal((polygon.Length - 2) * 3, indices.Count);
        // The sign depends on the winding, which differs between the two cases, while the
        // triangles must come out counter-clockwise in both.
        var area = MathF.Abs(Triangulation.SignedArea(polygon));
        AssertCovers(polygon, indices, area);
    }

    [Fact]
    public void A_closed_dune_outline_fills_without_gaps_or_overlaps()
    {
        // Dunes along a base line, closed by a deep bottom: curved peaks, a pointed one, and straight sides.
        var shape = new Spline2(closed: true);
        shape.Add(new Vector2(0, -5), new Vector2(-5, 0), new Vector2(5, 0));
        shape.Add(new Vector2(6, 3), new Vector2(-4, 0), new Vector2(4, 0));
        shape.Add(new Vector2(12, -4), new Vector2(-1.8f, 0), new Vector2(1.8f, 0));
        shape.Add(new Vector2(17, 6), new Vector2(-0.2f, 0), new Vector2(0.2f, 0), TangentMode.Broken);
        shape.Add(new Vector2(22, -5), new Vector2(-5, 0), new Vector2(5, 0));
        shape.Add(Spline2Point.Corner(new Vector2(22, -32)));
        shape.Add(Spline2Point.Corner(new Vector2(0, -32)));
        Assert.True(shape.Area() < 0, "this outline runs clockwise");

        var vertices = new List<Vector2>();
        var indices = new List<int>();
        Assert.True(shape.Triangulate(vertices, indices, segmentsPerSpan: 12));
        // Area must use the same 12 segments per span as Triangulate, or the two figures would
        // belong to different polygons.
        AssertCovers([.. vertices], indices, MathF.Abs(shape.Area(12)));
    }

    [Fact]
    public void Open_or_degenerate_outlines_do_not_triangulate()
    {
        var open = new Spline2();
        open.Add(Spline2Point.Corner(Vector2.Zero));
        open.Add(Spline2Point.Corner(Vector2.UnitX));
        open.Add(Spline2Point.Corner(Vector2.UnitY));
        // Three corners would make a valid triangle, so it is the open outline that is refused.
        Assert.False(open.Triangulate([], []));
        // Three points on one line enclose nothing.
        Assert.False(Triangulation.EarClip([Vector2.Zero, Vector2.UnitX, Vector2.UnitX * 2], []));
        // Repeated and collinear points are fine.
        var indices = new List<int>();
        Assert.True(Triangulation.EarClip([new(0, 0), new(0, 0), new(2, 0), new(4, 0), new(4, 4), new(0, 4)], indices));
        // Only the area is compared here, so the number of triangles left after the repeated and
        // collinear points is not fixed.
        Assert.Equal(16f, TriangleArea([new(0, 0), new(0, 0), new(2, 0), new(4, 0), new(4, 4), new(0, 4)], indices), 1e-4f);
    }

    static float TriangleArea(Vector2[] v, List<int> indices)
    {
        // The areas are summed with their sign, so a clockwise triangle would reduce the total
        // instead of hiding in it.
        var sum = 0f;
        for (var i = 0; i < indices.Count; i += 3)
            sum += Triangulation.SignedArea([v[indices[i]], v[indices[i + 1]], v[indices[i + 2]]]);
        return sum;
    }

    // Counter-clockwise triangles whose areas add up to the polygon's, and that cover sampled interior points.
    static void AssertCovers(Vector2[] polygon, List<int> indices, float area)
    {
        for (var i = 0; i < indices.Count; i += 3)
            Assert.True(
                Triangulation.SignedArea([polygon[indices[i]], polygon[indices[i + 1]], polygon[indices[i + 2]]]) > 0,
                $"triangle {i / 3} is not counter-clockwise"
            );
        // Together with the coverage test below, an equal total also rules out overlaps: triangles
        // that cover the polygon and overlap would add up to more.
        Assert.Equal(area, TriangleArea(polygon, indices), area * 1e-4f);

        var rng = new Rng(11);
        var min = polygon.Aggregate(Vector2.Min);
        var max = polygon.Aggregate(Vector2.Max);
        for (var k = 0; k < 2000; k++)
        {
            // Points come from the bounding box, so some fall outside the polygon and must not be
            // covered by a triangle.
            var q = new Vector2(rng.Range(min.X, max.X), rng.Range(min.Y, max.Y));
            var inside = InsidePolygon(polygon, q);
            var covered = false;
            for (var i = 0; i < indices.Count && !covered; i += 3)
                covered = InsideTriangle(polygon[indices[i]], polygon[indices[i + 1]], polygon[indices[i + 2]], q);
            Assert.Equal(inside, covered);
        }
    }

    static bool InsideTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 q)
    {
        // Positive when r lies to the left of the line from o to p. A point is inside when it is
        // left of or on all three edges, which works only for counter-clockwise triangles.
        static float Cross(Vector2 o, Vector2 p, Vector2 r) => (p.X - o.X) * (r.Y - o.Y) - (p.Y - o.Y) * (r.X - o.X);
        return Cross(a, b, q) >= 0 && Cross(b, c, q) >= 0 && Cross(c, a, q) >= 0;
    }

    static bool InsidePolygon(Vector2[] polygon, Vector2 q)
    {
        var inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is included.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts edges crossed by a ray towards +X; an odd count means inside. Comparing Y
            // with > on both ends counts a shared corner consistently and skips horizontal edges,
            // which would otherwise divide by zero.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
