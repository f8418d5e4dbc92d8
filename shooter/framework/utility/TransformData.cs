using System.Numerics;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// A placement the agent computes for itself: a world position and rotation, and a local position whose meaning is
/// the placement's own (for the fire transform, the position in the agent's frame).
/// </summary>
public readonly record struct TransformData(Vector3 Position, Vector3 LocalPosition, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
