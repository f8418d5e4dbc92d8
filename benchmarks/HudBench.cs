/*
 * Times the shooter HUD's Tick against scripted demo data. Run builds a source with 25 players and
 * a HUD on top of it, then repeats one cycle: Script changes the data, Tick is timed, and one
 * engine frame runs outside the measurement. The first 600 cycles are warm-up, and the next 6,000
 * fill the samples from which the percentiles come.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.UI.Hud;
using Tellimo.Shooter.UI.Hud.Demo;

namespace Tellimo.Benchmarks;

/// <summary>
/// The shooter HUD's tick with 25 players: ammunition counting down, health and shield moving, hits dealt and
/// taken, kills in the feed and the scoreboard refreshing. Only the HUD's own work is timed; the engine's
/// layout and drawing of it run between the timed ticks.
/// </summary>
public static class HudBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        using var game = new HeadlessGame(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var source = new DemoSource();
        var agent = new DemoAgent();
        var rifle = new DemoFirearm("Rifle", 2, EHitType.AssaultRifle, "Vanguard AR", 21, 30) { WeaponAmmo = 90 };
        agent.WeaponsPart.Slots[2] = rifle;
        agent.WeaponsPart.Slots[5] = new DemoWeapon("Frag", 5, EHitType.Grenade, "Frag", 22);
        agent.InteractionsPart.InteractionTarget = new DemoInteraction("Supply Crate", "Shield pack", new Vector3(0, 1, 8));
        var local = source.AddPlayer("You", 18);
        local.ActiveAgent = agent;
        source.LocalPlayerRef = local.PlayerRef;
        source.ObservedAgent = agent;
        // Adds 24 players to the local one. The number 18 is already taken by the local player, so
        // 17 is followed by 19.
        for (var i = 1; i < 25; i++)
            source.AddPlayer("Player" + i, i < 18 ? i : i + 1).ActiveAgent = new DemoAgent { SelectedWeaponID = "SMG" };
        source.MatchState.ShrinkingArea = null;
        var view = HudBuilder.Build(source);
        // The loop below calls Tick itself; if the view also ticked during RunFrames, part of its
        // work would go untimed and its state would advance twice a cycle.
        view.TicksItself = false;
        // The scoreboard held open, so its once-a-second refresh is part of the figure.
        Input.InjectKey(Key.Tab, true);
        var target = new Entity("Target").Transform;
        var dummy = new Target(target);
        game.RunFrames(2);

        const int warmup = 600;
        const int ticks = 6000;
        var samples = new double[ticks];
        long allocated = 0;
        // Negative i marks the warm-up, so i can index samples directly once it reaches 0.
        for (var i = -warmup; i < ticks; i++)
        {
            Script(i, source, agent, rifle, dummy);
            // Read after Script, so that the allocations of the scripted changes are not charged
            // to the HUD.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            view.Tick();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 0)
            {
                samples[i] = elapsed;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Moves the manual clock on by 1/60 s and lets the engine do its layout after the
            // figures are taken.
            game.RunFrames(1);
        }
        // The percentiles are read by position and need ascending order: p50 is at index 3000, p99
        // at 5940, the maximum last.
        Array.Sort(samples);
        yield return new()
        {
            ["bench"] = "hud.tick",
            ["players"] = 25,
            ["ticks"] = ticks,
            ["mean_ms"] = Math.Round(samples.Average(), 4),
            ["p50_ms"] = Math.Round(samples[ticks / 2], 4),
            ["p99_ms"] = Math.Round(samples[(int)(ticks * 0.99)], 4),
            ["max_ms"] = Math.Round(samples[^1], 4),
            ["board_shown"] = view.Scoreboard!.IsShown,
            ["alloc_bytes_per_tick"] = allocated / ticks,
            ["target_ms"] = 0.3,
        };
    }

    /// <summary>
    /// Gives dealt hits a target with a position; being hit changes nothing.
    /// </summary>
    sealed class Target(Transform pivot) : IHitTarget
    {
        public Transform HitPivot => pivot;

        public void ProcessHit(ref HitData hit) { }
    }

    /// <summary>
    /// Works from the tick number alone, apart from the magazine count, so every run sees the same
    /// load. The periodic changes all fall together every 360 ticks, which puts the heaviest tick
    /// among the samples.
    /// </summary>
    static void Script(int i, DemoSource source, DemoAgent agent, DemoFirearm rifle, IHitTarget dummy)
    {
        // One round goes every 6 ticks and an empty magazine jumps back to 30, so a full cycle
        // takes 31 changes, or 186 ticks.
        if (i % 6 == 0)
            rifle.MagazineAmmo = rifle.MagazineAmmo > 0 ? rifle.MagazineAmmo - 1 : 30;
        rifle.TotalDispersion = 2 + (i % 60) / 10f;
        // In the timed ticks health climbs from 20 to 99 and starts over after 800 ticks.
        if (i % 10 == 0)
            agent.HealthPart.CurrentHealth = 20 + (i / 10) % 80;
        if (i % 20 == 0)
            source.PerformHit(
                new HitData
                {
                    Action = EHitAction.Damage,
                    Amount = 12,
                    Target = dummy,
                }
            );
        // The direction is a level unit vector whose angle is i in radians, so successive hits
        // come from different sides.
        if (i % 45 == 0)
            source.TakeHit(
                new HitData
                {
                    Action = EHitAction.Damage,
                    Amount = 8,
                    Direction = new Vector3(MathF.Sin(i), 0, MathF.Cos(i)),
                }
            );
        // The pair of players shifts by one each time: tick 240 gives indices 4 and 5. After 20
        // kills it returns to 2 and 3.
        if (i % 120 == 0)
            source.MatchState.Kill(
                new KillData(PlayerRef.FromIndex(2 + i / 120 % 20), PlayerRef.FromIndex(3 + i / 120 % 20), EHitType.SMG, false)
            );
        // Active for 100 ticks out of every 300, so both states of the jetpack are measured.
        agent.JetpackPart.IsActive = i % 300 < 100;
        agent.JetpackPart.Fuel = 30 + i % 70;
    }
}
