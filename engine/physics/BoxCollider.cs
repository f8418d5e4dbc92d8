/*
 * Supplies a box to the collider base: a changed size calls ShapeChanged, and the next Sync has
 * Describe place it.
 */
using System.Numerics;

namespace Tellimo.Engine.Physics;

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in the entity's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Abs keeps the half extents non-negative under a mirroring scale: size 2 at scale -3 gives 3.
    /// </summary>
    internal override void Describe(Vector3 position, Quaternion rotation, Vector3 scale, out ShapePose placed) =>
        placed = ShapePose.Box(ScaledCenter(position, rotation, scale), Vector3.Abs(size * scale) / 2, rotation);
}
