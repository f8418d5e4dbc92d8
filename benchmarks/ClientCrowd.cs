using System.Diagnostics;
using System.Text.Json;

namespace Tellimo.Benchmarks;

/// <summary>
/// Real-time clients in processes of their own (see <see cref="ClientWorker"/>), a few to a process, joined to one
/// session: the bench waits until they are all in, then reads what they saw over the stretches it times.
/// </summary>
public sealed class ClientCrowd : IDisposable
{
    readonly List<(Process Process, int Clients)> workers = [];
    readonly Totals?[] latest;
    readonly List<string> errors = [];

    /// <summary>Clients a process runs: one, as the program runs, unless the machine cannot carry that many processes.</summary>
    public static int ClientsPerProcess =
        int.TryParse(Environment.GetEnvironmentVariable("TELLIMO_CLIENTS_PER_PROCESS"), out var n) && n > 0 ? n : 1;

    public ClientCrowd(string backendUrl, string session, int clients)
    {
        var program = typeof(ClientWorker).Assembly.Location;
        var count = (clients + ClientsPerProcess - 1) / ClientsPerProcess;
        latest = new Totals?[count];
        for (var i = 0; i < count; i++)
        {
            var here = Math.Min(ClientsPerProcess, clients - i * ClientsPerProcess);
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { program, ClientWorker.Command, backendUrl, session, $"Crowd{i}", here.ToString() })
                info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("A client process did not start.");
            var index = i;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line && line[0] == '{')
                    latest[index] = JsonSerializer.Deserialize<Totals>(line);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line)
                    lock (errors)
                    {
                        errors.Add(line);
                        if (errors.Count > 20)
                            errors.RemoveAt(0);
                    }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            workers.Add((process, here));
        }
    }

    public int Joined => latest.Sum(t => t?.Joined ?? 0);

    public int Processes => workers.Count;

    /// <summary>Whether a client process has ended before it was told to.</summary>
    public bool Failed => workers.Any(w => w.Process.HasExited);

    public string Errors()
    {
        lock (errors)
            return string.Join('\n', errors);
    }

    /// <summary>Every process's totals now (the last line each printed).</summary>
    public Totals[] Read() => [.. latest.Select(t => t ?? throw new InvalidOperationException("A client process has reported nothing."))];

    /// <summary>What each client saw between two readings: server ticks a second, kB/s down and up; and frames a second per process.</summary>
    public static (double[] TickRates, double[] Down, double[] Up, double[] Frames) Between(Totals[] before, Totals[] after)
    {
        List<double> rates = [],
            down = [],
            up = [],
            frames = [];
        for (var p = 0; p < before.Length; p++)
        {
            var seconds = Math.Max(1e-3, after[p].Seconds - before[p].Seconds);
            frames.Add((after[p].Frames - before[p].Frames) / seconds);
            for (var c = 0; c < Math.Min(before[p].Ticks.Length, after[p].Ticks.Length); c++)
            {
                rates.Add((after[p].Ticks[c] - before[p].Ticks[c]) / seconds);
                down.Add((after[p].Down[c] - before[p].Down[c]) / seconds / 1000);
                up.Add((after[p].Up[c] - before[p].Up[c]) / seconds / 1000);
            }
        }
        return ([.. rates], [.. down], [.. up], [.. frames]);
    }

    /// <summary>The largest working set among the client processes, in bytes.</summary>
    public long LargestMemory()
    {
        long most = 0;
        foreach (var (p, _) in workers)
            if (!p.HasExited)
            {
                p.Refresh();
                most = Math.Max(most, p.WorkingSet64);
            }
        return most;
    }

    public void Dispose()
    {
        foreach (var (p, _) in workers)
            if (!p.HasExited)
                try
                {
                    p.StandardInput.Close();
                }
                catch (IOException) { }
        foreach (var (p, _) in workers)
        {
            if (!p.WaitForExit(10_000))
                p.Kill();
            p.Dispose();
        }
    }
}
