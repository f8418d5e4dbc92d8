using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tweens;

/// <summary>Chained settings for tweens and sequences; each returns the tween it was given.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>A curve of one's own: 0..1 to 0..1 (beyond for overshoot).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve)
        where T : Tween
    {
        t.customEase = curve;
        return t;
    }

    /// <summary>Waits before starting; the start value is read when the wait is over.</summary>
    public static T SetDelay<T>(this T t, float seconds)
        where T : Tween
    {
        t.delay = MathF.Max(0, seconds);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>Real time instead of scaled time (plays while the game is paused).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled)
        where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>What <see cref="Tween.Kill(object, bool)"/> finds it by; a destroyed engine object ends it.</summary>
    public static T SetTarget<T>(this T t, object? target)
        where T : Tween
    {
        t.target = target;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback)
        where T : Tween
    {
        t.onStart = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback)
        where T : Tween
    {
        t.onUpdate = callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback)
        where T : Tween
    {
        t.onComplete = callback;
        return t;
    }

    /// <summary>Runs when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T t, Action callback)
        where T : Tween
    {
        t.onKill = callback;
        return t;
    }

    /// <summary>Runs each time a loop ends.</summary>
    public static T OnStepComplete<T>(this T t, Action callback)
        where T : Tween
    {
        t.onStepComplete = callback;
        return t;
    }
}
