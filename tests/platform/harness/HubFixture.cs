using System.Diagnostics;
using Tellimo.App.Host;
using Tellimo.Engine;
using Tellimo.Engine.Testing;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>
/// A real backend embedded on 127.0.0.1 and a free port, and a home folder; <see cref="Start"/> opens a headless hub
/// on them the way the desktop host does, so a second start is a restart of the same install.
/// </summary>
sealed class HubFixture : IAsyncDisposable
{
    readonly StringWriter backendLog = new();
    public string Home { get; } = Path.Combine(Path.GetTempPath(), "tellimo-hub-" + Guid.NewGuid().ToString("N"));
    public HubSettings Settings { get; }
    public BackendLink Backend { get; private set; } = null!;
    public StringWriter Output { get; } = new();

    HubFixture()
    {
        Settings = HubSettings.Load(
            new Dictionary<string, string?>
            {
                ["Backend:Url"] = "http://127.0.0.1:0",
                ["Platform:DevAuthToken"] = "7310",
                ["Platform:ProdAuthToken"] = "prodtokenprodtokenprodtoken",
                ["Platform:GameServerKey"] = "fixturekey",
            }
        );
    }

    public static async Task<HubFixture> StartAsync()
    {
        var fixture = new HubFixture();
        fixture.Backend = await BackendLink.ConnectAsync(fixture.Settings, null, fixture.Home, TextWriter.Synchronized(fixture.backendLog));
        CollectEarlierFailures();
        return fixture;
    }

    /// <summary>
    /// The same with the backend in a process of its own, which <see cref="KillBackend"/> ends outright; <paramref name="holds"/>
    /// names the stages it holds (its HoldStages setting) until then.
    /// </summary>
    public static async Task<HubFixture> StartWithBackendProcessAsync(
        string holds = "",
        IReadOnlyDictionary<string, string>? settings = null
    )
    {
        var fixture = new HubFixture { extraSettings = settings ?? new Dictionary<string, string>() };
        fixture.process = fixture.StartBackendProcess(holds, port: 0);
        fixture.Backend = await BackendLink.ConnectAsync(fixture.Settings, fixture.process.Url.ToString(), fixture.Home);
        CollectEarlierFailures();
        return fixture;
    }

