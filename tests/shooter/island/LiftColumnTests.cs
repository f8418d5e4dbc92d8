using System.Numerics;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

/// <summary>
/// Every lift of an island rides a column clear of the level, from its foot to its top, and leaves room to board
/// it at the foot and to step off it at the top: no house, crate, hedge or tree of either block, no other
/// connector's ramp, wall or lift.
/// </summary>
public sealed class LiftColumnTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(31)]
    [InlineData(99)]
    [InlineData(2024)]
    [InlineData(7)]
    public void Every_lift_of_a_match_island_rides_a_clear_column_and_can_be_boarded_at_its_foot_and_left_at_its_top(int seed)
    {
        using var island = new IslandFixture().Generate(seed, IslandScene.MatchSize);
        var g = island.Generator;
        var world = island.World;
        island.Game.RunFrames(1);
        var lifts = g.ObjectsToSpawn.Where(o => o.IsConnector).ToList();
        Assert.NotEmpty(lifts);
        var found = new Collider[16];
        string? Blocked(Vector3 from, Vector3 to, Matrix4x4 frame, Vector3 top)
        {
            // A box in the lift's frame (x across, y up from the lower ground, z out over the lower block).
            var centre = Vector3.Transform((from + to) / 2, frame);
            var n = world.Physics.OverlapBox(
                centre,
                (to - from) / 2,
                Quaternion.CreateFromRotationMatrix(frame),
                found,
                ObjectLayerMask.Solid,
                QueryTriggerInteraction.Ignore
            );
            // The lift's own deck, wherever it is on its way, is no obstacle.
            var others = found.Take(n).Where(c => c.Entity.GetComponent<Elevator>() is not { } e || Vector3.Distance(e.Base, top) > 0.01f);
            return others.Any()
                ? string.Join(", ", others.Select(c => $"{c.Entity.Name} of {c.Entity.Transform.Parent?.Parent?.Entity.Name}"))
                : null;
        }
        var faults = new List<string>();
        var columns = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var lift in lifts)
        {
            var foot =
                Matrix4x4.CreateFromQuaternion(lift.Rotation)
                * Matrix4x4.CreateTranslation(lift.Position - new Vector3(0, lift.Height, 0))
                * g.Transform.LocalToWorld;
            // The deck's column, a step over the foot to a body's height over the top, then the room to step on.
            var column = Blocked(new Vector3(-2.4f, 0.3f, 0.2f), new Vector3(2.4f, lift.Height + 1.8f, 4.2f), foot, lift.Position);
            var boarding = Blocked(new Vector3(-2.4f, 0.3f, 4.4f), new Vector3(2.4f, 1.8f, 5.8f), foot, lift.Position);
            // The room to step off onto the higher block, as deep as the room to board at the foot.
            var exit = Blocked(
                new Vector3(-2.4f, lift.Height + 0.3f, -1.4f),
                new Vector3(2.4f, lift.Height + 1.8f, -0.2f),
                foot,
                lift.Position
            );
            if (column is not null || boarding is not null || exit is not null)
                faults.Add($"lift at {lift.Position} ({lift.Height} m): column [{column}], foot [{boarding}], top [{exit}]");
            // Lifts are not in the physics world until the server spawns them: their columns must not meet either.
            var a = Vector3.Transform(new Vector3(-2.6f, 0, 0), foot);
            var b = Vector3.Transform(new Vector3(2.6f, 0, 5.8f), foot);
            var box = (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)));
            if (columns.Any(c => box.Item1.X < c.Max.X && c.Min.X < box.Item2.X && box.Item1.Y < c.Max.Y && c.Min.Y < box.Item2.Y))
                faults.Add($"lift at {lift.Position} ({lift.Height} m) meets another lift");
            columns.Add(box);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {lifts.Count} lifts:\n{string.Join("\n", faults)}");
    }

    [Fact]
    public void A_district_sign_cleared_with_its_board_takes_its_writing_and_its_solid_with_it()
    {
        using var island = new IslandFixture().Generate(seed: 5, size: 13);
        island.Game.RunFrames(1);
        var centre = island.Generator.Entity.GetComponentsInChildren<LevelBlock>().First(b => b.PropTexts.Length > 0);
        var board = centre.PropTexts[0].Prop;
        Assert.All(centre.PropTexts, t => Assert.Equal(board, t.Prop));
        Assert.All(centre.PropTexts, t => Assert.True(t.Text.Enabled));

        centre.ClearProps(1UL << board);

        Assert.All(centre.PropTexts, t => Assert.False(t.Text.Enabled));
        Assert.All(centre.PropSolids[board], s => Assert.False(s.Enabled));
        Assert.Equal(centre.ClearedProps, centre.DecorRenderer!.HiddenParts);
    }
}
