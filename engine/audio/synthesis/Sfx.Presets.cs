/*
 * Holds ready-made sound effects, each a property that passes a name, a length in seconds and a
 * chained recipe to Preset. The first read of a property runs its recipe and caches the clip under
 * that name; later reads get the same clip back, and the samples are computed only when something
 * reads them. The name is the only cache key, so two presets sharing one would both return
 * whichever clip was stored first. All maps the same names to functions rather than clips, so
 * filling it builds no sound. A new preset needs its own entry there to be found by name.
 */
namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>The shared effects. Each is a few layers tuned by ear to sit together: short, soft-edged and in tune
/// (C major where there is a pitch), so that interface sounds and game sounds never clash.</summary>
public static partial class Sfx
{
    /// <summary>A crisp, quiet tick for buttons.</summary>
    public static AudioClip Click =>
        Preset(
            "Click",
            0.045f,
            s =>
                s.Triangle(1900)
                    .Sweep(1100, 0.03f)
                    .Envelope(0.001f, 0.03f, 0, 0.01f)
                    .Volume(0.45f)
                    .Layer(n => n.Noise().HighPass(5000).Envelope(0.0005f, 0.008f, 0, 0.004f).For(0.012f).Volume(0.18f))
        );

    /// <summary>A soft blip when the pointer enters a control.</summary>
    public static AudioClip Hover => Preset("Hover", 0.05f, s => s.Sine(1320).Sweep(1480).Envelope(0.004f, 0.04f, 0, 0.006f).Volume(0.22f));

    /// <summary>Two rising notes, a fifth apart.</summary>
    public static AudioClip Confirm =>
        Preset(
            "Confirm",
            0.24f,
            s =>
                s.Square(659.25f, 0.25f)
                    .Step(0.075f, 987.77f)
                    .LowPass(4500)
                    .Envelope(0.002f, 0.2f, 0.15f, 0.05f)
                    .Volume(0.32f)
                    .Layer(l => l.Triangle(1318.5f).At(0.075f).Pluck(0.14f).Volume(0.25f))
        );

    /// <summary>Two falling notes.</summary>
    public static AudioClip Cancel =>
        Preset(
            "Cancel",
            0.22f,
            s =>
                s.Triangle(523.25f)
                    .Step(0.08f, 392f)
                    .Envelope(0.002f, 0.18f, 0.2f, 0.04f)
                    .Volume(0.5f)
                    .Layer(l => l.Square(261.63f, 0.3f).Step(0.08f, 196f).LowPass(1800).Envelope(0.002f, 0.15f, 0, 0.03f).Volume(0.14f))
        );

    /// <summary>The bright two-step chime of a coin.</summary>
    public static AudioClip Coin =>
        Preset("Coin", 0.38f, s => s.Square(987.77f).Step(0.07f, 1318.51f).LowPass(7000).Envelope(0.001f, 0.32f, 0, 0.05f).Volume(0.35f));

    /// <summary>A quick rising arpeggio.</summary>
    public static AudioClip Pickup =>
        Preset(
            "Pickup",
            0.3f,
            s =>
                s.Triangle(1046.5f)
                    .Arpeggio(0.045f, 0, 4, 7, 12)
                    .Envelope(0.002f, 0.25f, 0.1f, 0.05f)
                    .Volume(0.55f)
                    .Layer(l => l.Square(523.25f, 0.25f).Arpeggio(0.045f, 0, 4, 7, 12).LowPass(3000).Pluck(0.22f).Volume(0.12f))
        );

    /// <summary>
    /// A thin square tone, high for a quarter of each cycle, that leaps upward in pitch. The sweep
    /// moves by equal ratios, not equal steps in hertz: it starts at 260 Hz, passes about 408 Hz
    /// halfway through at 0.08 s (260 times the square root of 640/260) and reaches 640 Hz at 0.16
    /// s. The sweep's progress is capped at 1, so the pitch then holds at 640 Hz for the remaining
    /// 0.04 s. The low-pass has no second cutoff, so it stays at 3200 Hz and dulls the square's
    /// upper harmonics throughout.
    /// </summary>
    public static AudioClip Jump =>
        Preset("Jump", 0.2f, s => s.Square(260, 0.25f).Sweep(640, 0.16f).LowPass(3200).Envelope(0.003f, 0.16f, 0.1f, 0.03f).Volume(0.3f));

