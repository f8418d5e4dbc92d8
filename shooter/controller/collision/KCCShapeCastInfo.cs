/*
 * Collects the hits of one shape query into a reusable record, sorts them by distance and keeps
 * solid and trigger hits apart. AddHit classifies each raw result through KCCShapeCastHit.Set,
 * stores it in AllHits and puts the same object into either ColliderHits or TriggerHits. Sort then
 * orders AllHits and rebuilds the other two from it, so the three arrays share hit objects and
 * agree on order. Entries count only below their matching counter; what lies beyond is leftover
 * storage. Reset empties the record for its next use and keeps the hit objects allocated.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// One hit, flattened from a RaycastHit so that callers can read the collider's kind and trigger
/// flag directly. A Type of None marks an empty or rejected entry.
/// </summary>
public sealed class KCCShapeCastHit
{
    public EColliderType Type;
    public Collider? Collider;
    public Transform? Transform;
    public bool IsTrigger;
    public bool IsPrimitive;
    public RaycastHit RaycastHit;

    public bool IsValid() => Type != EColliderType.None;

    public bool Set(RaycastHit raycastHit)
    {
        // The type patterns do not match null, so a hit without a collider falls to the last arm
        // and is rejected like an unsupported collider type.
        var collider = raycastHit.Collider;
        (Type, IsPrimitive) = collider switch
        {
            BoxCollider => (EColliderType.Box, true),
            MeshCollider => (EColliderType.Mesh, false),
            TerrainCollider => (EColliderType.Terrain, false),
            SphereCollider => (EColliderType.Sphere, true),
            CapsuleCollider => (EColliderType.Capsule, true),
            _ => (EColliderType.None, false),
        };
        // Type and IsPrimitive are already overwritten here, while the remaining fields keep their
        // earlier values. After a false return only IsValid tells the truth about this object.
        if (Type == EColliderType.None)
            return false;
        Collider = collider;
        Transform = collider.Transform;
        IsTrigger = collider.IsTrigger;
        RaycastHit = raycastHit;
        return true;
    }

    public void CopyFromOther(KCCShapeCastHit other)
    {
        Type = other.Type;
        Collider = other.Collider;
        Transform = other.Transform;
        IsTrigger = other.IsTrigger;
        IsPrimitive = other.IsPrimitive;
        RaycastHit = other.RaycastHit;
    }

    public void Reset()
    {
        Type = EColliderType.None;
        Collider = null;
        Transform = null;
        IsTrigger = false;
        IsPrimitive = false;
        RaycastHit = default;
    }
}

/// <summary>The result of one cast, nearest first once sorted: <c>ColliderHits[0]</c> is the nearest solid hit.</summary>
public sealed class KCCShapeCastInfo
{
    /// <summary>
    /// Scratch keys for Sort, shared by the instances and refilled at the start of each sort that
    /// has two or more hits. Its length is the upper limit the constructor enforces on maxHits.
    /// </summary>
    static readonly float[] sortDistances = new float[64];

    public Vector3 Position;
    public float Radius;
    public float Height;
    public float Extent;
    public Vector3 Direction;
    public float MaxDistance;
    public int LayerMask;
    public QueryTriggerInteraction TriggerInteraction = QueryTriggerInteraction.Collide;
    public readonly KCCShapeCastHit[] AllHits;
    public int AllHitCount;
    public readonly KCCShapeCastHit[] ColliderHits;
    public int ColliderHitCount;
    public readonly KCCShapeCastHit[] TriggerHits;
    public int TriggerHitCount;

    public KCCShapeCastInfo(int maxHits = 64)
    {
        // Without this check a larger record would run past the end of sortDistances in Sort.
        if (maxHits > sortDistances.Length)
            throw new ArgumentOutOfRangeException(nameof(maxHits), "A cast record holds at most 64 hits.");
        AllHits = new KCCShapeCastHit[maxHits];
        ColliderHits = new KCCShapeCastHit[maxHits];
        TriggerHits = new KCCShapeCastHit[maxHits];
    }

    // A slot's record is made the first time a result reaches it: most queries meet a few colliders, and a hundred
    // agents' controllers each keep several of these records.
    KCCShapeCastHit Slot(int index) => AllHits[index] ??= new KCCShapeCastHit();

    /// <summary>
    /// Returns false both when the record is full and when the collider type is unsupported; in
    /// neither case does a counter change. Hits are appended in call order, so nearest-first order
    /// needs a Sort afterwards.
    /// </summary>
    public bool AddHit(RaycastHit raycastHit)
    {
        if (AllHitCount == AllHits.Length)
            return false;
        var hit = Slot(AllHitCount);
        // AllHitCount moves only after Set accepts the hit, so a rejected result leaves its slot
        // free for the next one.
        if (!hit.Set(raycastHit))
            return false;
        AllHitCount++;
        // Each accepted hit goes to one of the two arrays, so their counts add up to AllHitCount
        // and neither can overflow before AllHits does.
        if (hit.IsTrigger)
            TriggerHits[TriggerHitCount++] = hit;
        else
            ColliderHits[ColliderHitCount++] = hit;
        return true;
    }

    public bool HasCollider(Collider collider)
    {
        for (var i = 0; i < AllHitCount; i++)
            if (ReferenceEquals(AllHits[i].Collider, collider))
                return true;
        return false;
    }

    public bool HasCollider(EColliderType colliderType)
    {
        for (var i = 0; i < AllHitCount; i++)
            if (AllHits[i].Type == colliderType)
                return true;
        return false;
    }

    /// <summary>Stable bubble sort by distance; equal distances keep their order.</summary>
    public void Sort()
    {
        if (AllHitCount < 2)
            return;
        // Distances are copied out once and swapped in step with the hits, so that d[i] stays the
        // key of AllHits[i].
        var d = sortDistances;
        for (var i = 0; i < AllHitCount; i++)
            d[i] = AllHits[i].RaycastHit.Distance;
        var swappedAny = false;
        bool swapped;
        do
        {
            swapped = false;
            for (var i = 0; i < AllHitCount - 1; i++)
            {
                // Swapping only on a strictly greater distance is what keeps ties in order and
                // lets the loop end. Distances 3, 1, 2 become 1, 2, 3 in the first pass, and the
                // second pass finds nothing to swap.
                if (d[i] <= d[i + 1])
                    continue;
                (d[i], d[i + 1]) = (d[i + 1], d[i]);
                (AllHits[i], AllHits[i + 1]) = (AllHits[i + 1], AllHits[i]);
                swapped = true;
                swappedAny = true;
            }
        } while (swapped);
        // With no swap the split arrays are still in AddHit's order, which matches AllHits, so the
        // rebuild can be skipped.
        if (!swappedAny)
            return;
        ColliderHitCount = 0;
        TriggerHitCount = 0;
        for (var i = 0; i < AllHitCount; i++)
        {
            if (AllHits[i].IsTrigger)
                TriggerHits[TriggerHitCount++] = AllHits[i];
            else
                ColliderHits[ColliderHitCount++] = AllHits[i];
        }
    }

    /// <summary>
    /// A shallow reset clears the entries in use; a deep one clears the whole capacity. The
    /// counters are zeroed last because the shallow path reads them as lengths.
    /// </summary>
    public void Reset(bool deep)
    {
        Position = default;
        Radius = 0;
        Height = 0;
        Extent = 0;
        Direction = default;
        MaxDistance = 0;
        LayerMask = 0;
        TriggerInteraction = QueryTriggerInteraction.Collide;
        // The previous result's colliders go too: a record kept by a shared processor would otherwise hold on to
        // the scene it last touched, and a slot past a shorter result to every scene before it.
        var used = deep ? AllHits.Length : AllHitCount;
        // Slots that no result has reached are still null, which a deep reset will meet.
        for (var i = 0; i < used; i++)
            AllHits[i]?.Reset();
        Array.Clear(ColliderHits, 0, deep ? ColliderHits.Length : ColliderHitCount);
        Array.Clear(TriggerHits, 0, deep ? TriggerHits.Length : TriggerHitCount);
        AllHitCount = 0;
        ColliderHitCount = 0;
        TriggerHitCount = 0;
    }

    public void DumpHits(KCC kcc)
    {
        if (AllHitCount <= 0)
            return;
        kcc.Log($"ShapeCast Hits ({AllHitCount})");
        for (var i = 0; i < AllHitCount; i++)
        {
            var h = AllHits[i];
            kcc.Log($"Collider: {h.Collider?.Entity.Name}, Type: {h.Type}, IsTrigger: {h.IsTrigger}, Distance: {h.RaycastHit.Distance}");
        }
    }
}
