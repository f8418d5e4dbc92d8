/*
 * Pushes the capsule's target position out of the colliders in an overlap record and works out the
 * ground below it. The public methods end in ResolveContacts, which picks a solver by the number
 * of hits, then derives the ground tangent and tests the triggers at the final place. Both solvers
 * classify contacts by the cosines from ContactDots, bend pushes with ApplySteepSlopeRule, and
 * probe for nearby ground if no contact gave any. They also store each collider's pose in its hit;
 * KeepLeastPenetrated relies on those poses and so has to follow a resolve of the same record.
 * IsGrounded is never set back to false here.
 */
using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

// Depenetration and ground detection: pushes the capsule out of what it penetrates, classifies each contact and
// decides where the ground is. Only the target position and the ground and contact fields change.
public sealed partial class KCC
{
    /// <summary>
    /// Overwrites both positions in the record and leaves the result there as well as returning it.
    /// Their difference is the move that the steep slope rule judges and that limits the number of
    /// passes.
    /// </summary>
    public Vector3 ResolvePenetration(
        KCCOverlapInfo overlapInfo,
        KCCData data,
        Vector3 basePosition,
        Vector3 targetPosition,
        bool probeGrounding,
        int maxSteps,
        int resolverIterations,
        bool resolveTriggers
    )
    {
        data.BasePosition = basePosition;
        data.TargetPosition = targetPosition;
        ResolvePenetration(overlapInfo, data, maxSteps, probeGrounding, resolveTriggers);
        return data.TargetPosition;
    }

    public void ResolvePenetration(KCCOverlapInfo overlapInfo, KCCData data, int maxSteps, bool probeGrounding, bool resolveTriggers) =>
        ResolveContacts(overlapInfo, data, maxSteps, probeGrounding, resolveTriggers);

    /// <summary>
    /// <see cref="ResolvePenetration(KCCOverlapInfo, KCCData, int, bool, bool)"/>; true when its last pass found the
    /// target inside none of several colliders hit, as they stand to a later test.
    /// </summary>
    bool ResolveContacts(KCCOverlapInfo overlapInfo, KCCData data, int maxSteps, bool probeGrounding, bool resolveTriggers)
    {
        var s = Settings;
        // Switched off for the solvers and the trigger tests alike, and back on at the end, so a
        // new early return in between would leave them off.
        if (s.SuppressConvexMeshColliders)
            overlapInfo.ToggleConvexMeshColliders(false);

        // Stays false for a single hit and for none; only the solver for several colliders reports
        // a clear pass.
        var clear = false;
        if (overlapInfo.ColliderHitCount == 1)
            DepenetrateSingle(overlapInfo, data, probeGrounding);
        else if (overlapInfo.ColliderHitCount > 1)
            // With convex meshes suppressed, they are tested here as other shapes than they are afterwards.
            clear = DepenetrateMultiple(overlapInfo, data, maxSteps, probeGrounding) && !s.SuppressConvexMeshColliders;

        // Needs the final GroundNormal, so it follows the solvers.
        RecalculateGroundProperties(data);

        // Triggers never move the capsule. They are measured at the resolved target, so one that
        // was touched only before the push counts as not penetrated.
        if (resolveTriggers && _collider.Collider is { } capsule)
            for (var i = 0; i < overlapInfo.TriggerHitCount; i++)
            {
                var hit = overlapInfo.TriggerHits[i];
                var t = hit.Transform!;
                hit.CachedPosition = t.Position;
                hit.CachedRotation = t.Rotation;
                var overlaps = Physics3D.ComputePenetration(
                    capsule,
                    data.TargetPosition,
                    Quaternion.Identity,
                    hit.Collider!,
                    hit.CachedPosition,
                    hit.CachedRotation,
                    out _,
                    out var distance
                );
                hit.IsWithinExtent = hit.HasPenetration = overlaps;
                hit.CollisionType = overlaps ? ECollisionType.Trigger : ECollisionType.None;
                hit.MaxPenetration = overlaps && distance > 0 ? distance : 0;
            }

        if (s.SuppressConvexMeshColliders)
            overlapInfo.ToggleConvexMeshColliders(true);
        return clear;
    }

