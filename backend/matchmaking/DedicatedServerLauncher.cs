using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Tellimo.Backend.Matchmaking;

/// <summary>Starts one dedicated-server process per match, named for its session, and ends them all with the backend.</summary>
sealed class DedicatedServerLauncher(BackendOptions options, ILogger log) : IDisposable
{
    readonly List<Process> running = [];

    // What each running server was started for: its session, its players' client addresses, and when.
    readonly Dictionary<Process, (string Session, string[] Addresses, DateTimeOffset Started)> players = [];

    public bool CanLaunch => !string.IsNullOrWhiteSpace(options.DedicatedServerExecutable);

    /// <summary>Started servers that have not ended yet.</summary>
    public int Running
    {
        get
        {
            lock (running)
            {
                Prune();
                return running.Count;
            }
        }
    }

    /// <summary>Running servers started for a group that held a player from <paramref name="address"/>.</summary>
    public int RunningFor(string address)
    {
        lock (running)
        {
            Prune();
            return running.Count(p => players.TryGetValue(p, out var a) && a.Addresses.Contains(address));
        }
    }

    /// <summary>
    /// Ends the servers started at least <paramref name="grace"/> before <paramref name="now"/> whose session
    /// <paramref name="empty"/> says nobody plays in: their players never came, or have all gone, and a hosted match
    /// with nobody in it would otherwise hold its place for ever.
    /// </summary>
    public void EndEmpty(DateTimeOffset now, TimeSpan grace, Func<string, bool> empty)
    {
        lock (running)
        {
            Prune();
            foreach (var p in running.ToList())
            {
                var (session, _, started) = players[p];
                if (now - started < grace || !empty(session))
                    continue;
                log.LogInformation("Dedicated server {Pid} for session {Session} ended: nobody has played in it", p.Id, session);
                try
                {
                    p.Kill();
                }
                catch (InvalidOperationException) { }
                running.Remove(p);
                players.Remove(p);
                p.Dispose();
            }
        }
    }

    void Prune()
    {
        foreach (var ended in running.Where(Ended).ToList())
        {
            running.Remove(ended);
            players.Remove(ended);
            ended.Dispose();
        }
    }

    static bool Ended(Process p)
    {
        try
        {
            return p.HasExited;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>
    /// Starts a server for <paramref name="sessionName"/>, whose players come from <paramref name="addresses"/>; false
    /// when no server command is configured or it failed.
    /// </summary>
    public bool Launch(string sessionName, Uri backend, IEnumerable<string> addresses, DateTimeOffset now)
    {
        if (!CanLaunch)
            return false;
        var start = new ProcessStartInfo(options.DedicatedServerExecutable) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in options.DedicatedServerArguments)
            start.ArgumentList.Add(arg.Replace("{backend}", backend.ToString(), StringComparison.Ordinal));
        // A server the matchmaker starts is a hosted one: its players come from the matchmaker's tickets.
        foreach (var arg in new[] { "-dedicatedServer", "-gamelift", "-matchmaking", "-deathmatch", "-sessionName", sessionName })
            start.ArgumentList.Add(arg);
        try
        {
            var process = Process.Start(start);
            if (process is null)
                return false;
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            lock (running)
            {
                running.Add(process);
                players[process] = (sessionName, addresses.Distinct().ToArray(), now);
            }
            log.LogInformation("Dedicated server {Pid} started for session {Session}", process.Id, sessionName);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Dedicated server for {Session} did not start: {Message}", sessionName, e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        lock (running)
        {
            foreach (var p in running)
            {
                try
                {
                    if (!p.HasExited)
                        p.Kill();
                }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
            running.Clear();
            players.Clear();
        }
    }
}
