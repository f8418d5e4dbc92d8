/*
 * Starts whole game sessions headless and checks what their switches or their scene led to:
 * hosting options, session name, game mode and a match that runs to a kill. Server installs the
 * shooter module with a common set of switches, loads the scene it returns and runs until
 * networking is ready. The tests then read the outcome through the static Global. The running game
 * is kept in a field so that Dispose can end it even after a failed assertion, before static state
 * is reset.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Framework;

/// <summary>A dedicated server started from its switches alone, headless, as a fleet service or a person starts one.</summary>
public sealed class HostedServerTests : IDisposable
{
    /// <summary>
    /// Null until a test has started a game, so Dispose has to allow for a test that fails before
    /// that.
    /// </summary>
    HeadlessGame? game;

    HeadlessGame Server(params string[] switches)
    {
        Log.WriteToConsole = false;
        // A new, empty home directory means nothing stored there by an earlier server can be read
        // back.
        game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        var scene = ShooterModule.Install(game.Host, ["-deviceID", "S", "-dedicatedServer", "-deathmatch", .. switches], backend: null);
        // Being connected is not enough: the wait also covers work still in progress, because
        // callers read the first peer and its runner straight afterwards.
        return game.Load(scene!).RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the server");
    }

    [Fact]
    public void A_hosted_server_starts_its_session_through_the_hosting_manager_with_its_options()
    {
        var server = Server("-gamelift", "-matchmaking", "-maxPlayers", "16", "-sessionName", "fleet-1");
        var hosting = Global.HostingManager!;
        // Only matchmaking was asked for, so the query protocol and backfill must stay off, while
        // 16 comes from -maxPlayers.
        Assert.Equal((false, true, false, 16), (hosting.QueryProtocol, hosting.Matchmaking, hosting.Backfill, hosting.MaxPlayers));
        var runner = Global.Networking.Peers[0].Runner!;
        Assert.Equal(("fleet-1", GameMode.Server), (runner.SessionName, runner.Mode));
        // Inactive objects are searched too, so a second manager that was merely switched off
        // would still fail the test.
        Assert.Single(server.Host.Scenes.FindAll<HostingManager>(includeInactive: true));
    }

    [Fact]
    public void A_plain_dedicated_server_has_no_hosting_manager()
    {
        // The session name must reach the runner without a hosting manager to carry it.
        Server("-sessionName", "plain");
        Assert.Null(Global.HostingManager);
        Assert.Equal("plain", Global.Networking.Peers[0].Runner!.SessionName);
    }

    [Fact]
    public void A_match_scene_opened_on_its_own_starts_practice_in_itself()
    {
        game = ShooterGame.Create();
        game.Load("Varnholt-GameScene");
        game.RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the match");
        var request = Global.Networking.Peers[0].Request;
        Assert.Equal(
            (GameMode.Single, 8, "Games/Varnholt/Zentar/Scenes/Varnholt-GameScene", "tester"),
            (request.GameMode, request.MaxPlayers, request.ScenePath, request.UserID)
        );
        Assert.Equal(36, request.SessionName.Length);
        // The scene was adopted, not loaded a second time.
        Assert.Single(game.Host.Scenes.Loaded, w => w.Name == "Varnholt-GameScene");
        Assert.Single(game.Host.Scenes.FindAll<StandaloneManager>(includeInactive: true));
        // The pattern is false while no game object exists yet, so the wait needs no null check of
        // its own.
        game.RunUntil(() => game.Host.Scenes.FindFirst<NetworkGame>() is { ActivePlayerCount: 1 }, 10, "the player");
    }

    [Fact]
    public void A_dedicated_server_that_draws_no_frames_still_plays_its_match_to_kills()
    {
        Log.WriteToConsole = false;
        game = HeadlessGame.DedicatedServer();
        var scene = ShooterModule.Install(
            game.Host,
            ["-deviceID", "S", "-dedicatedServer", "-deathmatch", "-maxPlayers", "8"],
            backend: null
        );
        game.Load(scene!).RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the server");
        var context = Global.Networking.Peers[0].Context!;
        game.RunUntil(() => context.GameplayMode is { State: GameplayMode.EState.Active }, 60, "the match");
        var runner = context.Runner!;
        // Guards the premise of the test: if frames were rendered, a kill would not show that
        // ticks alone are enough.
        Assert.False(runner.RendersFrames);
        var kills = 0;
        // Subscribed before the bots are spawned, so that no death can be missed.
        context.GameplayMode!.OnAgentDeath += _ => kills++;
        var bots = runner.Scene.FindFirst<BotManager>(includeInactive: true)!;
        bots.SightRange = BotManager.PracticeSightRange;
        // Six bots stay below the 8 players given in the switches.
        bots.SpawnBots(6);
        // Bots decide, aim and shoot in the ticks alone.
        game.RunUntil(() => kills > 0, 300, "a kill");
    }

    public void Dispose()
    {
        game?.Dispose();
        StaticState.ResetAll();
    }
}
