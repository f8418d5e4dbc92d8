using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>
/// Rotations in the engine's left-handed frame (+X right, +Y up, +Z forward). Euler angles are degrees applied
/// Z first, then X, then Y; positive pitch (X) looks down, positive yaw (Y) turns right.
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Shorthand for <see cref="FromEuler(float, float, float)"/>: degrees about X, Y and Z, applied Z, X, Y.</summary>
    public static Quaternion Euler(float x, float y, float z) => FromEuler(x, y, z);

    /// <summary>
    /// A turn of <paramref name="degrees"/> about <paramref name="axis"/> (any length), clockwise seen from the axis tip in
    /// this left-handed frame, so a positive turn about +Y takes +Z toward +X. Identity for a zero axis.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = Vectors.NormalizeSafe(axis);
        return n == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>The angle in degrees (0..180) and unit axis of a rotation; the axis is +X for the identity.</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0)
            q = Quaternion.Negate(q);
        var s = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
        if (s < 1e-6f)
        {
            degrees = 0;
            axis = Vector3.UnitX;
            return;
        }
        degrees = 2 * MathF.Acos(MathF.Min(1, q.W)) * Rad2Deg;
        axis = new Vector3(q.X, q.Y, q.Z) / s;
    }

    /// <summary>Spherical interpolation the short way round, with <paramref name="t"/> clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Normalised linear interpolation the short way round, with <paramref name="t"/> clamped; cheaper than Slerp.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler degrees (pitch, yaw, roll), each in [0, 360); survives pitch of ±90.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X,
            y = q.Y,
            z = q.Z,
            w = q.W;
        var r02 = 2 * (x * z + w * y);
        var r10 = 2 * (x * y + w * z);
        var r11 = 1 - 2 * (x * x + z * z);
        var r12 = 2 * (y * z - w * x);
        var r22 = 1 - 2 * (x * x + y * y);
        var r00 = 1 - 2 * (y * y + z * z);
        var r01 = 2 * (x * y - w * z);
        float pitch,
            yaw,
            roll;
        if (r12 <= -0.999999f)
        {
            pitch = MathF.PI / 2;
            yaw = MathF.Atan2(r01, r00);
            roll = 0;
        }
        else if (r12 >= 0.999999f)
        {
            pitch = -MathF.PI / 2;
            yaw = MathF.Atan2(-r01, r00);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(-r12);
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        if (!float.IsFinite(degrees))
            return 0;
        var r = degrees % 360f;
        if (r < 0)
            r += 360f;
        return r >= 360f ? 0 : r;
    }

    /// <summary>An angle in [-180, 180], by remainder (so infinities and huge values end at once).</summary>
    public static float Wrap180(float degrees)
    {
        if (!float.IsFinite(degrees))
            return 0;
        var r = degrees % 360f;
        if (r > 180f)
            r -= 360f;
        else if (r < -180f)
            r += 360f;
        return r;
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/>; identity for a zero vector.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-10f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any right that is perpendicular.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of X, Y and Z in row-vector convention.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The smallest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vectors.NormalizeSafe(from);
        var b = Vectors.NormalizeSafe(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
            return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    /// <summary>Rotates from <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 0)
            return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
