using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Navigation;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Benchmarks;

/// <summary>
/// A dedicated server playing a real deathmatch with bots, one tick a frame on a manual clock, on the island a session
/// of its bots and clients plays: the island and its navigation are timed from the session's start, then a stretch of
/// the match is measured in process CPU (every thread), the slowest ticks, allocation and memory.
/// </summary>
public static class ServerBench
{
    public static int Bots = 32;

    /// <summary>Clients connected for the second stretch: real-time clients in processes of their own (0: none).</summary>
    public static int Clients = 32;

    /// <summary>The bots a match can hold: each takes one of the player references kept for bots.</summary>
    public const int MaxBots = BotManager.LastBotIndex - BotManager.FirstBotIndex + 1;

    /// <summary>The shared random sequence's start: two runs with one seed play the same match, kill for kill.</summary>
    public static int? Seed;

    // A server that has run for minutes has compiled at full optimisation not only its hot code but the paths a
    // match reaches now and then: a death, a respawn, a reload, a pickup. The runtime recompiles a method once it has
    // been called some sixty times, and only after a moment on the wall clock with nothing new to compile. So the
    // warm-up lasts at least three minutes of match and until the bots have killed often enough (32 bots on their
    // island take six minutes, 8 four and a half), and after each stretch it pauses until the compiler has caught
    // up: a tick of eight bots takes a tenth of a millisecond, so flat out the compiler got almost no time. The
    // pauses leave the match alone, which runs on the manual clock: a seed still plays the same match, kill for kill.
    // After a warm-up of 6,000 ticks flat out, the runtime still compiled some 300 methods through the timed minute
    // with 32 bots, a fifth of the process's time.
    const int WarmupKills = 80;
    const int MinWarmupTicks = 12_000;
    const int MaxWarmupTicks = 36_000;
    const int WarmupStretchTicks = 600;
    static readonly TimeSpan CompilerQuietFor = TimeSpan.FromMilliseconds(200);
    static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(2);

    // A warm-up of minutes would let a leader reach the match's kill limit (twenty) and end it, a hundred bots in
    // under five minutes: the bench's match plays to limits ten times as high. Until a limit is reached, nothing on a
    // dedicated server reads it but the test for a winner (the announcements of the last kills are the clients').
    const int LimitsRaisedBy = 10;
    const int MeasuredTicks = 3600;

    // Real time with the clients in: they settle, then a stretch under the rate cap, then one without it.
    const double SettleSeconds = 5;
    const double CappedSeconds = 20;
    const double UncappedSeconds = 15;

