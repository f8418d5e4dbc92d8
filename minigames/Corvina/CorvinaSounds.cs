/*
 * Supplies the game's audio clips through static properties backed by one cache field each. The
 * first read of a property builds or fetches its clip and later reads return the same instance, so
 * Build can ask for Music without rendering it again. In the loop, the pad and bass patterns have
 * 32 steps at one per beat and the pluck has 64 at two per beat. All three therefore last 32
 * beats, and an edit to one pattern must keep that length for the parts to end together.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Corvina;

/// <summary>The board's sounds, synthesised once per process: wooden knocks, a capture crack, a promotion chime, a calm loop.</summary>
public static class CorvinaSounds
{
    /// <summary>
    /// Null until the matching property is first read. A clip stays referenced here afterwards, so
    /// it outlives the scene that asked for it.
    /// </summary>
    static AudioClip? select,
        place,
        capture,
        promote,
        tick,
        music;

    /// <summary>
    /// Reuses a stock engine sound and caches the reference, as Promote and Tick do.
    /// </summary>
    public static AudioClip Select => select ??= Sfx.Click;

    /// <summary>A short hollow knock, as a wooden piece set down.</summary>
    public static AudioClip Place =>
        place ??= Sfx.Build(
            "Corvina place",
            0.22f,
            s =>
                s.Sine(420)
                    .Sweep(260, 0.08f)
                    .Envelope(0.001f, 0.09f, 0, 0.03f)
                    .Volume(0.5f)
                    .Layer(l => l.Noise().BandPass(1800, 900).Envelope(0.001f, 0.03f, 0, 0.01f).For(0.04f).Volume(0.18f))
        );

    /// <summary>A crack and a falling knock.</summary>
    public static AudioClip Capture =>
        capture ??= Sfx.Build(
            "Corvina capture",
            0.45f,
            s =>
                s.Noise()
                    .BandPass(2400, 900)
                    .Envelope(0.001f, 0.16f, 0, 0.05f)
                    .Volume(0.4f)
                    .Layer(l => l.Square(330, 0.3f).Sweep(110, 0.3f).LowPass(1800).Envelope(0.002f, 0.3f, 0, 0.06f).Volume(0.22f))
        );

    public static AudioClip Promote => promote ??= Sfx.PowerUp;

    public static AudioClip Tick => tick ??= Sfx.CountdownBeep;

    /// <summary>A slow, thoughtful loop in A minor.</summary>
    public static AudioClip Music =>
        music ??= new Song(84, 8)
            .Track(
                Instrument.Pad,
                "A3+C4+E4 - - - F3+A3+C4 - - - D3+F3+A3 - - - E3+G#3+B3 - - - A3+C4+E4 - - - F3+A3+C4 - - - D3+F3+A3 - - - E3+G#3+B3 - - -",
                stepsPerBeat: 1,
                volume: 0.22f
            )
            .Track(
                Instrument.Pluck,
                "E5 . . C5 . . A4 . F5 . . C5 . . A4 . D5 . . A4 . . F4 . E5 . . B4 . . G#4 . E5 . . A5 . . C6 . F5 . . A5 . . C6 . D5 . . F5 . . A5 . B4 . . E5 . . G#5 .",
                stepsPerBeat: 2,
                volume: 0.14f,
                pan: -0.2f
            )
            .Track(
                Instrument.Bass,
                "A1 . . . F1 . . . D2 . . . E1 . . . A1 . . . F1 . . . D2 . . . E1 . . .",
                stepsPerBeat: 1,
                volume: 0.3f
            )
            .Render("Corvina loop");
}
