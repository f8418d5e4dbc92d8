/*
 * Bakes a navigation mesh for a generated island and checks that ramps placed with a mirrored
 * scale can be walked from foot to top. A path has to exist and also be short, since a long way
 * round would hide a ramp that is blocked.
 */
using System.Numerics;
using Tellimo.Engine.Navigation;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class IslandNavigationTests
{
    [Fact]
    public void Ramps_on_mirrored_placements_are_walkable_straight_from_foot_to_top()
    {
        using var island = new IslandFixture().Generate(seed: 20261, size: 13);
        var mesh = IslandNavigation.Bake(island.World);
        var ramps = island.Generator.Transform.Children.Where(c => c.Entity.Name.StartsWith("Ramp", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ramps);
        // Mirrored climbs of two metres or more: the short steps down to the coast may lose their foot to a rock.
        var mirrored = ramps.Where(r => r.LocalScale.X < 0 && r.Entity.GetComponent<BlockConnector>()!.MaxHeight >= 2).ToList();
        Assert.NotEmpty(mirrored);
        var path = new NavPath();
        foreach (var ramp in mirrored.Take(6))
        {
            var height = ramp.Entity.GetComponent<BlockConnector>()!.MaxHeight;
            var top = ramp.TransformPoint(new Vector3(0, 0, -1.5f));
            // The foot lies one height below the top and further out the higher the climb: a 2 m
            // ramp gives max(2.5, 3.2) + 2 = 5.2 m.
            var foot = ramp.TransformPoint(new Vector3(0, -height, Math.Max(2.5f, height * 1.6f) + 2));
            Assert.True(mesh.SamplePosition(top, 1.5f, out var a), $"the top of {ramp.Entity.Name} at {top} is on the mesh");
            Assert.True(mesh.SamplePosition(foot, 1.5f, out var b), $"the foot of {ramp.Entity.Name} at {foot} is on the mesh");
            Assert.True(mesh.FindPath(b.Position, a.Position, path), ramp.Entity.Name);
            Assert.Equal(NavPathStatus.Complete, path.Status);
            // For points 6 m apart the walk must stay under 16 m, which allows some bends but no
            // detour by another ramp.
            Assert.True(path.Length < 2 * Vector3.Distance(a.Position, b.Position) + 4, $"{ramp.Entity.Name}: a walk of {path.Length} m");
        }
    }
}
