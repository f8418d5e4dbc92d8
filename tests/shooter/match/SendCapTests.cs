using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.Tests.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>
/// A host and a client over loopback UDP in a busy match: what reaches the client, counted at the socket with the
/// transport's own headers, acknowledgements and resends, keeps to the rate cap, and the client still sees the
/// agents around it move.
/// </summary>
public sealed class SendCapTests : IDisposable
{
    readonly HeadlessGame game;

    public SendCapTests()
    {
        game = ShooterGame.Create(deviceID: "U");
        SessionDirectoryLink.Directory = new TwoPeerTests.MemoryDirectory();
    }

    [Fact]
    public void What_reaches_a_client_on_the_wire_keeps_to_the_cap_while_the_agents_near_it_still_move()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("capped", EGameplayType.Deathmatch));
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
        var (host, client) = (Global.Networking.Peers[0].Runner!, Global.Networking.Peers[1].Runner!);
        Assert.IsType<UdpTransport>(host.Transport);
        var player = client.LocalPlayer;
        var bots = host.Scene.FindFirst<BotManager>(includeInactive: true)!;
        game.StepUntil(() => host.GetSingleton<GameplayMode>() is { State: GameplayMode.EState.Active }, "the match");
        var watcher = host.Scene.FindFirst<NetworkGame>()!;
        game.StepUntil(() => watcher.GetPlayer(player)?.ActiveAgent is not null, "the client's agent");
        game.StepFor(1.5);
        // Twelve bots on the eight players' island, hunting as practice's do: the client's interest is full of them.
        bots.UsePracticeRules();
        bots.SpawnBots(12);
        game.StepUntil(() => bots.SpawnedBotPlayers.Count(p => p.ActiveAgent is not null) >= 12, "the bots");
        game.StepFor(1);
        // The client's agent stands among them the whole time: they fire at it, and it never falls.
        var own = watcher.GetPlayer(player)!.ActiveAgent!;
        own.GetComponent<Health>()!.IsInvulnerable = () => true;
        // Around it, on the island's side of it, where they find each other at once.
        var centre = host.Scene.FindFirst<MatchLevel>()!.Level.Generator.Center with
        {
            Y = own.Transform.Position.Y,
        };
        var inland = Vector3.Normalize(centre - own.Transform.Position);
        Vector3 Place(int ring) =>
            own.Transform.Position
            + Vector3.Transform(inland, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (ring - 3.5f) * 0.35f)) * (12 + 2 * ring)
            + Vector3.UnitY * 2;
        var ring = 0;
        foreach (var bot in bots.SpawnedBotPlayers.Select(p => p.ActiveAgent!).Take(8))
            HostAndClient.Teleport(bot, Place(ring++));
        // And there the fight stays: a bot that wandered off, or came back to life far away, is put back among the
        // others once a second, so that what the match asks to send stays well over the cap. One just put back is
        // not looked at before the client can have heard of it.
        var placed = new Dictionary<Agent, int>();
        var gathered = 0;
        bool JustPlaced(Agent a) => placed.TryGetValue(a, out var at) && host.Tick - at <= NetworkRunner.TickRate;
        void Gather()
        {
            gathered = host.Tick;
            foreach (var a in bots.SpawnedBotPlayers.Select(p => p.ActiveAgent))
                if (a is { IsAlive: true } && Vector3.Distance(a.Transform.Position, own.Transform.Position) > 30)
                {
                    HostAndClient.Teleport(a, Place(ring++ % 8));
                    placed[a] = host.Tick;
                }
        }
        game.StepFor(2);

        (double PerSecond, long Bytes, double Seconds) Sent(double seconds)
        {
            var (bytes, tick) = (host.WireBytesSent(player), host.Tick);
            game.StepFor(seconds);
            var (sent, elapsed) = (host.WireBytesSent(player) - bytes, (host.Tick - tick) * (double)host.DeltaTime);
            return (sent / elapsed, sent, elapsed);
        }
        Assert.Equal(NetworkSceneManager.MaxSendBytesPerSecond, host.MaxSendBytesPerSecond);
        host.MaxSendBytesPerSecond = 0;
        game.StepFor(0.5);
        var demand = Sent(2).PerSecond;
        Assert.True(demand > 2500, $"uncapped the client took only {demand:F0} B/s");
        // A dozen bots about one client are not yet a full server: a cap well under what this match sends, as a full
        // server's clients have it (32 of them would take 23 kB/s against 13.5), so that it binds however the fight goes.
        var cap = (int)(demand * 0.6);
        host.MaxSendBytesPerSecond = cap;
        game.StepFor(1);
        // Frame by frame, what went beyond the cap's share since the stretch began.
        var (bytes0, tick0) = (host.WireBytesSent(player), host.Tick);
        var excess = new List<(double Seconds, double Bytes)>();
        // And twice a second, how far the client has each agent near its own from where the host has it, and how
        // long ago it last heard of it.
        var gaps = new List<(float Metres, int Ticks)>();
        var looked = tick0;
        while (host.Tick - tick0 < 10 * NetworkRunner.TickRate)
        {
            game.StepFor(0.001);
            var seconds = (host.Tick - tick0) * (double)host.DeltaTime;
            excess.Add((seconds, host.WireBytesSent(player) - bytes0 - cap * seconds));
            if (host.Tick - gathered >= NetworkRunner.TickRate)
                Gather();
            if (host.Tick - looked < 30 || watcher.GetPlayer(player)?.ActiveAgent is not { IsAlive: true } watching)
                continue;
            looked = host.Tick;
            foreach (var p in bots.SpawnedBotPlayers)
                if (
                    p.ActiveAgent is { IsAlive: true } a
                    && !JustPlaced(a)
                    && Vector3.Distance(a.Transform.Position, watching.Transform.Position) < NetworkSceneManager.FullRateDistance
                    && client.FindObject(a.Object!.Id) is { IsInInterest: true } seen
                    && !seen.GetComponent<InterestVisibility>()!.IsHidden
                )
                    gaps.Add((Vector3.Distance(seen.Transform.Position, a.Transform.Position), host.Tick - seen.LastReceivedTick));
        }
        var packet = host.Transport!.MaxUnreliableSize;
        // Reliable messages that must go borrow from the cap (a respawned agent goes whole), and the snapshots after
        // them pay it back; and a stretch may spend what was saved up before it, one full snapshot at most. So
        // somewhere in its last two seconds, when nothing is owed, the client has had the cap's share and no more
        // but for that snapshot.
        Assert.True(
            excess.Where(e => e.Seconds > 8).Min(e => e.Bytes) <= packet,
            $"{excess[^1].Bytes:F0} B over the cap of {cap} B/s after {excess[^1].Seconds:F1} s (uncapped {demand:F0})"
        );
        // And the cap had work to do: however the fight went on, the client took most of its share.
        Assert.True(excess[^1].Bytes > -0.3 * cap * excess[^1].Seconds, $"{excess[^1].Bytes:F0} B over the cap of {cap} B/s");

        // The agents near the client's are where the host has them, give or take the time it draws them behind:
        // mostly within a metre. When the cap keeps one waiting it falls behind for a moment, but news of it comes
        // within three seconds: none is left out tick after tick.
        Assert.True(gaps.Count >= 10, $"{gaps.Count} looks at agents near the client's");
        var all = string.Join(", ", gaps.Select(g => $"{g.Metres:F1} m {g.Ticks}"));
        Assert.True(gaps.Count(g => g.Metres < 1) >= 0.75 * gaps.Count, all);
        Assert.All(gaps, g => Assert.True(g.Metres < 2.5 || g.Ticks < 3 * NetworkRunner.TickRate, all));
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
