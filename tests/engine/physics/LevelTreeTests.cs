using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>
/// The broad phase against the plain answer: every collider tested on its own. Rays and overlaps must come out the
/// same, hit for hit and in the same order, as the level's tree is built, emptied in places and added to, and as the
/// movers pass one another.
/// </summary>
public sealed class LevelTreeTests : PhysicsFixture
{
    [Fact]
    public void Rays_and_overlaps_match_a_test_of_every_collider_while_the_level_changes()
    {
        var random = new Random(11);
        var all = new List<Collider>();
        Collider Piece(int i)
        {
            var at = new Vector3(random.NextSingle() * 60 - 30, random.NextSingle() * 6, random.NextSingle() * 60 - 30);
            var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() - 0.5f, 0);
            return (i % 4) switch
            {
                0 => Box(at, new Vector3(1 + random.NextSingle() * 4, 0.5f + random.NextSingle() * 3, 1 + random.NextSingle() * 4), turn),
                1 => Sphere(at, 0.3f + random.NextSingle()),
                2 => Capsule(at, 0.3f + random.NextSingle() * 0.4f, 1 + random.NextSingle() * 2, turn),
                _ => Box(at, new Vector3(0.5f + random.NextSingle() * 8, 0.2f, 0.5f + random.NextSingle() * 8)),
            };
        }
        for (var i = 0; i < 400; i++)
            all.Add(Piece(i));
        // Slabs square on at one height, overlapping their neighbours: a ray straight down meets two at exactly the
        // same distance, and the lower id must win wherever the tree put them.
        for (var i = 0; i < 20; i++)
            all.Add(Box(new Vector3(-30 + i * 3, -1, 40), new Vector3(4, 1, 4)));
        var floor = Floor(80);
        floor.Transform.Position = new Vector3(0, -2, 0);
        all.Add(floor);
        // Movers, kept apart from the level: walkers, and a platform too long to keep in their run.
        var movers = new List<Collider>();
        for (var i = 0; i < 12; i++)
            movers.Add(Capsule(new Vector3(i * 4 - 24, 1, random.NextSingle() * 20 - 10), 0.4f, 1.8f));
        movers.Add(Box(new Vector3(0, 2, 5), new Vector3(30, 0.5f, 3)));
        foreach (var m in movers)
            m.Entity.AddComponent<Rigidbody>().IsKinematic = true;
        all.AddRange(movers);

        var hits = new RaycastHit[64];
        var found = new Collider[64];
        var compared = 0;
        for (var round = 0; round < 3; round++)
        {
            Host.Step(Time.FixedDeltaTime);
            for (var q = 0; q < 300; q++)
            {
                if (q % 20 == 0)
                    foreach (var m in movers)
                        m.Transform.Position += new Vector3(random.NextSingle() * 6 - 3, 0, random.NextSingle() * 2 - 1);
                var origin = new Vector3(random.NextSingle() * 80 - 40, random.NextSingle() * 10 - 1, random.NextSingle() * 80 - 40);
                var direction = Vector3.Normalize(
                    q % 10 == 0
                        ? -Vector3.UnitY
                        : new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.7f, random.NextSingle() - 0.5f)
                );
                if (q % 25 == 0)
                    origin = new Vector3(-31.5f + q % 19 * 3, 3, 40 + random.NextSingle());
                var reach = (q % 3) switch
                {
                    0 => 4 + random.NextSingle() * 10,
                    1 => 20 + random.NextSingle() * 100,
                    _ => float.PositiveInfinity,
                };
                var mask = q % 7 == 0 ? 0 : -1;

                var expected = Nearest(all, origin, direction, reach, mask);
                Assert.Equal(expected is not null, World.Raycast(origin, direction, out var hit, reach, mask));
                if (expected is { } e)
                {
                    Assert.Same(e.Collider, hit.Collider);
                    Assert.Equal(e.Distance, hit.Distance);
                    Assert.Equal(e.Normal, hit.Normal);
                    compared++;
                }

                var every = Along(all, origin, direction, reach, mask);
                var n = World.RaycastAll(origin, direction, hits, reach, mask);
                Assert.Equal(every.Select(h => (h.Collider, h.Distance)), hits[..n].Select(h => (h.Collider, h.Distance)));
                // A short buffer keeps the nearest few.
                n = World.RaycastAll(origin, direction, hits.AsSpan(0, 2), reach, mask);
                Assert.Equal(every.Take(2).Select(h => (h.Collider, h.Distance)), hits[..n].Select(h => (h.Collider, h.Distance)));

                var half = new Vector3(0.5f + random.NextSingle() * 5);
                var touching = all.Where(c => c.IsActiveAndEnabled && Overlaps(c, ShapePose.Box(origin, half, Quaternion.Identity)))
                    .OrderBy(c => c.Id)
                    .Take(found.Length);
                n = World.OverlapBox(origin, half, Quaternion.Identity, found);
                Assert.Equal(touching, found[..n]);
            }

            // Take a ninth of the level away and put a few new pieces in: some slots empty, some pieces wait outside
            // the tree, until enough have changed to build it again.
            foreach (var c in all.Where((_, i) => i % 9 == round).ToList())
            {
                c.Enabled = false;
                all.Remove(c);
            }
            for (var i = 0; i < 10; i++)
                all.Add(Piece(i));
        }
        Assert.True(compared > 300, $"only {compared} rays hit");
    }

    static RaycastHit? Nearest(List<Collider> all, Vector3 origin, Vector3 direction, float reach, int mask) =>
        Along(all, origin, direction, reach, mask) is [var first, ..] ? first : null;

    /// <summary>Every collider the ray meets, each tested alone, nearest first and then by id.</summary>
    static List<RaycastHit> Along(List<Collider> all, Vector3 origin, Vector3 direction, float reach, int mask)
    {
        var hits = new List<RaycastHit>();
        // Normalised again as the queries do, to the last bit.
        direction = Engine.Maths.Vectors.NormalizeSafe(direction);
        foreach (var c in all)
        {
            _ = c.Bounds;
            if (
                c.IsActiveAndEnabled
                && (mask & (1 << c.Entity.Layer)) != 0
                && Narrow.Ray(origin, direction, reach, c.shape, out var distance, out var normal, out var triangle)
            )
                hits.Add(new RaycastHit(c, origin + direction * distance, normal, distance, triangle));
        }
        return [.. hits.OrderBy(h => h.Distance).ThenBy(h => h.Collider.Id).Take(64)];
    }

    static bool Overlaps(Collider c, in ShapePose query)
    {
        _ = c.Bounds;
        return Narrow.Overlap(query, c.shape);
    }
}
