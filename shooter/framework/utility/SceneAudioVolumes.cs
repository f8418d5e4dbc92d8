using Tellimo.Engine.Audio;

namespace Tellimo.Shooter.Framework;

/// <summary>The music and effects volumes of the options, on the mixer's groups in decibels (0.5 is -6.02 dB).</summary>
public static class SceneAudioVolumes
{
    public static void Apply(RuntimeSettings settings)
    {
        AudioMixer.Music.SetVolumeLinear(settings.MusicVolume);
        AudioMixer.Effects.SetVolumeLinear(settings.EffectsVolume);
    }
}
