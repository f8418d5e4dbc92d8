using Tellimo.Engine;

namespace Tellimo.Platform.Tests;

static class Pump
{
    /// <summary>Steps the engine until the condition holds, giving outside threads (sockets, HTTP) real time between frames.</summary>
    public static void Until(this EngineHost host, Func<bool> condition, int realTimeoutMs = 10000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > realTimeoutMs)
                throw new TimeoutException("The condition did not hold in time.");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps <paramref name="seconds"/> of the manual clock, sleeping a little between frames.</summary>
    public static void RunSlowly(this EngineHost host, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps the engine until the task ends, then gives its result: its continuations may need the main thread.</summary>
    public static T Await<T>(this EngineHost host, Task<T> task)
    {
        host.Until(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public static bool Logged(string text) => Log.Captured.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public static string AllLog() => string.Join("\n", Log.Captured.Select(e => e.Text + (e.Exception is null ? "" : " " + e.Exception)));
}
