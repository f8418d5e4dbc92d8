namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>
/// A voice for music: oscillator, envelope, tone and character. The presets are starting points; <c>with</c> changes one
/// thing (<c>Instrument.Lead with { Volume = 0.3f }</c>).
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Square;
    public float Duty { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public float Volume { get; init; } = 0.5f;

    /// <summary>Low-pass cutoff in Hz; 0 for none.</summary>
    public float Cutoff { get; init; }

    /// <summary>A second oscillator this many cents sharp; 0 for none.</summary>
    public float DetuneCents { get; init; }

    public float VibratoRate { get; init; }
    public float VibratoSemitones { get; init; }

    /// <summary>Plays every note this many octaves up (or down).</summary>
    public int Octave { get; init; }

    public static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Square,
        Duty = 0.25f,
        Envelope = new(0.005f, 0.1f, 0.6f, 0.08f),
        Cutoff = 5000,
        VibratoRate = 5.5f,
        VibratoSemitones = 0.12f,
        Volume = 0.3f,
    };

    public static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new(0.004f, 0.15f, 0.5f, 0.05f),
        Cutoff = 900,
        Volume = 0.45f,
    };

    public static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new(0.25f, 0.3f, 0.7f, 0.4f),
        Cutoff = 1600,
        DetuneCents = 9,
        Volume = 0.16f,
    };

    public static readonly Instrument Pluck = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = Envelope.Pluck(0.3f),
        Volume = 0.45f,
    };

    public static readonly Instrument Bell = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new(0.002f, 0.6f, 0.1f, 0.4f),
        DetuneCents = 1200 * 1.5f, // a twelfth above: the bright partial of a struck bar
        Volume = 0.3f,
    };

    public static readonly Instrument Chip = new()
    {
        Waveform = Waveform.Square,
        Envelope = new(0.002f, 0.05f, 0.7f, 0.03f),
        Cutoff = 7000,
        Volume = 0.22f,
    };

    /// <summary>The design of one note of <paramref name="seconds"/> (release included).</summary>
    internal SoundDesign Design(float hz, float seconds)
    {
        var d = new SoundDesign().Wave(Waveform, Note.Transpose(hz, Octave * 12)).Envelope(Envelope).Volume(Volume).For(seconds);
        d.duty = Duty;
        if (Cutoff > 0)
            d.LowPass(Cutoff);
        if (DetuneCents != 0)
            d.Unison(DetuneCents);
        if (VibratoSemitones != 0)
            d.Vibrato(VibratoRate, VibratoSemitones, 0.12f);
        return d;
    }
}
