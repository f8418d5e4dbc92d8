using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Controller.Course;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class RampWalkTests
{
    [Theory]
    [InlineData(20261)]
    [InlineData(7)]
    public void An_agent_walks_up_every_mirrored_ramp_that_lands_clear_from_its_foot_onto_the_higher_block(int seed)
    {
        using var island = new IslandWalk(seed, size: 13);
        var generator = island.Generator;
        bool Mirrored(Transform ramp)
        {
            var top = ramp.TransformPoint(new Vector3(0, 0, -3));
            var cell = generator.GetBlock(MathX.RoundToInt(top.X / generator.BlockSize), MathX.RoundToInt(top.Z / generator.BlockSize));
            return ramp.LocalScale.X < 0 || cell.Block?.IsMirrored == true;
        }
        var ramps = generator
            .Transform.Children.Where(c => c.Entity.GetComponent<BlockConnector>() is { MaxHeight: >= 2 } && Mirrored(c))
            .ToList();
        // Where neither half-side could land clear the ramp stays where it was drawn, brushing a house or a wall.
        ramps = [.. ramps.Where(r => r.Entity.GetComponent<BlockConnector>()!.LandsClear)];
        Assert.True(ramps.Count >= 10, $"{ramps.Count} mirrored ramps");

        island.Script = _ => new CourseInput { Move = Vector2.UnitY };
        var failures = new List<string>();
        foreach (var ramp in ramps)
        {
            var connector = ramp.Entity.GetComponent<BlockConnector>()!;
            var height = connector.MaxHeight;
            var run = Math.Max(2.5f, height * (connector.IsHalfSide ? 1.6f : 2.2f));
            var uphill = ramp.TransformVector(-Vector3.UnitZ);
            var yaw = MathF.Atan2(uphill.X, uphill.Z) * Rotations.Rad2Deg;
            var foot = ramp.TransformPoint(new Vector3(0, -height + 0.05f, run + 1.5f));
            var walker = island.Spawn(foot, yaw);
            island.Ticks((int)(60 * (run + 8) / 7));
            var at = walker.FixedData.TargetPosition;
            var top = ramp.Position;
            var past = Vector3.Dot(at - top, Vector3.Normalize(uphill));
            if (past < 0.5f || Math.Abs(at.Y - top.Y) > 0.3f || !walker.FixedData.IsGrounded)
                failures.Add(
                    $"{ramp.Entity.Name} at {top}: stopped at {at}, {past:F1} m past the top, touching "
                        + string.Join(
                            ", ",
                            walker.FixedData.Hits.All.Select(h =>
                                $"{h.Collider?.Entity.Transform.Parent?.Parent?.Entity.GetComponent<LevelBlock>()?.Kind} {h.Collider?.Entity.Transform.LocalPosition} {h.Collider?.Entity.GetComponent<Engine.Physics.BoxCollider>()?.Size}"
                            )
                        )
                );
            island.Runner.Despawn(walker.Object!);
            island.Ticks(1);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\nof {ramps.Count}");
    }

    [Fact]
    public void A_walker_crossing_a_ramp_stops_at_its_side_wall_rather_than_walking_through_it()
    {
        using var island = new IslandWalk(20261, size: 13);
        var ramps = island
            .Generator.Transform.Children.Where(c => c.Entity.GetComponent<BlockConnector>() is { MaxHeight: >= 3, LandsClear: true })
            .Take(6)
            .ToList();
        Assert.NotEmpty(ramps);
        island.Script = _ => new CourseInput { Move = Vector2.UnitY };
        var through = new List<string>();
        foreach (var ramp in ramps)
        {
            var connector = ramp.Entity.GetComponent<BlockConnector>()!;
            var height = connector.MaxHeight;
            var run = Math.Max(2.5f, height * (connector.IsHalfSide ? 1.6f : 2.2f));
            var halfWidth = (connector.IsHalfSide ? 7 : 22) / 2f;
            // Halfway down the slope, a step in from one edge, walking straight at that edge.
            var start = ramp.TransformPoint(new Vector3(halfWidth - 1.5f, -height / 2f + 0.3f, run / 2));
            var across = ramp.TransformVector(Vector3.UnitX);
            var walker = island.Spawn(start, MathF.Atan2(across.X, across.Z) * Rotations.Rad2Deg);
            island.Ticks(120);
            var side = Vector3.Dot(walker.FixedData.TargetPosition - ramp.Position, Vector3.Normalize(across));
            if (side > halfWidth)
                through.Add($"{ramp.Entity.Name} at {ramp.Position}: {side:F1} m from its middle");
            island.Runner.Despawn(walker.Object!);
            island.Ticks(1);
        }
        Assert.True(through.Count == 0, string.Join("\n", through));
    }
}
