/*
 * Generates an island from a seed and a size, asks PodiumSet for the podium's position and yaw,
 * and checks both against the generator's grid: the spot, what it stands in, and where the camera
 * looks. It runs for the match size and the practice size, each with its own seed.
 */
using System.Numerics;
using Tellimo.Shooter.Content.Podium;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.Tests.Island;

namespace Tellimo.Shooter.Tests.Match;

public sealed class PodiumSiteTests
{
    [Theory]
    [InlineData(99, IslandScene.MatchSize)]
    [InlineData(7, IslandScene.PracticeSize)]
    public void The_podium_stands_in_the_sea_on_the_rim_with_its_camera_looking_at_the_island(int seed, int size)
    {
        using var island = new IslandFixture().Generate(seed, size);
        var generator = island.Generator;
        var (position, yaw) = PodiumSet.SiteFor(generator);

        // Dividing by the block size turns world units into grid indices, which run from 0 to size
        // - 1; a rim cell has one of those two values on either axis.
        var cell = (X: (int)MathF.Round(position.X / generator.BlockSize), Y: (int)MathF.Round(position.Z / generator.BlockSize));
        Assert.True(cell.X is 0 || cell.Y is 0 || cell.X == size - 1 || cell.Y == size - 1);
        Assert.Null(generator.GetBlock(cell.X, cell.Y).Block);
        Assert.Equal(Content.Island.IslandKit.WaterLevel + 0.6f, position.Y, 1e-4f);
        // The camera looks along the podium's back (-Z): towards the island's centre, from inside the sea's square.
        var rotation = Engine.Maths.Rotations.Euler(0, yaw, 0);
        var look = Vector3.Transform(-Vector3.UnitZ, rotation);
        var toCentre = Vector3.Normalize(IslandFixture.Flat(generator.Center - position));
        // A dot product of 0.999 between unit vectors allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(look, toCentre) > 0.999f);
        var eye = position + Vector3.Transform(PodiumSet.CameraEye, rotation);
        var half = generator.Dimensions.X / 2f;
        Assert.InRange(eye.X, generator.Center.X - half, generator.Center.X + half);
        Assert.InRange(eye.Z, generator.Center.Z - half, generator.Center.Z + half);
    }
}
