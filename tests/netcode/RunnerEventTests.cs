/*
 * Tests that an exception in user code called by a runner stays contained. Thrower fails in each
 * tick and frame while Witness, ordered after it, counts whether the runner carried on; the
 * captured log must hold one entry per failure. Listener does the same for runner callbacks:
 * several listeners write to one shared list, so its order shows who heard what and when.
 */
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

/// <summary>Throws from its tick and its frame, counting both.</summary>
public sealed class Thrower : NetworkBehaviour
{
    public int Ticks,
        Frames;

    public override void FixedUpdateNetwork()
    {
        // Counted before the throw, so the count equals the number of calls even though none of
        // them completes.
        Ticks++;
        throw new InvalidOperationException("tick");
    }

    public override void Render()
    {
        Frames++;
        throw new InvalidOperationException("frame");
    }
}

/// <summary>Ticks and renders after every <see cref="Thrower"/>, counting both.</summary>
[ExecutionPriority(10)]
public sealed class Witness : NetworkBehaviour
{
    public int Ticks,
        Frames;

    public override void FixedUpdateNetwork() => Ticks++;

    public override void Render() => Frames++;
}

public sealed class RunnerEventTests
{
    [Fact]
    public void A_behaviour_that_throws_in_its_tick_or_frame_is_logged_each_time_once_and_the_rest_still_run()
    {
        // Needs a starting value because the compiler can't see that the lambda below assigns it
        // while the session is set up.
        NetworkTemplateId pair = default;
        using var s = new TestSession(
            2,
            LinkConditions.Perfect,
            clients: 0,
            mode: GameMode.Host,
            templates: t =>
                pair = t.AddTemplate(
                    "Pair",
                    root =>
                    {
                        root.AddComponent<Thrower>();
                        root.AddComponent<Witness>();
                    }
                )
        );
        // Two throwers side by side in the order: the second is called after the first throws.
        var objects = new[] { s.Server.Spawn(pair), s.Server.Spawn(pair) };
        // Counts from the tick at which the objects were spawned, so the difference is the number
        // of ticks they should have seen: about 30 for half a second.
        var tick = s.Server.Tick;
        s.Run(0.5);
        var ticks = s.Server.Tick - tick;
        Assert.InRange(ticks, 29, 31);
        foreach (var o in objects)
        {
            var (thrower, witness) = (o.GetComponent<Thrower>()!, o.GetComponent<Witness>()!);
            Assert.Equal(ticks, thrower.Ticks);
            Assert.Equal(ticks, witness.Ticks);
            Assert.InRange(thrower.Frames, 29, 31);
            Assert.Equal(thrower.Frames, witness.Frames);
        }
        // Keeps only entries that begin with the behaviour's name, since the captured log may hold
        // others. With 30 ticks, two throwers must give 60 entries: fewer means a failure was
        // swallowed, more that one was logged twice.
        var logged = Log.Captured.Where(e => e.Text.StartsWith("[Thrower]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2 * ticks, logged.Count(e => e.Exception?.Message == "tick"));
        Assert.Equal(2 * objects[0].GetComponent<Thrower>()!.Frames, logged.Count(e => e.Exception?.Message == "frame"));
    }

    /// <summary>Writes what it hears; one that throws shows that the others still hear it.</summary>
    sealed class Listener(string name, List<string> log, bool throws = false) : INetworkRunnerCallbacks
    {
        /// <summary>
        /// Writes before it throws, so a failing listener still leaves its line in the shared log.
        /// </summary>
        void Hear(string what)
        {
            log.Add($"{name} {what}");
            if (throws)
                throw new InvalidOperationException(name);
        }

        public void OnPlayerJoined(NetworkRunner runner, PlayerRef player) => Hear("joined");

        public void OnPlayerLeft(NetworkRunner runner, PlayerRef player) => Hear("left");

        public void OnDisconnectedFromServer(NetworkRunner runner, string reason) => Hear("lost");

        public void OnShutdown(NetworkRunner runner, ShutdownReason reason) => Hear("shutdown");
    }

    [Fact]
    public void Every_listener_hears_each_event_once_in_the_order_added_even_when_one_throws()
    {
        using var s = new TestSession(seed: 3, LinkConditions.Perfect, clients: 1);
        var log = new List<string>();
        var first = new Listener("first", log, throws: true);
        var second = new Listener("second", log);
        s.Server.AddCallbacks(first);
        s.Server.AddCallbacks(second);
        // Added a second time on purpose: the expected log has "first" once per event, so a repeat
        // must not register it again.
        s.Server.AddCallbacks(first);
        var client = s.Clients[0];
        // The opposite order from the server's, so the log also shows which runner's list was
        // followed.
        client.AddCallbacks(second);
        client.AddCallbacks(first);

        var late = NetworkRunner.Create("Late");
        // The task is not awaited, because the connection advances only while this thread steps
        // the host, which RunUntil does next.
        _ = late.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = s.Network.CreateTransport(),
                Port = 7000,
            }
        );
        s.Host.RunUntil(() => late.IsRunning, 10);
        late.Shutdown();
        s.Run(1);
        // The session's own client joined before the listeners were added and is absent. The
        // client's listeners add no lines for the late player either.
        Assert.Equal(["first joined", "second joined", "first left", "second left"], log);

        log.Clear();
        // Once removed, the server's listeners stay silent about its shutdown, so the lines
        // expected below come from the client alone. One removal suffices for the listener that
        // was added twice.
        s.Server.RemoveCallbacks(first);
        s.Server.RemoveCallbacks(second);
        s.Server.Shutdown();
        s.Run(2);
        Assert.Equal(["second lost", "first lost", "second shutdown", "first shutdown"], log);
    }
}
