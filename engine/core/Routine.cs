/*
 * Drives nested iterators from a stack whose top is the innermost one. The scheduler pushes the
 * body and steps it once on start, then on later passes calls IsBlocked and, only if that gives
 * false, Step. Step advances the top until a yielded value suspends the routine, leaving in wait
 * or waitingOn what IsBlocked must see finished first. Finish is the one way out, reached when the
 * stack empties, an iterator throws or Stop is called.
 */
using System.Collections;

namespace Tellimo.Engine;

/// <summary>
/// A running routine: an iterator stepped once per frame by the engine. It belongs to a component and dies with
/// its entity (destroyed or deactivated). Stopping it runs the iterator's <c>finally</c> blocks.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new(2);
    internal Wait? wait;
    internal object? waitState;
    internal object? waitingOn;
    internal bool stepping;
    /// <summary>
    /// The scheduler compares this with the current frame, so a routine first stepped on start is
    /// not resumed by the same frame's update pass.
    /// </summary>
    internal long lastStepFrame = -1;
    bool stopRequested;

    internal Routine(Component? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component? Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// With no Wait held, as after a yielded null, task or routine, it resumes in the update phase.
    /// </summary>
    internal RoutinePhase Phase => wait?.Phase ?? RoutinePhase.Update;

    /// <summary>Stops the routine; its iterators' <c>finally</c> blocks run now (or when its current step returns).</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        // The iterator is still inside MoveNext here, so disposing it must wait; Step sees the
        // flag once MoveNext returns.
        if (stepping)
        {
            stopRequested = true;
            return;
        }
        Finish();
    }

    void Finish()
    {
        // Cleared before disposal, so a finally block that calls Stop on this routine returns at
        // once. Popping then runs the innermost iterator's finally blocks before its caller's.
        IsRunning = false;
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"[Routine] Stopping '{Name ?? Owner?.GetType().Name}' failed");
                }
            }
        }
        wait = null;
        waitingOn = null;
    }

    internal void Push(IEnumerator e) => stack.Push(e);

    /// <summary>Whether the routine is still waiting; tested before each step.</summary>
    internal bool IsBlocked(TimeState time)
    {
        if (waitingOn is not null)
        {
            // A faulted or cancelled task also counts as completed; its exception is not thrown
            // into the routine.
            var done = waitingOn switch
            {
                Routine r => !r.IsRunning,
                Task t => t.IsCompleted,
                SceneOperation op => op.IsDone,
                _ => true,
            };
            if (!done)
                return true;
            waitingOn = null;
        }
        if (wait is not null)
        {
            if (wait.KeepWaiting(time, ref waitState))
                return true;
            wait = null;
            waitState = null;
        }
        return false;
    }

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Step(TimeState time)
    {
        lastStepFrame = time.Frame;
        stepping = true;
        try
        {
            while (IsRunning && stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    // A throw in a nested iterator ends the whole routine; the outer iterators are
                    // disposed and cannot catch it.
                    Log.Exception(e, $"[{Owner?.GetType().Name ?? "Routine"}] Routine '{Name ?? top.GetType().Name}' failed");
                    stepping = false;
                    Finish();
                    return;
                }
                // Tested before the yielded value is read, so a stopped routine takes on no new
                // wait.
                if (stopRequested)
                    break;
                if (!moved)
                {
                    stack.Pop();
                    if (top is IDisposable d)
                        d.Dispose();
                    // The outer iterator goes on within this same step, so returning from a nested
                    // one costs no frame.
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        wait = null;
                        return;
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case Wait w:
                        wait = w;
                        waitState = w.Begin(time);
                        return;
                    case Routine r:
                        // Something already finished costs no frame either: the loop advances the
                        // same iterator again.
                        if (!r.IsRunning)
                            continue;
                        waitingOn = r;
                        return;
                    case Task t:
                        if (t.IsCompleted)
                            continue;
                        waitingOn = t;
                        return;
                    case SceneOperation op:
                        if (op.IsDone)
                            continue;
                        waitingOn = op;
                        return;
                    default:
                        return; // any other value: wait one frame
                }
            }
        }
        finally
        {
            stepping = false;
        }
        if (stopRequested || stack.Count == 0)
            Finish();
    }
}
