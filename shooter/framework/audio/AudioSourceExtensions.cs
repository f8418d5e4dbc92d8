using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Audio;

namespace Tellimo.Shooter.Framework;

/// <summary>Volume fades of an audio source, run as routines on a component that owns them.</summary>
public static class AudioSourceExtensions
{
    /// <summary>Fades shorter than this, with no delay, are applied at once.</summary>
    public const float MIN_DURATION = 0.05f;

    public static Routine? FadeIn(this AudioSource source, Component runner, float duration, float delay, float volume)
    {
        if (duration < MIN_DURATION && delay <= 0)
        {
            source.Play();
            source.Volume = volume;
            return null;
        }
        source.Volume = 0;
        return runner.StartRoutine(Fade(source, volume, duration, delay));
    }

    public static Routine? FadeOut(this AudioSource source, Component runner, float duration, float delay)
    {
        if ((duration >= MIN_DURATION || delay > 0) && source.IsPlaying)
            return runner.StartRoutine(Fade(source, 0, duration, delay));
        source.Stop();
        source.Volume = 0;
        return null;
    }

    /// <summary>
    /// Fades the playing clip out and <paramref name="clip"/> in. A silent source starts the new clip silent and
    /// fades it in at the moment a real fade-out would have ended.
    /// </summary>
    public static Routine? CrossFade(
        this AudioSource source,
        Component runner,
        AudioClip? clip,
        float fadeOut,
        float fadeIn,
        float fadeOutDelay,
        float fadeInDelay,
        float volume
    )
    {
        if (fadeOut >= MIN_DURATION && source.IsPlaying)
            return runner.StartRoutine(CrossFadeRoutine(source, clip, fadeOut, fadeIn, fadeOutDelay, fadeInDelay, volume));
        source.Stop();
        source.Clip = clip;
        source.Volume = 0;
        return FadeIn(source, runner, fadeIn, fadeOut + fadeOutDelay + fadeInDelay, volume);
    }

    static IEnumerator CrossFadeRoutine(
        AudioSource source,
        AudioClip? clip,
        float fadeOut,
        float fadeIn,
        float fadeOutDelay,
        float fadeInDelay,
        float volume
    )
    {
        yield return Fade(source, 0, fadeOut, fadeOutDelay);
        source.Clip = clip;
        yield return Fade(source, volume, fadeIn, fadeInDelay);
    }

    static IEnumerator Fade(AudioSource source, float target, float duration, float delay)
    {
        if (delay > 0)
            yield return Wait.Seconds(delay);
        var start = source.Volume;
        var elapsed = 0f;
        if (!source.IsPlaying)
            source.Play();
        while (elapsed < duration)
        {
            source.Volume = start + Math.Clamp(elapsed / duration, 0, 1) * (target - start);
            elapsed += Tellimo.Engine.Time.DeltaTime;
            yield return null;
        }
        source.Volume = target;
        if (target == 0)
            source.Stop();
    }
}
