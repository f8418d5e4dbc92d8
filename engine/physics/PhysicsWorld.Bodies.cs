using System.Numerics;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

// Simple rigid bodies: semi-implicit Euler with speculative contacts. Contacts are gathered a little ahead of the
// motion (the step's travel plus a margin), so a fast body meets a thin wall before passing it, and resting bodies
// settle without jitter. Impulses are solved a few times over, with friction; there are no joints.
public sealed partial class PhysicsWorld
{
    /// <summary>Solver tuning.</summary>
    static class Tuning
    {
        public const int Iterations = 10;
        public const float Margin = 0.02f;
        public const float Slop = 0.005f;
        public const float Baumgarte = 0.2f;
        public const float Friction = 0.5f;
        public const int MaxContactsPerPair = 8;
    }

    readonly List<Rigidbody> bodies = [];
    readonly List<SolverContact> solverContacts = new(64);
    readonly RawContact[] rawScratch = new RawContact[Tuning.MaxContactsPerPair];

    struct SolverContact
    {
        public Rigidbody A;
        public Rigidbody? B;
        public Vector3 Normal,
            T1,
            T2,
            RA,
            RB;
        public float Separation,
            NormalMass,
            TangentMass1,
            TangentMass2;
        public float NormalImpulse,
            Tangent1Impulse,
            Tangent2Impulse;

        // The bodies keep their poses through the passes, so what a unit impulse along each axis does to each side's
        // spin is worked out once: a pass then applies it without turning inertia into and out of body space.
        public float InverseMassA,
            InverseMassB;
        public Vector3 SpinANormal,
            SpinAT1,
            SpinAT2,
            SpinBNormal,
            SpinBT1,
            SpinBT2;
    }

    internal void AddBody(Rigidbody body)
    {
        if (!bodies.Contains(body))
            bodies.Add(body);
        // Asleep when it left another world: it sleeps on here, and is checked here for waking.
        if (body.sleeping)
            ListSleeper(body);
        RefreshAttachments(body.Entity);
    }

    internal void RemoveBody(Rigidbody body)
    {
        bodies.Remove(body);
        RefreshAttachments(body.Entity);
    }