    /// <summary>
    /// The clamp to 0 to 90 degrees keeps the cosine between 1 and about 0, so a larger angle can't
    /// turn a bound negative.
    /// </summary>
    static float CosDegrees(float degrees) => MathF.Cos(Math.Clamp(degrees, 0, 90) * Rotations.Deg2Rad);

    // The contact classes' bounds as cosines, for the angles they were last worked out from: a record's angles
    // seldom change, and the depenetration asks for them at every sub-step.
    Vector3 _contactAngles = new(float.NaN);
    /// <summary>
    /// X is the cosine of the ground angle; Y and Z are the sines of the wall and hang angles,
    /// written as cosines of 90 minus the angle. Angles of 60, 5 and 30 degrees, for example, give
    /// 0.5, 0.087 and 0.5.
    /// </summary>
    Vector3 _contactDots;

    /// <summary>The cosines that split ground, slope, wall, hang and top for the record's angles.</summary>
    Vector3 ContactDots(KCCData data)
    {
        var angles = new Vector3(data.MaxGroundAngle, data.MaxWallAngle, data.MaxHangAngle);
        // The stored angles start as NaN, which equals nothing, so the first call always works out
        // the cosines.
        if (angles != _contactAngles)
        {
            _contactDots = new Vector3(CosDegrees(angles.X), CosDegrees(90 - angles.Y), CosDegrees(90 - angles.Z));
            _contactAngles = angles;
        }
        return _contactDots;
    }

    /// <summary>
    /// u is the upward part of the push direction: 1 on a flat floor, 0 at an upright wall, -1
    /// under a flat ceiling. The bounds are tested from the top down. With 0.5, 0.087 and 0.5, a u
    /// of 0.7 is Ground, 0.3 Slope, 0.05 Wall, -0.3 Hang and -0.9 Top.
    /// </summary>
    static ECollisionType Classify(float u, float minGroundDot, float wallDot, float hangDot)
    {
        if (u >= minGroundDot)
            return ECollisionType.Ground;
        if (u > wallDot)
            return ECollisionType.Slope;
        if (u >= -wallDot)
            return ECollisionType.Wall;
        if (u >= -hangDot)
            return ECollisionType.Hang;
        return ECollisionType.Top;
    }

    /// <summary>
    /// With one collider there are no competing pushes, so a single pass moves the capsule out by
    /// the full measured distance.
    /// </summary>
    void DepenetrateSingle(KCCOverlapInfo overlapInfo, KCCData data, bool probeGrounding)
    {
        var s = Settings;
        var dots = ContactDots(data);
        float minGroundDot = dots.X,
            wallDot = dots.Y,
            hangDot = dots.Z;
        var capsule = _collider.Collider!;
        var hit = overlapInfo.ColliderHits[0];
        hit.IsWithinExtent = false;
        hit.HasPenetration = false;
        hit.MaxPenetration = 0;
        hit.UpDirectionDot = 0;
        hit.CachedPosition = hit.Transform!.Position;
        hit.CachedRotation = hit.Transform.Rotation;
        var move = data.TargetPosition - data.BasePosition;

        hit.HasPenetration = Physics3D.ComputePenetration(
            capsule,
            data.TargetPosition,
            Quaternion.Identity,
            hit.Collider!,
            hit.CachedPosition,
            hit.CachedRotation,
            out var d,
            out var distance
        );
        if (hit.HasPenetration)
        {
            hit.IsWithinExtent = true;
            hit.MaxPenetration = distance;
            // The contact is classified, and the ground normal taken, from the measured direction;
            // the steep slope rule below may change d and distance, which then affects only the
            // push.
            var u = Vector3.Dot(d, Up);
            hit.UpDirectionDot = u;
            hit.CollisionType = Classify(u, minGroundDot, wallDot, hangDot);
            if (hit.CollisionType == ECollisionType.Ground)
            {
                data.IsGrounded = true;
                data.GroundNormal = d;
                data.GroundDistance = 0;
            }
            ApplySteepSlopeRule(data, move, minGroundDot, ref d, ref distance);
            data.TargetPosition += d * distance;
        }

        if (data.IsGrounded)
        {
            // The target is the capsule's foot, so the lower sphere's centre is one radius above
            // it and the contact one radius back along the normal. With radius 0.5 and normal
            // (0.6, 0.8, 0) the ground point lies at (-0.3, 0.1, 0) from the target.
            data.GroundPosition = data.TargetPosition + (Up - data.GroundNormal) * s.Radius;
            data.GroundAngle = GroundAngleOf(data.GroundNormal);
        }

        // A capsule that hovers just above the floor penetrates nothing, so nearby ground is
        // looked for separately, from the position after the push.
        if (probeGrounding && !data.IsGrounded)
        {
            if (
                KCCPhysicsUtility.CheckGround(
                    capsule,
                    data.TargetPosition,
                    hit.Collider!,
                    hit.CachedPosition,
                    hit.CachedRotation,
                    s.Radius,
                    s.Height,
                    s.Extent,
                    minGroundDot,
                    out var groundPosition,
                    out var groundNormal,
                    out var groundDistance,
                    out var withinExtent
                )
            )
            {
                data.IsGrounded = true;
                data.GroundNormal = groundNormal;
                data.GroundPosition = groundPosition;
                data.GroundDistance = groundDistance;
                data.GroundAngle = GroundAngleOf(groundNormal);
                hit.IsWithinExtent = true;
                hit.CollisionType = ECollisionType.Ground;
            }
            else if (withinExtent)
            {
                // Close, but not ground to stand on. A class already given by a real penetration
                // is kept.
                hit.IsWithinExtent = true;
                if (hit.CollisionType == ECollisionType.None)
                    hit.CollisionType = ECollisionType.Slope;
            }
        }
    }

