using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.Tests.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>
/// A host and a client on the match island: the client is sent what lies around its agent and ahead of it, and hides
/// an agent while it is out of interest rather than showing it frozen.
/// </summary>
public sealed class InterestTests : IDisposable
{
    readonly HeadlessGame game;

    public InterestTests()
    {
        game = ShooterGame.Create(deviceID: "U");
        SessionDirectoryLink.Directory = new TwoPeerTests.MemoryDirectory();
    }

    /// <summary>Puts an agent of the host somewhere at once, between ticks, as a teleport the next tick starts from.</summary>
    static void Place(Agent agent, Vector3 position)
    {
        var data = agent.Controller.FixedData;
        data.BasePosition = data.DesiredPosition = data.TargetPosition = position;
        data.HasTeleported = true;
        agent.Controller.SetPosition(position);
    }

    [Fact]
    public void A_client_gets_the_agents_near_and_ahead_and_hides_those_out_of_its_interest()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("interest", EGameplayType.Deathmatch));
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
        var (host, client) = (Global.Networking.Peers[0].Runner!, Global.Networking.Peers[1].Runner!);
        var game0 = host.Scene.FindFirst<NetworkGame>()!;
        game.StepUntil(() => game0.GetPlayer(client.LocalPlayer)?.ActiveAgent is not null, "the client's agent");
        var watcher = game0.GetPlayer(client.LocalPlayer)!;
        var own = watcher.ActiveAgent!;
        // The player's interest follows its agent's view.
        Assert.Same(own.GetComponent<AgentInterestView>(), watcher.InterestView);
        // Standing still with nobody in sight, the player's interest is recomputed only on its turn: once the agent
        // has landed from its spawn, as a fall of more than 2 m counts as a move.
        game.StepUntil(() => own.IsGrounded, "the client's agent on the ground");
        bool OnItsTurn() => watcher.LastUpdateTick % Player.InterestRefreshTicks == watcher.Player.PlayerId % Player.InterestRefreshTicks;
        // A busy machine may settle the landing later, so wait for the first recompute on its turn; then a second
        // and more of standing still must leave the last recompute on a turn, not on whatever tick came last.
        game.StepUntil(OnItsTurn, "a recompute on the player's turn", seconds: 10);
        game.StepFor(1.5);
        Assert.True(OnItsTurn(), $"recomputed at tick {watcher.LastUpdateTick} while standing still");

        var rules = host.GetSingleton<GameplayMode>()!;
        Agent Bot(int index)
        {
            var o = host.Spawn(ShooterTemplates.PlayerId, inputAuthority: PlayerRef.FromIndex(PlayerRef.FirstBotIndex + index));
            var bot = o.GetComponent<Player>()!;
            bot.SetUserID(Player.BotPrefix + index);
            bot.HasData = true;
            rules.PlayerJoined(bot);
            game.StepUntil(() => bot.ActiveAgent is not null, "bot " + index);
            return bot.ActiveAgent!;
        }
        var near = Bot(0);
        var behind = Bot(1);
        var far = Bot(2);
        // Placed once they stand at their spawn points.
        game.StepFor(1);
        var centre = host.Scene.FindFirst<MatchLevel>()!.Level.Generator.Center;
        var at = own.Transform.Position;
        var forward = Vector3.Normalize(new Vector3(own.Transform.Forward.X, 0, own.Transform.Forward.Z));
        // The island's ground at a distance in a sector of directions, nearest the island's middle: an agent put out
        // over the sea, or inside a block that stands higher than the client's, would fall to its death and respawn
        // somewhere else.
        var physics = host.Scene.Physics;
        var around = Enumerable.Range(0, 36).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 18), 0, MathF.Sin(i * MathF.PI / 18)));
        Vector3? Inland(Func<float, bool> sector, params float[] distances) =>
            distances
                .SelectMany(distance =>
                    around
                        .Where(d => sector(Vector3.Dot(d, forward)))
                        .OrderBy(d => Vector3.DistanceSquared(at + d * distance, centre with { Y = at.Y }))
                        .Select(d => HostAndClient.Ground(physics, at + d * distance, 60))
                )
                .FirstOrDefault(ground => ground is not null);
        Vector3 Found(Vector3? ground, string what) => ground ?? throw new InvalidOperationException($"no ground {what} of {at}");
        // Ahead if the client faces the land; one that landed facing the sea has it all round within the ring.
        Place(near, Found(Inland(cos => cos > 0.95f, 30) ?? Inland(_ => true, 30), "near") + Vector3.UnitY);
        // Within the ring the client is sent all round, clear of where what lies ahead begins; a client that landed
        // on the shore facing inland has the sea at its back, and the ground nearest behind it lies off to a side.
        Place(
            behind,
            Found(Inland(cos => cos < -0.7f, 60, 50, 40, 30) ?? Inland(cos => cos < -0.3f, 60, 50, 40), "behind") + Vector3.UnitY
        );
        // Well beyond what the client is sent around its agent and off to the side of what lies ahead, or past the
        // end of that, counting the whole interest cells either shape touches.
        Place(far, Found(Inland(cos => cos < 0.3f, 260, 200, 150) ?? Inland(_ => true, 290, 260), "far off") + Vector3.UnitY * 2);
        game.StepFor(1.5);

        InterestVisibility OnClient(Agent a) => client.FindObject(a.Object!.Id)!.GetComponent<InterestVisibility>()!;
        var cn = client.FindObject(near.Object!.Id)!;
        Assert.True(
            cn.IsInInterest,
            $"near at {near.Transform.Position} own {own.Transform.Position} view {watcher.InterestView?.CameraPosition} cells {watcher.InterestCellCount} last {watcher.LastUpdateTick} tick {host.Tick} nearcell {host.GetAreaOfInterestCells(client.LocalPlayer)!.Contains(InterestGrid.CellOf(near.Transform.Position))} from {cn.FromTick} sim {cn.IsInSimulation} client {cn.Transform.Position}"
        );
        Assert.False(OnClient(near).IsHidden);
        Assert.False(OnClient(behind).IsHidden, $"behind at {behind.Transform.Position} own {own.Transform.Position}");
        Assert.False(client.FindObject(far.Object!.Id)!.IsInInterest, $"far {far.Transform.Position} own {at}");
        Assert.True(OnClient(far).IsHidden);
        Assert.True(watcher.InterestCellCount > 0);

        // Brought near, it is shown again, where the host has it.
        Place(far, Found(Inland(cos => cos > 0.95f, 20) ?? Inland(_ => true, 20), "near") + Vector3.UnitY);
        game.StepUntil(() => !OnClient(far).IsHidden, "the far agent shown again", seconds: 10);
        game.StepFor(0.5);
        Assert.True(Vector3.Distance(far.Transform.Position, client.FindObject(far.Object!.Id)!.Transform.Position) < 1.5f);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
