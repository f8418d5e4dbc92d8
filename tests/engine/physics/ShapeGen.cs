using System.Numerics;
using CsCheck;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>Random poses for the closed-form shape tests.</summary>
static class ShapeGen
{
    public static Gen<Vector3> Vector(float lo, float hi) =>
        Gen.Select(Gen.Float[lo, hi], Gen.Float[lo, hi], Gen.Float[lo, hi], (x, y, z) => new Vector3(x, y, z));

    static readonly Gen<Quaternion> Turn = Gen.Select(
        Vector(-1, 1),
        Gen.Float[0, MathF.Tau],
        (axis, angle) => axis.LengthSquared() < 1e-4f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)
    );

    /// <summary>Any turn, and also square-on poses that meet edges and faces flat.</summary>
    public static readonly Gen<Quaternion> Rotation = Gen.OneOf(Turn, Gen.Const(Quaternion.Identity));
}
