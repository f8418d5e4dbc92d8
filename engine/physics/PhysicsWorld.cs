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
/// <remarks>
/// The filed colliders live in two trees. The level itself (thousands of pieces that never move once placed) sits in
/// one that stays well grouped and is never refitted; whatever moves in a later step than the one it was filed in
/// (characters, bodies, a door) goes to a second, small one, where refiling a mover walks a few levels instead of the
/// whole level's depth. Queries ask both and sort by id, so the split never shows in a result.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly DynamicTree fixedTree = new(static (_, _) => false);
    readonly DynamicTree moving = new(static (_, _) => false);

    /// <summary>Counts every box the level's tree gained or lost; the latest are kept for remembered neighbourhoods.</summary>
    int fixedVersion;
    readonly JBoundingBox[] fixedChanges = new JBoundingBox[64];

    /// <summary>The level's tree gained or lost a collider with this box.</summary>
    void LevelChanged(in JBoundingBox box)
    {
        fixedChanges[fixedVersion % fixedChanges.Length] = box;
        fixedVersion++;
    }

    // A second tree of the colliders that take part in reports whatever they meet: triggers, and colliders of entities
    // that listen for collisions. A plain solid mover (a walking character) can only pair with these, and they are few.
    readonly DynamicTree reactive = new(static (_, _) => false);

    /// <summary>Counts every change to the reactive tree's boxes: a plain mover that found none of them last step, asking within the same box, finds none again.</summary>
    int reactiveVersion;
    readonly List<Collider> pendingSync = [];
    readonly List<Collider> colliders = [];
    readonly List<Collider> candidates = new(256);
    bool disposed;

    internal PhysicsWorld(World world)
    {
        World = world;
        Gravity = PhysicsSettings.DefaultGravity;
        fixedTree.EnableAutomaticOptimization = false;
        moving.EnableAutomaticOptimization = false;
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
        // A body's collider is known to move; anything else counts as level until it moves after its first step.
        var mover = c.rigidbody is not null;
        (mover ? moving : fixedTree).AddProxy(c.proxy, false);
        if (!mover)
            LevelChanged(c.proxy.Held = c.proxy.WorldBoundingBox);
        c.proxy.InTree = true;
        c.proxy.Moving = mover;
        c.filedAt = Clock;
        if (mover)
            movingAdded++;
        else
            fixedAdded++;
        Refiled(c);
        colliders.Add(c);
        Reclassify(c);
        if (c.rigidbody is not null)
        {
            movers.Add(c);
            SortById(movers);
            moversVersion++;
        }
    }

    internal void Remove(Collider c)
    {
        if (!c.proxy.InTree)
            return;
        if (c.proxy.Moving)
            moving.RemoveProxy(c.proxy);
        else
        {
            fixedTree.RemoveProxy(c.proxy);
            LevelChanged(c.proxy.Held);
        }
        c.proxy.InTree = false;
        if (c.reactiveProxy.InTree)
        {
            reactive.RemoveProxy(c.reactiveProxy);
            reactiveVersion++;
            c.reactiveProxy.InTree = false;
        }
        // A collider that leaves (for another scene, say) must not be refitted here against a tree it is not in.
        if (c.queuedForSync)
        {
            pendingSync.Remove(c);
            c.queuedForSync = false;
        }
        colliders.Remove(c);
        if (movers.Remove(c))
            moversVersion++;
        ForgetStepPose(c);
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
            if (c.proxy.Moving)
                moving.Update(c.proxy);
            else
            {
                LevelChanged(c.proxy.Held);
                if (c.filedAt == Clock)
                {
                    // Still being placed in the step it was filed in, as a level builds itself.
                    fixedTree.Update(c.proxy);
                    LevelChanged(c.proxy.Held = c.proxy.WorldBoundingBox);
                }
                else
                {
                    fixedTree.RemoveProxy(c.proxy);
                    moving.AddProxy(c.proxy, false);
                    c.proxy.Moving = true;
                    // A newcomer that walked off at once (a character just spawned) never grew the level's tree.
                    fixedAdded = Math.Max(0, fixedAdded - 1);
                    movingAdded++;
                }
            }
            Refiled(c);
            if (!c.reactiveProxy.InTree)
                continue;
            c.reactiveProxy.WorldBoundingBox = c.proxy.WorldBoundingBox;
            reactive.Update(c.reactiveProxy);
            reactiveVersion++;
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
        reactiveVersion++;
        c.reactiveProxy.InTree = reacts;
    }

    /// <summary>Broad phase: the filed colliders whose boxes meet <paramref name="box"/>, in id order.</summary>
    internal List<Collider> Candidates(in Bounds box)
    {
        var sink = BeginQuery();
        var jbox = box.ToJ();
        fixedTree.Query(ref sink, jbox);
        moving.Query(ref sink, jbox);
        SortById(candidates);
        return candidates;
    }

    /// <summary>
    /// The same as <see cref="Candidates(in Bounds)"/>, with the level's part read from a remembered neighbourhood:
    /// its colliders are kept to those whose filed boxes meet <paramref name="box"/>, as the tree itself keeps them.
    /// </summary>
    internal List<Collider> Candidates(in Bounds box, NearbyColliders nearby)
    {
        var sink = BeginQuery();
        var jbox = box.ToJ();
        var remembered = Remembers(nearby, jbox);
        var e = box.Extents;
        if (!remembered && MathF.Max(MathF.Max(e.X, e.Y), e.Z) > NearbyColliders.LargestRemembered)
            fixedTree.Query(ref sink, jbox);
        else
        {
            if (!remembered)
                Remember(nearby, jbox);
            var near = nearby.colliders;
            var boxes = nearby.boxes;
            for (var i = 0; i < near.Count; i++)
                if (Meets(boxes[i], jbox))
                    candidates.Add(near[i]);
        }
        moving.Query(ref sink, jbox);
        SortById(candidates);
        return candidates;
    }

    bool Remembers(NearbyColliders nearby, in JBoundingBox box)
    {
        ref readonly var region = ref nearby.region;
        if (
            nearby.world != this
            || box.Min.X < region.Min.X
            || box.Min.Y < region.Min.Y
            || box.Min.Z < region.Min.Z
            || box.Max.X > region.Max.X
            || box.Max.Y > region.Max.Y
            || box.Max.Z > region.Max.Z
        )
            return false;
        if (nearby.version == fixedVersion)
            return true;
        // Only a change whose box meets the region can add to it or take from it.
        if (fixedVersion - nearby.version > fixedChanges.Length)
            return false;
        for (var v = nearby.version; v < fixedVersion; v++)
            if (Meets(fixedChanges[v % fixedChanges.Length], region))
                return false;
        nearby.version = fixedVersion;
        return true;
    }

    void Remember(NearbyColliders nearby, in JBoundingBox box)
    {
        var margin = new JVector(nearby.Margin);
        nearby.Remembered++;
        nearby.world = this;
        nearby.version = fixedVersion;
        nearby.region = new JBoundingBox(box.Min - margin, box.Max + margin);
        nearby.colliders.Clear();
        var sink = new ColliderSink(nearby.colliders);
        fixedTree.Query(ref sink, nearby.region);
        var near = nearby.colliders;
        SortById(near);
        if (nearby.boxes.Length < near.Count)
            nearby.boxes = new JBoundingBox[Math.Max(near.Count, nearby.boxes.Length * 2)];
        for (var i = 0; i < near.Count; i++)
            nearby.boxes[i] = near[i].proxy.WorldBoundingBox;
    }

    /// <summary>The tree's own test of a leaf: boxes that touch meet.</summary>
    static bool Meets(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The same as <see cref="Candidates(in Bounds)"/>, kept to triggers and colliders of listening entities.</summary>
    List<Collider> ReactiveCandidates(in Bounds box)
    {
        var sink = BeginQuery();
        var jbox = box.ToJ();
        reactive.Query(ref sink, jbox);
        SortById(candidates);
        return candidates;
    }

    ColliderSink BeginQuery()
    {
        SyncMoved();
        RegroupIfGrown();
        candidates.Clear();
        return new ColliderSink(candidates);
    }

    /// <summary>What a ray may hit, in collider order, so that every peer meets ties the same way.</summary>
    internal List<Collider> RayCandidates(Vector3 origin, Vector3 direction, float maxDistance, NearbyColliders? nearby = null)
    {
        // A short ray asks for the box round it; a long one along its line, as the box round a long diagonal holds
        // most of a level.
        if (float.IsFinite(maxDistance) && maxDistance < LongRay)
        {
            var end = origin + direction * maxDistance;
            var box = Bounds.FromMinMax(Vector3.Min(origin, end), Vector3.Max(origin, end));
            return nearby is null ? Candidates(box) : Candidates(box, nearby);
        }
        var sink = BeginQuery();
        var o = origin.ToJ();
        var d = direction.ToJ();
        fixedTree.Query(ref sink, o, d);
        if (!float.IsFinite(maxDistance))
        {
            moving.Query(ref sink, o, d);
            SortById(candidates);
            return candidates;
        }
        // Movers are scattered over the whole level, so the line past the ray's end would meet much of their tree:
        // they are asked for piece by piece along the ray itself, and one met by two pieces is kept once.
        for (var from = 0f; from < maxDistance; from += LongRay)
        {
            var a = origin + direction * from;
            var b = origin + direction * MathF.Min(from + LongRay, maxDistance);
            var piece = new JBoundingBox(Vector3.Min(a, b).ToJ(), Vector3.Max(a, b).ToJ());
            moving.Query(ref sink, piece);
        }
        SortById(candidates);
        var kept = 0;
        for (var i = 0; i < candidates.Count; i++)
            if (kept == 0 || !ReferenceEquals(candidates[kept - 1], candidates[i]))
                candidates[kept++] = candidates[i];
        candidates.RemoveRange(kept, candidates.Count - kept);
        return candidates;
    }

    const float LongRay = 16;

    int fixedAdded,
        movingAdded;

    /// <summary>
    /// A tree grown one insertion at a time, in the order a level builds itself, groups badly and makes every query
    /// walk far more of it than it needs: once a quarter of it is new, the whole tree is regrouped. Queries sort what
    /// they find, so the tree's shape never shows in a result.
    /// </summary>
    void RegroupIfGrown()
    {
        if (Grown(ref fixedAdded, fixedTree))
        {
            fixedTree.Optimize(sweeps: 1, chance: 1, incremental: false);
            if (reactive.Proxies.Count > 0)
                reactive.Optimize(sweeps: 1, chance: 1, incremental: false);
        }
        if (Grown(ref movingAdded, moving))
            moving.Optimize(sweeps: 1, chance: 1, incremental: false);
    }

    static bool Grown(ref int added, DynamicTree tree)
    {
        if (added < 64 || added * 4 < tree.Proxies.Count)
            return false;
        added = 0;
        return true;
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