    /// <summary>Pushes the capsule out of several colliders at once; true when the last pass found it inside none.</summary>
    bool DepenetrateMultiple(KCCOverlapInfo overlapInfo, KCCData data, int maxSteps, bool probeGrounding)
    {
        var s = Settings;
        var dots = ContactDots(data);
        float minGroundDot = dots.X,
            wallDot = dots.Y,
            hangDot = dots.Z;
        var capsule = _collider.Collider!;
        var move = data.TargetPosition - data.BasePosition;

        // A short move gets fewer passes, about one per 0.001 of its length and at least one. With
        // maxSteps 4, a move of 0.0025 gets 2 passes and one of 0.0005 gets 1.
        var passes = Math.Max(1, maxSteps);
        var displacement = move.Length();
        if (maxSteps > 1 && displacement < maxSteps * 0.001f)
            passes = Math.Max(1, (int)(displacement / 0.001f));

        for (var i = 0; i < overlapInfo.ColliderHitCount; i++)
        {
            var hit = overlapInfo.ColliderHits[i];
            hit.IsWithinExtent = false;
            hit.HasPenetration = false;
            hit.MaxPenetration = 0;
            // Lower than any real dot product, so the first contact always counts, even a ceiling
            // at -1. Hits that were never penetrated are set to 0 after the passes.
            hit.UpDirectionDot = float.MinValue;
            hit.CachedPosition = hit.Transform!.Position;
            hit.CachedRotation = hit.Transform.Rotation;
        }
        var bestGroundDot = 0f;
        var bestGroundNormal = Vector3.Zero;
        var weightedNormal = Vector3.Zero;
        var clear = false;

        // k is the number of passes left, this one included. Every pass measures all colliders
        // again at the target moved by the pass before.
        for (var k = passes; k >= 1; k--)
        {
            _resolver.Reset();
            for (var i = 0; i < overlapInfo.ColliderHitCount; i++)
            {
                var hit = overlapInfo.ColliderHits[i];
                if (
                    !Physics3D.ComputePenetration(
                        capsule,
                        data.TargetPosition,
                        Quaternion.Identity,
                        hit.Collider!,
                        hit.CachedPosition,
                        hit.CachedRotation,
                        out var d,
                        out var distance
                    )
                )
                    continue;
                hit.IsWithinExtent = true;
                hit.HasPenetration = true;
                if (distance > hit.MaxPenetration)
                    hit.MaxPenetration = distance;
                var u = Vector3.Dot(d, Up);
                // A collider keeps the class of its most upward contact over all passes. The
                // ground normals are gathered inside this check, so finding the same contact again
                // in a later pass doesn't add its weight twice.
                if (u > hit.UpDirectionDot)
                {
                    hit.UpDirectionDot = u;
                    hit.CollisionType = Classify(u, minGroundDot, wallDot, hangDot);
                    if (hit.CollisionType == ECollisionType.Ground)
                    {
                        data.IsGrounded = true;
                        if (u >= bestGroundDot)
                        {
                            bestGroundDot = u;
                            bestGroundNormal = d;
                        }
                        weightedNormal += d * u;
                    }
                }
                ApplySteepSlopeRule(data, move, minGroundDot, ref d, ref distance);
                _resolver.AddCorrection(d, distance);
            }
            // Only a pass that finds no penetration proves the target clear. If the passes run out
            // after a correction, the result stays false, because the corrected place hasn't been
            // measured.
            if (_resolver.Count == 0)
            {
                clear = true;
                break;
            }
            var correction = k == 1 ? _resolver.CalculateBest(12, 0.0001f) : _resolver.CalculateBest(8, 0.001f);
            var length = correction.Length();
            // Limits one pass to a move of one radius, keeping the direction.
            if (length > s.Radius)
                correction *= s.Radius / length;
            // Early passes apply only part of the correction, since the next one measures again;
            // the last applies it in full. Five passes use the factors 0.25, 0.25, 0.5, 0.75 and
            // 1.
            correction *= MathF.Max(0.25f, 1 - 0.25f * (k - 1));
            data.TargetPosition += correction;
            // Nothing left to resolve: every further pass would find the same contacts at the same place.
            if (correction.LengthSquared() < 1e-14f)
                break;
        }

        for (var i = 0; i < overlapInfo.ColliderHitCount; i++)
            if (overlapInfo.ColliderHits[i].UpDirectionDot == float.MinValue)
                overlapInfo.ColliderHits[i].UpDirectionDot = 0;

        if (data.IsGrounded)
        {
            // The weighted normal wins when it points up at least as much as the best single one.
            // Between two ground slopes with normals (0.6, 0.8, 0) and (-0.6, 0.8, 0) the sum is
            // (0, 1.28, 0), so the capsule stands on level ground in the valley.
            var normal = bestGroundNormal;
            var weighted = weightedNormal.Normalized();
            if (Vector3.Dot(weighted, Up) >= bestGroundDot)
                normal = weighted;
            data.GroundNormal = normal;
            data.GroundDistance = 0;
            data.GroundPosition = data.TargetPosition + (Up - normal) * s.Radius;
            data.GroundAngle = GroundAngleOf(normal);
        }

        if (probeGrounding && !data.IsGrounded)
        {
            // The nearest ground supplies the normal, position and distance. The loop doesn't stop
            // at the first find, because each hit also needs its own extent flag and class.
            var bestDistance = 1000f;
            Vector3 keptNormal = default,
                keptPosition = default;
            for (var i = 0; i < overlapInfo.ColliderHitCount; i++)
            {
                var hit = overlapInfo.ColliderHits[i];
                if (
                    KCCPhysicsUtility.CheckGround(
                        capsule,
                        data.TargetPosition,
                        hit.Collider!,
                        hit.CachedPosition,
                        hit.CachedRotation,
                        s.Radius,
                        s.Height,
                        s.Extent,
                        minGroundDot,
                        out var groundPosition,
                        out var groundNormal,
                        out var groundDistance,
                        out var withinExtent
                    )
                )
                {
                    data.IsGrounded = true;
                    hit.IsWithinExtent = true;
                    hit.CollisionType = ECollisionType.Ground;
                    if (groundDistance < bestDistance)
                    {
                        bestDistance = groundDistance;
                        keptNormal = groundNormal;
                        keptPosition = groundPosition;
                    }
                }
                else if (withinExtent)
                {
                    hit.IsWithinExtent = true;
                    if (hit.CollisionType == ECollisionType.None)
                        hit.CollisionType = ECollisionType.Slope;
                }
            }
            if (data.IsGrounded)
            {
                data.GroundNormal = keptNormal;
                data.GroundPosition = keptPosition;
                data.GroundDistance = bestDistance;
                data.GroundAngle = GroundAngleOf(keptNormal);
            }
        }
        return clear;
    }

