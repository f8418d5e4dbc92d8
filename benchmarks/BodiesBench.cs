/*
 * Times a physics scene in which boxes standing in for dropped guns fall among walkers circling
 * over a field of blocks. Run builds the scene, then calls Tick for a warm-up stretch and again
 * for the measured one, with the step number running on between them. Each Tick moves the walkers,
 * drops and removes guns, simulates one step, then counts which guns sleep and which have settled.
 * One seeded random generator feeds both the set-up and the drops, so adding or reordering a draw
 * changes everything after it.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Benchmarks;

/// <summary>
/// Rigid bodies as a busy match has them: gun-sized boxes keep dropping onto a field of blocks among walking
/// characters, tumble, settle and sleep, are kicked awake by passers-by and go after a minute. Physics steps only,
/// on a fixed clock, the same every run.
/// </summary>
public static class BodiesBench
{
    const float Step = 1f / 60;
    const int Walkers = 60;
    /// <summary>
    /// One drop every 20 steps and a life of 3,600 steps keep 3600 / 20 = 180 guns in the scene
    /// once the first ones start to go.
    /// </summary>
    const int DropEvery = 20;
    const int Lifetime = 60 * 60;
    const float Field = 60;
    const int Measured = 3600;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost();
        PhysicsSystem.Install(host);
        var scene = host.Scenes.CreateEmpty("BodiesBench");
        var world = scene.Physics;
        // Tick steps the world itself, so that each call makes exactly one step.
        world.AutoSimulate = false;
        var random = new Random(7);

        // Blocks 4 m square at a few heights, as the island's ground is built.
        for (var x = 0; x < 15; x++)
        for (var z = 0; z < 15; z++)
        {
            var block = new Entity($"block {x},{z}");
            block.MoveToWorld(scene);
            // The top of the 2 m block lies at this height: 0, 0.5 or 1 m. Fifteen blocks of 4 m
            // span the field from -30 to 30.
            var height = random.Next(3) * 0.5f;
            block.Transform.Position = new Vector3(x * 4 - Field / 2 + 2, height - 1, z * 4 - Field / 2 + 2);
            block.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        }

        var walkers = new (Rigidbody Body, Vector3 Centre, float Radius, float Phase)[Walkers];
        for (var i = 0; i < Walkers; i++)
        {
            var e = new Entity($"walker {i}");
            e.MoveToWorld(scene);
            // Circles 2-8 m round, all within the field.
            var centre = new Vector3((random.NextSingle() - 0.5f) * (Field - 18), 1.9f, (random.NextSingle() - 0.5f) * (Field - 18));
            // The centre lies at most (60 - 18) / 2 = 21 m out on either axis, and the circle adds
            // less than 8 m, so walkers stay a metre inside the edge.
            e.Transform.Position = centre;
            var capsule = e.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            var body = e.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            walkers[i] = (body, centre, 2 + random.NextSingle() * 6, random.NextSingle() * MathF.Tau);
        }

        // Guns live equally long and join in order of birth, so the oldest is in front and only
        // the front needs checking.
        var guns = new Queue<(Entity Gun, int Born)>();
        // Guns not yet seen asleep. Each leaves the list once, so one that is woken later is not
        // counted again.
        var settling = new List<(Rigidbody Body, int Born)>();
        var awake = 0L;
        var asleep = 0L;
        var settled = 0;
        var settleSteps = 0L;
        void Tick(int step)
        {
            for (var i = 0; i < walkers.Length; i++)
            {
                var (body, centre, radius, phase) = walkers[i];
                // Dividing by the radius gives every walker the same 4.5 m/s: on a circle of 4.5 m
                // radius, 60 steps turn it by one radian.
                var angle = phase + step * Step * 4.5f / radius;
                body.MovePosition(centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius);
            }
            if (step % DropEvery == 0)
            {
                // Where somebody fell: at a walker's feet, thrown a little.
                var at = walkers[random.Next(Walkers)].Body.Position;
                var gun = new Entity("gun");
                gun.MoveToWorld(scene);
                gun.Transform.Position = at + new Vector3(0, 0.3f, 0);
                gun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * MathF.Tau, random.NextSingle(), 0);
                var body = gun.AddComponent<Rigidbody>();
                body.Mass = 3;
                body.Drag = 0.5f;
                body.AngularDrag = 2;
                gun.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.9f);
                body.Velocity = new Vector3(random.NextSingle() - 0.5f, 2, random.NextSingle() - 0.5f);
                body.AngularVelocity = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 4;
                guns.Enqueue((gun, step));
                settling.Add((body, step));
            }
            while (guns.Count > 0 && guns.Peek().Born + Lifetime <= step)
                guns.Dequeue().Gun.DestroyImmediate();
            world.Simulate(Step);
            foreach (var (gun, _) in guns)
                if (gun.GetComponent<Rigidbody>()!.IsSleeping)
                    asleep++;
                else
                    awake++;
            // Goes backwards so that RemoveAt does not skip an entry. A gun destroyed before it
            // slept also counts, with its whole life as settling time.
            for (var i = settling.Count - 1; i >= 0; i--)
                if (settling[i].Body.IsSleeping || !settling[i].Body.Entity.IsAlive())
                {
                    settled++;
                    settleSteps += step - settling[i].Born;
                    settling.RemoveAt(i);
                }
        }

        // A minute first, so that guns lie everywhere and the oldest are going.
        var step = 0;
        for (; step < Lifetime + 600; step++)
            Tick(step);
        // Only the counters start afresh. Guns still settling stay listed and later count with
        // their full time since the drop.
        awake = asleep = settleSteps = settled = 0;
        // Clears the garbage of the warm-up, so that less of its collection falls into the timed
        // stretch.
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // The timed stretch covers all of Tick, including the creation of guns and the counting,
        // not just the simulation.
        for (var end = step + Measured; step < end; step++)
            Tick(step);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        host.Scenes.UnloadNow(scene);
        // The gun counts are sums over all steps, so dividing by the steps gives the average
        // present. With 180 guns settled in 21,600 steps together, settle_s is 120 steps, or 2 s;
        // the Max avoids dividing by zero when none settled.
        yield return new()
        {
            ["bench"] = "physics.bodies",
            ["walkers"] = Walkers,
            ["guns"] = Math.Round((awake + asleep) / (double)Measured, 1),
            ["awake_guns"] = Math.Round(awake / (double)Measured, 1),
            ["settle_s"] = Math.Round(settleSteps * Step / Math.Max(1, settled), 2),
            ["us_per_step"] = Math.Round(watch.Elapsed.TotalMicroseconds / Measured, 2),
            ["alloc_bytes_per_step"] = allocated / Measured,
        };
    }
}
