using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>Small maths the shooter shares: clamps, angle wrapping, mapping ranges, random points and eases.</summary>
public static class MathUtility
{
    public static float ClampBetween(float value, float a, float b) => Math.Clamp(value, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>
    /// Into -180..180 by whole turns: 190 gives -170, 540 gives 180. A non-finite angle is returned as it is, and a
    /// huge one is wrapped with a remainder, where subtracting turns one by one would never end.
    /// </summary>
    public static float ClampAngleTo180(float angle)
    {
        if (!float.IsFinite(angle))
            return angle;
        if (MathF.Abs(angle) > 1e6f)
            angle %= 360;
        while (angle > 180)
            angle -= 360;
        while (angle < -180)
            angle += 360;
        return angle;
    }

    // The radius is drawn before the angle, so a seeded sequence gives the same points wherever it is replayed.
    public static Vector2 RandomInsideUnitCircle()
    {
        var radius = MathF.Sqrt(GlobalRandom.Range(0f, 1f));
        var angle = GlobalRandom.Range(0f, 1f) * MathF.Tau;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    public static Vector2 RandomInsideUnitCircleNonUniform()
    {
        var radius = GlobalRandom.Range(0f, 1f);
        var angle = GlobalRandom.Range(0f, 1f) * MathF.Tau;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    public static Vector2 RandomOnUnitCircle()
    {
        var angle = GlobalRandom.Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    public static float Map(float inMin, float inMax, float outMin, float outMax, float value)
    {
        if (value <= inMin)
            return outMin;
        if (value >= inMax)
            return outMax;
        return outMin + (outMax - outMin) * (value - inMin) / (inMax - inMin);
    }

    public static float Map(Vector2 inRange, Vector2 outRange, float value) => Map(inRange.X, inRange.Y, outRange.X, outRange.Y, value);

    public static bool HasSameSign(float a, float b) => a == b || (a > 0 && b > 0) || (a < 0 && b < 0);

    public static float ExpApproximate(float x)
    {
        var y = 1 + x / 256;
        for (var i = 0; i < 8; i++)
            y *= y;
        return y;
    }

    public static Vector3 ComponentMin(Vector3 a, Vector3 b) => Vector3.Min(a, b);

    public static Vector3 ComponentMax(Vector3 a, Vector3 b) => Vector3.Max(a, b);

    public static float EasyIn2(float t) => t * t;

    public static float EasyIn3(float t) => t * t * t;

    public static float EasyIn4(float t) => t * t * t * t;

    public static float EasyOut2(float t) => 1 - EasyIn2(1 - t);

    public static float EasyOut3(float t) => 1 - EasyIn3(1 - t);

    public static float EasyOut4(float t) => 1 - EasyIn4(1 - t);

    // In-out curves: the in curve over the first half, mirrored over the second (u = 2t).
    public static float EasyInOut2(float t)
    {
        var u = 2 * t;
        return u <= 1 ? 0.5f * u * u : -0.5f * ((u - 1) * (u - 3) - 1);
    }

    public static float EasyInOut3(float t)
    {
        var u = 2 * t;
        return u <= 1 ? 0.5f * u * u * u : 0.5f * (EasyIn3(u - 2) + 2);
    }

    public static float EasyInOut4(float t)
    {
        var u = 2 * t;
        return u <= 1 ? 0.5f * EasyIn4(u) : -0.5f * (EasyIn4(u - 2) - 2);
    }
}

/// <summary>Touch distances in real units.</summary>
public static class InputUtility
{
    /// <summary>The screen's dots per inch; a screen that reports none counts as 96.</summary>
    public static float Dpi => Tellimo.Engine.Screen.Dpi > 0 ? Tellimo.Engine.Screen.Dpi : 96;

    public const float INCH_TO_CM = 2.54f;

    public static float PixelsToCentimeters(float pixels) => pixels / Dpi * INCH_TO_CM;

    public static Vector2 PixelsToCentimeters(Vector2 pixels) => pixels / Dpi * INCH_TO_CM;

    /// <summary>
    /// The look delta scaled by <paramref name="sensitivity"/> and averaged over the last <paramref name="responsivity"/>
    /// seconds. History pointing the other way is dropped first, so a turn back answers at once. Without a window, or
    /// in a frame that took no time, the scaled delta is returned and the smoother is left as it was.
    /// </summary>
    public static Vector2 GetSmoothLookRotationDelta(SmoothVector2 smoother, Vector2 lookDelta, float sensitivity, float responsivity)
    {
        var scaled = lookDelta * sensitivity;
        var frameTime = Tellimo.Engine.Time.UnscaledDeltaTime;
        if (responsivity <= 0 || frameTime <= 0)
            return scaled;
        smoother.FilterValues(scaled.X < 0, scaled.X > 0, scaled.Y < 0, scaled.Y > 0);
        smoother.AddValue((int)Tellimo.Engine.Time.Frame, frameTime, scaled);
        return smoother.CalculateSmoothValue(responsivity, frameTime);
    }
}
