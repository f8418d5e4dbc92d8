using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Netcode;

/// <summary>
/// Hitbox history and the queries that look back into it: every tick each root's local poses are filed in a ring
/// of <see cref="HistoryTicks"/> ticks, composed into hitbox poses only where a query looks, and a query places the
/// hitboxes where a player saw them, between two ticks at an alpha, so a shot at what was drawn hits what was drawn.
/// </summary>
public sealed class LagCompensation
{
    public const int HistoryTicks = 64;

    readonly NetworkRunner runner;
    readonly List<HitboxRoot> roots = [];

    /// <summary>Whether each tick's hitboxes are recorded; a peer that never checks a hit can switch it off.</summary>
    public bool IsEnabled { get; set; } = true;

    internal LagCompensation(NetworkRunner runner) => this.runner = runner;

    /// <summary>
    /// Replaces the ray test against ordinary colliders that <see cref="HitOptions.IncludePhysics"/> asks for:
    /// (origin, direction, length, layer mask, hits) → count added. Without it the runner's own scene physics answers.
    /// </summary>
    public Func<Vector3, Vector3, float, int, List<LagCompensatedHit>, int>? PhysicsRaycast { get; set; }

    /// <summary>
    /// Replaces the overlap test against ordinary colliders that <see cref="HitOptions.IncludePhysics"/> asks for:
    /// (centre, radius, layer mask, hits) → count added. Without it the runner's own scene physics answers.
    /// </summary>
    public Func<Vector3, float, int, List<LagCompensatedHit>, int>? PhysicsOverlap { get; set; }

    /// <summary>
    /// The furthest a query looks back from the current tick; older views are placed at that tick. A client can
    /// then claim no more than this, however old the view it sends, and the history always holds the ticks asked.
    /// </summary>
    public int MaxRewindTicks
    {
        get => maxRewindTicks;
        set => maxRewindTicks = Math.Clamp(value, 0, HistoryTicks - 2);
    }

    int maxRewindTicks = 40;

    readonly RaycastHit[] physicsHits = new RaycastHit[64];
    readonly Collider[] physicsOverlaps = new Collider[64];

    /// <summary>Keeps a query's ticks within <see cref="MaxRewindTicks"/> of now and in order.</summary>
    void Bound(ref int fromTick, ref int toTick)
    {
        var now = runner.Tick;
        var oldest = Math.Max(1, now - maxRewindTicks);
        toTick = Math.Clamp(toTick, oldest, Math.Max(oldest, now));
        fromTick = Math.Clamp(fromTick, oldest, toTick);
    }

    /// <summary>Ordinary colliders touching the sphere in this runner's scene as they are now; triggers are not hit.</summary>
    void OverlapScene(Vector3 centre, float radius, int layerMask, List<LagCompensatedHit> hits)
    {
        var n = runner.Scene.Physics.OverlapSphere(centre, radius, physicsOverlaps, layerMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            var c = physicsOverlaps[i];
            var closest = c.ClosestPoint(centre);
            hits.Add(
                new LagCompensatedHit
                {
                    Type = HitType.Collider,
                    Collider = c,
                    Entity = c.Entity,
                    Point = closest,
                    Distance = Vector3.Distance(closest, centre),
                    Normal = Vectors(closest - centre),
                }
            );
        }
        Array.Clear(physicsOverlaps, 0, n);
    }

    /// <summary>
    /// The nearest <paramref name="room"/> ordinary colliders along the ray in this runner's scene as they are now
    /// (they keep no history); triggers are not hit.
    /// </summary>
    void RaycastScene(Vector3 origin, Vector3 dir, float length, int layerMask, List<LagCompensatedHit> hits, int room)
    {
        var buffer = physicsHits.AsSpan(0, Math.Clamp(room, 1, physicsHits.Length));
        var n = runner.Scene.Physics.RaycastAll(origin, dir, buffer, length, layerMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            var h = physicsHits[i];
            hits.Add(
                new LagCompensatedHit
                {
                    Type = HitType.Collider,
                    Collider = h.Collider,
                    Entity = h.Collider.Entity,
                    Distance = h.Distance,
                    Point = h.Point,
                    Normal = h.Normal,
                }
            );
        }
        Array.Clear(physicsHits, 0, n);
    }

