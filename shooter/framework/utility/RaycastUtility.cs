using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Framework;

/// <summary>A cone-shaped target search with a line-of-sight check, and an in-place sort of ray hits by distance.</summary>
public static class RaycastUtility
{
    const int BufferSize = 64;

    // Shared by every call on the main thread, cleared after each cone cast so no collider is held on to.
    static readonly Collider[] _colliders = new Collider[BufferSize];
    static readonly RaycastHit[] _raycastHits = new RaycastHit[BufferSize];

    /// <summary>
    /// Targets within <paramref name="angle"/> degrees of the forward axis of <paramref name="rotation"/> and
    /// <paramref name="maxDistance"/>, each recorded as the nearest thing on the line to it when that is a target: a
    /// target behind a blocker is not recorded. Returns the number of hits written.
    /// </summary>
    public static int ConeCast(
        Vector3 origin,
        Quaternion rotation,
        float angle,
        float maxDistance,
        int targetLayerMask,
        int blockingLayerMask,
        RaycastHit[]? hits,
        Func<Collider, bool>? filter = null
    )
    {
        if (hits is null || hits.Length == 0)
            return 0;
        var axis = Vector3.Transform(new Vector3(0, 0, maxDistance), rotation);
        var halfWidth = MathF.Abs(maxDistance * MathF.Sin(angle * Rotations.Deg2Rad));
        var count = 0;
        try
        {
            var candidates = Physics3D.OverlapBox(
                origin + axis / 2,
                new Vector3(halfWidth, halfWidth, maxDistance / 2),
                rotation,
                _colliders,
                targetLayerMask,
                QueryTriggerInteraction.Ignore
            );
            for (var i = 0; i < candidates && count < hits.Length; i++)
            {
                var candidate = _colliders[i];
                var dir = candidate.Transform.Position - origin;
                if (AngleBetween(axis, dir) > angle)
                    continue;
                if (filter is not null && !filter(candidate))
                    continue;
                var length = dir.Length();
                var found = Physics3D.RaycastAll(origin, dir, _raycastHits, length, blockingLayerMask, QueryTriggerInteraction.Ignore);
                if (found == 0)
                    continue;
                Sort(_raycastHits, found);
                var nearest = _raycastHits[0];
                if ((targetLayerMask & (1 << nearest.Collider.Entity.Layer)) != 0)
                    hits[count++] = nearest;
            }
        }
        finally
        {
            Array.Clear(_colliders);
            Array.Clear(_raycastHits);
        }
        return count;
    }

    /// <summary>Degrees between two directions; 0 when either is too short to have one.</summary>
    static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1, 1)) * Rotations.Rad2Deg;
    }

    /// <summary>Sorts the first <paramref name="maxHits"/> hits nearest first, in place.</summary>
    public static void Sort(RaycastHit[] hits, int maxHits)
    {
        if (maxHits <= 0)
            return;
        maxHits = Math.Min(maxHits, hits.Length);
        bool swapped;
        do
        {
            swapped = false;
            for (var i = 0; i < maxHits - 1; i++)
            for (var j = i + 1; j < maxHits; j++)
                if (hits[j].Distance < hits[i].Distance)
                {
                    (hits[i], hits[j]) = (hits[j], hits[i]);
                    swapped = true;
                }
        } while (swapped);
    }
}
