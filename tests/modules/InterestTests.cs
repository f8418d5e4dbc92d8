/*
 * Checks the interest maths and provider rules directly, without a runner or a network. The tests
 * go from numbering cells, through the shapes that fill cell sets, to providers that hold, gather
 * and filter one another, and end with the debug drawing. Entities are created detached and views
 * come from InterestScene.View, so time moves only where a test passes a duration to
 * UpdateRuntimeProviders. The drawing test shares static gizmo state and has to reset it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

public sealed class InterestTests
{
    /// <summary>
    /// The position is divided by 32, truncated and offset by 512, with negatives one lower: -0.5
    /// gives 0 + 512 - 1 = 511. An exact -32 gives -1 + 512 - 1 = 510, where a plain floor would
    /// give 511. Far positions are clamped to 0 and 1023.
    /// </summary>
    [Theory]
    [InlineData(0f, 512)]
    [InlineData(31.9f, 512)]
    [InlineData(32f, 513)]
    [InlineData(-0.5f, 511)]
    [InlineData(-31.9f, 511)]
    [InlineData(-32f, 510)]
    [InlineData(1e9f, 1023)]
    [InlineData(-1e9f, 0)]
    public void Cells_are_numbered_from_the_centre_with_negative_multiples_one_lower(float p, int index) =>
        Assert.Equal(index, InterestUtility.GetCellCoordinate(p, 1f / 32));

    [Fact]
    public void Shapes_turn_volumes_into_cells_and_recompute_only_when_moved()
    {
        // The origin has coordinate 512 on all three axes, and 1 + 512 + 512 × 1024 + 512 × 1024²
        // = 537,395,713.
        Assert.Equal(537_395_713, InterestUtility.GetCellId(Vector3.Zero));
        var centre = new Vector3(16, 16, 16);
        // The centre is the middle of a cell. 19 is that cell with its 6 face and 12 edge
        // neighbours; 57 equals the number of cell offsets whose squared length is at most 5 (1 +
        // 6 + 12 + 8 + 6 + 24).
        foreach (var (radius, count) in new[] { (0f, 1), (20f, 19), (50f, 57) })
        {
            var cells = new HashSet<int>();
            InterestSphereUtility.GetCells(centre, radius, cells);
            Assert.Equal(count, cells.Count);
        }

        var box = new HashSet<int>();
        // With true, a box that is flat on one axis still yields the cell it lies in; with false,
        // as below, a zero size yields nothing.
        InterestBoxUtility.GetCells(true, box, centre, Quaternion.Identity, new Vector3(0, 10, 10));
        Assert.Equal([InterestUtility.GetCellId(centre)], box);
        box.Clear();
        InterestBoxUtility.GetCells(false, box, centre, Quaternion.Identity, new Vector3(10, 10, 0));
        Assert.Empty(box);
        // The size is the full width: 64 around x 16 spans -16 to 48, which touches coordinates
        // 511, 512 and 513.
        InterestBoxUtility.GetCells(true, box, centre, Quaternion.Identity, new Vector3(64, 1, 1));
        Assert.Equal(3, box.Count);

        // The default cone samples its position and a 1 m square one metre ahead: one cell here.
        var cone = new HashSet<int>();
        InterestConeUtility.GetCells(cone, centre, Quaternion.Identity, 1, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Assert.Single(cone);
        // A view cone along +z reaches 200 m ahead and nothing behind.
        InterestConeUtility.GetCells(cone, centre, Quaternion.Identity, 200, new(16, 16), new(300, 170), Vector2.Zero, new(300, 96));
        // 190 m ahead is z 206, in the same cell (192 to 224) as the 200 m end of the cone at z
        // 216.
        Assert.Contains(InterestUtility.GetCellId(centre + new Vector3(0, 0, 190)), cone);
        Assert.DoesNotContain(InterestUtility.GetCellId(centre - new Vector3(0, 0, 40)), cone);

        var shape = Entity.CreateDetached("Shape").AddComponent<InterestSphere>();
        shape.Radius = 20;
        var into = new HashSet<int>();
        // The first call computes the cells at the origin; after the move the second must not
        // return those again.
        shape.GetCells(null, into, EInterestMode.Default);
        shape.Transform.Position = new Vector3(40, 0, 0);
        var moved = new HashSet<int>();
        shape.GetCells(null, moved, EInterestMode.Default);
        Assert.NotEqual(into, moved);
        // The shape has not moved since it filled this set, so Exclude takes out exactly what
        // Default put in.
        shape.GetCells(null, moved, EInterestMode.Exclude);
        Assert.Empty(moved);
        var before = into.Count;
        // The shape at x 40 overlaps the cells gathered at the origin, so an enabled Exclude would
        // shrink the set; a disabled shape leaves it alone.
        shape.IsEnabled = false;
        shape.GetCells(null, into, EInterestMode.Exclude);
        Assert.Equal(before, into.Count);
        Assert.Equal(
            "interestMode",
            Assert.Throws<NotSupportedException>(() => InterestShape.CombineCells(into, moved, (EInterestMode)3)).Message
        );
    }

    [Fact]
    public void Registrations_keep_the_longer_duration_go_stale_on_release_and_survive_cycles()
    {
        var parent = Entity.CreateDetached("Parent").AddComponent<InterestProvider>();
        var child = Entity.CreateDetached("Child").AddComponent<InterestProvider>();
        var view = InterestScene.View(Vector3.Zero, Vector3.UnitZ);
        var set = new InterestProviderSet();
        IInterestProvider p = parent;

        // The result tells whether the record changed: 5 is new, 2 is shorter and refused, 8
        // extends it. After 7.5 the record is still there, and at exactly 8 it is gone.
        Assert.True(parent.RegisterProvider(child, 5));
        Assert.False(parent.RegisterProvider(child, 2));
        Assert.True(parent.RegisterProvider(child, 8));
        Assert.Equal(8, parent.RuntimeProviders[0].Duration);
        parent.UpdateRuntimeProviders(7.5f);
        Assert.Equal(1, parent.RuntimeProviders.Count);
        parent.UpdateRuntimeProviders(0.5f);
        Assert.Equal(0, parent.RuntimeProviders.Count);

        // A permanent record is made timed by a later timed registration.
        Assert.True(parent.RegisterProvider(child, 0));
        Assert.True(parent.RegisterProvider(child, 3));
        parent.UpdateRuntimeProviders(3);
        Assert.Equal(0, parent.RuntimeProviders.Count);

        parent.RegisterProvider(child, 0);
        // Releasing the child leaves its old registration without effect, so the walk finds
        // nothing until the child is registered again.
        child.Release();
        p.GetProvidersForPlayer(view, set, true);
        Assert.Equal(0, set.Count);
        Assert.True(parent.RegisterProvider(child, 0));
        p.GetProvidersForPlayer(view, set, true);
        Assert.Equal(1, set.Count);

        // A cycle ends the walks instead of overflowing the stack.
        child.RegisterProvider(parent, 0);
        set.Clear();
        p.GetProvidersForPlayer(view, set, true);
        parent.GetProviders(set, true);
        // The walk reaches the child and, through the cycle, the parent itself; GetProviders over
        // the same set adds no duplicates.
        Assert.Equal(2, set.Count);
        Assert.True(parent.UnregisterProvider(child, recursive: true));
        Assert.False(parent.UnregisterProvider(child, recursive: true));
    }

    [Fact]
    public void A_gathered_set_goes_by_reference_sorts_stably_and_starts_over_at_the_last_override()
    {
        var view = InterestScene.View(Vector3.Zero, Vector3.UnitZ);
        var set = new InterestProviderSet();
        var early = new FixedCellProvider(0, EInterestMode.Default, 100);
        var late = new FixedCellProvider(10, EInterestMode.Default, 110);
        var also10 = new FixedCellProvider(10, EInterestMode.Default, 111);
        var over = new FixedCellProvider(5, EInterestMode.Override, 105);
        Assert.True(set.Add(late));
        Assert.True(set.Add(also10));
        Assert.True(set.Add(early));
        Assert.True(set.Add(over));
        Assert.False(set.Add(over));
        // The 999 stands for cells left from before; the override has to remove it too.
        var cells = new HashSet<int> { 999 };
        PlayerInterestManager.GetInterestCells(set, view, cells);
        Assert.Equal<IInterestProvider>([early, over, late, also10], set.ReadOnlyValues);
        // The override was added last, so insertion order would leave 105 alone. Sorted, it runs
        // after the provider at 0, wiping 100 and 999, and before the two at 10, whose cells stay.
        // Order() is there because a hash set has no fixed order.
        Assert.Equal([105, 110, 111], cells.Order());
    }

    [Fact]
    public void Conditional_providers_test_distance_angle_and_zone_from_the_observed_view()
    {
        var near = Entity.CreateDetached("Near").AddComponent<InterestByDistance>();
        near.MinDistance = 10;
        near.MaxDistance = 50;
        // Both limits are inclusive: exactly 10 and exactly 50 pass.
        foreach (var (z, expected) in new[] { (10f, true), (50f, true), (9.9f, false), (50.1f, false) })
            Assert.Equal(expected, near.IsPlayerInterested(InterestScene.View(new Vector3(0, 0, z), Vector3.UnitZ)));

        var seen = Entity.CreateDetached("Seen").AddComponent<InterestByView>();
        seen.Transform.Position = new Vector3(0, 0, 100);
        seen.MaxViewDistance = 250;
        seen.MinViewDistance = 0;
        // A limit of 0 accepts a target exactly on the view axis; moving the camera 1 m sideways
        // at 100 m puts it about 0.57 degrees off.
        seen.MaxViewAngle = 0;
        Assert.True(seen.IsPlayerInterested(InterestScene.View(Vector3.Zero, Vector3.UnitZ)));
        Assert.False(seen.IsPlayerInterested(InterestScene.View(new Vector3(1, 0, 0), Vector3.UnitZ)));
        seen.MaxViewAngle = 90;
        // The target lies along -z while the camera looks along +x, an angle of exactly 90, which
        // still passes. In the next case the target is 20 m behind, within distance but at 180
        // degrees.
        Assert.True(seen.IsPlayerInterested(InterestScene.View(new Vector3(0, 0, 100.5f), Vector3.UnitX)));
        Assert.False(seen.IsPlayerInterested(InterestScene.View(new Vector3(0, 0, 120), Vector3.UnitZ)));

        var zone = Entity.CreateDetached("Zone").AddComponent<ZoneInterestProvider>();
        zone.Transform.Position = new Vector3(100, 0, 0);
        var inside = InterestScene.View(new Vector3(104, 0, 0), Vector3.UnitZ);
        // The camera goes far outside while the player stays 4 m from the zone's centre, so this
        // passes only if the zone tests the player's position.
        inside.CameraPosition = new Vector3(-500, 0, 0);
        Assert.True(zone.IsPlayerInterested(inside));
        Assert.False(zone.IsPlayerInterested(InterestScene.View(new Vector3(106, 0, 0), Vector3.UnitZ)));
    }

    [Fact]
    public void The_view_angle_drawing_raises_its_step_counts_to_the_minimum()
    {
        InterestGizmos.Clear();
        InterestGizmos.Enabled = true;
        try
        {
            // Roll steps go from 3 up to 6 and pitch steps from 2 up to 3, which makes 7 + 6 × 13
            // = 85 lines.
            InterestUtility.DrawAngle(Vector3.Zero, Quaternion.Identity, 30, 10, 50, Color.White, rollSteps: 3, pitchSteps: 2);
            // 3 pitch segments give spokes of 2 + 2 × 2 + 1 lines; 6 roll steps each add 2 × 3 sweep lines and a spoke.
            Assert.Equal(7 + 6 * (6 + 7), InterestGizmos.Shapes.Count(s => s.Kind == InterestGizmos.Kind.Line));
        }
        finally
        {
            InterestGizmos.Enabled = false;
            InterestGizmos.Clear();
        }
    }
}
