/*
 * Turns the solver's contacts into enter, stay and exit calls on listener components, with one
 * ContactPair per two colliders as the shared state. OnBeginContact records the normal, points and
 * velocities when a touch begins; CollectContacts marks the pairs that still touch; DispatchEvents
 * compares that mark with the pair's earlier state to choose the phase. Collecting must come
 * before dispatching, which clears the marks. A pair that is dropped between dispatches goes
 * through Forget, which queues its exit for the next one.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// Contact reporting. The solver keeps one contact per pair of shape pieces (a chain has a piece per edge), so
/// pairs are tracked per pair of colliders: enter once when they start touching, stay each step, exit once.
/// A touch that begins and ends inside one step (a bounce, or a fast trigger pass) still gets its enter and exit.
/// </summary>
public sealed partial class Physics2DWorld
{
    /// <summary>
    /// The member names are also pasted into the logged callback names, so renaming one changes the
    /// log text.
    /// </summary>
    enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// A is the collider with the lower instance id, whichever order the solver reports, so normals
    /// and velocities keep one meaning for the life of the pair.
    /// </summary>
    sealed class ContactPair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public bool trigger;
        /// <summary>
        /// Set once an enter has been queued, and so means that an exit is still owed.
        /// </summary>
        public bool active;
        /// <summary>
        /// Seen touching in the current step; cleared by each dispatch.
        /// </summary>
        public bool touching;
        /// <summary>
        /// A touch started since the last dispatch, even if it has ended again by now.
        /// </summary>
        public bool begun;
        public Contact? contact;
        public bool hasSnapshot;
        public Vector2 normal;
        public Vector2 point0;
        public Vector2 point1;
        public int pointCount;
        public Vector2 velocityA;
        public Vector2 velocityB;
        public readonly Collision2D forA = new();
        public readonly Collision2D forB = new();
    }

    readonly Dictionary<long, ContactPair> pairs = [];
    readonly List<ContactPair> pairList = [];
    readonly List<ContactPair> pendingExits = [];
    readonly List<(ContactPair pair, Phase phase)> events = [];

    /// <summary>
    /// The lower id fills the high 32 bits, so ids 7 and 3 give (3 &lt;&lt; 32) | 7 in either
    /// order. The cast to uint keeps a negative id from spreading its sign over the high half.
    /// </summary>
    static long KeyOf(Collider2D a, Collider2D b) =>
        a.InstanceId < b.InstanceId ? ((long)a.InstanceId << 32) | (uint)b.InstanceId : ((long)b.InstanceId << 32) | (uint)a.InstanceId;

    ContactPair GetPair(Collider2D a, Collider2D b, bool trigger)
    {
        var key = KeyOf(a, b);
        if (pairs.TryGetValue(key, out var pair))
        {
            if (pair.trigger == trigger)
                return pair;
            // The same two colliders, but one changed between trigger and solid: end the old kind of contact.
            Forget(pair);
        }
        pair = new ContactPair { trigger = trigger };
        if (a.InstanceId < b.InstanceId)
            (pair.A, pair.B) = (a, b);
        else
            (pair.A, pair.B) = (b, a);
        pairs.Add(key, pair);
        pairList.Add(pair);
        return pair;
    }

    /// <summary>
    /// Only an active pair owes an exit. It is no longer in the list that DispatchEvents walks, so
    /// the exit travels through pendingExits; the solver contact is let go because it may not
    /// outlive the collider.
    /// </summary>
    void Forget(ContactPair pair)
    {
        pairs.Remove(KeyOf(pair.A, pair.B));
        pairList.Remove(pair);
        if (pair.active)
        {
            pair.active = false;
            pair.contact = null;
            pendingExits.Add(pair);
        }
    }

    /// <summary>A collider leaves: everything it touched hears of it at the next step.</summary>
    void EndPairsOf(Collider2D c)
    {
        // Runs backwards because Forget removes the entry from this list.
        for (var i = pairList.Count - 1; i >= 0; i--)
        {
            var pair = pairList[i];
            if (pair.A == c || pair.B == c)
                Forget(pair);
        }
    }

    bool ShouldCollide(Fixture a, Fixture b)
    {
        // Triggers are found by our own overlap pass, which also sees kinematic and static ones.
        if (a.IsSensor || b.IsSensor)
            return false;
        // Fixtures that carry no collider have no layer to check, so they are allowed to collide.
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb)
            return true;
        return Physics2DSettings.Collides(ca.Layer, cb.Layer);
    }

    /// <summary>
    /// Returns true on every path: this hook only records and never vetoes a contact.
    /// </summary>
    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
            return true;
        var pair = GetPair(a, b, trigger: false);
        // The first piece to touch supplies the snapshot. Further edges of the same chain, or a
        // pair already in contact, must not overwrite it.
        if (pair.active || pair.hasSnapshot)
            return true;
        // Taken now, before the solver has stopped the bodies, so the enter reports the impact.
        pair.hasSnapshot = true;
        pair.begun = true;
        Snapshot(pair, contact);
        // Read through the pair, not through a and b, since the solver's order may be the reverse
        // of the pair's.
        pair.velocityA = VelocityOf(pair.A);
        pair.velocityB = VelocityOf(pair.B);
        return true;
    }

    static Vector2 VelocityOf(Collider2D c) => c.state.body is { } b ? b.LinearVelocity.ToNumerics() : Vector2.Zero;

    /// <summary>The contact's normal (from pair.A to pair.B) and points.</summary>
    static void Snapshot(ContactPair pair, Contact contact)
    {
        AVector2 normal = default;
        FixedArray2<AVector2> points = default;
        contact.GetWorldManifold(out normal, out points);
        var n = normal.ToNumerics();
        // The solver's normal runs from fixture A to fixture B, so it is flipped when fixture A
        // belongs to pair.B.
        pair.normal = contact.FixtureA.Tag == pair.A ? n : -n;
        pair.pointCount = contact.Manifold.PointCount;
        // Both slots are copied regardless; only the first pointCount of them mean anything.
        pair.point0 = points[0].ToNumerics();
        pair.point1 = points[1].ToNumerics();
    }

    void CollectContacts()
    {
        var head = aether.ContactList;
        // The list is a ring that starts and ends at its head, which is not a contact itself.
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled)
                continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
                continue;
            var pair = GetPair(a, b, trigger: false);
            pair.touching = true;
            // Several pieces can touch for one pair. The first is kept, unless it has no points
            // and a later one does.
            if (pair.contact is null || pair.contact.Manifold.PointCount == 0 && c.Manifold.PointCount > 0)
                pair.contact = c;
        }
    }

    void DispatchEvents()
    {
        events.Clear();
        // Queued exits go first, so a pair that switched between trigger and solid ends its old
        // contact before the new one enters.
        foreach (var pair in pendingExits)
            events.Add((pair, Phase.Exit));
        pendingExits.Clear();
        for (var i = pairList.Count - 1; i >= 0; i--)
        {
            var pair = pairList[i];
            if (pair.touching)
            {
                // The phase depends on the old value of active, so it must be read before the next
                // line sets it.
                events.Add((pair, pair.active ? Phase.Stay : Phase.Enter));
                pair.active = true;
            }
            else if (pair.active)
            {
                events.Add((pair, Phase.Exit));
                pair.active = false;
            }
            else if (pair.begun)
            {
                // Began and ended between two dispatches: both events are queued, active stays
                // false, and the pair is dropped below.
                events.Add((pair, Phase.Enter));
                events.Add((pair, Phase.Exit));
            }
        }
        // Everything a callback may read is filled in before any runs: a callback can destroy colliders, and
        // with them the solver's contacts.
        foreach (var (pair, phase) in events)
            if (!pair.trigger)
                Fill(pair, phase);
        // The marks are reset before the callbacks run, so whatever a callback causes counts
        // towards the next dispatch.
        for (var i = pairList.Count - 1; i >= 0; i--)
        {
            var pair = pairList[i];
            pair.touching = false;
            pair.begun = false;
            pair.hasSnapshot = false;
            pair.contact = null;
            if (!pair.active)
            {
                pairs.Remove(KeyOf(pair.A, pair.B));
                pairList.RemoveAt(i);
            }
        }
        for (var i = 0; i < events.Count; i++)
        {
            var (pair, phase) = events[i];
            // An earlier callback may have taken a collider out of its world. Enter and stay are
            // then skipped, but an exit still goes out, since removal is itself a reason for
            // exits.
            if (phase != Phase.Exit && (pair.A.state.world is null || pair.B.state.world is null))
                continue;
            if (pair.trigger)
            {
                SendTrigger(pair.A, pair.B, phase);
                SendTrigger(pair.B, pair.A, phase);
            }
            else
            {
                SendCollision(pair.A, pair.forA, phase);
                SendCollision(pair.B, pair.forB, phase);
            }
        }
        events.Clear();
    }

    static void Fill(ContactPair pair, Phase phase)
    {
        Span<Vector2> points = stackalloc Vector2[2];
        var count = 0;
        var normal = Vector2.Zero;
        Vector2 va,
            vb;
        // An enter with a snapshot uses the values from the start of the touch; reading velocities
        // now would give those left after the solver's response.
        if (phase == Phase.Enter && pair.hasSnapshot)
        {
            normal = pair.normal;
            count = pair.pointCount;
            va = pair.velocityA;
            vb = pair.velocityB;
        }
        else
        {
            // An exit has no contact to read, so its normal stays zero and its point count 0.
            if (phase != Phase.Exit && pair.contact is { } contact)
            {
                Snapshot(pair, contact);
                normal = pair.normal;
                count = pair.pointCount;
            }
            va = VelocityOf(pair.A);
            vb = VelocityOf(pair.B);
        }
        points[0] = pair.point0;
        points[1] = pair.point1;
        // The stored normal runs from A to B; each side is given the one that points at itself.
        pair.forA.Set(pair.A, pair.B, -normal, points[..count], vb - va);
        // If A falls at (0, -5) onto a resting B, A is given (0, 5) and B (0, -5).
        pair.forB.Set(pair.B, pair.A, normal, points[..count], va - vb);
    }

    static void SendCollision(Collider2D self, Collision2D collision, Phase phase)
    {
        var e = self.Entity;
        if (e.IsDestroyed || !e.ActiveInHierarchy)
            return;
        var comps = e.Components;
        // Count is read again on each turn because a listener may add or remove components.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollision2DListener listener || comps[i].IsDestroyed)
                continue;
            // The try sits inside the loop, so a listener that throws is logged and the ones after
            // it are still told.
            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        listener.OnCollisionEnter2D(collision);
                        break;
                    case Phase.Stay:
                        listener.OnCollisionStay2D(collision);
                        break;
                    default:
                        listener.OnCollisionExit2D(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"[{comps[i].GetType().Name}] OnCollision{phase}2D failed on '{e.Name}'");
            }
        }
    }

    /// <summary>
    /// Follows the same rules as SendCollision but passes the other collider itself, which on an
    /// exit may already have left its world.
    /// </summary>
    static void SendTrigger(Collider2D self, Collider2D other, Phase phase)
    {
        var e = self.Entity;
        if (e.IsDestroyed || !e.ActiveInHierarchy)
            return;
        var comps = e.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITrigger2DListener listener || comps[i].IsDestroyed)
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        listener.OnTriggerEnter2D(other);
                        break;
                    case Phase.Stay:
                        listener.OnTriggerStay2D(other);
                        break;
                    default:
                        listener.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"[{comps[i].GetType().Name}] OnTrigger{phase}2D failed on '{e.Name}'");
            }
        }
    }
}
