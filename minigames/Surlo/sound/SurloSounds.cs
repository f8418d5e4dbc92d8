/*
 * Synthesises three clips, each on the first read of its property, and hands out the same clip
 * afterwards. The star and shatter sounds stack layers over a base tone or noise; the music is
 * rendered from note patterns. Those patterns have to agree in length for the loop to close: 32
 * pad or bass steps at one per beat and 64 pluck steps at two per beat both make 32 beats, or
 * eight bars of four. The drum pattern is a single bar, 16 steps at four per beat.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Surlo;

/// <summary>Surlo's sounds, synthesised once per process: a bright star chime, a glassy shatter and a light loop.</summary>
public static class SurloSounds
{
    /// <summary>
    /// Null until the matching property is first read. That read pays for the synthesis, and for
    /// the music it renders the whole song, so read a property early if a pause at first play would
    /// matter.
    /// </summary>
    static AudioClip? item,
        death,
        music;

    /// <summary>A bell over a quick rising sparkle, in C major like the hub's own sounds.</summary>
    public static AudioClip Item =>
        item ??= Sfx.Build(
            "Surlo star",
            0.42f,
            s =>
                s.Sine(1567.98f)
                    .Arpeggio(0.04f, 0, 5, 9)
                    .Envelope(0.001f, 0.3f, 0.1f, 0.08f)
                    .Volume(0.42f)
                    .Layer(l => l.Triangle(2093f).At(0.05f).Pluck(0.25f).Volume(0.22f))
                    .Layer(l => l.Noise().HighPass(7000).Envelope(0.001f, 0.05f, 0, 0.02f).For(0.07f).Volume(0.08f))
        );

    /// <summary>A crack of noise and a falling tone.</summary>
    public static AudioClip Death =>
        death ??= Sfx.Build(
            "Surlo shatter",
            0.7f,
            s =>
                s.Noise()
                    .BandPass(2600, 700)
                    .Envelope(0.001f, 0.35f, 0, 0.1f)
                    .Volume(0.5f)
                    .Layer(l => l.Square(440, 0.3f).Sweep(70, 0.5f).LowPass(2200).Envelope(0.002f, 0.5f, 0, 0.1f).Volume(0.25f))
                    .Layer(l => l.Sine(110).Sweep(45, 0.3f).Envelope(0.001f, 0.3f, 0, 0.05f).Volume(0.5f))
        );

    /// <summary>An airy, upbeat eight-bar loop.</summary>
    public static AudioClip Music =>
        music ??= new Song(112, 8)
            .Track(
                Instrument.Pad,
                "A3+C4+E4 - - - F3+A3+C4 - - - C4+E4+G4 - - - G3+B3+D4 - - - A3+C4+E4 - - - F3+A3+C4 - - - C4+E4+G4 - - - G3+B3+D4 - - -",
                stepsPerBeat: 1,
                volume: 0.28f
            )
            .Track(
                Instrument.Pluck,
                "E5 . A5 . C6 . A5 . F5 . A5 . C6 . A5 . G5 . C6 . E6 . C6 . D6 . B5 . G5 . B5 . E5 . A5 . C6 . E6 . F5 . A5 . C6 . F6 . E6 . C6 . G5 . C6 . D6 . B5 . G5 . D5 .",
                stepsPerBeat: 2,
                volume: 0.2f,
                pan: 0.25f
            )
            .Track(
                Instrument.Bass,
                "A1 . A2 . F1 . F2 . C2 . C3 . G1 . G2 . A1 . A2 . F1 . F2 . C2 . C3 . G1 . G2 .",
                stepsPerBeat: 1,
                volume: 0.42f
            )
            .Drums("K . H . S . H . K . H . S . H H", stepsPerBeat: 4, volume: 0.35f)
            .Render("Surlo loop");
}
