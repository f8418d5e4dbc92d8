using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// The 3D physics of one scene: its colliders in a broad-phase tree, the queries over them, the bodies it moves and
/// the contacts and triggers it reports. Every query first catches up with colliders moved since the last one, so a
/// move made earlier in the same tick is always seen.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly DynamicTree tree = new(static (_, _) => false);

    // A second tree of the colliders that take part in reports whatever they meet: triggers, and colliders of entities
    // that listen for collisions. A plain solid mover (a walking character) can only pair with these, and they are few.
    readonly DynamicTree reactive = new(static (_, _) => false);
    readonly List<Collider> pendingSync = [];
    readonly List<Collider> colliders = [];
    readonly List<Collider> candidates = new(256);
    bool disposed;

    internal PhysicsWorld(World world)
    {
        World = world;
        Gravity = PhysicsSettings.DefaultGravity;
        tree.EnableAutomaticOptimization = false;
        reactive.EnableAutomaticOptimization = false;
    }

    public World World { get; }

    public Vector3 Gravity { get; set; }

    /// <summary>
    /// True (the default) when the physics system steps this scene in every engine fixed step; false when its owner,
    /// such as a network runner, steps it in its own ticks through <see cref="Simulate"/>.
    /// </summary>
    public bool AutoSimulate { get; set; } = true;

    /// <summary>One fixed step by hand, for a scene whose owner ticks it.</summary>
    public void Simulate(float dt) => Step(dt);

    /// <summary>Colliders currently filed, enabled ones only.</summary>
    public int ColliderCount => colliders.Count;

    internal void Add(Collider c)
    {
        if (disposed || c.proxy.InTree)
            return;
        c.poseDirty = true;
        c.Sync();
        tree.AddProxy(c.proxy, false);
        c.proxy.InTree = true;
        Refiled(c);
        addedSinceRegroup++;
        colliders.Add(c);
        Reclassify(c);
        if (c.rigidbody is not null)
        {
            movers.Add(c);
            SortById(movers);
        }
    }

    internal void Remove(Collider c)
    {
        if (!c.proxy.InTree)
            return;
        tree.RemoveProxy(c.proxy);
        c.proxy.InTree = false;
        if (c.reactiveProxy.InTree)
        {
            reactive.RemoveProxy(c.reactiveProxy);
            c.reactiveProxy.InTree = false;
        }
        // A collider that leaves (for another scene, say) must not be refitted here against a tree it is not in.
        if (c.queuedForSync)
        {
            pendingSync.Remove(c);
            c.queuedForSync = false;
        }
        colliders.Remove(c);
        movers.Remove(c);
        moverPoses.Remove(c);
    }

    internal void QueueSync(Collider c)
    {
        if (c.queuedForSync || !c.proxy.InTree)
            return;
        c.queuedForSync = true;
        pendingSync.Add(c);
    }

    /// <summary>Refits every collider that moved out of its filed box since the last query.</summary>
    internal void SyncMoved()
    {
        for (var i = 0; i < pendingSync.Count; i++)
        {
            var c = pendingSync[i];
            c.queuedForSync = false;
            if (!c.proxy.InTree)
                continue;
            c.Sync();
            if (!c.filedChanged)
                continue;
            c.filedChanged = false;
            tree.Update(c.proxy);
            Refiled(c);
            if (!c.reactiveProxy.InTree)
                continue;
            c.reactiveProxy.WorldBoundingBox = c.proxy.WorldBoundingBox;
            reactive.Update(c.reactiveProxy);
        }
        pendingSync.Clear();
    }

    /// <summary>Files a collider in the reactive tree, or takes it out, as it now is a trigger or has listeners.</summary>
    internal void Reclassify(Collider c)
    {
        if (!c.proxy.InTree)
            return;
        var reacts = c.IsTrigger || c.Entity.collisionListeners > 0;
        if (reacts == c.reactiveProxy.InTree)
            return;
        if (reacts)
        {
            c.reactiveProxy.WorldBoundingBox = c.proxy.WorldBoundingBox;
            reactive.AddProxy(c.reactiveProxy, false);
        }
        else
            reactive.RemoveProxy(c.reactiveProxy);
        c.reactiveProxy.InTree = reacts;
    }

    /// <summary>Broad phase: the filed colliders whose boxes meet <paramref name="box"/>, in id order.</summary>
    internal List<Collider> Candidates(in Bounds box) => Query(tree, box);

    /// <summary>The same as <see cref="Candidates"/>, kept to triggers and colliders of listening entities.</summary>
    List<Collider> ReactiveCandidates(in Bounds box) => Query(reactive, box);

    List<Collider> Query(DynamicTree from, in Bounds box)
    {
        SyncMoved();
        RegroupIfGrown();
        candidates.Clear();
        var sink = new ColliderSink(candidates);
        var jbox = box.ToJ();
        from.Query(ref sink, jbox);
        SortById(candidates);
        return candidates;
    }

    /// <summary>What a ray may hit, in collider order, so that every peer meets ties the same way.</summary>
    internal List<Collider> RayCandidates(Vector3 origin, Vector3 direction, float maxDistance)
    {
        // A short ray asks for the box round it; a long one along its line, as the box round a long diagonal holds
        // most of a level.
        if (float.IsFinite(maxDistance) && maxDistance < LongRay)
        {
            var end = origin + direction * maxDistance;
            return Candidates(Bounds.FromMinMax(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        }
        SyncMoved();
        RegroupIfGrown();
        candidates.Clear();
        var sink = new ColliderSink(candidates);
        var o = origin.ToJ();
        var d = direction.ToJ();
        tree.Query(ref sink, o, d);
        SortById(candidates);
        return candidates;
    }

    const float LongRay = 16;

    int addedSinceRegroup;

    /// <summary>
    /// A tree grown one insertion at a time, in the order a level builds itself, groups badly and makes every query
    /// walk far more of it than it needs: once a quarter of it is new, the whole tree is regrouped. Queries sort what
    /// they find, so the tree's shape never shows in a result.
    /// </summary>
    void RegroupIfGrown()
    {
        if (addedSinceRegroup < 64 || addedSinceRegroup * 4 < colliders.Count)
            return;
        addedSinceRegroup = 0;
        tree.Optimize(sweeps: 1, chance: 1, incremental: false);
        if (reactive.Proxies.Count > 0)
            reactive.Optimize(sweeps: 1, chance: 1, incremental: false);
    }

    static void SortById(List<Collider> list)
    {
        // Ids are unique, so any sort gives the one order every peer shares; a long list is sorted in n log n.
        if (list.Count > 16)
        {
            CollectionsMarshal.AsSpan(list).Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
            return;
        }
        // Insertion sort: short lists, no allocation.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].InstanceId > item.InstanceId)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    static bool Passes(Collider c, int mask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (mask & (1 << c.Entity.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var c in colliders.ToArray())
            Remove(c);
        pendingSync.Clear();
        pairs.Clear();
        pairIndex.Clear();
        bodies.Clear();
    }

    readonly struct ColliderSink(List<Collider> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(((ColliderProxy)item).Owner);
    }
}
