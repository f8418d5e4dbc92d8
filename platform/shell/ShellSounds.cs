using Tellimo.Engine.Audio;
using Tellimo.SDK.Audio;

namespace Tellimo.CommonUI;

/// <summary>The shell's own sounds, silent while the player has switched sound off.</summary>
public static class ShellSounds
{
    public static void Play(AudioClip? clip, float volume = 0.8f)
    {
        if (GlobalAudioEvents.GetCurrentOrDefault(true))
            AudioEngine.PlayOneShot(clip, volume, AudioMixer.Interface);
    }
}