    /// <summary>A soft thump.</summary>
    public static AudioClip Land =>
        Preset(
            "Land",
            0.16f,
            s => s.Sine(150).Sweep(55).Pluck(0.13f).Volume(0.7f).Layer(n => n.Noise().LowPass(900, 300).Pluck(0.07f).Volume(0.3f))
        );

    /// <summary>
    /// A burst of noise over a falling square tone. Noise without a rate is 0 Hz, which makes the
    /// oscillator draw a new random value for every sample, and the fixed seed repeats the same
    /// burst on each render. Neither the cutoff glide nor the pitch sweep is given a time, so both
    /// span the full 0.2 s: at 0.1 s the cutoff is about 1323 Hz and the tone about 130 Hz. The
    /// layer starts from default settings and inherits no filter, envelope or volume, so its 0.3 is
    /// not multiplied by the noise's 0.6, and each can be balanced alone.
    /// </summary>
    public static AudioClip Hit =>
        Preset(
            "Hit",
            0.2f,
            s =>
                s.Noise()
                    .LowPass(3500, 500)
                    .Pluck(0.16f)
                    .Volume(0.6f)
                    .Layer(t => t.Square(210, 0.4f).Sweep(80).LowPass(1500).Pluck(0.12f).Volume(0.3f))
        );

    /// <summary>A deep blast that rolls off over a second.</summary>
    public static AudioClip Explosion =>
        Preset(
            "Explosion",
            1.1f,
            s =>
                s.Noise(0, 7)
                    .LowPass(2400, 140, 0.9f)
                    .Envelope(0.004f, 0.35f, 0.35f, 0.7f)
                    .Volume(0.85f)
                    .Layer(b => b.Sine(85).Sweep(28).Envelope(0.002f, 0.5f, 0, 0.2f).Volume(0.7f))
                    .Layer(c => c.Noise(1800, 3).LowPass(1200).Envelope(0.001f, 0.06f, 0, 0.02f).For(0.08f).Volume(0.4f))
        );

    /// <summary>A falling zap.</summary>
    public static AudioClip Laser =>
        Preset(
            "Laser",
            0.22f,
            s =>
                s.Square(1600, 0.3f)
                    .Sweep(220)
                    .LowPass(6000, 1200)
                    .Envelope(0.001f, 0.2f, 0, 0.02f)
                    .Volume(0.3f)
                    .Layer(l => l.Saw(1200).Sweep(180).LowPass(3000).Pluck(0.14f).Volume(0.12f))
        );

    /// <summary>A short, punchy gunshot.</summary>
    public static AudioClip Shot =>
        Preset(
            "Shot",
            0.25f,
            s => s.Noise(0, 11).LowPass(5000, 400).Pluck(0.2f).Volume(0.8f).Layer(b => b.Sine(180).Sweep(50).Pluck(0.1f).Volume(0.6f))
        );

    /// <summary>A rising, shimmering sweep.</summary>
    public static AudioClip PowerUp =>
        Preset(
            "PowerUp",
            0.65f,
            s =>
                s.Square(262, 0.5f)
                    .DutySweep(0.15f)
                    .Arpeggio(0.07f, 0, 4, 7, 12, 16, 19, 24)
                    .Sweep(330)
                    .LowPass(5000)
                    .Vibrato(9, 0.15f, 0.3f)
                    .Envelope(0.005f, 0.1f, 0.7f, 0.2f)
                    .Volume(0.28f)
        );

    /// <summary>Air moving past: swept, filtered noise.</summary>
    public static AudioClip Whoosh =>
        Preset("Whoosh", 0.5f, s => s.Noise(0, 5).BandPass(500, 2600, 1.2f).Envelope(0.18f, 0.12f, 0.5f, 0.2f).Volume(0.9f));

