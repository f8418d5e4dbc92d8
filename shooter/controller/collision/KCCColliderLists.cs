/*
 * Keeps the colliders a controller ignores and those it currently hits in small lists whose
 * entries are pooled. The generic base does lookup, removal, clearing and copying, while
 * KCCIgnores and KCCHits each supply a static pool and the Add methods that fill an entry obtained
 * from Take. An entry belongs to one list from Take until Remove or Clear resets it and pushes it
 * back, so references to entries should not be kept beyond that. Lookup is a linear search by
 * reference.
 */
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>An element of a pooled collider list: it names its collider and can be reset and copied.</summary>
public interface IKCCColliderEntry<T>
{
    Collider? Collider { get; }

    /// <summary>
    /// Must let go of object references, since a pooled entry can outlive the list that used it.
    /// </summary>
    void Reset();

    /// <summary>
    /// Copies values into an existing entry, so that two lists never need to share one.
    /// </summary>
    void CopyFrom(T other);
}

/// <summary>A list of collider entries whose elements come from, and go back to, one process-wide pool.</summary>
public abstract class KCCColliderList<T>
    where T : class, IKCCColliderEntry<T>, new()
{
    readonly KCCFastStack<T> _pool;

    protected KCCColliderList(KCCFastStack<T> pool) => _pool = pool;

    public readonly List<T> All = new(8);

    public int Count => All.Count;

    /// <summary>
    /// The entry is in the list before it has been filled, so the caller has to set its fields
    /// straight away.
    /// </summary>
    protected T Take()
    {
        var item = _pool.PopOrCreate();
        All.Add(item);
        return item;
    }

    public bool HasCollider(Collider collider) => Find(collider, out _) is not null;

    /// <summary>
    /// Gives the first match, or null with index -1.
    /// </summary>
    public T? Find(Collider collider, out int index)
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
    /// Takes out only the first match; later entries move down one place and keep their order.
    /// </summary>
    public bool Remove(Collider collider)
    {
        if (Find(collider, out var index) is not { } item)
            return false;
        All.RemoveAt(index);
        item.Reset();
        _pool.Push(item);
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < All.Count; i++)
        {
            All[i].Reset();
            _pool.Push(All[i]);
        }
        All.Clear();
    }

    /// <summary>Same length: overwrite in place; otherwise refill from the pool in the other's order.</summary>
    public void CopyFromOther(KCCColliderList<T> other)
    {
        // Equal lengths need no pool traffic: [A, B] copied from [C, D] keeps its two entry
        // objects and changes their contents.
        if (All.Count == other.All.Count)
        {
            for (var i = 0; i < All.Count; i++)
                All[i].CopyFrom(other.All[i]);
            return;
        }
        // With 3 entries here and 5 in the other, 3 go back to the pool and 5 are taken out.
        Clear();
        for (var i = 0; i < other.All.Count; i++)
            Take().CopyFrom(other.All[i]);
    }
}

/// <summary>A collider the controller's queries pass through.</summary>
public sealed class KCCIgnore : IKCCColliderEntry<KCCIgnore>
{
    public KCCNetworkID NetworkID;
    public NetworkObject? NetworkObject;
    public Collider? Collider;

    /// <summary>
    /// Implemented explicitly because the public field already uses the name.
    /// </summary>
    Collider? IKCCColliderEntry<KCCIgnore>.Collider => Collider;

    public void Reset()
    {
        NetworkID = default;
        NetworkObject = null;
        Collider = null;
    }

    public void CopyFrom(KCCIgnore other)
    {
        NetworkID = other.NetworkID;
        NetworkObject = other.NetworkObject;
        Collider = other.Collider;
    }
}

public sealed class KCCIgnores() : KCCColliderList<KCCIgnore>(Pool)
{
    static readonly KCCFastStack<KCCIgnore> Pool = new(128, true);

    public KCCIgnore Add(NetworkRunner? networkRunner, NetworkObject networkObject, Collider collider, bool checkExisting)
    {
        // An entry found here is returned unchanged, keeping its network ID and object. Without
        // the check a collider can be listed twice, and one Remove then still leaves it ignored.
        if (checkExisting && Find(collider, out _) is { } existing)
            return existing;
        var item = Take();
        item.NetworkID = KCCNetworkID.GetNetworkID(networkRunner, networkObject);
        item.NetworkObject = networkObject;
        item.Collider = collider;
        return item;
    }

    /// <summary>Restores an entry from the networked state with the object's first collider.</summary>
    public bool Add(NetworkObject? networkObject, KCCNetworkID networkID)
    {
        if (!networkObject.IsAlive())
            return false;
        // No search for an existing entry is made on this path, so restoring the same object twice
        // adds two entries.
        var item = Take();
        item.NetworkID = networkID;
        item.NetworkObject = networkObject;
        item.Collider = networkObject.Entity.GetComponent<Collider>();
        return true;
    }
}

/// <summary>A collider overlapped by the last move step, networked or not, triggers included.</summary>
public sealed class KCCHit : IKCCColliderEntry<KCCHit>
{
    public Collider? Collider;
    public Transform? Transform;
    public ECollisionType CollisionType;

    Collider? IKCCColliderEntry<KCCHit>.Collider => Collider;

    public void Reset()
    {
        Collider = null;
        Transform = null;
        CollisionType = ECollisionType.None;
    }

    public void CopyFrom(KCCHit other)
    {
        Collider = other.Collider;
        Transform = other.Transform;
        CollisionType = other.CollisionType;
    }
}

public sealed class KCCHits() : KCCColliderList<KCCHit>(Pool)
{
    static readonly KCCFastStack<KCCHit> Pool = new(256, true);

    /// <summary>
    /// Copies the values out, so the list does not depend on the overlap hit, which its query info
    /// may reuse.
    /// </summary>
    public KCCHit Add(KCCOverlapHit overlapHit)
    {
        var hit = Take();
        hit.Collider = overlapHit.Collider;
        hit.Transform = overlapHit.Transform;
        hit.CollisionType = overlapHit.CollisionType;
        return hit;
    }
}
