using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Navigation;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Match;

namespace Tellimo.Benchmarks;

/// <summary>
/// The match island: generating the size-30 island with its lifts and map, baking its navigation mesh, and the
/// queries bots lean on. The fingerprint lets two runs check that one seed builds one island in every process.
/// </summary>
public static class IslandBench
{
    const int Seed = 20261;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        using var game = new HeadlessGame(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
        var world = game.Host.Scenes.CreateEmpty("Island");
        game.Host.Scenes.SetActive(world);
        var watch = Stopwatch.StartNew();
        var island = IslandScene.Create(world, Seed, IslandScene.MatchSize, IslandScene.AreaCount);
        var generate = watch.Elapsed.TotalSeconds;
        var mesh = IslandNavigation.Bake(world);
        var load = watch.Elapsed.TotalSeconds;
        var g = island.Generator;
        var blocks = g.Transform.Children.Count(c => c.Entity.GetComponent<LevelBlock>() is not null);
        var triangles = 0L;
        var renderers = new List<Engine.Graphics.MeshRenderer>();
        world.FindAll(renderers);
        // What is drawn at full detail: hidden cliff faces and the far stand-ins for trees are left out.
        foreach (var r in renderers)
            if (r.Enabled)
                triangles += r.Mesh?.TriangleCount ?? 0;
        yield return new()
        {
            ["bench"] = "island.load",
            ["size"] = IslandScene.MatchSize,
            ["island_m"] = g.Dimensions.X,
            ["blocks"] = blocks,
            ["connectors"] = g.Transform.Children.Count - blocks,
            ["lifts"] = g.ObjectsToSpawn.Count(o => o.IsConnector),
            ["triangles"] = triangles,
            ["renderers"] = renderers.Count,
            ["polygons"] = mesh.PolygonCount,
            ["components"] = mesh.ComponentCount,
            ["generate_s"] = Math.Round(generate, 3),
            ["bake_s"] = Math.Round(mesh.BakeSeconds, 3),
            ["load_s"] = Math.Round(load, 3),
            ["target_s"] = 3,
            ["fingerprint"] = g.Fingerprint().ToString("x16"),
        };

        // Query points where bots stand: spawn points and random spots a little above the blocks' ground.
        var random = new Random(7);
        var spots = new List<Vector3>();
        foreach (var child in g.Transform.Children)
            if (child.Entity.GetComponent<LevelBlock>() is { } block)
            {
                foreach (var s in block.SpawnPoints)
                    spots.Add(s.Transform.Position + new Vector3(0, 0.3f, 0));
                spots.Add(block.Transform.Position + new Vector3(random.NextSingle() * 24 - 12, 0.8f, random.NextSingle() * 24 - 12));
            }
        var points = spots.ToArray();
        var n = points.Length;
        yield return QueryTiming.Measure("island.nearest_point_2m", 200_000, i => mesh.SamplePosition(points[i % n], 2, out _));
        yield return QueryTiming.Measure(
            "island.nearest_point_10m",
            100_000,
            i => mesh.SamplePosition(points[i % n] + new Vector3(3, 6, -2), 10, out _)
        );
        yield return QueryTiming.Measure(
            "island.boundary_ray_5m",
            200_000,
            i =>
            {
                var p = points[i % n];
                mesh.Raycast(p, p + new Vector3(MathF.Cos(i), 0, MathF.Sin(i)) * 5, out _);
            }
        );
        // A bot's patrol pick: eight tries within 15 m, each put on the mesh within 8 m, kept 2 m from the boundary
        // and scored by eight 2 m rays.
        yield return QueryTiming.Measure(
            "island.patrol_pick",
            5_000,
            i =>
            {
                var from = points[i % n];
                var best = -1;
                for (var k = 0; k < 8; k++)
                {
                    var a = (i * 8 + k) * 2.399963f;
                    var r = 15 * MathF.Sqrt(((i * 8 + k) * 0.618034f) % 1);
                    if (!mesh.SamplePosition(from + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), 8, out var hit))
                        continue;
                    var p = hit.Position;
                    if (mesh.FindClosestEdge(p, out var edge) && edge.Distance < 2)
                        p = edge.Position + edge.Normal * 2;
                    var score = 0;
                    for (var d = 0; d < 8; d++)
                        if (!mesh.Raycast(p, p + new Vector3(MathF.Cos(d * MathF.PI / 4), 0, MathF.Sin(d * MathF.PI / 4)) * 2, out _))
                            score++;
                    best = Math.Max(best, score);
                }
            }
        );
        var path = new NavPath();
        var complete = 0;
        var result = QueryTiming.Measure(
            "island.path_between_spawns",
            2_000,
            i =>
            {
                if (mesh.FindPath(points[(i * 7919) % n], points[(i * 104729 + 13) % n], path) && path.Status == NavPathStatus.Complete)
                    complete++;
            }
        );
        result["complete_fraction"] = Math.Round(complete / 4000.0, 2);
        yield return result;
    }
}
