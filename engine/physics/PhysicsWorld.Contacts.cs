using System.Numerics;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

// Trigger and collision reports. Every fixed step each collider that moves with a body (kinematic ones included) is
// tested against what it touches now and against what it swept through since the last step, so a fast mover does
// not skip a thin trigger. Pairs go out as enter, stay and exit, in the order they were first found; a pair that is
// no longer found (a collider moved away, was disabled or destroyed) exits once. Solid pairs are looked for only
// where one side's entity has a collision listener: a walking character otherwise pays for contact points with the
// ground every step that nobody reads.
public sealed partial class PhysicsWorld
{
    readonly List<Collider> movers = [];

    // Each mover's shape and bounds as the last step left them, in slots reused as movers come and go.
    StepPose[] stepPoses = new StepPose[64];
    readonly Stack<int> freeStepSlots = [];
    int stepSlotsUsed;
    readonly List<ContactPair> pairs = [];
    readonly Dictionary<long, int> pairIndex = [];
    readonly RawContact[] eventScratch = new RawContact[4];
    readonly ContactPoint[] pointScratch = new ContactPoint[4];
    readonly Collision collisionA = new(),
        collisionB = new();
    int stamp;

    struct StepPose
    {
        public ShapePose Shape;
        public Bounds Bounds;

        /// <summary>
        /// For a plain mover whose last pair search found nothing: a region round the box it asked within that holds
        /// nothing reactive either, and the reactive run's version when that was last known.
        /// </summary>
        public bool Quiet;
        public JBoundingBox QuietRegion;
        public int QuietVersion;
    }

    sealed class ContactPair
    {
        public Collider A = null!,
            B = null!;
        public bool Trigger;
        public int Stamp;
        public bool Entered;
        public int PointCount;
        public readonly ContactPoint[] Points = new ContactPoint[4];
    }