    /// <summary>
    /// Few bots play by practice's rules, as practice plays its seven: they see farther and hunt the nearest fighter
    /// whenever they see nobody. Left to roam an island sized for them, as a session of so few players has it, they
    /// seldom meet: eight found one fight a minute.
    /// </summary>
    const int SmallIslandBots = 16;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        if (Bots > MaxBots)
            throw new ArgumentException($"--bots {Bots}: a match holds at most {MaxBots} bots.");
        Log.WriteToConsole = false;
        using var processes = new ChildProcesses();
        string? backendUrl = null;
        if (Clients > 0)
        {
            var port = ClientsBench.FreeTcpPort();
            backendUrl = $"http://127.0.0.1:{port}";
            processes.Start(
                "backend",
                Path.Combine(ClientsBench.RepositoryRoot(), "backend/cli/bin/Release/net10.0/tellimo-backend.dll"),
                ["--port", port.ToString(), "--data", Directory.CreateTempSubdirectory("tellimo-server-bench-").FullName],
                "Backend ready"
            );
        }
        using var game = HeadlessGame.DedicatedServer();
        // Started from its switches into the scene they name, as the program starts a dedicated server: a batch
        // server, which opens no gameplay views.
        var scene = ShooterModule.Install(
            game.Host,
            [
                "-dedicatedServer",
                "-deathmatch",
                "-deviceID",
                "Bench",
                "-sessionName",
                SessionName,
                "-maxPlayers",
                // A session of the bots and the clients: its island is sized for that many players, as a dedicated
                // server's is for its seats, and every client has a seat.
                Players.ToString(),
                "-ip",
                "127.0.0.1",
                "-port",
                FreePort().ToString(),
            ],
            backend: backendUrl is null ? null : new Uri(backendUrl)
        );
        // The bench adds its own bots once the server has made its own (none: a server from the command line
        // plays "Free for all"), with what it needs to see to find a fight.
        BotManager.SelectedGameMode = () => "Free for all";
        if (Seed is { } seed)
            GlobalRandom.InitState(seed);
        // The server announces itself on standard output, where this bench prints only its result.
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        var started = Stopwatch.StartNew();
        game.Load(scene!);
        SceneContext? context = null;
        // On the wall clock while it starts: its listing in the directory is a real call, and its start-up limits
        // are on the engine's clock, which a manual clock running flat out would run past before the call returns.
        var loaded = Paced(
            game.Host,
            () =>
            {
                context = Global.Networking?.Peers is { Count: > 0 } peers ? peers[0]?.Context : null;
                if (context?.Runner?.Scene is not { } world)
                    return false;
                return world.GetNavMesh() is not null;
            },
            120,
            asMeasured: false
        );
        if (!loaded || context?.Runner is null)
            throw new InvalidOperationException(
                $"The server did not start within 120 s (status '{Global.Networking?.Status}', error '{Global.Networking?.ErrorStatus}')."
            );
        var load = started.Elapsed.TotalSeconds;
        var runner = context!.Runner!;
        game.Host.RunUntil(() => context.GameplayMode is { State: GameplayMode.EState.Active }, 60 * 30);
        Console.SetOut(output);
        var rules = context.GameplayMode!;
        if (rules is DeathmatchGameplayMode deathmatch)
        {
            deathmatch.KillLimit *= LimitsRaisedBy;
            deathmatch.ScoreLimit *= LimitsRaisedBy;
        }
        var kills = 0;
        rules.OnAgentDeath += _ => kills++;
        // Past the second after the start in which the server fills the match by its mode.
        game.Host.RunFrames(120);
        var botManager = runner.Scene.FindFirst<BotManager>(includeInactive: true)!;
        if (Bots <= SmallIslandBots)
            botManager.UsePracticeRules();
        botManager.SpawnBots(Bots);
        if (!game.Host.RunUntil(() => botManager.SpawnedBotPlayers.Count >= Bots, 60 * 30))
            throw new InvalidOperationException($"The server got {botManager.SpawnedBotPlayers.Count} of its {Bots} bots.");
        var warmupTicks = WarmUp(game.Host, () => kills);
        var warmupKills = kills;

