using System.Diagnostics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;

namespace Tellimo.Benchmarks;

/// <summary>What a soak run saw: its figures, and the faults it counts as a failure.</summary>
public sealed record SoakResult
{
    public double SimulatedMinutes { get; init; }
    public double WallSeconds { get; init; }
    public int Matches { get; init; }
    public int Leaves { get; init; }
    public int Joins { get; init; }
    public int Kills { get; init; }
    public int Errors { get; init; }
    public IReadOnlyList<string> FirstErrors { get; init; } = [];
    public int DesyncChecks { get; init; }
    public int Desyncs { get; init; }
    public double MaxDriftMetres { get; init; }
    public IReadOnlyList<double> HeapMegabytes { get; init; } = [];
    public IReadOnlyList<double> WorkingSetMegabytes { get; init; } = [];

    /// <summary>The working set less what the collector holds committed: the memory no heap figure shows.</summary>
    public IReadOnlyList<double> NativeMegabytes { get; init; } = [];

    /// <summary>The managed heap between matches, back at the menu: what a leak would make grow.</summary>
    public IReadOnlyList<double> IdleHeapMegabytes { get; init; } = [];

    /// <summary>
    /// After each match, back at the menu and after a full collection: how many runners and scenes of the sessions
    /// that have ended (the match's own and every one before, a dropped client's included), and of the menus they
    /// were started from, are still reachable.
    /// </summary>
    public IReadOnlyList<int> Leftovers { get; init; } = [];

    /// <summary>Least-squares trend of the per-minute heap after the first match, in megabytes per simulated hour.</summary>
    public double HeapTrendMegabytesPerHour { get; init; }

    public double WorkingSetTrendMegabytesPerHour { get; init; }

    /// <summary>
    /// Memory counts as flat when the heap at the menu stays within <see cref="IdleGrowthBound"/>, and the peaks of
    /// the in-match heap and of the native memory late in the run stand no higher than early on than this share of
    /// their mean (or 16 MB). A match's own level swings by a tenth with what it holds (the loot, the drops, who is
    /// alive), and the working set with what the collector keeps from the OS, so a trend through either says little;
    /// a leak per match or per reconnect lifts the late peaks, and the heap at the menu at once.
    /// </summary>
    public const double FlatShare = 0.10;

    /// <summary>
    /// How much the heap at the menu may grow from the first match's end to the last's. It is measured with nothing
    /// of a match alive, so it is steady to a fraction of a megabyte.
    /// </summary>
    public const double IdleGrowthBound = 4;

    public double IdleHeapGrowthMegabytes => IdleHeapMegabytes.Count < 2 ? 0 : IdleHeapMegabytes[^1] - IdleHeapMegabytes[0];

    /// <summary>The highest sample of the last third of a run less the highest of its first third.</summary>
    public static double PeakGrowth(IReadOnlyList<double> samples)
    {
        var third = samples.Count / 3;
        return third == 0 ? 0 : samples.TakeLast(third).Max() - samples.Take(third).Max();
    }

    public bool MemoryFlat => IdleHeapGrowthMegabytes <= IdleGrowthBound && Flat(HeapMegabytes) && Flat(NativeMegabytes);

    static bool Flat(IReadOnlyList<double> samples) =>
        samples.Count < 3 || PeakGrowth(samples) <= Math.Max(16, FlatShare * samples.Average());

    public bool Passed => Errors == 0 && Desyncs == 0 && MemoryFlat && Leftovers.All(n => n == 0) && Matches > 0 && Joins >= Leaves;

