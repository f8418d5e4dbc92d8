/*
 * Checks ray and overlap queries against boxes, circles and edges at known places. Tests build
 * colliders with Box or through Scene2D and query at once, with no Run in between, so a query must
 * itself take in colliders that no step has seen yet. The expected hits follow from geometry: a
 * Box is 2 units wide, so its faces lie 1 unit from its centre.
 */
using System.Numerics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Engine.Tests.Physics2DTests;

public sealed class QueryTests : IDisposable
{
    readonly Scene2D scene = new();

    public void Dispose() => scene.Dispose();

    Collider2D Box(Vector2 at, float degrees, int layer = 0, bool trigger = false)
    {
        var e = new Entity("Box") { Layer = layer };
        // Z is 5 while the other shapes sit at 0: depth must play no part in a 2D query.
        e.Transform.Position = new Vector3(at, 5);
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        var box = e.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = trigger;
        return box;
    }

    public static TheoryData<string, Vector2, Vector2, Vector2> Surfaces =>
        new()
        {
            // shape, ray origin, direction, expected normal
            { "box", new Vector2(0, 5), new Vector2(0, -1), new Vector2(0, 1) },
            { "box turned 30", new Vector2(0, 5), new Vector2(0, -1), new Vector2(-MathF.Sin(MathF.PI / 6), MathF.Cos(MathF.PI / 6)) },
            { "circle", new Vector2(-5, 0), new Vector2(1, 0), new Vector2(-1, 0) },
            { "edge from below", new Vector2(0, -5), new Vector2(0, 1), new Vector2(0, -1) },
        };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_ray_reports_a_normal_pointing_out_of_the_surface(string shape, Vector2 origin, Vector2 direction, Vector2 normal)
    {
        Collider2D target = shape switch
        {
            "box" => Box(Vector2.Zero, 0),
            "box turned 30" => Box(Vector2.Zero, 30),
            "circle" => scene.Ball(Vector2.Zero, radius: 1, RigidbodyType2D.Static).circle,
            _ => scene.Ground([new Vector2(-3, 0), new Vector2(3, 0)]),
        };
        // The direction has length 3, yet Distance must come out in world units and Fraction as a
        // share of the 20 asked for. For the upright box that is 4 and 0.2.
        var hit = scene.Physics.Raycast(origin, direction * 3, 20);
        Assert.NotNull(hit);
        Assert.Same(target, hit.Value.Collider);
        Assert.Equal(normal.X, hit.Value.Normal.X, 1e-3f);
        Assert.Equal(normal.Y, hit.Value.Normal.Y, 1e-3f);
        Assert.Equal(Vector2.Distance(origin, hit.Value.Point), hit.Value.Distance, 1e-3f);
        Assert.Equal(hit.Value.Distance / 20, hit.Value.Fraction, 1e-5f);
        // A ray that ends 0.1 short of the surface must miss.
        Assert.Null(scene.Physics.Raycast(origin, direction, Vector2.Distance(origin, hit.Value.Point) - 0.1f));
    }

    [Fact]
    public void Layer_masks_and_the_trigger_setting_filter_rays_and_overlaps()
    {
        var near = Box(new Vector2(3, 0), 0, layer: 8);
        var far = Box(new Vector2(8, 0), 0, layer: 9);
        var trigger = Box(new Vector2(-4, 0), 0, layer: 9, trigger: true);
        var origin = Vector2.Zero;

        Assert.Same(near, scene.Physics.Raycast(origin, Vector2.UnitX)!.Value.Collider);
        Assert.Same(far, scene.Physics.Raycast(origin, Vector2.UnitX, layerMask: LayerMask.Of(9))!.Value.Collider);
        Assert.Null(scene.Physics.Raycast(origin, Vector2.UnitX, layerMask: LayerMask.Of(3)));

        Span<RaycastHit2D> hits = new RaycastHit2D[4];
        var n = scene.Physics.RaycastAll(new Vector2(-10, 0), Vector2.UnitX, hits);
        // Hits come nearest first, at x = -5, 2 and 7, although the trigger was created last.
        Assert.Equal([trigger, near, far], hits[..n].ToArray().Select(h => h.Collider));

        Span<Collider2D> found = new Collider2D[4];
        // The circle spans x from 3.9 to 7.1 and so reaches 0.1 into both boxes, which face it at
        // 4 and 7.
        Assert.Equal(2, scene.Physics.OverlapCircleAll(new Vector2(5.5f, 0), 1.6f, found));
        Assert.Same(far, scene.Physics.OverlapCircle(new Vector2(5.5f, 0), 1.6f, LayerMask.Of(9)));
        Assert.Same(near, scene.Physics.OverlapPoint(new Vector2(3.5f, 0.5f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(3.5f, 0.5f), LayerMask.Of(9)));

        Assert.Same(trigger, scene.Physics.OverlapPoint(new Vector2(-4, 0)));
        Physics2DSettings.QueriesHitTriggers = false;
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(-4, 0)));
        Assert.Equal(2, scene.Physics.RaycastAll(new Vector2(-10, 0), Vector2.UnitX, hits));
    }

    [Fact]
    public void The_static_facade_queries_the_active_scene_and_sees_colliders_moved_since_the_step()
    {
        var box = Box(new Vector2(3, 0), 0);
        // In its first place an upward ray would miss the box. Moved, its lower face is at y = 2,
        // which gives the distance below.
        box.Transform.Position = new Vector3(0, 3, 0);
        var hit = Tellimo.Engine.Physics2D.Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10);
        Assert.Equal(2, hit!.Value.Distance, 1e-3f);
        Assert.Same(scene.Physics, Tellimo.Engine.Physics2D.Physics2D.World);
    }
}
