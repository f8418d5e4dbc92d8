using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>
/// A point of a curve with an orientation that turns as little as possible from one sample to the next: forward along
/// the curve, up and right across it (left-handed: right = up × forward). <see cref="Rotation"/> takes +Z to
/// <see cref="Forward"/> and +Y to <see cref="Up"/>, so a cross-section drawn in the XY plane follows the curve.
/// </summary>
public readonly record struct SplineFrame(Vector3 Position, Vector3 Forward, Vector3 Up, float Distance, float T)
{
    public Vector3 Right => Vector3.Cross(Up, Forward);

    public Quaternion Rotation => Rotations.LookRotation(Forward, Up);

    /// <summary>A point of the cross-section at (x right, y up) in this frame.</summary>
    public Vector3 Offset(float x, float y) => Position + Right * x + Up * y;
}
