using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Tellimo.Engine.Physics2D;

/// <summary>A closed polygon in the entity's local plane; concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Sets the outline, in either winding order.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> outline)
    {
        points = outline.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes)
    {
        if (points.Length < 3)
            return;
        var outline = new Vertices(points.Length);
        foreach (var p in points)
            outline.Add(toBody.Apply(Offset + p).ToAether());
        if (!IsUsable(outline))
            return;
        outline.ForceCounterClockWise();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, 1));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (part.Count >= 3 && IsUsable(part))
                shapes.Add(new PolygonShape(part, 1));
    }

    /// <summary>A polygon the solver can take: it encloses some area (a zero scale collapses it).</summary>
    internal static bool IsUsable(Vertices v) => v.Count >= 3 && MathF.Abs(v.GetSignedArea()) > 1e-6f;
}