    public Dictionary<string, object> ToLine() =>
        new()
        {
            ["bench"] = "soak",
            ["simulated_min"] = Math.Round(SimulatedMinutes, 1),
            ["wall_s"] = Math.Round(WallSeconds, 1),
            ["matches"] = Matches,
            ["leaves"] = Leaves,
            ["joins"] = Joins,
            ["kills"] = Kills,
            ["errors"] = Errors,
            ["first_errors"] = FirstErrors,
            ["desync_checks"] = DesyncChecks,
            ["desyncs"] = Desyncs,
            ["max_drift_m"] = Math.Round(MaxDriftMetres, 4),
            ["heap_mb_first"] = HeapMegabytes.Count > 0 ? HeapMegabytes[0] : 0,
            ["heap_mb_last"] = HeapMegabytes.Count > 0 ? HeapMegabytes[^1] : 0,
            ["heap_mb_idle"] = IdleHeapMegabytes,
            ["idle_heap_growth_mb"] = Math.Round(IdleHeapGrowthMegabytes, 1),
            ["leftovers"] = Leftovers,
            ["heap_trend_mb_per_h"] = Math.Round(HeapTrendMegabytesPerHour, 2),
            ["rss_mb_first"] = WorkingSetMegabytes.Count > 0 ? WorkingSetMegabytes[0] : 0,
            ["rss_mb_last"] = WorkingSetMegabytes.Count > 0 ? WorkingSetMegabytes[^1] : 0,
            ["rss_trend_mb_per_h"] = Math.Round(WorkingSetTrendMegabytesPerHour, 2),
            ["heap_peak_growth_mb"] = Math.Round(PeakGrowth(HeapMegabytes), 1),
            ["native_mb_first"] = NativeMegabytes.Count > 0 ? NativeMegabytes[0] : 0,
            ["native_mb_last"] = NativeMegabytes.Count > 0 ? NativeMegabytes[^1] : 0,
            ["native_peak_growth_mb"] = Math.Round(PeakGrowth(NativeMegabytes), 1),
            ["passed"] = Passed,
        };
}

/// <summary>
/// Back-to-back deathmatches on the match island, headless and faster than real time on a manual clock: a server
/// peer with bots and a few load-test clients in one process, over a simulated network with a 200 ms round trip and
/// 10% loss. Clients drop out and come back through the session driver's own reconnect. Once a simulated minute
/// every client's hands rest for two seconds: its predicted agent must then stand where the server has it. The
/// managed heap and the working set are sampled at the same moments, and every error line in the log is counted.
/// </summary>
public static class Soak
{
    const double Frame = 1.0 / 60;

    /// <summary>How far a resting client's own agent may stand from the server's copy.</summary>
    public const float DriftBound = 0.05f;

    public sealed record Options
    {
        public double SimulatedMinutes { get; init; } = 60;
        public int Clients { get; init; } = 3;
        public int Bots { get; init; } = 4;

        /// <summary>A match is stopped after this long if its rules have not ended it first.</summary>
        public double MatchMinutes { get; init; } = 6;

        /// <summary>Every this many simulated seconds one client (in turn) loses its connection.</summary>
        public double LeaveEverySeconds { get; init; } = 45;

        public double RoundTripMs { get; init; } = 200;
        public double Loss { get; init; } = 0.10;
        public int Seed { get; init; } = 1;

        /// <summary>Called with a line of progress once a simulated minute.</summary>
        public Action<string>? Progress { get; init; }

        /// <summary>Called back at the menu after each match, once its session has stopped and the heap is collected.</summary>
        public Action<EngineHost>? BetweenMatches { get; init; }
    }

    sealed class Run
    {
        public readonly Options Options;
        public readonly HeadlessGame Game;
        public double Simulated;
        public int Matches,
            Leaves,
            Joins,
            Kills,
            Errors,
            Checks,
            Desyncs;
        public double MaxDrift;
        public readonly List<string> FirstErrors = [];
        public readonly List<double> Heap = [],
            WorkingSet = [],
            Native = [],
            IdleHeap = [];
        public readonly List<double> SampleMinutes = [];
        public readonly List<int> Leftovers = [];

        /// <summary>The runners and scenes of every session so far: none may outlive its session's end.</summary>
        readonly List<WeakReference> ended = [];

        public void Ending(NetworkRunner? runner)
        {
            if (runner is null)
                return;
            ended.Add(new WeakReference(runner));
            Ending(runner.Scene);
        }

        /// <summary>A scene, and each of its top entities (or the given parts of it), which its end must release too.</summary>
        public void Ending(World scene, IEnumerable<object>? parts = null)
        {
            ended.Add(new WeakReference(scene));
            foreach (var part in parts ?? scene.Roots)
                ended.Add(new WeakReference(part));
        }

        List<(World Scene, List<Component> Parts)> shown = [];