    static long Key(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? ((long)a.InstanceId << 32) | (uint)b.InstanceId : ((long)b.InstanceId << 32) | (uint)a.InstanceId;

    /// <summary>One fixed step: bodies move, then contacts and triggers are found and reported.</summary>
    internal void Step(float dt)
    {
        if (disposed || dt <= 0)
            return;
        SyncMoved();
        MoveKinematics(dt);
        SyncMoved();
        WakeDisturbed();
        stepSerial++;
        stepping = true;
        try
        {
            IntegrateVelocities(dt);
            GatherSolverContacts(dt);
            SolveContacts(dt);
            IntegratePositions(dt);
            FallAsleep();
        }
        finally
        {
            stepping = false;
        }
        SyncMoved();
        DetectPairs();
        Report();
        RememberPoses();
        // Moves from here on belong to the next step: they wake whatever fell asleep in this one.
        SyncMoved();
        Clock++;
    }

    void DetectPairs()
    {
        stamp++;
        Span<RawContact> raw = eventScratch;
        for (var i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (!m.IsActiveAndEnabled)
                continue;
            var hasPrevious = m.stepSlot >= 0;
            ref readonly var previous = ref hasPrevious ? ref stepPoses[m.stepSlot] : ref noStepPose;
            var travel = hasPrevious ? m.shape.Position - previous.Shape.Position : Vector3.Zero;
            var distance = travel.Length();
            var swept = hasPrevious && distance > 1e-5f && previous.Shape.IsConvex;
            var box = swept ? m.bounds.Encapsulate(previous.Bounds) : m.bounds;
            // A plain solid pairs only with triggers and listening colliders: those it asks for alone.
            var reach = new Bounds(box.Center, box.Extents + new Vector3(0.01f));
            ColliderBuffer list;
            if (m.reactive)
                list = Candidates(reach);
            // The box lies in a region found empty of reactive colliders, and no change to their run since has met it: a
            // body at rest or a character crossing open ground among nothing but solids asks nothing.
            else if (hasPrevious && StaysQuiet(ref stepPoses[m.stepSlot], reach))
                continue;
            else
            {
                list = ReactiveCandidates(reach);
                if (hasPrevious)
                {
                    ref var quiet = ref stepPoses[m.stepSlot];
                    quiet.Quiet = list.Count == 0;
                    quiet.QuietVersion = reactiveVersion;
                    if (quiet.Quiet)
                    {
                        // Nothing here: a region a little wider, if empty too, answers the next few steps' boxes.
                        var wider = new Bounds(reach.Center, reach.Extents + new Vector3(QuietMargin));
                        quiet.QuietRegion = (ReactiveCandidates(wider).Count == 0 ? wider : reach).ToJ();
                        continue;
                    }
                }
            }
            for (var j = 0; j < list.Count; j++)
            {
                var other = list[j];
                if (other == m || !other.IsActiveAndEnabled || (other.rigidbody is not null && other.rigidbody == m.rigidbody))
                    continue;
                if (!PhysicsSettings.Collide(m.Entity.Layer, other.Entity.Layer))
                    continue;
                var trigger = m.IsTrigger || other.IsTrigger;
                if (!trigger && m.Entity.collisionListeners == 0 && other.Entity.collisionListeners == 0)
                    continue;
                var key = Key(m, other);
                if (pairIndex.TryGetValue(key, out var existing) && pairs[existing].Stamp == stamp && pairs[existing].Trigger == trigger)
                    continue;
                var points = 0;
                bool touching;
                if (trigger)
                    touching = Touches(m.shape, other.shape);
                else
                {
                    var a = m.shape.IsConvex ? m.shape : other.shape;
                    var b = m.shape.IsConvex ? other.shape : m.shape;
                    var flip = !m.shape.IsConvex;
                    points = a.IsConvex ? Narrow.Contacts(a, b, 0.01f, raw) : 0;
                    touching = points > 0;
                    for (var k = 0; k < points; k++)
                        pointScratch[k] = new ContactPoint(raw[k].Point, flip ? -raw[k].Normal : raw[k].Normal, raw[k].Separation);
                }
                if (!touching && swept && other.shape.IsConvex | previous.Shape.IsConvex)
                {
                    if (
                        Narrow.Cast(
                            previous.Shape,
                            travel / distance,
                            distance,
                            other.shape,
                            out _,
                            out var point,
                            out var normal,
                            out _,
                            out _
                        )
                    )
                    {
                        touching = true;
                        if (!trigger)
                        {
                            pointScratch[0] = new ContactPoint(point, normal, 0);
                            points = 1;
                        }
                    }
                }
                if (touching)
                    Mark(m, other, trigger, pointScratch.AsSpan(0, points));
            }
        }
    }

    /// <summary>How far past a plain mover's box a region found empty of reactive colliders reaches, in metres.</summary>
    const float QuietMargin = 1;

    /// <summary>True when a plain mover's box lies within its quiet region and no change to the reactive run has met the region since.</summary>
    bool StaysQuiet(ref StepPose pose, in Bounds reach)
    {
        if (!pose.Quiet)
            return false;
        var box = reach.ToJ();
        ref readonly var region = ref pose.QuietRegion;
        if (
            box.Min.X < region.Min.X
            || box.Min.Y < region.Min.Y
            || box.Min.Z < region.Min.Z
            || box.Max.X > region.Max.X
            || box.Max.Y > region.Max.Y
            || box.Max.Z > region.Max.Z
            || !NoChangeMeets(reactiveChanges, pose.QuietVersion, reactiveVersion, region)
        )
            return false;
        pose.QuietVersion = reactiveVersion;
        return true;
    }

    static bool Touches(in ShapePose a, in ShapePose b)
    {
        if (a.IsConvex)
            return Narrow.Overlap(a, b);
        return b.IsConvex && Narrow.Overlap(b, a);
    }

    void Mark(Collider mover, Collider other, bool trigger, ReadOnlySpan<ContactPoint> points)
    {
        var key = Key(mover, other);
        ContactPair pair;
        if (pairIndex.TryGetValue(key, out var index) && pairs[index].Trigger == trigger)
            pair = pairs[index];
        else
        {
            if (pairIndex.TryGetValue(key, out index))
                pairs[index].Stamp = -1; // it changed kind: the old one exits, a new one enters
            pair = new ContactPair
            {
                A = mover,
                B = other,
                Trigger = trigger,
            };
            pairs.Add(pair);
            pairIndex[key] = pairs.Count - 1;
        }
        pair.Stamp = stamp;
        pair.PointCount = Math.Min(points.Length, pair.Points.Length);
        points[..pair.PointCount].CopyTo(pair.Points);
    }

    void Report()
    {
        var write = 0;
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            var current = pair.Stamp == stamp;
            var phase =
                !current ? 2
                : pair.Entered ? 1
                : 0;
            pair.Entered = true;
            Deliver(pair, phase);
            if (current)
                pairs[write++] = pair;
        }
        if (write != pairs.Count)
        {
            pairs.RemoveRange(write, pairs.Count - write);
            pairIndex.Clear();
            for (var i = 0; i < pairs.Count; i++)
                pairIndex[Key(pairs[i].A, pairs[i].B)] = i;
        }
    }