        var process = Process.GetCurrentProcess();
        var ticks = new double[MeasuredTicks];
        var killsBefore = kills;
        var tickBefore = runner.Tick;
        GC.Collect();
        // What the match holds on the managed heap once its garbage is gone, beside the process's resident memory:
        // the rest is the runtime, its compiled code and the libraries mapped in.
        var heap = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        // The bench's own clocks read once first, so that what they compile is not counted as the match's.
        var threadClock = new RunnerCosts { ThreadTime = true };
        var host = game.Host;
        var watch = Stopwatch.StartNew();
        _ = watch.Elapsed.TotalMilliseconds;
        var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var compiledInThreadBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compilingBefore = System.Runtime.JitInfo.GetCompilationTime();
        var threadCpu = threadClock.Now();
        var fight = new FightShare();
        var physics = runner.Scene.Physics;
        var (awakeBefore, stepsBefore) = (physics.AwakeBodySteps, physics.Clock);
        for (var i = 0; i < MeasuredTicks; i++)
        {
            watch.Restart();
            host.Step(1.0 / 60);
            ticks[i] = watch.Elapsed.TotalMilliseconds;
            if (i % FightSampleTicks == 0)
                fight.Sample(botManager);
        }
        var threadCpuMs = RunnerCosts.Milliseconds(threadClock.Now() - threadCpu);
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        // The process's time includes whatever the runtime still compiles, on its own thread in the background for
        // the most part (the stepping thread compiles only code it reaches for the first time): shown apart, with the
        // stepping thread's own time beside the process's, so a figure that moves with it is read for what it is.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        var compiledInThread = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledInThreadBefore;
        var compilingMs = (System.Runtime.JitInfo.GetCompilationTime() - compilingBefore).TotalMilliseconds;
        var count = Math.Max(1, runner.Tick - tickBefore);
        var fingerprint = Fingerprint(runner);
        var awake = (double)(physics.AwakeBodySteps - awakeBefore) / Math.Max(1, physics.Clock - stepsBefore);
        var measuredKills = kills - killsBefore;
        Ensure(rules, measuredKills, warmupKills, "bots alone");
        Array.Sort(ticks);
        var paced = PacedSimulation(game.Host, runner);
        var (entities, components) = PerAgent(botManager);
        yield return new()
        {
            ["bench"] = "server.deathmatch",
            ["bots"] = Bots,
            ["players"] = Players,
            ["island"] = context.NetworkGame?.LevelSize ?? 0,
            ["sight_m"] = botManager.SightRange,
            ["hunt_s"] = botManager.HuntInterval,
            ["warm_up_ticks"] = warmupTicks,
            ["warm_up_kills"] = warmupKills,
            ["ticks"] = count,
            ["kills"] = measuredKills,
            ["fighting"] = fight.Share,
            ["fingerprint"] = fingerprint,
            ["awake_bodies_per_step"] = Math.Round(awake, 2),
            ["cpu_ms_per_tick"] = Math.Round(cpuMs / count, 3),
            ["thread_cpu_ms_per_tick"] = Math.Round(threadCpuMs / count, 3),
            ["compiled_while_timed"] = compiled,
            ["compiled_in_stepping_thread"] = compiledInThread,
            ["compiling_ms_per_tick"] = Math.Round(compilingMs / count, 3),
            ["p99_ms"] = Math.Round(ticks[(int)(ticks.Length * 0.99)], 3),
            ["simulation_ms_per_tick"] = paced.BackToBackMilliseconds,
            ["paced_simulation_ms_per_tick"] = paced.PacedMilliseconds,
            ["paced_cpu_ms_per_tick"] = paced.PacedProcessMilliseconds,
            ["paced_ticks_per_s"] = paced.TicksPerSecond,
            ["cold_memory_factor"] = paced.ColdMemoryFactor,
            ["entities_per_agent"] = entities,
            ["components_per_agent"] = components,
            ["alloc_bytes_per_tick"] = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / count,
            ["rss_mb"] = Math.Round(process.WorkingSet64 / 1048576.0, 1),
            ["heap_mb"] = Math.Round((heap.HeapSizeBytes - heap.FragmentedBytes) / 1048576.0, 1),
            ["heap_committed_mb"] = Math.Round(heap.TotalCommittedBytes / 1048576.0, 1),
            ["load_s"] = Math.Round(load, 3),
            ["target_ms"] = Bots <= 32 ? 0.5 : 1.6,
        };

