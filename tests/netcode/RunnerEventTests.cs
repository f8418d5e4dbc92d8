namespace Tellimo.Netcode.Tests;

public sealed class RunnerEventTests
{
    /// <summary>Writes what it hears; one that throws shows that the others still hear it.</summary>
    sealed class Listener(string name, List<string> log, bool throws = false) : INetworkRunnerCallbacks
    {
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
        s.Server.AddCallbacks(first);
        var client = s.Clients[0];
        client.AddCallbacks(second);
        client.AddCallbacks(first);

        var late = NetworkRunner.Create("Late");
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
        Assert.Equal(["first joined", "second joined", "first left", "second left"], log);

        log.Clear();
        s.Server.RemoveCallbacks(first);
        s.Server.RemoveCallbacks(second);
        s.Server.Shutdown();
        s.Run(2);
        Assert.Equal(["second lost", "first lost", "second shutdown", "first shutdown"], log);
    }
}
