/*
 * Keeps solver bodies and fixtures in step with the scene's transforms, in both directions. Add
 * and remove calls register objects; Rebuild then decides which body carries a collider: the
 * nearest Rigidbody2D up its parents, or else a static body of its own. Moves made by code only
 * queue the object, and SyncTransforms later applies the queue, before a step or a query. After
 * the step WriteBack copies solver poses out, with writingBack raised so that those writes are not
 * queued as new moves. A dirty flag on each object matches its place in the queue.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tellimo.Engine.Physics2D;

public sealed partial class Physics2DWorld
{
    internal void AddBody(Rigidbody2D rb)
    {
        var s = rb.state;
        if (s.world is not null)
            return;
        var (position, angle) = AetherMath.PoseOf(rb.Transform);
        var b = aether.CreateBody(position.ToAether(), angle, Rigidbody2D.ToAether(rb.BodyType));
        b.Tag = rb;
        b.LinearDamping = rb.LinearDrag;
        b.AngularDamping = rb.AngularDrag;
        b.FixedRotation = rb.FreezeRotation;
        b.IsBullet = rb.IsBullet;
        // RemoveBody stores the velocities in the state, so a body taken out and added again goes
        // on moving as before.
        b.LinearVelocity = s.velocity.ToAether();
        b.AngularVelocity = s.angularVelocity;
        s.world = this;
        // Must be set before the colliders below are rebuilt, since FindRigidbody passes over any
        // Rigidbody2D whose state has no body.
        s.body = b;
        s.writtenPosition = position;
        s.writtenAngle = angle;
        bodies.Add(rb);
        rb.Transform.AddObserver(rb);
        rb.ApplyMass();
        // Colliders below that are already in the world now become part of this body.
        attachBuffer.Clear();
        rb.Entity.GetComponentsInChildren(attachBuffer);
        // Colliders not yet in the world are left out; they find this body themselves when
        // AddCollider rebuilds them.
        foreach (var c in attachBuffer.ToArray())
            if (c.state.world == this)
                Rebuild(c);
        attachBuffer.Clear();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        var s = rb.state;
        if (s.world != this || s.body is not { } b)
            return;
        s.velocity = b.LinearVelocity.ToNumerics();
        s.angularVelocity = b.AngularVelocity;
        // Cleared before the rebuilds, so that FindRigidbody skips this body and each collider
        // moves off it. The solver body is removed only afterwards, once its fixtures are gone.
        s.body = null;
        // Its colliders fall back to following their own transforms (or a body further up).
        foreach (var c in colliders.ToArray())
            if (c.state.rigidbody == rb)
                Rebuild(c);
        aether.Remove(b);
        bodies.Remove(rb);
        movedBodies.Remove(rb);
        rb.Transform.RemoveObserver(rb);
        s.world = null;
        // A flag left set would make BodyMoved ignore every move after the body is added again, as
        // it would seem to be queued already.
        s.dirty = false;
    }

    internal void AddCollider(Collider2D c)
    {
        var s = c.state;
        if (s.world is not null)
            return;
        // Rebuild returns at once for a collider whose world is not this one, so this comes first.
        s.world = this;
        colliders.Add(c);
        if (c is EdgeCollider2D edge)
            edges.Add(edge);
        c.Transform.AddObserver(c);
        // Created once and kept, so that RemoveCollider unsubscribes the same delegate. It looks
        // up the world when it runs, not when it is made.
        s.layerChanged ??= _ => s.world?.Rebuild(c);
        c.Entity.LayerChanged += s.layerChanged;
        Rebuild(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        var s = c.state;
        if (s.world != this)
            return;
        // Read while the body and its points still exist. With fewer than two points the ends are
        // NaN and RelinkAround does nothing.
        var edgeEnds = c is EdgeCollider2D e ? EndsInWorld(e) : default;
        EndPairsOf(c);
        DestroyFixtures(c);
        if (s.ownBody is { } own)
        {
            aether.Remove(own);
            s.ownBody = null;
        }
        var rb = s.rigidbody;
        s.rigidbody = null;
        s.body = null;
        if (rb is not null)
        {
            rb.state.colliders--;
            rb.ApplyMass();
        }
        colliders.Remove(c);
        movedColliders.Remove(c);
        c.Transform.RemoveObserver(c);
        if (s.layerChanged is not null)
            c.Entity.LayerChanged -= s.layerChanged;
        s.world = null;
        s.dirty = false;
        if (c is EdgeCollider2D edge)
        {
            // The chain must leave the list and lose its points before relinking, or FindGhost
            // could still offer it to its old neighbours as a ghost.
            edges.Remove(edge);
            edge.links.bodyPoints.Clear();
            RelinkAround(edgeEnds.start, edgeEnds.end);
        }
    }

    /// <summary>
    /// Queues the body for SyncTransforms, at most once however often it moves before then. Moves
    /// made while writingBack is set came from the solver and are ignored.
    /// </summary>
    internal void BodyMoved(Rigidbody2D rb)
    {
        if (writingBack || rb.state.dirty)
            return;
        rb.state.dirty = true;
        movedBodies.Add(rb);
    }

    internal void ColliderMoved(Collider2D c)
    {
        if (writingBack || c.state.dirty)
            return;
        c.state.dirty = true;
        movedColliders.Add(c);
    }

    /// <summary>The nearest body above (or on) the collider's entity that is in this world.</summary>
    static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Entity.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { state.body: not null } rb)
                    return rb;
        }
        return null;
    }

    /// <summary>Makes the collider's solver shapes again, on the body it belongs to now.</summary>
    internal void Rebuild(Collider2D c)
    {
        var s = c.state;
        if (s.world != this)
            return;
        // A collider still waiting in movedColliders is now up to date, and SyncTransforms skips
        // entries whose flag is clear.
        s.dirty = false;
        DestroyFixtures(c);
        var rb = FindRigidbody(c);
        // Keeps each body's collider count right. Moving from a body with 2 colliders to one with
        // 0 leaves 1 and 1; rebuilding on the same body changes neither.
        if (s.rigidbody != rb)
        {
            if (s.rigidbody is { } old)
            {
                old.state.colliders--;
                old.ApplyMass();
            }
            s.rigidbody = rb;
            if (rb is not null)
                rb.state.colliders++;
        }
        Transform frame;
        Body body;
        if (rb is not null)
        {
            if (s.ownBody is { } own)
            {
                aether.Remove(own);
                s.ownBody = null;
            }
            frame = rb.Transform;
            body = rb.state.body!;
        }
        else
        {
            frame = c.Transform;
            var (position, angle) = AetherMath.PoseOf(frame);
            if (s.ownBody is null)
            {
                s.ownBody = aether.CreateBody(position.ToAether(), angle, BodyType.Static);
                s.ownBody.Tag = c;
            }
            else
                s.ownBody.SetTransform(position.ToAether(), angle);
            body = s.ownBody;
        }
        s.body = body;
        s.toBody = Affine2.Between(c.Transform, frame);
        // Needs the body and toBody set just above, and must precede BuildShapes so that the ghost
        // vertices are known by then.
        if (c is EdgeCollider2D edge)
            LinkEdge(edge, frame);
        shapeBuffer.Clear();
        // Apart from circles, a collider with a degenerate mapping gets no fixtures but stays
        // registered, so a later change of scale can bring its shapes back.
        if (!s.toBody.IsDegenerate || c is CircleCollider2D)
            c.BuildShapes(s.toBody, shapeBuffer);
        foreach (var shape in shapeBuffer)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            s.fixtures.Add(f);
        }
        shapeBuffer.Clear();
        rb?.ApplyMass();
        if (body.BodyType != BodyType.Static)
            body.Awake = true;
        // Trigger sweeps start from this pose, so a rebuilt collider is not swept across the gap
        // from where it was before.
        s.previousPose = body.GetTransform();
        // Neighbours may need this chain's new points as ghosts. RelinkAround calls Rebuild in
        // turn, but only for chains whose stored ghosts differ from the wanted ones, which ends
        // the recursion.
        if (c is EdgeCollider2D linked)
        {
            var (start, end) = EndsInWorld(linked);
            RelinkAround(start, end);
        }
    }

    /// <summary>
    /// A collider that only changed scale or offset (one turning and pulsing every frame, say) keeps its fixtures
    /// and their contacts; only the shapes' geometry is replaced. False when it needs a full rebuild.
    /// </summary>
    bool Reshape(Collider2D c, in Affine2 toBody)
    {
        var s = c.state;
        // Edges always take the full rebuild, because their neighbours' ghost vertices depend on
        // their points.
        if (c is EdgeCollider2D || s.fixtures.Count == 0 || toBody.IsDegenerate)
            return false;
        shapeBuffer.Clear();
        c.BuildShapes(toBody, shapeBuffer);
        // New shapes are matched to fixtures by index, so count and types must agree: two polygons
        // becoming three, or a circle becoming a polygon, returns false with nothing changed.
        var same = shapeBuffer.Count == s.fixtures.Count;
        for (var i = 0; same && i < shapeBuffer.Count; i++)
            same = shapeBuffer[i].ShapeType == s.fixtures[i].Shape.ShapeType;
        if (!same)
        {
            shapeBuffer.Clear();
            return false;
        }
        for (var i = 0; i < shapeBuffer.Count; i++)
        {
            switch (s.fixtures[i].Shape, shapeBuffer[i])
            {
                case (CircleShape old, CircleShape made):
                    old.Radius = made.Radius;
                    old.Position = made.Position;
                    break;
                case (PolygonShape old, PolygonShape made):
                    old.Vertices = made.Vertices;
                    break;
            }
        }
        shapeBuffer.Clear();
        s.toBody = toBody;
        // Moving the body to where it is refreshes the broad phase with the new bounds.
        var body = s.body!;
        if (s.ownBody is not null)
        {
            var (position, angle) = AetherMath.PoseOf(c.Transform);
            body.SetTransform(position.ToAether(), angle);
        }
        else
            body.SetTransform(body.Position, body.Rotation);
        s.rigidbody?.ApplyMass();
        return true;
    }

    static void DestroyFixtures(Collider2D c)
    {
        foreach (var f in c.state.fixtures)
            f.Body?.Remove(f);
        c.state.fixtures.Clear();
    }

    /// <summary>Copies transforms that code moved since the last step into their bodies and colliders.</summary>
    void SyncTransforms()
    {
        // Bodies go first, because rebuilding a collider reads its body's pose for previousPose
        // and for joining edge ends.
        for (var i = 0; i < movedBodies.Count; i++)
        {
            var rb = movedBodies[i];
            rb.state.dirty = false;
            if (rb.state.body is not { } b)
                continue;
            var (position, angle) = AetherMath.PoseOf(rb.Transform);
            b.SetTransform(position.ToAether(), angle);
            // Recorded as already written, so WriteBack leaves the transform alone unless the step
            // moves the body.
            rb.state.writtenPosition = position;
            rb.state.writtenAngle = angle;
            if (b.BodyType != BodyType.Static)
                b.Awake = true;
        }
        movedBodies.Clear();
        for (var i = 0; i < movedColliders.Count; i++)
        {
            var c = movedColliders[i];
            var s = c.state;
            if (!s.dirty || s.world != this)
                continue;
            s.dirty = false;
            var rb = FindRigidbody(c);
            // From the costliest change to the cheapest: a different body means a rebuild, a
            // changed mapping to the same body a reshape where possible, and otherwise only the
            // pose is new.
            if (rb != s.rigidbody)
            {
                Rebuild(c);
                continue;
            }
            var frame = rb?.Transform ?? c.Transform;
            var toBody = Affine2.Between(c.Transform, frame);
            if (!toBody.Near(s.toBody))
            {
                if (!Reshape(c, toBody))
                    Rebuild(c);
                continue;
            }
            // A collider carried by a Rigidbody2D needs nothing here, as its place on the body is
            // unchanged and the loop above has moved the body.
            if (s.ownBody is { } own)
            {
                var (position, angle) = AetherMath.PoseOf(c.Transform);
                own.SetTransform(position.ToAether(), angle);
            }
        }
        movedColliders.Clear();
    }

    internal void SyncIfNeeded()
    {
        if (movedBodies.Count > 0 || movedColliders.Count > 0)
            SyncTransforms();
    }

    /// <summary>Writes the bodies that moved in the step back to their transforms, keeping Z and scale.</summary>
    void WriteBack()
    {
        writingBack = true;
        try
        {
            foreach (var rb in bodies)
            {
                var b = rb.state.body!;
                if (b.BodyType == BodyType.Static)
                    continue;
                var position = b.Position.ToNumerics();
                var angle = b.Rotation;
                // Exact comparison is meant: a body the solver left alone still holds the very
                // values last written, so resting bodies cause no transform writes.
                if (position == rb.state.writtenPosition && angle == rb.state.writtenAngle)
                    continue;
                WriteTransform(rb, position, angle);
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    internal void WriteTransform(Rigidbody2D rb, Vector2 position, float angle)
    {
        // The earlier value is put back at the end, so a call from within WriteBack does not lower
        // the flag for the bodies still to come.
        var was = writingBack;
        writingBack = true;
        try
        {
            var t = rb.Transform;
            var z = t.Position.Z;
            // With an unchanged angle the rotation is not touched, so pure movement does not
            // recompute it.
            if (angle != rb.state.writtenAngle)
                t.Rotation = AetherMath.WithAngle(t.Rotation, angle);
            t.Position = new Vector3(position.X, position.Y, z);
            rb.state.writtenPosition = position;
            rb.state.writtenAngle = angle;
        }
        finally
        {
            writingBack = was;
        }
    }
}