    public IReadOnlyList<HitboxRoot> Roots => roots;

    internal void Register(List<NetworkObject> objects)
    {
        historyChanges++;
        foreach (var o in objects)
        foreach (var root in o.Entity.GetComponents<HitboxRoot>())
        {
            root.Object = o;
            root.Collect();
            if (!roots.Contains(root))
                roots.Add(root);
        }
    }

    internal void Unregister(List<NetworkObject> objects)
    {
        historyChanges++;
        foreach (var o in objects)
            roots.RemoveAll(r => r.Object == o);
    }

    float[] chainReaches = [];

    /// <summary>
    /// Files every root's local poses for the tick, and a sphere that holds its boxes whatever the poses compose to:
    /// the world poses themselves are composed only for the few ticks and roots a query looks at.
    /// </summary>
    internal void Record(int tick)
    {
        if (!IsEnabled)
            return;
        historyChanges++;
        var slot = tick % HistoryTicks;
        foreach (var r in roots)
        {
            r.NewestTick = Math.Max(r.NewestTick, tick);
            var sources = r.PoseSources;
            var changed = false;
            for (var i = 0; i < sources.Length; i++)
                if (PoseSource(r.Transforms[i]) is var source && !ReferenceEquals(source, sources[i]))
                    (sources[i], changed) = (source, true);
            r.Poses.Track(sources);
            Span<LocalPose> locals;
            do locals = r.LocalsAt(slot, r.Poses.Current.NodeCount);
            while (!r.Poses.TryFile(locals));
            var layout = r.Poses.Current;
            if (changed || r.Sources?.Layout != layout)
                r.Sources = new PoseSet(layout, OnBones(r));
            if (r.ReachesStale)
                r.RefreshReaches();
            ref var stored = ref r.Stored[slot];
            stored.Tick = tick;
            stored.Sources = r.Sources;
            stored.Composed = false;
            if (chainReaches.Length < sources.Length)
                chainReaches = new float[sources.Length];
            var reaches = r.Reaches;
            if (TransformPoseReader.TryReach(layout, locals, chainReaches))
            {
                // Every box is within its chain's length of the top transform, and its shape within its reach of that.
                var radius = 0f;
                for (var i = 0; i < reaches.Length; i++)
                    radius = MathF.Max(radius, chainReaches[i] + reaches[i]);
                stored.Centre = locals.Length > 0 ? locals[0].Position : default;
                stored.Radius = radius;
                continue;
            }
            // Without such a bound (a scaled bone), the poses are composed now and bounded as they stand.
            Compose(r, slot);
            var p = r.PositionsAt(slot);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (var i = 0; i < p.Length; i++)
            {
                lo = Vector3.Min(lo, p[i]);
                hi = Vector3.Max(hi, p[i]);
            }
            var centre = (lo + hi) * 0.5f;
            stored.Centre = centre;
            stored.Radius = 0;
            for (var i = 0; i < reaches.Length; i++)
                stored.Radius = MathF.Max(stored.Radius, Vector3.Distance(p[i], centre) + reaches[i]);
        }
    }

    /// <summary>Whether each box takes its pose from the bone it sits on.</summary>
    static bool[] OnBones(HitboxRoot r)
    {
        var onBone = new bool[r.PoseSources.Length];
        for (var i = 0; i < onBone.Length; i++)
            onBone[i] = !ReferenceEquals(r.PoseSources[i], r.Transforms[i]);
        return onBone;
    }

    /// <summary>The boxes' world poses in a stored slot, composed from its local poses the first time they are asked for.</summary>
    static void Compose(HitboxRoot r, int slot)
    {
        ref var stored = ref r.Stored[slot];
        if (stored.Composed)
            return;
        var set = stored.Sources!;
        var p = r.PositionsAt(slot);
        var q = r.RotationsAt(slot);
        TransformPoseReader.Compose(set.Layout, r.LocalsAt(slot, set.Layout.NodeCount), p, q);
        for (var i = 0; i < q.Length; i++)
            if (set.OnBone[i])
                q[i] = Quaternion.Normalize(q[i]);
        stored.Composed = true;
    }

