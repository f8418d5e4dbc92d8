using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The real match scene played by a host and a client in one process over an in-memory link, with no bots.</summary>
static class HostAndClient
{
    public static GamePeer Host => Global.Networking.Peers[0];
    public static GamePeer Client => Global.Networking.Peers[1];

    /// <summary>A deathmatch started from the menu, run until both peers have their own agent.</summary>
    public static HeadlessGame Start(string session, double latencyMs, double loss)
    {
        Log.WriteToConsole = false;
        var game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                HomeDirectory = Directory.CreateTempSubdirectory().FullName,
                Clock = new ManualClock(1.0 / 60),
            }
        );
        ShooterModule.Install(game.Host, ["-deviceID", "U"], backend: null);
        SessionDirectoryLink.Directory = new Tellimo.Shooter.Tests.Framework.TwoPeerTests.MemoryDirectory();
        var network = new InMemoryNetwork(5, LinkConditions.Lossy(latencyMs, loss));
        NetworkSceneManager.CreateTransport = network.CreateTransport;
        UIMainMenuView._currentSessionGameMode = "Free for all";
        game.Load("Varnholt-Menu");
        game.RunUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 30, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient(session, EGameplayType.Deathmatch));
        game.RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 60, "both peers");
        game.RunUntil(() => AgentOf(Host, Host) is not null && AgentOf(Client, Client) is not null, 60, "both agents");
        return game;
    }

    /// <summary>The active agent of <paramref name="whose"/> local player as <paramref name="on"/> has it.</summary>
    public static Agent? AgentOf(GamePeer on, GamePeer whose) =>
        on.Context?.NetworkGame?.GetPlayer(whose.Runner!.LocalPlayer)?.ActiveAgent is { Object.IsValid: true } a ? a : null;

    /// <summary>Moves a body on the server between ticks: the tick's own record takes the place, as a respawn does.</summary>
    public static void Teleport(Agent agent, Vector3 position)
    {
        var data = agent.Controller.FixedData;
        data.BasePosition = data.DesiredPosition = data.TargetPosition = position;
        data.HasTeleported = true;
        agent.Controller.SetPosition(position);
    }
}
