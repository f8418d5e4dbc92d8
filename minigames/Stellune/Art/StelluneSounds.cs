/*
 * Builds the glider's effects and the theme tune from code, with no audio files read here. Each
 * effect method describes one sound to Sfx.Build as a chain: a base wave or noise, then filtering,
 * envelope and volume, with Layer adding further voices. Layers can be tuned to the base: the 110
 * sine in Idle lies an octave above its 55 saw, and the 2093 sine in Chain an octave above 1046.5.
 * Clips() gathers the effects into a list keyed by StelluneSoundNames, while Music() renders the
 * song separately; both keep their result in a static field. The effect methods have no such field
 * and call Sfx.Build on each call.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.ZQ;

namespace Tellimo.Stellune;

/// <summary>The game's sounds and music, synthesised once per process and shared.</summary>
public static class StelluneSounds
{
    /// <summary>
    /// Null until the first Clips() call fills it. Later calls hand out this same list, not a copy,
    /// so a caller that adds or removes rows changes it for everyone.
    /// </summary>
    static List<AudioClipInfo>? clips;
    /// <summary>
    /// Null until the first Music() call renders the song. The theme has no row in Clips(), so
    /// asking for the effects does not pay for rendering it.
    /// </summary>
    static AudioClip? music;

    /// <summary>Air rushing past as the glider drops.</summary>
    public static AudioClip ShipDrop() =>
        Sfx.Build(
            "Shipdrop",
            0.7f,
            s =>
                s.Noise(0, 3)
                    .BandPass(2600, 520, 1.4f)
                    .Envelope(0.06f, 0.2f, 0.55f, 0.3f)
                    .Volume(0.55f)
                    .Layer(t => t.Sine(640).Sweep(210).Envelope(0.02f, 0.3f, 0.2f, 0.25f).Volume(0.16f))
        );

    /// <summary>Sand hissing under the hull (loops).</summary>
    public static AudioClip Slide() =>
        Sfx.Build(
            "SlideOnSlop",
            2f,
            s =>
                s.Noise(0, 9)
                    .BandPass(1700, resonance: 0.9f)
                    .Tremolo(7, 0.35f)
                    .Envelope(0.03f, 0, 1, 0.03f)
                    .Volume(0.32f)
                    .Layer(l => l.Noise(0, 4).LowPass(420).Envelope(0.03f, 0, 1, 0.03f).Volume(0.25f))
        );

    /// <summary>The engine ticking over at rest (loops).</summary>
    public static AudioClip Idle() =>
        Sfx.Build(
            "Idling",
            2f,
            s =>
                s.Saw(55)
                    .LowPass(320)
                    .Tremolo(3, 0.3f)
                    .Envelope(0.04f, 0, 1, 0.04f)
                    .Volume(0.28f)
                    .Layer(l => l.Sine(110).Tremolo(6, 0.2f).Envelope(0.04f, 0, 1, 0.04f).Volume(0.12f))
        );

    /// <summary>Hull meets sand too hard: a thud, a tear of metal and a rolling blast.</summary>
    public static AudioClip Crash() =>
        Sfx.Build(
            "Crash",
            1.4f,
            s =>
                s.Noise(0, 7)
                    .LowPass(3000, 160, 0.9f)
                    .Envelope(0.003f, 0.4f, 0.3f, 0.8f)
                    .Volume(0.85f)
                    .Layer(b => b.Sine(120).Sweep(32).Envelope(0.002f, 0.5f, 0, 0.3f).Volume(0.8f))
                    .Layer(m => m.Square(420, 0.3f).Sweep(95).LowPass(2400).Envelope(0.001f, 0.22f, 0, 0.05f).Volume(0.25f))
                    .Layer(c => c.Triangle(1250).Sweep(900).Envelope(0.001f, 0.3f, 0, 0.1f).Echo(0.09f, 0.3f).Volume(0.14f))
        );

    /// <summary>A rising chime at the top of a scoring flight.</summary>
    public static AudioClip Apex() =>
        Sfx.Build(
            "Apex",
            0.55f,
            s => s.Triangle(880).Arpeggio(0.06f, 0, 4, 7, 12).Envelope(0.002f, 0.3f, 0.15f, 0.1f).Echo(0.11f, 0.3f).Volume(0.4f)
        );

    /// <summary>A bell for a clean downhill landing: the chain grows.</summary>
    public static AudioClip Chain() =>
        Sfx.Build(
            "Chain",
            0.6f,
            s =>
                s.Sine(1046.5f)
                    .Arpeggio(0.05f, 0, 7, 12)
                    .Envelope(0.002f, 0.4f, 0.1f, 0.15f)
                    .Volume(0.35f)
                    .Layer(l => l.Sine(2093).Pluck(0.2f).Volume(0.12f))
        );

    /// <summary>
    /// The right side of ??= runs only while the field is null, so the builders run once through
    /// here. Each row ties a name to a clip and its source settings. The volume here is set apart
    /// from the one inside the recipe: Slide has 0.32 on its noise and 0.45 on its source. Slide
    /// and Idle loop because they accompany a lasting state and are ended by a stop call; the other
    /// rows do not ask for looping. A new effect needs a row here as well as its name and its
    /// builder.
    /// </summary>
    public static List<AudioClipInfo> Clips() =>
        clips ??= [
            new(StelluneSoundNames.Fall, ShipDrop(), new AudioSourceSettings(volume: 0.55f)),
            new(StelluneSoundNames.Slide, Slide(), new AudioSourceSettings(volume: 0.45f, loop: true)),
            new(StelluneSoundNames.Idle, Idle(), new AudioSourceSettings(volume: 0.5f, loop: true)),
            new(StelluneSoundNames.Crash, Crash(), new AudioSourceSettings(volume: 0.9f)),
            new(StelluneSoundNames.Land, Sfx.Land, new AudioSourceSettings(volume: 0.7f)),
            new(StelluneSoundNames.Apex, Apex(), new AudioSourceSettings(volume: 0.6f)),
            new(StelluneSoundNames.Chain, Chain(), new AudioSourceSettings(volume: 0.55f)),
        ];

    /// <summary>A slow, starlit loop: pad chords, a walking bass, a plucked arpeggio and soft brushes.</summary>
    public static AudioClip Music() =>
        music ??= new Song(bpm: 92, bars: 8)
            .Track(
                Instrument.Pad,
                "A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | C4+E4+G4 - - - - - - - | G3+B3+D4 - - - - - - -",
                volume: 0.7f
            )
            .Track(Instrument.Bass, "A1 . A1 . E2 . A1 . | F1 . F1 . C2 . F1 . | C2 . C2 . G1 . C2 . | G1 . G1 . D2 . B1 .", volume: 0.7f)
            .Track(
                Instrument.Pluck,
                "A4 C5 E5 C5 A4 E5 C5 E5 | F4 A4 C5 A4 F4 C5 A4 C5 | C5 E5 G5 E5 C5 G5 E5 G5 | G4 B4 D5 B4 G4 D5 B4 D5",
                volume: 0.35f,
                pan: 0.25f
            )
            .Track(Instrument.Bell, ". . . . E6 - . . | . . . . C6 - . . | . . . . G6 - . . | . . . . D6 - B5 .", volume: 0.3f, pan: -0.3f)
            .Drums("K...H...S...H.H.|K...H.K.S...H..O", volume: 0.55f)
            .Render("Stellune theme");
}