    void RefreshAttachments(Entity root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (!c.proxy.InTree)
                continue;
            c.rigidbody = c.Entity.GetComponentInParent<Rigidbody>() is { IsActiveAndEnabled: true } rb ? rb : null;
            movers.Remove(c);
            if (c.rigidbody is not null)
                movers.Add(c);
        }
        SortById(movers);
        moversVersion++;
    }

    /// <summary>Bumped whenever a collider joins or leaves the movers, or changes body: each body's list is then gathered again.</summary>
    int moversVersion;

    /// <summary>Counts the walks that sort the movers out into their bodies' lists.</summary>
    int listingPass;

    /// <summary>The body's colliders among the movers, in the movers' order.</summary>
    List<Collider> CollidersOf(Rigidbody body)
    {
        if (body.collidersVersion == moversVersion && ReferenceEquals(body.collidersWorld, this))
            return body.colliders;
        // The movers changed: every body's list is sorted out in one walk over them.
        listingPass++;
        for (var i = 0; i < bodies.Count; i++)
            Relist(bodies[i]);
        Relist(body);
        for (var i = 0; i < movers.Count; i++)
            if (movers[i].rigidbody is { } owner && owner.listingPass == listingPass && ReferenceEquals(owner.collidersWorld, this))
                owner.colliders.Add(movers[i]);
        return body.colliders;
    }

    void Relist(Rigidbody body)
    {
        body.colliders.Clear();
        body.collidersVersion = moversVersion;
        body.collidersWorld = this;
        body.listingPass = listingPass;
    }

    internal Vector3 CenterOfMass(Rigidbody body)
    {
        var sum = Vector3.Zero;
        var count = 0;
        var own = CollidersOf(body);
        for (var i = 0; i < own.Count; i++)
            if (!own[i].IsTrigger)
            {
                own[i].Sync();
                sum += own[i].shape.Position;
                count++;
            }
        return count == 0 ? body.Transform.Position : sum / count;
    }

    // Within a step no body changes its mass or shape, and the solver asks for each body's inertia at every contact
    // of every pass: it is worked out once a step and kept on the body, stamped with the step.
    int stepSerial;
    bool stepping;

    /// <summary>Inverse inertia about the centre of mass, in body space, from the body's first solid collider.</summary>
    Vector3 InverseInertiaLocal(Rigidbody body)
    {
        if (!stepping)
            return InertiaOf(body);
        if (body.inertiaStep != stepSerial || !ReferenceEquals(body.inertiaWorld, this))
        {
            body.inverseInertia = InertiaOf(body);
            body.inertiaStep = stepSerial;
            body.inertiaWorld = this;
        }
        return body.inverseInertia;
    }

    Vector3 InertiaOf(Rigidbody body)
    {
        var own = CollidersOf(body);
        for (var i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.IsTrigger)
                continue;
            c.Sync();
            var s = c.shape;
            var m = body.Mass;
            Vector3 inertia;
            switch (s.Kind)
            {
                case ShapeKind.Sphere:
                    inertia = new Vector3(0.4f * m * s.Radius * s.Radius);
                    break;
                case ShapeKind.Box:
                    var e = s.HalfExtents * 2;
                    inertia = m / 12 * new Vector3(e.Y * e.Y + e.Z * e.Z, e.X * e.X + e.Z * e.Z, e.X * e.X + e.Y * e.Y);
                    break;
                default:
                    var b = s.Bounds.Size;
                    inertia = m / 12 * new Vector3(b.Y * b.Y + b.Z * b.Z, b.X * b.X + b.Z * b.Z, b.X * b.X + b.Y * b.Y);
                    break;
            }
            return new Vector3(1 / MathF.Max(inertia.X, 1e-9f), 1 / MathF.Max(inertia.Y, 1e-9f), 1 / MathF.Max(inertia.Z, 1e-9f));
        }
        var r = 0.4f * body.Mass * 0.25f;
        return new Vector3(1 / r);
    }

    internal Vector3 ApplyInverseInertia(Rigidbody body, Vector3 worldTorque)
    {
        if (body.IsKinematic)
            return Vector3.Zero;
        var rotation = body.Transform.Rotation;
        var local = Vector3.Transform(worldTorque, Quaternion.Conjugate(rotation));
        var result = Vector3.Transform(local * InverseInertiaLocal(body), rotation);
        return FreezeAngular(body, result);
    }

    static Vector3 FreezeAngular(Rigidbody body, Vector3 w)
    {
        var k = body.Constraints;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0)
            w.X = 0;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0)
            w.Y = 0;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0)
            w.Z = 0;
        return w;
    }

    static Vector3 FreezeLinear(Rigidbody body, Vector3 v)
    {
        var k = body.Constraints;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0)
            v.X = 0;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0)
            v.Y = 0;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0)
            v.Z = 0;
        return v;
    }

    static bool IsDynamic(Rigidbody? body) => body is { IsKinematic: false };

    void MoveKinematics(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsKinematic)
            {
                body.moveTarget = null;
                body.rotateTarget = null;
                continue;
            }
            body.kinematicVelocity = Vector3.Zero;
            if (body.moveTarget is { } target)
            {
                body.kinematicVelocity = dt > 0 ? (target - body.Transform.Position) / dt : Vector3.Zero;
                body.Transform.Position = target;
                body.moveTarget = null;
            }
            if (body.rotateTarget is { } turn)
            {
                body.Transform.Rotation = turn;
                body.rotateTarget = null;
            }
            body.force = body.torque = Vector3.Zero;
        }
    }

    /// <summary>The physics steps taken so far: the clock that colliders stamp their moves with.</summary>
    internal int Clock;

    /// <summary>
    /// Sleep tuning: below these speeds for this many steps in a row, a body sleeps; one that its contacts hold all
    /// but exactly still (under a tenth of both) sleeps sooner. A body in flight passes through such speeds for a step
    /// at most, gravity alone changing its speed by a sixth of a metre a second each step; one creeping down a slope or
    /// rocking to a stop stays above them, and gets the longer look.
    /// </summary>
    static class Rest
    {
        public const float Speed = 0.03f;
        public const float Spin = 0.05f;
        public const int Steps = 30;
        public const float HeldFraction = 0.1f;
        public const int HeldSteps = 10;

        /// <summary>How far round a sleeping body's shapes something must move to wake it.</summary>
        public const float Reach = Tuning.Margin * 2;
    }

    /// <summary>
    /// Colliders filed in the tree anew (added, or moved or grown out of their filed box) since the last step: only
    /// these can have come near a sleeping body since it fell asleep. Their boxes are read once a step into the array.
    /// </summary>
    readonly List<Collider> refiled = new(256);
    JBoundingBox[] refiledBoxes = new JBoundingBox[256];
    Collider[] refiledKept = new Collider[256];

    /// <summary>More were filed than are worth keeping (a world left unstepped): every sleeper is woken instead.</summary>
    bool refiledOverflow;

    const int MaxRefiled = 4096;

    /// <summary>Notes a collider the tree took anew.</summary>
    internal void Refiled(Collider c)
    {
        if (refiled.Count < MaxRefiled)
            refiled.Add(c);
        else
            refiledOverflow = true;
    }

    /// <summary>
    /// The bodies that fell asleep in this world, or came to it asleep: the wake check reads these alone. One woken or
    /// gone since is dropped as the check next passes it.
    /// </summary>
    readonly List<Rigidbody> sleepers = [];

    void ListSleeper(Rigidbody body)
    {
        if (body.sleeperOf == this)
            return;
        sleepers.Add(body);
        body.sleeperOf = this;
    }

    /// <summary>
    /// Wakes every sleeping body that was pushed, set moving or moved since it fell asleep, or round which a collider
    /// moved, appeared or vanished: whatever held it up may be gone. A sleeper keeps the colliders that stood round it:
    /// those are checked for leaving, moving or refiling, and only colliders filed anew since the last step for coming near.
    /// </summary>
    void WakeDisturbed()
    {
        var count = -1;
        var kept = 0;
        for (var i = 0; i < sleepers.Count; i++)
        {
            var body = sleepers[i];
            if (body.sleeperOf != this)
                continue; // listed by the world it moved to
            if (!body.sleeping || body.world != this)
            {
                body.sleeperOf = null;
                continue;
            }
            if (
                body.IsKinematic
                || refiledOverflow
                || body.force != Vector3.Zero
                || body.torque != Vector3.Zero
                || body.Velocity != Vector3.Zero
                || body.AngularVelocity != Vector3.Zero
                || AnyLeft(body)
                || AnyOwnDisturbed(body, count < 0 ? count = GatherRefiled() : count)
            )
            {
                body.WakeUp();
                body.sleeperOf = null;
                continue;
            }
            sleepers[kept++] = body;
        }
        sleepers.RemoveRange(kept, sleepers.Count - kept);
        if (count > 0)
            Array.Clear(refiledKept, 0, count);
        refiled.Clear();
        refiledOverflow = false;
    }

    /// <summary>True when one of the body's own colliders moved or went since it fell asleep, or a refiled one came near it.</summary>
    bool AnyOwnDisturbed(Rigidbody body, int count)
    {
        var own = CollidersOf(body);
        for (var j = 0; j < own.Count; j++)
        {
            var m = own[j];
            if (m.movedAt > body.sleptAt || !m.IsActiveAndEnabled || AnyCame(m, body, count))
                return true;
        }
        return false;
    }

    /// <summary>The low X of each box <see cref="GatherRefiled"/> kept, in order, and where that box and its collider sit.</summary>
    float[] refiledLowX = new float[256];
    int[] refiledOrder = new int[256];

    /// <summary>The widest of the boxes <see cref="GatherRefiled"/> kept, along X.</summary>
    float refiledWidest;

    /// <summary>
    /// Keeps the refiled colliders still in the tree, with their boxes alongside, ordered by the low X of their boxes;
    /// returns how many. A sleeper then reads only those whose X range can reach its own.
    /// </summary>
    int GatherRefiled()
    {
        if (refiledBoxes.Length < refiled.Count)
        {
            var size = Math.Max(refiled.Count, refiledBoxes.Length * 2);
            refiledBoxes = new JBoundingBox[size];
            refiledKept = new Collider[size];
            refiledLowX = new float[size];
            refiledOrder = new int[size];
        }
        var count = 0;
        refiledWidest = 0;
        for (var i = 0; i < refiled.Count; i++)
            if (refiled[i].proxy.InTree)
            {
                var box = refiled[i].proxy.WorldBoundingBox;
                refiledWidest = MathF.Max(refiledWidest, box.Max.X - box.Min.X);
                refiledKept[count] = refiled[i];
                refiledBoxes[count] = box;
                refiledLowX[count] = box.Min.X;
                refiledOrder[count] = count;
                count++;
            }
        // Plain float keys sort without a comparer call per pair; whatever the order of equal keys, a sleeper asks
        // only whether any box in its range reaches it.
        Array.Sort(refiledLowX, refiledOrder, 0, count);
        return count;
    }

    /// <summary>True when a collider that stood round the body is gone from the tree, moved or filed under another box.</summary>
    static bool AnyLeft(Rigidbody body)
    {
        var around = body.around;
        for (var i = 0; i < around.Count; i++)
        {
            var (c, filed) = around[i];
            if (!c.proxy.InTree || c.movedAt > body.sleptAt || !Same(c.proxy.WorldBoundingBox, filed))
                return true;
        }
        return false;
    }

    /// <summary>True when one of the first <paramref name="count"/> refiled colliders newly reaches round the body's collider.</summary>
    bool AnyCame(Collider own, Rigidbody body, int count)
    {
        if (count == 0)
            return false;
        own.Sync();
        var reach = Reach(own).ToJ();
        // The first box whose low X is at least the reach's low X less the widest box, with room for rounding.
        var from = reach.Min.X - (refiledWidest + 0.01f);
        int lo = 0,
            hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (refiledLowX[mid] < from)
                lo = mid + 1;
            else
                hi = mid;
        }
        for (var i = lo; i < count && refiledLowX[i] <= reach.Max.X; i++)
        {
            var at = refiledOrder[i];
            var other = refiledKept[at];
            if (
                Meets(reach, refiledBoxes[at])
                && !ReferenceEquals(other.rigidbody, body)
                && !Around(body, other)
                && Reaches(own, refiledBoxes[at])
            )
                return true;
        }
        return false;
    }

    readonly RawContact[] reachScratch = new RawContact[1];

    /// <summary>
    /// True when a collider filed under <paramref name="filed"/> comes within the wake reach of the sleeper's collider
    /// itself, not just of its box: a character walking past a turned gun, near its box's corner, leaves it asleep.
    /// The filed box holds every pose the collider takes until it is filed anew (and so checked again), so measuring
    /// against it misses none of them. A sleeper the narrow phase cannot measure as one piece counts as reached.
    /// </summary>
    bool Reaches(Collider own, in JBoundingBox filed)
    {
        if (!own.shape.IsConvex)
            return true;
        var min = filed.Min.ToV();
        var max = filed.Max.ToV();
        var box = ShapePose.Box((min + max) / 2, (max - min) / 2, Quaternion.Identity);
        return Narrow.Contacts(own.shape, box, Rest.Reach, reachScratch) > 0;
    }

    static bool Around(Rigidbody body, Collider c)
    {
        var around = body.around;
        for (var i = 0; i < around.Count; i++)
            if (ReferenceEquals(around[i].Collider, c))
                return true;
        return false;
    }

    static bool Same(in JBoundingBox a, in JBoundingBox b) => a.Min == b.Min && a.Max == b.Max;

    /// <summary>Dynamic bodies awake at the end of each step, summed over the steps: what the bodies cost follows it.</summary>
    internal long AwakeBodySteps;

    /// <summary>Counts each body's still steps and puts those still long enough to sleep, noting what stands round them.</summary>
    void FallAsleep()
    {
        var fell = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.sleeping)
                continue;
            AwakeBodySteps++;
            var speed = body.Velocity.LengthSquared();
            var spin = body.AngularVelocity.LengthSquared();
            if (speed > Rest.Speed * Rest.Speed || spin > Rest.Spin * Rest.Spin)
            {
                body.stillSteps = body.heldSteps = 0;
                continue;
            }
            const float held = Rest.HeldFraction * Rest.HeldFraction;
            body.heldSteps = speed <= Rest.Speed * Rest.Speed * held && spin <= Rest.Spin * Rest.Spin * held ? body.heldSteps + 1 : 0;
            if (++body.stillSteps < Rest.Steps && body.heldSteps < Rest.HeldSteps)
                continue;
            body.sleeping = true;
            ListSleeper(body);
            body.Velocity = body.AngularVelocity = Vector3.Zero;
            body.sleptAt = Clock;
            body.around.Clear();
            fell = true;
        }
        if (!fell)
            return;
        for (var i = 0; i < movers.Count; i++)
        {
            if (movers[i].rigidbody is not { sleeping: true } body || body.sleptAt != Clock)
                continue;
            movers[i].Sync();
            var list = Candidates(Reach(movers[i]), NearbyOf(movers[i]));
            for (var j = 0; j < list.Count; j++)
                if (!ReferenceEquals(list[j].rigidbody, body) && !Around(body, list[j]))
                    body.around.Add((list[j], list[j].proxy.WorldBoundingBox));
        }
    }

    /// <summary>The box round a sleeping body's collider within which anything new may disturb it.</summary>
    static Bounds Reach(Collider c) => new(c.bounds.Center, c.bounds.Extents + new Vector3(Rest.Reach));

    void IntegrateVelocities(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.sleeping)
                continue;
            var v = body.Velocity + (body.force / body.Mass + (body.UseGravity ? Gravity : Vector3.Zero)) * dt;
            var w = body.AngularVelocity + ApplyInverseInertia(body, body.torque) * dt;
            v /= 1 + body.Drag * dt;
            w /= 1 + body.AngularDrag * dt;
            body.Velocity = FreezeLinear(body, v);
            body.AngularVelocity = FreezeAngular(body, w);
            body.force = body.torque = Vector3.Zero;
        }
    }

    static Vector3 BodyVelocity(Rigidbody? body) =>
        body is null ? Vector3.Zero
        : body.IsKinematic ? body.kinematicVelocity
        : body.Velocity;

    static Vector3 PointVelocity(Rigidbody? body, Vector3 r) =>
        body is null ? Vector3.Zero
        : body.IsKinematic ? body.kinematicVelocity
        : body.Velocity + Vector3.Cross(body.AngularVelocity, r);

    void GatherSolverContacts(float dt)
    {
        solverContacts.Clear();
        Span<RawContact> raw = rawScratch;
        for (var i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            var body = c.rigidbody!;
            if (body.IsKinematic || body.sleeping || c.IsTrigger || !c.IsActiveAndEnabled || !c.shape.IsConvex)
                continue;
            c.Sync();
            Vector3? centre = null;
            var cornersReady = false;
            var reach = body.Velocity.Length() * dt + Tuning.Margin;
            var box = c.bounds;
            var list = Candidates(new Bounds(box.Center, box.Extents + new Vector3(reach)), NearbyOf(c));
            for (var j = 0; j < list.Count; j++)
            {
                var other = list[j];
                if (other == c || other.IsTrigger || !other.IsActiveAndEnabled || other.rigidbody == body)
                    continue;
                if (!PhysicsSettings.Collide(c.Entity.Layer, other.Entity.Layer))
                    continue;
                // A pair of dynamic bodies is gathered once, from the side with the lower id; a sleeping one gathers
                // nothing, so the waking side does, and wakes it when they touch.
                if (IsDynamic(other.rigidbody) && !other.rigidbody!.sleeping && other.shape.IsConvex && other.InstanceId < c.InstanceId)
                    continue;
                var margin = (body.Velocity - BodyVelocity(other.rigidbody)).Length() * dt + Tuning.Margin;
                var n = Narrow.Contacts(c.shape, other.shape, margin, raw);
                if (n > 0 && other.rigidbody is { sleeping: true } sleeper)
                    sleeper.WakeUp();
                if (n == 0)
                    continue;
                centre ??= CenterOfMass(body);
                var otherCentre = other.rigidbody is { } otherBody ? CenterOfMass(otherBody) : Vector3.Zero;
                for (var k = 0; k < n; k++)
                    AddFeatureContacts(c.shape, body, other.rigidbody, centre.Value, otherCentre, raw[k], ref cornersReady);
            }
        }
        for (var i = 0; i < solverContacts.Count; i++)
            Prepare(ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(solverContacts)[i]);
        OrderContacts();
    }

    /// <summary>The order a pass takes the contacts in (see <see cref="OrderContacts"/>), and each contact's rank in its group.</summary>
    int[] solveOrder = new int[64],
        solveRanks = new int[64];

    /// <summary>How many contacts hold each rank, then where each rank's contacts start.</summary>
    int[] rankStarts = new int[16];

    /// <summary>Bumped each step, so the bodies' group marks from earlier steps count for nothing.</summary>
    int groupStamp;

    /// <summary>
    /// Orders the contacts for the passes. Bodies that touch through contacts form a group; a pass must take each
    /// group's contacts in the order they were gathered, as one impulse changes what the next one sees, but groups
    /// share nothing. So a pass takes every group's first contact, then every group's second, and so on: each body
    /// meets exactly the same impulses in the same order, to the bit, while contacts of different bodies stand side by
    /// side, where the processor works on them at once instead of waiting on each body's last impulse.
    /// </summary>
    void OrderContacts()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(solverContacts);
        groupStamp++;
        for (var i = 0; i < span.Length; i++)
            if (span[i].InverseMassB > 0)
                Join(Group(span[i].A), Group(span[i].B!));
        if (solveOrder.Length < span.Length)
        {
            solveOrder = new int[Math.Max(span.Length, solveOrder.Length * 2)];
            solveRanks = new int[solveOrder.Length];
        }
        var highest = -1;
        for (var i = 0; i < span.Length; i++)
        {
            var rank = solveRanks[i] = Group(span[i].A).groupSize++;
            highest = Math.Max(highest, rank);
        }
        if (rankStarts.Length < highest + 2)
            rankStarts = new int[Math.Max(highest + 2, rankStarts.Length * 2)];
        Array.Clear(rankStarts, 0, highest + 2);
        for (var i = 0; i < span.Length; i++)
            rankStarts[solveRanks[i] + 1]++;
        for (var r = 1; r <= highest; r++)
            rankStarts[r] += rankStarts[r - 1];
        // Each contact takes the next place among those of its rank.
        for (var i = 0; i < span.Length; i++)
            solveOrder[rankStarts[solveRanks[i]]++] = i;
    }

    /// <summary>The last step's contacts in the order its passes took them: each one's place as gathered, and the bodies its impulses move.</summary>
    internal IEnumerable<(int Gathered, Rigidbody A, Rigidbody? B)> SolvedContacts()
    {
        for (var i = 0; i < solverContacts.Count; i++)
        {
            var k = solverContacts[solveOrder[i]];
            yield return (solveOrder[i], k.A, k.InverseMassB > 0 ? k.B : null);
        }
    }

    /// <summary>The body that stands for the group <paramref name="body"/> belongs to this step.</summary>
    Rigidbody Group(Rigidbody body)
    {
        if (body.groupStamp != groupStamp)
        {
            body.groupStamp = groupStamp;
            body.group = body;
            body.groupSize = 0;
        }
        var root = body;
        while (root.group != root)
            root = root.group!;
        // Every body on the way points straight at the group's own from now on.
        while (body != root)
        {
            var next = body.group!;
            body.group = root;
            body = next;
        }
        return root;
    }

    static void Join(Rigidbody a, Rigidbody b)
    {
        if (a != b)
            b.group = a;
    }

    /// <summary>The corners of the box whose contacts are being gathered, worked out at its first contact.</summary>
    readonly Vector3[] corners = new Vector3[8];

    /// <summary>
    /// One contact from the narrow phase becomes several for a box or a capsule lying along a surface: every corner
    /// (or end) about as deep as the deepest, each with its own gap, so the body rests flat instead of rocking. Nothing
    /// moves while contacts are gathered, so each side's centre of mass and a box's corners hold for all its contacts.
    /// </summary>
    void AddFeatureContacts(
        in ShapePose shape,
        Rigidbody a,
        Rigidbody? b,
        Vector3 centreA,
        Vector3 centreB,
        in RawContact contact,
        ref bool cornersReady
    )
    {
        var down = -contact.Normal;
        if (shape.Kind == ShapeKind.Box)
        {
            if (!cornersReady)
            {
                for (var corner = 0; corner < 8; corner++)
                {
                    var local =
                        new Vector3((corner & 1) != 0 ? 1 : -1, (corner & 2) != 0 ? 1 : -1, (corner & 4) != 0 ? 1 : -1) * shape.HalfExtents;
                    corners[corner] = shape.Position + Vector3.Transform(local, shape.Rotation);
                }
                cornersReady = true;
            }
            var deepest = Vector3.Dot(shape.Support(down), down);
            var tolerance = 0.02f * MathF.Max(shape.HalfExtents.X, MathF.Max(shape.HalfExtents.Y, shape.HalfExtents.Z)) + 1e-4f;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = corners[corner];
                var lag = deepest - Vector3.Dot(p, down);
                if (lag <= tolerance)
                    Add(a, b, centreA, centreB, contact.Normal, contact.Separation + lag, p);
            }
            return;
        }
        if (shape.Kind == ShapeKind.Capsule)
        {
            shape.Segment(out var e0, out var e1);
            var p0 = e0 + down * shape.Radius;
            var p1 = e1 + down * shape.Radius;
            var d0 = Vector3.Dot(p0, down);
            var d1 = Vector3.Dot(p1, down);
            var deepest = MathF.Max(d0, d1);
            var tolerance = 0.02f * shape.HalfHeight + 1e-4f;
            if (deepest - d0 <= tolerance)
                Add(a, b, centreA, centreB, contact.Normal, contact.Separation + deepest - d0, p0);
            if (deepest - d1 <= tolerance)
                Add(a, b, centreA, centreB, contact.Normal, contact.Separation + deepest - d1, p1);
            return;
        }
        Add(a, b, centreA, centreB, contact.Normal, contact.Separation, contact.Point);
    }

    static NearbyColliders NearbyOf(Collider c) => c.bodyNearby ??= new NearbyColliders();

    void Add(Rigidbody a, Rigidbody? b, Vector3 centreA, Vector3 centreB, Vector3 normal, float separation, Vector3 point)
    {
        var t1 = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.57f ? Vector3.UnitX : Vector3.UnitY);
        t1 = Vector3.Normalize(t1);
        solverContacts.Add(
            new SolverContact
            {
                A = a,
                B = b,
                Normal = normal,
                T1 = t1,
                T2 = Vector3.Cross(normal, t1),
                RA = point - centreA,
                RB = b is null ? Vector3.Zero : point - centreB,
                Separation = separation,
            }
        );
    }

    void Prepare(ref SolverContact k)
    {
        k.InverseMassA = IsDynamic(k.A) ? 1 / k.A.Mass : 0;
        k.InverseMassB = IsDynamic(k.B) ? 1 / k.B!.Mass : 0;
        k.NormalMass = EffectiveMass(k, k.Normal, out k.SpinANormal, out k.SpinBNormal);
        k.TangentMass1 = EffectiveMass(k, k.T1, out k.SpinAT1, out k.SpinBT1);
        k.TangentMass2 = EffectiveMass(k, k.T2, out k.SpinAT2, out k.SpinBT2);
    }

    /// <summary>The mass the contact shows along <paramref name="axis"/>, and the spin a unit impulse along it gives each side.</summary>
    float EffectiveMass(in SolverContact k, Vector3 axis, out Vector3 spinA, out Vector3 spinB)
    {
        var sum = k.InverseMassA + k.InverseMassB;
        spinA = spinB = Vector3.Zero;
        if (k.InverseMassA > 0)
        {
            var rn = Vector3.Cross(k.RA, axis);
            spinA = ApplyInverseInertia(k.A, rn);
            sum += Vector3.Dot(rn, spinA);
        }
        if (k.InverseMassB > 0)
        {
            var rn = Vector3.Cross(k.RB, axis);
            spinB = ApplyInverseInertia(k.B!, rn);
            sum += Vector3.Dot(rn, spinB);
        }
        return sum > 0 ? 1 / sum : 0;
    }

    void SolveContacts(float dt)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(solverContacts);
        var order = solveOrder.AsSpan(0, span.Length);
        for (var iteration = 0; iteration < Tuning.Iterations; iteration++)
        for (var i = 0; i < order.Length; i++)
        {
            ref var k = ref span[order[i]];
            var relative = Relative(k);
            var vn = Vector3.Dot(relative, k.Normal);
            // Apart: let it close the gap this step and no more. Overlapping: push out gently past the slop.
            var target = k.Separation > 0 ? -k.Separation / dt : Tuning.Baumgarte * MathF.Max(0, -k.Separation - Tuning.Slop) / dt;
            var lambda = (target - vn) * k.NormalMass;
            var old = k.NormalImpulse;
            k.NormalImpulse = MathF.Max(0, old + lambda);
            var dn = k.NormalImpulse - old;
            Apply(k, k.Normal * dn, k.SpinANormal * dn, k.SpinBNormal * dn);

            if (k.Separation > Tuning.Slop)
                continue; // no friction before touching
            var limit = Tuning.Friction * k.NormalImpulse;
            relative = Relative(k);
            var l1 = -Vector3.Dot(relative, k.T1) * k.TangentMass1;
            var o1 = k.Tangent1Impulse;
            k.Tangent1Impulse = Math.Clamp(o1 + l1, -limit, limit);
            var l2 = -Vector3.Dot(relative, k.T2) * k.TangentMass2;
            var o2 = k.Tangent2Impulse;
            k.Tangent2Impulse = Math.Clamp(o2 + l2, -limit, limit);
            var d1 = k.Tangent1Impulse - o1;
            var d2 = k.Tangent2Impulse - o2;
            Apply(k, k.T1 * d1 + k.T2 * d2, k.SpinAT1 * d1 + k.SpinAT2 * d2, k.SpinBT1 * d1 + k.SpinBT2 * d2);
        }
    }

    /// <summary>
    /// How fast A's contact point moves against B's. A is always a dynamic body; against the level there is no B, and
    /// nothing to take away.
    /// </summary>
    static Vector3 Relative(in SolverContact k)
    {
        var a = k.A.Velocity + Vector3.Cross(k.A.AngularVelocity, k.RA);
        return k.B is null ? a : a - PointVelocity(k.B, k.RB);
    }

    /// <summary>An impulse on A at its contact point, and its opposite on B, with the spins it gives each.</summary>
    static void Apply(in SolverContact k, Vector3 impulse, Vector3 spinA, Vector3 spinB)
    {
        if (k.InverseMassA > 0)
        {
            k.A.Velocity = FreezeLinear(k.A, k.A.Velocity + impulse * k.InverseMassA);
            k.A.AngularVelocity += spinA;
        }
        if (k.InverseMassB > 0)
        {
            k.B!.Velocity = FreezeLinear(k.B, k.B.Velocity - impulse * k.InverseMassB);
            k.B.AngularVelocity -= spinB;
        }
    }

    void IntegratePositions(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.sleeping)
                continue;
            var t = body.Transform;
            var w = body.AngularVelocity;
            // Drag shrinks a spin towards zero without reaching it: a spin so slow that its length underflows to zero
            // has no axis to turn about, and would fill the pose with NaN.
            var spin = w.Length();
            if (spin > 1e-12f)
            {
                // Turn about the centre of mass, so a spinning body stays where it is.
                var com = CenterOfMass(body);
                var turn = Quaternion.CreateFromAxisAngle(w / spin, spin * dt);
                var newPosition = com + Vector3.Transform(t.Position - com, turn) + body.Velocity * dt;
                t.SetPositionAndRotation(newPosition, Quaternion.Normalize(turn * t.Rotation));
            }
            else if (body.Velocity != Vector3.Zero)
                t.Position += body.Velocity * dt;
        }
    }
}
