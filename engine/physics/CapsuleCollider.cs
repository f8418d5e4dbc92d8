/*
 * Turns a radius, height and axis into a world capsule, or a sphere when no straight part is left.
 * Setters that change a value call ShapeChanged, so Describe runs again at the next Sync.
 */
using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is its full length, caps included, along local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2;
    int direction = 1;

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

    public float Height
    {
        get => height;
        set
        {
            if (height == value)
                return;
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast turns a negative value into a huge one, so one comparison keeps direction a
            // valid index into AxisFromY.
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The axis is 0 (X), 1 (Y) or 2 (Z).");
            if (direction == value)
                return;
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Indexed by direction: each turns the Y axis onto X, Y or Z.
    /// </summary>
    static readonly Quaternion[] AxisFromY =
    [
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        Quaternion.Identity,
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
    ];

    internal override void Describe(Vector3 position, Quaternion rotation, Vector3 scale, out ShapePose placed)
    {
        var s = Vector3.Abs(scale);
        // The larger cross scale wins, so the section stays round: direction 1 at scale (2, 3, 1)
        // gives along 3, across 2.
        var (along, across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            1 => (s.Y, MathF.Max(s.X, s.Z)),
            _ => (s.Z, MathF.Max(s.X, s.Y)),
        };
        var r = MathF.Max(radius * across, ShapePose.MinRadius);
        // Half the straight part, without caps: height 2 and radius 0.5 at scale 1 leave 0.5.
        var half = MathF.Max(0, height * along / 2 - r);
        var centre = ScaledCenter(position, rotation, scale);
        // A height within the diameter leaves only the caps, so the radius wins over the height.
        if (half <= 0)
        {
            placed = ShapePose.Sphere(centre, r);
            return;
        }
        // The axis turn applies first, then the entity's rotation; swapping the factors would tilt
        // the capsule wrongly.
        placed = new ShapePose
        {
            Kind = ShapeKind.Capsule,
            Position = centre,
            Rotation = Quaternion.Normalize(rotation * AxisFromY[direction]),
            Radius = r,
            HalfHeight = half,
        };
    }
}
