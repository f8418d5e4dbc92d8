using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Benchmarks;

/// <summary>
/// Rays over a level as the island has it: a few thousand still pieces (ground tiles, walls, crates, posts) and a
/// hundred walking capsules. The bots' sight lines (a nearest hit up to 60 m, eye to eye) and the aim's look down the
/// crosshair (every hit up to 500 m). And the walkers' own overlaps as a character controller asks them: each steps on
/// a little, then asks what its widened capsule touches, with the level read from its remembered surroundings.
/// </summary>
public static class RayBench
{
    const float Field = 400;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost();
        PhysicsSystem.Install(host);
        var scene = host.Scenes.CreateEmpty("RayBench");
        var world = scene.Physics;
        world.AutoSimulate = false;
        var random = new Random(5);
        Vector3 Anywhere(float y) => new((random.NextSingle() - 0.5f) * Field, y, (random.NextSingle() - 0.5f) * Field);
        void Piece(Vector3 at, Vector3 size, float turn)
        {
            var e = new Entity("piece");
            e.MoveToWorld(scene);
            e.Transform.Position = at;
            e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            e.AddComponent<BoxCollider>().Size = size;
        }
        // Ground in 8 m tiles, then walls, crates and posts standing on it.
        for (var x = -Field / 2; x < Field / 2; x += 8)
        for (var z = -Field / 2; z < Field / 2; z += 8)
            Piece(new Vector3(x + 4, random.NextSingle() * 0.4f - 1, z + 4), new Vector3(8, 2, 8), 0);
        for (var i = 0; i < 1000; i++)
            Piece(Anywhere(1.5f), new Vector3(1 + random.NextSingle() * 6, 3, 0.3f), random.NextSingle() * MathF.Tau);
        for (var i = 0; i < 500; i++)
            Piece(Anywhere(0.5f), new Vector3(1, 1, 1), random.NextSingle() * MathF.Tau);
        var walkers = new Entity[100];
        for (var i = 0; i < walkers.Length; i++)
        {
            walkers[i] = new Entity("walker");
            walkers[i].MoveToWorld(scene);
            walkers[i].Transform.Position = Anywhere(0.9f);
            var capsule = walkers[i].AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            walkers[i].AddComponent<Rigidbody>().IsKinematic = true;
        }
        world.Simulate(1f / 60);

        // Each bot looks at another within 60 m.
        var sights = new (Vector3 Eye, Vector3 Direction, float Length)[1024];
        for (var i = 0; i < sights.Length; i++)
        {
            var eye = walkers[random.Next(walkers.Length)].Transform.Position + new Vector3(0, 0.7f, 0);
            var look = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
            var length = 5 + random.NextSingle() * 55;
            sights[i] = (eye, Vector3.Normalize(look + new Vector3(0, -0.02f, 0)), length);
        }
        yield return QueryTiming.Measure(
            "physics.sight_ray",
            200_000,
            i =>
            {
                var (eye, direction, length) = sights[i & (sights.Length - 1)];
                world.Raycast(eye, direction, out _, length, -1, QueryTriggerInteraction.Ignore);
            }
        );
        var hits = new RaycastHit[64];
        yield return QueryTiming.Measure(
            "physics.aim_ray_all",
            50_000,
            i =>
            {
                var (eye, direction, _) = sights[i & (sights.Length - 1)];
                world.RaycastAll(eye, direction, hits, 500, -1, QueryTriggerInteraction.Ignore);
            }
        );
        var nearby = new NearbyColliders[walkers.Length];
        var headings = new Vector3[walkers.Length];
        for (var i = 0; i < walkers.Length; i++)
        {
            nearby[i] = new NearbyColliders();
            var turn = random.NextSingle() * MathF.Tau;
            headings[i] = new Vector3(MathF.Cos(turn), 0, MathF.Sin(turn)) * 0.1f;
        }
        var touching = new Collider[16];
        yield return QueryTiming.Measure(
            "physics.walker_overlap",
            400_000,
            i =>
            {
                var w = i % walkers.Length;
                var t = walkers[w].Transform;
                // A walker that strays off the field turns back.
                if (MathF.Abs(t.Position.X + headings[w].X) > Field / 2 || MathF.Abs(t.Position.Z + headings[w].Z) > Field / 2)
                    headings[w] = -headings[w];
                t.Position += headings[w];
                var foot = t.Position - new Vector3(0, 0.9f, 0);
                world.OverlapCapsule(foot + new Vector3(0, 0.35f, 0), foot + new Vector3(0, 1.45f, 0), 0.7f, touching, nearby[w]);
            }
        );
    }
}
