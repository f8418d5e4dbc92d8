using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tellimo.Engine.Physics2D;

/// <summary>A circle; its radius grows with the larger of the transform's X and Y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            value = MathF.Max(0, value);
            if (radius == value)
                return;
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units, after scaling.</summary>
    public float WorldRadius => state.toBody.MaxScale * radius;

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes)
    {
        var r = radius * toBody.MaxScale;
        if (r < 1e-5f)
            return;
        shapes.Add(new CircleShape(r, 1) { Position = toBody.Apply(Offset).ToAether() });
    }
}
