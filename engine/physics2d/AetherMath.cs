using System.Numerics;
using Tellimo.Engine.Maths;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tellimo.Engine.Physics2D;

/// <summary>Conversions between our vectors and the solver's, and the 2D pose of a 3D transform.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public const float Deg2Rad = MathF.PI / 180;
    public const float Rad2Deg = 180 / MathF.PI;

    /// <summary>The X-Y position and the rotation about Z (radians) of a transform in the world.</summary>
    public static (Vector2 position, float angle) PoseOf(Transform t)
    {
        var p = t.Position;
        return (new Vector2(p.X, p.Y), AngleOf(t.Rotation));
    }

    /// <summary>The Euler Z angle in radians; exact and cheap for the usual pure Z rotation.</summary>
    public static float AngleOf(Quaternion q)
    {
        if (IsPureZ(q))
            return 2 * MathF.Atan2(q.Z, q.W);
        return Rotations.ToEuler(q).Z * Deg2Rad;
    }

    /// <summary><paramref name="current"/> with its Euler Z angle replaced, keeping any X and Y tilt.</summary>
    public static Quaternion WithAngle(Quaternion current, float angle)
    {
        if (IsPureZ(current))
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var e = Rotations.ToEuler(current);
        return Rotations.FromEuler(e.X, e.Y, angle * Rad2Deg);
    }

    static bool IsPureZ(Quaternion q) => MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f;

    public static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
}

/// <summary>
/// A 2D affine map from a collider's local plane to the frame of the body that carries it: the columns for local X
/// and Y and the translation. It holds the collider's scale, any offset from the body and the rotation relative to it.
/// </summary>
internal readonly struct Affine2(Vector2 x, Vector2 y, Vector2 t)
{
    public readonly Vector2 X = x;
    public readonly Vector2 Y = y;
    public readonly Vector2 T = t;

    public Vector2 Apply(Vector2 p) => X * p.X + Y * p.Y + T;

    /// <summary>The largest stretch of a unit length, used to scale radii.</summary>
    public float MaxScale => MathF.Max(X.Length(), Y.Length());

    public bool IsDegenerate => MathF.Abs(X.X * Y.Y - X.Y * Y.X) < 1e-12f;

    /// <summary>Equal within float noise: a body that moves must not look like a collider whose shape changed.</summary>
    public bool Near(in Affine2 o)
    {
        const float Tolerance = 1e-5f;
        return Close(X, o.X) && Close(Y, o.Y) && Close(T, o.T);

        static bool Close(Vector2 a, Vector2 b) =>
            MathF.Abs(a.X - b.X) <= Tolerance * MathF.Max(1, MathF.Abs(a.X))
            && MathF.Abs(a.Y - b.Y) <= Tolerance * MathF.Max(1, MathF.Abs(a.Y));
    }

    /// <summary>
    /// The map from <paramref name="collider"/>'s local plane to the frame of <paramref name="frame"/> (the body's
    /// transform, without its scale). A collider on the body's own entity takes just its scale, with no float noise.
    /// </summary>
    public static Affine2 Between(Transform collider, Transform frame)
    {
        if (collider == frame)
        {
            var s = collider.LossyScale;
            return new Affine2(new Vector2(s.X, 0), new Vector2(0, s.Y), Vector2.Zero);
        }
        var m = collider.LocalToWorld;
        var (origin, angle) = AetherMath.PoseOf(frame);
        var (sin, cos) = MathF.SinCos(-angle);
        return new Affine2(
            AetherMath.Rotate(new Vector2(m.M11, m.M12), cos, sin),
            AetherMath.Rotate(new Vector2(m.M21, m.M22), cos, sin),
            AetherMath.Rotate(new Vector2(m.M41, m.M42) - origin, cos, sin)
        );
    }
}
