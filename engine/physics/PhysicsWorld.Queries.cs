using System.Numerics;

namespace Tellimo.Engine.Physics;

// Rays, casts and overlaps. None allocates: results go to the caller's buffer, nearest first (ties by collider id) for
// rays and casts and by collider id for overlaps, so every peer sees the same order. A full buffer drops the rest.
public sealed partial class PhysicsWorld
{
    readonly List<RaycastHit> hitScratch = new(64);

    /// <summary>Longest reach used to bound an endless cast in the broad phase.</summary>
    const float FarReach = 100_000;

    static readonly Comparison<RaycastHit> NearestFirst = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId);
    };

    // ---- Rays --------------------------------------------------------------------------------------------------

    /// <summary>The nearest hit along a ray. Colliders that the ray starts inside are not hit.</summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Raycast(origin, direction, out hit, maxDistance, null, layerMask, triggers);

    /// <summary>
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/> for a caller that
    /// keeps casting short rays round the same place: the same hit, with the level's colliders read from
    /// <paramref name="nearby"/>.
    /// </summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance,
        NearbyColliders? nearby,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    )
    {
        hit = default;
        var dir = Maths.Vectors.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0))
            return false;
        var hitTriggers = PhysicsSettings.HitsTriggers(triggers);
        var nearest = new NearestHit(origin, dir, maxDistance, layerMask, hitTriggers);
        if (nearby is not null && float.IsFinite(maxDistance) && maxDistance < LongRay)
        {
            var end = origin + dir * maxDistance;
            var list = Candidates(Bounds.FromMinMax(Vector3.Min(origin, end), Vector3.Max(origin, end)), nearby);
            for (var i = 0; i < list.Count; i++)
                nearest.Visit(list[i]);
        }
        else
            Walk(origin, dir, maxDistance, ref nearest);
        if (nearest.Collider is not { } c)
            return false;
        hit = new RaycastHit(c, origin + dir * nearest.Distance, nearest.Normal, nearest.Distance, nearest.Triangle);
        return true;
    }

    /// <summary>
    /// Hands what a ray may meet to <paramref name="visitor"/>: the movers as they come, then the level nearest first.
    /// Hits order themselves (nearest, then id), so nothing is sorted.
    /// </summary>
    void Walk<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor)
        where T : struct, IRayVisitor
    {
        BeginQuery();
        MoversAlong(origin, dir, maxDistance);
        for (var i = 0; i < candidates.Count; i++)
            visitor.Visit(candidates[i]);
        candidates.Clear();
        level.Walk(origin, dir, ref visitor);
    }

    public bool Raycast(
        Ray ray,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(
        Vector3 origin,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    )
    {
        var dir = Maths.Vectors.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0))
            return 0;
        if (results.Length == 0)
            return 0;
        var hitTriggers = PhysicsSettings.HitsTriggers(triggers);
        hitScratch.Clear();
        var every = new EveryHit(origin, dir, maxDistance, layerMask, hitTriggers, results.Length, hitScratch, NearestFirst);
        Walk(origin, dir, maxDistance, ref every);
        return CopyHits(results);
    }

    // ---- Casts -------------------------------------------------------------------------------------------------

    /// <summary>The nearest hit of a sphere swept from <paramref name="origin"/>; colliders it starts inside are skipped.</summary>
    public bool SphereCast(
        Vector3 origin,
        float radius,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => CastNearest(ShapePose.Sphere(origin, radius), direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Every hit of a swept sphere, nearest first. Colliders it starts inside come first with distance 0 and point (0, 0, 0).
    /// </summary>
    public int SphereCastAll(
        Vector3 origin,
        float radius,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => CastAll(ShapePose.Sphere(origin, radius), direction, maxDistance, layerMask, triggers, results);

    /// <summary>A capsule between the sphere centres <paramref name="point0"/> and <paramref name="point1"/>, swept; see <see cref="SphereCast"/>.</summary>
    public bool CapsuleCast(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => CastNearest(ShapePose.Capsule(point0, point1, radius), direction, maxDistance, layerMask, triggers, out hit);

    public int CapsuleCastAll(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => CastAll(ShapePose.Capsule(point0, point1, radius), direction, maxDistance, layerMask, triggers, results);

    public bool BoxCast(
        Vector3 center,
        Vector3 halfExtents,
        Quaternion orientation,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => CastNearest(ShapePose.Box(center, halfExtents, orientation), direction, maxDistance, layerMask, triggers, out hit);

    public int BoxCastAll(
        Vector3 center,
        Vector3 halfExtents,
        Quaternion orientation,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => CastAll(ShapePose.Box(center, halfExtents, orientation), direction, maxDistance, layerMask, triggers, results);

    bool CastNearest(
        in ShapePose moving,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        QueryTriggerInteraction triggers,
        out RaycastHit hit
    )
    {
        hit = default;
        var dir = Maths.Vectors.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0))
            return false;
        var hitTriggers = PhysicsSettings.HitsTriggers(triggers);
        var best = float.MaxValue;
        var list = Candidates(SweptBounds(moving, dir, maxDistance));
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Passes(c, layerMask, hitTriggers))
                continue;
            if (
                Narrow.Cast(
                    moving,
                    dir,
                    maxDistance,
                    c.shape,
                    out var distance,
                    out var point,
                    out var normal,
                    out var triangle,
                    out var inside
                )
                && !inside
                && distance < best
            )
            {
                best = distance;
                hit = new RaycastHit(c, point, normal, distance, triangle);
            }
        }
        return best != float.MaxValue;
    }

    int CastAll(
        in ShapePose moving,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        QueryTriggerInteraction triggers,
        Span<RaycastHit> results
    )
    {
        var dir = Maths.Vectors.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0))
            return 0;
        var hitTriggers = PhysicsSettings.HitsTriggers(triggers);
        hitScratch.Clear();
        var list = Candidates(SweptBounds(moving, dir, maxDistance));
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Passes(c, layerMask, hitTriggers))
                continue;
            if (
                !Narrow.Cast(
                    moving,
                    dir,
                    maxDistance,
                    c.shape,
                    out var distance,
                    out var point,
                    out var normal,
                    out var triangle,
                    out var inside
                )
            )
                continue;
            hitScratch.Add(
                inside ? new RaycastHit(c, Vector3.Zero, -dir, 0, triangle) : new RaycastHit(c, point, normal, distance, triangle)
            );
        }
        return CopyHits(results);
    }

    static Bounds SweptBounds(in ShapePose moving, Vector3 dir, float maxDistance)
    {
        var start = moving.Bounds;
        var reach = MathF.Min(maxDistance, FarReach);
        return start.Encapsulate(new Bounds(start.Center + dir * reach, start.Extents));
    }

    int CopyHits(Span<RaycastHit> results)
    {
        hitScratch.Sort(NearestFirst);
        var n = Math.Min(hitScratch.Count, results.Length);
        for (var i = 0; i < n; i++)
            results[i] = hitScratch[i];
        hitScratch.Clear();
        return n;
    }

    // ---- Overlaps ----------------------------------------------------------------------------------------------

    /// <summary>Colliders touching a sphere, by collider id, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(
        Vector3 center,
        float radius,
        Span<Collider> results,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Sphere(center, radius), layerMask, triggers, results);

    /// <summary>Colliders touching the capsule between sphere centres <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public int OverlapCapsule(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Span<Collider> results,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Capsule(point0, point1, radius), layerMask, triggers, results);

    /// <summary>
    /// <see cref="OverlapCapsule(System.Numerics.Vector3, System.Numerics.Vector3, float, Span{Collider}, int, QueryTriggerInteraction)"/>
    /// for a caller that keeps asking round the same place: the same result, with the level's colliders read from
    /// <paramref name="nearby"/>.
    /// </summary>
    public int OverlapCapsule(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Span<Collider> results,
        NearbyColliders nearby,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Capsule(point0, point1, radius), layerMask, triggers, results, nearby);

    /// <summary>
    /// Whether <paramref name="collider"/> touches the capsule between sphere centres <paramref name="point0"/> and
    /// <paramref name="point1"/>, by the very test an overlap query makes of each collider it finds: for a caller that
    /// already holds every collider the capsule could touch, such as the hits of a larger capsule round it.
    /// </summary>
    public bool Touches(Collider collider, Vector3 point0, Vector3 point1, float radius) =>
        collider.IsActiveAndEnabled && Narrow.Overlap(ShapePose.Capsule(point0, point1, radius), collider.shape);

    public int OverlapBox(
        Vector3 center,
        Vector3 halfExtents,
        Quaternion orientation,
        Span<Collider> results,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Box(center, halfExtents, orientation), layerMask, triggers, results);

    public bool CheckSphere(
        Vector3 center,
        float radius,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Sphere(center, radius), layerMask, triggers, []) > 0;

    public bool CheckCapsule(
        Vector3 point0,
        Vector3 point1,
        float radius,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Capsule(point0, point1, radius), layerMask, triggers, []) > 0;

    public bool CheckBox(
        Vector3 center,
        Vector3 halfExtents,
        Quaternion orientation,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Overlap(ShapePose.Box(center, halfExtents, orientation), layerMask, triggers, []) > 0;

    /// <summary>With an empty buffer, answers only whether anything overlaps (1 or 0).</summary>
    int Overlap(in ShapePose query, int layerMask, QueryTriggerInteraction triggers, Span<Collider> results, NearbyColliders? nearby = null)
    {
        var hitTriggers = PhysicsSettings.HitsTriggers(triggers);
        var list = nearby is null ? Candidates(query.Bounds) : Candidates(query.Bounds, nearby);
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Passes(c, layerMask, hitTriggers) || !Narrow.Overlap(query, c.shape))
                continue;
            if (results.Length == 0)
                return 1;
            results[count++] = c;
            if (count == results.Length)
                break;
        }
        return count;
    }
}