    /// <summary>
    /// The transform whose world pose a hitbox records. One that sits exactly on its bone, as a rig's usually do, takes
    /// its bone's pose (the very same values, its rotation normalised once more) without a transform of its own to
    /// compute every tick.
    /// </summary>
    static Transform PoseSource(Transform t) =>
        t.Parent is { } bone && t.LocalPosition == Vector3.Zero && t.LocalRotation == Quaternion.Identity && t.LocalScale == Vector3.One
            ? bone
            : t;

    /// <summary>
    /// The history slot that stands for a tick: its own, or the closest stored tick when it is outside the history;
    /// -1 when nothing is stored yet.
    /// </summary>
    static int SlotOf(HitboxRoot r, int tick)
    {
        var slot = tick % HistoryTicks;
        if (tick > 0 && r.Stored[slot].Tick == tick)
            return slot;
        // A query in a tick whose poses are not stored yet (a shot during the tick) is answered by the newest.
        var newest = r.NewestTick % HistoryTicks;
        if (r.NewestTick > 0 && tick > r.NewestTick && r.Stored[newest].Tick == r.NewestTick)
            return newest;
        int best = -1,
            bestTick = 0;
        for (var s = 0; s < HistoryTicks; s++)
        {
            var t = r.Stored[s].Tick;
            if (t == 0)
                continue;
            if (best < 0 || Math.Abs(t - tick) < Math.Abs(bestTick - tick))
            {
                best = s;
                bestTick = t;
            }
        }
        return best;
    }

    /// <summary>A hitbox's pose in a slot, or where it stands now when there is no history.</summary>
    internal static void PoseAt(HitboxRoot r, int i, int slot, out Vector3 position, out Quaternion rotation)
    {
        if (slot < 0)
        {
            position = r.Boxes[i].Transform.Position;
            rotation = r.Boxes[i].Transform.Rotation;
            return;
        }
        Compose(r, slot);
        position = r.Positions[slot * r.Boxes.Length + i];
        rotation = r.Rotations[slot * r.Boxes.Length + i];
    }

    static void Pose(HitboxRoot r, int i, int from, int to, float alpha, out Vector3 p, out Quaternion q)
    {
        PoseAt(r, i, from, out var p0, out var q0);
        PoseAt(r, i, to, out var p1, out var q1);
        var a = Math.Clamp(alpha, 0, 1);
        p = Vector3.Lerp(p0, p1, a);
        q = Quaternion.Slerp(q0, q1, a);
    }

    /// <summary>
    /// A sphere that holds the root's hitboxes anywhere between two stored poses: each hitbox moves on a straight line
    /// between them, so it stays within the blend of the two bounds, and that within this sphere. False without history.
    /// </summary>
    static bool Bounds(HitboxRoot r, int from, int to, out Vector3 centre, out float radius)
    {
        if (from < 0 || to < 0)
        {
            centre = default;
            radius = 0;
            return false;
        }
        ref readonly var a = ref r.Stored[from];
        ref readonly var b = ref r.Stored[to];
        centre = (a.Centre + b.Centre) * 0.5f;
        // A centimetre spare covers the rounding of the shape tests.
        radius = MathF.Max(a.Radius, b.Radius) + Vector3.Distance(a.Centre, b.Centre) * 0.5f + 0.01f;
        return true;
    }

    /// <summary>Where a root stands for one pair of ticks: its two history slots and the sphere that holds it between them.</summary>
    struct RootSpan
    {
        public int From,
            To;
        public Vector3 Centre;
        public float Reach;
        public bool Bounded;
    }

    RootSpan[] spans = [];
    int spansFrom = -1,
        spansTo = -1;
    long spansChanges = -1,
        historyChanges;

    /// <summary>
    /// Every root's slots and sphere for (from, to), in the order of the roots. They change only with the history or
    /// the roots, so the many rays of one tick, which every bot's aim and shot take at the same pair of ticks, share
    /// one pass over the roots, and a ray then reads a root only when its sphere is on the line.
    /// </summary>
    ReadOnlySpan<RootSpan> SpansAt(int fromTick, int toTick)
    {
        if (fromTick == spansFrom && toTick == spansTo && spansChanges == historyChanges)
            return spans.AsSpan(0, roots.Count);
        if (spans.Length < roots.Count)
            spans = new RootSpan[Math.Max(roots.Count, spans.Length * 2)];
        for (var k = 0; k < roots.Count; k++)
        {
            var r = roots[k];
            ref var span = ref spans[k];
            span.From = SlotOf(r, fromTick);
            span.To = SlotOf(r, toTick);
            span.Bounded = Bounds(r, span.From, span.To, out span.Centre, out span.Reach);
        }
        (spansFrom, spansTo, spansChanges) = (fromTick, toTick, historyChanges);
        return spans.AsSpan(0, roots.Count);
    }

