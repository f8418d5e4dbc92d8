/*
 * Keeps a sphere's local radius and turns it into a placed shape when asked to describe itself.
 */
using System.Numerics;

namespace Tellimo.Engine.Physics;

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>In local units; the largest scale axis applies.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override void Describe(Vector3 position, Quaternion rotation, Vector3 scale, out ShapePose placed)
    {
        // Mirrored axes count by size: radius 0.5 at scale (1, -3, 2) gives 1.5.
        var s = Vector3.Abs(scale);
        placed = ShapePose.Sphere(ScaledCenter(position, rotation, scale), radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
