/*
 * Builds a complete networked game in one process for a test and tears it down again. The
 * constructor creates the host and network, lets the caller add templates, starts the server and
 * then the clients, and steps the host until all of them run. After that the test moves time
 * itself through Run. Server and clients share one template dictionary, so an id returned by
 * AddTemplate means the same on both sides.
 */
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

/// <summary>One engine host on a manual clock with a server (or single or host runner) and clients over an in-memory network.</summary>
public sealed class ModulesSession : IDisposable
{
    public readonly EngineHost Host;
    public readonly InMemoryNetwork Network;
    public readonly NetworkRunner Server;
    public readonly List<NetworkRunner> Clients = [];
    public readonly Dictionary<NetworkTemplateId, Template> Templates = [];

    public ModulesSession(
        GameMode mode = GameMode.Single,
        int clients = 0,
        LinkConditions? link = null,
        bool interest = false,
        double frameSeconds = 1.0 / 60,
        Action<ModulesSession>? templates = null
    )
    {
        Log.WriteToConsole = false;
        Host = new EngineHost(new EngineOptions { Clock = new ManualClock(frameSeconds) });
        Network = new InMemoryNetwork(7, link ?? LinkConditions.Perfect);
        // Runs before Server is assigned and before any StartGame, so the callback may add
        // templates but must not touch Server or Clients.
        templates?.Invoke(this);
        Server = NetworkRunner.Create("Server");
        _ = Server.StartGame(
            new StartGameArgs
            {
                Mode = mode,
                Transport = mode == GameMode.Single ? null : Network.CreateTransport(),
                Port = 7100,
                Templates = Templates,
                InterestManagement = interest,
            }
        );
        for (var i = 0; i < clients; i++)
        {
            var c = NetworkRunner.Create($"Client#{i + 1}");
            _ = c.StartGame(
                new StartGameArgs
                {
                    Mode = GameMode.Client,
                    Transport = Network.CreateTransport(),
                    Port = 7100,
                    Templates = Templates,
                }
            );
            Clients.Add(c);
        }
        // The StartGame results are discarded, so this wait is what makes the runners ready for
        // use when the constructor returns.
        Host.RunUntil(() => Server.IsRunning && Clients.All(c => c.IsRunning), 10);
    }

    public NetworkTemplateId AddTemplate(string name, Action<Entity> build)
    {
        var id = NetworkTemplateId.FromName(name);
        // The indexer overwrites, so a second template with the same id replaces the first.
        Templates[id] = Template.Build(
            name,
            root =>
            {
                // Added before build runs, so the caller's components join a root that already has
                // its NetworkObject.
                root.AddComponent<NetworkObject>();
                build(root);
            }
        );
        return id;
    }

    public void Run(double seconds) => Host.Run(seconds);

    public void Dispose()
    {
        // Clients leave first, then the server, and the host goes last because the runners shut
        // down while it still exists.
        foreach (var c in Clients)
            c.Shutdown();
        Server.Shutdown();
        Host.Dispose();
    }
}
