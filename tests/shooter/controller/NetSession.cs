/*
 * Runs one server and a chosen number of clients in a single process, joined by one in-memory
 * network and stepped by one host. The constructor starts the server first, then the clients, and
 * steps the host until the clients run. Tests then spawn on the server, look up the matching
 * objects on other runners and advance time with Run. Script supplies the input of every runner by
 * tick.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>A server and clients, each on its own copy of the course, over a seeded in-memory network at 60 frames a second.</summary>
public sealed class NetSession : IDisposable
{
    public readonly EngineHost Host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
    public readonly InMemoryNetwork Network;
    public readonly NetworkRunner Server;
    public readonly List<NetworkRunner> Clients = [];
    /// <summary>
    /// Read through the field at each input poll, so a test can replace it after the session has
    /// started.
    /// </summary>
    public Func<int, CourseInput> Script = _ => default;

    public NetSession(int seed, LinkConditions link, int clients = 2, Action<KCCSettings>? settings = null)
    {
        Log.WriteToConsole = false;
        Network = new InMemoryNetwork(seed, link);
        var templates = CourseTemplates.All(visuals: false);
        // Changes the shared template before any runner starts, so server and clients spawn
        // walkers with the same settings.
        if (settings is not null)
            foreach (var kcc in templates[CourseTemplates.Walker].Root.GetComponents<KCC>())
                settings(kcc.Settings);
        Server = Start("Server", GameMode.Server, templates);
        for (var i = 0; i < clients; i++)
            Clients.Add(Start($"Client {i + 1}", GameMode.Client, templates));
        // With no clients the condition holds at once, since All is true for an empty list.
        Host.RunUntil(() => Clients.All(c => c.IsRunning), 10);
    }

    NetworkRunner Start(string name, GameMode mode, Dictionary<NetworkTemplateId, Template> templates)
    {
        var r = NetworkRunner.Create(name);
        CourseLayout.Build(r.Scene, visuals: false);
        r.SetInputChecks<CourseInput>();
        r.Input += (runner, input) => input.Set(Script(input.Tick));
        _ = r.StartGame(
            new StartGameArgs
            {
                Mode = mode,
                Transport = Network.CreateTransport(),
                Port = 7100,
                Templates = templates,
            }
        );
        return r;
    }

    public NetworkObject SpawnWalker(Vector3 at, PlayerRef owner) => Server.Spawn(CourseTemplates.Walker, at, Quaternion.Identity, owner);

    /// <summary>
    /// Throws when the runner has no copy of the object yet, so wait on Has first when a spawn
    /// still has to cross the link.
    /// </summary>
    public T On<T>(NetworkRunner runner, NetworkObject serverObject)
        where T : Component => runner.FindObject(serverObject.Id)!.Entity.GetComponent<T>()!;

    public bool Has(NetworkRunner runner, NetworkObject serverObject) => runner.FindObject(serverObject.Id) is not null;

    public void Run(double seconds) => Host.Run(seconds);

    public void Dispose()
    {
        foreach (var c in Clients)
            c.Shutdown();
        Server.Shutdown();
        Host.Dispose();
    }
}
