namespace Tellimo.Engine;

/// <summary>
/// Something a routine can yield to pause. Besides these, a routine may yield null (resume next frame), another
/// <see cref="System.Collections.IEnumerator"/> (run it nested), a <see cref="Routine"/> or a <see cref="Task"/>
/// (resume when it ends), or a <see cref="SceneOperation"/> (resume when the load is done).
/// </summary>
public abstract class Wait
{
    /// <summary>When the scheduler looks at this wait: after updates, after a fixed step or at the end of the frame.</summary>
    internal virtual RoutinePhase Phase => RoutinePhase.Update;

    /// <summary>Called when a routine yields this wait (waits can be cached and yielded many times).</summary>
    internal virtual object? Begin(TimeState time) => null;

    /// <summary>True while the routine must stay paused; <paramref name="state"/> is what <see cref="Begin"/> gave.</summary>
    internal abstract bool KeepWaiting(TimeState time, ref object? state);

    /// <summary>Scaled seconds; a time scale of 0 holds it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realtime: false);

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new SecondsWait(seconds, realtime: true);

    public static Wait Until(Func<bool> condition) => new PredicateWait(condition, until: true);

    public static Wait While(Func<bool> condition) => new PredicateWait(condition, until: false);

    /// <summary>After everything in the frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new PhaseWait(RoutinePhase.EndOfFrame);

    /// <summary>After the next fixed step.</summary>
    public static readonly Wait FixedStep = new PhaseWait(RoutinePhase.Fixed);

    public static Wait Frames(int count) => new FramesWait(count);

    sealed class SecondsWait(float seconds, bool realtime) : Wait
    {
        internal override object? Begin(TimeState time) => (realtime ? time.UnscaledTimeExact : time.ScaledTimeExact) + seconds;

        // A wait is given in single precision, where 0.4 s is 6 ns longer than 24 frames of 1/60 s: a microsecond of
        // slack lets it end on the frame it names rather than the one after.
        internal override bool KeepWaiting(TimeState time, ref object? state) =>
            (realtime ? time.UnscaledTimeExact : time.ScaledTimeExact) + 1e-6 < (double)state!;
    }

    sealed class PredicateWait(Func<bool> condition, bool until) : Wait
    {
        internal override bool KeepWaiting(TimeState time, ref object? state) => condition() != until;
    }

    sealed class PhaseWait(RoutinePhase phase) : Wait
    {
        internal override RoutinePhase Phase => phase;

        internal override bool KeepWaiting(TimeState time, ref object? state)
        {
            // Resume at the first visit of the phase after the yield.
            if (state is null)
            {
                state = true;
                return false;
            }
            return false;
        }
    }

    sealed class FramesWait(int count) : Wait
    {
        internal override object? Begin(TimeState time) => time.Frame + Math.Max(count, 1);

        internal override bool KeepWaiting(TimeState time, ref object? state) => time.Frame < (long)state!;
    }
}

internal enum RoutinePhase
{
    Update,
    Fixed,
    EndOfFrame,
}
