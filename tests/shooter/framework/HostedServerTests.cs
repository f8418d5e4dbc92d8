using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

/// <summary>A dedicated server started from its switches alone, headless, as a fleet service or a person starts one.</summary>
public sealed class HostedServerTests : IDisposable
{
    HeadlessGame? game;

    HeadlessGame Server(params string[] switches)
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        var scene = ShooterModule.Install(game.Host, ["-deviceID", "S", "-dedicatedServer", "-deathmatch", .. switches], backend: null);
        return game.Load(scene!).RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the server");
    }

    [Fact]
    public void A_hosted_server_starts_its_session_through_the_hosting_manager_with_its_options()
    {
        var server = Server("-gamelift", "-matchmaking", "-maxPlayers", "16", "-sessionName", "fleet-1");
        var hosting = Global.HostingManager!;
        Assert.Equal((false, true, false, 16), (hosting.QueryProtocol, hosting.Matchmaking, hosting.Backfill, hosting.MaxPlayers));
        var runner = Global.Networking.Peers[0].Runner!;
        Assert.Equal(("fleet-1", GameMode.Server), (runner.SessionName, runner.Mode));
        Assert.Single(server.Host.Scenes.FindAll<HostingManager>(includeInactive: true));
    }

    [Fact]
    public void A_plain_dedicated_server_has_no_hosting_manager()
    {
        Server("-sessionName", "plain");
        Assert.Null(Global.HostingManager);
        Assert.Equal("plain", Global.Networking.Peers[0].Runner!.SessionName);
    }

    public void Dispose()
    {
        game?.Dispose();
        StaticState.ResetAll();
    }
}
