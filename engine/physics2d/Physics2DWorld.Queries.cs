using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AxForm = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// Rays and overlap tests against this world's colliders, filtered by layer mask (and by
/// <see cref="Physics2DSettings.QueriesHitTriggers"/>). Colliders that code moved since the last step are
/// brought up to date first. A ray that starts inside a shape does not hit that shape.
/// </summary>
public sealed partial class Physics2DWorld
{
    /// <summary>Rays of infinite length are cut to this, which is far beyond any scene.</summary>
    const float LongestRay = 1e6f;

    readonly List<RaycastHit2D> rayHits = [];
    readonly List<Collider2D> overlapHits = [];
    readonly CircleShape probeCircle = new(0.5f, 1);
    readonly Collider2D[] firstFound = new Collider2D[1];
    RayCastReportFixtureDelegate? nearestHit;
    RayCastReportFixtureDelegate? everyHit;
    QueryReportFixtureDelegate? overlapCircle;
    QueryReportFixtureDelegate? overlapPoint;
    LayerMask queryMask;
    float queryLength;
    RaycastHit2D? bestHit;
    AVector2 queryPoint;
    bool firstOnly;

    /// <summary>The nearest collider along the ray, within <paramref name="distance"/>.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        if (!BeginRay(origin, direction, distance, layerMask, out var end))
            return null;
        bestHit = null;
        nearestHit ??= NearestHit;
        aether.RayCast(nearestHit, origin.ToAether(), end.ToAether());
        return bestHit;
    }

    /// <summary>Every collider along the ray, nearest first, one hit each; returns how many were written.</summary>
    public int RaycastAll(
        Vector2 origin,
        Vector2 direction,
        Span<RaycastHit2D> results,
        float distance = float.PositiveInfinity,
        LayerMask? layerMask = null
    )
    {
        if (!BeginRay(origin, direction, distance, layerMask, out var end))
            return 0;
        rayHits.Clear();
        everyHit ??= EveryHit;
        aether.RayCast(everyHit, origin.ToAether(), end.ToAether());
        rayHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var n = Math.Min(results.Length, rayHits.Count);
        for (var i = 0; i < n; i++)
            results[i] = rayHits[i];
        rayHits.Clear();
        return n;
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, LayerMask? layerMask = null)
    {
        var found = OverlapCircle(point, radius, firstFound, layerMask, first: true) > 0 ? firstFound[0] : null;
        firstFound[0] = null!;
        return found;
    }

    /// <summary>Every collider overlapping the circle; returns how many were written.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, Span<Collider2D> results, LayerMask? layerMask = null) =>
        OverlapCircle(point, radius, results, layerMask, first: false);

    /// <summary>A collider containing the point, or null (edges contain nothing).</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask? layerMask = null)
    {
        SyncIfNeeded();
        queryMask = layerMask ?? LayerMask.Everything;
        queryPoint = point.ToAether();
        overlapHits.Clear();
        overlapPoint ??= OverlapPointReport;
        var box = new AABB(queryPoint - new AVector2(1e-4f), queryPoint + new AVector2(1e-4f));
        aether.QueryAABB(overlapPoint, ref box);
        var found = overlapHits.Count > 0 ? overlapHits[0] : null;
        overlapHits.Clear();
        return found;
    }

    int OverlapCircle(Vector2 point, float radius, Span<Collider2D> results, LayerMask? layerMask, bool first)
    {
        SyncIfNeeded();
        if (results.Length == 0 || !(radius >= 0))
            return 0;
        queryMask = layerMask ?? LayerMask.Everything;
        probeCircle.Radius = MathF.Max(radius, 1e-5f);
        probeCircle.Position = default;
        queryPoint = point.ToAether();
        firstOnly = first;
        overlapHits.Clear();
        overlapCircle ??= OverlapCircleReport;
        var box = new AABB(queryPoint - new AVector2(radius), queryPoint + new AVector2(radius));
        aether.QueryAABB(overlapCircle, ref box);
        var n = Math.Min(results.Length, overlapHits.Count);
        for (var i = 0; i < n; i++)
            results[i] = overlapHits[i];
        overlapHits.Clear();
        return n;
    }

    bool BeginRay(Vector2 origin, Vector2 direction, float distance, LayerMask? layerMask, out Vector2 end)
    {
        SyncIfNeeded();
        end = default;
        var length = direction.Length();
        if (length < 1e-8f || !(distance > 0))
            return false;
        queryLength = MathF.Min(distance, LongestRay);
        queryMask = layerMask ?? LayerMask.Everything;
        end = origin + direction / length * queryLength;
        return true;
    }

    bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c || !queryMask.Contains(c.Layer))
            return false;
        if (c.IsTrigger && !Physics2DSettings.QueriesHitTriggers)
            return false;
        collider = c;
        return true;
    }

    float NearestHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c))
            return -1; // ignore this one and go on
        bestHit = new RaycastHit2D(point.ToNumerics(), normal.ToNumerics(), fraction * queryLength, fraction, c);
        return fraction; // only nearer hits from here on
    }

    float EveryHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c))
            return -1;
        var hit = new RaycastHit2D(point.ToNumerics(), normal.ToNumerics(), fraction * queryLength, fraction, c);
        for (var i = 0; i < rayHits.Count; i++)
            if (rayHits[i].Collider == c)
            {
                // A chain is hit once per edge crossed; keep the nearest.
                if (hit.Distance < rayHits[i].Distance)
                    rayHits[i] = hit;
                return 1;
            }
        rayHits.Add(hit);
        return 1;
    }

    bool OverlapCircleReport(Fixture f)
    {
        if (!Accepts(f, out var c) || overlapHits.Contains(c))
            return true;
        var xf = f.Body.GetTransform();
        var probe = new AxForm(queryPoint, 0);
        for (var child = 0; child < f.Shape.ChildCount; child++)
            if (Collision.TestOverlap(probeCircle, 0, f.Shape, child, ref probe, ref xf))
            {
                overlapHits.Add(c);
                return !firstOnly;
            }
        return true;
    }

    bool OverlapPointReport(Fixture f)
    {
        if (!Accepts(f, out var c) || !f.TestPoint(ref queryPoint))
            return true;
        overlapHits.Add(c);
        return false;
    }
}