    /// <summary>Tells each side's own entity; phase 0 enter, 1 stay, 2 exit.</summary>
    void Deliver(ContactPair pair, int phase)
    {
        if (pair.Trigger)
        {
            DeliverTrigger(pair.A, pair.B, phase);
            DeliverTrigger(pair.B, pair.A, phase);
            return;
        }
        var relative = BodyVelocity(pair.A.rigidbody) - BodyVelocity(pair.B.rigidbody);
        var points = pair.Points.AsSpan(0, pair.PointCount);
        collisionA.ThisCollider = pair.A;
        collisionA.Collider = pair.B;
        collisionA.RelativeVelocity = relative;
        collisionA.SetContacts(points, flip: false);
        DeliverCollision(pair.A, collisionA, phase);
        collisionB.ThisCollider = pair.B;
        collisionB.Collider = pair.A;
        collisionB.RelativeVelocity = -relative;
        collisionB.SetContacts(points, flip: true);
        DeliverCollision(pair.B, collisionB, phase);
    }

    static void DeliverTrigger(Collider self, Collider other, int phase)
    {
        var entity = self.Entity;
        if (entity is null || entity.IsDestroyed)
            return;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                switch (phase)
                {
                    case 0:
                        listener.OnTriggerEnter(other);
                        break;
                    case 1:
                        listener.OnTriggerStay(other);
                        break;
                    default:
                        listener.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{components[i].GetType().Name}] A trigger callback failed on '{entity.Name}'");
            }
        }
    }

    static void DeliverCollision(Collider self, Collision collision, int phase)
    {
        var entity = self.Entity;
        if (entity is null || entity.IsDestroyed)
            return;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICollisionListener listener || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                switch (phase)
                {
                    case 0:
                        listener.OnCollisionEnter(collision);
                        break;
                    case 1:
                        listener.OnCollisionStay(collision);
                        break;
                    default:
                        listener.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{components[i].GetType().Name}] A collision callback failed on '{entity.Name}'");
            }
        }
    }

    void RememberPoses()
    {
        for (var i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m.stepSlot < 0)
            {
                if (freeStepSlots.TryPop(out var slot))
                    m.stepSlot = slot;
                else
                {
                    if (stepSlotsUsed == stepPoses.Length)
                        Array.Resize(ref stepPoses, stepPoses.Length * 2);
                    m.stepSlot = stepSlotsUsed++;
                }
            }
            ref var pose = ref stepPoses[m.stepSlot];
            pose.Shape = m.shape;
            pose.Bounds = m.bounds;
        }
    }

    static readonly StepPose noStepPose;

    /// <summary>A collider that leaves the world frees its slot, and sweeps from nowhere if it comes back.</summary>
    void ForgetStepPose(Collider c)
    {
        if (c.stepSlot < 0)
            return;
        stepPoses[c.stepSlot] = default;
        freeStepSlots.Push(c.stepSlot);
        c.stepSlot = -1;
    }
}
