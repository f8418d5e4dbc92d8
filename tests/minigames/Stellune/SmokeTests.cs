/*
 * Measures how long simple ways of playing survive under different push, fail speed and speed
 * clamp settings. Each case flies eight seeded games through StelluneHub, choosing the button
 * every frame and stopping at the crash or after 3600 frames. It asserts nothing about the
 * outcome: the crash times and scores go to the console for comparison.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Stellune.Tests;

public class SmokeTests
{
    [Theory]
    [InlineData("ground", 90f, 58f, 45f)]
    [InlineData("tap", 90f, 58f, 45f)]
    [InlineData("pilot", 90f, 58f, 45f)]
    [InlineData("ground", 120f, 58f, 38f)]
    [InlineData("tap", 120f, 58f, 38f)]
    [InlineData("pilot", 120f, 58f, 38f)]
    [InlineData("ground", 90f, 58f, 38f)]
    [InlineData("tap", 90f, 58f, 38f)]
    [InlineData("pilot", 90f, 58f, 38f)]
    public void Newcomer(string strategy, float arm, float fail, float clamp)
    {
        var times = new List<double>();
        var scores = new List<int>();
        for (var seed = 1; seed <= 8; seed++)
        {
            using var hub = new StelluneHub(seed: seed);
            // The settings below live on the manager and the spawned glider, so they can be
            // changed once the glider exists; its launch has already used the scene's own values.
            hub.UntilFlying();
            hub.Manager.zqStats.aFroce = arm;
            hub.Manager.zqStats.clampXVelocity = clamp;
            hub.Movement.GetComponent<Tellimo.ZQ.ZQ_PlayerScoreManager>()!.failLandingVelocity = fail;
            // A run that survives all 3600 frames keeps this value, so 60 in the printed list
            // means no crash.
            var crashAt = 60.0;
            var maxY = -99f;
            var rng = new Random(seed);
            var pilot = new ScriptedPilot(hub);
            var tap = false;
            for (var f = 0; f < 60 * 60; f++)
            {
                // The tap choice holds for 20 frames, a third of a second, and is down about 60%
                // of the time. Seeding by game makes the same taps come back for every setting.
                if (f % 20 == 0) tap = rng.NextDouble() < 0.6;
                var grounded = hub.Movement.IsGrounded();
                hub.Hold(strategy switch { "ground" => grounded, "always" => true, "pilot" => pilot.Decide(), _ => tap });
                hub.Game.RunFrames(1);
                maxY = MathF.Max(maxY, hub.GliderPosition.Y);
                if (hub.Manager.gameOver)
                {
                    crashAt = f / 60.0;
                    if (strategy == "x") Console.WriteLine($"  {strategy} seed {seed} crash t={crashAt:0.0} v={hub.Movement.LastFrameVelocity} |v|={hub.Movement.LastFrameVelocity.Length():0} at {hub.GliderPosition} " + Log.Captured.Last(e => e.Text.Contains("FAIL Angle")).Text[^20..] + " maxY " + maxY);
                    break;
                }
            }
            times.Add(crashAt);
            scores.Add(hub.Manager.Score);
        }
        Console.WriteLine($"{strategy} push={arm} fail={fail} clamp={clamp}: crash at {string.Join(",", times.Select(t => t.ToString("0")))} scores {string.Join(",", scores)} maxY");
    }
}
