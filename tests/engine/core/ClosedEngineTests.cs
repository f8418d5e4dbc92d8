using System.Runtime.CompilerServices;

namespace Tellimo.Engine.Tests.Core;

/// <summary>What an engine leaves behind once it has closed, while the process goes on (as a test run's does).</summary>
public sealed class ClosedEngineTests
{
    sealed class Refused(string message) : IOException(message);

    [Fact]
    public void A_fetch_that_fails_after_its_engine_closed_is_collected_and_reported_at_once_not_held_by_the_closed_engine()
    {
        var marker = "refused after close " + Guid.NewGuid();
        var reported = 0;
        void Count(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            if (e.Exception.InnerExceptions.Any(x => x.Message == marker))
            {
                Interlocked.Increment(ref reported);
                e.SetObserved();
            }
        }

        var closed = new EngineHost();
        var fail = StartFetch(marker);
        closed.Dispose();
        TaskScheduler.UnobservedTaskException += Count;
        try
        {
            Fail(ref fail);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The closed engine is still referenced, as a test fixture's list of the games it started keeps it.
            GC.KeepAlive(closed);
            Assert.Equal(1, reported);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= Count;
        }
    }

    // A game's awaited request: its continuation comes back to the engine's main thread, which by the time the
    // request fails will never run again.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Action? StartFetch(string marker)
    {
        var reply = new TaskCompletionSource();
        _ = Awaiting(reply.Task);
        return () => reply.SetException(new Refused(marker));
    }

    static async Task Awaiting(Task request) => await request;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Fail(ref Action? fail)
    {
        fail!();
        fail = null;
    }
}
