/*
 * Times a capsule overlap query followed by a penetration test against each collider found, in a
 * scene filled with random static colliders. MeasureCapsuleOverlap borrows the current engine host
 * or makes one, builds the scene, runs a warm-up and then the timed pass. It returns microseconds
 * per query and the bytes allocated, and leaves the average hit counts in two static properties
 * for the caller to read afterwards. The fixed seed keeps the scene and the probe positions the
 * same from run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Benchmarks;

/// <summary>A character-sized capsule overlap with penetration against every hit, among many static colliders.</summary>
public static class PhysicsBench
{
    /// <summary>How many colliders the last run's capsule met per query, and how many of those it penetrated.</summary>
    public static double LastOverlapsPerQuery { get; private set; }

    /// <summary>
    /// Never above LastOverlapsPerQuery, as only colliders the overlap returned are tested.
    /// </summary>
    public static double LastPenetrationsPerQuery { get; private set; }

    /// <summary>
    /// The time is per query, but the bytes are the total for all 200,000 timed queries.
    /// </summary>
    public static (double capsuleOverlapMicros, long allocatedBytes) MeasureCapsuleOverlap(int staticColliders = 10000)
    {
        // Remembered so that only a host made here is disposed at the end; a borrowed one still
        // belongs to its owner.
        var ownHost = EngineHost.Current is null;
        var host = EngineHost.Current ?? new EngineHost();
        try
        {
            var scene = host.Scenes.CreateEmpty("PhysicsBench");
            var world = scene.Physics;
            var random = new Random(1234);
            // Spread so that a capsule meets a few colliders on average: a square field 150 m wide, 0-6 m high.
            const float field = 150;
            for (var i = 0; i < staticColliders; i++)
            {
                var e = new Entity($"static {i}");
                e.MoveToWorld(scene);
                e.Transform.Position = new Vector3(
                    (random.NextSingle() - 0.5f) * field,
                    random.NextSingle() * 6,
                    (random.NextSingle() - 0.5f) * field
                );
                e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
                // Cycles through box, capsule and sphere, so 10,000 colliders give 3,334 boxes and
                // 3,333 of each other kind.
                switch (i % 3)
                {
                    case 0:
                        e.AddComponent<BoxCollider>().Size = new Vector3(
                            1 + random.NextSingle() * 4,
                            0.5f + random.NextSingle() * 3,
                            1 + random.NextSingle() * 4
                        );
                        break;
                    case 1:
                        var c = e.AddComponent<CapsuleCollider>();
                        c.Radius = 0.3f + random.NextSingle();
                        c.Height = 2 + random.NextSingle() * 3;
                        break;
                    default:
                        e.AddComponent<SphereCollider>().Radius = 0.5f + random.NextSingle() * 1.5f;
                        break;
                }
            }
            // Lends its collider's shape to the penetration test, which is given a position for
            // each probe; the entity itself is not moved.
            var agent = new Entity("agent");
            agent.MoveToWorld(scene);
            var capsule = agent.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            // Reused by every query, so the queries need no new array; one query can return at
            // most 64 colliders.
            var buffer = new Collider[64];
            // The length must stay a power of two, because the loop picks a probe with a mask. The
            // factor 0.9 keeps probes within 67.5 m of the centre, away from the thin edge at 75
            // m.
            var probes = new Vector3[256];
            for (var i = 0; i < probes.Length; i++)
                probes[i] = new Vector3(
                    (random.NextSingle() - 0.5f) * field * 0.9f,
                    random.NextSingle() * 4,
                    (random.NextSingle() - 0.5f) * field * 0.9f
                );

            var hits = 0L;
            var overlaps = 0L;
            void Run(int iterations)
            {
                for (var i = 0; i < iterations; i++)
                {
                    var p = probes[i & (probes.Length - 1)];
                    // With p at the feet, sphere centres at 0.35 and 1.45 and radius 0.35 reach
                    // from 0 to 1.8, the same body as the agent's capsule centred at 0.9 below.
                    var n = world.OverlapCapsule(
                        p + new Vector3(0, 0.35f, 0),
                        p + new Vector3(0, 1.45f, 0),
                        0.35f,
                        buffer,
                        -1,
                        QueryTriggerInteraction.Collide
                    );
                    overlaps += n;
                    for (var k = 0; k < n; k++)
                    {
                        var other = buffer[k];
                        if (
                            Physics3D.ComputePenetration(
                                capsule,
                                p + new Vector3(0, 0.9f, 0),
                                Quaternion.Identity,
                                other,
                                other.Transform.Position,
                                other.Transform.Rotation,
                                out _,
                                out _
                            )
                        )
                            hits++;
                    }
                }
            }

            // Warm-up outside the clock. It still adds to hits and overlaps, which is why the
            // averages divide by 220,000 and the time by 200,000.
            Run(20_000);
            const int iterations = 200_000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Run(iterations);
            var elapsed = Stopwatch.GetElapsedTime(start);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Needed for a borrowed host, which lives on and would otherwise keep the colliders.
            host.Scenes.UnloadNow(scene);
            LastOverlapsPerQuery = overlaps / (double)(iterations + 20_000);
            LastPenetrationsPerQuery = hits / (double)(iterations + 20_000);
            return (elapsed.TotalMicroseconds / iterations, allocated);
        }
        finally
        {
            if (ownHost)
                host.Dispose();
        }
    }
}
