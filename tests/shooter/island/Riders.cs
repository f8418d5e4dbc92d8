using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Controller.Course;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

/// <summary>
/// A walker with the agents' controller and the game's one-slot platform processor, driven by a script of course
/// inputs; optionally with a health that counts the hits it takes.
/// </summary>
static class Riders
{
    public static readonly NetworkTemplateId Walker = NetworkTemplateId.FromName("Test/Rider");
    public static readonly NetworkTemplateId Updater = NetworkTemplateId.FromName("Test/Platform Updater");

    public static Dictionary<NetworkTemplateId, Template> Templates(IReadOnlyDictionary<NetworkTemplateId, Template>? more = null)
    {
        var all = new Dictionary<NetworkTemplateId, Template>
        {
            [Walker] = Template.Build(
                "Rider",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    AgentController.Build(root);
                    root.AddComponent<BRPlatformProcessor>();
                    root.AddComponent<CourseAgent>();
                    root.AddComponent<CountingHealth>();
                }
            ),
            [Updater] = Template.Build(
                "Platform Updater",
                root =>
                {
                    root.AddComponent<NetworkObject>().IsGlobal = true;
                    root.AddComponent<BRPlatformProcessorUpdater>();
                }
            ),
        };
        if (more is not null)
            foreach (var (id, template) in more)
                all.TryAdd(id, template);
        return all;
    }

    public static void Drive(NetworkRunner runner, Func<int, CourseInput> script)
    {
        runner.SetInputChecks<CourseInput>();
        runner.Input += (r, input) => input.Set(script(input.Tick));
    }
}

/// <summary>Takes every hit and remembers it.</summary>
sealed class CountingHealth : Component, IHitTarget
{
    public readonly List<HitData> Hits = [];

    public Transform HitPivot => Transform;

    public void ProcessHit(ref HitData hit) => Hits.Add(hit);
}
