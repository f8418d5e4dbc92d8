/*
 * Tests, compares, clamps and projects floats, quaternions and vectors through extension methods,
 * and empties arrays in place. The vector tolerance checks go component by component through the
 * float versions, so the tolerated region is a box rather than a sphere. The IsZero and IsEqual
 * methods compare exactly, with no tolerance. No state is kept between calls, so the methods can
 * be called in any order.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller;

// Small pure helpers. Tolerances are the caller's, and every comparison with one is strict.

public static class KCCArrayExtensions
{
    public static void Clear<T>(this T[] array) => Array.Clear(array);
}

public static class KCCFloatExtensions
{
    public static bool IsNaN(this float value) => float.IsNaN(value);

    /// <summary>
    /// A value equal to the tolerance fails: 0.01f with the default gives false. NaN also gives
    /// false, because both comparisons with it fail.
    /// </summary>
    public static bool IsAlmostZero(this float value, float tolerance = 0.01f) => value > -tolerance && value < tolerance;

    public static bool AlmostEquals(this float a, float b, float tolerance = 0.01f) => a - b > -tolerance && a - b < tolerance;
}

public static class KCCQuaternionExtensions
{
    public static bool IsNaN(this Quaternion q) => float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W);

    public static bool IsZero(this Quaternion q) => q.X == 0 && q.Y == 0 && q.Z == 0 && q.W == 0;

    /// <summary>
    /// Compares components, not rotations: q and -q describe the same rotation but are unequal
    /// here, and a NaN component makes even a self-comparison false.
    /// </summary>
    public static bool IsEqual(this Quaternion q, Quaternion other) => q.X == other.X && q.Y == other.Y && q.Z == other.Z && q.W == other.W;
}

public static class KCCVector2Extensions
{
    public static Vector3 X0Y(this Vector2 v) => new(v.X, 0, v.Y);

    /// <summary>
    /// Limits the length to 1 and leaves shorter vectors untouched: (3, 4) has sq 25 and l 5,
    /// giving (0.6, 0.8), while (0.3, 0.4) comes back as it is.
    /// </summary>
    public static Vector2 ClampToNormalized(this Vector2 v)
    {
        var sq = v.LengthSquared();
        if (sq <= 1)
            return v;
        var l = MathF.Sqrt(sq);
        // Past the early return a real length is at least 1, so the zero branch catches NaN, which
        // fails both comparisons.
        return l > 0.00001f ? v / l : Vector2.Zero;
    }

    public static bool IsNaN(this Vector2 v) => float.IsNaN(v.X) || float.IsNaN(v.Y);

    public static bool IsZero(this Vector2 v) => v.X == 0 && v.Y == 0;

    public static bool IsAlmostZero(this Vector2 v, float tolerance = 0.01f) => v.X.IsAlmostZero(tolerance) && v.Y.IsAlmostZero(tolerance);

    public static bool IsEqual(this Vector2 v, Vector2 other) => v.X == other.X && v.Y == other.Y;

    public static bool AlmostEquals(this Vector2 a, Vector2 b, float tolerance = 0.01f) =>
        a.X.AlmostEquals(b.X, tolerance) && a.Y.AlmostEquals(b.Y, tolerance);
}

public static class KCCVector3Extensions
{
    /// <summary>
    /// Same rule as the Vector2 version: the square root is taken only above length 1, and a NaN
    /// component yields zero.
    /// </summary>
    public static Vector3 ClampToNormalized(this Vector3 v)
    {
        var sq = v.LengthSquared();
        if (sq <= 1)
            return v;
        var l = MathF.Sqrt(sq);
        return l > 0.00001f ? v / l : Vector3.Zero;
    }

    public static bool IsNaN(this Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    public static bool IsZero(this Vector3 v) => v.X == 0 && v.Y == 0 && v.Z == 0;

    public static bool IsAlmostZero(this Vector3 v, float tolerance = 0.01f) =>
        v.X.IsAlmostZero(tolerance) && v.Y.IsAlmostZero(tolerance) && v.Z.IsAlmostZero(tolerance);

    public static bool IsEqual(this Vector3 v, Vector3 other) => v.X == other.X && v.Y == other.Y && v.Z == other.Z;

    public static bool AlmostEquals(this Vector3 a, Vector3 b, float tolerance = 0.01f) =>
        a.X.AlmostEquals(b.X, tolerance) && a.Y.AlmostEquals(b.Y, tolerance) && a.Z.AlmostEquals(b.Z, tolerance);

    public static Vector3 OnlyX(this Vector3 v) => new(v.X, 0, 0);

    public static Vector3 OnlyY(this Vector3 v) => new(0, v.Y, 0);

    public static Vector3 OnlyZ(this Vector3 v) => new(0, 0, v.Z);

    public static Vector3 OnlyXY(this Vector3 v) => new(v.X, v.Y, 0);

    public static Vector3 OnlyXZ(this Vector3 v) => new(v.X, 0, v.Z);

    public static Vector3 OnlyYZ(this Vector3 v) => new(0, v.Y, v.Z);

    /// <summary>
    /// Packs the ground plane into X and Y: (1, 2, 3) becomes (1, 3, 0). X0Y turns that into (1, 0,
    /// 3), the input without its height.
    /// </summary>
    public static Vector3 XZ0(this Vector3 v) => new(v.X, v.Z, 0);

    public static Vector3 X0Y(this Vector3 v) => new(v.X, 0, v.Y);

    /// <summary>Unit vector, or zero when the length is 0.00001 or less (never NaN).</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var l = v.Length();
        return l > 0.00001f ? v / l : Vector3.Zero;
    }
}