        /// <summary>
        /// Follows the scenes open at the menu: those shown last time that have since been unloaded must go, every
        /// component of them (a menu is small enough to follow whole).
        /// </summary>
        public void AtTheMenu(IEnumerable<World> open)
        {
            var now = open.ToList();
            foreach (var (scene, parts) in shown)
                if (!now.Contains(scene))
                    Ending(scene, parts);
            shown = [.. now.Select(scene => (scene, scene.FindAllComponents()))];
        }

        public int Reachable()
        {
            ended.RemoveAll(w => !w.IsAlive);
            return ended.Count;
        }

        public Run(Options options, HeadlessGame game) => (Options, Game) = (options, game);

        public void Step()
        {
            Game.Host.Step(Frame);
            Simulated += Frame;
        }

        /// <summary>Frames until the condition holds; false after <paramref name="seconds"/> of simulated time.</summary>
        public bool StepUntil(Func<bool> condition, double seconds)
        {
            var until = Simulated + seconds;
            while (!condition())
            {
                if (Simulated > until)
                    return false;
                Step();
            }
            return true;
        }

        public void Fault(string text)
        {
            Errors++;
            if (FirstErrors.Count < 5)
                FirstErrors.Add(text.Length > 300 ? text[..300] : text);
        }
    }

    public static SoakResult Execute(Options options)
    {
        var wall = Stopwatch.StartNew();
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                HomeDirectory = Directory.CreateTempSubdirectory("tellimo-soak-").FullName,
                Clock = new ManualClock(Frame),
            }
        );
        var run = new Run(options, game);
        void OnLine(LogEntry e)
        {
            if (e.Level == LogLevel.Error || e.Exception is not null)
                run.Fault(e.Exception is null ? e.Text : $"{e.Text}: {e.Exception}");
        }
        Log.Written += OnLine;
        try
        {
            var network = new InMemoryNetwork(options.Seed, LinkConditions.Lossy(options.RoundTripMs, options.Loss));
            NetworkSceneManager.CreateTransport = network.CreateTransport;
            SessionDirectoryLink.Directory = new MemoryDirectory();
            ShooterModule.Install(game.Host, ["-client", "-stripped", "-generateInput", "-deviceID", "Soak"], backend: null);
            BotManager.SelectedGameMode = () => "Soak";
            game.Load(ShooterModule.SceneName);
            var lastSample = 0.0;
            run.AtTheMenu(game.Host.Scenes.All);
            while (run.Simulated < options.SimulatedMinutes * 60)
            {
                PlayMatch(run, ref lastSample);
                AtTheMenu(run);
            }
        }
        catch (Exception e)
        {
            run.Fault($"The soak stopped: {e}");
        }
        finally
        {
            Log.Written -= OnLine;
            AgentInput.GeneratedInputPaused = false;
            StaticState.ResetAll();
        }
        var skip = run.Heap.Count > 6 ? run.Heap.Count / 6 : 0;
        return new SoakResult
        {
            SimulatedMinutes = run.Simulated / 60,
            WallSeconds = wall.Elapsed.TotalSeconds,
            Matches = run.Matches,
            Leaves = run.Leaves,
            Joins = run.Joins,
            Kills = run.Kills,
            Errors = run.Errors,
            FirstErrors = run.FirstErrors,
            DesyncChecks = run.Checks,
            Desyncs = run.Desyncs,
            MaxDriftMetres = run.MaxDrift,
            HeapMegabytes = run.Heap,
            WorkingSetMegabytes = run.WorkingSet,
            NativeMegabytes = run.Native,
            IdleHeapMegabytes = run.IdleHeap,
            Leftovers = run.Leftovers,
            HeapTrendMegabytesPerHour = Trend(run.SampleMinutes.Skip(skip), run.Heap.Skip(skip)) * 60,
            WorkingSetTrendMegabytesPerHour = Trend(run.SampleMinutes.Skip(skip), run.WorkingSet.Skip(skip)) * 60,
        };
    }

    // Kept out of line: the match's locals must be gone from the stack when what it left behind is counted.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void PlayMatch(Run run, ref double lastSample)
    {
        var o = run.Options;
        var networking = Global.Networking;
        var matchStart = run.Simulated;
        networking.StartGame(
            new SessionRequest
            {
                UserID = "Soak",
                GameMode = GameMode.Server,
                DisplayName = "Soak",
                SessionName = "soak-" + run.Matches,
                ScenePath = Shooter.Content.VarnholtDefaults.GameScenePath,
                GameplayType = EGameplayType.Deathmatch,
                MaxPlayers = 8,
                ExtraPeers = o.Clients,
                CustomLobby = Matchmaking.LobbyName,
                Region = "local",
                IPAddress = "127.0.0.1",
                Port = 27_500,
            }
        );
        var ready = run.StepUntil(
            () =>
            {
                if (
                    networking.Peers.Count > 0
                    && networking.Peers[0].Runner?.Scene.FindFirst<BotManager>(includeInactive: true) is { } bots
                )
                    bots._botCount = o.Bots;
                return networking.Peers.Count == 1 + o.Clients && networking.IsConnected && !networking.IsBusy;
            },
            120
        );
        if (!ready)
        {
            run.Fault($"Match {run.Matches}: the peers did not all connect ({networking.Status} {networking.ErrorStatus})");
            StopMatch(run);
            return;
        }
        run.Matches++;
        run.Joins += o.Clients;
        var server = networking.Peers[0];
        var rules = server.Context!.GameplayMode;
        if (rules is not null)
            rules.OnAgentDeath += _ => run.Kills++;
        var nextLeave = run.Simulated + o.LeaveEverySeconds;
        var leaver = 0;
        GamePeer? away = null;
        var end = matchStart + o.MatchMinutes * 60;
        while (run.Simulated < end && run.Simulated < o.SimulatedMinutes * 60)
        {
            run.Step();
            if (away is not null && away.IsConnected && away.Runner is { IsRunning: true } && !networking.IsBusy)
            {
                run.Joins++;
                away = null;
            }
            else if (away is null && run.Simulated >= nextLeave && !networking.IsBusy)
            {
                away = networking.Peers[1 + leaver++ % o.Clients];
                run.Ending(away.Runner);
                away.Runner?.Shutdown(ShutdownReason.ConnectionLost);
                run.Leaves++;
                nextLeave = run.Simulated + o.LeaveEverySeconds;
            }
            else if (away is not null && run.Simulated > nextLeave)
            {
                run.Fault($"Match {run.Matches - 1}: {away.Name} did not come back ({networking.Status})");
                break;
            }
            if (run.Simulated - lastSample >= 60 && away is null && !networking.IsBusy)
            {
                lastSample = run.Simulated;
                CheckAtRest(run);
                Sample(run);
            }
            if (server.Context?.GameplayMode is { State: GameplayMode.EState.Finished } && run.Simulated > matchStart + 60)
            {
                // The podium and the results play out before the next match.
                for (var i = 0; i < 600; i++)
                    run.Step();
                break;
            }
        }
        StopMatch(run);
    }

    static void AtTheMenu(Run run)
    {
        run.AtTheMenu(run.Game.Host.Scenes.All);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        run.IdleHeap.Add(Math.Round(GC.GetTotalMemory(true) / 1048576.0, 1));
        run.Leftovers.Add(run.Reachable());
        run.Options.Progress?.Invoke(
            $"soak {run.Simulated / 60:0.0} min, at the menu: heap {run.IdleHeap[^1]} MB, "
                + $"{run.Leftovers[^1]} runners and scenes of ended sessions and menus still reachable"
        );
        run.Options.BetweenMatches?.Invoke(run.Game.Host);
    }

    static void StopMatch(Run run)
    {
        var networking = Global.Networking;
        foreach (var peer in networking.Peers)
            run.Ending(peer.Runner);
        networking.StopGame();
        if (!run.StepUntil(() => !networking.HasSession && !networking.IsBusy, 60))
            run.Fault("The session did not stop");
        if (run.Game.Host.Scenes.FindAll<NetworkRunner>(includeInactive: true).Count > 0)
            run.Fault("A runner outlived its session");
    }

    /// <summary>
    /// Rests every client's hands for two seconds, then compares each client's own agent with the server's copy. An
    /// agent that is dead, airborne or respawning on either side is skipped: it is not at rest.
    /// </summary>
    static void CheckAtRest(Run run)
    {
        var networking = Global.Networking;
        AgentInput.GeneratedInputPaused = true;
        try
        {
            for (var i = 0; i < 120; i++)
                run.Step();
            var server = networking.Peers[0].Runner;
            if (server is null)
                return;
            for (var p = 1; p < networking.Peers.Count; p++)
            {
                if (networking.Peers[p].Runner is not { IsRunning: true } client)
                    continue;
                foreach (var mine in client.Objects)
                {
                    if (!mine.HasInputAuthority || mine.GetComponent<Agent>() is not { IsAlive: true } agent)
                        continue;
                    if (server.FindObject(mine.Id)?.GetComponent<Agent>() is not { IsAlive: true } truth)
                        continue;
                    if (!agent.Controller.FixedData.IsGrounded || !truth.Controller.FixedData.IsGrounded)
                        continue;
                    var drift = (agent.Controller.FixedData.TargetPosition - truth.Controller.FixedData.TargetPosition).Length();
                    run.Checks++;
                    run.MaxDrift = Math.Max(run.MaxDrift, drift);
                    if (drift > DriftBound)
                    {
                        run.Desyncs++;
                        if (run.Desyncs <= 3)
                            run.Fault($"Desync: {networking.Peers[p].Name}'s agent stands {drift:0.###} m from the server's");
                    }
                }
            }
        }
        finally
        {
            AgentInput.GeneratedInputPaused = false;
        }
    }

    static void Sample(Run run)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        run.SampleMinutes.Add(run.Simulated / 60);
        run.Heap.Add(Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1));
        run.WorkingSet.Add(Math.Round(process.WorkingSet64 / 1048576.0, 1));
        run.Native.Add(Math.Round((process.WorkingSet64 - GC.GetGCMemoryInfo().TotalCommittedBytes) / 1048576.0, 1));
        run.Options.Progress?.Invoke(
            $"soak {run.Simulated / 60:0.0} min: {run.Matches} matches, {run.Leaves} leaves, {run.Errors} errors, "
                + $"heap {run.Heap[^1]} MB, rss {run.WorkingSet[^1]} MB, drift {run.MaxDrift:0.####} m"
        );
    }

    /// <summary>The least-squares slope of <paramref name="y"/> over <paramref name="x"/>.</summary>
    public static double Trend(IEnumerable<double> x, IEnumerable<double> y)
    {
        var points = x.Zip(y).ToArray();
        if (points.Length < 2)
            return 0;
        var mx = points.Average(p => p.First);
        var my = points.Average(p => p.Second);
        var sxx = points.Sum(p => (p.First - mx) * (p.First - mx));
        return sxx == 0 ? 0 : points.Sum(p => (p.First - mx) * (p.Second - my)) / sxx;
    }

    /// <summary>The soak's own one-process session directory: the server lists itself, the clients find it by name.</summary>
    sealed class MemoryDirectory : ISessionDirectory
    {
        SessionInfo? listed;

        public Task<string> PublishAsync(SessionInfo session, CancellationToken cancel = default)
        {
            listed = session;
            return Task.FromResult("soak");
        }

        public Task UpdateAsync(string hostToken, SessionInfo session, CancellationToken cancel = default)
        {
            listed = session;
            return Task.CompletedTask;
        }

        public Task HeartbeatAsync(string hostToken, int playerCount, CancellationToken cancel = default)
        {
            if (listed is not null)
                listed = listed with { PlayerCount = playerCount };
            return Task.CompletedTask;
        }

        public Task CloseAsync(string hostToken, CancellationToken cancel = default)
        {
            listed = null;
            return Task.CompletedTask;
        }

        public Task<IReadOnlyList<SessionInfo>> ListAsync(string region, string lobby, CancellationToken cancel = default) =>
            Task.FromResult<IReadOnlyList<SessionInfo>>(listed is null ? [] : [listed]);

        public Task<SessionInfo?> FindAsync(string region, string name, CancellationToken cancel = default) =>
            Task.FromResult(listed is { IsOpen: true } s && s.Name == name ? s : null);
    }
}

/// <summary><c>./bench soak</c>: an hour of simulated matches (<c>--minutes N</c> for another length).</summary>
public static class SoakBench
{
    public static double Minutes = 60;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        var result = Soak.Execute(new Soak.Options { SimulatedMinutes = Minutes, Progress = line => Console.Error.WriteLine(line) });
        yield return result.ToLine();
    }
}
