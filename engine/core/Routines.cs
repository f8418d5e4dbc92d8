using System.Collections;

namespace Tellimo.Engine;

/// <summary>Steps the running routines: after the updates, after each fixed step, and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> running = [];
    readonly List<Routine> snapshot = [];

    public int Count => running.Count;

    public Routine? Start(Component? owner, IEnumerator body, string? name)
    {
        var host = EngineHost.Current;
        if (owner is not null && (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy))
        {
            Log.Warning($"[{owner.GetType().Name}] Cannot start a routine on an inactive or destroyed object '{owner.Entity?.Name}'.");
            return null;
        }
        var routine = new Routine(owner, name);
        routine.Push(body);
        // A routine runs to its first wait at once.
        routine.Step(host!.Time);
        if (!routine.IsRunning)
            return null;
        running.Add(routine);
        return routine;
    }

    public void Run(RoutinePhase phase, TimeState time)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning || r.Phase != phase && r.waitingOn is null)
                continue;
            if (r.waitingOn is not null && phase != RoutinePhase.Update)
                continue;
            // A routine resumes at most once per frame after the updates (one that started this frame waits for the next).
            if (phase == RoutinePhase.Update && r.lastStepFrame == time.Frame)
                continue;
            if (r.IsBlocked(time))
                continue;
            r.Step(time);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    public void StopWhere(Func<Routine, bool> match)
    {
        foreach (var r in running.ToArray())
            if (r.IsRunning && match(r))
                r.Stop();
    }

    public void StopAll()
    {
        foreach (var r in running.ToArray())
            r.Stop();
        running.Clear();
    }
}

/// <summary>Routines of the running engine.</summary>
internal static class Routines
{
    static RoutineScheduler Scheduler =>
        EngineHost.Current?.RoutineScheduler ?? throw new InvalidOperationException("Routines need a running engine.");

    public static Routine? Start(Component owner, IEnumerator body, string? name) => Scheduler.Start(owner, body, name);

    public static void StopNamed(Component owner, string name) =>
        EngineHost.Current?.RoutineScheduler.StopWhere(r => r.Owner == owner && r.Name == name);

    public static void StopAll(Component owner) => EngineHost.Current?.RoutineScheduler.StopWhere(r => r.Owner == owner);

    /// <summary>Routines die with their entity: called when it is deactivated or destroyed.</summary>
    public static void StopAllOn(Entity entity)
    {
        var scheduler = EngineHost.Current?.RoutineScheduler;
        if (scheduler is null || scheduler.Count == 0)
            return;
        scheduler.StopWhere(r => r.Owner is { } o && o.Entity == entity);
    }
}
