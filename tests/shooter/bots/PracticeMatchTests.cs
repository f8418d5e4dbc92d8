/*
 * Plays the Practice tile headless with a fixed seed and checks how its bots enter, meet and
 * fight, and that one stranded off the main ground gets back to it. Both tests drive a BotMatch by
 * calling Play with a span in seconds and read its state between calls, so the order and length of
 * those calls are part of what is tested. The roof test picks its start from the match's own
 * navigation mesh through HighestRoof, then uses FloorOf to tell which connected part of that mesh
 * the agent is over.
 */
using System.Numerics;
using Tellimo.Engine.Navigation;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class PracticeMatchTests
{
    [Fact]
    public void Practice_brings_in_seven_bots_a_second_after_the_start_and_they_walk_and_fight_fairly()
    {
        using var match = new BotMatch("Practice", seed: 11);
        match.Play(0.9f);
        Assert.Empty(match.Bots);
        // The spans add up: nobody at 0.9 s and all seven at 1.1 s, which brackets the one-second
        // entry.
        match.Play(0.2f);
        var bots = match.Bots.OrderBy(p => p.Object!.InputAuthority.PlayerId).ToList();
        Assert.Equal(
            Enumerable.Range(0, 7).Select(i => (200 + i, $"Bot {i}", $"bot_{i}")),
            bots.Select(p => (p.Object!.InputAuthority.PlayerId, p.Nickname, p.UserID))
        );
        Assert.All(bots, b => Assert.NotNull(b.ActiveAgent));
        // Seven bots on the whole island: they look farther than their agents' own range, to meet at all.
        Assert.All(
            bots,
            b => Assert.Equal(BotManager.PracticeSightRange, b.ActiveAgent!.GetComponent<BotController>()!.GetDetectionRange())
        );

        match.Play(180);
        Assert.All(
            bots,
            b =>
                Assert.True(
                    match.Walked.GetValueOrDefault(b.Nickname) > 20,
                    $"{b.Nickname} walked {match.Walked.GetValueOrDefault(b.Nickname):0.0} m"
                )
        );
        var botKills = match.Kills.Where(k => k.Killer.StartsWith("Bot ") && k.Victim.StartsWith("Bot ")).ToList();
        Assert.NotEmpty(botKills);
        // Shots come from the gun in hand: only in range, only on target, never through the level.
        Assert.All(botKills, k => Assert.True(k.Distance <= 31 && k.AimError <= 12 && k.Clear, k.ToString()));
    }

    [Fact]
    public void A_bot_put_on_a_roof_it_cannot_walk_off_makes_its_way_down_to_the_main_ground()
    {
        using var match = new BotMatch("Practice", seed: 11);
        match.Play(1.2f);
        var agent = match.Bots.First().ActiveAgent!;
        var mesh = agent.Entity.World!.GetNavMesh()!;
        var roof = HighestRoof(mesh);
        // Between ticks, as a teleport the next tick starts from.
        var data = agent.Controller.FixedData;
        // The same point goes into the fixed data, the controller and the nav agent, so that none
        // of the three still holds the old place.
        data.BasePosition = data.DesiredPosition = data.TargetPosition = roof;
        data.HasTeleported = true;
        agent.Controller.SetPosition(roof);
        agent.GetComponent<BotAI>()!.NavAgent!.Warp(roof);
        match.Play(1);
        // Guards the last assertion: had the bot already been on the main ground here, ending
        // there would prove nothing.
        Assert.True(mesh.LargestComponent != FloorOf(mesh, agent.Transform.Position), $"{roof} {agent.Transform.Position}");

        match.Play(25);
        Assert.True(agent.IsAlive, "died on the roof");
        Assert.Equal(mesh.LargestComponent, FloorOf(mesh, agent.Transform.Position));
    }

    /// <summary>
    /// Gives -1 when no mesh lies within 1 m, which the callers read as not being on the main
    /// ground.
    /// </summary>
    static int FloorOf(NavMesh mesh, Vector3 p) => mesh.SamplePosition(p, 1, out var hit) ? mesh.ComponentOf(hit.Polygon) : -1;

    /// <summary>The middle of the widest polygon of floor of its own, with the main ground more than 3 m off but in sight.</summary>
    static Vector3 HighestRoof(NavMesh mesh)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var best = (Area: 0f, Point: Vector3.Zero);
        for (var i = 0; i < mesh.PolygonCount; i++)
        {
            if (mesh.ComponentOf(i) == mesh.LargestComponent)
                continue;
            mesh.GetPolygon(i, corners);
            var middle = (corners[0] + corners[2]) / 2;
            // Corners 0 and 2 are taken as opposite ones, so spans of 4 m and 3 m give 12. Height
            // plays no part in the choice.
            var area = (corners[2].X - corners[0].X) * (corners[2].Z - corners[0].Z);
            if (
                area > best.Area
                && !mesh.SamplePosition(middle, 3, mesh.LargestComponent, out _)
                && mesh.SamplePosition(middle, 30, mesh.LargestComponent, out _)
            )
                best = (area, middle);
        }
        Assert.True(best.Area > 0, "no roof on the island");
        return best.Point;
    }
}
