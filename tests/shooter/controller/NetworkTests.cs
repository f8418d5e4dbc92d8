/*
 * Checks what becomes of a walker's state outside the tick that made it: copied to other peers,
 * and recycled through the object pool. The first test scripts one owner's input by tick, samples
 * the observer's render data frame by frame, and compares all peers once the walker has come to
 * rest. The second runs a server alone, despawns a walker and spawns again to look for leftovers
 * in its history.
 */
using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>A walker owned by one client, seen by another, on a lossy link: what each peer shows, and what travels.</summary>
public class NetworkTests
{
    static readonly Vector3 Open = new(0, 0, -20);

    [Fact]
    public void Owner_and_proxy_come_to_rest_on_the_server_and_see_each_jump_and_the_turn_through_180()
    {
        using var net = new NetSession(seed: 7, LinkConditions.Lossy(100, 0.05));
        var owner = net.Clients[0];
        var observer = net.Clients[1];
        var walker = net.SpawnWalker(Open, owner.LocalPlayer);
        net.Host.RunUntil(() => net.Has(owner, walker) && net.Has(observer, walker), 10);
        // Thirty ticks of lead put the script in place before its first scripted tick. Jumps hold
        // absolute ticks, while the script's ranges count from start.
        var start = net.Server.Tick + 30;
        int[] jumps = [start + 60, start + 200, start + 330];
        // Walk out, turn to 170 and walk back, sweep on through 180 to -170, then stand still: 600 ticks in all.
        net.Script = t =>
        {
            var i = t - start;
            // Look is a change per tick: 17 ticks of 10 degrees reach 170, then 20 ticks of 1
            // degree reach 190, which wraps to -170.
            var look = i switch
            {
                >= 100 and < 117 => 10f,
                >= 250 and < 270 => 1f,
                _ => 0f,
            };
            var move = i is (>= 0 and < 90) or (>= 130 and < 220) ? new Vector2(0, 1) : Vector2.Zero;
            return new CourseInput
            {
                Move = move,
                Look = new Vector2(0, look),
                Buttons = jumps.Contains(t) ? CourseInput.JumpButton : 0,
            };
        };

        var proxy = net.On<KCC>(observer, walker);
        var serverKcc = walker.Entity.GetComponent<KCC>()!;
        var reportedJumps = 0;
        var yaws = new List<(int tick, float yaw)>();
        var lastFrame = -1;
        while (net.Server.Tick < start + 600)
        {
            net.Run(1.0 / 60);
            var render = proxy.RenderData;
            // Data already sampled is skipped by frame number; otherwise one HasJumped could be
            // counted as two jumps.
            if (render.Frame != lastFrame)
            {
                lastFrame = render.Frame;
                if (render.HasJumped)
                    reportedJumps++;
                yaws.Add((render.Tick, render.LookYaw));
            }
        }

        Assert.Equal(46, serverKcc.WordCount);
        Assert.Equal(jumps.Length, walker.Entity.GetComponent<CourseAgent>()!.Jumps);
        Assert.Equal(jumps.Length, reportedJumps);

        var rest = serverKcc.FixedData.TargetPosition;
        // Once the server stops sending the unchanged walker, a complete snapshot brings the owner back to the server's rest.
        var ownerGap = Vector3.Distance(net.On<KCC>(owner, walker).FixedData.TargetPosition, rest);
        Assert.True(ownerGap < 0.001f, $"owner {ownerGap * 1000:0.00} mm off the server");
        Assert.True(Vector3.Distance(proxy.RenderData.TargetPosition, rest) < 0.001f, "proxy off the server");

        // The sweep from 170 to -170 crosses 180, never the long way round through 0.
        var turn = yaws.Where(y => y.tick > start + 240 && y.tick < start + 290).Select(y => y.yaw).ToList();
        // The window reaches about ten ticks or more to either side of the sweep at 250 to 269, so
        // both end yaws are seen. These two checks also prove the list is not empty, which the
        // check on all of its values would let pass.
        Assert.Contains(turn, y => y > 169 && y < 171);
        Assert.Contains(turn, y => y < -169 && y > -171);
        Assert.All(turn, y => Assert.True(MathF.Abs(y) >= 169, $"yaw {y} went the long way"));
    }

    [Fact]
    public void A_walker_back_from_the_pool_remembers_nothing_of_its_last_life()
    {
        using var net = new NetSession(3, LinkConditions.Perfect, clients: 0);
        var walker = net.SpawnWalker(new Vector3(0, 1, 0), PlayerRef.None);
        var kcc = walker.Entity.GetComponent<KCC>()!;
        net.Run(1);
        var lastLife = net.Server.Tick;
        // Proves there was a record to forget; without it the null checks after the respawn would
        // show nothing.
        Assert.NotNull(kcc.GetHistoryData(lastLife));
        // Set away from the value expected after the respawn, so that the later check can only
        // pass if the flag is reset.
        kcc.HasHistoryReadersInTick = false;

        net.Server.Despawn(walker);
        // The same instance must come back, or the test would be looking at a fresh object. It
        // also keeps the kcc reference valid for the second life.
        Assert.Same(walker, net.SpawnWalker(new Vector3(6, 1, 0), PlayerRef.None));
        Assert.True(kcc.HasHistoryReadersInTick);
        Assert.All(Enumerable.Range(lastLife - 59, 60), t => Assert.Null(kcc.GetHistoryData(t)));
        net.Run(0.5);
        // Asked again once the new life has written records of its own, since these must not bring
        // the old tick back.
        Assert.Null(kcc.GetHistoryData(lastLife));
        var now = kcc.GetHistoryData(net.Server.Tick);
        Assert.NotNull(now);
        // The first life stood at X 0 and the second starts at 6, so 5 separates their records.
        Assert.True(now.TargetPosition.X > 5, $"the new life's record stands at {now.TargetPosition}");
    }
}
