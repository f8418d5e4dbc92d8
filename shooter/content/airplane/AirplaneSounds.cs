using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Content;

/// <summary>The airplane's two sounds, synthesised once: the engines' drone and a jumper's rush of air.</summary>
public static class AirplaneSounds
{
    const float LoopSeconds = 2;

    static AudioClip? engine;
    static AudioClip? jump;

    /// <summary>
    /// Two propeller engines slightly out of tune with each other: a low hum with its harmonics, throbbing where the
    /// two beat, over filtered wind noise. Every partial completes whole cycles in the loop, and the noise is
    /// cross-faded into its own start, so the loop has no seam.
    /// </summary>
    public static AudioClip Engine => engine ??= BuildEngine();

    /// <summary>Stepping off the ramp: a gust that swells and falls away, with a thump of the ramp.</summary>
    public static AudioClip Jump =>
        jump ??= Sfx.Build(
            "Airplane Jump",
            0.9f,
            s =>
                s.Noise(0, 41)
                    .BandPass(900, 300, 0.9f)
                    .Envelope(0.06f, 0.35f, 0.3f, 0.4f)
                    .Volume(0.8f)
                    .Layer(b => b.Sine(85).Sweep(45).Pluck(0.18f).Volume(0.7f))
        );

    static AudioClip BuildEngine()
    {
        var rate = AudioClip.DefaultSampleRate;
        var n = (int)(LoopSeconds * rate);
        var samples = new float[n];
        // Whole cycles in two seconds: 47 Hz and 48 Hz hums beat once a second against each other.
        (float Hz, float Level)[] partials = [(47, 0.32f), (48, 0.32f), (94, 0.18f), (96, 0.16f), (141, 0.08f), (144, 0.08f), (288, 0.03f)];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var v = 0f;
            foreach (var (hz, level) in partials)
                v += MathF.Sin(MathF.Tau * hz * t) * level;
            // The blades' throb, 12 times a second.
            v *= 0.8f + 0.2f * MathF.Sin(MathF.Tau * 12 * t);
            samples[i] = v;
        }
        // The noise runs a fifth of a second past the loop; that tail is cross-faded into its start.
        var fade = rate / 5;
        var noise = new float[n + fade];
        var rng = new Rng(9);
        var low = 0f;
        for (var i = 0; i < noise.Length; i++)
        {
            low += (rng.Range(-1f, 1f) - low) * 0.04f;
            noise[i] = low;
        }
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            noise[i] = noise[i] * k + noise[n + i] * (1 - k);
        }
        for (var i = 0; i < n; i++)
            samples[i] += noise[i] * 1.6f;
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        var gain = peak > 0 ? 0.7f / peak : 1;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= gain;
        return AudioClip.Create("Airplane Engine", samples, 1, rate);
    }
}
