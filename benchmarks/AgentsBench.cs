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

    // Untimed ticks first, so the figures are a running server's: its hot code compiled at full optimisation. A fixed
    // count is not enough: on a loaded machine the runtime was still recompiling a thousand methods in the background
    // through the timed ticks, which then ran partly unoptimised code. So the warm-up lasts until a second passes
    // in which nothing new is compiled.
    const int WarmUpTicks = 600;
    const int MaxWarmUpTicks = 30_000;
    static readonly TimeSpan SettledFor = TimeSpan.FromSeconds(1);

    /// <summary>Runs <paramref name="frame"/> until the compiled code has settled; returns the ticks it took.</summary>
    static int WarmUp(Action frame)
    {
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = Stopwatch.StartNew();
        var ticks = 0;
        while (ticks < MaxWarmUpTicks && (ticks < WarmUpTicks || quiet.Elapsed < SettledFor))
        {
            frame();
            ticks++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }
        return ticks;
    }

    /// <summary>Methods compiled and compilation time from a mark, to show that a timed stretch ran settled code.</summary>
    readonly record struct Compilation(long Methods, TimeSpan Time)
    {
        public static Compilation Now => new(System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());

        public Compilation Since => new(Now.Methods - Methods, Now.Time - Time);
    }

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
            var rifle = runner.Spawn(AgentTemplates.GunId(GunKind.Rifle)).Entity.GetComponent<HitscanWeapon>()!;
            // Magazines are still reloaded, but the reserve never runs dry: however long the warm-up, they fire.
            rifle.HasUnlimitedAmmo = true;
            stand.Rack([rifle], i);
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
        var warmUp = WarmUp(Frame);

        var shotsBefore = stands.Sum(s => s.Held!.ProjectilesCount);
        var tickBefore = runner.Tick;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var compilation = Compilation.Now;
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
            ["warm_up_ticks"] = warmUp,
            ["compiled_while_timed"] = compilation.Since.Methods,
        };
    }

    static Vector3 Ring(int i, float t)
    {
        var a = MathF.Tau * i / Agents + t * 0.2f;
        return new Vector3(MathF.Cos(a) * 12, 0, MathF.Sin(a) * 12);
    }
}
