/*
 * Checks the latency text that Quorvex_PingManagerUI writes into a label, on a host stepped by a
 * manual clock and runners joined over an in-memory network. One theory calls the rounding helper
 * directly, while the facts put the component on an entity, advance the host by simulated seconds
 * and read the label's text. The constructor builds a host for each test, and disposing the test
 * disposes it.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using TellimoSDK.Scripts.UI;

namespace Tellimo.Shooter.Tests.UI;

/// <summary>The latency label reads the local player's round trip from whichever runner runs.</summary>
public sealed class PingLabelTests : IDisposable
{
    readonly EngineHost host;
    readonly InMemoryNetwork network = new(3, new LinkConditions { Latency = 0.04 });

    public PingLabelTests()
    {
        Log.WriteToConsole = false;
        host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
    }

    public void Dispose() => host.Dispose();

    static Label Label(Entity? on = null)
    {
        var e = on ?? new Entity("Ping");
        var label = e.AddComponent<Label>();
        e.AddComponent<Quorvex_PingManagerUI>().pingText = label;
        return label;
    }

    /// <summary>
    /// The task from StartGame is discarded, so the runner may not be running on return; callers
    /// must advance the host before relying on it.
    /// </summary>
    NetworkRunner Start(string name, GameMode mode)
    {
        var runner = NetworkRunner.Create(name);
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = mode,
                Transport = network.CreateTransport(),
                Port = 7200,
            }
        );
        return runner;
    }

    /// <summary>
    /// 12.5 ms and 13.5 ms both sit on a half and go to the even neighbour, 12 and 14; 42.6 rounds
    /// normally to 43, and a negative time is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.0125, 12)]
    [InlineData(0.0135, 14)]
    [InlineData(0.0426, 43)]
    [InlineData(-0.01, 0)]
    public void Round_trips_show_whole_milliseconds_with_halves_to_even(double seconds, int ms) =>
        Assert.Equal(ms, Quorvex_PingManagerUI.Milliseconds(seconds));

    [Fact]
    public void Without_a_running_runner_it_shows_dashes_and_a_server_without_a_player_shows_zero()
    {
        var label = Label();
        host.Run(1.1);
        Assert.Equal("-- ms", label.Text);

        // The interval that finds the runner still shows dashes; the next one reads it.
        var server = Start("Server", GameMode.Server);
        host.Run(2.1);
        Assert.Equal("0 ms", label.Text);
        server.Shutdown();
        host.Run(1.1);
        Assert.Equal("-- ms", label.Text);
    }

    [Fact]
    public void A_label_beside_a_client_runner_shows_its_round_trip_to_the_server()
    {
        var server = Start("Server", GameMode.Server);
        var client = Start("Client", GameMode.Client);
        host.RunUntil(() => server.IsRunning && client.IsRunning, 10);
        // The label is added only once both runners are up, and on the client's own entity,
        // because the server runs in the same process and would read 0 ms.
        var label = Label(on: client.Entity);
        host.Run(3);
        var shown = int.Parse(label.Text.Replace(" ms", ""));
        Assert.InRange(shown, 70, 110); // two 40 ms legs plus a tick or two of waiting
    }
}
