using System.Collections;

namespace Tellimo.Engine;

/// <summary>Awaitable waits on the engine's clocks; the continuation resumes on the main thread.</summary>
public static class EngineTasks
{
    /// <summary>Completes after <paramref name="seconds"/> of scaled time, or real time when <paramref name="realtime"/>.</summary>
    public static Task Delay(float seconds, bool realtime = false, CancellationToken cancel = default) =>
        Run(realtime ? Wait.Realtime(seconds) : Wait.Seconds(seconds), cancel);

    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame(CancellationToken cancel = default) => Run(null, cancel);

    /// <summary>Completes on the first frame when <paramref name="condition"/> holds.</summary>
    public static Task Until(Func<bool> condition, CancellationToken cancel = default) =>
        condition() ? Task.CompletedTask : Run(Wait.Until(condition), cancel);

    static Task Run(Wait? wait, CancellationToken cancel)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine is running.");
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (host.Context.IsMainThread)
            host.StartRoutine(Body(wait, done, cancel, host.Time));
        else
            host.Dispatch.Enqueue(() => host.StartRoutine(Body(wait, done, cancel, host.Time)));
        return done.Task;
    }

    static IEnumerator Body(Wait? wait, TaskCompletionSource done, CancellationToken cancel, TimeState time)
    {
        var finished = false;
        try
        {
            var state = wait?.Begin(time);
            do
            {
                yield return null;
                if (cancel.IsCancellationRequested)
                    yield break;
            } while (wait is not null && wait.KeepWaiting(time, ref state));
            finished = true;
        }
        finally
        {
            if (finished)
                done.TrySetResult();
            else
                done.TrySetCanceled(cancel);
        }
    }

    /// <summary>Lets a task run on without awaiting it; a failure is logged.</summary>
    public static async void Forget(this Task task, string? context = null)
    {
        try
        {
            await task.ConfigureAwait(true);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Log.Exception(e, context ?? "[EngineTasks] A background task failed");
        }
    }
}
