namespace Tellimo.Engine.Audio;

/// <summary>Conversions between linear gain and decibels. Anything at or below <see cref="Silence"/> is silent.</summary>
public static class Decibels
{
    /// <summary>The floor of every volume control: -80 dB and below (and negative infinity) are silence.</summary>
    public const float Silence = -80f;

    /// <summary>20·log10(gain); a gain of 0 or less is negative infinity.</summary>
    public static float FromLinear(float gain) => gain <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(gain);

    /// <summary>10^(dB/20); 0 at or below <see cref="Silence"/>.</summary>
    public static float ToLinear(float decibels) => float.IsNaN(decibels) || decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);
}