    /// <summary>Deepest penetration a resolved sub-step may keep before its start is preferred to it.</summary>
    const float ResidualPenetration = 0.005f;

    /// <summary>
    /// Contacts that push against each other can leave no place that satisfies them all: a gap narrower than the
    /// capsule, entered past the corner whose rounded edge would have pushed it back out. The passes then share the
    /// overlap between both sides, and each further move would press deeper. When the resolved target is still inside
    /// something, the sub-step's start is kept instead if it lies less deep.
    /// </summary>
    void KeepLeastPenetrated(KCCOverlapInfo overlapInfo, KCCData data)
    {
        // Opposing contacts take at least two colliders, so a single hit is left as resolved.
        if (overlapInfo.ColliderHitCount < 2 || _collider.Collider is not { } capsule)
            return;
        var resolved = DeepestPenetration(overlapInfo, capsule, data.TargetPosition);
        // The start is measured only if the resolved place is too deep, and an equal depth keeps
        // the resolved one. A residue of 0.02 against 0.01 at the start goes back; a residue of
        // 0.004 stays.
        if (resolved > ResidualPenetration && DeepestPenetration(overlapInfo, capsule, data.BasePosition) < resolved)
            data.TargetPosition = data.BasePosition;
    }

    /// <summary>
    /// Measures against the poses stored in the hits, so both positions are compared with the
    /// colliders exactly where the solver saw them. Returns 0 when nothing is penetrated.
    /// </summary>
    static float DeepestPenetration(KCCOverlapInfo overlapInfo, Collider capsule, Vector3 position)
    {
        var deepest = 0f;
        for (var i = 0; i < overlapInfo.ColliderHitCount; i++)
        {
            var hit = overlapInfo.ColliderHits[i];
            if (
                Physics3D.ComputePenetration(
                    capsule,
                    position,
                    Quaternion.Identity,
                    hit.Collider!,
                    hit.CachedPosition,
                    hit.CachedRotation,
                    out _,
                    out var distance
                )
                && distance > deepest
            )
                deepest = distance;
        }
        return deepest;
    }

