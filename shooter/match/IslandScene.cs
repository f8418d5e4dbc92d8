using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Island;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The island on its own, to be looked at: generated from a seed, lifts running under a local runner, the map
/// rendered, and a camera that starts at the airplane's height. Size, seed and first view come from the settings
/// TELLIMO_ISLAND_SIZE (default the practice island), TELLIMO_ISLAND_SEED and TELLIMO_ISLAND_VIEW (air, ground or lift).
/// </summary>
public static class IslandScene
{
    public const string SceneName = "VarnholtIsland";

    /// <summary>The practice island: small enough that eight players meet, big enough for five districts.</summary>
    public const int PracticeSize = 13;
    public const int MatchSize = 30;
    public const int AreaCount = 5;
    public const int DefaultSeed = 20261;

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    internal static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : fallback;

    static void Build(World world)
    {
        var size = Math.Clamp(Setting("TELLIMO_ISLAND_SIZE", PracticeSize), 4, 60);
        var seed = Setting("TELLIMO_ISLAND_SEED", DefaultSeed);
        var island = Create(world, seed, size, AreaCount);
        Light(world, island.Generator);
        IslandKit.CreateClouds(island.Generator.Center, island.Generator.Dimensions.X);
        island.Zone.Activate();
        IslandViewerHud.Build(island.Generator, island.Map, seed);

        var camera = new Entity("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 2500;
        camera.NearClip = 0.3f;
        var look = camera.Entity.AddComponent<IslandCamera>();
        var generator = island.Generator;
        var width = generator.Dimensions.X;
        var (eye, yaw) = GroundEye(generator);
        look.GroundEye = eye;
        look.GroundYaw = yaw;
        foreach (var entry in generator.ObjectsToSpawn)
            if (entry.IsConnector)
            {
                var forward = Vector3.Transform(Vector3.UnitZ, entry.Rotation);
                look.Lifts.Add((entry.Position, MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, entry.Height));
            }
        var view = Environment.GetEnvironmentVariable("TELLIMO_ISLAND_VIEW");
        if (view == "lift" && look.Lifts.Count > 0)
            look.NextLift();
        else if (view == "ground")
            look.GroundView(eye, yaw, pitch: -3);
        else
            look.AirplaneView(generator.Center + new Vector3(0, 6, 0), width);
    }

    /// <summary>The island with its own local runner: what the viewer, the tests and the bench stand on.</summary>
    public static GeneratedIsland Create(World world, int seed, int size, int areaCount)
    {
        var level = IslandSetup.Prepare(world);
        var runner = NetworkRunner.Create("Island Runner", world);
        _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = level.Templates });
        IslandSetup.Generate(level, seed, size, areaCount);
        var (zone, floor) = IslandSetup.SpawnServerObjects(runner, level, areaCount);
        return new GeneratedIsland(level.Generator, runner, level.Map, zone, floor);
    }

    /// <summary>
    /// The haze the far sea fades into, the sky's colour at and below the horizon as well: from the airplane the
    /// eye sees past the sea's edge, and any other colour there draws a ring round the world.
    /// </summary>
    public static readonly Color Haze = Color.Hex("#cddff0");

    internal static void Light(World world, LevelGenerator generator)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogStart = 260;
        settings.FogEnd = 1300;
        settings.FogColor = Haze;
        settings.SkyTop = Color.Hex("#3f7fd0");
        settings.SkyHorizon = Haze;
        settings.SkyBottom = Haze;
        settings.AmbientSky = Color.Hex("#8fa9c8");
        settings.AmbientEquator = Color.Hex("#9a9c94");
        settings.AmbientGround = Color.Hex("#5d5548");
        settings.AmbientIntensity = 0.8f;
        var sun = new Entity("Sun");
        sun.MoveToWorld(world);
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.Color = Color.Hex("#fff1d8");
        settings.Sun = light;
    }

    /// <summary>In the highest district's centre, behind its name board, looking out over the town.</summary>
    internal static (Vector3 Eye, float Yaw) GroundEye(LevelGenerator generator)
    {
        LevelBlock? highest = null;
        foreach (var area in generator.Areas)
            if (
                generator.GetBlock(area.Center.X, area.Center.Y).Block is { } b
                && (highest is null || b.Transform.Position.Y > highest.Transform.Position.Y)
            )
                highest = b;
        if (highest is null)
            return (generator.Center + new Vector3(0, 2, 0), 30);
        var eye = highest.Transform.TransformPoint(new Vector3(1.5f, 1.8f, -4.5f));
        var outward = highest.Transform.TransformVector(-Vector3.UnitZ);
        return (eye, MathF.Atan2(outward.X, outward.Z) * Rotations.Rad2Deg);
    }
}

/// <summary>An island as a scene holds it.</summary>
public sealed record GeneratedIsland(LevelGenerator Generator, NetworkRunner Runner, SceneMap Map, ShrinkingArea Zone, KillFloor KillFloor);
