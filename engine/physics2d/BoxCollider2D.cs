/*
 * Builds the solver shape of a box: the half size gives four corners around the offset, which are
 * mapped into the body's frame and handed over as one polygon. A new size triggers a rebuild
 * through the base class.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tellimo.Engine.Physics2D;

/// <summary>A rectangle centred on the offset, scaled and rotated with the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            // Negative sides become 0 before the comparison, so setting (-1, 2) twice rebuilds at
            // most once.
            value = Vector2.Max(value, Vector2.Zero);
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes)
    {
        var h = size / 2;
        var corners = new Vertices(4)
        {
            toBody.Apply(Offset + new Vector2(-h.X, -h.Y)).ToAether(),
            toBody.Apply(Offset + new Vector2(h.X, -h.Y)).ToAether(),
            toBody.Apply(Offset + new Vector2(h.X, h.Y)).ToAether(),
            toBody.Apply(Offset + new Vector2(-h.X, h.Y)).ToAether(),
        };
        // Rejected corners leave the list as it was, so the box then adds no shape.
        if (PolygonCollider2D.IsUsable(corners))
            shapes.Add(new PolygonShape(corners, 1));
    }
}
