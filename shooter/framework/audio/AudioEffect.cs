using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Plays <see cref="AudioSetup"/>s on the audio source beside it: a random clip (never the last one twice while
/// there is a choice), pitch spread, start delay, fade-in, fade-out of the setup it replaces, and repeats. Delays and
/// fades run in scaled game time, so they stand still while the game is paused.
/// </summary>
public sealed class AudioEffect : Component
{
    /// <summary>Played by <see cref="Play(EForceBehaviour)"/> and on enable when the source was set to play on start.</summary>
    public AudioSetup _defaultSetup = new();

    AudioSource _audioSource = null!;
    bool _playOnAwake;
    int _playCount;
    Routine? _delayedPlayRoutine;
    AudioSetup? _currentSetup;

    /// <summary>Index of the clip chosen last; -1 after a setup without clips.</summary>
    public int LastPlayedClipIndex { get; set; } = -1;

    /// <summary>The source's pitch as found when the effect was created.</summary>
    public float BasePitch { get; set; } = 1;

    public AudioSetup DefaultSetup => _defaultSetup;

    public AudioSetup? CurrentSetup => _currentSetup;

    public AudioSource AudioSource => _audioSource;

    /// <summary>Also true while a delayed start is pending, before anything is heard.</summary>
    public bool IsPlaying => _audioSource.IsPlaying || _delayedPlayRoutine is { IsRunning: true };

    protected override void OnCreate()
    {
        _audioSource = Entity.GetComponent<AudioSource>() ?? Entity.AddComponent<AudioSource>();
        BasePitch = _audioSource.Pitch;
        _playOnAwake = _audioSource.PlayOnEnable;
        _audioSource.PlayOnEnable = false;
        _audioSource.Stop();
        _defaultSetup.Loop |= _audioSource.Loop;
        if (_defaultSetup.Clips.Length == 0 && _audioSource.Clip is { } clip)
            _defaultSetup.Clips = [clip];
    }

    protected override void OnEnable()
    {
        _audioSource.Enabled = true;
        if (_playOnAwake)
            Play(_defaultSetup, EForceBehaviour.None);
    }

    protected override void OnDisable()
    {
        CancelDelayedPlay();
        _audioSource.Enabled = false;
    }

    public void Play(EForceBehaviour force = EForceBehaviour.None) => Play(_defaultSetup, force);

    public void Play(AudioSetup setup, EForceBehaviour force = EForceBehaviour.None)
    {
        if (IsPlaying && !Admits(force, _currentSetup, setup))
            return;
        if (setup.Clips.Length == 0)
            return;
        StartSetup(setup);
    }

    /// <summary>Whether <paramref name="force"/> lets <paramref name="setup"/> interrupt an effect busy with <paramref name="current"/>.</summary>
    internal static bool Admits(EForceBehaviour force, AudioSetup? current, AudioSetup setup) =>
        force switch
        {
            EForceBehaviour.ForceAny => true,
            EForceBehaviour.ForceDifferentSetup => current != setup,
            EForceBehaviour.ForceSameSetup => current == setup,
            _ => false,
        };

    public void Stop(bool forceImmediateStop = false)
    {
        CancelDelayedPlay();
        if (!forceImmediateStop && _currentSetup is { FadeOut: > 0 } setup)
            _audioSource.FadeOut(this, setup.FadeOut, 0);
        else
            _audioSource.Stop();
    }

    void StartSetup(AudioSetup setup)
    {
        var previous = _currentSetup;
        _currentSetup = setup;
        var index = NextClipIndex(setup);
        LastPlayedClipIndex = index;
        if (index < 0 || setup.Clips[index] is null)
            return;
        CancelDelayedPlay();
        _playCount = 0;
        var fadesOut = _audioSource.IsPlaying && previous is { FadeOut: > 0.01f };
        var delay = setup.Delay;
        if (!fadesOut && delay < 0.01f)
        {
            PlayClip(index);
            return;
        }
        if (fadesOut)
        {
            _audioSource.FadeOut(this, previous!.FadeOut, 0);
            delay += previous.FadeOut;
        }
        _delayedPlayRoutine = StartRoutine(DelayedPlay(delay, index));
    }

    int NextClipIndex(AudioSetup setup)
    {
        var count = setup.Clips.Length;
        if (count == 0)
        {
            Log.Warning(string.Format("Cannot play sound on {0} - missing audio clip", Entity.Name));
            return -1;
        }
        return NextIndex(GlobalRandom.Range(0, count), LastPlayedClipIndex, count);
    }

    /// <summary>A draw equal to the last index moves on to the next clip, so a choice of several never repeats.</summary>
    internal static int NextIndex(int draw, int last, int count) => draw != last ? draw : (draw + 1) % count;

    IEnumerator DelayedPlay(float delay, int index)
    {
        if (delay > 0.01f)
            yield return Wait.Seconds(delay);
        _delayedPlayRoutine = null;
        PlayClip(index);
    }

    void PlayClip(int index)
    {
        var setup = _currentSetup!;
        _audioSource.Stop();
        // Every new start cuts the fades and pending plays of this effect, the routine calling this one included.
        StopAllRoutines();
        _delayedPlayRoutine = null;
        LastPlayedClipIndex = index;
        var clip = setup.Clips[index]!;
        _audioSource.Clip = clip;
        _audioSource.Volume = setup.Volume;
        _audioSource.Loop = setup.Loop;
        _audioSource.Pitch = BasePitch + setup.PitchShift + GlobalRandom.Range(-setup.MaxPitchChange, setup.MaxPitchChange);
        if (setup.FadeIn > 0)
            _audioSource.FadeIn(this, setup.FadeIn, 0, setup.Volume);
        else
            _audioSource.Play();
        _playCount++;
        if (setup.Repeat && _playCount < setup.RepeatPlayCount)
            _delayedPlayRoutine = StartRoutine(DelayedPlay(clip.Length + setup.RepeatDelay, index));
    }

    void CancelDelayedPlay()
    {
        if (_delayedPlayRoutine is null)
            return;
        StopRoutine(_delayedPlayRoutine);
        _delayedPlayRoutine = null;
    }
}
