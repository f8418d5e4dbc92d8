/*
 * Checks the figures that tie the agent's animation clips to its movement and actions: node
 * positions, gait lengths, action lengths and clip counts. Node positions are read as ground
 * velocities, so their length is a speed.
 */
using System.Numerics;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class ClipTests
{
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 5.5f)]
    [InlineData(6, 5.5f)]
    [InlineData(7, 4.5f)]
    [InlineData(8, 4.5f)]
    public void Move_nodes_sit_at_their_ground_speed(int node, float speed) =>
        Assert.Equal(speed, AgentClips.NodePosition(node).Length(), 4);

    [Fact]
    public void The_left_nodes_mirror_the_right_ones()
    {
        foreach (var (left, right) in new[] { (3, 4), (5, 6), (7, 8) })
        {
            var l = AgentClips.NodePosition(left);
            var r = AgentClips.NodePosition(right);
            // X is the sideways part and changes sign between the two; Y is the forward part and
            // must be equal.
            Assert.Equal(-r.X, l.X, 4);
            Assert.Equal(r.Y, l.Y, 4);
        }
    }

    [Fact]
    public void A_gait_covers_two_strides_per_cycle_so_the_feet_keep_pace_with_the_ground()
    {
        var fast = AgentClips.Gait("fast", new Vector2(0, 6), CarryStyle.Rifle);
        var slow = AgentClips.Gait("slow", new Vector2(0, 4), CarryStyle.Rifle);
        // Speed times clip length is the ground covered per cycle. Equal products mean the gait at
        // 4 lasts one and a half times as long as the gait at 6.
        Assert.Equal(6 * fast.Length, 4 * slow.Length, 3);
    }

    [Fact]
    public void Action_clips_have_the_lengths_gameplay_reads()
    {
        Assert.Equal(
            [0.6f, 0.4f, 0.2f, 0.8f, 0.6f, 0.3f],
            new[]
            {
                AgentClips.Equip(),
                AgentClips.Unequip(),
                AgentClips.Shoot(),
                AgentClips.Throw(),
                AgentClips.Jump(),
                AgentClips.Land(),
            }.Select(c => c.Length)
        );
        Assert.Equal(6, AgentClips.LookGrid().Count());
        Assert.Equal(9, AgentClips.Turns().Count());
    }
}
