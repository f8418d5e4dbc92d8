using System.Numerics;
using AxForm = nkast.Aether.Physics2D.Common.Transform;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// Joins edge chains whose ends meet. The solver treats a chain's ends as open, where a rolling circle can hit
/// the corner of the next chunk and stop dead; told the neighbouring point beyond each end (a ghost vertex) it
/// collides with the pair as with one smooth surface.
/// </summary>
public sealed partial class Physics2DWorld
{
    void LinkEdge(EdgeCollider2D edge, Transform frame)
    {
        var links = edge.links;
        links.prevGhost = null;
        links.nextGhost = null;
        var pts = edge.Points;
        if (pts.Count < 2 || edge.state.body is not { } body)
            return;
        var toBody = edge.state.toBody;
        var xf = body.GetTransform();
        links.prevGhost = edge.ExplicitStart(toBody);
        links.nextGhost = edge.ExplicitEnd(toBody);
        if (!edge.LinkNeighbours)
            return;
        if (links.prevGhost is null && FindGhost(edge, ToWorld(xf, toBody.Apply(pts[0]))) is { } before)
            links.prevGhost = ToBody(xf, before);
        if (links.nextGhost is null && FindGhost(edge, ToWorld(xf, toBody.Apply(pts[^1]))) is { } after)
            links.nextGhost = ToBody(xf, after);
    }

    /// <summary>The point next to the joint on another chain that ends at <paramref name="joint"/>.</summary>
    Vector2? FindGhost(EdgeCollider2D self, Vector2 joint)
    {
        const float Tolerance2 = EdgeCollider2D.LinkTolerance * EdgeCollider2D.LinkTolerance;
        foreach (var e in edges)
        {
            var bp = e.links.bodyPoints;
            if (e == self || bp.Count < 2 || e.state.body is not { } body)
                continue;
            var xf = body.GetTransform();
            if (Vector2.DistanceSquared(ToWorld(xf, bp[^1]), joint) <= Tolerance2)
                return ToWorld(xf, bp[^2]);
            if (Vector2.DistanceSquared(ToWorld(xf, bp[0]), joint) <= Tolerance2)
                return ToWorld(xf, bp[1]);
        }
        return null;
    }

    (Vector2 start, Vector2 end) EndsInWorld(EdgeCollider2D edge)
    {
        var bp = edge.links.bodyPoints;
        if (bp.Count < 2 || edge.state.body is not { } body)
            return (new Vector2(float.NaN), new Vector2(float.NaN));
        var xf = body.GetTransform();
        return (ToWorld(xf, bp[0]), ToWorld(xf, bp[^1]));
    }

    /// <summary>Rebuilds the chains touching these points whose ghost vertices are no longer right.</summary>
    void RelinkAround(Vector2 start, Vector2 end)
    {
        if (float.IsNaN(start.X))
            return;
        const float Tolerance2 = EdgeCollider2D.LinkTolerance * EdgeCollider2D.LinkTolerance;
        foreach (var e in edges.ToArray())
        {
            if (!e.LinkNeighbours || e.state.world != this)
                continue;
            var (s, t) = EndsInWorld(e);
            if (float.IsNaN(s.X))
                continue;
            var touches =
                Vector2.DistanceSquared(s, start) <= Tolerance2
                || Vector2.DistanceSquared(s, end) <= Tolerance2
                || Vector2.DistanceSquared(t, start) <= Tolerance2
                || Vector2.DistanceSquared(t, end) <= Tolerance2;
            if (!touches)
                continue;
            var xf = e.state.body!.GetTransform();
            var toBody = e.state.toBody;
            var wantBefore = e.ExplicitStart(toBody) ?? (FindGhost(e, s) is { } b ? ToBody(xf, b) : null);
            var wantAfter = e.ExplicitEnd(toBody) ?? (FindGhost(e, t) is { } a ? ToBody(xf, a) : null);
            if (!Same(wantBefore, e.links.prevGhost) || !Same(wantAfter, e.links.nextGhost))
                Rebuild(e);
        }

        static bool Same(Vector2? a, Vector2? b) =>
            a is null ? b is null : b is not null && Vector2.DistanceSquared(a.Value, b.Value) <= Tolerance2;
    }

    static Vector2 ToWorld(in AxForm xf, Vector2 p) => new(xf.q.R * p.X - xf.q.i * p.Y + xf.p.X, xf.q.i * p.X + xf.q.R * p.Y + xf.p.Y);

    static Vector2 ToBody(in AxForm xf, Vector2 p)
    {
        var d = new Vector2(p.X - xf.p.X, p.Y - xf.p.Y);
        return new Vector2(xf.q.R * d.X + xf.q.i * d.Y, -xf.q.i * d.X + xf.q.R * d.Y);
    }
}
