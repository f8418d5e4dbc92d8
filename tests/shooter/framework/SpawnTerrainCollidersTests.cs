/*
 * Checks that SpawnTerrainColliders turns the trees painted on a terrain into child entities
 * carrying only enough to collide with. The single test builds templates with a collider on the
 * root, on a child and nowhere, paints them on a terrain away from the origin, runs one frame and
 * inspects the terrain's children.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class SpawnTerrainCollidersTests : IDisposable
{
    readonly HeadlessGame game = new();

    [Fact]
    public void Each_painted_tree_with_a_collider_gets_a_widened_copy_where_it_stands_and_others_get_none()
    {
        var pine = Template.Build(
            "Pine",
            e =>
            {
                e.Layer = 12;
                var c = e.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 4;
                c.Center = new Vector3(0, 2, 0);
            }
        );
        var bush = Template.Build(
            "Bush",
            e =>
            {
                // The collider and its layer sit on a child here, so the copy's layer 13 shows
                // that it is taken from the collider's entity and not from the template's root.
                var leaves = new Entity("Leaves", e) { Layer = 13 };
                leaves.Transform.LocalPosition = new Vector3(1, 0, 0);
                leaves.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 3);
            }
        );
        var rock = Template.Build("Rock", _ => { });

        var terrain = new Entity("Terrain");
        terrain.Transform.Position = new Vector3(100, 0, 50);
        // Five instances give two copies: the rock has no collider, the fourth prototype has no
        // template, and index 7 lies beyond the list of four.
        terrain.AddComponent<TerrainCollider>().Trees = new TerrainTrees
        {
            Size = new Vector3(200, 10, 100),
            Prototypes = { new(pine), new(bush), new(rock), new(null) },
            Instances =
            {
                new(0, new Vector3(0.5f, 0, 0.5f), WidthScale: 2, HeightScale: 3),
                new(1, Vector3.Zero, Rotation: MathF.PI / 2),
                new(2, Vector3.One),
                new(3, Vector3.One),
                new(7, Vector3.One),
            },
        };
        terrain.AddComponent<SpawnTerrainColliders>();
        game.RunFrames(1);

        var made = terrain.Transform.Children.Select(t => t.Entity).ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, e => Assert.Equal(("TreeCollider", "Wood"), (e.Name, e.Tag)));

        var trunk = made[0].GetComponent<CapsuleCollider>()!;
        Assert.Equal(12, made[0].Layer);
        // Instance positions are fractions of the terrain's size: 100 + 0.5 * 200 = 200 and 50 +
        // 0.5 * 100 = 100.
        AssertNear(new Vector3(200, 0, 100), made[0].Transform.Position);
        // The width scale doubles the radius from 0.5 to 1, while the height scale of 3 leaves the
        // height at 4.
        Assert.Equal((1f, 4f), (trunk.Radius, trunk.Height));
        AssertNear(new Vector3(0, 2, 0), trunk.Center);

        // The child's offset turns with the tree; the box keeps its axes and widens across only.
        var leaves = made[1].GetComponent<BoxCollider>()!;
        Assert.Equal(13, made[1].Layer);
        // A quarter turn about Y takes the offset (1, 0, 0) to (0, 0, -1), and the terrain's
        // corner at (100, 0, 50) is added to that.
        AssertNear(new Vector3(100, 0, 49), made[1].Transform.Position);
        Assert.Equal(Quaternion.Identity, made[1].Transform.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), leaves.Size);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public void Dispose() => game.Dispose();
}