    /// <summary>One beep of a countdown (three, two, one ...); <see cref="Go"/> follows it.</summary>
    public static AudioClip CountdownBeep =>
        Preset(
            "CountdownBeep",
            0.16f,
            s =>
                s.Sine(880)
                    .Envelope(0.003f, 0.05f, 0.6f, 0.06f)
                    .Volume(0.45f)
                    .Layer(l => l.Square(880, 0.5f).LowPass(2500).Envelope(0.003f, 0.05f, 0.3f, 0.06f).Volume(0.08f))
        );

    /// <summary>The higher, longer beep that starts the round.</summary>
    public static AudioClip Go =>
        Preset(
            "Go",
            0.45f,
            s =>
                s.Sine(1760)
                    .Envelope(0.003f, 0.1f, 0.5f, 0.25f)
                    .Volume(0.4f)
                    .Layer(l => l.Square(880, 0.5f).LowPass(3500).Envelope(0.003f, 0.1f, 0.4f, 0.25f).Volume(0.12f))
        );

    /// <summary>A bright rising fanfare ending on a held chord.</summary>
    public static AudioClip WinJingle =>
        Preset(
            "WinJingle",
            1.3f,
            s =>
                s.Square(523.25f, 0.25f)
                    .Arpeggio(0.11f, 0, 4, 7, 12)
                    .LowPass(5000)
                    .Vibrato(6, 0.12f, 0.5f)
                    .Envelope(0.004f, 0.2f, 0.55f, 0.45f)
                    .Volume(0.26f)
                    .Layer(l => l.Triangle(261.63f).Arpeggio(0.11f, 0, 4, 7, 12).Envelope(0.004f, 0.2f, 0.6f, 0.45f).Volume(0.4f))
                    .Layer(c => c.Triangle(659.25f).At(0.44f).Envelope(0.01f, 0.2f, 0.5f, 0.4f).Volume(0.22f))
                    .Layer(c => c.Triangle(783.99f).At(0.44f).Envelope(0.01f, 0.2f, 0.5f, 0.4f).Volume(0.2f))
        );

    /// <summary>A slow falling phrase that droops at its end.</summary>
    public static AudioClip LoseJingle =>
        Preset(
            "LoseJingle",
            1.3f,
            s =>
                s.Triangle(392f)
                    .Step(0.22f, 369.99f)
                    .Step(0.44f, 349.23f)
                    .Step(0.66f, 329.63f)
                    .Vibrato(5, 0.2f, 0.7f)
                    .Envelope(0.01f, 0.3f, 0.6f, 0.4f)
                    .Volume(0.5f)
                    .Layer(l =>
                        l.Square(196f, 0.35f)
                            .Step(0.22f, 185f)
                            .Step(0.44f, 174.61f)
                            .Step(0.66f, 164.81f)
                            .Sweep(150, 1.3f)
                            .LowPass(1400)
                            .Envelope(0.01f, 0.3f, 0.5f, 0.4f)
                            .Volume(0.14f)
                    )
        );

    /// <summary>Every preset by name, for menus, tests and sound checks.</summary>
    public static IReadOnlyDictionary<string, Func<AudioClip>> All { get; } =
        new Dictionary<string, Func<AudioClip>>
        {
            ["Click"] = () => Click,
            ["Hover"] = () => Hover,
            ["Confirm"] = () => Confirm,
            ["Cancel"] = () => Cancel,
            ["Coin"] = () => Coin,
            ["Pickup"] = () => Pickup,
            ["Jump"] = () => Jump,
            ["Land"] = () => Land,
            ["Hit"] = () => Hit,
            ["Explosion"] = () => Explosion,
            ["Laser"] = () => Laser,
            ["Shot"] = () => Shot,
            ["PowerUp"] = () => PowerUp,
            ["Whoosh"] = () => Whoosh,
            ["CountdownBeep"] = () => CountdownBeep,
            ["Go"] = () => Go,
            ["WinJingle"] = () => WinJingle,
            ["LoseJingle"] = () => LoseJingle,
        };
}
