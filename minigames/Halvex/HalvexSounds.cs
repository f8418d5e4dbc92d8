/*
 * Builds the game's four effect clips and five music tracks from code and hands them out through
 * static members. Each clip is synthesised on its first read and kept in a static field, so the
 * first read pays for the rendering and later reads return the same AudioClip. Effects describe
 * their voices inline through Sfx.Build; music goes from Track through BuildTrack, which chooses
 * the notes, to Loop, which arranges and renders them. Playing a clip, and deciding whether it
 * repeats, is left to whoever asks for it.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Halvex;

/// <summary>
/// Halvex's sounds and its five music tracks, synthesised once per process. The music is airy and a little
/// hypnotic, in A minor: the loops (0, 2, 4) carry the game, the two one-shot bridges (1, 3) lead between them.
/// </summary>
public static class HalvexSounds
{
    /// <summary>
    /// Null until the matching property is first read. The cached clip is shared by its callers, so
    /// a change made to the object would be heard wherever it is used.
    /// </summary>
    static AudioClip? rope,
        streak,
        pass,
        obstacle;
    /// <summary>
    /// One slot per music track. The length belongs together with the arms of BuildTrack: a sixth
    /// track needs a slot here and its own arm there.
    /// </summary>
    static readonly AudioClip?[] tracks = new AudioClip?[5];

    /// <summary>The rope snaps against the ring: a twang and a low thud.</summary>
    public static AudioClip RopeCollision =>
        rope ??= Sfx.Build(
            "Halvex Rope",
            0.9f,
            s =>
                s.Saw(220)
                    .Sweep(55, 0.5f)
                    .LowPass(1800)
                    .Envelope(0.002f, 0.5f, 0, 0.2f)
                    .Volume(0.35f)
                    .Layer(l => l.Sine(70).Sweep(35, 0.4f).Envelope(0.002f, 0.4f, 0, 0.1f).Volume(0.6f))
                    .Layer(n => n.Noise().HighPass(2500).Envelope(0.001f, 0.12f, 0, 0.05f).Volume(0.2f))
        );

    /// <summary>A chime climbing a fifth, for passes in a running streak.</summary>
    public static AudioClip Streak =>
        streak ??= Sfx.Build(
            "Halvex Streak",
            0.6f,
            s =>
                s.Triangle(880)
                    .Arpeggio(0.05f, 0, 7, 12)
                    .Envelope(0.002f, 0.35f, 0.15f, 0.15f)
                    .Volume(0.28f)
                    .Echo(0.09f, 0.3f)
                    .Layer(l => l.Sine(1760).At(0.1f).Pluck(0.3f).Volume(0.14f))
        );

    /// <summary>A soft glassy ping for a clean pass.</summary>
    public static AudioClip PerfectPassing =>
        pass ??= Sfx.Build(
            "Halvex Pass",
            0.35f,
            s => s.Sine(1318.5f).Pluck(0.25f).Volume(0.3f).Layer(l => l.Triangle(2637f).Pluck(0.12f).Volume(0.1f))
        );

    /// <summary>A bead breaking on the ring.</summary>
    public static AudioClip ObstacleCollision =>
        obstacle ??= Sfx.Build(
            "Halvex Shatter",
            0.5f,
            s =>
                s.Noise()
                    .HighPass(3000)
                    .Envelope(0.001f, 0.2f, 0, 0.15f)
                    .Volume(0.3f)
                    .Layer(l => l.Triangle(1760).Sweep(880, 0.2f).Pluck(0.2f).Volume(0.15f))
        );

    /// <summary>
    /// Valid for 0 to 4. Any other index throws at the array read, before BuildTrack runs, so the
    /// catch-all arm there only serves 4.
    /// </summary>
    public static AudioClip Track(int index) => tracks[index] ??= BuildTrack(index);

    /// <summary>
    /// Within a track, pad, arpeggio and bass have the same number of sections between the '|'
    /// signs, with eight steps in each, so the voices change chord together; keep that when
    /// editing. Each bridge keeps the tempo of the loop before it: 100 for 0 and 1, 112 for 2 and
    /// 3.
    /// </summary>
    static AudioClip BuildTrack(int index) =>
        index switch
        {
            0 => Loop(
                "Halvex Drift",
                100,
                "A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | C4+E4+G4 - - - - - - - | G3+B3+D4 - - - - - - -",
                "A4 E5 C5 E5 A5 E5 C5 E5 | F4 C5 A4 C5 F5 C5 A4 C5 | C5 G5 E5 G5 C6 G5 E5 G5 | G4 D5 B4 D5 G5 D5 B4 D5",
                "A1 . A1 . A2 . A1 . | F1 . F1 . F2 . F1 . | C2 . C2 . C3 . C2 . | G1 . G1 . G2 . G1 .",
                "K...H...K.K.H..."
            ),
            1 => Loop(
                "Halvex Bridge",
                100,
                "D4+F4+A4 - - - - - - - | E4+G#4+B4 - - - - - - -",
                "D5 A5 F5 A5 D6 A5 F5 A5 | E5 B5 G#5 B5 E6 B5 G#5 B5",
                "D2 . D2 . D3 . D2 . | E2 . E2 . E3 . E2 .",
                "K.......K...H..."
            ),
            2 => Loop(
                "Halvex Climb",
                112,
                "A3+C4+E4 - - - - - - - | G3+B3+D4 - - - - - - - | F3+A3+C4 - - - - - - - | E3+G#3+B3 - - - - - - -",
                "A5 . E5 A5 C6 . A5 E5 | G5 . D5 G5 B5 . G5 D5 | F5 . C5 F5 A5 . F5 C5 | E5 . B4 E5 G#5 . E5 B4",
                "A1 A1 . A2 A1 . A2 . | G1 G1 . G2 G1 . G2 . | F1 F1 . F2 F1 . F2 . | E1 E1 . E2 E1 . E2 .",
                "K..HK.S.K..HK.S."
            ),
            3 => Loop(
                "Halvex Turn",
                112,
                "F3+A3+C4 - - - - - - - | G3+B3+D4 - - - - - - -",
                "F5 C6 A5 C6 F6 C6 A5 C6 | G5 D6 B5 D6 G6 D6 B5 D6",
                "F1 . F2 . F1 . F2 . | G1 . G2 . G1 . G2 .",
                "K.S.K.S.K.S.KSSS"
            ),
            _ => Loop(
                "Halvex Summit",
                120,
                "A3+C4+E4 - - - - - - - | C4+E4+G4 - - - - - - - | D4+F4+A4 - - - - - - - | E4+G#4+B4 - - - - - - -",
                "A5 E6 C6 E6 A6 E6 C6 E6 | C6 G6 E6 G6 C7 G6 E6 G6 | D6 A6 F6 A6 D7 A6 F6 A6 | E6 B6 G#6 B6 E7 B6 G#6 B6",
                "A1 . A2 A1 . A2 A1 A2 | C2 . C3 C2 . C3 C2 C3 | D2 . D3 D2 . D3 D2 D3 | E2 . E3 E2 . E3 E2 E3",
                "K.HSK.HSK.HSK.HS"
            ),
        };

    /// <summary>
    /// The pad alone sets the length: its sections are counted and doubled, so four sections give
    /// the Song 8 and two give 4. The drum string is one pattern of 16 steps at four steps per
    /// beat, so it covers four beats. Despite the name, the bridges are rendered here too.
    /// </summary>
    static AudioClip Loop(string name, int bpm, string pad, string arp, string bass, string drums) =>
        new Song(bpm, pad.Split('|').Length * 2)
            .Track(Instrument.Pad, pad, volume: 0.22f)
            .Track(Instrument.Pluck, arp, volume: 0.18f, pan: 0.2f)
            .Track(Instrument.Bass, bass, volume: 0.4f)
            .Drums(drums, stepsPerBeat: 4, volume: 0.26f)
            .Render(name);
}
