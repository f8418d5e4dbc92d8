/*
 * Names the easing curves and computes them from normalised time. `Ease` is only a choice;
 * `TweenEasing.Evaluate` turns that choice and a time t into a progress value, handing the bounce
 * curve to `Bounce`. No state is held, so the result depends on the arguments alone. t is not
 * clamped here, so the caller has to keep it in 0..1; only the expo and elastic cases test for the
 * ends.
 */
namespace Tellimo.Engine.Tweens;

/// <summary>The easing curves tweens and sequences use.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    OutBounce,
}

/// <summary>The curves, t in 0..1 giving 0 at 0 and 1 at 1 (back and elastic pass beyond on the way).</summary>
internal static class TweenEasing
{
    const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad:
                // The halves meet without a jump: at t = 0.5 the first form would give 2 * 0.25 =
                // 0.5 and the second gives 1 - 1 / 2 = 0.5.
                return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InExpo:
                // The power alone leaves 2^-10, about 0.001, at t = 0, so the start is pinned to
                // exactly 0.
                return t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo:
                return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0 || t >= 1)
                    return t <= 0 ? 0 : 1;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InBack:
                return (Back + 1) * t * t * t - Back * t * t;
            case Ease.OutBack:
            {
                var u = t - 1;
                return 1 + (Back + 1) * u * u * u + Back * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = Back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
            }
            case Ease.InElastic:
                if (t <= 0 || t >= 1)
                    return t <= 0 ? 0 : 1;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.OutElastic:
                if (t <= 0 || t >= 1)
                    return t <= 0 ? 0 : 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
                return Bounce(t);
            default:
                // A value outside the enum falls back to linear instead of throwing.
                return t;
        }
    }

    static float Bounce(float t)
    {
        const float n = 7.5625f,
            d = 2.75f;
        // n equals d squared, so the first arc reaches 1 at t = 1 / d, about 0.36.
        if (t < 1 / d)
            return n * t * t;
        // The assignment shifts t before the second factor reads it, so this squares the distance
        // from the arc's lowest point: at t = 1.5 / d the distance is 0 and the result 0.75.
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5 / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
