using System.Diagnostics;
using System.Text.Json;
using Tellimo.Netcode;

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

    /// <summary>Processes started together: each makes its own island on joining, and a machine making dozens at once falls behind their limits.</summary>
    const int Wave = 8;

    readonly Queue<(ProcessStartInfo Info, int Index, int Clients)> waiting = [];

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
            waiting.Enqueue((info, i, here));
        }
        Pump();
    }

    /// <summary>Starts the next wave of client processes once every one started so far has joined; call it while waiting.</summary>
    public void Pump()
    {
        if (waiting.Count == 0 || Joined < workers.Sum(w => w.Clients))
            return;
        for (var n = 0; n < Wave && waiting.Count > 0; n++)
        {
            var (info, index, here) = waiting.Dequeue();
            var process = Process.Start(info) ?? throw new InvalidOperationException("A client process did not start.");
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

    public int Processes => workers.Count + waiting.Count;

    /// <summary>Whether a client process has ended before it was told to.</summary>
    public bool Failed => workers.Any(w => w.Process.HasExited);

    public string Errors()
    {
        lock (errors)
            return string.Join('\n', errors);
    }

    /// <summary>Every process's totals now (the last line each printed).</summary>
    public Totals[] Read() => [.. latest.Select(t => t ?? throw new InvalidOperationException("A client process has reported nothing."))];

    /// <summary>
    /// What each client saw between two readings: server ticks a second, kB/s down and up; frames a second per
    /// process; and the mean kB/s down of each kind of message, with what the transport added under "transport".
    /// </summary>
    public static Seen Between(Totals[] before, Totals[] after)
    {
        List<double> rates = [],
            down = [],
            up = [],
            frames = [];
        var kinds = Enum.GetValues<TrafficKind>();
        var byKind = new double[kinds.Length];
        for (var p = 0; p < before.Length; p++)
        {
            var seconds = Math.Max(1e-3, after[p].Seconds - before[p].Seconds);
            frames.Add((after[p].Frames - before[p].Frames) / seconds);
            for (var c = 0; c < Math.Min(before[p].Ticks.Length, after[p].Ticks.Length); c++)
            {
                rates.Add((after[p].Ticks[c] - before[p].Ticks[c]) / seconds);
                down.Add((after[p].Down[c] - before[p].Down[c]) / seconds / 1000);
                up.Add((after[p].Up[c] - before[p].Up[c]) / seconds / 1000);
                foreach (var k in kinds)
                    byKind[(int)k] += (after[p].Kinds[c][(int)k] - before[p].Kinds[c][(int)k]) / seconds / 1000;
            }
        }
        var clients = Math.Max(1, down.Count);
        var kindsDown = new Dictionary<string, object>();
        foreach (var k in kinds)
            if (k is not (TrafficKind.Inputs or TrafficKind.Session))
                kindsDown[k.ToString().ToLowerInvariant()] = Math.Round(byKind[(int)k] / clients, 2);
        kindsDown["transport"] = Math.Round(down.Sum() / clients - byKind.Sum() / clients, 2);
        return new([.. rates], [.. down], [.. up], [.. frames], kindsDown);
    }

    /// <summary>What the clients saw over one stretch; see <see cref="Between"/>.</summary>
    public sealed record Seen(double[] TickRates, double[] Down, double[] Up, double[] Frames, Dictionary<string, object> DownByKind);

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