    /// <summary>
    /// Collects, while no engine listens, what closed games of earlier tests left behind. A fetch still waiting when
    /// an earlier fixture killed its backend fails a moment after the kill, possibly after that fixture's own
    /// collection; by the time this one's backend is up it has long failed.
    /// </summary>
    static void CollectEarlierFailures()
    {
        if (EngineHost.Current is not null)
            return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    BackendProcess StartBackendProcess(string holds, int port)
    {
        var settings = new Dictionary<string, string>
        {
            ["ServerKey"] = Settings.GameServerKey,
            ["DevRestToken"] = Settings.DevAuthToken,
            ["ProdRestToken"] = Settings.ProdAuthToken,
        };
        foreach (var (key, value) in extraSettings)
            settings[key] = value;
        if (holds.Length > 0)
            settings["HoldStages"] = holds;
        return BackendProcess.Start(BackendData, settings, TimeSpan.FromSeconds(60), port);
    }

    BackendProcess? process;
    IReadOnlyDictionary<string, string> extraSettings = new Dictionary<string, string>();

    /// <summary>The backend process's database and signing key; they outlive a kill.</summary>
    public string BackendData => Path.Combine(Home, "backend");

    public void KillBackend() => (process ?? throw new InvalidOperationException("The backend runs inside the test.")).Kill();

    /// <summary>Starts the killed backend again on its address and data, holding <paramref name="holds"/> this time.</summary>
    public void RestartBackend(string holds = "")
    {
        var killed = process ?? throw new InvalidOperationException("The backend runs inside the test.");
        killed.Kill();
        process = StartBackendProcess(holds, killed.Url.Port);
        killed.Dispose();
    }

    /// <summary>What the backend process has logged; empty for an embedded one.</summary>
    public string ProcessLog => process?.Log ?? "";

    public string BackendLog => backendLog.ToString();

    /// <summary>A headless hub on this install, started as the command line asks and with its first scene loaded.</summary>
    public HeadlessGame Start(HostArguments? arguments = null, Action<HeadlessGame>? beforeLoad = null)
    {
        Log.WriteToConsole = false;
        var game = new HeadlessGame(options: new EngineOptions { Headless = true, HomeDirectory = Home });
        var startup = new HubStartup(arguments ?? new HostArguments(), Settings, Backend.Url, Output, Stopwatch.StartNew());
        game.Host.Scenes.WorldLoaded += (world, _) => Loaded.Add(world.Name);
        games.Add(game);
        try
        {
            // Installing may already ask the backend for a session, which it can refuse.
            startup.Install(game.Host);
            beforeLoad?.Invoke(game);
            game.Load(startup.StartScene);
        }
        catch
        {
            game.Dispose();
            throw;
        }
        LastStartup = startup;
        return game;
    }

    // Every game this fixture started: one a failed test left open still holds the engine's main-thread context, and
    // awaiting anything under it would wait for ever, so disposal closes them first.
    readonly List<HeadlessGame> games = [];

    public HubStartup? LastStartup { get; private set; }

    /// <summary>Every scene loaded by the games this fixture started, in order.</summary>
    public List<string> Loaded { get; } = [];

    public string? LastCodeFor(string email) => Backend.Embedded!.Outbox.LastCodeFor(email);

    // Not async itself: closing a game gives the caller its own context back only outside an async method, which
    // would restore the engine's on return.
    public ValueTask DisposeAsync()
    {
        foreach (var game in games.AsEnumerable().Reverse())
            game.Dispose();
        return new ValueTask(StopAsync());
    }

    async Task StopAsync()
    {
        await Backend.DisposeAsync();
        process?.Dispose();
        // A fetch that a closed game left waiting for its reply fails once the backend is gone and is collected
        // here, where no engine listens, rather than surfacing in a later test's log as a task nobody awaited.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException) { }
    }
}

static class HeadlessGamePump
{
    /// <summary>Steps until the condition holds, leaving outside threads (HTTP, the backend) real time between frames.</summary>
    public static HeadlessGame Until(this HeadlessGame game, Func<bool> condition, string what, int timeoutMs = 15000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException(what + " did not happen in time. " + Pump.AllLog()[^Math.Min(2000, Pump.AllLog().Length)..]);
            game.Host.Step();
            Thread.Sleep(1);
        }
        return game;
    }

    /// <summary>
    /// Steps frames as long as the wall clock says (at most 0.1 s each) until the condition holds, so the hub's waits
    /// and the backend's timers run on one clock and a loaded machine only makes frames longer.
    /// </summary>
    public static HeadlessGame UntilLive(this HeadlessGame game, Func<bool> condition, string what, double timeoutSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException(
                    $"{what} did not happen within {timeoutSeconds} s. " + Pump.AllLog()[^Math.Min(2000, Pump.AllLog().Length)..]
                );
            Thread.Sleep(4);
            var now = watch.Elapsed.TotalSeconds;
            game.Host.Step(Math.Clamp(now - last, 0.001, 0.1));
            last = now;
        }
        return game;
    }

    /// <summary>Runs <paramref name="seconds"/> of wall-clock time frame by frame.</summary>
    public static HeadlessGame Live(this HeadlessGame game, double seconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        return game.UntilLive(() => Stopwatch.GetTimestamp() >= until, "the wait", seconds + 30);
    }

    /// <summary>
    /// Waits for a task while the game keeps running: its continuations may need the engine's main thread, so
    /// awaiting it directly with a game open could wait for ever.
    /// </summary>
    public static T Await<T>(this HeadlessGame game, Task<T> task, string what, double timeoutSeconds = 30)
    {
        game.UntilLive(() => task.IsCompleted, what, timeoutSeconds);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(this HeadlessGame game, Task task, string what, double timeoutSeconds = 30)
    {
        game.UntilLive(() => task.IsCompleted, what, timeoutSeconds);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="seconds"/> of the engine's clock with a little real time per frame.</summary>
    public static HeadlessGame Slowly(this HeadlessGame game, double seconds)
    {
        game.Host.RunSlowly(seconds);
        return game;
    }

    public static HeadlessGame TypeInto(this HeadlessGame game, string field, string text)
    {
        game.Get<Tellimo.Engine.UI.InputField>(field).SetTextWithoutNotify("");
        return game.Click(field).Type(text);
    }
}
