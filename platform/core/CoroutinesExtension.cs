using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Extensions;

/// <summary>Delayed calls started as routines on a component.</summary>
public static class CoroutinesExtension
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public static Routine? AddDelay(this Component component, Action? action, float delay) => component.StartRoutine(Delay(action, delay));

    /// <summary>Runs <paramref name="action"/> after the end of <paramref name="frames"/> frames; at once for 0 or less.</summary>
    public static Routine? AddFrameDelay(this Component component, Action? action, int frames)
    {
        if (frames <= 0)
        {
            action?.Invoke();
            return null;
        }
        return component.StartRoutine(FrameDelay(action, frames));
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="predicate"/> holds, tested once a frame.</summary>
    public static Routine? WaitUntil(this Component component, Action? action, Func<bool> predicate) =>
        component.StartRoutine(Until(action, predicate));

    static IEnumerator Delay(Action? action, float delay)
    {
        yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    static IEnumerator FrameDelay(Action? action, int frames)
    {
        for (var i = 0; i < frames; i++)
            yield return Wait.EndOfFrame;
        action?.Invoke();
    }

    static IEnumerator Until(Action? action, Func<bool> predicate)
    {
        yield return Wait.Until(predicate);
        action?.Invoke();
    }
}