    /// <summary>Every hit along the ray as <paramref name="player"/> saw the world, nearest first.</summary>
    public int RaycastAll(
        Vector3 origin,
        Vector3 direction,
        float length,
        PlayerRef player,
        List<LagCompensatedHit> hits,
        int layerMask = -1,
        HitOptions options = HitOptions.None
    )
    {
        var v = runner.ViewOf(player);
        return RaycastAll(origin, direction, length, v.FromTick, v.ToTick, v.Alpha, hits, layerMask, options, player);
    }

    /// <summary>
    /// Every hit along the ray with the hitboxes at (from, to, alpha), nearest first. Of ordinary colliders only the
    /// nearest <paramref name="colliderRoom"/> are kept, which lets the level's walk stop early for a caller that
    /// reads only the first few.
    /// </summary>
    public int RaycastAll(
        Vector3 origin,
        Vector3 direction,
        float length,
        int fromTick,
        int toTick,
        float alpha,
        List<LagCompensatedHit> hits,
        int layerMask = -1,
        HitOptions options = HitOptions.None,
        PlayerRef owner = default,
        int colliderRoom = int.MaxValue
    )
    {
        hits.Clear();
        var dir = Vector3.Normalize(direction);
        if (!float.IsFinite(dir.X) || !float.IsFinite(length) || length <= 0)
            return 0;
        Bound(ref fromTick, ref toTick);
        var spans = SpansAt(fromTick, toTick);
        for (var k = 0; k < spans.Length; k++)
        {
            ref readonly var span = ref spans[k];
            if (span.Bounded)
            {
                var along = Math.Clamp(Vector3.Dot(span.Centre - origin, dir), 0, length);
                if (Vector3.DistanceSquared(origin + dir * along, span.Centre) > span.Reach * span.Reach)
                    continue;
            }
            var r = roots[k];
            if (!r.HitboxesActive || r.Object is not { spawned: true } o)
                continue;
            if ((options & HitOptions.IncludeOwner) == 0 && owner.IsRealPlayer && o.InputAuthority == owner)
                continue;
            var (from, to) = (span.From, span.To);
            for (var i = 0; i < r.Boxes.Length; i++)
            {
                var box = r.Boxes[i];
                if (!box.Enabled || (layerMask & (1 << box.EffectiveLayer)) == 0)
                    continue;
                Pose(r, i, from, to, alpha, out var p, out var q);
                if (HitboxMath.Ray(box, p, q, origin, dir, length, out var distance, out var normal))
                    hits.Add(
                        new LagCompensatedHit
                        {
                            Type = HitType.Hitbox,
                            Hitbox = box,
                            Entity = box.Entity,
                            Distance = distance,
                            Point = origin + dir * distance,
                            Normal = normal,
                        }
                    );
            }
        }
        if ((options & HitOptions.IncludePhysics) != 0)
        {
            if (PhysicsRaycast is not null)
                PhysicsRaycast(origin, dir, length, layerMask, hits);
            else
                RaycastScene(origin, dir, length, layerMask, hits, colliderRoom);
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.Count;
    }

    readonly List<LagCompensatedHit> scratch = [];

    /// <summary>The nearest hit as <paramref name="player"/> saw the world.</summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float length,
        PlayerRef player,
        out LagCompensatedHit hit,
        int layerMask = -1,
        HitOptions options = HitOptions.None
    )
    {
        RaycastAll(origin, direction, length, player, scratch, layerMask, options);
        hit = scratch.Count > 0 ? scratch[0] : default;
        return scratch.Count > 0;
    }

    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float length,
        int fromTick,
        int toTick,
        float alpha,
        out LagCompensatedHit hit,
        int layerMask = -1,
        HitOptions options = HitOptions.None
    )
    {
        RaycastAll(origin, direction, length, fromTick, toTick, alpha, scratch, layerMask, options);
        hit = scratch.Count > 0 ? scratch[0] : default;
        return scratch.Count > 0;
    }

    /// <summary>
    /// Hitboxes touching a sphere at (from, to, alpha), nearest first, and with <see cref="HitOptions.IncludePhysics"/>
    /// ordinary colliders too. Unlike rays, the owner's own hitboxes are included unless the options leave out
    /// <see cref="HitOptions.IncludeOwner"/>: an explosion hurts whoever threw it.
    /// </summary>
    public int OverlapSphere(
        Vector3 centre,
        float radius,
        int fromTick,
        int toTick,
        float alpha,
        List<LagCompensatedHit> hits,
        int layerMask = -1,
        HitOptions options = HitOptions.IncludeOwner,
        PlayerRef owner = default
    )
    {
        hits.Clear();
        if (!float.IsFinite(centre.X + centre.Y + centre.Z) || !float.IsFinite(radius) || radius < 0)
            return 0;
        Bound(ref fromTick, ref toTick);
        foreach (var r in roots)
        {
            if (!r.HitboxesActive || r.Object is not { spawned: true } o)
                continue;
            if ((options & HitOptions.IncludeOwner) == 0 && owner.IsRealPlayer && o.InputAuthority == owner)
                continue;
            var from = SlotOf(r, fromTick);
            var to = SlotOf(r, toTick);
            if (Bounds(r, from, to, out var bound, out var reach) && Vector3.Distance(bound, centre) > reach + radius)
                continue;
            for (var i = 0; i < r.Boxes.Length; i++)
            {
                var box = r.Boxes[i];
                if (!box.Enabled || (layerMask & (1 << box.EffectiveLayer)) == 0)
                    continue;
                Pose(r, i, from, to, alpha, out var p, out var q);
                if (HitboxMath.Sphere(box, p, q, centre, radius, out var closest))
                    hits.Add(
                        new LagCompensatedHit
                        {
                            Type = HitType.Hitbox,
                            Hitbox = box,
                            Entity = box.Entity,
                            Point = closest,
                            Distance = Vector3.Distance(closest, centre),
                            Normal = Vectors(closest - centre),
                        }
                    );
            }
        }
        if ((options & HitOptions.IncludePhysics) != 0)
        {
            if (PhysicsOverlap is not null)
                PhysicsOverlap(centre, radius, layerMask, hits);
            else
                OverlapScene(centre, radius, layerMask, hits);
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.Count;
    }

    /// <summary>Hitboxes (and with the options, colliders) touching a sphere as <paramref name="player"/> saw the world.</summary>
    public int OverlapSphere(
        Vector3 centre,
        float radius,
        PlayerRef player,
        List<LagCompensatedHit> hits,
        int layerMask = -1,
        HitOptions options = HitOptions.IncludeOwner
    )
    {
        var v = runner.ViewOf(player);
        return OverlapSphere(centre, radius, v.FromTick, v.ToTick, v.Alpha, hits, layerMask, options, player);
    }

    static Vector3 Vectors(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;
}

/// <summary>Ray and sphere tests against posed hitbox shapes.</summary>
internal static class HitboxMath
{
    public static bool Ray(
        Hitbox box,
        Vector3 position,
        Quaternion rotation,
        Vector3 origin,
        Vector3 dir,
        float length,
        out float distance,
        out Vector3 normal
    )
    {
        var centre = position + Vector3.Transform(box.Offset, rotation);
        switch (box.Shape)
        {
            case HitboxShape.Sphere:
                return RaySphere(centre, box.Radius, origin, dir, length, out distance, out normal);
            case HitboxShape.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, rotation) * (box.Height * 0.5f);
                return RayCapsule(centre - axis, centre + axis, box.Radius, origin, dir, length, out distance, out normal);
            }
            default:
            {
                var inv = Quaternion.Conjugate(rotation);
                var lo = Vector3.Transform(origin - centre, inv);
                var ld = Vector3.Transform(dir, inv);
                if (!RayBox(box.Extents, lo, ld, length, out distance, out var ln))
                {
                    normal = default;
                    return false;
                }
                normal = Vector3.Transform(ln, rotation);
                return true;
            }
        }
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float length, out float t, out Vector3 n)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        t = 0;
        n = default;
        if (cc > 0 && b > 0)
            return false;
        var disc = b * b - cc;
        if (disc < 0)
            return false;
        t = Math.Max(0, -b - MathF.Sqrt(disc));
        if (t > length)
            return false;
        var p = o + d * t;
        n = Vector3.Normalize(p - c);
        return true;
    }

    static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float length, out float t, out Vector3 n)
    {
        // March the closest-point distance: exact enough for hit tests at the scale of characters.
        t = float.MaxValue;
        n = default;
        var found = false;
        if (RaySphere(a, r, o, d, length, out var ta, out var na))
        {
            t = ta;
            n = na;
            found = true;
        }
        if (RaySphere(b, r, o, d, length, out var tb, out var nb) && tb < t)
        {
            t = tb;
            n = nb;
            found = true;
        }
        // The cylinder between them.
        var axis = b - a;
        var h = axis.Length();
        if (h > 1e-6f)
        {
            var u = axis / h;
            var m = o - a;
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var qa = Vector3.Dot(dPerp, dPerp);
            var qb = 2 * Vector3.Dot(dPerp, mPerp);
            var qc = Vector3.Dot(mPerp, mPerp) - r * r;
            if (qa > 1e-12f)
            {
                var disc = qb * qb - 4 * qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                    if (qc <= 0)
                        tc = 0;
                    var s = Vector3.Dot(m + d * tc, u);
                    if (tc >= 0 && tc <= length && s >= 0 && s <= h && tc < t)
                    {
                        t = tc;
                        var p = o + d * tc;
                        var onAxis = a + u * s;
                        n = (p - onAxis).LengthSquared() > 1e-12f ? Vector3.Normalize(p - onAxis) : -d;
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    static bool RayBox(Vector3 e, Vector3 o, Vector3 d, float length, out float t, out Vector3 n)
    {
        float tmin = 0,
            tmax = length;
        n = default;
        t = 0;
        var axisHit = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi =
                i == 0 ? o.X
                : i == 1 ? o.Y
                : o.Z;
            var di =
                i == 0 ? d.X
                : i == 1 ? d.Y
                : d.Z;
            var ei =
                i == 0 ? e.X
                : i == 1 ? e.Y
                : e.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei)
                    return false;
                continue;
            }
            var t1 = (-ei - oi) / di;
            var t2 = (ei - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                axisHit = i;
                sign = s;
            }
            tmax = Math.Min(tmax, t2);
            if (tmin > tmax)
                return false;
        }
        t = tmin;
        n = axisHit switch
        {
            0 => new Vector3(sign, 0, 0),
            1 => new Vector3(0, sign, 0),
            2 => new Vector3(0, 0, sign),
            _ => -d,
        };
        return true;
    }

    public static bool Sphere(Hitbox box, Vector3 position, Quaternion rotation, Vector3 c, float r, out Vector3 closest)
    {
        var centre = position + Vector3.Transform(box.Offset, rotation);
        switch (box.Shape)
        {
            case HitboxShape.Sphere:
            {
                var d = c - centre;
                var len = d.Length();
                closest = len > 1e-6f ? centre + d / len * Math.Min(len, box.Radius) : centre;
                return len <= box.Radius + r;
            }
            case HitboxShape.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, rotation) * (box.Height * 0.5f);
                var a = centre - axis;
                var ab = axis * 2;
                var s = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector3.Dot(c - a, ab) / ab.LengthSquared(), 0, 1) : 0;
                var onAxis = a + ab * s;
                var d = c - onAxis;
                var len = d.Length();
                closest = len > 1e-6f ? onAxis + d / len * Math.Min(len, box.Radius) : onAxis;
                return len <= box.Radius + r;
            }
            default:
            {
                var inv = Quaternion.Conjugate(rotation);
                var local = Vector3.Transform(c - centre, inv);
                var q = Vector3.Clamp(local, -box.Extents, box.Extents);
                closest = centre + Vector3.Transform(q, rotation);
                return Vector3.DistanceSquared(local, q) <= r * r;
            }
        }
    }
}
