using System.Diagnostics;

namespace Tellimo.Platform.Tests;

/// <summary>
/// The backend as its own process on 127.0.0.1 and a free port, the way <c>backend/run</c> starts it, so a test can kill
/// it outright in the middle of a match.
/// </summary>
sealed class BackendProcess : IDisposable
{
    readonly Process process;
    readonly System.Text.StringBuilder log;

    BackendProcess(Process process, Uri url, System.Text.StringBuilder log)
    {
        this.process = process;
        Url = url;
        this.log = log;
    }

    public Uri Url { get; }

    /// <summary>What the process has written to standard error so far.</summary>
    public string Log
    {
        get
        {
            lock (log)
                return log.ToString();
        }
    }

    /// <summary>Starts the backend on <paramref name="port"/> (0: a free one) with these settings over its shipped ones.</summary>
    public static BackendProcess Start(string dataDirectory, IReadOnlyDictionary<string, string> settings, TimeSpan timeout, int port = 0)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tellimo-backend.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (
            var argument in new[]
            {
                program,
                "--port",
                port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data",
                dataDirectory,
            }
        )
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in settings)
            start.Environment["TELLIMO_BACKEND_" + key] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The backend process did not start.");
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
                return;
            lock (log)
                log.AppendLine(text);
            const string Marker = "Backend ready at ";
            var at = text.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0)
                ready.TrySetResult(new Uri(text[(at + Marker.Length)..].Split(' ')[0]));
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!ready.Task.Wait(timeout))
        {
            Kill(process);
            lock (log)
                throw new TimeoutException($"The backend process was not ready within {timeout.TotalSeconds} s. Its log:\n{log}");
        }
        return new BackendProcess(process, ready.Task.Result, log);
    }

    /// <summary>Ends the process at once, without letting it close its sockets.</summary>
    public void Kill() => Kill(process);

    static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10000);
        }
        catch (InvalidOperationException) { } // already gone
    }

    public void Dispose()
    {
        Kill(process);
        process.Dispose();
    }
}
