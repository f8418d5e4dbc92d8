using System.Collections.Concurrent;

namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>
/// Renders sound designs to clips (when their samples are first read), and holds the effects every game shares (<see cref="Click"/>, <see cref="Coin"/>,
/// <see cref="Explosion"/> ...). Presets are rendered once, on first use, and shared.
/// </summary>
public static partial class Sfx
{
    static readonly ConcurrentDictionary<string, AudioClip> presets = new();

    /// <summary>Renders <paramref name="design"/> into a mono clip <paramref name="seconds"/> long. The result never clips:
    /// a design louder than full scale is scaled down, and the last few milliseconds fade out so the end never clicks.</summary>
    public static AudioClip Build(string name, float seconds, Action<SoundDesign> design, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var root = new SoundDesign();
        design(root);
        return Render(name, seconds, root, sampleRate);
    }

    /// <summary>Renders a design made beforehand.</summary>
    public static AudioClip Render(string name, float seconds, SoundDesign design, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        return AudioClip.Deferred(
            name,
            frames,
            () =>
            {
                var buffer = new float[frames];
                design.RenderInto(buffer, sampleRate, 0, seconds, 1, wrap: false);
                design.ApplyEcho(buffer, sampleRate);
                Finish(buffer, sampleRate, fadeOut: true);
                return buffer;
            },
            sampleRate
        );
    }

    /// <summary>Keeps the peak at or below 0.98 and, when asked, fades the last 4 ms.</summary>
    internal static void Finish(float[] buffer, int sampleRate, bool fadeOut)
    {
        var peak = 0f;
        foreach (var s in buffer)
            peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0.98f)
        {
            var scale = 0.98f / peak;
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] *= scale;
        }
        if (!fadeOut)
            return;
        var fade = Math.Min(buffer.Length, sampleRate / 250);
        for (var i = 0; i < fade; i++)
            buffer[buffer.Length - 1 - i] *= i / (float)fade;
    }

    static AudioClip Preset(string name, float seconds, Action<SoundDesign> design) =>
        presets.GetOrAdd(name, _ => Build(name, seconds, design));
}
