namespace Tellimo.Engine;

/// <summary>
/// Actions handed to the main thread from other threads (socket callbacks), run once per frame in arrival order.
/// Actions queued while the queue drains run on the next frame; one that throws is logged and the rest still run.
/// </summary>
public sealed class DispatchQueue
{
    readonly object gate = new();
    List<Action> queued = [];
    List<Action> draining = [];

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
            queued.Add(action);
    }

    public int Count
    {
        get
        {
            lock (gate)
                return queued.Count;
        }
    }

    internal void Drain()
    {
        lock (gate)
            (queued, draining) = (draining, queued);
        foreach (var action in draining)
            Guard.Run(action, "[DispatchQueue] A queued action failed");
        draining.Clear();
    }
}

/// <summary>
/// Continuations of awaited tasks started on the main thread come back to it: they run once per frame after the
/// updates. An exception thrown out of an async void method is logged instead of ending the process.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    readonly object gate = new();
    List<(SendOrPostCallback callback, object? state)> queued = [];
    List<(SendOrPostCallback callback, object? state)> running = [];
    readonly int threadId = Environment.CurrentManagedThreadId;
    bool closed;

    public bool IsMainThread => Environment.CurrentManagedThreadId == threadId;

    public override void Post(SendOrPostCallback d, object? state) => TryPost(d, state);

    bool TryPost(SendOrPostCallback d, object? state)
    {
        lock (gate)
        {
            if (closed)
                return false;
            queued.Add((d, state));
            return true;
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
            d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            var posted = TryPost(
                _ =>
                {
                    try
                    {
                        d(state);
                    }
                    finally
                    {
                        done.Set();
                    }
                },
                null
            );
            if (!posted)
                throw new ObjectDisposedException(nameof(EngineHost), "The engine has closed; nothing runs on its main thread any more.");
            done.Wait();
        }
    }

    /// <summary>
    /// Once its engine has closed, nothing will run here again: what waits is let go and what comes later is dropped.
    /// A continuation held here would keep its task alive, and a task that failed after the engine closed would
    /// then be collected, and reported as a failure nobody awaited, whenever the closed engine itself is.
    /// </summary>
    internal void Close()
    {
        lock (gate)
        {
            closed = true;
            queued.Clear();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted; continuations posted meanwhile run too, up to a bound, so a chain of awaits finishes in one frame.</summary>
    internal void Drain()
    {
        for (var round = 0; round < 64; round++)
        {
            lock (gate)
            {
                if (queued.Count == 0)
                    return;
                (queued, running) = (running, queued);
            }
            foreach (var (callback, state) in running)
            {
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[MainThread] An awaited continuation failed");
                }
            }
            running.Clear();
        }
    }
}

/// <summary>The main thread's dispatch queue and awaitable waits on engine time.</summary>
public static class MainThread
{
    static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Enqueue(Action action) => Host.Dispatch.Enqueue(action);

    public static bool IsCurrent => EngineHost.Current?.Context.IsMainThread == true;
}
