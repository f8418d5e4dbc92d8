/*
 * Turns linear progress into eased progress by picking a formula for the requested Ease. The
 * ranged overload calls the plain one and uses its result as the blend factor between two values.
 * Out shapes mirror the matching In shape as 1 - In(1 - t), and in-out shapes join two half-size
 * copies at t = 0.5. The private helpers expect t already strictly between 0 and 1, which the
 * plain Evaluate ensures for ordinary numbers.
 */
namespace Tellimo.Engine.Maths;

/// <summary>
/// The standard easing shapes. Every one gives exactly 0 at t = 0 and exactly 1 at t = 1; Back and Elastic leave 0..1
/// in between on purpose. Progress outside 0..1 is clamped.
/// </summary>
public static class Easing
{
    /// <summary>How far Back pulls back (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    const float HalfPi = MathF.PI / 2;

    public static float Evaluate(Ease ease, float t)
    {
        // These early returns make the ends exact, which some formulas are not: InExpo at 0 would
        // give 2^-10, about 0.001.
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2,
            Ease.InBack => InBack(t),
            Ease.OutBack => 1 - InBack(1 - t),
            Ease.InOutBack => t < 0.5f ? InOutBackHalf(2 * t) / 2 : 1 - InOutBackHalf(2 - 2 * t) / 2,
            Ease.InElastic => -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticC4),
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticC4) + 1,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5)) / 2
                : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => t,
        };
    }

    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/> (no clamping of the result, so Back overshoots).</summary>
    public static float Evaluate(Ease ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    /// <summary>
    /// With the 0.75 offset used above, this puts the sine at -1 where OutElastic starts, so 1 - 1
    /// gives 0. Changing the factor or the offset alone breaks that end.
    /// </summary>
    const float ElasticC4 = 2 * MathF.PI / 3;
    /// <summary>
    /// Paired with the 11.125 offset: at t = 0.5 the sine is -1, so both in-out halves meet at 0.5.
    /// </summary>
    const float ElasticC5 = 2 * MathF.PI / 4.5f;

    static float Out(float t, int power) => 1 - Pow(1 - t, power);

    /// <summary>
    /// Squared, t = 0.25 gives 0.5 * 0.5 / 2 = 0.125, and t = 0.75 mirrors it at 0.875.
    /// </summary>
    static float InOut(float t, int power) => t < 0.5f ? Pow(2 * t, power) / 2 : 1 - Pow(2 - 2 * t, power) / 2;

    /// <summary>
    /// Repeated multiplication for whole powers of 1 or more; a lower power just returns x.
    /// </summary>
    static float Pow(float x, int power)
    {
        var r = x;
        for (var i = 1; i < power; i++)
            r *= x;
        return r;
    }

    /// <summary>
    /// Negative until t reaches about 0.63, lowest at about -0.1 near t = 0.42, and 1 at t = 1.
    /// </summary>
    static float InBack(float t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    // The in-out form pulls back further, as is customary, so the two halves keep the same visible dip.
    static float InOutBackHalf(float u)
    {
        // The caller halves the result, so the dip of about -0.2 here shows as about -0.1,
        // matching InBack.
        const float s = BackOvershoot * 1.525f;
        return u * u * ((s + 1) * u - s);
    }

    static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1 / d, where the next
        // begins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        // The assignment runs before the second t is read, so the shifted value is squared. At t =
        // 0.5 the shift gives about -0.045 and the result is about 0.766. The added constant is
        // the arc's lowest point, and later arcs dip less.
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
