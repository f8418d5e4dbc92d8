namespace Tellimo.Engine.Audio;

/// <summary>
/// A sound held in memory: float samples from -1 to 1, interleaved when there are two channels.
/// Clips are immutable once made, so one clip can play on many sources at once and be shared across scenes.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    readonly float[] data;

    AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = data.Length / channels;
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
        return new AudioClip(name, samples, channels, sampleRate);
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
    public ReadOnlySpan<float> Data => data;

    internal float[] RawData => data;

    /// <summary>The loudest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in data)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
