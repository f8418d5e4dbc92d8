/*
 * Measures how many of a client's inputs fail to reach the server when the client receives the
 * input devices in the middle of a match. The test starts host and client from the menu, lets the
 * host hold the devices, hands them over with the peer-switch keys, then compares the server's
 * missing-input counter with the ticks that passed. Directory, transport and game mode are static
 * settings made before the match starts, and Dispose resets static state afterwards.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The real match scene played by a host and a client in one process over a link of 150 ms and 10% loss.</summary>
public sealed class ClientInputTests : IDisposable
{
    HeadlessGame game = null!;

    [Fact]
    public void A_client_handed_the_input_mid_match_has_nearly_every_tick_of_it_reach_the_server()
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                HomeDirectory = Directory.CreateTempSubdirectory().FullName,
                Clock = new ManualClock(1.0 / 60),
            }
        );
        ShooterModule.Install(game.Host, ["-deviceID", "U"], backend: null);
        SessionDirectoryLink.Directory = new TwoPeerTests.MemoryDirectory();
        NetworkSceneManager.CreateTransport = new InMemoryNetwork(5, LinkConditions.Lossy(150, 0.10)).CreateTransport;
        UIMainMenuView._currentSessionGameMode = "Free for all";
        game.Load("Varnholt-Menu");
        game.RunUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 30, "the menu");
        Global.Networking.StartGame(ShooterGame.HostAndClient("inputs", EGameplayType.Deathmatch));
        game.RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 60, "both peers");
        var (host, client) = (Global.Networking.Peers[0], Global.Networking.Peers[1]);
        var clientPlayer = client.Runner!.LocalPlayer;
        game.RunUntil(() => host.Context?.NetworkGame?.GetPlayer(clientPlayer)?.ActiveAgent is { Object.IsValid: true }, 60, "the agent");
        // This is the host's copy of the client's agent, so its counter tells what arrived and not
        // what was sent.
        var onServer = host.Context!.NetworkGame!.GetPlayer(clientPlayer)!.ActiveAgent!.GetComponent<AgentInput>()!;

        // The host's window has the devices for a while; the client peer sends nothing meanwhile.
        game.RunFrames(10 * 60);
        Assert.True(client.Context!.HasInput == false && host.Context.HasInput);
        // The peer-switch keys hand them to the client.
        Input.InjectKey(Key.LeftControl, true);
        Input.InjectKey(Key.LeftShift, true);
        game.Press(Key.Numpad2);
        Input.InjectKey(Key.LeftShift, false);
        Input.InjectKey(Key.LeftControl, false);
        Assert.True(client.Context.HasInput);
        game.RunFrames(2 * 60);
        // The counter is a running total. Reading it two seconds after the switch keeps the idle
        // time and the handover out of the result.
        var missing = onServer.MissingInputsTotal;
        var from = host.Runner!.Tick;
        game.RunFrames(15 * 60);

        var ticks = host.Runner.Tick - from;
        // Integer division allows one missing input in 50: 900 ticks permit 18, far below the 10%
        // of packets the link drops.
        Assert.True(
            onServer.MissingInputsTotal - missing <= ticks / 50,
            $"{onServer.MissingInputsTotal - missing} of {ticks} inputs missing"
        );
        // The latency the HUD shows is the link's.
        Assert.InRange(client.Runner.RoundTripTime, 0.15, 0.25);
    }

    public void Dispose()
    {
        // The game goes first, while the static state it uses is still in place; it is null if the
        // test failed before creating it.
        game?.Dispose();
        StaticState.ResetAll();
    }
}
