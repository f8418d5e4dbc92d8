/*
 * Checks the cone cast against a few boxes in a physics world, and the sorting of hits. Box places
 * a collider on a chosen layer, and the cone looks from the origin along positive Z.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class RaycastUtilityTests : IDisposable
{
    readonly HeadlessGame game = new();

    static BoxCollider Box(string name, Vector3 position, int layer)
    {
        var e = new Entity(name) { Layer = layer };
        e.Transform.Position = position;
        return e.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_cone_cast_finds_the_visible_targets_inside_its_angle_only()
    {
        const int Target = 9;
        var seen = Box("Seen", new Vector3(0, 0, 5), Target);
        // Lies in the same direction as the wall at (-1, 0, 5) but twice as far away, so only the
        // wall keeps it from being found.
        Box("Hidden", new Vector3(-2, 0, 10), Target);
        Box("Wall", new Vector3(-1, 0, 5), 0);
        // Sits 45 degrees off the axis, outside the cone.
        Box("Aside", new Vector3(5, 0, 5), Target);
        game.RunFrames(2);
        var hits = new RaycastHit[8];
        // The first mask selects targets; the second adds layer 0, so that the wall can block the
        // view.
        var count = RaycastUtility.ConeCast(Vector3.Zero, Quaternion.Identity, 20, 15, 1 << Target, (1 << Target) | 1, hits);
        Assert.Equal(1, count);
        Assert.Same(seen, hits[0].Collider);
        Assert.Equal(
            0,
            RaycastUtility.ConeCast(Vector3.Zero, Quaternion.Identity, 20, 15, 1 << Target, (1 << Target) | 1, hits, c => c != seen)
        );
        // A buffer without room gives 0 and must not throw.
        Assert.Equal(0, RaycastUtility.ConeCast(Vector3.Zero, Quaternion.Identity, 20, 15, 1 << Target, 1 << Target, []));
    }

    [Fact]
    public void Hits_sort_nearest_first_within_the_count_given()
    {
        var hits = new[] { 3f, 1f, 2f, 1f, 0f }.Select(d => new RaycastHit(null!, Vector3.Zero, Vector3.Zero, d)).ToArray();
        // Only the first four are sorted: 3, 1, 2, 1 becomes 1, 1, 2, 3, and the 0 stays last
        // although it is the smallest.
        RaycastUtility.Sort(hits, 4);
        Assert.Equal([1f, 1f, 2f, 3f, 0f], hits.Select(h => h.Distance));
        RaycastUtility.Sort(hits, 0);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
