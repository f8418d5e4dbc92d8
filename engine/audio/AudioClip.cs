namespace Tellimo.Engine.Audio;

/// <summary>
/// A sound held in memory: float samples from -1 to 1, interleaved when there are two channels.
/// Clips are immutable once made, so one clip can play on many sources at once and be shared across scenes.
/// A synthesised clip may be rendered only when its samples are first read (see <see cref="Deferred"/>).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    float[]? data;
    Func<float[]>? render;

    AudioClip(string name, float[]? data, Func<float[]>? render, int samples, int channels, int sampleRate)
    {
        Name = name;
        this.data = data;
        this.render = render;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    /// <summary>
    /// A clip over <paramref name="samples"/> (interleaved when stereo). The array is taken over, not copied:
    /// do not change it afterwards.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (samples.Length % channels != 0)
            throw new ArgumentException("Stereo samples come in pairs.", nameof(samples));
        return new AudioClip(name, samples, null, samples.Length / channels, channels, sampleRate);
    }

    /// <summary>
    /// A mono clip of <paramref name="samples"/> frames whose samples <paramref name="render"/> makes when they are
    /// first read: a process that plays no sound (a dedicated server) then never holds them.
    /// </summary>
    public static AudioClip Deferred(string name, int samples, Func<float[]> render, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (samples <= 0)
            throw new ArgumentOutOfRangeException(nameof(samples), samples, "A clip has at least one sample.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new AudioClip(name, null, render, samples, 1, sampleRate);
    }

    /// <summary>Whether the samples are made yet: a deferred clip's are made at the first read.</summary>
    public bool IsRendered => data is not null;

    /// <summary>Makes a deferred clip's samples now, while a hitch does not matter, rather than at its first play.</summary>
    public AudioClip Render()
    {
        _ = RawData;
        return this;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames in the clip (a stereo frame is two floats).</summary>
    public int Samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Samples / (float)SampleRate;

    /// <summary>Every sample, interleaved.</summary>
    public ReadOnlySpan<float> Data => RawData;

    internal float[] RawData
    {
        get
        {
            if (Volatile.Read(ref data) is { } made)
                return made;
            // Several threads may read at once: one rendering stands, and the recipe is let go once it has.
            if (Volatile.Read(ref render) is not { } recipe)
                return Volatile.Read(ref data)!;
            var rendered = recipe();
            if (rendered.Length != Samples)
                throw new InvalidOperationException($"The clip '{Name}' rendered {rendered.Length} samples, not {Samples}.");
            made = Interlocked.CompareExchange(ref data, rendered, null) ?? rendered;
            Volatile.Write(ref render, null);
            return made;
        }
    }

    /// <summary>The loudest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in RawData)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
