/*
 * Synthesises the game's audio clips in code and keeps them in static fields, so nothing is loaded
 * from disk here. Each cached property builds its clip on first read and returns that same
 * instance afterwards, which puts the cost of synthesis on the first caller. Music is layered from
 * bass, pad, bell and drum patterns and is built under a lock; the effects are short layered tones
 * and noise.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.ColourSwap.Art;

/// <summary>The runner's sound, synthesised once per process: a glassy swap, a bright pass chime, a shatter and a light loop.</summary>
public static class ColourSwapSounds
{
    /// <summary>
    /// Null until the matching property is first read. Callers share these instances, so a change
    /// made to a clip would reach every user of it.
    /// </summary>
    static AudioClip? change,
        success,
        explosion,
        music;
    /// <summary>
    /// Guards the building of music only; the effect properties do not take it.
    /// </summary>
    static readonly object gate = new();

    /// <summary>A quick glassy flip: a rising sine over a ping.</summary>
    public static AudioClip Change =>
        change ??= Sfx.Build(
            "colourswap change",
            0.18f,
            s =>
                s.Sine(700)
                    .Sweep(1250, 0.08f)
                    .Envelope(0.003f, 0.09f, 0, 0.05f)
                    .Volume(0.3f)
                    .Layer(p => p.Triangle(2100).Envelope(0.001f, 0.05f, 0, 0.04f).Volume(0.1f))
        );

    /// <summary>Two bell notes a fifth apart for a wall passed.</summary>
    public static AudioClip Success =>
        success ??= Sfx.Build(
            "colourswap success",
            0.45f,
            s =>
                s.Sine(880)
                    .Envelope(0.002f, 0.12f, 0.2f, 0.2f)
                    .Volume(0.28f)
                    .Layer(h => h.Sine(1320).At(0.07f).Envelope(0.002f, 0.18f, 0.15f, 0.2f).Volume(0.24f))
        );

    /// <summary>Breaking glass under a soft thump.</summary>
    public static AudioClip Explosion =>
        explosion ??= Sfx.Build(
            "colourswap explosion",
            0.9f,
            s =>
                s.Noise(0, 5)
                    .HighPass(2400)
                    .Envelope(0.001f, 0.25f, 0.1f, 0.4f)
                    .Volume(0.35f)
                    .Layer(b => b.Sine(120).Sweep(40).Envelope(0.002f, 0.3f, 0, 0.2f).Volume(0.6f))
        );

    /// <summary>
    /// Passes on the synthesis library's own click, so it has no field here.
    /// </summary>
    public static AudioClip Click => Sfx.Click;

    /// <summary>A bright, unhurried loop in D major.</summary>
    public static AudioClip Music
    {
        get
        {
            // The null check and the render both happen inside the lock: if two threads ask at
            // once, the second waits and then receives the finished clip instead of rendering
            // another.
            lock (gate)
                return music ??= new Song(104, 8)
                    .Track(
                        Instrument.Bass,
                        "D2 . D2 . A1 . D2 . | B1 . B1 . F#1 . B1 . | G1 . G1 . D2 . G1 . | A1 . A1 . E2 . A1 .",
                        volume: 0.45f
                    )
                    .Track(
                        Instrument.Pad,
                        "D4+F#4+A4 - - - - - - - | B3+D4+F#4 - - - - - - - | G3+B3+D4 - - - - - - - | A3+C#4+E4 - - - - - - -",
                        volume: 0.18f
                    )
                    .Track(
                        Instrument.Bell,
                        "F#5 . A5 . D6 . A5 . | F#5 . B5 . D6 . B5 . | G5 . B5 . D6 . G6 . | E6 . C#6 . A5 . E5 .",
                        volume: 0.16f,
                        pan: -0.2f
                    )
                    .Drums("K...H...S...H... K...H...S...H.H.", volume: 0.35f)
                    .Render("colourswap music");
        }
    }
}
