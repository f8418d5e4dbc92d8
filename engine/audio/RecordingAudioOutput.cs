namespace Tellimo.Engine.Audio;

/// <summary>
/// A device that keeps everything it is given: for tests that check what was heard, and for writing a whole mix
/// to a WAV file. It takes the mix once per frame on the main thread.
/// </summary>
public sealed class RecordingAudioOutput(int sampleRate = AudioClip.DefaultSampleRate, int channels = 2) : IAudioOutput
{
    readonly List<float> samples = [];
    float[] chunk = [];
    AudioFeed? feed;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    /// <summary>Everything played so far, interleaved.</summary>
    public IReadOnlyList<float> Samples => samples;

    public int Frames => samples.Count / Channels;

    public void Start(AudioFeed feed) => this.feed = feed;

    public void Update()
    {
        if (feed is null)
            return;
        var frames = feed.BufferedFrames;
        if (frames == 0)
            return;
        if (chunk.Length < frames * Channels)
            chunk = new float[frames * Channels * 2];
        var span = chunk.AsSpan(0, frames * Channels);
        feed.Render(span);
        foreach (var s in span)
            samples.Add(s);
    }

    /// <summary>What was played, as a clip.</summary>
    public AudioClip ToClip(string name = "recording") => AudioClip.Create(name, samples.ToArray(), Channels, SampleRate);

    public void Clear() => samples.Clear();

    public void Dispose() => feed = null;
}
