/*
 * Runs the music and effect sounds of a match on three audio sources. OnStart gives the two music
 * sources their roles and starts one routine, which drives ChangeBackgroundMusic; each call swaps
 * the roles, starts the new track silently and fades it up while the old one fades down. The sound
 * switch only mutes the sources, so the routine keeps running while sound is off. StopAllAudio
 * ends the routine together with the sources.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.SDK.Audio;

namespace Tellimo.Halvex;

/// <summary>
/// Music in a fixed sequence of tracks cross-faded between two players, and the game's effect sounds; all of it
/// follows the hub's sound switch. Stopping all audio also ends the sequence, so no track starts over the result.
/// </summary>
public sealed class Halvex_AudioManager : Component, IAudioToggleListener
{
    public AudioSource? backgroundAudioSourceA;
    public AudioSource? backgroundAudioSourceB;
    public readonly List<AudioClip?> backgroundAudioClips = [];
    public float crossfadeDuration = HalvexTuning.CrossfadeDuration;
    public AudioSource? sfxAudioSource;
    public readonly List<AudioClip?> clips = [];

    /// <summary>
    /// The roles swap at the start of each change. From then on nextSource holds the incoming
    /// track, even after its fade has ended, and currentSource the outgoing one.
    /// </summary>
    public AudioSource? currentSource;
    public AudioSource? nextSource;
    public bool _audioEnabled = true;

    Routine? sequence;

    /// <summary>The track index last started, -1 before any.</summary>
    public int CurrentTrack { get; private set; } = -1;

    protected override void OnEnable()
    {
        GlobalAudioEvents.AudioToggled += SetAudioEnabled;
        // The event only tells of later toggles, so the present state is read here as well; if
        // none is known, _audioEnabled keeps its value.
        if (GlobalAudioEvents.TryGetCurrent(out var on))
            SetAudioEnabled(on);
    }

    protected override void OnDisable() => GlobalAudioEvents.AudioToggled -= SetAudioEnabled;

    protected override void OnStart()
    {
        currentSource = backgroundAudioSourceA;
        nextSource = backgroundAudioSourceB;
        sequence = StartRoutine(PlayBackgroundSequence());
    }

    public void SetAudioEnabled(bool isEnabled)
    {
        _audioEnabled = isEnabled;
        foreach (var source in new[] { backgroundAudioSourceA, backgroundAudioSourceB, sfxAudioSource })
            if (source is not null)
                source.Mute = !_audioEnabled;
    }

    public IEnumerator PlayBackgroundSequence()
    {
        yield return ChangeBackgroundMusic(0, true);
        yield return Wait.Realtime(HalvexTuning.TrackSeconds);
        yield return Wait.Until(NextIdle);
        yield return ChangeBackgroundMusic(1, false);
        yield return Wait.Until(NextIdle);
        yield return ChangeBackgroundMusic(2, true);
        yield return Wait.Realtime(HalvexTuning.TrackSeconds);
        yield return Wait.Until(NextIdle);
        yield return ChangeBackgroundMusic(3, false);
        yield return Wait.Until(NextIdle);
        yield return ChangeBackgroundMusic(4, true);
    }

    bool NextIdle() => nextSource is null || !nextSource.IsPlaying;

    public IEnumerator ChangeBackgroundMusic(int clipIndex, bool loop)
    {
        // Checked before the swap, so an index outside the list leaves the roles, CurrentTrack and
        // the playing music untouched.
        if (clipIndex < 0 || clipIndex >= backgroundAudioClips.Count)
            yield break;
        (currentSource, nextSource) = (nextSource, currentSource);
        if (nextSource is null)
            yield break;
        CurrentTrack = clipIndex;
        nextSource.Clip = backgroundAudioClips[clipIndex];
        nextSource.Loop = loop;
        // Silent before Play, so the track does not burst in at the volume an earlier fade left on
        // this source.
        nextSource.Volume = 0;
        nextSource.Mute = !_audioEnabled;
        nextSource.Play();
        var t = 0f;
        while (t < crossfadeDuration)
        {
            t += Time.UnscaledDeltaTime;
            // Clamped because the last frame can overstep the duration. With a 0.5 s fade and a
            // music volume of 0.5, t = 0.125 gives f = 0.25: the old track at 0.375, the new one
            // at 0.125.
            var f = Math.Clamp(t / crossfadeDuration, 0, 1);
            if (currentSource is not null)
                currentSource.Volume = (1 - f) * HalvexTuning.MusicVolume;
            nextSource.Volume = f * HalvexTuning.MusicVolume;
            yield return null;
        }
        currentSource?.Stop();
    }

    public void PlaySFX_RopeCollision() => PlaySfx(0);

    public void PlaySFX_Streaked_3() => PlaySfx(1);

    public void PlaySFX_PerfectPassing() => PlaySfx(2);

    public void PlaySFX_ObstacleCollision() => PlaySfx(3);

    /// <summary>
    /// The index is a position in clips, so that list must be filled in the order rope, streak,
    /// clean pass, shatter. A missing or null entry plays nothing.
    /// </summary>
    void PlaySfx(int index)
    {
        if (!_audioEnabled || sfxAudioSource is null || index >= clips.Count || clips[index] is not { } clip)
            return;
        sfxAudioSource.PlayOneShot(clip);
    }

    /// <summary>Stops both music players and the effects, and ends the music sequence for good.</summary>
    public void StopAllAudio()
    {
        // The routine has to end along with the sources: left running, it could go on to start a
        // track after the stop.
        StopRoutine(sequence);
        sequence = null;
        backgroundAudioSourceA?.Stop();
        backgroundAudioSourceB?.Stop();
        sfxAudioSource?.Stop();
    }

    public bool SequenceRunning => sequence is { IsRunning: true };
}
