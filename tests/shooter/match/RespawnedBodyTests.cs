using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.Agents;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>A body killed in a match and brought back to life, as the host and the player's own client pose it.</summary>
public sealed class RespawnedBodyTests
{
    /// <summary>The hips' height over the body's feet and the left thigh's swing, as the peer poses them.</summary>
    static (float Hips, Quaternion Thigh) Pose(Agent agent)
    {
        var hips = agent.Entity.Find(AgentRig.Hips)!.Transform;
        return (hips.Position.Y - agent.Transform.Position.Y, hips.Entity.Find("LeftThigh")!.Transform.LocalRotation);
    }

    [Fact]
    public void A_body_killed_and_brought_back_from_the_pool_gets_up_from_its_death_pose_and_walks_on_the_host_and_as_its_player_sees_it()
    {
        var game = HostAndClient.Start("respawn", 0, 0);
        try
        {
            var (host, client) = (HostAndClient.Host, HostAndClient.Client);
            var served = HostAndClient.AgentOf(host, client)!;
            var mine = HostAndClient.AgentOf(client, client)!;
            game.RunUntil(() => served is { IsInGunSelection: false, IsInvulnerable: false }, 40, "the client's gun selection");
            var graphs = (served.AnimationController!.Graph, mine.AnimationController!.Graph);

            // Killed on the host: both peers play the fall and lay the body down.
            Damage.Hurt(served, 1000);
            game.RunFrames(90);
            Assert.False(served.IsAlive);
            var dead = new List<(float Hips, Quaternion Thigh)>();
            foreach (var body in new[] { served, mine })
            {
                Assert.True(body.AnimationController!.FullBody!.Dead!.IsActive(true), body.Runner!.Name);
                dead.Add(Pose(body));
                Assert.True(dead[^1].Hips < 0.5f, $"{body.Runner.Name}: hips at {dead[^1].Hips} m while dead");
            }

            // Brought back from the agents' pool, on the graph it died with; then it walks.
            game.RunUntil(() => served is { IsAlive: true, Object.IsValid: true }, 20, "the respawn");
            Assert.Same(served, HostAndClient.AgentOf(host, client));
            Assert.Same(graphs.Item1, served.AnimationController.Graph);
            // A body in its gun selection stands still.
            game.RunUntil(
                () =>
                    served is { IsInGunSelection: false }
                    && HostAndClient.AgentOf(client, client) is { IsAlive: true, IsInGunSelection: false },
                40,
                "the new gun selection"
            );
            mine = HostAndClient.AgentOf(client, client)!;
            Assert.Same(graphs.Item2, mine.AnimationController!.Graph);
            // The client walks across open ground, as its stick and mouse would ask (the island is new each run, and
            // a walk into a wall stands still); asked after the new body's own input, which joined the poll at its
            // spawn and would otherwise answer it last.
            var (start, goal) = HostAndClient.OpenGround(served, 12);
            HostAndClient.Teleport(served, start);
            foreach (var peer in new[] { host, client })
                peer.Context!.HasInput = peer == client;
            var own = mine;
            client.Runner!.Input += (runner, poll) =>
            {
                if (poll.Player != runner.LocalPlayer)
                    return;
                var to = goal - own.Transform.Position;
                var yaw = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
                var turn = (yaw - own.Controller.RenderData.LookYaw + 540) % 360 - 180;
                poll.Set(new GameplayInput { MoveDirection = new Vector2(0, 1), LookRotationDelta = new Vector2(0, turn) });
            };
            game.RunFrames(30);
            foreach (var (body, i) in new[] { served, mine }.Select((b, i) => (b, i)))
            {
                var name = body.Runner!.Name;
                var animation = body.AnimationController!;
                Assert.False(animation.FullBody!.HasActiveState(), $"{name}: the full body still plays {animation.FullBody.Dead}");
                Assert.True(animation.Locomotion!.Move!.IsActive(true), name);
                // Up on its legs, and they swing: each few frames the thigh stands elsewhere, never where it lay.
                var swings = new List<Quaternion>();
                for (var k = 0; k < 4; k++)
                {
                    var (hips, thigh) = Pose(body);
                    Assert.True(hips > 0.8f, $"{name}: hips at {hips} m while walking");
                    Assert.NotEqual(dead[i].Thigh, thigh);
                    swings.Add(thigh);
                    game.RunFrames(8);
                }
                Assert.Equal(swings.Count, swings.Distinct().Count());
            }
            Assert.True(served.Controller.RenderData.RealSpeed > 1, $"walking at {served.Controller.RenderData.RealSpeed} m/s");
        }
        finally
        {
            game.Dispose();
            StaticState.ResetAll();
        }
    }
}
