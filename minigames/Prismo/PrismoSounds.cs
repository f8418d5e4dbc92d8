/*
 * Builds each clip the first time its property is read and keeps it in a static field, so later
 * reads return the same object, even after the scene is built again. PrismoScene.Build reads
 * Toggle and Music, which puts their synthesis into scene building instead of the first tap; the
 * other clips wait for their first reader. Phase is the exception in origin, taken ready-made from
 * Sfx. Because users share one clip, volume and looping for a particular use belong on the
 * AudioSource.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Prismo;

/// <summary>Prismo's sounds and music, synthesised once per process. Everything sits in C major.</summary>
public static class PrismoSounds
{
    /// <summary>
    /// Null means not built yet, so read the properties rather than these fields. Layers inside a
    /// clip are timed against each other: in Perfect, the fourth arpeggio note is due at 3 * 0.055
    /// = 0.165 s, twelve semitones above 1046.5 Hz, and the 2093 Hz sine enters at 0.16 s to
    /// reinforce it. In Music, each pitched track has four groups of eight steps, so a changed
    /// track needs the same length to stay aligned; the drum pattern's 16 steps at four per beat
    /// cover four beats.
    /// </summary>
    static AudioClip? toggle,
        pass,
        perfect,
        crash,
        phase,
        music;

    /// <summary>A glassy tick for each switched cell.</summary>
    public static AudioClip Toggle =>
        toggle ??= Sfx.Build(
            "Prismo Toggle",
            0.12f,
            s =>
                s.Sine(1567.98f)
                    .Sweep(2093f, 0.02f)
                    .Pluck(0.08f)
                    .Volume(0.35f)
                    .Layer(l => l.Triangle(3135.96f).Pluck(0.04f).Volume(0.12f))
                    .Layer(n => n.Noise().HighPass(6000).Envelope(0.0005f, 0.01f, 0, 0.004f).For(0.015f).Volume(0.1f))
        );

    /// <summary>A bright rising pair as a wall is passed.</summary>
    public static AudioClip Pass =>
        pass ??= Sfx.Build(
            "Prismo Pass",
            0.35f,
            s =>
                s.Triangle(783.99f)
                    .Step(0.07f, 1046.5f)
                    .Envelope(0.002f, 0.25f, 0.1f, 0.06f)
                    .Volume(0.3f)
                    .Layer(l => l.Sine(1567.98f).At(0.07f).Pluck(0.22f).Volume(0.18f))
        );

    /// <summary>A sparkling arpeggio for a wall settled early (full points).</summary>
    public static AudioClip Perfect =>
        perfect ??= Sfx.Build(
            "Prismo Perfect",
            0.6f,
            s =>
                s.Square(1046.5f, 0.25f)
                    .Arpeggio(0.055f, 0, 4, 7, 12)
                    .LowPass(5000)
                    .Envelope(0.002f, 0.4f, 0.2f, 0.15f)
                    .Volume(0.22f)
                    .Echo(0.11f, 0.3f)
                    .Layer(l => l.Sine(2093f).At(0.16f).Pluck(0.3f).Volume(0.15f))
        );

    /// <summary>Glass breaking over a low thump.</summary>
    public static AudioClip Crash =>
        crash ??= Sfx.Build(
            "Prismo Crash",
            1.1f,
            s =>
                s.Noise()
                    .HighPass(3500)
                    .Envelope(0.001f, 0.35f, 0.05f, 0.4f)
                    .Volume(0.35f)
                    .Layer(l => l.Sine(110).Sweep(40, 0.4f).Envelope(0.002f, 0.45f, 0, 0.1f).Volume(0.6f))
                    .Layer(l => l.Triangle(2637f).Sweep(1760f, 0.3f).Pluck(0.25f).Volume(0.12f))
                    .Layer(l => l.Triangle(3520f).At(0.06f).Pluck(0.2f).Volume(0.1f))
        );

    /// <summary>A swelling rise when a new phase begins.</summary>
    public static AudioClip Phase => phase ??= Sfx.PowerUp;

    /// <summary>A light, driving loop: plucked arpeggios over a pad, bass and soft drums.</summary>
    public static AudioClip Music =>
        music ??= new Song(116, 8)
            .Track(
                Instrument.Pad,
                "C4+E4+G4 - - - - - - - | A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | G3+B3+D4 - - - - - - -",
                volume: 0.22f
            )
            .Track(
                Instrument.Pluck,
                "C5 G5 E5 G5 C6 G5 E5 G5 | A4 E5 C5 E5 A5 E5 C5 E5 | F4 C5 A4 C5 F5 C5 A4 C5 | G4 D5 B4 D5 G5 D5 B4 D5",
                volume: 0.2f,
                pan: 0.25f
            )
            .Track(Instrument.Bell, ". . . . E6 - . . | . . . . C6 - . . | . . . . A5 - . . | . . . . B5 - D6 -", volume: 0.1f, pan: -0.3f)
            .Track(Instrument.Bass, "C2 . C2 . C3 . C2 . | A1 . A1 . A2 . A1 . | F1 . F1 . F2 . F1 . | G1 . G1 . G2 . G1 .", volume: 0.42f)
            .Drums("K...H.S.K.K.H.S.", stepsPerBeat: 4, volume: 0.3f)
            .Render("Prismo Theme");
}
