using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AxForm = nkast.Aether.Physics2D.Common.Transform;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// Trigger overlaps, found by our own pass after each step: the solver pairs only shapes of which one is on a
/// dynamic body, but a trigger must also see kinematic bodies and colliders moved by their transforms. Each
/// trigger is swept from its pose at the last step to its pose now, so one that jumps across another within a
/// step still reports an enter and an exit.
/// </summary>
public sealed partial class Physics2DWorld
{
    /// <summary>Moves smaller than this (units, radians) are not swept: the overlap test at the end suffices.</summary>
    const float SweepThreshold = 0.05f;

    readonly List<Collider2D> candidates = [];
    readonly HashSet<long> testedPairs = [];
    readonly TOIInput toiInput = new();
    QueryReportFixtureDelegate? collectCandidate;

    void FindTriggerOverlaps()
    {
        collectCandidate ??= CollectCandidate;
        testedPairs.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            // Every trigger looks around itself; anything else that moved looks along its path for triggers,
            // so that a fast body crossing a resting trigger is seen too.
            var c = colliders[i];
            if (c.state.fixtures.Count == 0 || !c.IsTrigger && !Moved(c))
                continue;
            var body = c.state.body!;
            var now = body.GetTransform();
            var before = c.state.previousPose;
            candidates.Clear();
            foreach (var f in c.state.fixtures)
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out var box, ref now, child);
                    f.Shape.ComputeAABB(out var boxBefore, ref before, child);
                    box.Combine(ref boxBefore);
                    aether.QueryAABB(collectCandidate, ref box);
                }
            foreach (var o in candidates)
            {
                if (o == c || o.state.body == body || o.state.fixtures.Count == 0 || !c.IsTrigger && !o.IsTrigger)
                    continue;
                if (!testedPairs.Add(KeyOf(c, o)))
                    continue; // already tested from the other side
                if (c.state.rigidbody is null && o.state.rigidbody is null)
                    continue; // two static colliders never report
                if (!Physics2DSettings.Collides(c.Layer, o.Layer))
                    continue;
                if (Overlaps(c, o))
                    GetPair(c, o, trigger: true).touching = true;
                else if ((Moved(c) || Moved(o)) && SweptTouch(c, o))
                {
                    var pair = GetPair(c, o, trigger: true);
                    if (!pair.active)
                        pair.begun = true;
                }
            }
        }
        candidates.Clear();
        testedPairs.Clear();
        foreach (var c in colliders)
            if (c.state.body is { } b)
                c.state.previousPose = b.GetTransform();
    }

    bool CollectCandidate(Fixture f)
    {
        if (f.Tag is Collider2D o && !candidates.Contains(o))
            candidates.Add(o);
        return true;
    }

    static bool Overlaps(Collider2D a, Collider2D b)
    {
        var xa = a.state.body!.GetTransform();
        var xb = b.state.body!.GetTransform();
        foreach (var fa in a.state.fixtures)
        foreach (var fb in b.state.fixtures)
            for (var i = 0; i < fa.Shape.ChildCount; i++)
            for (var j = 0; j < fb.Shape.ChildCount; j++)
                if (Collision.TestOverlap(fa.Shape, i, fb.Shape, j, ref xa, ref xb))
                    return true;
        return false;
    }

    static bool Moved(Collider2D c)
    {
        var now = c.state.body!.GetTransform();
        var before = c.state.previousPose;
        var dx = now.p.X - before.p.X;
        var dy = now.p.Y - before.p.Y;
        return dx * dx + dy * dy > SweepThreshold * SweepThreshold || MathF.Abs(AngleBetween(before, now)) > SweepThreshold;
    }

    static float AngleBetween(in AxForm from, in AxForm to) =>
        MathF.Atan2(from.q.R * to.q.i - from.q.i * to.q.R, from.q.R * to.q.R + from.q.i * to.q.i);

    /// <summary>Whether the two touched at some time between their poses at the last step and now.</summary>
    bool SweptTouch(Collider2D a, Collider2D b)
    {
        var sweepA = SweepOf(a);
        var sweepB = SweepOf(b);
        foreach (var fa in a.state.fixtures)
        foreach (var fb in b.state.fixtures)
            for (var i = 0; i < fa.Shape.ChildCount; i++)
            for (var j = 0; j < fb.Shape.ChildCount; j++)
            {
                toiInput.ProxyA = new DistanceProxy(fa.Shape, i);
                toiInput.ProxyB = new DistanceProxy(fb.Shape, j);
                toiInput.SweepA = sweepA;
                toiInput.SweepB = sweepB;
                toiInput.TMax = 1;
                var input = toiInput;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
                if (output.State is TOIOutputState.Touching or TOIOutputState.Overlapped)
                    return true;
            }
        return false;
    }

    static Sweep SweepOf(Collider2D c)
    {
        var now = c.state.body!.GetTransform();
        var before = c.state.previousPose;
        var a0 = MathF.Atan2(before.q.i, before.q.R);
        return new Sweep
        {
            LocalCenter = default,
            C0 = before.p,
            C = now.p,
            A0 = a0,
            A = a0 + AngleBetween(before, now),
            Alpha0 = 0,
        };
    }
}
