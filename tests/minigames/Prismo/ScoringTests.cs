/*
 * Checks two pure lookups of a player component: the points given for a distance, and which wall
 * counts as the next one ahead. Each test opens its own engine host first, so the entities it
 * builds have a world to live in.
 */
using Tellimo.Engine;

namespace Tellimo.Prismo.Tests;

/// <summary>Points by distance, and the nearest-wall search, on a bare cube.</summary>
public sealed class ScoringTests
{
    /// <summary>
    /// The rows fit a line from 5 points at zero to 10 at nine tenths of the maximum, held at both
    /// ends. 45 of 100 gives 7.5, which rounds to 8, and 9 of 100 gives 5.5, which rounds to 6. A
    /// maximum of zero gives the full 10.
    /// </summary>
    [Theory]
    [InlineData(90, 100, 10)]
    [InlineData(95, 100, 10)]
    [InlineData(45, 100, 8)]
    [InlineData(9, 100, 6)]
    [InlineData(0, 100, 5)]
    [InlineData(-3, 100, 5)]
    [InlineData(0, 0, 10)]
    public void Points_grow_with_the_distance_at_the_last_switch_and_halves_round_to_even(float distance, float max, int points)
    {
        using var host = new EngineHost();
        var player = new Entity("Cube").AddComponent<Prismo_Player>();
        Assert.Equal(points, player.MapDistanceToScore(distance, max));
    }

    [Fact]
    public void The_nearest_wall_is_the_closest_one_more_than_ten_ahead_even_when_the_first_wall_is_too_close()
    {
        using var host = new EngineHost();
        var walls = new Entity("Obstacles").Transform;
        // The wall at 105 is made first, so it is the first child, yet only 5 ahead of the player
        // at 100. 90 is behind, which leaves 200 as the nearest that qualifies.
        foreach (var z in new[] { 105f, 300f, 200f, 90f })
            new Entity($"Wall {z}", walls.Entity).Transform.Position = new(0, 0, z);
        var player = new Entity("Cube").AddComponent<Prismo_Player>();
        player.Transform.Position = new(0, 0, 100);
        player.obstacleParent = walls;
        Assert.Equal("Wall 200", player.GetNearestPattern()!.Entity.Name);

        // Nothing far enough ahead: the first wall stands in.
        player.Transform.Position = new(0, 0, 295);
        // From 295 the wall at 300 is only 5 ahead, so none qualifies.
        Assert.Equal("Wall 105", player.GetNearestPattern()!.Entity.Name);
        // With no walls at all the player's own transform comes back, not null.
        player.obstacleParent = new Entity("Empty").Transform;
        Assert.Same(player.Transform, player.GetNearestPattern());
    }
}
