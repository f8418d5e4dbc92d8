using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Tweens;

namespace Tellimo.Dorvane;

/// <summary>
/// Music that crossfades through three tracks over the match, and the effects, under the hub's sound switch. Off
/// until the stored switch says on; muting keeps the music running silently.
/// </summary>
public class Dorvane_AudioManager : Component
{
    public const string SoundPrefKey = "QX_SoundOn";
    public const string MusicRoutine = "PlayBackgroundAudio";

    public AudioSource? backgroundAudioSourceA;
    public AudioSource? backgroundAudioSourceB;
    public AudioClip?[] backgroundAudioClips = [];
    public float crossfadeDuration = 0.5f;
    public AudioSource? sfxAudioSource;

    /// <summary>Effects: 0 car move, 1 coin collect, 2 car crash.</summary>
    public AudioClip?[] clips = [];
    public AudioSource? currentSource;
    public AudioSource? nextSource;
    public bool _audioEnabled = true;

    /// <summary>Each track plays at least this long (real seconds) before the next one may follow it.</summary>
    public float[] trackMinimumSeconds = [60, 120];

    Tween? fadeOut;
    Tween? fadeIn;

    protected override void OnStart()
    {
        SetAudioEnabled(Preferences.GetInt(SoundPrefKey, 0) == 1);
        DorvaneShell.AudioToggled += SetAudioEnabled;
        if (DorvaneShell.TryGetAudio(out var enabled))
            SetAudioEnabled(enabled);
        currentSource = backgroundAudioSourceA;
        nextSource = backgroundAudioSourceB;
        StartRoutine(MusicRoutine, PlayBackgroundAudio());
    }

    protected override void OnDestroy() => DorvaneShell.AudioToggled -= SetAudioEnabled;

    public virtual void SetAudioEnabled(bool isEnabled)
    {
        _audioEnabled = isEnabled;
        Log.Info($"[Dorvane_AudioManager] Audio Enabled: {(isEnabled ? "True" : "False")}");
        foreach (var source in Players())
            source.Mute = !isEnabled;
    }

    IEnumerable<AudioSource> Players()
    {
        if (backgroundAudioSourceA.IsAlive())
            yield return backgroundAudioSourceA;
        if (backgroundAudioSourceB.IsAlive())
            yield return backgroundAudioSourceB;
        if (sfxAudioSource.IsAlive())
            yield return sfxAudioSource;
    }

    public void PlaySFX_CarMove() => PlayEffect(0);

    /// <summary>Kept for the sound table; the game itself never plays it.</summary>
    public void PlaySFX_CoinCollect() => PlayEffect(1);

    public void PlaySFX_CarCrash() => PlayEffect(2);

    void PlayEffect(int index)
    {
        if (!_audioEnabled || index >= clips.Length || clips[index] is not { } clip || !sfxAudioSource.IsAlive())
            return;
        sfxAudioSource.PlayOneShot(clip, 1);
    }

    /// <summary>Stops every player and ends the music sequence, so no later track starts over the result screen.</summary>
    public void StopAllAudio()
    {
        StopRoutine(MusicRoutine);
        fadeOut?.Kill();
        fadeIn?.Kill();
        foreach (var source in Players())
            source.Stop();
    }

    IEnumerator PlayBackgroundAudio()
    {
        for (var track = 0; track < backgroundAudioClips.Length; track++)
        {
            var fade = ChangeBackgroundMusic(track);
            while (fade.MoveNext())
                yield return fade.Current;
            if (track >= trackMinimumSeconds.Length || track == backgroundAudioClips.Length - 1)
                yield break;
            yield return Wait.Realtime(trackMinimumSeconds[track]);
            // The track loops until here; now it plays out its loop and the next one follows from its end.
            if (nextSource.IsAlive())
                nextSource.Loop = false;
            var playing = nextSource;
            yield return Wait.Until(() => !playing.IsAlive() || !playing.IsPlaying);
        }
    }

    /// <summary>Crossfades to track <paramref name="index"/> on the idle player; nothing for an index outside the tracks.</summary>
    public IEnumerator ChangeBackgroundMusic(int index)
    {
        if (index < 0 || index >= backgroundAudioClips.Length)
            yield break;
        (currentSource, nextSource) = (nextSource, currentSource);
        var from = currentSource;
        var to = nextSource;
        if (to.IsAlive())
        {
            to.Clip = backgroundAudioClips[index];
            to.Loop = true;
            to.Volume = 0;
            to.Play();
        }
        fadeOut?.Kill();
        fadeIn?.Kill();
        fadeOut = from.IsAlive() ? Fade(from, 0) : null;
        fadeIn = to.IsAlive() ? Fade(to, 1) : null;
        yield return Wait.Until(() => fadeOut is not { IsActive: true } && fadeIn is not { IsActive: true });
        if (from.IsAlive())
            from.Stop();
    }

    Tween Fade(AudioSource source, float volume) =>
        Tween
            .To(() => source.Volume, v => source.Volume = v, volume, crossfadeDuration)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(source);
}
