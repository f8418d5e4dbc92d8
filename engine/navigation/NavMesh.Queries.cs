using System.Numerics;

namespace Tellimo.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// The mesh point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, on any level. Each
    /// polygon offers the floor point over its nearest spot in the plane; the nearest of those in 3D wins.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        var polygon = Nearest(point, maxDistance, -1, out var found);
        hit = polygon < 0 ? NavHit.None : new NavHit(found, Vector3.UnitY, Vector3.Distance(found, point), polygon, true);
        return polygon >= 0;
    }

    /// <summary>As <see cref="SamplePosition(Vector3, float, out NavHit)"/>, on the polygons of one component only.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int component, out NavHit hit)
    {
        var found = default(Vector3);
        var polygon = component < 0 ? -1 : Nearest(point, maxDistance, component, out found);
        hit = polygon < 0 ? NavHit.None : new NavHit(found, Vector3.UnitY, Vector3.Distance(found, point), polygon, true);
        return polygon >= 0;
    }

    /// <summary>
    /// Whether <see cref="SamplePosition(Vector3, float, out NavHit)"/> would find a mesh point within
    /// <paramref name="maxDistance"/>. A polygon the caller already knows to lie there (the one a floor walk ended on)
    /// answers at once when it holds the point in the plane with its floor plainly within reach; any other case, or
    /// -1, asks the mesh as the sample does.
    /// </summary>
    public bool HasFloorWithin(Vector3 point, float maxDistance, int likelyPolygon = -1)
    {
        // Well within the distance only (a millimetre short), so float rounding cannot part the two answers.
        if (
            likelyPolygon >= 0
            && likelyPolygon < Polygons.Length
            && ContainsFlat(likelyPolygon, point.X, point.Z)
            && MathF.Abs(HeightAt(likelyPolygon, point.X, point.Z) - point.Y) < maxDistance - 1e-3f
        )
            return true;
        return Nearest(point, maxDistance, -1, out _) >= 0;
    }

    /// <summary>Whether a floor of the mesh lies right under or over <paramref name="point"/>, within <paramref name="verticalTolerance"/>.</summary>
    public bool IsOnMesh(Vector3 point, float verticalTolerance = 0.5f) => Locate(point, verticalTolerance) >= 0;

    /// <summary>The polygon whose floor is under or over the point within the tolerance, nearest in height; -1 when none.</summary>
    internal int Locate(Vector3 point, float verticalTolerance)
    {
        var tx = TileX(point.X);
        var tz = TileZ(point.Z);
        var best = -1;
        var bestDy = verticalTolerance;
        foreach (var id in TilePolygons(tx, tz))
        {
            ref readonly var p = ref Polygons[id];
            if (point.Y < p.MinY - bestDy || point.Y > p.MaxY + bestDy || !ContainsFlat(id, point.X, point.Z, 1e-4f))
                continue;
            var dy = MathF.Abs(HeightAt(id, point.X, point.Z) - point.Y);
            if (dy <= bestDy && (best < 0 || dy < bestDy))
            {
                best = id;
                bestDy = dy;
            }
        }
        return best;
    }

    /// <summary>The nearest polygon within <paramref name="maxDistance"/>, of one component when <paramref name="component"/> ≥ 0.</summary>
    internal int Nearest(Vector3 point, float maxDistance, int component, out Vector3 found)
    {
        found = default;
        if (!(maxDistance >= 0) || Polygons.Length == 0)
            return -1;
        var best = maxDistance * maxDistance;
        var bestPolygon = -1;
        var tx0 = TileX(point.X - maxDistance);
        var tx1 = TileX(point.X + maxDistance);
        var tz0 = TileZ(point.Z - maxDistance);
        var tz1 = TileZ(point.Z + maxDistance);
        for (var tz = tz0; tz <= tz1; tz++)
        for (var tx = tx0; tx <= tx1; tx++)
        {
            // A polygon listed in several tiles is looked at in the first of them the query covers. Every polygon
            // listed in a tile starts in it or before it, so only one starting before it is skipped, and past the
            // query's first row or column: a comparison of cells rather than a division for each polygon.
            var tileMinX = tx == tx0 ? int.MinValue : tx * TileCells;
            var tileMinZ = tz == tz0 ? int.MinValue : tz * TileCells;
            foreach (var id in TilePolygons(tx, tz))
            {
                ref readonly var p = ref Polygons[id];
                if (p.X < tileMinX || p.Z < tileMinZ)
                    continue;
                if (component >= 0 && p.Component != component)
                    continue;
                var dx = MathF.Max(MathF.Max(MinX(p) - point.X, point.X - MaxX(p)), 0);
                var dz = MathF.Max(MathF.Max(MinZ(p) - point.Z, point.Z - MaxZ(p)), 0);
                var dy = MathF.Max(MathF.Max(p.MinY - point.Y, point.Y - p.MaxY), 0);
                if (dx * dx + dz * dz + dy * dy > best)
                    continue;
                var q = ClosestPointFlat(id, point.X, point.Z);
                var d = Vector3.DistanceSquared(q, point);
                if (d <= best && (bestPolygon < 0 || d < best))
                {
                    best = d;
                    bestPolygon = id;
                    found = q;
                }
            }
        }
        return bestPolygon;
    }

    /// <summary>
    /// Walks the floor from <paramref name="start"/> straight toward <paramref name="end"/> (in the plane) and reports
    /// where it first meets the mesh boundary: true with the point, the distance from the start and the edge's
    /// inward normal; false when the end is reached, with the end on the floor. A start off the mesh is blocked at once.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out NavHit hit) => Raycast(RayStart(start), end, out hit);

    /// <summary>
    /// The start of floor walks put on the mesh once, for several <see cref="Raycast(in NavRayStart, Vector3, out NavHit)"/>
    /// from one point: a probe of the directions round a point walks from it eight times.
    /// </summary>
    public NavRayStart RayStart(Vector3 start) => new(start, Nearest(start, Settings.SnapDistance, -1, out var from), from);

    /// <summary>The same walk as <see cref="Raycast(Vector3, Vector3, out NavHit)"/>, from a start put on the mesh already.</summary>
    public bool Raycast(in NavRayStart start, Vector3 end, out NavHit hit)
    {
        var polygon = start.Polygon;
        var from = start.From;
        if (polygon < 0)
        {
            hit = new NavHit(start.Point, default, 0, -1, true);
            return true;
        }
        var dx = end.X - from.X;
        var dz = end.Z - from.Z;
        var t = 0f;
        for (var guard = 0; guard <= Polygons.Length + 8; guard++)
        {
            ref readonly var p = ref Polygons[polygon];
            var tx =
                dx > 0 ? (MaxX(p) - from.X) / dx
                : dx < 0 ? (MinX(p) - from.X) / dx
                : float.PositiveInfinity;
            var tz =
                dz > 0 ? (MaxZ(p) - from.Z) / dz
                : dz < 0 ? (MinZ(p) - from.Z) / dz
                : float.PositiveInfinity;
            var exit = MathF.Max(MathF.Min(tx, tz), t);
            if (exit >= 1)
            {
                var at = new Vector3(end.X, HeightAt(polygon, end.X, end.Z), end.Z);
                hit = new NavHit(at, default, Vector3.Distance(from, at), polygon, false);
                return false;
            }
            t = exit;
            var x = from.X + dx * t;
            var z = from.Z + dz * t;
            var sideX = dx > 0 ? 2 : 0;
            var sideZ = dz > 0 ? 1 : 3;
            var next = -1;
            var side = tx <= tz ? sideX : sideZ;
            if (MathF.Abs(tx - tz) <= 1e-6f)
            {
                next = Across(polygon, sideX, x, z);
                if (next < 0)
                    next = Across(polygon, sideZ, x, z);
            }
            else
                next = Across(polygon, side, x, z);
            if (next < 0)
            {
                var at = new Vector3(x, HeightAt(polygon, x, z), z);
                var normal = side switch
                {
                    0 => Vector3.UnitX,
                    2 => -Vector3.UnitX,
                    1 => -Vector3.UnitZ,
                    _ => Vector3.UnitZ,
                };
                hit = new NavHit(at, normal, Vector3.Distance(from, at), polygon, true);
                return true;
            }
            polygon = next;
        }
        hit = new NavHit(from, default, 0, polygon, true);
        return true;
    }

    /// <summary>The neighbour through <paramref name="side"/> of a polygon at the point (x, z) on that side, or -1.</summary>
    int Across(int polygon, int side, float x, float z)
    {
        var along = side is 0 or 2 ? (z - OriginZ) / Cell : (x - OriginX) / Cell;
        foreach (ref readonly var portal in PortalsOf(polygon))
            if (portal.Side == side && along >= portal.Lo - 1e-4f && along <= portal.Hi + 1e-4f)
                return portal.Neighbour;
        return -1;
    }

    /// <summary>
    /// The boundary point nearest to <paramref name="point"/> (first put on the mesh), with its distance and the
    /// normal pointing from the edge toward the point. False when the point is not near the mesh.
    /// </summary>
    public bool FindClosestEdge(Vector3 point, out NavHit hit)
    {
        hit = NavHit.None;
        if (Nearest(point, Settings.SnapDistance, -1, out var from) < 0)
            return false;
        var best = float.PositiveInfinity;
        var bestEdge = -1;
        var bestPoint = default(Vector3);
        var cx = TileX(from.X);
        var cz = TileZ(from.Z);
        var tileSize = Cell * TileCells;
        var rings = Math.Max(TilesX, TilesZ);
        for (var ring = 0; ring <= rings; ring++)
        {
            for (var tz = cz - ring; tz <= cz + ring; tz++)
            {
                if (tz < 0 || tz >= TilesZ)
                    continue;
                var edgeRow = tz == cz - ring || tz == cz + ring;
                for (var tx = cx - ring; tx <= cx + ring; tx += edgeRow ? 1 : 2 * Math.Max(ring, 1))
                {
                    if (tx < 0 || tx >= TilesX)
                        continue;
                    foreach (var id in TileEdges(tx, tz))
                    {
                        ref readonly var e = ref Edges[id];
                        var q = ClosestOnSegment(e.A, e.B, from);
                        var d = Vector3.DistanceSquared(q, from);
                        if (d < best)
                        {
                            best = d;
                            bestEdge = id;
                            bestPoint = q;
                        }
                    }
                }
            }
            if (bestEdge >= 0 && MathF.Sqrt(best) <= ring * tileSize)
                break;
        }
        if (bestEdge < 0)
            return false;
        var away = new Vector3(from.X - bestPoint.X, 0, from.Z - bestPoint.Z);
        var normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : EdgeInward(bestEdge);
        hit = new NavHit(bestPoint, normal, MathF.Sqrt(best), Edges[bestEdge].Polygon, true);
        return true;
    }

    /// <summary>The horizontal normal of an edge that points into its polygon.</summary>
    Vector3 EdgeInward(int edge)
    {
        ref readonly var e = ref Edges[edge];
        ref readonly var p = ref Polygons[e.Polygon];
        var centre = new Vector3((MinX(p) + MaxX(p)) / 2, 0, (MinZ(p) + MaxZ(p)) / 2);
        var mid = (e.A + e.B) / 2;
        var d = new Vector3(centre.X - mid.X, 0, centre.Z - mid.Z);
        return MathF.Abs(e.A.X - e.B.X) < 1e-6f ? new Vector3(MathF.Sign(d.X), 0, 0) : new Vector3(0, 0, MathF.Sign(d.Z));
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        if (length < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / length, 0, 1);
        return a + ab * t;
    }
}
