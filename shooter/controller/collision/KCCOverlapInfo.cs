/*
 * Holds the outcome of an overlap query in fixed arrays that are reused from one query to the
 * next. AddHit classifies a collider into the next slot of AllHits and puts the same KCCOverlapHit
 * into either ColliderHits or TriggerHits, so a change made through one array shows in the other.
 * Only entries below the matching count are meaningful; those beyond may be null or left over.
 * AddHit only appends, so Reset has to come before a record is filled anew.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>One overlapped collider: a reusable slot owned by its <see cref="KCCOverlapInfo"/>.</summary>
public sealed class KCCOverlapHit
{
    public EColliderType Type;
    public Collider? Collider;
    public Transform? Transform;
    public bool IsConvex;
    public bool IsTrigger;
    public bool IsPrimitive;
    /// <summary>
    /// True only for a convex mesh collider that has a readable mesh; ToggleConvexMeshColliders
    /// uses it to choose which colliders it may switch.
    /// </summary>
    public bool IsConvertible;
    public bool IsWithinExtent;
    public bool HasPenetration;
    public float MaxPenetration;
    public float UpDirectionDot;
    public ECollisionType CollisionType;
    /// <summary>
    /// Set, Reset and CopyFromOther leave the cached pose alone, so a reused slot keeps its
    /// previous pose until one is written. KCCResolvedStep copies both fields separately for this
    /// reason.
    /// </summary>
    public Vector3 CachedPosition;
    public Quaternion CachedRotation;

    public bool IsValid() => Type != EColliderType.None;

    /// <summary>Classifies and takes the collider; false (nothing stored) for a kind the controller does not know.</summary>
    public bool Set(Collider collider)
    {
        // Each known kind sets the type and all three shape flags, since the slot may still carry
        // those of another collider. The default case returns before any write.
        switch (collider)
        {
            case BoxCollider:
                Type = EColliderType.Box;
                IsConvex = true;
                IsPrimitive = true;
                IsConvertible = false;
                break;
            case MeshCollider mesh:
                Type = EColliderType.Mesh;
                IsConvex = mesh.Convex;
                IsPrimitive = false;
                // A convex mesh that is not readable counts as convex but not convertible, so
                // toggling passes it over.
                IsConvertible = mesh.Convex && mesh.HasMesh && mesh.IsReadable;
                break;
            case TerrainCollider:
                Type = EColliderType.Terrain;
                IsConvex = false;
                IsPrimitive = false;
                IsConvertible = false;
                break;
            case SphereCollider:
                Type = EColliderType.Sphere;
                IsConvex = true;
                IsPrimitive = true;
                IsConvertible = false;
                break;
            case CapsuleCollider:
                Type = EColliderType.Capsule;
                IsConvex = true;
                IsPrimitive = true;
                IsConvertible = false;
                break;
            default:
                return false;
        }
        Collider = collider;
        Transform = collider.Transform;
        IsTrigger = collider.IsTrigger;
        // The contact results start blank because the slot is recycled; a leftover IsWithinExtent
        // would make HasColliderWithinExtent report the new collider on the strength of the old
        // one.
        IsWithinExtent = false;
        HasPenetration = false;
        MaxPenetration = 0;
        UpDirectionDot = 0;
        CollisionType = ECollisionType.None;
        return true;
    }

    /// <summary>Copies everything but the cached pose.</summary>
    public void CopyFromOther(KCCOverlapHit other)
    {
        Type = other.Type;
        Collider = other.Collider;
        Transform = other.Transform;
        IsConvex = other.IsConvex;
        IsTrigger = other.IsTrigger;
        IsPrimitive = other.IsPrimitive;
        IsConvertible = other.IsConvertible;
        IsWithinExtent = other.IsWithinExtent;
        HasPenetration = other.HasPenetration;
        MaxPenetration = other.MaxPenetration;
        UpDirectionDot = other.UpDirectionDot;
        CollisionType = other.CollisionType;
    }

    public void Reset()
    {
        // Drops the type and the references only. The flags and contact results stay until Set
        // writes them again, so check IsValid before reading them.
        Type = EColliderType.None;
        Collider = null;
        Transform = null;
    }
}

/// <summary>The result of one overlap query: every hit, and the non-trigger and trigger hits apart, in query order.</summary>
public sealed class KCCOverlapInfo
{
    public Vector3 Position;
    public float Radius;
    public float Height;
    public float Extent;
    public int LayerMask;
    public QueryTriggerInteraction TriggerInteraction = QueryTriggerInteraction.Collide;
    public readonly KCCOverlapHit[] AllHits;
    public int AllHitCount;
    /// <summary>
    /// Has the same length as AllHits, as does TriggerHits. Each hit goes into exactly one of the
    /// two, so the capacity check on AllHits covers them as well.
    /// </summary>
    public readonly KCCOverlapHit[] ColliderHits;
    public int ColliderHitCount;
    public readonly KCCOverlapHit[] TriggerHits;
    public int TriggerHitCount;

    /// <summary>Whether the query found more than its buffers hold, so that some of what it touches is missing.</summary>
    public bool Truncated;

    public KCCOverlapInfo(int maxHits = 64)
    {
        AllHits = new KCCOverlapHit[maxHits];
        ColliderHits = new KCCOverlapHit[maxHits];
        TriggerHits = new KCCOverlapHit[maxHits];
    }

    // A slot's record is made the first time a result reaches it: most queries meet a few colliders, and a hundred
    // agents' controllers each keep several of these records.
    KCCOverlapHit Slot(int index) => AllHits[index] ??= new KCCOverlapHit();

    public bool AddHit(Collider collider)
    {
        // Checked before the collider is classified. With the default 64 slots, the 65th call sets
        // Truncated and stores nothing, whatever kind of collider it brings.
        if (AllHitCount == AllHits.Length)
        {
            Truncated = true;
            return false;
        }
        var hit = Slot(AllHitCount);
        // A collider of an unknown kind does not raise the count, so the next call reuses the same
        // slot, and Truncated stays as it was.
        if (!hit.Set(collider))
            return false;
        AllHitCount++;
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

    public bool HasColliderWithinExtent(Collider collider)
    {
        for (var i = 0; i < AllHitCount; i++)
            if (AllHits[i].IsWithinExtent && ReferenceEquals(AllHits[i].Collider, collider))
                return true;
        return false;
    }

    public bool HasColliderWithinExtent(EColliderType colliderType)
    {
        for (var i = 0; i < AllHitCount; i++)
            if (AllHits[i].IsWithinExtent && AllHits[i].Type == colliderType)
                return true;
        return false;
    }

    /// <summary>
    /// True when there are no hits at all, so a caller that needs at least one must also look at
    /// AllHitCount.
    /// </summary>
    public bool AllHitsWithinExtent()
    {
        for (var i = 0; i < AllHitCount; i++)
            if (!AllHits[i].IsWithinExtent)
                return false;
        return true;
    }

    public void ToggleConvexMeshColliders(bool convex)
    {
        // Triggers are left out. The hit's own IsConvex and IsConvertible are not changed, so
        // calling this with false and later with true reaches the same meshes again.
        for (var i = 0; i < ColliderHitCount; i++)
        {
            var hit = ColliderHits[i];
            if (hit.Type == EColliderType.Mesh && hit.IsConvertible && hit.Collider is MeshCollider mesh)
                mesh.Convex = convex;
        }
    }

    /// <summary>
    /// A shallow reset covers the slots in use, a deep one the whole arrays. The difference shows
    /// after CopyFromOther shrinks a record: going from 5 hits to 2 leaves colliders in slots 2 to
    /// 4, and only a deep reset lets go of them.
    /// </summary>
    public void Reset(bool deep)
    {
        Position = default;
        Radius = 0;
        Height = 0;
        Extent = 0;
        LayerMask = 0;
        TriggerInteraction = QueryTriggerInteraction.Collide;
        // The previous result's colliders go too: a record kept by a shared processor would otherwise hold on to
        // the scene it last touched, and a slot past a shorter result to every scene before it.
        var used = deep ? AllHits.Length : AllHitCount;
        // Slots are created on first use, so a deep pass meets null entries.
        for (var i = 0; i < used; i++)
            AllHits[i]?.Reset();
        Array.Clear(ColliderHits, 0, deep ? ColliderHits.Length : ColliderHitCount);
        Array.Clear(TriggerHits, 0, deep ? TriggerHits.Length : TriggerHitCount);
        // The counts are zeroed last because the shallow clearing above takes its ranges from
        // them.
        AllHitCount = 0;
        ColliderHitCount = 0;
        TriggerHitCount = 0;
        Truncated = false;
    }

    public void CopyFromOther(KCCOverlapInfo other)
    {
        Position = other.Position;
        Radius = other.Radius;
        Height = other.Height;
        Extent = other.Extent;
        LayerMask = other.LayerMask;
        TriggerInteraction = other.TriggerInteraction;
        // A smaller record keeps only the first hits: copying 20 into 16 slots drops the last four
        // and marks the copy as truncated, even if the source was complete.
        Truncated = other.Truncated || other.AllHitCount > AllHits.Length;
        AllHitCount = Math.Min(other.AllHitCount, AllHits.Length);
        ColliderHitCount = 0;
        TriggerHitCount = 0;
        for (var i = 0; i < AllHitCount; i++)
        {
            // Values are copied into this record's own slots and the two partial arrays are
            // rebuilt from those, so that later changes to the source's hits do not show here.
            var hit = Slot(i);
            hit.CopyFromOther(other.AllHits[i]);
            if (hit.IsTrigger)
                TriggerHits[TriggerHitCount++] = hit;
            else
                ColliderHits[ColliderHitCount++] = hit;
        }
    }

    public void DumpHits(KCC kcc)
    {
        if (AllHitCount <= 0)
            return;
        kcc.Log($"Overlap Hits ({AllHitCount})");
        for (var i = 0; i < AllHitCount; i++)
        {
            var h = AllHits[i];
            kcc.Log(
                $"Collider: {h.Collider?.Entity.Name}, Type: {h.Type}, IsTrigger: {h.IsTrigger}, IsConvex: {h.IsConvex}, IsWithinExtent: {h.IsWithinExtent}, HasPenetration: {h.HasPenetration}, CollisionType: {h.CollisionType}"
            );
        }
    }
}
