using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>Filling simple polygons with triangles.</summary>
public static class Triangulation
{
    /// <summary>Signed area by the shoelace formula: positive for a counter-clockwise outline with Y up.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            sum += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return sum / 2;
    }

    /// <summary>
    /// Ear-clips a simple polygon of either winding, convex or not, and appends its triangles to
    /// <paramref name="indices"/> as counter-clockwise index triples into <paramref name="polygon"/>. Repeated and
    /// collinear points are tolerated. Returns false when it had to stop early (a self-crossing outline, or fewer than
    /// three distinct points); what was clipped until then stays in the list. O(n²), for outlines of up to a few thousand points.
    /// </summary>
    public static bool EarClip(ReadOnlySpan<Vector2> polygon, List<int> indices)
    {
        var n = polygon.Length;
        if (n < 3)
            return false;
        // Remaining vertices as a ring, in counter-clockwise order, without consecutive duplicates.
        var ring = new List<int>(n);
        var ccw = SignedArea(polygon) >= 0;
        for (var k = 0; k < n; k++)
        {
            var i = ccw ? k : n - 1 - k;
            if (ring.Count == 0 || polygon[ring[^1]] != polygon[i])
                ring.Add(i);
        }
        while (ring.Count > 1 && polygon[ring[0]] == polygon[ring[^1]])
            ring.RemoveAt(ring.Count - 1);
        var area = MathF.Abs(SignedArea(polygon));
        if (ring.Count < 3 || area < 1e-12f)
            return false;
        var epsilon = area * 1e-9f;

        var cursor = 0;
        var sinceClip = 0;
        while (ring.Count > 3)
        {
            var m = ring.Count;
            if (sinceClip >= m)
            {
                // No ear in a full lap: drop one degenerate (collinear) vertex if there is one, else give up.
                if (!RemoveDegenerate(polygon, ring, epsilon))
                    return false;
                sinceClip = 0;
                continue;
            }
            cursor %= m;
            var prev = ring[(cursor + m - 1) % m];
            var cur = ring[cursor];
            var next = ring[(cursor + 1) % m];
            if (IsEar(polygon, ring, prev, cur, next, epsilon))
            {
                indices.Add(prev);
                indices.Add(cur);
                indices.Add(next);
                ring.RemoveAt(cursor);
                sinceClip = 0;
                // Step back so the neighbour that just changed is tried again.
                cursor = Math.Max(0, cursor - 1);
            }
            else
            {
                cursor++;
                sinceClip++;
            }
        }
        if (ring.Count == 3 && Cross(polygon[ring[0]], polygon[ring[1]], polygon[ring[2]]) > epsilon)
        {
            indices.Add(ring[0]);
            indices.Add(ring[1]);
            indices.Add(ring[2]);
        }
        return ring.Count == 3;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static bool IsEar(ReadOnlySpan<Vector2> p, List<int> ring, int prev, int cur, int next, float epsilon)
    {
        Vector2 a = p[prev],
            b = p[cur],
            c = p[next];
        if (Cross(a, b, c) <= epsilon)
            return false; // reflex or flat
        foreach (var other in ring)
        {
            if (other == prev || other == cur || other == next)
                continue;
            var q = p[other];
            if (q == a || q == b || q == c)
                continue;
            // On an edge counts as inside: clipping there would cut the outline.
            if (Cross(a, b, q) >= 0 && Cross(b, c, q) >= 0 && Cross(c, a, q) >= 0)
                return false;
        }
        return true;
    }

    static bool RemoveDegenerate(ReadOnlySpan<Vector2> p, List<int> ring, float epsilon)
    {
        var m = ring.Count;
        for (var i = 0; i < m; i++)
        {
            var a = p[ring[(i + m - 1) % m]];
            var b = p[ring[i]];
            var c = p[ring[(i + 1) % m]];
            if (MathF.Abs(Cross(a, b, c)) <= epsilon)
            {
                ring.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
