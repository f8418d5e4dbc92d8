/*
 * Builds one peer for tests that run several runners in a single host. It makes an empty scene,
 * lays a box in it as ground, and starts a runner bound to that scene over the given in-memory
 * network. Peers meet by sharing host, network and templates.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>A networked peer of its own for agent tests: a runner in a world of its own, over a flat square of ground.</summary>
static class FlatGroundPeer
{
    public static NetworkRunner Start(
        EngineHost host,
        InMemoryNetwork network,
        Dictionary<NetworkTemplateId, Template> templates,
        string name,
        GameMode mode,
        int port,
        Action<NetworkRunner, NetworkInput>? input = null,
        float groundSize = 100,
        bool interestManagement = false
    )
    {
        var world = host.Scenes.CreateEmpty(name);
        // Made active before the ground is created, so that the entity lands in this peer's world.
        host.Scenes.SetActive(world);
        var ground = new Entity("Ground");
        // The box is 1 high, so centring it at -0.5 puts its top at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(groundSize, 1, groundSize);
        var runner = NetworkRunner.Create(name, world);
        if (input is not null)
            runner.Input += input;
        // The start is not awaited: a caller that needs a running peer has to wait for IsRunning.
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = mode,
                Scene = world,
                Transport = network.CreateTransport(),
                Port = port,
                Templates = templates,
                InterestManagement = interestManagement,
            }
        );
        return runner;
    }
}