    /// <summary>A slope too steep to stand on pushes a controller walking into it back instead of lifting it.</summary>
    static void ApplySteepSlopeRule(KCCData data, Vector3 move, float minGroundDot, ref Vector3 direction, ref float distance)
    {
        var u = direction.Y;
        // Applies only to pushes that lean upward but are too steep for ground, and only while the
        // dynamic velocity isn't upward, so a rising controller keeps the full push.
        if (!(u > 0 && u < minGroundDot && distance >= 0.000001f && data.DynamicVelocity.Y <= 0))
            return;
        // A horizontal move along or away from the slope, or none at all, leaves the push as it
        // is. A move of (1, 0, 0) against a push of (-0.8, 0.6, 0) gives -0.8 and goes on.
        if (move.X * direction.X + move.Z * direction.Z >= 0)
            return;
        KCCPhysicsUtility.ProjectVerticalPenetration(ref direction, ref distance);
    }

    static float GroundAngleOf(Vector3 normal)
    {
        // A zero vector has no angle to Up, so it counts as flat.
        if (normal.LengthSquared() == 0)
            return 0;
        return Vectors.Angle(normal, Up);
    }

    static void RecalculateGroundProperties(KCCData data)
    {
        if (!data.IsGrounded)
            return;
        // The horizontal part of the normal points downhill, and laid onto the ground it becomes
        // the tangent: normal (0.6, 0.8, 0) gives (0.8, -0.6, 0). Where no projection results, the
        // facing direction stands in.
        var n = data.GroundNormal;
        if (KCCPhysicsUtility.ProjectOnGround(n, new Vector3(n.X, 0, n.Z), out var projected))
            data.GroundTangent = projected.Normalized();
        else
            data.GroundTangent = data.TransformDirection;
    }
}
