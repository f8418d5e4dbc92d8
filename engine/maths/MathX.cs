using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>
/// Scalar helpers for game code, in single precision. Angles are degrees. Rounding sends halves to the even
/// neighbour, the same on every peer.
/// </summary>
public static class MathX
{
    /// <summary>A millionth: <see cref="Approximately"/> accepts differences under eight of these near zero.</summary>
    public const float Epsilon = 1e-6f;

    public static float Clamp01(float value) =>
        value < 0 ? 0
        : value > 1 ? 1
        : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0 : Clamp01((value - a) / (b - a));

    /// <summary>Maps <paramref name="value"/> from [inMin, inMax] to [outMin, outMax], clamped to the output range.</summary>
    public static float Remap(float value, float inMin, float inMax, float outMin, float outMax) =>
        LerpUnclamped(outMin, outMax, InverseLerp(inMin, inMax, value));

    /// <summary>Remap without clamping: values outside the input range extrapolate.</summary>
    public static float RemapUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        inMin == inMax ? outMin : outMin + (outMax - outMin) * (value - inMin) / (inMax - inMin);

    /// <summary>Wraps <paramref name="t"/> into [0, length): never negative, unlike the % operator.</summary>
    public static float Repeat(float t, float length)
    {
        if (length <= 0)
            return 0;
        var r = t - MathF.Floor(t / length) * length;
        return r >= length || r < 0 ? 0 : r;
    }

    /// <summary>Integer remainder that is never negative: Mod(-1, 8) is 7.</summary>
    public static int Mod(int value, int modulus)
    {
        var r = value % modulus;
        return r < 0 ? r + Math.Abs(modulus) : r;
    }

    /// <summary>Goes 0 → length → 0 as t grows by 2·length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0)
            return 0;
        t = Repeat(t, length * 2);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed difference from one angle to another, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Interpolates angles along the shorter way round; t is clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Like <see cref="MoveTowards"/> but the shorter way round; the result is exactly target once within reach.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Hermite blend between <paramref name="from"/> and <paramref name="to"/> with zero slope at both ends.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>True when the two values differ by less than a millionth of the larger magnitude, or by less than 8e-6 near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8);

    /// <summary>1 for zero and positive values, -1 for negative ones (never 0).</summary>
    public static float Sign(float value) => value >= 0 ? 1f : -1f;

    /// <summary>Nearest integer, halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Nearest whole number as a float, halves to even.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>
    /// Eases <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring that reaches it in
    /// about <paramref name="smoothTime"/> seconds, never faster than <paramref name="maxSpeed"/>. A zero time step or smooth
    /// time is safe: it returns the current value (or the target) without NaN.
    /// </summary>
    public static float SmoothDamp(
        float current,
        float target,
        ref float velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity
    )
    {
        if (deltaTime <= 0)
            return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the original target.
        if (originalTarget - current > 0 == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(
        Vector3 current,
        Vector3 target,
        ref Vector3 velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity
    )
    {
        if (deltaTime <= 0)
            return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        change = Vectors.ClampLength(change, maxSpeed * smoothTime);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>SmoothDamp for angles in degrees, taking the shorter way round.</summary>
    public static float SmoothDampAngle(
        float current,
        float target,
        ref float velocity,
        float smoothTime,
        float deltaTime,
        float maxSpeed = float.PositiveInfinity
    ) => SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime, maxSpeed);

    /// <summary>
    /// Where the line through <paramref name="origin"/> along <paramref name="direction"/> meets the plane, as a distance in
    /// units of <paramref name="direction"/>'s length (negative when behind the origin); false when parallel.
    /// </summary>
    public static bool IntersectRayPlane(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        var denom = Vector3.Dot(planeNormal, direction);
        if (MathF.Abs(denom) < 1e-8f)
        {
            distance = 0;
            return false;
        }
        distance = Vector3.Dot(planePoint - origin, planeNormal) / denom;
        return true;
    }

    /// <summary>The point of segment a-b nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 point) => Vector3.Lerp(a, b, ClosestTOnSegment(a, b, point));

    /// <summary>The parameter 0..1 of the point of segment a-b nearest to <paramref name="point"/>.</summary>
    public static float ClosestTOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var sq = ab.LengthSquared();
        return sq < 1e-12f ? 0 : Clamp01(Vector3.Dot(point - a, ab) / sq);
    }

    public static Vector2 ClosestPointOnSegment(Vector2 a, Vector2 b, Vector2 point)
    {
        var ab = b - a;
        var sq = ab.LengthSquared();
        return sq < 1e-12f ? a : a + ab * Clamp01(Vector2.Dot(point - a, ab) / sq);
    }
}
