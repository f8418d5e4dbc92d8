/*
 * Starts a host and a client from the menu and checks that both end up with the same generated
 * level. The test steps the game until each stage is reached, since scenes, connection and
 * replicated boxes arrive over several frames. Only then does it compare seed, size, generator
 * fingerprint and box positions between the two peers.
 */
using Tellimo.Engine;
using Tellimo.Engine.Navigation;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.Tests.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>A host and a client in one process over loopback: one seed, one island, the same item boxes.</summary>
public sealed class TwoPeerIslandTests : IDisposable
{
    readonly HeadlessGame game;

    public TwoPeerIslandTests()
    {
        game = ShooterGame.Create(deviceID: "U");
        SessionDirectoryLink.Directory = new TwoPeerTests.MemoryDirectory();
    }

    [Fact]
    public void Both_peers_build_the_same_island_and_see_the_same_ten_item_boxes()
    {
        game.Load("Varnholt-Menu");
        game.StepUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("island", EGameplayType.Deathmatch));
        game.StepUntil(() => game.Host.Scenes.FindFirst<MatchLevel>() is not null, "the host's scene");
        // Set as soon as the host's scene exists, before waiting for the client; the count of ten
        // asserted below relies on it.
        game.Host.Scenes.FindFirst<MatchLevel>()!.MaxItemBoxes = 10;
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "both peers");
        var (host, client) = (Global.Networking.Peers[0], Global.Networking.Peers[1]);
        var hostLevel = host.Runner!.Scene.FindFirst<MatchLevel>()!;
        var clientLevel = client.Runner!.Scene.FindFirst<MatchLevel>()!;
        // A box still at the exact origin counts as not yet placed, so the wait goes on until none
        // is there.
        game.StepUntil(
            () => clientLevel.IsGenerated && Boxes(client.Runner) is { Count: > 0 } boxes && !boxes.Contains((0, 0, 0)),
            "the client's island and its boxes in place"
        );

        var seed = host.Context!.NetworkGame!.LevelSeed;
        Assert.InRange(seed, 999, 999_999_998);
        Assert.Equal(seed, client.Context!.NetworkGame!.LevelSeed);
        // Eight players in a deathmatch get the practice island's room each, the same on both peers.
        Assert.Equal((13, 13), (host.Context.NetworkGame.LevelSize, client.Context.NetworkGame.LevelSize));
        // Equal seeds alone would not show that both generators produced the same result.
        Assert.Equal(hostLevel.Level.Generator.Fingerprint(), clientLevel.Level.Generator.Fingerprint());
        // The client is sent the boxes near it; each stands where the host's does.
        Assert.Equal(10, Boxes(host.Runner).Count);
        // The first set is the allowed superset. Positions are compared as exact floats, so a
        // client box even slightly off fails.
        Assert.Subset(Boxes(host.Runner).ToHashSet(), Boxes(client.Runner).ToHashSet());
        Assert.NotNull(host.Runner.Scene.GetNavMesh());
    }

    /// <summary>
    /// Tuples sort by X, then Y, then Z, so the list does not depend on the runner's object order.
    /// </summary>
    static List<(float, float, float)> Boxes(NetworkRunner runner) =>
        [
            .. runner
                .Objects.Where(o => o.GetComponent<ItemBox>() is not null)
                .Select(o => (o.Transform.Position.X, o.Transform.Position.Y, o.Transform.Position.Z))
                .OrderBy(p => p),
        ];

    public void Dispose()
    {
        // The game goes first, while the static state it runs on is still there; the reset then
        // keeps that state from reaching the next test.
        game.Dispose();
        StaticState.ResetAll();
    }
}
