/*
 * Starts a real backend inside the test process, dedicated servers as child processes, and one
 * headless game that plays the client. The client's engine has no loop of its own here: it moves
 * only when RunUntil steps it, so Await, Listed, Join and Leave all wait through that method on
 * the test's thread. A child's output arrives on other threads and is gathered in a locked log,
 * which the tests search for the ready line and a timeout quotes. InitializeAsync brings the
 * backend up before the game, which needs its address, and DisposeAsync takes the game down before
 * the server and the backend.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tellimo.Backend;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Framework;

namespace Tellimo.App.Tests;

/// <summary>
/// Dedicated servers in processes of their own, as a person or the matchmaker starts them, and a player here who finds
/// one in the backend's list or through quick play, joins, loses the connection, comes back, and leaves and joins again.
/// </summary>
public sealed class DedicatedServerProcessTests : IAsyncLifetime
{
    /// <summary>
    /// Given to the server on its command line, then looked for in its log and in the session list,
    /// so all three uses must agree.
    /// </summary>
    const string SessionName = "xp-arena";
    readonly string home = Directory.CreateTempSubdirectory().FullName;
    BackendHandle? backend;
    /// <summary>
    /// While this is set, RunUntil takes the process's exit for a failure and DisposeAsync kills
    /// it. A test that ends the server on purpose clears it first.
    /// </summary>
    Process? server;
    /// <summary>
    /// Filled from the output callbacks and read by the test's thread, so each access locks the
    /// list itself.
    /// </summary>
    readonly List<string> serverLog = [];
    HeadlessGame game = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so suites can run side by side. The real
        // address is known only from BaseUrl once the backend has started.
        var options = BackendOptions.Load(
            new Dictionary<string, string?> { ["Urls"] = "http://127.0.0.1:0", ["DataDirectory"] = Path.Combine(home, "backend") }
        );
        options.LogWriter = TextWriter.Null;
        options.OutboxWriter = TextWriter.Null;
        // Quick play starts its servers as copies of the program, as the desktop host sets it up.
        options.DedicatedServerExecutable = "dotnet";
        // The braces around backend are literal text, as this is no interpolated string: the
        // options receive them as written.
        options.DedicatedServerArguments = [Program, "--headless", "--backend", "{backend}", "--home", Path.Combine(home, "fleet")];
        backend = await BackendServer.StartAsync(options);
        Log.WriteToConsole = false;
        game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Path.Combine(home, "client") });
        // The device ID given here is the user ID both tests later expect of the local player.
        ShooterModule.Install(game.Host, ["-deviceID", "C"], backend.BaseUrl);
    }

    static string Program => Path.Combine(AppContext.BaseDirectory, "tellimo.dll");

    /// <summary>
    /// Returns as soon as the process exists, not when the server is ready: the caller has to wait
    /// for its ready line in the log.
    /// </summary>
    Process StartServer(Uri backendUrl, int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            Program,
            "--headless",
            "--backend",
            backendUrl.ToString(),
            "--home",
            Path.Combine(home, "server"),
            "-dedicatedServer",
            "-deathmatch",
            "-port",
            port.ToString(),
            "-sessionName",
            SessionName,
        ];
        // ArgumentList passes each entry as one argument, so a home path with a space in it needs
        // no quoting.
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        // Both streams are read all the time. A redirected pipe that nobody empties fills up, and
        // the server would then block on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The event hands over null when a stream ends, which is no line and is dropped.
    /// </summary>
    void Keep(string? line)
    {
        if (line is not null)
            lock (serverLog)
                serverLog.Add(line);
    }

    bool ServerSaid(string text)
    {
        lock (serverLog)
            return serverLog.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a port. The probe is closed on return, so that the
    /// server can bind the same number.
    /// </summary>
    static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Steps the engine until the condition holds. The condition is tested first, so one that
    /// already holds costs no step. It may itself call RunUntil, as Listed does through Await: the
    /// inner wait has its own limit, and the outer one is looked at only between two calls of the
    /// condition.
    /// </summary>
    void RunUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                lock (serverLog)
                    throw new TimeoutException($"Timed out waiting for {what}. Server log:\n{string.Join('\n', serverLog.TakeLast(30))}");
            }
            // Without this check, a server that died at startup would cost the whole timeout and
            // hide its exit code.
            if (server is { HasExited: true })
                throw new InvalidOperationException($"The server process ended ({server.ExitCode}) waiting for {what}.");
            game.Host.Step();
            Thread.Sleep(2);
        }
    }

    T Await<T>(Task<T> task, string what)
    {
        // The engine's awaits resume on this thread, so the task is waited for by stepping the engine.
        RunUntil(() => task.IsCompleted, what);
#pragma warning disable xUnit1031
        // The task has completed by now, so Result does not block. A failed task counts as
        // completed too, and its exception comes out here wrapped in an AggregateException.
        return task.Result;
#pragma warning restore xUnit1031
    }

    /// <summary>UDP sockets this process holds open: a round that leaks a runner's transport leaves one more.</summary>
    static int OpenUdpSockets()
    {
        // The tables list the sockets of the whole network namespace, not just this process's.
        // Their inode numbers (column 9, counted from 0) are therefore matched with the sockets
        // behind this process's own file descriptors.
        var udp = new HashSet<string>();
        foreach (var table in new[] { "/proc/self/net/udp", "/proc/self/net/udp6" })
            if (File.Exists(table))
                foreach (var line in File.ReadLines(table).Skip(1))
                    if (line.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 9 } columns)
                        udp.Add(columns[9]);
        var count = 0;
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:[", StringComparison.Ordinal))
                count += udp.Contains(target[8..^1]) ? 1 : 0;
        // A descriptor links to a text such as socket:[48213]. The prefix is 8 characters long, so
        // the slice [8..^1] leaves 48213, which is counted if a UDP table holds it.
        return count;
    }

    /// <summary>
    /// Everything a round could leave behind, as one text: a plain comparison with the text taken
    /// earlier finds a leak, and the failed assertion shows which part changed.
    /// </summary>
    string Leftovers() =>
        $"scenes {string.Join(", ", game.Host.Scenes.Loaded.Where(w => !w.IsPersistent).Select(w => w.Name))};"
        + $" runners {game.Host.Scenes.FindAll<NetworkRunner>(includeInactive: true).Count}; UDP sockets {OpenUdpSockets()}";

    /// <summary>
    /// A server that is ready may not be listed yet, so the list is asked for again until the name
    /// turns up.
    /// </summary>
    SessionInfo Listed()
    {
        var directory = SessionDirectoryLink.Directory!;
        SessionInfo? found = null;
        RunUntil(
            () =>
            {
                var list = Await(directory.ListAsync(Matchmaking.DefaultRegion, Matchmaking.LobbyName), "the session list");
                found = list.FirstOrDefault(s => s.Name == SessionName);
                return found is not null;
            },
            "the server in the list"
        );
        return found!;
    }

    void Join(SessionInfo session)
    {
        Global.Networking.StartGame(
            new SessionRequest
            {
                UserID = "C",
                GameMode = GameMode.Client,
                SessionName = session.Name,
                CustomLobby = Matchmaking.LobbyName,
                Region = Matchmaking.DefaultRegion,
                IPAddress = "",
            }
        );
        // All three are needed: being connected does not yet mean that the player object has
        // arrived, and the callers use it straight away.
        RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy && Local() is not null, "the match");
    }

    /// <summary>
    /// Null as long as any link is missing (no peer, no context, no game, a runner not running), so
    /// it can be polled while a connection is still being made or lost.
    /// </summary>
    Player? Local() =>
        Global.Networking.Peers.FirstOrDefault()?.Context?.NetworkGame is { } g
        && Global.Networking.Peers[0].Runner is { IsRunning: true } r
            ? g.GetPlayer(r.LocalPlayer)
            : null;

    void Leave()
    {
        Global.Networking.StopGame();
        RunUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, "the menu");
    }

    /// <summary>
    /// The text from Leftovers, taken in the menu before the first match, is the measure for the
    /// reconnect and for each of the five rounds, so even a single leaked socket fails the round it
    /// came from.
    /// </summary>
    [Fact]
    public void A_player_finds_the_server_comes_back_after_a_cut_leaks_nothing_in_five_rounds_and_hears_when_it_closes()
    {
        server = StartServer(backend!.BaseUrl, FreeUdpPort());
        RunUntil(() => ServerSaid($"SERVER {SessionName} ready"), "the server", 90);
        game.Load("Varnholt-Menu");
        RunUntil(() => game.Host.Scenes.FindFirst<Shooter.UI.Menu>() is { IsActive: true }, "the menu");
        var before = Leftovers();
        Assert.StartsWith("scenes Varnholt-Menu; runners 0;", before);

        // A dedicated server counts itself as one, on top of its 32 seats for players, and takes the player.
        var session = Listed();
        Assert.Equal((1, 33, true), (session.PlayerCount, session.MaxPlayers, session.IsOpen));
        var sockets = OpenUdpSockets();
        Join(session);
        // The counter sees the match's own socket, so a leaked one would show.
        Assert.True(OpenUdpSockets() > sockets, "the match's sockets are not counted");
        var player = Local()!;
        Assert.Equal("C", player.UserID);
        // Kept to tell the old player object from a new one: a fresh spawn for the same user would
        // match the user ID but not this.
        var playerId = player.Object!.Id;

        // The connection drops: the driver reconnects, and the server hands back the player object it kept.
        Global.Networking.Peers[0].Runner!.Shutdown(ShutdownReason.ConnectionLost);
        // The loss is awaited first, so that the wait for the reconnect cannot be met by the
        // connection as it was before the cut.
        RunUntil(() => Global.Networking.Status == "Connection Lost", "the loss");
        RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy && Local() is not null, "the reconnect");
        Assert.Equal(("C", playerId), (Local()!.UserID, Local()!.Object!.Id));
        Leave();
        Assert.Equal(before, Leftovers());

        for (var round = 0; round < 5; round++)
        {
            Join(Listed());
            Leave();
            Assert.Equal(before, Leftovers());
        }

        // The server ends cleanly when asked to, with a player in it: that player is told, back in the menu.
        Join(Listed());
        // Cleared before the signal, since RunUntil would otherwise throw on the very exit this
        // part waits for. DisposeAsync no longer sees the process, so the test disposes it itself.
        var running = server!;
        server = null;
        // Process.Kill would send SIGKILL, which gives the server no chance to tell its player or
        // to exit with 0.
        Process.Start("kill", ["-TERM", running.Id.ToString()])!.WaitForExit();
        // A function and not a value: the dialog is looked up afresh each time, as it may not
        // exist yet when the wait begins.
        var dialog = () => game.Host.Scenes.FindFirst<Shooter.UI.UIErrorDialogView>();
        RunUntil(
            () => !Global.Networking.HasSession && !Global.Networking.IsBusy && dialog() is { IsOpen: true },
            "the menu after the server closed"
        );
        Assert.Equal(("Connection Issue", "Server was closed."), (dialog()!.Title!.Text, dialog()!.Description!.Text));
        Assert.True(running.WaitForExit(20000), "the server did not end on SIGTERM");
        Assert.Equal(0, running.ExitCode);
        running.Dispose();
    }

    /// <summary>
    /// The server field stays null here. The backend starts the server from the executable and
    /// arguments set in InitializeAsync, so its output does not reach serverLog.
    /// </summary>
    [Fact]
    public void Quick_play_with_a_second_player_lands_both_in_a_server_the_matchmaker_started()
    {
        game.Load("Varnholt-Menu");
        RunUntil(() => game.Host.Scenes.FindFirst<Shooter.UI.Menu>() is { IsActive: true }, "the menu");
        // Quick play is for signed-in players. This one plays a practice session, which holds no game-server login
        // yet: quick play signs the session's device in, as the hub would have for a match.
        using var http = new HttpClient { BaseAddress = backend!.BaseUrl };
        var practice = Await(
            http.PostAsync(
                "game/guest-session",
                new StringContent("""{"game":"Varnholt","type":"practice"}""", System.Text.Encoding.UTF8, "application/json")
            ),
            "the practice session"
        );
        var record = Tellimo.Json.ReadRecord<Tellimo.SDK.Models.GameSessionResponse>(
            Await(practice.Content.ReadAsStringAsync(), "the practice session's body")
        );
        Tellimo.SDK.Session.GameSessionManager.Instance!.SetGameSession(record);
        Assert.Null(Tellimo.SDK.Network.NakamaConnection.Session);
        game.Click("Play").RunFrames(2).Click("QuickPlay");
        // The second player is only a ticket posted over HTTP, with no game behind it: it is there
        // to fill the match, and only this process's player is checked in it.
        using var second = new HttpRequestMessage(HttpMethod.Post, "matchmaking/start")
        {
            Content = new StringContent(
                """{"configurationName":"default","players":[{"playerId":"other"}]}""",
                System.Text.Encoding.UTF8,
                "application/json"
            ),
        };
        second.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(
            "Bearer",
            GameToken(http, "quick-play-device-other")
        );
        var other = Await(http.SendAsync(second), "the second ticket");
        Assert.True(other.IsSuccessStatusCode);

        // Twice the usual limit, since this wait covers the matchmaking, the start of a new
        // process and the join.
        RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy && Local() is not null, "the match", 120);
        var runner = Global.Networking.Peers[0].Runner!;
        Assert.Equal(GameMode.Client, runner.Mode);
        Assert.StartsWith("qp-", runner.SessionName);
        Assert.Equal("C", Local()!.UserID);
        Leave();
    }

    /// <summary>
    /// Logs a device in and returns its token. Basic authentication joins user and password with a
    /// colon; here the server key is the user and the password is left empty, so a key abc is sent
    /// as the Base64 of "abc:", YWJjOg==.
    /// </summary>
    string GameToken(HttpClient http, string device)
    {
        using var login = new HttpRequestMessage(HttpMethod.Post, "v2/account/authenticate/device?create=true")
        {
            Content = new StringContent($$"""{"id":"{{device}}"}""", System.Text.Encoding.UTF8, "application/json"),
        };
        login.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(
            "Basic",
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(backend!.Options.ServerKey + ":"))
        );
        var reply = Await(http.SendAsync(login), "the device login");
        Assert.True(reply.IsSuccessStatusCode);
        var body = Await(reply.Content.ReadAsStringAsync(), "the device login's body");
        return System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Also runs after a failed test, when the server may still be up: it is then killed with its
    /// children, so that no process outlives the suite.
    /// </summary>
    public async Task DisposeAsync()
    {
        game.Dispose();
        StaticState.ResetAll();
        if (server is { HasExited: false })
            server.Kill(entireProcessTree: true);
        server?.Dispose();
        if (backend is not null)
            await backend.DisposeAsync();
    }
}
