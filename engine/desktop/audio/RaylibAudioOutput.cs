using Raylib_cs;
using Tellimo.Engine.Audio;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// The desktop's sound device: one stereo float stream fed from the engine's mix. The stream is topped up from the
/// main thread after each frame's mix (no native callback, so no foreign thread ever enters managed code).
/// Without a device <see cref="TryCreate"/> logs one warning and gives null, and the engine stays silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    const string NoDevice = "[Audio] No sound device; running silent.";

    readonly float[] chunk;
    AudioStream stream;
    AudioFeed? feed;
    bool disposed;

    RaylibAudioOutput(AudioStream stream, int sampleRate, int chunkFrames)
    {
        this.stream = stream;
        SampleRate = sampleRate;
        chunk = new float[chunkFrames * 2];
    }

    public int SampleRate { get; }

    public int Channels => 2;

    /// <summary>Opens the default sound device, or gives null (with one warning) when there is none.
    /// <paramref name="chunkFrames"/> is the size of each of the stream's two buffers: 1024 frames are 23 ms at 44.1 kHz.</summary>
    public static RaylibAudioOutput? TryCreate(int sampleRate = AudioClip.DefaultSampleRate, int chunkFrames = 1024)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                AlsaErrors.Silence();
                Raylib.InitAudioDevice();
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning(NoDevice);
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(chunkFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning(NoDevice);
                return null;
            }
            return new RaylibAudioOutput(stream, sampleRate, chunkFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"{NoDevice} ({e.Message})");
            return null;
        }
    }

    public void Start(AudioFeed feed)
    {
        this.feed = feed;
        Raylib.PlayAudioStream(stream);
    }

    public void Update()
    {
        if (disposed || feed is null)
            return;
        // Each free buffer is refilled; at most the stream's two, so a stalled device cannot hold the frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            feed.Render(chunk);
            fixed (float* data = chunk)
                Raylib.UpdateAudioStream(stream, data, chunk.Length / 2);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        feed = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
