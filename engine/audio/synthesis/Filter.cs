/*
 * Filters a sound one sample at a time. Process clamps the cutoff, has Tune recompute the
 * coefficients when it has moved by more than 0.2 percent, and combines the input with the last
 * two inputs and outputs, so samples must arrive in order through the same instance, not a copy.
 */
namespace Tellimo.Engine.Audio.Synthesis;

public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A two-pole (biquad) filter with resonance <see cref="Q"/>; its cutoff can move every sample.</summary>
public struct Filter(FilterKind kind, float q = 0.707f)
{
    float b0,
        b1,
        b2,
        a1,
        a2;
    float x1,
        x2,
        y1,
        y2;
    /// <summary>
    /// Negative so that the first filtered sample always tunes.
    /// </summary>
    float tunedCutoff = -1;

    public FilterKind Kind = kind;

    public float Q = q;

    public float Process(float input, float cutoff, int sampleRate)
    {
        if (Kind == FilterKind.None)
            return input;
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        // Retuning costs a few transcendental calls: only when the cutoff really moved.
        if (MathF.Abs(cutoff - tunedCutoff) > tunedCutoff * 0.002f)
            Tune(cutoff, sampleRate);
        var y = b0 * input + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = input;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>
    /// Only a cutoff change leads here, so a new Kind, Q or sample rate takes effect with the next
    /// retune.
    /// </summary>
    void Tune(float cutoff, int sampleRate)
    {
        tunedCutoff = cutoff;
        var w = MathF.Tau * cutoff / sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2 * Math.Max(Q, 0.1f));
        // The coefficients are divided by a0, which lets Process leave it out of the sum.
        var a0 = 1 + alpha;
        switch (Kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2 / a0;
                b1 = (1 - cos) / a0;
                b2 = b0;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2 / a0;
                b1 = -(1 + cos) / a0;
                b2 = b0;
                break;
            default:
                b0 = alpha / a0;
                b1 = 0;
                b2 = -alpha / a0;
                break;
        }
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }
}
