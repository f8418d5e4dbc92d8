using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Benchmarks;

/// <summary>
/// A server's tick with 32 agents walking in a ring and firing rifles across it: hitscan through the hitbox
/// history, health, and every body's animation evaluated, as a dedicated server does.
/// </summary>
public static partial class AgentsBench
{
    const int Agents = 32;
    const int Ticks = 600;

    // Untimed ticks first, so the figures are a running server's: its hot code compiled at full optimisation.
    const int WarmUpTicks = 600;

    public static IEnumerable<Dictionary<string, object>> Run() => RunStands().Concat(RunAgents());

    static IEnumerable<Dictionary<string, object>> RunStands()
    {
        using var game = new HeadlessGame(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
        var world = game.Host.Scenes.CreateEmpty("Agents");
        game.Host.Scenes.SetActive(world);
        var runner = NetworkRunner.Create("Agents Runner", world);
        var templates = new Dictionary<NetworkTemplateId, Template>();
        foreach (var look in AgentRig.Looks)
            templates[AgentTemplates.AgentId(look)] = AgentTemplates.Agent(look, root => root.AddComponent<ArmoryStand>());
        foreach (var spec in GunCatalog.Guns)
            templates[AgentTemplates.GunId(spec.Kind)] = AgentTemplates.Gun(spec);
        _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
        // A server's tick: nobody draws its frames, so none of the render callbacks runs.
        runner.RendersFrames = false;
        game.Host.RunUntil(() => runner.IsRunning, 10);

        var stands = new List<ArmoryStand>();
        for (var i = 0; i < Agents; i++)
        {
            var o = runner.Spawn(AgentTemplates.AgentId(AgentRig.Looks[i % AgentRig.Looks.Length]), Ring(i, 0));
            var stand = o.Entity.GetComponent<ArmoryStand>()!;
            stand.Rack([runner.Spawn(AgentTemplates.GunId(GunKind.Rifle)).Entity.GetComponent<HitscanWeapon>()!], i);
            stand.MoveNode = 1 + i % 8;
            stands.Add(stand);
        }
        var healths = stands.Select(s => s.Entity.GetComponent<Health>()!).ToArray();
        game.Host.RunFrames(10);

        void Frame()
        {
            var t = runner.Tick / 60f;
            for (var i = 0; i < Agents; i++)
            {
                // Everyone walks round the ring and aims at the one across it; the fallen get up again.
                stands[i].Transform.Position = Ring(i, t);
                stands[i].AimPoint = Ring(i + Agents / 2, t) + new Vector3(0, 1.4f, 0);
                if (!healths[i].IsAlive)
                    healths[i].CurrentHealth = healths[i].MaxHealth;
            }
            game.Host.Step(1.0 / 60);
        }
        for (var frame = 0; frame < WarmUpTicks; frame++)
            Frame();

        var shotsBefore = stands.Sum(s => s.Held!.ProjectilesCount);
        var tickBefore = runner.Tick;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < Ticks; frame++)
            Frame();
        var elapsed = watch.Elapsed.TotalMilliseconds;
        var ticks = runner.Tick - tickBefore;
        yield return new()
        {
            ["bench"] = "agents.server_tick",
            ["agents"] = Agents,
            ["ticks"] = ticks,
            ["shots"] = stands.Sum(s => s.Held!.ProjectilesCount) - shotsBefore,
            ["ms_per_tick"] = Math.Round(elapsed / Math.Max(1, ticks), 4),
            ["target_ms"] = 0.8,
            ["bytes_per_tick"] = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Math.Max(1, ticks),
        };
    }

    static Vector3 Ring(int i, float t)
    {
        var a = MathF.Tau * i / Agents + t * 0.2f;
        return new Vector3(MathF.Cos(a) * 12, 0, MathF.Sin(a) * 12);
    }
}
