/*
 * Spawns two networked objects in a headless single-player game, one with the proxy on a raised
 * child and one with it on the networked root, and compares the published positions after a few
 * manually clocked frames.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>The position an interest proxy publishes: its carrier's, or its own while it has none.</summary>
public class InterestProxyTests
{
    static readonly NetworkTemplateId Carried = NetworkTemplateId.FromName("Test/Carried");
    static readonly NetworkTemplateId Alone = NetworkTemplateId.FromName("Test/Alone");

    [Fact]
    public void A_proxy_publishes_its_networked_parents_position_or_without_one_its_own()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
        var runner = NetworkRunner.Create("Proxies");
        var templates = new Dictionary<NetworkTemplateId, Template>
        {
            // A carried proxy sits below the object it follows, half a metre up.
            [Carried] = Template.Build(
                "Carried",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    var child = new Entity("Proxy");
                    child.Transform.SetParent(root.Transform);
                    // The half metre tells the two candidate positions apart: with the carrier at
                    // (1, 0, 2) the child itself stands at (1, 0.5, 2), so an expected height of 0
                    // has to come from the carrier.
                    child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                    child.AddComponent<KCCInterestProxy>();
                }
            ),
            [Alone] = Template.Build(
                "Alone",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    root.AddComponent<KCCInterestProxy>();
                }
            ),
        };
        _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
        // StartGame's result is discarded, so the host is stepped until the runner reports that it
        // is up; only then are objects spawned.
        host.RunUntil(() => runner.IsRunning, 5);

        var carried = runner.Spawn(Carried, new Vector3(1, 0, 2), Quaternion.Identity, runner.LocalPlayer);
        var alone = runner.Spawn(Alone, new Vector3(3, 0, 4), Quaternion.Identity, runner.LocalPlayer);
        host.RunFrames(2);
        Assert.Equal(new Vector3(1, 0, 2), carried.Entity.GetComponentInChildren<KCCInterestProxy>()!.NetworkPosition);
        Assert.Equal(new Vector3(3, 0, 4), alone.Entity.GetComponent<KCCInterestProxy>()!.NetworkPosition);

        // Only the carrier is moved, so the new value has to be picked up from the parent during
        // the frames that follow.
        carried.Entity.Transform.Position = new Vector3(5, 0, 6);
        host.RunFrames(2);
        Assert.Equal(new Vector3(5, 0, 6), carried.Entity.GetComponentInChildren<KCCInterestProxy>()!.NetworkPosition);
        runner.Shutdown();
    }
}