        if (backendUrl is not null)
            yield return WithClients(game.Host, runner, rules, () => kills, backendUrl);
        runner.Shutdown();
        StaticState.ResetAll();
    }

    /// <summary>The entities, and the components on them, that one bot's agent is made of, on the mean.</summary>
    static (double Entities, double Components) PerAgent(BotManager bots)
    {
        var (agents, entities, components) = (0, 0, 0);
        var stack = new Stack<Entity>();
        foreach (var bot in bots.SpawnedBotPlayers)
        {
            if (bot.ActiveAgent is not { } agent)
                continue;
            agents++;
            stack.Push(agent.Entity);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                entities++;
                components += e.Components.Count;
                for (var i = 0; i < e.Transform.ChildCount; i++)
                    stack.Push(e.Transform.GetChild(i).Entity);
            }
        }
        return agents == 0 ? (0, 0) : (Math.Round(entities / (double)agents, 1), Math.Round(components / (double)agents, 1));
    }

    const string SessionName = "bench";

    /// <summary>
    /// Plays the warm-up in stretches of ticks, each followed by a pause on the wall clock until the compiler has been
    /// idle for a moment; returns the ticks it played.
    /// </summary>
    static int WarmUp(EngineHost host, Func<int> kills)
    {
        var ticks = 0;
        while (ticks < MaxWarmupTicks && (ticks < MinWarmupTicks || kills() < WarmupKills))
        {
            host.RunFrames(WarmupStretchTicks);
            ticks += WarmupStretchTicks;
            WaitForCompiler();
        }
        return ticks;
    }

    /// <summary>Sleeps until nothing new has been compiled for a moment, or the longest pause has passed.</summary>
    static void WaitForCompiler()
    {
        var pause = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet.Elapsed < CompilerQuietFor && pause.Elapsed < LongestPause)
        {
            Thread.Sleep(20);
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }
    }

    /// <summary>Ticks between two looks at what the bots are doing: a look reads every bot, so not every tick.</summary>
    const int FightSampleTicks = 30;

    /// <summary>
    /// The share of the living bots that chase or fight a target, over looks taken now and then through the measured
    /// stretch. A fighting bot costs the server more than one on patrol (it aims, shoots, is hit, dies and drops its
    /// guns), and the island grows slower than the bot count, so this share, not the count alone, sets what a bot costs.
    /// </summary>
    sealed class FightShare
    {
        long living;
        long fighting;

        public void Sample(BotManager bots)
        {
            foreach (var player in bots.SpawnedBotPlayers)
            {
                if (player.ActiveAgent is not { IsAlive: true } agent || agent.GetComponent<BotController>() is not { } bot)
                    continue;
                living++;
                if (bot.CurrentState is BotController.BotState.Chase or BotController.BotState.Combat)
                    fighting++;
            }
        }

        public double Share => living == 0 ? 0 : Math.Round((double)fighting / living, 3);
    }

    /// <summary>The players of the bench's session, bots and clients; at least two, since a session for one plays practice.</summary>
    static int Players => Math.Max(2, Bots + Clients);

    /// <summary>
    /// Steps the host on the wall clock until the condition holds or the seconds run out, as the program runs a
    /// dedicated server: a frame every sixtieth of a second, each as long as the wall clock says, so a server that
    /// fell behind catches up with several ticks in a frame rather than losing them. While the match is being made
    /// (<paramref name="asMeasured"/> false) every frame is a sixtieth, so that a seed makes the same match however
    /// long the machine took over the island.
    /// </summary>
    static bool Paced(EngineHost host, Func<bool> condition, double seconds, bool asMeasured = true)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var frame = 1; !condition(); frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now > seconds)
                return false;
            host.Step(frame == 1 || !asMeasured ? 1.0 / 60 : now - last);
            last = now;
            var ahead = frame / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return true;
    }

    /// <summary>
    /// The simulation's cost a tick in one measure, the processor time the stepping thread spends in the ticks, taken
    /// two ways in alternating stretches, so that a machine whose load comes and goes meets both alike: back to back on
    /// the manual clock, and paced on the wall clock as a dedicated server runs, sleeping between frames. Paced, the
    /// whole process's processor time a tick too, which is what a process monitor shows an operator. Beside them, how
    /// much longer this machine takes over a walk of scattered memory a sixtieth of a second after the last walk than
    /// straight after it: a tick that finds its data gone from the caches pays that on every line it reads, so a
    /// machine whose other work refills the caches between two ticks makes a paced tick cost more than one back to back.
    /// </summary>
    static PacedFigures PacedSimulation(EngineHost host, NetworkRunner runner)
    {
        runner.Costs.ThreadTime = true;
        var process = Process.GetCurrentProcess();
        var backToBack = new RunnerCosts();
        var paced = new RunnerCosts();
        var pacedCpu = TimeSpan.Zero;
        var pacedWall = 0.0;
        for (var round = 0; round < PacedRounds; round++)
        {
            var start = runner.Costs.Copy();
            for (var i = 0; i < BackToBackTicksARound; i++)
                host.Step(1.0 / 60);
            var between = runner.Costs.Copy();
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            Paced(host, () => false, PacedSeconds / PacedRounds);
            pacedWall += clock.Elapsed.TotalSeconds;
            process.Refresh();
            pacedCpu += process.TotalProcessorTime - cpu;
            var end = runner.Costs.Copy();
            backToBack.SimulationTime += between.SimulationTime - start.SimulationTime;
            backToBack.Ticks += between.Ticks - start.Ticks;
            paced.SimulationTime += end.SimulationTime - between.SimulationTime;
            paced.Ticks += end.Ticks - between.Ticks;
        }
        runner.Costs.ThreadTime = false;
        var pacedTicks = Math.Max(1, paced.Ticks);
        return new(
            Math.Round(RunnerCosts.Milliseconds(backToBack.SimulationTime) / Math.Max(1, backToBack.Ticks), 3),
            Math.Round(RunnerCosts.Milliseconds(paced.SimulationTime) / pacedTicks, 3),
            Math.Round(pacedCpu.TotalMilliseconds / pacedTicks, 3),
            Math.Round(pacedTicks / pacedWall, 1),
            Math.Round(ColdMemoryFactor(), 1)
        );
    }

    readonly record struct PacedFigures(
        double BackToBackMilliseconds,
        double PacedMilliseconds,
        double PacedProcessMilliseconds,
        double TicksPerSecond,
        double ColdMemoryFactor
    );

    const double PacedSeconds = 10;
    const int PacedRounds = 5;
    const int BackToBackTicksARound = 120;

    /// <summary>
    /// How many times longer a walk over a megabyte of memory in random order takes after a sixtieth of a second's
    /// sleep than straight after the same walk: near 1 where the caches keep it that long, several times that where
    /// other work on the machine refills them meanwhile. The median of many rounds, each timed in the thread's own time.
    /// </summary>
    static double ColdMemoryFactor()
    {
        const int Lines = 1 << 14;
        const int Stride = 64 / sizeof(int);
        var next = new int[Lines * Stride];
        var order = Enumerable.Range(0, Lines).ToArray();
        new Random(1).Shuffle(order);
        for (var i = 0; i < Lines; i++)
            next[order[i] * Stride] = order[(i + 1) % Lines] * Stride;
        var clock = new RunnerCosts { ThreadTime = true };
        var at = 0;
        long Walk()
        {
            var started = clock.Now();
            for (var i = 0; i < Lines; i++)
                at = next[at];
            return clock.Now() - started;
        }
        var ratios = new double[60];
        for (var i = 0; i < ratios.Length; i++)
        {
            Thread.Sleep(TimeSpan.FromSeconds(1.0 / 60));
            var cold = Walk();
            // The second walk still finds some of it missing; by the fourth it finds everything where the last left it.
            Walk();
            Walk();
            var warm = Walk();
            ratios[i] = cold / (double)Math.Max(1, warm);
        }
        Array.Sort(ratios);
        return ratios[ratios.Length / 2];
    }

    /// <summary>A bench match that stopped fighting, or ended, measured nothing it claims to: say so and stop.</summary>
    static void Ensure(GameplayMode rules, int kills, int warmupKills, string stretch)
    {
        if (rules.State != GameplayMode.EState.Active)
            throw new InvalidOperationException($"The match ended ({rules.State}) before the {stretch} stretch was measured.");
        if (kills == 0 && Bots >= 2)
            throw new InvalidOperationException(
                $"Nobody was killed in the {stretch} stretch ({warmupKills} kills in the warm-up): the bots never met, so it measured no fight."
            );
    }

    /// <summary>
    /// The same server with the clients in, stepped on the wall clock as it runs for them: per tick, the whole
    /// process (the bench reading its clients too), and in the stepping thread's own processor time the ticks of the
    /// simulation (and of its interest updates among them) and the snapshots; per client,
    /// what comes down under the rate cap and, with the cap lifted, what the server would send.
    /// </summary>
    static Dictionary<string, object> WithClients(
        EngineHost host,
        NetworkRunner runner,
        GameplayMode rules,
        Func<int> kills,
        string backendUrl
    )
    {
        // The client processes share the machine with the server: timed on the wall clock, the parts would count the
        // server's waits for a core as its own work.
        runner.Costs.ThreadTime = true;
        using var crowd = new ClientCrowd(backendUrl, SessionName, Clients);
        void Run(double seconds) => Paced(host, () => false, seconds);
        var joinClock = Stopwatch.StartNew();
        if (
            !Paced(
                host,
                () =>
                {
                    crowd.Pump();
                    return crowd.Joined >= Clients || crowd.Failed;
                },
                60 + 8 * Clients
            )
        )
            throw new TimeoutException($"{crowd.Joined} of {Clients} clients joined within {60 + 8 * Clients} s.\n{crowd.Errors()}");
        if (crowd.Failed)
            throw new InvalidOperationException($"A client process ended early:\n{crowd.Errors()}");
        var join = joinClock.Elapsed.TotalSeconds;
        Run(SettleSeconds);

        var process = Process.GetCurrentProcess();
        (RunnerCosts Costs, TimeSpan Cpu, Totals[] Clients, int Kills, Sent Sent) Mark()
        {
            process.Refresh();
            return (runner.Costs.Copy(), process.TotalProcessorTime, crowd.Read(), kills(), Sent.Of(runner));
        }
        var cap = runner.MaxSendBytesPerSecond;
        var a = Mark();
        Run(CappedSeconds);
        var b = Mark();
        runner.MaxSendBytesPerSecond = 0;
        Run(2);
        var c = Mark();
        Run(UncappedSeconds);
        var d = Mark();
        runner.MaxSendBytesPerSecond = cap;
        Ensure(rules, d.Kills - a.Kills, a.Kills, "clients");

        var capped = ClientCrowd.Between(a.Clients, b.Clients);
        var uncapped = ClientCrowd.Between(c.Clients, d.Clients);
        var n = Math.Max(1, b.Costs.Ticks - a.Costs.Ticks);
        double PerTick(long stopwatchTicks, long tickCount) =>
            Math.Round(RunnerCosts.Milliseconds(stopwatchTicks) / Math.Max(1, tickCount), 3);
        var un = d.Costs.Ticks - c.Costs.Ticks;
        return new()
        {
            ["bench"] = "server.deathmatch.clients",
            ["bots"] = Bots,
            ["clients"] = Clients,
            ["client_processes"] = crowd.Processes,
            ["join_s"] = Math.Round(join, 1),
            ["ticks"] = n,
            ["kills"] = b.Kills - a.Kills,
            ["cpu_ms_per_tick"] = Math.Round((b.Cpu - a.Cpu).TotalMilliseconds / n, 3),
            ["parts_timed_in"] = runner.Costs.ThreadTime ? "thread processor time" : "wall clock",
            ["simulation_ms_per_tick"] = PerTick(b.Costs.SimulationTime - a.Costs.SimulationTime, n),
            ["interest_ms_per_tick"] = PerTick(b.Costs.InterestTime - a.Costs.InterestTime, n),
            ["snapshots_ms_per_tick"] = PerTick(b.Costs.SnapshotTime - a.Costs.SnapshotTime, n),
            ["snapshots_uncapped_ms_per_tick"] = PerTick(d.Costs.SnapshotTime - c.Costs.SnapshotTime, un),
            ["client_ticks_per_s_min"] = Math.Round(capped.TickRates.Min(), 1),
            ["client_frames_per_s_min"] = Math.Round(capped.Frames.Min(), 1),
            ["cap_kb_per_s"] = Math.Round(cap / 1000.0, 2),
            ["down_kb_per_s"] = Math.Round(capped.Down.Average(), 2),
            ["down_kb_per_s_max"] = Math.Round(capped.Down.Max(), 2),
            ["down_by_kind_kb_per_s"] = capped.DownByKind,
            ["sent_kb_per_s"] = Sent.Between(a.Sent, b.Sent, CappedSeconds),
            ["sent_kb_per_s_max"] = Sent.MostBetween(a.Sent, b.Sent, CappedSeconds),
            ["demand_kb_per_s"] = Math.Round(uncapped.Down.Average(), 2),
            ["demand_kb_per_s_max"] = Math.Round(uncapped.Down.Max(), 2),
            ["demand_by_kind_kb_per_s"] = uncapped.DownByKind,
            ["demand_sent_kb_per_s"] = Sent.Between(c.Sent, d.Sent, UncappedSeconds),
            ["up_kb_per_s"] = Math.Round(capped.Up.Average(), 2),
            ["rss_mb"] = Math.Round(process.WorkingSet64 / 1048576.0, 1),
            ["client_rss_mb_max"] = Math.Round(crowd.LargestMemory() / 1048576.0, 1),
        };
    }

    /// <summary>
    /// What the server has sent each client so far, as its socket counted it (the wire) and as the runner handed it
    /// over, by kind: the wire's excess over the runner's messages is the transport's own (headers, acknowledgements,
    /// pings, resends).
    /// </summary>
    sealed record Sent(Dictionary<PlayerRef, (long Wire, long[] Kinds)> Clients)
    {
        public static Sent Of(NetworkRunner runner) =>
            new(
                runner.ConnectedPlayers.ToDictionary(
                    p => p,
                    p => (runner.WireBytesSent(p), Enum.GetValues<TrafficKind>().Select(k => runner.BytesSent(p, k)).ToArray())
                )
            );

        /// <summary>Per client and second, the mean over the clients: on the wire, and by kind.</summary>
        public static Dictionary<string, object> Between(Sent before, Sent after, double seconds)
        {
            var shared = before.Clients.Keys.Intersect(after.Clients.Keys).ToList();
            double Mean(Func<PlayerRef, long> bytes) => Math.Round(shared.Average(p => bytes(p)) / seconds / 1000, 2);
            var result = new Dictionary<string, object> { ["wire"] = Mean(p => after.Clients[p].Wire - before.Clients[p].Wire) };
            foreach (var k in Enum.GetValues<TrafficKind>())
                if (k is not (TrafficKind.Inputs or TrafficKind.Session))
                    result[k.ToString().ToLowerInvariant()] = Mean(p => after.Clients[p].Kinds[(int)k] - before.Clients[p].Kinds[(int)k]);
            result["transport"] = Mean(p =>
                after.Clients[p].Wire - before.Clients[p].Wire - (after.Clients[p].Kinds.Sum() - before.Clients[p].Kinds.Sum())
            );
            return result;
        }

        /// <summary>The most any one client took on the wire, a second.</summary>
        public static double MostBetween(Sent before, Sent after, double seconds) =>
            Math.Round(
                before.Clients.Keys.Intersect(after.Clients.Keys).Max(p => after.Clients[p].Wire - before.Clients[p].Wire) / seconds / 1000,
                2
            );
    }

    /// <summary>
    /// Where every agent stands, bit for bit, folded into one number: two runs with one seed that print the same
    /// fingerprint played the same match.
    /// </summary>
    static string Fingerprint(NetworkRunner runner)
    {
        // Not HashCode: its seed differs per process.
        var hash = 14695981039346656037UL;
        void Add(uint word) => hash = (hash ^ word) * 1099511628211UL;
        var agents = new List<Agent>();
        runner.Scene.FindAll(agents);
        foreach (var agent in agents)
        {
            var p = agent.Transform.Position;
            Add(agent.Object?.Id.Raw ?? 0);
            Add(BitConverter.SingleToUInt32Bits(p.X));
            Add(BitConverter.SingleToUInt32Bits(p.Y));
            Add(BitConverter.SingleToUInt32Bits(p.Z));
        }
        return hash.ToString("x16");
    }

    /// <summary>A loopback port nobody listens on now.</summary>
    static ushort FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
