/*
 * Holds the controller's ignored colliders and its current hits as two separate list classes, each
 * drawing its entries from a static pool shared by all its instances. Add takes an entry from the
 * pool and fills it; Clear, and Remove for ignores, reset entries and push them back. An entry
 * must therefore sit in one list at a time, and copying between lists copies field values instead
 * of sharing entries. Both lists keep the order of adding and search linearly by reference.
 */
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>A collider the controller's queries pass through.</summary>
public sealed class KCCIgnore
{
    public KCCNetworkID NetworkID;
    public NetworkObject? NetworkObject;
    public Collider? Collider;

    /// <summary>
    /// Drops the references so that an entry waiting in the static pool does not keep a collider or
    /// network object reachable.
    /// </summary>
    internal void Reset()
    {
        NetworkID = default;
        NetworkObject = null;
        Collider = null;
    }
}

public sealed class KCCIgnores
{
    static readonly KCCFastStack<KCCIgnore> pool = new(128, true);

    public readonly List<KCCIgnore> All = new(4);

    public int Count => All.Count;

    public KCCIgnore Add(NetworkRunner? networkRunner, NetworkObject networkObject, Collider collider, bool checkExisting)
    {
        // The first entry for the collider is returned as it stands, without updating its network
        // ID or object. Passing false skips the search and allows a second entry for the same
        // collider.
        if (checkExisting && Find(collider, out var index) is { } existing && index >= 0)
            return existing;
        var item = pool.PopOrCreate();
        item.NetworkID = KCCNetworkID.GetNetworkID(networkRunner, networkObject);
        item.NetworkObject = networkObject;
        item.Collider = collider;
        All.Add(item);
        return item;
    }

    /// <summary>Restores an entry from the networked state with the object's first collider.</summary>
    public bool Add(NetworkObject? networkObject, KCCNetworkID networkID)
    {
        // A missing or dead object adds nothing, and the caller learns this from the false result.
        if (!networkObject.IsAlive())
            return false;
        var item = pool.PopOrCreate();
        item.NetworkID = networkID;
        item.NetworkObject = networkObject;
        item.Collider = networkObject.Entity.GetComponent<Collider>();
        All.Add(item);
        return true;
    }

    /// <summary>
    /// Removes one entry, the first match; a collider added twice stays ignored until the second
    /// call.
    /// </summary>
    public bool Remove(Collider collider)
    {
        if (Find(collider, out var index) is not { } item)
            return false;
        All.RemoveAt(index);
        // Reset comes before the push, so the next user of the pool gets an empty entry.
        item.Reset();
        pool.Push(item);
        return true;
    }

    public bool HasCollider(Collider collider) => Find(collider, out _) is not null;

    /// <summary>
    /// Callers can rely on the index only when the result is not null; otherwise it is -1.
    /// </summary>
    public KCCIgnore? Find(Collider collider, out int index)
    {
        for (var i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i].Collider, collider))
            {
                index = i;
                return All[i];
            }
        index = -1;
        return null;
    }

    /// <summary>
    /// Resets and returns the entries first and empties the list last, since the loop still reads
    /// them from it.
    /// </summary>
    public void Clear()
    {
        for (var i = 0; i < All.Count; i++)
        {
            All[i].Reset();
            pool.Push(All[i]);
        }
        All.Clear();
    }

    public void CopyFromOther(KCCIgnores other)
    {
        // With equal counts the entries are overwritten in place, so two lists of 2 exchange no
        // objects with the pool. This also makes copying a list onto itself harmless.
        if (All.Count == other.All.Count)
        {
            for (var i = 0; i < All.Count; i++)
                Copy(All[i], other.All[i]);
            return;
        }
        // Differing counts start over: going from 1 entry to 3 returns 1 to the pool and takes 3.
        Clear();
        for (var i = 0; i < other.All.Count; i++)
        {
            var item = pool.PopOrCreate();
            Copy(item, other.All[i]);
            All.Add(item);
        }
    }

    /// <summary>
    /// Must cover each field of KCCIgnore; one left out would keep the value of the entry's
    /// previous use when copying in place.
    /// </summary>
    static void Copy(KCCIgnore to, KCCIgnore from)
    {
        to.NetworkID = from.NetworkID;
        to.NetworkObject = from.NetworkObject;
        to.Collider = from.Collider;
    }
}

/// <summary>A collider overlapped by the last move step, networked or not, triggers included.</summary>
public sealed class KCCHit
{
    public Collider? Collider;
    public Transform? Transform;
    public ECollisionType CollisionType;

    internal void Reset()
    {
        Collider = null;
        Transform = null;
        CollisionType = ECollisionType.None;
    }
}

/// <summary>
/// Has no removal of single hits: the contents change by adding, clearing or copying the whole
/// list.
/// </summary>
public sealed class KCCHits
{
    static readonly KCCFastStack<KCCHit> pool = new(256, true);

    public readonly List<KCCHit> All = new(16);

    public int Count => All.Count;

    /// <summary>
    /// Does not look for an existing hit on the same collider, so avoiding duplicates is up to the
    /// caller.
    /// </summary>
    public KCCHit Add(KCCOverlapHit overlapHit)
    {
        var hit = pool.PopOrCreate();
        hit.Collider = overlapHit.Collider;
        hit.Transform = overlapHit.Transform;
        hit.CollisionType = overlapHit.CollisionType;
        All.Add(hit);
        return hit;
    }

    public bool HasCollider(Collider collider) => Find(collider, out _) is not null;

    public KCCHit? Find(Collider collider, out int index)
    {
        for (var i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i].Collider, collider))
            {
                index = i;
                return All[i];
            }
        index = -1;
        return null;
    }

    /// <summary>
    /// Hits obtained earlier from this list are blank after this call and may be handed out again
    /// by any KCCHits.
    /// </summary>
    public void Clear()
    {
        for (var i = 0; i < All.Count; i++)
        {
            All[i].Reset();
            pool.Push(All[i]);
        }
        All.Clear();
    }

    /// <summary>
    /// Leaves this list with the other's hits in the same order, held in its own entries, so
    /// clearing either list later does not affect the other.
    /// </summary>
    public void CopyFromOther(KCCHits other)
    {
        if (All.Count == other.All.Count)
        {
            for (var i = 0; i < All.Count; i++)
                Copy(All[i], other.All[i]);
            return;
        }
        Clear();
        for (var i = 0; i < other.All.Count; i++)
        {
            var hit = pool.PopOrCreate();
            Copy(hit, other.All[i]);
            All.Add(hit);
        }
    }

    /// <summary>
    /// A field added to KCCHit has to be added here and in Reset, or pooled entries would carry old
    /// values along.
    /// </summary>
    static void Copy(KCCHit to, KCCHit from)
    {
        to.Collider = from.Collider;
        to.Transform = from.Transform;
        to.CollisionType = from.CollisionType;
    }
}
