namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level, 0 to 1). A sound of a given length rises over
/// the attack, falls to the sustain level over the decay, holds, and fades to silence over its last release seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A soft start and end around a held note.</summary>
    public static readonly Envelope Default = new(0.005f, 0.05f, 0.8f, 0.08f);

    /// <summary>Struck: no hold, everything in the decay.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0, 0.01f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0 || t >= length)
            return 0;
        float level;
        if (t < Attack)
            level = t / Attack;
        else if (t < Attack + Decay)
            level = 1 - (1 - Sustain) * ((t - Attack) / Decay);
        else
            level = Sustain;
        var releaseStart = length - Release;
        if (Release > 0 && t > releaseStart)
        {
            // Fade from wherever the envelope stands when the release begins.
            var at = Math.Max(releaseStart, 0);
            var from =
                at < Attack ? at / Attack
                : at < Attack + Decay ? 1 - (1 - Sustain) * ((at - Attack) / Decay)
                : Sustain;
            level = Math.Min(level, from * (1 - (t - at) / (length - at)));
        }
        return Math.Clamp(level, 0, 1);
    }
}
