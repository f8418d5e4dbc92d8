using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Burrowin;

/// <summary>Burrowin's sounds, synthesised once per process: the engine's hum, a pass, a crash and a driving loop.</summary>
public static class BurrowinSounds
{
    static AudioClip? engine,
        pass,
        bigPass,
        crash,
        music;

    /// <summary>A low, beating two-saw drone that loops seamlessly (whole cycles of both tones in one second).</summary>
    public static AudioClip Engine =>
        engine ??= Sfx.Build(
            "Burrowin engine",
            1f,
            s =>
                s.Saw(55)
                    .LowPass(420)
                    .Volume(0.22f)
                    .Layer(l => l.Saw(56).LowPass(380).Volume(0.18f))
                    .Layer(l => l.Noise().LowPass(900).Volume(0.05f))
        );

    /// <summary>A short airy swish with a bright tick as an obstacle slips behind.</summary>
    public static AudioClip Pass =>
        pass ??= Sfx.Build(
            "Burrowin pass",
            0.35f,
            s =>
                s.Noise()
                    .BandPass(1800, 600)
                    .Envelope(0.02f, 0.22f, 0, 0.08f)
                    .Volume(0.3f)
                    .Layer(l => l.Sine(1318.5f).At(0.04f).Pluck(0.12f).Volume(0.16f))
        );

    /// <summary>The pass of a hard obstacle: the swish with a rising two-note chime.</summary>
    public static AudioClip BigPass =>
        bigPass ??= Sfx.Build(
            "Burrowin big pass",
            0.5f,
            s =>
                s.Noise()
                    .BandPass(2200, 700)
                    .Envelope(0.02f, 0.25f, 0, 0.08f)
                    .Volume(0.28f)
                    .Layer(l => l.Triangle(1046.5f).Arpeggio(0.07f, 0, 7, 12).Pluck(0.3f).Volume(0.2f))
        );

    /// <summary>A heavy crunch: noise burst, a falling square and a sub thump.</summary>
    public static AudioClip Crash =>
        crash ??= Sfx.Build(
            "Burrowin crash",
            1.1f,
            s =>
                s.Noise()
                    .LowPass(3200, 300)
                    .Envelope(0.001f, 0.7f, 0, 0.2f)
                    .Volume(0.6f)
                    .Layer(l => l.Square(220, 0.35f).Sweep(40, 0.6f).LowPass(1600).Envelope(0.002f, 0.6f, 0, 0.1f).Volume(0.25f))
                    .Layer(l => l.Sine(80).Sweep(30, 0.4f).Envelope(0.001f, 0.45f, 0, 0.05f).Volume(0.7f))
        );

    /// <summary>A minor, driving eight-bar loop at 126 beats a minute.</summary>
    public static AudioClip Music =>
        music ??= new Song(126, 8)
            .Track(
                Instrument.Pad,
                "D3+F3+A3 - - - A#2+D3+F3 - - - C3+E3+G3 - - - A2+C#3+E3 - - - D3+F3+A3 - - - A#2+D3+F3 - - - F3+A3+C4 - - - A2+C#3+E3 - - -",
                stepsPerBeat: 1,
                volume: 0.22f
            )
            .Track(
                Instrument.Pluck,
                "D5 A4 F5 A4 D5 A4 F5 A4 D5 A#4 F5 A#4 D5 A#4 F5 A#4 E5 C5 G5 C5 E5 C5 G5 C5 E5 C#5 A5 C#5 E5 C#5 G5 E5 D5 A4 F5 A4 D5 A4 F5 A4 D5 A#4 F5 A#4 D5 A#4 F5 A#4 F5 C5 A5 C5 F5 C5 A5 C5 E5 C#5 A5 C#5 G5 E5 C#5 A4",
                stepsPerBeat: 2,
                volume: 0.14f,
                pan: -0.2f
            )
            .Track(
                Instrument.Bass,
                "D2 D2 D3 D2 A#1 A#1 A#2 A#1 C2 C2 C3 C2 A1 A1 A2 A1 D2 D2 D3 D2 A#1 A#1 A#2 A#1 F1 F1 F2 F1 A1 A1 A2 C#2",
                stepsPerBeat: 1,
                volume: 0.4f
            )
            .Drums("K . H . S . H K K . H . S . H H", stepsPerBeat: 4, volume: 0.32f)
            .Render("Burrowin loop");
}
