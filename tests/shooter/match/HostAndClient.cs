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

    /// <summary>
    /// Where a body can stand about <paramref name="distance"/> metres from <paramref name="from"/>'s feet in plain
    /// sight of it: ground at about the same height under it and nothing of the level between their heads or chests.
    /// The island is generated, so a fixed spot ahead is as often behind a wall, in a cliff or over a drop as in the
    /// open.
    /// </summary>
    public static Vector3 OpenSpot(Agent from, float distance)
    {
        var physics = from.Entity.World!.Physics;
        var feet = from.Transform.Position;
        var yaw = from.Controller.FixedData.LookYaw;
        foreach (var reach in (ReadOnlySpan<float>)[1, 0.8f, 1.2f, 0.6f, 1.4f])
            for (var turn = 0; turn < 360; turn += 15)
            {
                var angle = (yaw + turn) * MathF.PI / 180;
                var spot = feet + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * distance * reach;
                if (
                    !physics.Raycast(spot + new Vector3(0, 3, 0), -Vector3.UnitY, out var ground, 6, ObjectLayerMask.Solid)
                    || MathF.Abs(ground.Point.Y - feet.Y) > 0.4f
                )
                    continue;
                var clear = true;
                foreach (var height in (ReadOnlySpan<float>)[1.0f, 1.6f, 2.2f])
                {
                    var eye = feet + new Vector3(0, height, 0);
                    var to = ground.Point + new Vector3(0, height, 0) - eye;
                    clear &= !physics.Raycast(eye, to, out _, to.Length(), ObjectLayerMask.Solid);
                }
                if (clear)
                    return ground.Point;
            }
        throw new InvalidOperationException($"no open ground {distance} m round {feet}");
    }

    /// <summary>Moves a body on the server between ticks: the tick's own record takes the place, as a respawn does.</summary>
    public static void Teleport(Agent agent, Vector3 position)
    {
        var data = agent.Controller.FixedData;
        data.BasePosition = data.DesiredPosition = data.TargetPosition = position;
        data.HasTeleported = true;
        agent.Controller.SetPosition(position);
    }
}
