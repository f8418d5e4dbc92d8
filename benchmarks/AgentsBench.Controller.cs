using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Benchmarks;

public static partial class AgentsBench
{
    sealed class Running : IGameplayRules
    {
        public bool IsActive => true;
    }

    /// <summary>
    /// The same server tick with the game's own agents: 32 bots on the character controller, each walking and
    /// turning on its input record and holding the trigger of its rifle, with weapons, jetpacks and animation.
    /// </summary>
    static IEnumerable<Dictionary<string, object>> RunAgents()
    {
        using var game = new HeadlessGame(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
        var world = game.Host.Scenes.CreateEmpty("Agents");
        game.Host.Scenes.SetActive(world);
        var ground = new Entity("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var runner = NetworkRunner.Create("Agents Runner", world);
        runner.Input += (r, input) => input.Set(BotInput(input.Player.PlayerId, input.Tick));
        _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = PlayableAgent.Templates() });
        // A server's tick: nobody draws its frames, so none of the render callbacks runs.
        runner.RendersFrames = false;
        game.Host.RunUntil(() => runner.IsRunning, 10);

        var rules = new Running();
        var agents = new List<Agent>();
        for (var i = 0; i < Agents; i++)
        {
            var bot = runner.AddBot(PlayerRef.FirstBotIndex + i);
            var at = Ring(i, 0);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-at.X, -at.Z));
            var agent = runner.Spawn(PlayableAgent.Id(AgentRig.Looks[i % AgentRig.Looks.Length]), at, facing, bot).GetComponent<Agent>()!;
            agent.Rules = rules;
            // Bots start in gun selection, in which they neither move nor fire: the measured ticks are of a fight.
            agent.IsInGunSelection = false;
            agent.GunSelectionTimer = default;
            agents.Add(agent);
        }
        game.Host.RunFrames(10);

        void Frame()
        {
            foreach (var h in agents)
            {
                if (h.Health is { IsAlive: false } health)
                    health.CurrentHealth = health.MaxHealth;
                // Magazines are still reloaded, but the reserve never runs dry: however long the warm-up, they fight.
                if (h.CurrentWeapon is FirearmWeapon gun)
                    gun.HasUnlimitedAmmo = true;
            }
            game.Host.Step(1.0 / 60);
        }
        var warmUp = WarmUp(Frame);

        int Shots() => agents.Sum(a => a.CurrentWeapon is FirearmWeapon g ? g.ProjectilesCount : 0);
        var shotsBefore = Shots();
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
            ["bench"] = "agents.server_tick_controller",
            ["agents"] = Agents,
            ["ticks"] = ticks,
            ["shots"] = Shots() - shotsBefore,
            ["ms_per_tick"] = Math.Round(elapsed / Math.Max(1, ticks), 4),
            ["target_ms"] = 0.8,
            ["bytes_per_tick"] = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Math.Max(1, ticks),
            ["warm_up_ticks"] = warmUp,
            ["compiled_while_timed"] = compilation.Since.Methods,
        };
        yield return Respawns(game, runner, agents, rules);
    }

    /// <summary>
    /// What a respawn allocates, to the end of the first two ticks after it (which pose the body anew): an agent
    /// despawned into its template's pool and spawned again from it, as a match brings a player back, with a second
    /// of play between respawns; as the server runs them, then on a runner that draws its frames, as a player's
    /// window does. The first respawn of each fills the pool and is not counted.
    /// </summary>
    static Dictionary<string, object> Respawns(HeadlessGame game, NetworkRunner runner, List<Agent> agents, IGameplayRules rules)
    {
        const int Counted = 16;
        (long Bytes, double Milliseconds) Measure()
        {
            long bytes = 0;
            var watch = new Stopwatch();
            for (var i = 0; i <= Counted; i++)
            {
                var slot = i % agents.Count;
                var old = agents[slot];
                var (template, player) = (old.Object!.TemplateId, old.Object.InputAuthority);
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                runner.Despawn(old.Object);
                var agent = runner.Spawn(template, Ring(slot, 0), Quaternion.Identity, player).GetComponent<Agent>()!;
                watch.Stop();
                agent.Rules = rules;
                agent.IsInGunSelection = false;
                agent.GunSelectionTimer = default;
                agents[slot] = agent;
                game.Host.RunFrames(2);
                if (i > 0)
                    bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                else
                    watch.Reset();
                game.Host.RunFrames(58);
            }
            return (bytes / Counted, Math.Round(watch.Elapsed.TotalMilliseconds / Counted, 3));
        }
        var server = Measure();
        runner.RendersFrames = true;
        var drawing = Measure();
        return new()
        {
            ["bench"] = "agents.respawn",
            ["respawns"] = Counted,
            ["bytes_per_respawn"] = server.Bytes,
            ["ms_per_respawn"] = server.Milliseconds,
            ["bytes_per_respawn_drawing"] = drawing.Bytes,
            ["ms_per_respawn_drawing"] = drawing.Milliseconds,
        };
    }

    /// <summary>A bot's record: it strafes one way then the other, sweeps its look a little, and holds fire.</summary>
    static GameplayInput BotInput(int index, int tick)
    {
        var phase = (tick / 90 + index) % 4;
        var input = new GameplayInput
        {
            MoveDirection = phase switch
            {
                0 => new Vector2(0, 1),
                1 => new Vector2(1, 0),
                2 => new Vector2(0, -1),
                _ => new Vector2(-1, 0),
            },
            LookRotationDelta = new Vector2(0, MathF.Sin((tick + index * 7) * 0.05f) * 0.6f),
        };
        input.Attack = true;
        return input;
    }
}
