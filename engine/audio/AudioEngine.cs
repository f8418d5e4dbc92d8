using System.Numerics;

namespace Tellimo.Engine.Audio;

/// <summary>The whole of the sound at once: master volume, pause, stop, and sounds that need no source of their own.</summary>
public static class AudioEngine
{
    static float masterVolume = 1;

    static AudioEngine() =>
        StaticState.Register(() =>
        {
            masterVolume = 1;
            Paused = false;
        });

    /// <summary>Linear 0 to 1, over everything (headless servers set 0).</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>While true nothing advances and the device plays silence (the game's pause menu).</summary>
    public static bool Paused { get; set; }

    /// <summary>A sound device is playing the mix.</summary>
    public static bool HasDevice => AudioSystem.Current?.HasDevice == true;

    /// <summary>Plays <paramref name="clip"/> once at a point in the world, heard through the active listener.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1, AudioMixerGroup? group = null)
    {
        if (clip is not null && EngineHost.Current is { } host)
            AudioSystem.For(host).PlayFree(clip, position, volume, group ?? AudioMixer.Effects, positional: true);
    }

    /// <summary>Plays <paramref name="clip"/> once, flat (interface clicks and the like), into <paramref name="group"/>
    /// (Interface when null).</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1, AudioMixerGroup? group = null)
    {
        if (clip is not null && EngineHost.Current is { } host)
            AudioSystem.For(host).PlayFree(clip, Vector3.Zero, volume, group ?? AudioMixer.Interface, positional: false);
    }

    /// <summary>Stops every source and every sound started here.</summary>
    public static void StopAll() => AudioSystem.Current?.StopAll();
}
