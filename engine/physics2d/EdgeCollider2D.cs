using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// An open polyline (a chain of edges) in the entity's local plane, for ground and walls. A circle rolls over its
/// inner vertices without catching on them. Where another edge collider's end meets this one's end (within
/// <see cref="LinkTolerance"/>), the two are joined as one surface, so nothing snags on the seam between chunks;
/// <see cref="AdjacentStart"/> and <see cref="AdjacentEnd"/> name the neighbouring points by hand instead.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    /// <summary>How close two ends must be, in world units, to be joined.</summary>
    public const float LinkTolerance = 1e-3f;

    /// <summary>Points closer than this are merged: the solver cannot take shorter edges.</summary>
    const float WeldDistance = 0.006f;

    Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];
    Vector2? adjacentStart;
    Vector2? adjacentEnd;
    bool linkNeighbours = true;

    internal readonly EdgeLinks links = new();

    public IReadOnlyList<Vector2> Points => points;

    public int PointCount => points.Length;

    /// <summary>Sets the polyline (local points, in order) and rebuilds it.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> polyline)
    {
        points = polyline.ToArray();
        ShapeChanged();
    }

    /// <summary>The local point before the first one, on a neighbouring surface; null to find it by linking.</summary>
    public Vector2? AdjacentStart
    {
        get => adjacentStart;
        set
        {
            adjacentStart = value;
            ShapeChanged();
        }
    }

    /// <summary>The local point after the last one, on a neighbouring surface; null to find it by linking.</summary>
    public Vector2? AdjacentEnd
    {
        get => adjacentEnd;
        set
        {
            adjacentEnd = value;
            ShapeChanged();
        }
    }

    /// <summary>Join with edge colliders whose ends meet this one's. On by default.</summary>
    public bool LinkNeighbours
    {
        get => linkNeighbours;
        set
        {
            if (linkNeighbours == value)
                return;
            linkNeighbours = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes)
    {
        var chain = links.bodyPoints;
        chain.Clear();
        for (var i = 0; i < points.Length; i++)
        {
            var q = toBody.Apply(points[i]);
            if (chain.Count > 0 && Vector2.DistanceSquared(chain[^1], q) < WeldDistance * WeldDistance)
            {
                // The last point is where neighbours join, so it wins over the one before it.
                if (i == points.Length - 1 && chain.Count > 1)
                    chain[^1] = q;
                continue;
            }
            chain.Add(q);
        }
        if (chain.Count < 2)
        {
            chain.Clear();
            return;
        }
        var vertices = new Vertices(chain.Count);
        foreach (var p in chain)
            vertices.Add(p.ToAether());
        var shape = new ChainShape(vertices, false);
        if (links.prevGhost is { } before)
            shape.PrevVertex = before.ToAether();
        if (links.nextGhost is { } after)
            shape.NextVertex = after.ToAether();
        shapes.Add(shape);
    }

    internal Vector2? ExplicitStart(in Affine2 toBody) => adjacentStart is { } p ? toBody.Apply(p) : null;

    internal Vector2? ExplicitEnd(in Affine2 toBody) => adjacentEnd is { } p ? toBody.Apply(p) : null;
}

/// <summary>The run-time chain of an edge collider: its points in the body's frame and the neighbours it joins.</summary>
internal sealed class EdgeLinks
{
    public readonly List<Vector2> bodyPoints = [];

    /// <summary>The ghost points in the body's frame, as last built.</summary>
    public Vector2? prevGhost;
    public Vector2? nextGhost;
}
