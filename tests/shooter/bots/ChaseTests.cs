using System.Numerics;
using Tellimo.Engine.Navigation;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class ChaseTests
{
    /// <summary>A 60 x 20 m yard with a 14 x 8 m block in its middle, 4 m tall: its roof is a floor of its own.</summary>
    static readonly NavMesh Yard = NavMeshBuilder.Bake(
        new NavMeshInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 20)).AddBox(new Vector3(0, 2, 0), new Vector3(14, 4, 8)),
        new NavMeshSettings { CellSize = 0.1f, AgentRadius = 0.5f }
    );

    static int FloorOf(Vector3 p) => Yard.SamplePosition(p, 1, out var hit) ? Yard.ComponentOf(hit.Polygon) : -1;

    [Fact]
    public void A_stand_off_point_in_open_ground_lies_at_the_wanted_distance_on_the_line_to_the_bot()
    {
        var point = BotAI.StandOffPoint(Yard, new Vector3(25, 0, 8), new Vector3(25, 0, -8), Vector3.UnitZ, 10);
        Assert.InRange(Vector3.Distance(point with { Y = 0 }, new Vector3(25, 0, 2)), 0, 0.05f);
    }

    [Fact]
    public void A_stand_off_point_inside_a_block_becomes_the_nearest_point_of_the_bots_floor_so_the_chaser_keeps_closing()
    {
        // The target stands by the block's west side; 10 m and 7.5 m toward the bot both fall inside the block.
        var bot = new Vector3(28, 0, 0);
        var target = new Vector3(-8.5f, 0, 0);
        var point = BotAI.StandOffPoint(Yard, bot, target, Vector3.UnitZ, 10);
        Assert.InRange(Vector3.Distance(point, target), 0, 16);
        Assert.Equal(FloorOf(bot), FloorOf(point));
        var path = new NavPath();
        Assert.True(Yard.FindPath(bot, point, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void On_a_walk_too_narrow_to_keep_clear_of_its_edges_the_bot_is_sent_to_the_point_itself_not_left_where_it_stands()
    {
        // 2.4 m wide: its mesh is 1.4 m across, and nowhere on it lies 2 m from both edges.
        var walk = NavMeshBuilder.Bake(
            new NavMeshInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 2.4f)),
            new NavMeshSettings { CellSize = 0.1f, AgentRadius = 0.5f }
        );
        var bot = new Vector3(-15, 0, 0);
        var point = new Vector3(12, 0, 0);
        Assert.InRange(Vector3.Distance(BotAI.AwayFromEdges(walk, point, bot, 2) with { Y = 0 }, point), 0, 0.1f);
        // Clear ground nearby is still preferred over an edge.
        Assert.True(NavEdges.IsSafeFromEdges(Yard, BotAI.AwayFromEdges(Yard, new Vector3(29, 0, 0), bot, 2), 2));
    }
}
