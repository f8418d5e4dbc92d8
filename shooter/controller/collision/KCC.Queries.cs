/*
 * Answers the character controller's overlap, ray, sphere and capsule queries and rebuilds the
 * list of colliders it currently touches. Each query first records its parameters in the caller's
 * info object, then has the physics scene fill a buffer, and finally moves the accepted entries
 * from that buffer into the info. The two buffers belong to the controller and are shared by its
 * queries, so one query has to be drained before the next starts. The shorter overloads fill in
 * the controller's own Data and the collision mask from Settings. UpdateHits sits on top: it
 * copies an earlier overlap, narrows it through OverlapWithin or runs CapsuleOverlap, then refills
 * data.Hits.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

// Physics queries on this controller's own physics scene, filtered so that it never sees its own colliders or the
// ones it ignores, into its fixed buffers.
public sealed partial class KCC
{
    /// <summary>
    /// Capsules stand along world Y with position at their foot. With radius 0.35 and height 1.8
    /// the sphere centres lie 0.35 and 1.45 above position.
    /// </summary>
    static readonly Vector3 Up = Vector3.UnitY;

    public bool SphereOverlap(KCCOverlapInfo overlapInfo, Vector3 position, float radius, QueryTriggerInteraction triggerInteraction) =>
        SphereOverlap(overlapInfo, Data, position, radius, 0, Settings.CollisionLayerMask, triggerInteraction);

    /// <summary>
    /// Returns true only when a collider survives the filter, so a sphere that touches nothing but
    /// the controller's own colliders gives false.
    /// </summary>
    public bool SphereOverlap(
        KCCOverlapInfo overlapInfo,
        KCCData data,
        Vector3 position,
        float radius,
        float extent,
        int layerMask,
        QueryTriggerInteraction triggerInteraction
    )
    {
        overlapInfo.Reset(false);
        overlapInfo.Position = position;
        overlapInfo.Radius = radius;
        // A height of 0 records a sphere; OverlapWithin compares heights and so turns such an info
        // away whenever the configured capsule height is not 0.
        overlapInfo.Height = 0;
        overlapInfo.Extent = extent;
        overlapInfo.LayerMask = layerMask;
        overlapInfo.TriggerInteraction = triggerInteraction;
        // The parameters are already written at this point, so without a physics scene the info
        // still describes this request although the result is false.
        if (Physics is not { } physics)
            return false;
        // The search uses the sum, while the info keeps both parts: radius 0.35 with extent 0.05
        // searches 0.40.
        var n = physics.OverlapSphere(position, radius + extent, _hitColliders, layerMask, triggerInteraction);
        AddValidHits(overlapInfo, data, n);
        return overlapInfo.AllHitCount > 0;
    }

    public bool CapsuleOverlap(
        KCCOverlapInfo overlapInfo,
        Vector3 position,
        float radius,
        float height,
        QueryTriggerInteraction triggerInteraction
    ) => CapsuleOverlap(overlapInfo, Data, position, radius, height, 0, Settings.CollisionLayerMask, triggerInteraction);

    /// <summary>
    /// The extent widens the capsule without moving its sphere centres, so the searched shape also
    /// reaches that far below position and above position plus height.
    /// </summary>
    public bool CapsuleOverlap(
        KCCOverlapInfo overlapInfo,
        KCCData data,
        Vector3 position,
        float radius,
        float height,
        float extent,
        int layerMask,
        QueryTriggerInteraction triggerInteraction
    )
    {
        overlapInfo.Reset(false);
        overlapInfo.Position = position;
        overlapInfo.Radius = radius;
        overlapInfo.Height = height;
        overlapInfo.Extent = extent;
        overlapInfo.LayerMask = layerMask;
        overlapInfo.TriggerInteraction = triggerInteraction;
        if (Physics is not { } physics)
            return false;
        var n = physics.OverlapCapsule(
            position + Up * radius,
            position + Up * (height - radius),
            radius + extent,
            _hitColliders,
            _nearby,
            layerMask,
            triggerInteraction
        );
        AddValidHits(overlapInfo, data, n);
        // A full buffer may have cut the result short, so the info is marked and OverlapWithin
        // will not build on it. The raw count decides, because colliders the filter rejects took
        // up slots too: with 32 slots, 32 results set the mark and 31 do not.
        overlapInfo.Truncated |= n == _hitColliders.Length;
        return overlapInfo.AllHitCount > 0;
    }

    /// <summary>
    /// The tracking overlap at the step's target when it lies wholly inside the wider overlap made at the step's start
    /// (<paramref name="wider"/>), which then already holds everything it can touch: only those are tested again, and
    /// the result is the one a fresh query would give, in the same order. False (and nothing done) when it does not lie
    /// inside, or when a fresh query could differ for another reason: a wider query cut short, colliders it tests as
    /// other shapes, or a collision filter of the owner's that it would call again.
    /// </summary>
    bool OverlapWithin(KCCOverlapInfo wider, KCCOverlapInfo into, KCCData data)
    {
        var s = Settings;
        var radius = s.Radius + s.Extent;
        // A shortfall of a millimetre keeps a collider the narrower capsule grazes clearly inside the wider one.
        const float Slack = 1e-3f;
        // Both capsules are upright with equal height and radius, so containment comes down to one
        // sum: the shift plus the narrow reach must fit in the wide reach less the slack. With
        // radius 0.35, extent 0.035 and a wider extent of 0.2, that is shift + 0.385 <= 0.549, so
        // shifts up to about 0.164 pass. The comparison is negated as a whole so that a NaN
        // position also ends in false and a full query.
        if (
            Physics is not { } physics
            || wider.Truncated
            || ResolveCollision is not null
            || s.SuppressConvexMeshColliders
            || wider.Height != s.Height
            || wider.Radius != s.Radius
            || wider.LayerMask != s.CollisionLayerMask
            || wider.TriggerInteraction != QueryTriggerInteraction.Collide
            || !(Vector3.Distance(data.TargetPosition, wider.Position) + radius <= wider.Radius + wider.Extent - Slack)
        )
            return false;
        // Nothing in the target is touched before this point, which lets the caller run
        // CapsuleOverlap on it after a false. The wider info is still read below, so the two must
        // be different objects.
        into.Reset(false);
        into.Position = data.TargetPosition;
        into.Radius = s.Radius;
        into.Height = s.Height;
        into.Extent = s.Extent;
        into.LayerMask = s.CollisionLayerMask;
        into.TriggerInteraction = QueryTriggerInteraction.Collide;
        // These end points and the radius must match what CapsuleOverlap passes to the engine, or
        // the two routes would disagree about grazing colliders.
        var point0 = data.TargetPosition + Up * s.Radius;
        var point1 = data.TargetPosition + Up * (s.Height - s.Radius);
        // Filtered again as a fresh query would: a collider ignored since the wider overlap was made drops out.
        for (var i = 0; i < wider.AllHitCount; i++)
            if (wider.AllHits[i].Collider is { } c && IsValidHitColliderUnsafe(data, c) && physics.Touches(c, point0, point1, radius))
                into.AddHit(c);
        // True means the question was answered, even with no hits; the public overlap methods
        // return whether something was hit.
        return true;
    }

    /// <summary>
    /// Drains the first count slots of the shared buffer in the engine's order, keeping those that
    /// pass the filter.
    /// </summary>
    void AddValidHits(KCCOverlapInfo overlapInfo, KCCData data, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var c = _hitColliders[i];
            // Emptying the slot keeps the buffer from holding on to a collider after the query,
            // whether or not it is accepted.
            _hitColliders[i] = null!;
            if (IsValidHitColliderUnsafe(data, c))
                overlapInfo.AddHit(c);
        }
    }

    public bool RayCast(
        KCCShapeCastInfo shapeCastInfo,
        Vector3 position,
        Vector3 direction,
        float maxDistance,
        QueryTriggerInteraction triggerInteraction
    ) => RayCast(shapeCastInfo, Data, position, direction, maxDistance, Settings.CollisionLayerMask, triggerInteraction);

    /// <summary>
    /// A ray is recorded as a cast with zero radius, height and extent, and hits at distance 0 are
    /// kept.
    /// </summary>
    public bool RayCast(
        KCCShapeCastInfo shapeCastInfo,
        KCCData data,
        Vector3 position,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        QueryTriggerInteraction triggerInteraction
    )
    {
        BeginCast(shapeCastInfo, position, 0, 0, 0, direction, maxDistance, layerMask, triggerInteraction);
        if (Physics is not { } physics)
            return false;
        var n = physics.RaycastAll(position, direction, _raycastHits, maxDistance, layerMask, triggerInteraction);
        return EndCast(shapeCastInfo, data, n, trackInitialOverlaps: true);
    }

    public bool SphereCast(
        KCCShapeCastInfo shapeCastInfo,
        Vector3 position,
        float radius,
        Vector3 direction,
        float maxDistance,
        QueryTriggerInteraction triggerInteraction,
        bool trackInitialOverlaps = true
    ) =>
        SphereCast(
            shapeCastInfo,
            Data,
            position,
            radius,
            0,
            direction,
            maxDistance,
            Settings.CollisionLayerMask,
            triggerInteraction,
            trackInitialOverlaps
        );

    /// <summary>
    /// With trackInitialOverlaps false, colliders the sphere already touches at its start are left
    /// out, so only those met along the way can make the result true.
    /// </summary>
    public bool SphereCast(
        KCCShapeCastInfo shapeCastInfo,
        KCCData data,
        Vector3 position,
        float radius,
        float extent,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        QueryTriggerInteraction triggerInteraction,
        bool trackInitialOverlaps = true
    )
    {
        BeginCast(shapeCastInfo, position, radius, 0, extent, direction, maxDistance, layerMask, triggerInteraction);
        if (Physics is not { } physics)
            return false;
        var n = physics.SphereCastAll(position, radius + extent, direction, _raycastHits, maxDistance, layerMask, triggerInteraction);
        return EndCast(shapeCastInfo, data, n, trackInitialOverlaps);
    }

    public bool CapsuleCast(
        KCCShapeCastInfo shapeCastInfo,
        Vector3 position,
        float radius,
        float height,
        Vector3 direction,
        float maxDistance,
        QueryTriggerInteraction triggerInteraction,
        bool trackInitialOverlaps = true
    ) =>
        CapsuleCast(
            shapeCastInfo,
            Data,
            position,
            radius,
            height,
            0,
            direction,
            maxDistance,
            Settings.CollisionLayerMask,
            triggerInteraction,
            trackInitialOverlaps
        );

    /// <summary>
    /// Sweeps the same upright shape that CapsuleOverlap tests, with the extent added to the radius
    /// only, so the two agree on what touches at the start position.
    /// </summary>
    public bool CapsuleCast(
        KCCShapeCastInfo shapeCastInfo,
        KCCData data,
        Vector3 position,
        float radius,
        float height,
        float extent,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        QueryTriggerInteraction triggerInteraction,
        bool trackInitialOverlaps = true
    )
    {
        BeginCast(shapeCastInfo, position, radius, height, extent, direction, maxDistance, layerMask, triggerInteraction);
        if (Physics is not { } physics)
            return false;
        var n = physics.CapsuleCastAll(
            position + Up * radius,
            position + Up * (height - radius),
            radius + extent,
            direction,
            _raycastHits,
            maxDistance,
            layerMask,
            triggerInteraction
        );
        return EndCast(shapeCastInfo, data, n, trackInitialOverlaps);
    }

    /// <summary>
    /// Runs before the check for a physics scene in each cast, so the info holds this cast's
    /// parameters even when nothing can be queried.
    /// </summary>
    static void BeginCast(
        KCCShapeCastInfo info,
        Vector3 position,
        float radius,
        float height,
        float extent,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        QueryTriggerInteraction triggerInteraction
    )
    {
        info.Reset(false);
        info.Position = position;
        info.Radius = radius;
        info.Height = height;
        info.Extent = extent;
        info.Direction = direction;
        info.MaxDistance = maxDistance;
        info.LayerMask = layerMask;
        info.TriggerInteraction = triggerInteraction;
    }

    /// <summary>
    /// Second half of each cast: drains count entries of the shared hit buffer, filters them, sorts
    /// what is left and reports whether anything remains.
    /// </summary>
    bool EndCast(KCCShapeCastInfo info, KCCData data, int count, bool trackInitialOverlaps)
    {
        for (var i = 0; i < count; i++)
        {
            var hit = _raycastHits[i];
            // Cleared before any of the checks below can skip the hit, so skipped hits leave no
            // collider reference in the buffer either.
            _raycastHits[i] = default;
            // The engine reports a shape that starts in contact with distance 0 at point (0, 0, 0).
            if (!trackInitialOverlaps && hit.Distance <= 0 && hit.Point == Vector3.Zero)
                continue;
            // When initial overlaps are not wanted, a hit with distance 0 at (0, 0, 0) has been
            // dropped by now, but one with distance 0 at (1, 0, 2) still gets here, since both
            // conditions must hold.
            if (IsValidHitColliderUnsafe(data, hit.Collider))
                info.AddHit(hit);
        }
        info.Sort();
        return info.AllHitCount > 0;
    }

    public bool IsValidHitCollider(Collider? hitCollider) => IsValidHitCollider(Data, hitCollider);

    /// <summary>
    /// For colliders that did not come out of a query: adds the liveness and layer checks that the
    /// shorter filter leaves to its callers.
    /// </summary>
    public bool IsValidHitCollider(KCCData data, Collider? hitCollider)
    {
        // Has to come first, because the layer check reads the collider's Entity.
        if (!hitCollider.IsAlive())
            return false;
        // The layer number selects one bit of the mask: layer 3 tests the value 8.
        if ((Settings.CollisionLayerMask & (1 << hitCollider.Entity.Layer)) == 0)
            return false;
        return IsValidHitColliderUnsafe(data, hitCollider);
    }

    /// <summary>
    /// Expects a collider that is present and already matched by layer. The identity checks run
    /// first and the owner's callback last, so the callback is not asked about the controller's own
    /// or ignored colliders.
    /// </summary>
    bool IsValidHitColliderUnsafe(KCCData data, Collider collider)
    {
        if (ReferenceEquals(collider, _collider.Collider))
            return false;
        for (var i = 0; i < _childColliders.Count; i++)
            if (ReferenceEquals(collider, _childColliders[i]))
                return false;
        // Taken from the data passed in, not from Data, so a query made for another state uses
        // that state's ignore list.
        var ignores = data.Ignores.All;
        for (var i = 0; i < ignores.Count; i++)
            if (ReferenceEquals(collider, ignores[i].Collider))
                return false;
        if (ResolveCollision is { } resolve)
            try
            {
                return resolve(this, collider);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] ResolveCollision failed");
            }
        // Reached when there is no callback or when it threw. The collider then counts as valid,
        // so a failing callback does not make the controller miss it.
        return true;
    }

    public void UpdateHits(KCCOverlapInfo? baseOverlapInfo, EKCCHitsOverlapQuery overlapQuery) =>
        UpdateHits(Data, baseOverlapInfo, overlapQuery);

    /// <summary>
    /// Rebuilds data.Hits for data.TargetPosition. Reuse trusts the base overlap as it is, Default
    /// does so only if all its hits lie within the extent, and New does not copy it; without a base
    /// overlap each mode queries.
    /// </summary>
    public void UpdateHits(KCCData data, KCCOverlapInfo? baseOverlapInfo, EKCCHitsOverlapQuery overlapQuery)
    {
        // Unknown modes are rejected before anything is changed.
        if (overlapQuery is not (EKCCHitsOverlapQuery.Default or EKCCHitsOverlapQuery.Reuse or EKCCHitsOverlapQuery.New))
            throw new NotImplementedException(nameof(overlapQuery));
        var reuse =
            baseOverlapInfo is not null
            && (
                overlapQuery == EKCCHitsOverlapQuery.Reuse
                || (overlapQuery == EKCCHitsOverlapQuery.Default && baseOverlapInfo.AllHitsWithinExtent())
            );
        if (reuse)
            _trackOverlapInfo.CopyFromOther(baseOverlapInfo!);
        else
        {
            var s = Settings;
            // OverlapWithin is tried first because it only retests colliders already found; when
            // it returns false it has left _trackOverlapInfo alone, and the full query fills it.
            if (baseOverlapInfo is null || !OverlapWithin(baseOverlapInfo, _trackOverlapInfo, data))
                CapsuleOverlap(
                    _trackOverlapInfo,
                    data,
                    data.TargetPosition,
                    s.Radius,
                    s.Height,
                    s.Extent,
                    s.CollisionLayerMask,
                    QueryTriggerInteraction.Collide
                );
            // Carries the base overlap's data over to hits on the same collider. If the base holds
            // A and B and the new result holds B and C, then B takes the base's values, C keeps
            // its own and A drops out.
            if (baseOverlapInfo is not null)
                for (var i = 0; i < _trackOverlapInfo.AllHitCount; i++)
                {
                    var fresh = _trackOverlapInfo.AllHits[i];
                    for (var j = 0; j < baseOverlapInfo.AllHitCount; j++)
                        if (ReferenceEquals(baseOverlapInfo.AllHits[j].Collider, fresh.Collider))
                            fresh.CopyFromOther(baseOverlapInfo.AllHits[j]);
                }
        }
        // Entries go back to their pool here, so a KCCHit kept from before this call may be
        // refilled for another collider.
        data.Hits.Clear();
        for (var i = 0; i < _trackOverlapInfo.AllHitCount; i++)
            data.Hits.Add(_trackOverlapInfo.AllHits[i]);
    }
}
