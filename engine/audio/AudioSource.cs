using System.Numerics;

namespace Tellimo.Engine.Audio;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to MinDistance, then MinDistance / distance, held from MaxDistance on.</summary>
    Logarithmic,

    /// <summary>Full volume up to MinDistance, falling in a straight line to silence at MaxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays clips from an entity. One clip at a time through <see cref="Play"/> (with loop, pause and seek), plus any
/// number of overlapping <see cref="PlayOneShot"/> sounds. Play positions advance on the engine's real-time clock,
/// with or without a sound device, so <see cref="IsPlaying"/> and <see cref="Time"/> read the same in headless runs:
/// a clip that does not loop stops by itself at its end. A disabled source is silent and stopped.
/// </summary>
public sealed partial class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1;
    float pitch = 1;
    float spatialBlend;
    float stereoPan;
    float minDistance = 1;
    float maxDistance = 500;
    int priority = 128;

    /// <summary>The clip that <see cref="Play"/> plays. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
                return;
            clip = value;
            StopMain();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 1);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Held between 0.01 and 8; applies to one-shots too.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.01f, 8f);
    }

    public bool Loop { get; set; }

    /// <summary>Silent, but play positions go on.</summary>
    public bool Mute { get; set; }

    /// <summary>Play <see cref="Clip"/> each time the source becomes enabled (also when the clip is set right after
    /// the component was added, before its first frame).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The group this source plays into; Effects unless set (null plays straight into Master).</summary>
    public AudioMixerGroup? Group { get; set; } = AudioMixer.Effects;

    /// <summary>0 is a flat sound (only <see cref="StereoPan"/> places it), 1 is fully positional.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0, 1);
    }

    /// <summary>-1 left to +1 right, for the flat part of the sound.</summary>
    public float StereoPan
    {
        get => stereoPan;
        set => stereoPan = Math.Clamp(value, -1, 1);
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(value, 0.01f);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(value, 0.01f);
    }

    public AudioRolloff Rolloff { get; set; }

    /// <summary>0 is the most important, 256 the least; when too many sources sound at once the least important
    /// are left out of the mix (their positions still advance).</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>The clip is playing (and not paused), or a one-shot is still sounding, or a delayed play is pending.</summary>
    public bool IsPlaying => (state == PlayState.Playing) || (oneShots is { Count: > 0 } && !IsPaused);

    /// <summary>Paused with <see cref="Pause"/>; <see cref="UnPause"/> goes on from the same place.</summary>
    public bool IsPaused => state == PlayState.Paused;

    /// <summary>Seconds into the clip. Setting it seeks; set while stopped, the next <see cref="Play"/> starts there.</summary>
    public float Time
    {
        get => clip is null ? 0 : (float)(CurrentPosition / clip.SampleRate);
        set => TimeSamples = clip is null ? 0 : (int)Math.Round(Math.Max(value, 0) * (double)clip.SampleRate);
    }

    /// <summary>Sample frames into the clip.</summary>
    public int TimeSamples
    {
        get => (int)CurrentPosition;
        set
        {
            var frames = clip is null ? 0 : Math.Clamp(value, 0, Math.Max(clip.Samples - 1, 0));
            if (state == PlayState.Stopped)
                startOffset = frames;
            else
                position = frames;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (or from a position set while stopped). Nothing without a clip.</summary>
    public void Play() => PlayDelayed(0);

    /// <summary>Plays <see cref="Clip"/> after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        playRequestedSinceEnable = true;
        if (clip is null || !IsActiveAndEnabled)
            return;
        position = startOffset;
        startOffset = 0;
        delay = Math.Max(seconds, 0);
        state = PlayState.Playing;
        RunningSystem?.Register(this);
    }

    /// <summary>Stops the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots is { Count: > 0 } && EngineHost.Current?.GetSystem<AudioSystem>() is { } system)
            foreach (var v in oneShots)
                system.FadeOut(v.Clip, v.Position, pitch, false, v.LastLeft, v.LastRight);
        oneShots?.Clear();
    }

    public void Pause()
    {
        if (state == PlayState.Playing)
            state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (state == PlayState.Paused)
            state = PlayState.Playing;
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever else this source plays, with this source's pitch,
    /// group and position; <paramref name="volumeScale"/> multiplies the source's volume.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1)
    {
        if (sound is null || !IsActiveAndEnabled || sound.Samples == 0)
            return;
        (oneShots ??= new List<Voice>(4)).Add(new Voice(sound, Math.Max(volumeScale, 0)));
        RunningSystem?.Register(this);
    }

    /// <summary>Where a positional source is: its entity's world position.</summary>
    internal Vector3 WorldPosition => Entity.Transform.Position;

    static AudioSystem? RunningSystem => EngineHost.Current is { } host ? AudioSystem.For(host) : null;
}
