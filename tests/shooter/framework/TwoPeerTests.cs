/*
 * Runs whole sessions through Global.Networking in one process and checks what the players, the
 * log and the session directory end up with. The tests share one path: load the menu, wait until
 * it is active, call StartGame, then step the game until a condition holds. State changes as the
 * game is stepped, so the order of the waits matters: a condition left over from an earlier stage
 * could end a later wait too soon. MemoryDirectory, installed by the constructor, keeps the
 * published session where a test can read, replace or forget it. Two small scene services throw on
 * purpose, to test leaving the menu and starting a match.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Framework;

/// <summary>A host and a client peer in one process, over real loopback sockets, through the driver's own sequences.</summary>
public sealed class TwoPeerTests : IDisposable
{
    readonly HeadlessGame game;
    readonly MemoryDirectory directory = new();

    public TwoPeerTests()
    {
        // The device id is the root of the user ids: the first peer plays as "U" and the second as
        // "U.1".
        game = ShooterGame.Create(deviceID: "U");
        // Installed before a test starts a session, so that the host publishes into this object
        // and the test can read the listing back.
        SessionDirectoryLink.Directory = directory;
    }

    [Fact]
    public void A_client_that_loses_its_connection_comes_back_as_the_same_player_with_its_kills()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("room", EGameplayType.Deathmatch));
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
        var host = Global.Networking.Peers[0];
        // Peers keep the order of the request, host first; the tests below rely on index 0 being
        // the host and 1 the client.
        var client = Global.Networking.Peers[1];
        Assert.Equal(("U", "U.1", GameMode.Client), (host.UserID, client.UserID, client.GameMode));
        // This is the host's own game object. The host stays up while the client drops, so the
        // reference is good for the whole test.
        var hostGame = host.Context!.NetworkGame!;
        game.StepUntil(
            () => hostGame.ActivePlayerCount == 2 && client.Context!.NetworkGame!.ActivePlayerCount == 2,
            "two players on both peers"
        );
        // Listed before the client came, the session counts it at the host's next heartbeat.
        game.StepUntil(() => directory.Listed!.PlayerCount == 2, "the listing's count");
        Assert.Equal("2/8", $"{directory.Listed!.PlayerCount}/{directory.Listed.MaxPlayers}");
        // Only the peer with the local devices sees and hears its scene.
        Assert.Equal((true, false), (host.Context!.Camera!.Camera!.Enabled, client.Context!.Camera!.Camera!.Enabled));
        // ...and only its scene is drawn: the other peer's island and players would stand in the same place.
        game.RunFrames(1);
        Assert.Equal((true, false), (host.Runner!.Scene.IsVisible, client.Runner!.Scene.IsVisible));
        Assert.All(new[] { host, client }, p => Assert.NotNull(p.Context!.ObjectCache));

        // The driver's scene manager hears the runner first, then the match root's own listener, once.
        foreach (var peer in new[] { host, client })
            Assert.Equal(["NetworkSceneManager", "QuorvexCallbacksHandler"], peer.Runner!.CallbackTargets.Select(t => t.GetType().Name));

        var clientRef = client.Runner!.LocalPlayer;
        var player = hostGame.GetPlayer(clientRef)!;
        Assert.Equal("U.1", player.UserID);
        var stats = player.Statistics;
        stats.Kills = 2;
        // The changed statistics are assigned back through the property, so the two kills are
        // stored on the host's player and not just in the local.
        player.Statistics = stats;

        // The client's connection drops: it is lost, handled once on the host, and reconnected.
        client.Runner.Shutdown(ShutdownReason.ConnectionLost);
        // The loss has to be seen first. Right after the shutdown the driver may still report
        // itself connected, and the wait for the reconnect could then end before anything had
        // happened.
        game.StepUntil(() => Global.Networking.Status == "Connection Lost", "the loss");
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy && client.WasConnected, "the reconnect");
        // The runner is read again at each poll because clientRef belongs to the connection that
        // was lost; the new one may have another runner and another player reference.
        game.StepUntil(() => hostGame.GetPlayer(client.Runner!.LocalPlayer) is not null, "the player back in the match");
        var back = hostGame.GetPlayer(client.Runner!.LocalPlayer)!;
        // The same object must come back, not a new player with equal values. With the two kills
        // kept and a single leave message, this shows that the loss was handled once and the
        // player was restored.
        Assert.Same(player, back);
        Assert.Equal(2, back.Statistics.Kills);
        Assert.Equal(1, hostGame.LeaveMessages);
        Assert.Equal(2, hostGame.ActivePlayerCount);

        Global.Networking.StopGame();
        game.StepUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, "the menu");
        // Stopping the host must also take its listing down: CloseAsync is what sets Listed to
        // null. The next check includes inactive entities, so a runner that was merely switched
        // off would fail it.
        Assert.Null(directory.Listed);
        Assert.Empty(game.Host.Scenes.FindAll<NetworkRunner>(includeInactive: true));
    }

    /// <summary>
    /// The host leaves in both cases, and what differs is whether the match had ended. Unfinished,
    /// the client reads of a connection issue; finished, it gets a thank-you under "Match Over".
    /// </summary>
    [Theory]
    [InlineData(false, "Connection Issue", "Server was closed.")]
    [InlineData(true, "Match Over", "The host has closed the session. Thanks for playing!")]
    public void When_the_host_leaves_an_elimination_its_client_is_told_why_calmly_once_the_match_is_over(
        bool finished,
        string title,
        string message
    )
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("room", EGameplayType.Elimination));
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
        var host = Global.Networking.Peers[0];
        game.StepUntil(() => host.Context!.NetworkGame!.ActivePlayerCount == 2, "two players");

        var mode = host.Context!.GameplayMode!;
        if (finished)
        {
            mode.FinishGameplay();
            var clientMode = Global.Networking.Peers[1].Context!.GameplayMode!;
            // The client must know that the match is over before the host goes. If the host left
            // sooner, the client would still see a running match and the wrong message could
            // appear.
            game.StepUntil(() => clientMode.State == GameplayMode.EState.Finished, "the client to see the end");
            // The host's player leaves from the podium's BACK TO MENU, as players do once the results are in.
            UIPodiumPanel? podium = null;
            // Each poll looks the panel up again and stores it in podium. The wait ends when its
            // restart button is active in the hierarchy, so podium and the button are not null
            // afterwards and the click lands on a button a player could press.
            game.StepUntil(
                () => (podium = host.LoadedScene!.FindFirst<UIPodiumPanel>()) is { RestartButton.Entity.ActiveInHierarchy: true },
                "the host's podium",
                seconds: 30
            );
            podium!.RestartButton!.OnClick.Invoke();
        }
        else
            mode.StopGame();
        // The dialog belongs to the menu, so the menu has to be back before it is looked up. It
        // may open some frames later, hence the second wait.
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true } && !Global.Networking.HasSession, "the menu");
        var dialog = game.Host.Scenes.FindFirst<UIErrorDialogView>()!;
        game.StepUntil(() => dialog.IsOpen, "the dialog");
        Assert.Equal((title, message), (dialog.Title!.Text, dialog.Description!.Text));
    }

    [Fact]
    public void A_host_whose_directory_forgot_it_lists_its_session_again()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("room", EGameplayType.Deathmatch));
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
        Assert.Equal(1, directory.Publishes);

        // As after a restart of the directory: the host's secret is unknown and its heartbeat refused.
        directory.Forget();
        game.StepUntil(() => directory.Listed is not null, "the session listed again");
        // The count of two shows that the listing came back through PublishAsync. UpdateAsync
        // could fill Listed as well, but it does not raise the count.
        Assert.Equal(("room", 2), (directory.Listed!.Name, directory.Publishes));
        Global.Networking.StopGame();
        game.StepUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, "the menu");
    }

    [Fact]
    public void Five_hosted_rounds_on_one_port_each_get_the_port_back()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        // One port for all five rounds, free when the test begins (other programs on this machine may hold any fixed one).
        ushort port;
        // Binding to port 0 makes the system pick a free port. The using closes the probe before
        // the first round, so the host can bind the same number.
        using (var probe = new System.Net.Sockets.UdpClient(0))
            port = (ushort)((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        for (var round = 0; round < 5; round++)
        {
            // A socket left open by the round before would make this one fail with the port in use.
            Global.Networking.StartGame(
                new SessionRequest
                {
                    UserID = "U",
                    GameMode = GameMode.Host,
                    SessionName = "round" + round,
                    ScenePath = Tellimo.Shooter.Content.VarnholtDefaults.GameScenePath,
                    GameplayType = EGameplayType.Deathmatch,
                    MaxPlayers = 8,
                    CustomLobby = Matchmaking.LobbyName,
                    Region = "local",
                    IPAddress = "",
                    Port = port,
                }
            );
            // An error ends the wait too, so a port still in use shows up as its error text in the
            // next assertion rather than as a wait that runs out.
            game.StepUntil(
                () => (Global.Networking.IsConnected && !Global.Networking.IsBusy) || Global.Networking.ErrorStatus.Length > 0,
                "the host"
            );
            Assert.Equal("", Global.Networking.ErrorStatus);
            Assert.Equal(port, directory.Listed!.Port);
            Global.Networking.StopGame();
            game.StepUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, "the menu");
            // Each round must leave the menu as the sole world that is not persistent, and no
            // runner at all, or leftovers would pile up over the five rounds.
            Assert.Equal(["Varnholt-Menu"], game.Host.Scenes.Loaded.Where(w => !w.IsPersistent).Select(w => w.Name));
            Assert.Empty(game.Host.Scenes.FindAll<NetworkRunner>(includeInactive: true));
        }
    }

    [Fact]
    public void A_listing_whose_host_process_died_reads_as_a_game_not_found()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        // The host was killed: its listing stays until its heartbeat lapses, but nobody answers on its port.
        using (var probe = new System.Net.Sockets.UdpClient(0))
            directory.Listed = new SessionInfo
            {
                Name = "gone",
                Region = "local",
                Lobby = Matchmaking.LobbyName,
                Address = "127.0.0.1",
                Port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port,
                PlayerCount = 1,
                MaxPlayers = 8,
                Properties = Networking.CreateSessionProperties(
                    new SessionRequest
                    {
                        ScenePath = Tellimo.Shooter.Content.VarnholtDefaults.GameScenePath,
                        GameplayType = EGameplayType.Deathmatch,
                    }
                ),
            };
        // The probe is closed by now, so its port has no listener. The request sets no port
        // itself; where to connect comes from the listing called "gone".
        Global.Networking.StartGame(
            new SessionRequest
            {
                UserID = "U",
                GameMode = GameMode.Client,
                SessionName = "gone",
                CustomLobby = Matchmaking.LobbyName,
                Region = "local",
                IPAddress = "",
            }
        );
        // The transport gives up on a silent address after a few seconds of real time: frames no shorter than the
        // clock's keep the driver's own time-out from coming first.
        game.StepUntil(() => Global.Networking.ErrorStatus.Length > 0, "the failure", sleepMilliseconds: 20);
        Assert.Equal("Game Not Found", Global.Networking.ErrorStatus);
        game.StepUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, "the menu");
    }

    /// <summary>A menu piece whose teardown fails.</summary>
    sealed class FaultyTeardown : SceneService
    {
        /// <summary>
        /// The text of this exception is what the test looks for in the log, so the two must stay
        /// the same.
        /// </summary>
        protected override void OnDeactivate() => throw new InvalidOperationException("the menu piece broke");
    }

    [Fact]
    public void A_failing_teardown_of_the_menu_is_logged_and_the_match_still_starts()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        var menu = game.Host.Scenes.FindFirst<Menu>()!;
        // The menu is already active when the service is added, so the service is activated by
        // hand; otherwise leaving the menu might have nothing to deactivate and the exception
        // would never be thrown.
        menu.AddService(new Entity("Faulty").AddComponent<FaultyTeardown>());
        menu.GetService<FaultyTeardown>()!.Activate();
        // Cleared just before the start, so that the lines found below come from this session and
        // not from loading the menu.
        Log.ClearCaptured();
        Global.Networking.StartGame(ShooterGame.SoloSession("U", "solo", EGameplayType.Deathmatch));
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "the match", seconds: 30);
        Assert.Contains(Log.Captured, e => e.Text.Contains("the menu piece broke", StringComparison.Ordinal));
        // The driver's lines name the driver they came from.
        Assert.Contains(Log.Captured, e => e.Text.Contains($"Networking({Global.Networking.InstanceId}): ", StringComparison.Ordinal));
    }

    /// <summary>A match piece that breaks while the match scene is initialised or activated.</summary>
    sealed class FaultyStart : SceneService
    {
        /// <summary>
        /// Picks which of the two hooks throws: false for OnInitialize, true for OnActivate. It is
        /// static because the component is created by type alone, inside an event handler, and it
        /// keeps its value between cases, so each case sets it before loading anything.
        /// </summary>
        public static bool OnActivation;

        protected override void OnInitialize()
        {
            if (!OnActivation)
                throw new InvalidOperationException("the match piece broke");
        }

        protected override void OnActivate()
        {
            if (OnActivation)
                throw new InvalidOperationException("the match piece broke");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_scene_that_fails_to_start_is_tried_again_and_then_left_for_the_menu(bool onActivation)
    {
        FaultyStart.OnActivation = onActivation;
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        var starts = 0;
        // The handler breaks each match scene as it loads, so a retry meets the same failure. A
        // world without a Gameplay, such as the menu, is neither broken nor counted; the search
        // includes inactive entities because the root may not be active yet at this point.
        game.Host.Scenes.WorldLoaded += (world, _) =>
        {
            if (world.FindFirst<Gameplay>(includeInactive: true) is { } root)
            {
                starts++;
                new Entity("Faulty", root.Entity).AddComponent<FaultyStart>();
            }
        };
        Log.ClearCaptured();
        Global.Networking.StartGame(ShooterGame.SoloSession("U", "solo", EGameplayType.Deathmatch));
        // Each try logs the failure and takes the half-joined peer down, as a time-out does; once the tries are
        // spent the player is back in the menu rather than under a loading screen for good.
        game.StepUntil(
            () => starts == 3 && game.Host.Scenes.FindFirst<Menu>() is { IsActive: true } && !Global.Networking.IsBusy,
            "the menu after three tries",
            seconds: 60
        );
        // Three starts and three logged failures mean that each try reported its exception once,
        // neither swallowed nor repeated.
        Assert.Equal(3, Log.Captured.Count(e => e.Text.Contains("the match piece broke", StringComparison.Ordinal)));
        Assert.False(Global.Networking.IsConnected);
    }

    [Fact]
    public void A_stripped_headless_client_steps_no_physics_and_checks_no_hits_while_the_host_does()
    {
        // The arguments are set before Reload, which reads them into the settings, and before the
        // session starts, since the peers take their behaviour from those settings.
        ApplicationUtility.Arguments = ["varnholt", "-client", "-stripped"];
        ApplicationSettings.Reload();
        try
        {
            game.Load("Varnholt-Menu");
            game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
            Global.Networking.StartGame(ShooterGame.HostAndClient("room", EGameplayType.Deathmatch));
            game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
            // Both peers run in this process under the same stripped arguments, so the difference
            // asserted below has to come from the game mode and not from the command line.
            var (host, client) = (Global.Networking.Peers[0].Runner!, Global.Networking.Peers[1].Runner!);
            game.StepUntil(() => client.Scene.FindFirst<NetworkGame>() is { } g && g.ActivePlayerCount == 2, "the client's match");
            game.RunFrames(2);

            Assert.Equal((true, true), (host.SimulatesPhysics, host.LagCompensation.IsEnabled));
            Assert.Equal((false, false), (client.SimulatesPhysics, client.LagCompensation.IsEnabled));
        }
        finally
        {
            // Arguments and settings are static. Restoring them in the finally block keeps the
            // stripped mode out of later tests even when an assertion fails.
            ApplicationUtility.Arguments = ["varnholt"];
            ApplicationSettings.Reload();
        }
    }

    public void Dispose()
    {
        // The game goes first, so its teardown still finds the static state it was running with.
        game.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>One region's sessions, kept in memory.</summary>
    internal sealed class MemoryDirectory : ISessionDirectory
    {
        /// <summary>
        /// The single slot for a session; null means that nothing is listed. It is public so that a
        /// test can also plant a listing no host has published.
        /// </summary>
        public SessionInfo? Listed;
        public int Publishes;
        /// <summary>
        /// Set by Forget and cleared by the next publish. HeartbeatAsync is the one method that
        /// looks at it.
        /// </summary>
        bool forgotten;

        /// <summary>Drops the listing and refuses the old secret, as a directory that restarted does.</summary>
        public void Forget()
        {
            Listed = null;
            forgotten = true;
        }

        /// <summary>
        /// Publishing replaces whatever was listed and makes heartbeats acceptable again. The token
        /// is the same each time and no method here compares it; a refusal depends on the forgotten
        /// flag alone.
        /// </summary>
        public Task<string> PublishAsync(SessionInfo session, CancellationToken cancel = default)
        {
            Listed = session;
            forgotten = false;
            Publishes++;
            return Task.FromResult("token");
        }

        /// <summary>
        /// Overwrites the listing without checking the flag, so after Forget an update would list
        /// the session again while heartbeats were still refused.
        /// </summary>
        public Task UpdateAsync(string hostToken, SessionInfo session, CancellationToken cancel = default)
        {
            Listed = session;
            return Task.CompletedTask;
        }

        public Task HeartbeatAsync(string hostToken, int playerCount, CancellationToken cancel = default)
        {
            // Thrown directly from the call and not through a faulted task, so a caller meets it
            // before it has a task to await.
            if (forgotten)
                throw new SessionDirectoryException(System.Net.HttpStatusCode.Forbidden, "Only the session's host can change it");
            // The record is copied with the new count, so a SessionInfo read earlier keeps its old
            // number and the caller's own object is not changed. With nothing listed, the
            // heartbeat succeeds and does nothing.
            if (Listed is not null)
                Listed = Listed with { PlayerCount = playerCount };
            return Task.CompletedTask;
        }

        public Task CloseAsync(string hostToken, CancellationToken cancel = default)
        {
            Listed = null;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Region and lobby are ignored, as there is just the one slot: the result holds either no
        /// session or one.
        /// </summary>
        public Task<IReadOnlyList<SessionInfo>> ListAsync(string region, string lobby, CancellationToken cancel = default) =>
            Task.FromResult<IReadOnlyList<SessionInfo>>(Listed is null ? [] : [Listed]);

        /// <summary>
        /// Matches by name alone, whatever the region. A session that is listed but not open gives
        /// null, just like an unknown name.
        /// </summary>
        public Task<SessionInfo?> FindAsync(string region, string name, CancellationToken cancel = default) =>
            Task.FromResult(Listed is { IsOpen: true } s && s.Name == name ? s : null);
    }
}
