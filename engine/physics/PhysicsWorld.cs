using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// The 3D physics of one scene: its colliders in a broad-phase tree, the queries over them, the bodies it moves and
/// the contacts and triggers it reports. Every query first catches up with colliders moved since the last one, so a
/// move made earlier in the same tick is always seen.
/// </summary>
/// <remarks>
/// The filed colliders live in two places. The level itself (thousands of pieces that never move once placed) sits in
/// a flat tree of our own, built in one go and never refitted, which a ray walks nearest first; whatever moves in a
/// later step than the one it was filed in (characters, bodies, a door) goes to a short run kept in X order, where a
/// refile shifts a piece a place or two. Queries ask both and sort by id, so the split never shows in a result.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly LevelTree level = new();
    readonly SweepRun moving = new();

    /// <summary>Counts every box the level's tree gained or lost; the latest are kept for remembered neighbourhoods.</summary>
    int fixedVersion;
    readonly JBoundingBox[] fixedChanges = new JBoundingBox[64];

    /// <summary>The level's tree gained or lost a collider with this box.</summary>
    void LevelChanged(in JBoundingBox box)
    {
        fixedChanges[fixedVersion % fixedChanges.Length] = box;
        fixedVersion++;
    }

    // Apart, the colliders that take part in reports whatever they meet: triggers, and colliders of entities that
    // listen for collisions. A plain solid mover (a walking character) can only pair with these, and they are few.
    readonly SweepRun reactive = new();

    /// <summary>
    /// Counts every change to the reactive run's boxes; the latest are kept, so a plain mover that found none of them
    /// within a region sees whether any change since has met it.
    /// </summary>
    int reactiveVersion;
    readonly JBoundingBox[] reactiveChanges = new JBoundingBox[64];

    /// <summary>The reactive run gained, lost or moved a collider within this box.</summary>
    void ReactiveChanged(in JBoundingBox box)
    {
        reactiveChanges[reactiveVersion % reactiveChanges.Length] = box;
        reactiveVersion++;
    }

    readonly List<Collider> pendingSync = [];
    readonly List<Collider> colliders = [];
    readonly ColliderBuffer candidates = new(256);
    bool disposed;

    internal PhysicsWorld(World world)
    {
        World = world;
        Gravity = PhysicsSettings.DefaultGravity;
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
        if (mover)
            moving.Add(c.proxy);
        else
        {
            LevelChanged(c.proxy.Held = c.proxy.WorldBoundingBox);
            level.Add(c);
        }
        c.proxy.InTree = true;
        c.proxy.Moving = mover;
        c.filedAt = Clock;
        Refiled(c);
        c.proxy.Listed = colliders.Count;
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
            moving.Remove(c.proxy);
        else
        {
            level.Remove(c);
            LevelChanged(c.proxy.Held);
        }
        c.proxy.InTree = false;
        if (c.reactiveProxy.InTree)
        {
            reactive.Remove(c.reactiveProxy);
            ReactiveChanged(c.reactiveProxy.WorldBoundingBox);
            c.reactiveProxy.InTree = c.reactive = false;
        }
        // A collider that leaves (for another scene, say) must not be refitted here against a tree it is not in.
        if (c.queuedForSync)
        {
            pendingSync.Remove(c);
            c.queuedForSync = false;
        }
        // The last takes the leaver's place: a pickup taken or a character gone never scans the whole level.
        var at = c.proxy.Listed;
        var last = colliders[^1];
        colliders[at] = last;
        last.proxy.Listed = at;
        colliders.RemoveAt(colliders.Count - 1);
        c.proxy.Listed = -1;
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
                    level.Remove(c);
                    LevelChanged(c.proxy.Held = c.proxy.WorldBoundingBox);
                    level.Add(c);
                }
                else
                {
                    level.Remove(c);
                    moving.Add(c.proxy);
                    c.proxy.Moving = true;
                }
            }
            Refiled(c);
            if (!c.reactiveProxy.InTree)
                continue;
            var was = c.reactiveProxy.WorldBoundingBox;
            var now = c.reactiveProxy.WorldBoundingBox = c.proxy.WorldBoundingBox;
            reactive.Update(c.reactiveProxy);
            ReactiveChanged(new JBoundingBox(JVector.Min(was.Min, now.Min), JVector.Max(was.Max, now.Max)));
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
            reactive.Add(c.reactiveProxy);
        }
        else
            reactive.Remove(c.reactiveProxy);
        ReactiveChanged(c.reactiveProxy.WorldBoundingBox);
        c.reactiveProxy.InTree = c.reactive = reacts;
    }

    /// <summary>Broad phase: the filed colliders whose boxes meet <paramref name="box"/>, in id order.</summary>
    internal ColliderBuffer Candidates(in Bounds box)
    {
        BeginQuery();
        var jbox = box.ToJ();
        level.Query(jbox, candidates);
        MoversTouching(jbox);
        candidates.SortById();
        return candidates;
    }

    /// <summary>
    /// The same as <see cref="Candidates(in Bounds)"/>, with the level's part read from a remembered neighbourhood:
    /// its colliders are kept to those whose filed boxes meet <paramref name="box"/>, as the tree itself keeps them.
    /// </summary>
    internal ColliderBuffer Candidates(in Bounds box, NearbyColliders nearby)
    {
        BeginQuery();
        var jbox = box.ToJ();
        var remembered = Remembers(nearby, jbox);
        var e = box.Extents;
        if (!remembered && MathF.Max(MathF.Max(e.X, e.Y), e.Z) > NearbyColliders.LargestRemembered)
            level.Query(jbox, candidates);
        else
        {
            if (!remembered)
                Remember(nearby, jbox);
            candidates.AddMeeting(nearby.colliders, new FiledBox(jbox));
        }
        MoversTouching(jbox);
        candidates.SortById();
        return candidates;
    }

    void MoversTouching(in JBoundingBox box)
    {
        var test = new BoxTest { Min = box.Min.ToV(), Max = box.Max.ToV() };
        moving.Query(test, test.Min.X, test.Max.X, candidates);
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
        if (!NoChangeMeets(fixedChanges, nearby.version, fixedVersion, region))
            return false;
        nearby.version = fixedVersion;
        return true;
    }

    /// <summary>
    /// True when none of the changes logged in <paramref name="changes"/> from version <paramref name="since"/> to
    /// <paramref name="now"/> meets <paramref name="region"/>: only such a change can add to it or take from it. False
    /// when the log no longer reaches back that far.
    /// </summary>
    static bool NoChangeMeets(JBoundingBox[] changes, int since, int now, in JBoundingBox region)
    {
        if (now - since > changes.Length)
            return false;
        for (var v = since; v < now; v++)
            if (Meets(changes[v % changes.Length], region))
                return false;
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
        level.Query(nearby.region, nearby.colliders);
        nearby.colliders.SortById();
    }

    /// <summary>The tree's own test of a leaf: boxes that touch meet.</summary>
    static bool Meets(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The same as <see cref="Candidates(in Bounds)"/>, kept to triggers and colliders of listening entities.</summary>
    ColliderBuffer ReactiveCandidates(in Bounds box)
    {
        BeginQuery();
        var test = new BoxTest { Min = box.Min, Max = box.Max };
        reactive.Query(test, test.Min.X, test.Max.X, candidates);
        candidates.SortById();
        return candidates;
    }

    void BeginQuery()
    {
        SyncMoved();
        level.BuildIfStale();
        candidates.Clear();
    }

    /// <summary>A ray shorter than this may read the level from a remembered neighbourhood.</summary>
    const float LongRay = 16;

    /// <summary>Adds the movers whose boxes a ray may meet to the candidates, unsorted.</summary>
    void MoversAlong(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var test = new RayTest
        {
            Origin = origin,
            Inverse = LevelTree.Inverse(direction),
            Reach = maxDistance,
        };
        var end = origin.X + direction.X * maxDistance;
        var (lowX, highX) =
            float.IsFinite(end) ? (MathF.Min(origin.X, end) - 1, MathF.Max(origin.X, end) + 1)
            : direction.X > 0 ? (origin.X - 1, float.PositiveInfinity)
            : direction.X < 0 ? (float.NegativeInfinity, origin.X + 1)
            : (origin.X - 1, origin.X + 1);
        moving.Query(test, lowX, highX, candidates);
    }

    /// <summary>Puts the movers in id order as they change: ids are unique, so any sort gives the one order every peer shares.</summary>
    static void SortById(List<Collider> list) =>
        CollectionsMarshal.AsSpan(list).Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));

    internal static bool Passes(Collider c, int mask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (mask & c.LayerBit) != 0 && (hitTriggers || !c.IsTrigger);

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
        sleepers.Clear();
    }
}
