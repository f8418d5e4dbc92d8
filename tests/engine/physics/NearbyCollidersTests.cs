using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

public sealed class NearbyCollidersTests : PhysicsFixture
{
    /// <summary>
    /// A walker crosses a field while the level changes under it: a wall is put up, a crate is dropped in, a box is taken away, a pillar
    /// that stood still starts to slide and others walk beside it. Every overlap asked through the remembered
    /// neighbourhood returns exactly what the plain one returns, in the same order.
    /// </summary>
    [Fact]
    public void A_remembered_neighbourhood_answers_as_the_trees_do_while_the_level_changes()
    {
        var (level, walkers) = Field();

        var nearby = new NearbyColliders();
        var plain = new Collider[64];
        var remembered = new Collider[64];
        var sliding = level[10];
        var compared = 0;
        for (var step = 0; step < 240; step++)
        {
            foreach (var w in walkers)
                w.Transform.Position += new Vector3(MathF.Sin(step * 0.05f) * 0.1f, 0, 0.15f);
            if (step > 60)
                sliding.Transform.Position += new Vector3(0.05f, 0, 0);
            if (step == 80)
                level.Add(Box(walkers[2].Transform.Position + new Vector3(0, 0, 1.2f), new Vector3(4, 2, 0.3f), name: "wall"));
            if (step == 100)
            {
                // Filed as it stands, with nothing changed after: only its filing tells the memory.
                var crate = new Entity("crate");
                crate.Transform.Position = walkers[2].Transform.Position + new Vector3(0.2f, 0, 1);
                level.Add(crate.AddComponent<BoxCollider>());
            }
            if (step == 120)
                level[3].Entity.SetActive(false);

            var at = walkers[2].Transform.Position;
            foreach (var (lift, radius) in new[] { (0f, 0.7f), (0.45f, 0.35f), (-0.2f, 0.4f) })
            {
                var p0 = at + new Vector3(0, lift - 0.55f, 0);
                var p1 = at + new Vector3(0, lift + 0.55f, 0);
                var n = World.OverlapCapsule(p0, p1, radius, plain);
                var m = World.OverlapCapsule(p0, p1, radius, remembered, nearby);
                Assert.Equal(plain.AsSpan(0, n).ToArray(), remembered.AsSpan(0, m).ToArray());
                compared += n;
            }
            Host.Step(Time.FixedDeltaTime);
        }
        // The walk met the level and its neighbours, not just empty ground.
        Assert.True(compared > 300, $"only {compared} hits compared");

        // A box too large to remember is answered from the trees and leaves the memory as it was.
        var wide = World.OverlapCapsule(Vector3.Zero, Vector3.UnitY, 30, plain);
        var far = World.OverlapCapsule(Vector3.Zero, Vector3.UnitY, 30, remembered, nearby);
        Assert.Equal(plain.AsSpan(0, wide).ToArray(), remembered.AsSpan(0, far).ToArray());
    }

    /// <summary>
    /// A camera's short ray behind a walker, turning with its look as it crosses the changing field: each cast through
    /// a remembered neighbourhood gives the plain cast's hit to the bit (collider, point, normal, distance), and the
    /// neighbourhood is taken from the tree on only a few of the casts.
    /// </summary>
    [Fact]
    public void A_turning_short_ray_through_a_remembered_neighbourhood_hits_what_the_plain_ray_hits()
    {
        var (level, walkers) = Field();
        var nearby = new NearbyColliders(1.5f);
        var walker = walkers[2];
        var sliding = level[10];
        var hits = 0;
        const int Steps = 240;
        for (var step = 0; step < Steps; step++)
        {
            foreach (var w in walkers)
                w.Transform.Position += new Vector3(MathF.Sin(step * 0.05f) * 0.1f, 0, 0.15f);
            if (step > 60)
                sliding.Transform.Position += new Vector3(0.05f, 0, 0);
            if (step == 120)
                level[3].Entity.SetActive(false);

            var yaw = step * 0.09f;
            var pivot = walker.Transform.Position + new Vector3(0, 0.7f, 0);
            var dir = Vector3.Normalize(
                new Vector3(0.7f * MathF.Cos(yaw) + 3.6f * MathF.Sin(yaw), 0.3f, 0.7f * MathF.Sin(yaw) - 3.6f * MathF.Cos(yaw))
            );
            // A crate put down across the line of the last cast, which the memory must learn of.
            if (step % 30 == 15)
                Box(pivot + dir * 2.5f, Vector3.One, name: "crate");
            var plain = World.Raycast(pivot, dir, out var expected, 3.9f);
            var remembered = World.Raycast(pivot, dir, out var hit, 3.9f, nearby);
            Assert.Equal(plain, remembered);
            Assert.Equal(expected, hit);
            if (plain)
                hits++;
            Host.Step(Time.FixedDeltaTime);
        }
        Assert.True(hits > 40, $"only {hits} hits compared");
        Assert.True(nearby.Remembered < Steps / 4, $"remembered anew {nearby.Remembered} times in {Steps} casts");
    }

    /// <summary>400 boxes, balls and upright capsules strewn over a 40 m square, and six walkers at its south edge.</summary>
    (List<Collider> Level, List<CapsuleCollider> Walkers) Field()
    {
        var random = new Random(7);
        var level = new List<Collider>();
        for (var i = 0; i < 400; i++)
        {
            var p = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 3, random.NextSingle() * 40 - 20);
            level.Add(
                (i % 3) switch
                {
                    0 => Box(p, new Vector3(0.5f + random.NextSingle() * 2, 0.5f + random.NextSingle(), 0.5f + random.NextSingle() * 2)),
                    1 => Sphere(p, 0.3f + random.NextSingle()),
                    _ => Capsule(p, 0.3f, 1.5f + random.NextSingle()),
                }
            );
        }
        var walkers = new List<CapsuleCollider>();
        for (var i = 0; i < 6; i++)
            walkers.Add(Capsule(new Vector3(i * 2 - 6, 0.9f, -18), 0.35f, 1.8f, name: $"walker {i}"));
        Host.Step(Time.FixedDeltaTime);
        return (level, walkers);
    }
}
