/*
 * Keeps look angles in degrees within range, turns rotations and directions into such angles, and
 * blends between two values on a circular range. Where a look is a Vector2, X is the pitch and Y
 * the yaw. Pitch is clamped because it has end stops, while yaw is wrapped because it goes round.
 * The methods hold no state, and the Vector2 forms pass on to the ones that work on separate
 * angles.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>Look-angle, processor and log helpers of the controller.</summary>
public static partial class KCCUtility
{
    public static void ClampLookRotationAngles(ref float pitch, ref float yaw)
    {
        pitch = Math.Clamp(pitch, -90f, 90f);
        yaw = WrapYaw(yaw);
    }

    public static void ClampLookRotationAngles(ref float pitch, ref float yaw, float minPitch, float maxPitch)
    {
        // Math.Clamp throws when its lower limit exceeds the upper one, so the limits are put in
        // order first. Limits of 30 and 10 become 30 and 30, which holds the pitch at 30.
        ClampPitchLimits(ref minPitch, ref maxPitch);
        pitch = Math.Clamp(pitch, minPitch, maxPitch);
        yaw = WrapYaw(yaw);
    }

    public static Vector2 ClampLookRotationAngles(Vector2 lookRotation)
    {
        ClampLookRotationAngles(ref lookRotation.X, ref lookRotation.Y);
        return lookRotation;
    }

    public static Vector2 ClampLookRotationAngles(Vector2 lookRotation, float minPitch, float maxPitch)
    {
        ClampLookRotationAngles(ref lookRotation.X, ref lookRotation.Y, minPitch, maxPitch);
        return lookRotation;
    }

    /// <summary>Limits the pitch range to [-90, 90]; an upper limit below the lower one is raised to it.</summary>
    internal static void ClampPitchLimits(ref float minPitch, ref float maxPitch)
    {
        if (minPitch < -90f)
            minPitch = -90f;
        if (maxPitch > 90f)
            maxPitch = 90f;
        if (maxPitch < minPitch)
            maxPitch = minPitch;
    }

    /// <summary>
    /// Yaw into [-180, 180], by remainder so that any finite value ends at once; exactly ±180 stay as they are, and
    /// -540 ends at -180 as repeated turns would leave it. A non-finite yaw has no direction and becomes 0.
    /// </summary>
    public static float WrapYaw(float yaw)
    {
        if (!float.IsFinite(yaw))
            return 0;
        if (yaw >= -180f && yaw <= 180f)
            return yaw;
        // The remainder keeps the sign of the yaw and lies within one turn, so a single correction
        // is enough: 630 leaves 270 and becomes -90, -630 leaves -270 and becomes 90.
        var r = yaw % 360f;
        if (r > 180f)
            r -= 360f;
        else if (r < -180f)
            r += 360f;
        return r;
    }

    public static void GetClampedLookRotationAngles(Quaternion rotation, out float pitch, out float yaw)
    {
        var euler = Rotations.ToEuler(rotation);
        // Angles above 180 are taken one turn back before the clamp: 350 becomes -10, where
        // clamping alone would make it 90.
        pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        yaw = euler.Y > 180f ? euler.Y - 360f : euler.Y;
        pitch = Math.Clamp(pitch, -90f, 90f);
        yaw = Math.Clamp(yaw, -180f, 180f);
    }

    public static Vector2 GetClampedEulerLookRotation(Quaternion rotation)
    {
        GetClampedLookRotationAngles(rotation, out var pitch, out var yaw);
        return new Vector2(pitch, yaw);
    }

    public static Vector2 GetClampedEulerLookRotation(Vector3 direction) =>
        GetClampedEulerLookRotation(Rotations.LookRotation(direction, Vector3.UnitY));

    public static Vector2 GetClampedEulerLookRotation(Vector2 lookRotation, Vector2 lookRotationDelta, float minPitch, float maxPitch) =>
        ClampLookRotationAngles(lookRotation + lookRotationDelta, minPitch, maxPitch);

    /// <summary>
    /// Gives the part of the delta that the pitch limits leave room for, with yaw passed through:
    /// pitch 80, delta 20 and maximum 85 give 5. A pitch already outside gets a delta that brings
    /// it back, so 95 with no delta gives -10. The limits are used as given, and the lower one wins
    /// if they cross.
    /// </summary>
    public static Vector2 GetClampedEulerLookRotationDelta(Vector2 lookRotation, Vector2 lookRotationDelta, float minPitch, float maxPitch)
    {
        var p = lookRotation.X + lookRotationDelta.X;
        if (p > maxPitch)
            p = maxPitch;
        if (p < minPitch)
            p = minPitch;
        return new Vector2(p - lookRotation.X, lookRotationDelta.Y);
    }

    /// <summary>Interpolation on a circular range such as yaw on [-180, 180]: the shorter way round.</summary>
    public static float InterpolateRange(float from, float to, float min, float max, float alpha)
    {
        var range = max - min;
        // Written as a negation so that a NaN range is refused too.
        if (!(range > 0))
            throw new ArgumentException("max must be greater than min!");
        from = Math.Clamp(from, min, max);
        to = Math.Clamp(to, min, max);
        if (from == to)
            return from;
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (from < to && to - from > range * 0.5f)
        {
            // The start is moved up by one range so the blend runs across the seam: from -170 to
            // 170 at 0.25 goes from 190 towards 170, reaches 185 and is returned as -175. Values
            // exactly half a range apart take the direct way below.
            var v = from + range + alpha * (to - (from + range));
            return v > max ? v - range : v;
        }
        if (from > to && from - to > range * 0.5f)
        {
            var v = from - range + alpha * (to - (from - range));
            // The seam itself comes out as max here as in the branch above: halfway from 170 to
            // -170 is -180, returned as 180.
            return v <= min ? v + range : v;
        }
        return from + alpha * (to - from);
    }
}
