/*
 * Times a single character-controller tick by replaying it from the same start many times in a
 * crowded static scene. Run builds the field, starts a single-player runner, spawns one agent and
 * takes it over from the normal update, then calls Measure for a step-up case and a ground-snap
 * case. Each result carries the share of ticks in which the intended behaviour really occurred, so
 * a time can be checked against what it claims to measure.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;

namespace Tellimo.Benchmarks;

/// <summary>
/// One controller tick (hooks, stages, sub-steps, depenetration, step-up, ground snap, networked words) among
/// 10,000 static colliders: once walking into a 0.3 m step, once walking off a ledge onto a lower floor.
/// </summary>
public static class ControllerBench
{
    const int Colliders = 10_000;
    const int Warmup = 2_000;
    /// <summary>
    /// Warm-up goes on until both the move count and this time have been reached.
    /// </summary>
    static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(1);
    const int Moves = 20_000;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        // Stays null when a host already exists, so the finally block disposes only a host created
        // here.
        var host = EngineHost.Current is null
            ? new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true })
            : null;
        Log.WriteToConsole = false;
        try
        {
            var id = NetworkTemplateId.FromName("Bench/Agent");
            var runner = NetworkRunner.Create("ControllerBench");
            BuildField(runner.Scene);
            _ = runner.StartGame(
                new StartGameArgs
                {
                    Mode = GameMode.Single,
                    Templates = new Dictionary<NetworkTemplateId, Template>
                    {
                        [id] = Template.Build(
                            "Agent",
                            root =>
                            {
                                root.AddComponent<NetworkObject>();
                                AgentController.Build(root);
                            }
                        ),
                    },
                }
            );
            // The result of StartGame is discarded, so the runner has to be polled until it is
            // running before anything is spawned.
            EngineHost.Current!.RunUntil(() => runner.IsRunning, 5);
            var kcc = runner.Spawn(id, new Vector3(0, 0, -3)).Entity.GetComponent<KCC>()!;
            // From here the agent should advance only through the ManualFixedUpdate calls in
            // Measure, not with the host's own frames.
            kcc.SetManualUpdate(true);

            // The step box covers Z 0 to 2, so this start is 0.45 m short of its front face.
            var step = Measure(kcc, new Vector3(0, 0, -0.45f), out var stepped, data => data.IsSteppingUp);
            // The ledge covers Z 5.5 to 10.5 with its top at 0.2, so this start is 0.3 m past the
            // edge, at ledge height over a floor whose top is at 0.
            var snap = Measure(kcc, new Vector3(0, 0.2f, 10.8f), out var snapped, data => data.IsSnappingToGround);
            foreach (
                var (name, (micros, bytes), engaged) in new[]
                {
                    ("controller.move_step_up", step, stepped),
                    ("controller.move_ground_snap", snap, snapped),
                }
            )
                yield return new Dictionary<string, object>
                {
                    ["name"] = name,
                    ["colliders"] = Colliders,
                    ["us_per_move"] = Math.Round(micros, 3),
                    ["bytes_per_move"] = bytes,
                    ["engaged_share"] = Math.Round(engaged, 3),
                    ["target_us"] = 10,
                };
            runner.Shutdown();
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>Mean time and allocation of one tick from <paramref name="start"/> at full speed along +Z.</summary>
    static (double micros, long bytes) Measure(KCC kcc, Vector3 start, out double engaged, Func<KCCData, bool> isEngaged)
    {
        // Counted in a local because a local function cannot capture an out parameter.
        var hits = 0;
        void Move()
        {
            kcc.BeforeTick();
            // Position, velocities and flags are all put back before the tick; otherwise the agent
            // would walk on and later moves would time a different situation.
            kcc.SetPosition(start, teleport: false);
            kcc.SetInputDirection(Vector3.UnitZ);
            kcc.FixedData.KinematicVelocity = new Vector3(0, 0, 8);
            kcc.FixedData.DynamicVelocity = Vector3.Zero;
            // Cleared so that a flag seen after the tick was set by this tick and not left over
            // from the last one.
            kcc.FixedData.IsSteppingUp = kcc.FixedData.IsSnappingToGround = false;
            kcc.FixedData.IsGrounded = kcc.FixedData.WasGrounded = true;
            kcc.ManualFixedUpdate();
            if (isEngaged(kcc.FixedData))
                hits++;
            kcc.AfterTick();
        }
        // Long enough for the runtime to swap in its optimised code: a count alone measures partly unoptimised moves.
        var warming = Stopwatch.StartNew();
        for (var i = 0; i < Warmup || warming.Elapsed < WarmupTime; i++)
            Move();
        // The warm-up moves were counted too and would push the share above 1.
        hits = 0;
        // Counts this thread's allocations only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Moves; i++)
            Move();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        engaged = hits / (double)Moves;
        // A total of 200 ms over 20,000 moves gives 10 µs each. The byte division is between
        // integers, so a one-off allocation such as the stopwatch, or any total under 20,000
        // bytes, comes out as 0 per move.
        return (sw.Elapsed.TotalMilliseconds * 1000 / Moves, bytes / Moves);
    }

    static void BuildField(World scene)
    {
        Entity Box(string name, Vector3 centre, Vector3 size)
        {
            var e = new Entity(name);
            e.MoveToWorld(scene);
            e.Transform.Position = centre;
            e.AddComponent<BoxCollider>().Size = size;
            return e;
        }
        // The agent's own patch: a floor, a 0.3 m step ahead of it, and a ledge 0.2 m above a lower floor.
        Box("Floor", new Vector3(0, -0.5f, 4), new Vector3(20, 1, 30));
        Box("Step", new Vector3(0, 0.15f, 1), new Vector3(4, 0.3f, 2));
        Box("Ledge", new Vector3(0, 0.1f, 8), new Vector3(4, 0.2f, 5));
        // The fixed seed gives the same layout on each run, which keeps timings comparable.
        var random = new Random(1234);
        const float field = 400;
        // The three boxes above count towards the total.
        for (var i = 0; i < Colliders - 3; i++)
        {
            var p = new Vector3((random.NextSingle() - 0.5f) * field, random.NextSingle() * 6, (random.NextSingle() - 0.5f) * field);
            // Keeps the random boxes off the agent's path. An X between -15 and 15 moves to
            // between 15 and 45, so -14 becomes 16; a box at most 4 m wide reaches under 3 m from
            // its centre, even when turned.
            if (MathF.Abs(p.X) < 15 && MathF.Abs(p.Z) < 15)
                p.X += 30;
            var e = Box(
                $"Static {i}",
                p,
                new Vector3(1 + random.NextSingle() * 3, 0.5f + random.NextSingle() * 3, 1 + random.NextSingle() * 3)
            );
            e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
        }
    }
}
