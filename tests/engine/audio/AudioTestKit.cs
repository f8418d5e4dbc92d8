using Tellimo.Engine.Audio;

namespace Tellimo.Engine.Tests.Audio;

/// <summary>Small fixtures for the audio tests: constant clips whose mixed level is easy to predict.</summary>
static class AudioTestKit
{
    /// <summary>A mono clip holding <paramref name="level"/> for <paramref name="seconds"/>.</summary>
    public static AudioClip Constant(float level, float seconds, int rate = AudioClip.DefaultSampleRate) =>
        AudioClip.Create("constant", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 1, rate);

    public static AudioSource Source(AudioClip clip, string name = "source")
    {
        var source = new Entity(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>The mean of each channel over the last <paramref name="frames"/> recorded frames.</summary>
    public static (float Left, float Right) Tail(RecordingAudioOutput output, int frames = 256)
    {
        var s = output.Samples;
        double l = 0,
            r = 0;
        for (var i = output.Frames - frames; i < output.Frames; i++)
        {
            l += s[i * 2];
            r += s[i * 2 + 1];
        }
        return ((float)(l / frames), (float)(r / frames));
    }
}
