/*
 * Builds the game's sound effects and music from code instead of loading recordings. The
 * lane-change and crash sounds and the songs are made on first read and kept in static fields, so
 * later scene loads reuse them; the coin sound is the engine's own. Tracks renders its three songs
 * together under a lock, slowest first, and DorvaneScene passes that list and the effects to the
 * audio manager while it builds the scene.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Dorvane.Art;

/// <summary>
/// The game's sound, synthesised once per process: a lane-change swish, the coin chime, the crash, and three
/// driving tracks in A minor that climb in tempo and weight as the match goes on.
/// </summary>
public static class DorvaneSounds
{
    static AudioClip? carMove;
    static AudioClip? crash;
    static AudioClip[]? tracks;
    static readonly object gate = new();

    /// <summary>A short tyre swish with a rising whistle.</summary>
    public static AudioClip CarMove =>
        carMove ??= Sfx.Build(
            "dorvane car move",
            0.2f,
            s =>
                s.Noise(0, 4)
                    .BandPass(900, 3200, 1.2f)
                    .Envelope(0.01f, 0.12f, 0, 0.05f)
                    .Volume(0.34f)
                    .Layer(w => w.Sine(620).Sweep(880, 0.14f).Envelope(0.005f, 0.1f, 0, 0.04f).Volume(0.08f))
        );

    public static AudioClip CoinCollect => Sfx.Coin;

    /// <summary>The engine's blast under a metallic crunch.</summary>
    public static AudioClip CarCrash =>
        crash ??= Sfx.Build(
            "dorvane crash",
            1.2f,
            s =>
                s.Noise(0, 9)
                    .LowPass(3200, 160, 0.9f)
                    .Envelope(0.003f, 0.4f, 0.3f, 0.7f)
                    .Volume(0.8f)
                    .Layer(b => b.Sine(95).Sweep(30).Envelope(0.002f, 0.55f, 0, 0.2f).Volume(0.75f))
                    .Layer(m => m.Square(310, 0.3f).Sweep(120, 0.25f).LowPass(1800).Envelope(0.001f, 0.2f, 0, 0.05f).Volume(0.22f))
        );

    /// <summary>Track 0 settles in, track 1 picks up, track 2 drives hard to the end.</summary>
    public static IReadOnlyList<AudioClip> Tracks
    {
        get
        {
            // The null test sits inside the lock, so threads that arrive together wait for one
            // render and share its array; if a song throws, the field stays null and the next read
            // tries again.
            lock (gate)
                return tracks ??= [Cruise(), Overtake(), Redline()];
        }
    }

    /// <summary>
    /// Each pitched part has four bars of eight steps, 32 in all, so the parts line up step by
    /// step; keep the counts equal when editing. The chords run A minor, F, C, G, and the bass
    /// plays their roots.
    /// </summary>
    static AudioClip Cruise() =>
        new Song(112, 8)
            .Track(
                Instrument.Bass,
                "A1 . A1 A2 . A1 . A1 | F1 . F1 F2 . F1 . F1 | C2 . C2 C3 . C2 . C2 | G1 . G1 G2 . G1 . G1",
                volume: 0.55f
            )
            .Track(
                Instrument.Pad,
                "A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | C4+E4+G4 - - - - - - - | G3+B3+D4 - - - - - - -",
                volume: 0.22f
            )
            .Track(
                Instrument.Pluck,
                "E5 . A5 . C6 . A5 . | F5 . A5 . C6 . A5 . | G5 . C6 . E6 . C6 . | D6 . B5 . G5 . B5 .",
                volume: 0.2f,
                pan: 0.25f
            )
            .Drums("K...H...K.K.H... K...H...K...H.H.", volume: 0.5f)
            .Render("dorvane cruise");

    /// <summary>
    /// Keeps Cruise's chords and pad notes but goes from 112 to 124 and adds a lead melody. The
    /// last bass step of each bar leaves the root, as with G1 before F1, to lead into the next bar.
    /// </summary>
    static AudioClip Overtake() =>
        new Song(124, 8)
            .Track(
                Instrument.Bass,
                "A1 A1 A2 A1 A1 A2 A1 G1 | F1 F1 F2 F1 F1 F2 F1 E1 | C2 C2 C3 C2 C2 C3 C2 B1 | G1 G1 G2 G1 G1 G2 A1 B1",
                volume: 0.55f
            )
            .Track(
                Instrument.Pad,
                "A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | C4+E4+G4 - - - - - - - | G3+B3+D4 - - - - - - -",
                volume: 0.18f
            )
            .Track(
                Instrument.Lead,
                "A5 - C6 - E6 - D6 C6 | A5 - - - . . G5 A5 | C6 - E6 - G6 - E6 D6 | B5 - - - D6 - B5 G5",
                volume: 0.24f,
                pan: -0.15f
            )
            .Drums("K.H.S.H.K.HKS.H. K.H.S.H.K.HKS.HO", volume: 0.55f)
            .Render("dorvane overtake");

    /// <summary>
    /// Has no pad: the bass leaps an octave on each pair of steps and the chip line fills all 32
    /// steps without a rest, which with the louder bass and drums gives this track its weight.
    /// </summary>
    static AudioClip Redline() =>
        new Song(136, 8)
            .Track(
                Instrument.Bass,
                "A1 A2 A1 A2 A1 A2 G1 G2 | F1 F2 F1 F2 F1 F2 E1 E2 | C2 C3 C2 C3 C2 C3 B1 B2 | G1 G2 G1 G2 A1 A2 B1 B2",
                volume: 0.6f
            )
            .Track(
                Instrument.Chip,
                "E6 A5 C6 E6 A6 E6 C6 A5 | F6 C6 A5 C6 F6 C6 A5 C6 | G6 E6 C6 E6 G6 E6 C6 E6 | D6 B5 G5 B5 D6 G6 D6 B5",
                volume: 0.16f,
                pan: 0.3f
            )
            .Track(
                Instrument.Lead,
                "A5 - - - C6 - - - | F5 - - - A5 - - - | G5 - - - E6 - - - | D6 - - - B5 - - -",
                volume: 0.2f,
                pan: -0.2f
            )
            .Drums("KKH.S.HKK.H.S.HH K.HKS.HKK.H.SSHO", volume: 0.6f)
            .Render("dorvane redline");
}
