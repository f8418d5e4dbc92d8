namespace Tellimo.Engine.Audio;

/// <summary>
/// The hand-over between the engine's mix (written on the main thread each frame) and the sound device (which may
/// read on its own thread): a ring of stereo frames behind a lock. The ring holds at most <see cref="MaxLatencyFrames"/>;
/// older frames are dropped so that sound never lags far behind the picture. When the device asks for more than is
/// ready it gets silence and nothing is taken, so the mix catches up instead of stuttering on every request.
/// </summary>
public sealed class AudioFeed
{
    readonly object gate = new();
    readonly float[] ring;
    readonly int capacity;
    int start;
    int count;

    public AudioFeed(int sampleRate, int channels, float maxLatencySeconds = 0.15f)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A device has one or two channels.");
        SampleRate = sampleRate;
        Channels = channels;
        capacity = Math.Max(256, (int)(sampleRate * maxLatencySeconds));
        ring = new float[capacity * 2];
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int MaxLatencyFrames => capacity;

    /// <summary>Frames mixed and not yet taken by the device.</summary>
    public int BufferedFrames
    {
        get
        {
            lock (gate)
                return count;
        }
    }

    /// <summary>Requests that found too little ready and were answered with silence.</summary>
    public long Underruns { get; private set; }

    /// <summary>Frames dropped because the device did not take them in time.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Adds <paramref name="frames"/> stereo frames from <paramref name="stereo"/>.</summary>
    internal void Write(ReadOnlySpan<float> stereo, int frames)
    {
        lock (gate)
        {
            if (frames > capacity)
            {
                DroppedFrames += frames - capacity;
                stereo = stereo[((frames - capacity) * 2)..];
                frames = capacity;
            }
            var overflow = count + frames - capacity;
            if (overflow > 0)
            {
                start = (start + overflow) % capacity;
                count -= overflow;
                DroppedFrames += overflow;
            }
            var end = (start + count) % capacity;
            var first = Math.Min(frames, capacity - end);
            stereo[..(first * 2)].CopyTo(ring.AsSpan(end * 2));
            stereo.Slice(first * 2, (frames - first) * 2).CopyTo(ring);
            count += frames;
        }
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> (in the device's channel count) and returns the frames that came from the
    /// mix: either all of them, or 0 with silence when not enough was ready. Safe to call from any thread.
    /// </summary>
    public int Render(Span<float> interleaved)
    {
        var frames = interleaved.Length / Channels;
        lock (gate)
        {
            if (frames == 0 || count < frames)
            {
                interleaved.Clear();
                if (frames > 0)
                    Underruns++;
                return 0;
            }
            for (var i = 0; i < frames; i++)
            {
                var at = ((start + i) % capacity) * 2;
                if (Channels == 2)
                {
                    interleaved[i * 2] = ring[at];
                    interleaved[i * 2 + 1] = ring[at + 1];
                }
                else
                    interleaved[i] = 0.5f * (ring[at] + ring[at + 1]);
            }
            start = (start + frames) % capacity;
            count -= frames;
            return frames;
        }
    }

    /// <summary>Drops everything not yet played.</summary>
    public void Clear()
    {
        lock (gate)
        {
            start = 0;
            count = 0;
        }
    }
}
