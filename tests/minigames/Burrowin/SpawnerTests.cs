/*
 * Tests how obstacles are placed, recycled and taken from the pool. Each test sets up the spawner
 * through Burrow's configure callback, because the first layout is already made when the
 * constructor returns. The tests then read the positions in Spawner.Active, or ask the pooler
 * directly.
 */
using System.Numerics;

namespace Tellimo.Burrowin.Tests;

public sealed class SpawnerTests
{
    [Fact]
    public void Obstacles_behind_the_craft_pay_and_go_ahead_and_two_in_one_frame_stack_one_spacing_apart()
    {
        using var b = new Burrow(difficulty: 2, configure: s => s.obstacleCount = 3);
        b.Manager.StartGame();
        // Put the first two behind the recycle line at once: 44 and 58 are the farthest front edges.
        b.Spawner.Active[0].Position = new Vector3(0, 0, -9);
        b.Spawner.Active[1].Position = new Vector3(0, 0, -9);
        var farthest = b.Spawner.FrontEdge(b.Spawner.Active[2]);
        // The step is so short that the obstacles hardly move, so the edges can be compared with
        // the value read before it.
        b.Game.Host.Step(1e-6);
        Assert.Equal(farthest + 14, b.Spawner.FrontEdge(b.Spawner.Active[0]), 2);
        // The second goes behind the first one's new place, not beside it: with the farthest edge
        // at 58, they land at 72 and 86.
        Assert.Equal(farthest + 28, b.Spawner.FrontEdge(b.Spawner.Active[1]), 2);
        // Two obstacles of difficulty 2 pay 2 * 5 points each.
        Assert.Equal(20, b.Manager.Score);
    }

    [Fact]
    public void Sideways_offsets_lie_in_a_square_cut_to_the_tunnel_radius()
    {
        using var b = new Burrow(configure: s =>
        {
            // More than the tunnel radius of 5, so some offsets must be cut. The fixed seed makes
            // the same ones come up on every run.
            s.lateralJitter = 8;
            s.Seed(4);
        });
        var offsets = b.Spawner.Active.Select(t => new Vector2(t.Position.X, t.Position.Y)).ToList();
        Assert.All(offsets, p => Assert.True(MathF.Abs(p.X) <= 5 && MathF.Abs(p.Y) <= 5));
        // An exact comparison works because a cut offset is set to the limit itself. It also
        // proves that cutting took place, which the check above would not.
        Assert.Contains(offsets, p => MathF.Abs(p.X) == 5 || MathF.Abs(p.Y) == 5);
    }

    [Fact]
    public void A_pool_of_size_0_still_makes_one_and_an_empty_pool_that_may_not_grow_places_one_obstacle_fewer()
    {
        using var b = new Burrow(poolSize: 0, configure: s => s.obstacleCount = 1);
        Assert.Single(b.Spawner.Active);

        Burrowin_ObjectPooler.Instance!.allowExpand = false;
        // The pool's one obstacle is in use by the spawner, so with growth off there is nothing to
        // hand out. The call logs and returns null and does not throw.
        Assert.Null(b.Pooler.SpawnFromPool("Obstacle1", Vector3.Zero, Quaternion.Identity));
        Assert.Null(b.Pooler.SpawnFromPool("Nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(Log.Captured, l => l.Text == "[ObjectPooler] Pool 'Obstacle1' is empty and expansion is disabled.");
        Assert.Contains(Log.Captured, l => l.Text == "[ObjectPooler] Pool with tag 'Nothing' doesn't exist.");
    }

    [Fact]
    public void A_pool_that_may_grow_makes_one_more_unparented_and_active()
    {
        // One pooled obstacle for three places, so the other two have to be made on demand and
        // must be as ready for use as the first.
        using var b = new Burrow(poolSize: 1, configure: s => s.obstacleCount = 3);
        Assert.Equal(3, b.Spawner.Active.Count);
        Assert.All(b.Spawner.Active, t => Assert.True(t.Parent is null && t.Entity.ActiveInHierarchy));
    }
}
