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
    /// Two places about <paramref name="distance"/> metres apart, near <paramref name="near"/>, where two bodies stand
    /// in plain sight of each other: ground at about the same height under both, and a clear lane between them from
    /// the knees to over the cameras, wide enough for the muzzles and the cameras over either shoulder, so that
    /// neither crosshair nor shot meets anything of the level or lying on it. The island is generated from a new
    /// seed each run, so a fixed spot ahead is as often behind a wall, a ramp's edge or a crate as in the open.
    /// </summary>
    public static (Vector3 First, Vector3 Second) OpenGround(Agent near, float distance)
    {
        var physics = near.Entity.World!.Physics;
        var centre = near.Transform.Position;
        foreach (var radius in (ReadOnlySpan<float>)[0, 12, 24, 36, 48])
            for (var around = 0; around < (radius == 0 ? 1 : 8); around++)
            {
                var heading = around * MathF.PI / 4;
                if (Ground(physics, centre + new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * radius, 20) is not { } first)
                    continue;
                for (var turn = 0; turn < 360; turn += 15)
                {
                    var angle = turn * MathF.PI / 180;
                    var spot = first + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * distance;
                    if (
                        Ground(physics, spot, 3) is { } second
                        && MathF.Abs(second.Y - first.Y) <= 0.4f
                        && LaneIsClear(physics, first, second)
                    )
                        return (first, second);
                }
            }
        throw new InvalidOperationException($"no open ground {distance} m across near {centre}");
    }

    /// <summary>
    /// The ground under a point, looked for from <paramref name="above"/> metres over it down to as far under; none
    /// over the sea, whose kill area is a trigger and no ground.
    /// </summary>
    public static Vector3? Ground(Engine.Physics.PhysicsWorld physics, Vector3 point, float above) =>
        physics.Raycast(
            point + new Vector3(0, above, 0),
            -Vector3.UnitY,
            out var ground,
            2 * above,
            ObjectLayerMask.Solid,
            Engine.Physics.QueryTriggerInteraction.Ignore
        )
            ? ground.Point
            : null;

    /// <summary>Half the lane's width: a camera sits about a metre beside its body's middle, a muzzle half that.</summary>
    const float LaneHalfWidth = 1.4f;

    /// <summary>The lane's floor and roof over the lower foot: under the knees, over the cameras' height.</summary>
    const float LaneFloor = 0.5f,
        LaneRoof = 3.8f;

    /// <summary>Whether the box between two bodies' feet, <see cref="LaneHalfWidth"/> to either side, holds nothing but bodies.</summary>
    static bool LaneIsClear(Engine.Physics.PhysicsWorld physics, Vector3 a, Vector3 b)
    {
        var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var length = flat.Length();
        var floor = MathF.Min(a.Y, b.Y) + LaneFloor;
        var roof = MathF.Max(a.Y, b.Y) + LaneRoof;
        var centre = new Vector3((a.X + b.X) / 2, (floor + roof) / 2, (a.Z + b.Z) / 2);
        var facing = Engine.Maths.Rotations.LookRotation(flat / length, Vector3.UnitY);
        var bodies = ObjectLayerMask.Agent | 1 << (ObjectLayer.AgentKCC & 31) | 1 << 2;
        return !physics.CheckBox(
            centre,
            new Vector3(LaneHalfWidth, (roof - floor) / 2, length / 2),
            facing,
            ~bodies,
            Engine.Physics.QueryTriggerInteraction.Ignore
        );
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
