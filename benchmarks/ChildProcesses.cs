/*
 * Launches .NET programs as child processes, blocks the caller until each announces itself in its
 * output, and kills those still running on disposal. Start lists a process before waiting for it,
 * so one that never gets ready is still ended by Dispose. The output callbacks meet the waiting
 * caller through a completion source and a locked queue.
 */
using System.Diagnostics;

namespace Tellimo.Benchmarks;

/// <summary>The processes the bench started, each ended by its own id when the bench is done.</summary>
public sealed class ChildProcesses : IDisposable
{
    readonly List<Process> started = [];

    /// <summary>Starts a built program and waits until it prints <paramref name="ready"/> on either stream.</summary>
    public Process Start(
        string name,
        string program,
        IReadOnlyList<string> arguments,
        string ready,
        IReadOnlyDictionary<string, string>? environment = null
    )
    {
        // Checked first because the dotnet host would start even with a missing path, and the
        // failure would only show as an early exit.
        if (!File.Exists(program))
            throw new FileNotFoundException($"The {name} is not built: {program}. Run ./bench, which builds it.");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;
        info.ArgumentList.Add(program);
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"The {name} did not start.");
        started.Add(process);
        var seen = new TaskCompletionSource();
        var tail = new Queue<string>();
        void Line(string? line)
        {
            // A null line marks the end of a stream.
            if (line is null)
                return;
            lock (tail)
            {
                tail.Enqueue(line);
                // Only the last 20 lines are kept, for the error message below.
                if (tail.Count > 20)
                    tail.Dequeue();
            }
            // The ready text may turn up more than once, and a second SetResult would throw, hence
            // TrySetResult.
            if (line.Contains(ready, StringComparison.Ordinal))
                seen.TrySetResult();
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // WaitAny gives the index of the finished task: 0 means ready, 1 an early exit, -1 that
        // 120 seconds passed.
        if (Task.WaitAny([seen.Task, exited], TimeSpan.FromSeconds(120)) != 0)
        {
            lock (tail)
                throw new InvalidOperationException(
                    $"The {name} did not get ready{(process.HasExited ? $" (exit {process.ExitCode})" : "")}:\n" + string.Join('\n', tail)
                );
        }
        return process;
    }

    public void Dispose()
    {
        // Newest first, so a process ends before the ones it may depend on.
        foreach (var p in Enumerable.Reverse(started))
        {
            if (!p.HasExited)
                p.Kill();
            p.WaitForExit(5000);
            p.Dispose();
        }
    }
}
