namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>
/// A recipe for a short sound, written as a chain: an oscillator, then what shapes it (pitch sweep, steps, vibrato,
/// envelope, filter, volume), plus any number of layers that sound with it. <see cref="Sfx.Build"/> renders one to a clip:
/// <code>Sfx.Build("coin", 0.35f, s => s.Square(988).Step(0.07f, 1318).Envelope(0.002f, 0.3f, 0, 0.05f))</code>
/// Rendering is deterministic: noise comes from the layer's seed.
/// </summary>
public sealed partial class SoundDesign
{
    internal Waveform wave = Waveform.Sine;
    internal float frequency = 440;
    internal float duty = 0.5f;
    internal float dutyTo = float.NaN;
    internal float sweepTo = float.NaN;
    internal float sweepSeconds = float.NaN;
    internal bool sweepLinear;
    internal readonly List<(float At, float Frequency)> steps = [];
    internal float vibratoRate;
    internal float vibratoDepth;
    internal float vibratoDelay;
    internal float tremoloRate;
    internal float tremoloDepth;
    internal Synthesis.Envelope envelope = Synthesis.Envelope.Default;
    internal FilterKind filter;
    internal float cutoff = 20000;
    internal float cutoffTo = float.NaN;
    internal float resonance = 0.707f;
    internal float volume = 0.8f;
    internal float start;
    internal float length = float.NaN;
    internal float unisonCents;
    internal float echoDelay;
    internal float echoFeedback;
    internal uint seed = 1;
    internal readonly List<SoundDesign> layers = [];

    public SoundDesign Sine(float hz) => Wave(Waveform.Sine, hz);

    /// <summary>A square wave; <paramref name="duty"/> below 0.5 sounds thinner and more nasal.</summary>
    public SoundDesign Square(float hz, float duty = 0.5f)
    {
        this.duty = duty;
        return Wave(Waveform.Square, hz);
    }

    public SoundDesign Saw(float hz) => Wave(Waveform.Saw, hz);

    public SoundDesign Triangle(float hz) => Wave(Waveform.Triangle, hz);

    /// <summary>Noise; a <paramref name="hz"/> of 0 is white, lower rates are grainier and can be swept like a pitch.</summary>
    public SoundDesign Noise(float hz = 0, uint seed = 1)
    {
        this.seed = seed;
        return Wave(Waveform.Noise, hz);
    }

    public SoundDesign Wave(Waveform waveform, float hz)
    {
        wave = waveform;
        frequency = hz;
        return this;
    }

    /// <summary>Glides the pitch to <paramref name="toHz"/> over <paramref name="seconds"/> (the whole sound when null),
    /// evenly in pitch unless <paramref name="linear"/>.</summary>
    public SoundDesign Sweep(float toHz, float? seconds = null, bool linear = false)
    {
        sweepTo = toHz;
        sweepSeconds = seconds ?? float.NaN;
        sweepLinear = linear;
        return this;
    }

    /// <summary>Jumps to <paramref name="hz"/> at <paramref name="atSeconds"/> (a sweep goes on from there in proportion).</summary>
    public SoundDesign Step(float atSeconds, float hz)
    {
        steps.Add((atSeconds, hz));
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        return this;
    }

    /// <summary>Steps through <paramref name="semitones"/> above the base pitch, one every <paramref name="stepSeconds"/>.</summary>
    public SoundDesign Arpeggio(float stepSeconds, params float[] semitones)
    {
        for (var i = 0; i < semitones.Length; i++)
            Step(i * stepSeconds, Note.Transpose(frequency, semitones[i]));
        return this;
    }

    /// <summary>Wobbles the pitch by ±<paramref name="semitones"/>, <paramref name="rateHz"/> times a second, after <paramref name="delay"/>.</summary>
    public SoundDesign Vibrato(float rateHz, float semitones, float delay = 0)
    {
        vibratoRate = rateHz;
        vibratoDepth = semitones;
        vibratoDelay = delay;
        return this;
    }

    /// <summary>Wobbles the loudness by <paramref name="depth"/> (0 to 1), <paramref name="rateHz"/> times a second.</summary>
    public SoundDesign Tremolo(float rateHz, float depth)
    {
        tremoloRate = rateHz;
        tremoloDepth = Math.Clamp(depth, 0, 1);
        return this;
    }

    /// <summary>Moves a square wave's duty to <paramref name="to"/> over the sound (a classic chiptune shimmer).</summary>
    public SoundDesign DutySweep(float to)
    {
        dutyTo = to;
        return this;
    }

    public SoundDesign Envelope(float attack, float decay, float sustain, float release)
    {
        envelope = new Envelope(attack, decay, sustain, release);
        return this;
    }

    public SoundDesign Envelope(Envelope value)
    {
        envelope = value;
        return this;
    }

    /// <summary>Struck and left to ring out over <paramref name="decay"/> seconds.</summary>
    public SoundDesign Pluck(float decay) => Envelope(Synthesis.Envelope.Pluck(decay));

    public SoundDesign LowPass(float hz, float? toHz = null, float resonance = 0.707f) => Filtered(FilterKind.LowPass, hz, toHz, resonance);

    public SoundDesign HighPass(float hz, float? toHz = null, float resonance = 0.707f) =>
        Filtered(FilterKind.HighPass, hz, toHz, resonance);

    public SoundDesign BandPass(float hz, float? toHz = null, float resonance = 1.5f) => Filtered(FilterKind.BandPass, hz, toHz, resonance);

    SoundDesign Filtered(FilterKind kind, float hz, float? toHz, float q)
    {
        filter = kind;
        cutoff = hz;
        cutoffTo = toHz ?? float.NaN;
        resonance = q;
        return this;
    }

    /// <summary>Peak level of this layer, 0 to 1.</summary>
    public SoundDesign Volume(float value)
    {
        volume = Math.Max(value, 0);
        return this;
    }

    /// <summary>Starts this layer <paramref name="seconds"/> into the sound.</summary>
    public SoundDesign At(float seconds)
    {
        start = Math.Max(seconds, 0);
        return this;
    }

    /// <summary>This layer lasts <paramref name="seconds"/> (its envelope fits in that); otherwise to the end of the sound.</summary>
    public SoundDesign For(float seconds)
    {
        length = Math.Max(seconds, 0);
        return this;
    }

    /// <summary>Adds a second oscillator <paramref name="cents"/> sharp: a wider, warmer tone.</summary>
    public SoundDesign Unison(float cents = 8)
    {
        unisonCents = cents;
        return this;
    }

    /// <summary>Repeats the whole sound every <paramref name="delay"/> seconds, each time <paramref name="feedback"/> as loud.</summary>
    public SoundDesign Echo(float delay, float feedback = 0.35f)
    {
        echoDelay = Math.Max(delay, 0);
        echoFeedback = Math.Clamp(feedback, 0, 0.95f);
        return this;
    }

    /// <summary>Adds a layer that sounds with this one, designed from scratch by <paramref name="design"/>.</summary>
    public SoundDesign Layer(Action<SoundDesign> design)
    {
        var layer = new SoundDesign { seed = seed + (uint)layers.Count + 17 };
        design(layer);
        layers.Add(layer);
        return this;
    }
}
