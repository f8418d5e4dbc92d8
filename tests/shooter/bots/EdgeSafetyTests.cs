using System.Numerics;
using Tellimo.Engine.Navigation;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class EdgeSafetyTests
{
    /// <summary>A 20 m square floor: its mesh stops half a metre inside each side.</summary>
    static readonly NavMesh Floor = NavMeshBuilder.Bake(
        new NavMeshInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)),
        new NavMeshSettings { CellSize = 0.1f, AgentRadius = 0.5f }
    );

    static float EdgeAheadZ()
    {
        Assert.True(Floor.Raycast(Vector3.Zero, new Vector3(0, 0, 30), out var hit));
        return hit.Position.Z;
    }

    [Theory]
    [InlineData(1.3f, 1.3f)] // the probe at 1.5 m still finds mesh within 0.3 m; the ray meets the edge at 1.3 m
    [InlineData(1.1f, 1.5f)] // the probe at 1.5 m finds no mesh within 0.3 m
    public void The_nearest_edge_is_seen_by_the_ray_or_by_the_first_probe_off_the_mesh(float edgeAhead, float expected)
    {
        var p = new Vector3(0, 0, EdgeAheadZ() - edgeAhead);
        Assert.Equal(expected, BotController.CheckPositionSafety(Floor, p, 2), 0.02f);
    }

    [Fact]
    public void A_point_to_beat_cuts_the_count_short_only_once_the_point_cannot_beat_it()
    {
        var p = new Vector3(0, 0, EdgeAheadZ() - 1.3f);
        // Nothing at or under a metre: every direction is looked at, and the nearest edge is the answer.
        Assert.Equal(1.3f, BotController.CheckPositionSafety(Floor, p, 2, toBeat: 1), 0.02f);
        // The edge ahead is seen first; the point no longer beats 2 m, whatever the other directions hold.
        Assert.InRange(BotController.CheckPositionSafety(Floor, p, 2, toBeat: 2), 0, 2);
        Assert.Equal(float.MaxValue, BotController.CheckPositionSafety(Floor, Vector3.Zero, 2, toBeat: 10));
    }

    [Fact]
    public void The_middle_of_a_wide_floor_is_safe_and_a_point_a_metre_from_its_edge_is_not()
    {
        Assert.Equal(float.MaxValue, BotController.CheckPositionSafety(Floor, Vector3.Zero, 2));
        Assert.True(NavEdges.IsSafeFromEdges(Floor, Vector3.Zero, 2));
        Assert.False(NavEdges.IsSafeFromEdges(Floor, new Vector3(0, 0, EdgeAheadZ() - 1), 2));
    }

    [Theory]
    [InlineData(190, -170)]
    [InlineData(-190, 170)]
    [InlineData(540, 180)]
    [InlineData(-7.1f, -7.1f)]
    public void Angle_differences_wrap_into_a_half_turn_either_way(float difference, float wrapped) =>
        Assert.Equal(wrapped, BotAI.WrapAngle(difference), 0.001f);
}
