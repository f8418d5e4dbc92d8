/*
 * Builds the server and clients that the tests drive, all in one host on a manual clock. The
 * constructor starts the server first, then the clients, and steps the host until they run. Tests
 * then add templates, spawn on the server, advance with Run or Host, and look up client copies
 * with OnClient. The runners share one template dictionary, so a template added later is known to
 * all of them.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

/// <summary>Input of the test movers: a direction, a fire flag and where the shot was aimed.</summary>
public struct MoveInput : INetworkInputChecks
{
    public Vector3 Direction;
    public int Fire;
    public Vector3 AimOrigin;
    public Vector3 AimPoint;

    /// <summary>
    /// The squared length may pass 1 by a hair, since a normalised direction can round to slightly
    /// more than 1.
    /// </summary>
    public readonly bool IsValid() =>
        Rpc.Finite(Direction) && Direction.LengthSquared() <= 1.0001f && Rpc.Finite(AimOrigin) && Rpc.Finite(AimPoint);
}

/// <summary>A server and clients in one engine host over a seeded in-memory network, stepped at 60 frames a second.</summary>
public sealed class TestSession : IDisposable
{
    public readonly EngineHost Host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
    public readonly InMemoryNetwork Network;
    public readonly NetworkRunner Server;
    public readonly List<NetworkRunner> Clients = [];
    public readonly Dictionary<NetworkTemplateId, Template> Templates = [];
    /// <summary>
    /// Looked up at each request for input, so a test may set or replace it after construction;
    /// while it is null no input is set.
    /// </summary>
    public Func<NetworkRunner, PlayerRef, int, MoveInput>? InputFor;

    public TestSession(
        int seed,
        LinkConditions link,
        int clients = 1,
        GameMode mode = GameMode.Server,
        Action<TestSession>? templates = null,
        bool interest = false,
        RunnerPhysics physics = RunnerPhysics.Engine,
        float fullRateDistance = 0,
        int maxSendBytesPerSecond = 0
    )
    {
        Log.WriteToConsole = false;
        Network = new InMemoryNetwork(seed, link);
        // Runs before the server exists, so the callback may add templates but must not touch
        // Server.
        templates?.Invoke(this);
        Server = NetworkRunner.Create("Server");
        Start(
            Server,
            new StartGameArgs
            {
                Mode = mode,
                Transport = Network.CreateTransport(),
                Port = 7000,
                Templates = Templates,
                InterestManagement = interest,
                FullRateDistance = fullRateDistance,
                MaxSendBytesPerSecond = maxSendBytesPerSecond,
                Physics = physics,
            }
        );
        for (var i = 0; i < clients; i++)
        {
            var c = NetworkRunner.Create($"Client#{i + 1}");
            Start(
                c,
                new StartGameArgs
                {
                    Mode = GameMode.Client,
                    Transport = Network.CreateTransport(),
                    Port = 7000,
                    Templates = Templates,
                    Physics = physics,
                }
            );
            Clients.Add(c);
        }
        // With no clients the condition holds at once.
        Host.RunUntil(() => Clients.All(c => c.IsRunning), 10);
    }

    /// <summary>
    /// The input handler and checks are in place before the game starts, so they cover the first
    /// input too.
    /// </summary>
    void Start(NetworkRunner r, StartGameArgs args)
    {
        r.Input += (runner, input) =>
        {
            if (InputFor is not null)
                input.Set(InputFor(runner, input.Player, input.Tick));
        };
        r.SetInputChecks<MoveInput>();
        _ = r.StartGame(args);
    }

    public NetworkTemplateId AddTemplate(string name, Action<Entity> build)
    {
        var id = NetworkTemplateId.FromName(name);
        Templates[id] = Template.Build(
            name,
            root =>
            {
                // Added before the caller's behaviours, so templates need not add it themselves.
                root.AddComponent<NetworkObject>();
                build(root);
            }
        );
        return id;
    }

    public void Run(double seconds) => Host.Run(seconds);

    public NetworkObject? OnClient(NetworkRunner client, NetworkObject serverObject) => client.FindObject(serverObject.Id);

    /// <summary>
    /// Runners shut down before the host they run in is disposed, clients ahead of the server.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in Clients)
            c.Shutdown();
        Server.Shutdown();
        Host.Dispose();
    }
}
