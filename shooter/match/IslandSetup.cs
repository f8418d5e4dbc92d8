using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Island;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Puts the island into a match scene in three steps: <see cref="Prepare"/> before the runner starts (the generator
/// with its kit, the water, the map, and the networked templates the runner must know), <see cref="Generate"/> on
/// every peer once the seed is known, and <see cref="SpawnServerObjects"/> on the state authority only.
/// </summary>
public static class IslandSetup
{
    /// <summary>Below the sea, whoever sinks this far is out.</summary>
    public const float KillFloorHeight = -5;

    /// <summary>
    /// Top of the sea's kill area: a swimmer's head has just gone under the water. Whoever survives that (still
    /// protected after a respawn) sinks on to the kill floor.
    /// </summary>
    public const float SeaKillAreaTop = IslandKit.WaterLevel - 1.9f;

    public static readonly NetworkTemplateId LiftId = NetworkTemplateId.FromName("Lift");
    public static readonly NetworkTemplateId ZoneId = NetworkTemplateId.FromName("Zone");
    public static readonly NetworkTemplateId KillFloorId = NetworkTemplateId.FromName("Kill Floor");
    public static readonly NetworkTemplateId SeaKillAreaId = NetworkTemplateId.FromName("Sea Kill Area");
    public static readonly NetworkTemplateId PlatformUpdaterId = NetworkTemplateId.FromName("Platform Updater");

    public static IslandLevel Prepare(World world)
    {
        var level = new Entity("Level");
        level.MoveToWorld(world);
        var generator = level.AddComponent<LevelGenerator>();
        var water = IslandKit.CreateWater();
        water.MoveToWorld(world);
        // The sea is opaque: nothing below its surface is ever seen from above it.
        RenderSettings.Of(world).HiddenBelow = IslandKit.WaterLevel;
        var lift = IslandKit.Shared.Configure(generator, water.Transform);

        var mapEntity = new Entity("Scene Map");
        mapEntity.MoveToWorld(world);
        // Under a scene root the map is one of the scene's services, found through its context.
        if (world.FindFirst<Framework.Scene>(includeInactive: true) is { } scene)
            mapEntity.Transform.SetParent(scene.Transform);
        var mapCamera = new Entity("Map Camera").AddComponent<Camera>();
        mapCamera.Entity.MoveToWorld(world);
        mapCamera.Enabled = false;
        var map = mapEntity.AddComponent<SceneMap>();
        map.MapCamera = mapCamera;

        var templates = new Dictionary<NetworkTemplateId, Template>
        {
            [LiftId] = lift,
            [ZoneId] = ZoneTemplate,
            [KillFloorId] = KillFloorTemplate,
            [SeaKillAreaId] = SeaKillAreaTemplate,
            [PlatformUpdaterId] = PlatformUpdaterTemplate,
        };
        return new IslandLevel(generator, map, templates);
    }

    /// <summary>Builds the island from the seed and draws its map; the same on every peer.</summary>
    public static void Generate(IslandLevel level, int seed, int size, int areaCount)
    {
        level.Generator.Generate(seed, size, areaCount);
        level.Map.OverrideParameters(level.Generator.Center, level.Generator.Dimensions);
    }

    /// <summary>
    /// The zone sized to the island and told where it closes, the lifts with the updater that carries their riders,
    /// and the kill area and kill floor under the sea. Its draws come after the island is built, so a server-only
    /// draw never changes a client's island.
    /// </summary>
    public static (ShrinkingArea Zone, KillFloor KillFloor) SpawnServerObjects(NetworkRunner runner, IslandLevel level, int areaCount)
    {
        var generator = level.Generator;
        runner.Spawn(PlatformUpdaterId);
        var zone = runner.Spawn(ZoneId).GetComponent<ShrinkingArea>()!;
        zone.OverrideParameters(generator.Center, generator.Dimensions.X * 0.5f, generator.Dimensions.X * 0.5f, 50);
        OfferEndCentre(zone, generator, areaCount);
        SpawnNetworked(runner, generator);
        var floor = runner
            .Spawn(KillFloorId, new Vector3(generator.Center.X, KillFloorHeight, generator.Center.Z))
            .GetComponent<KillFloor>()!;
        var sea = runner.Spawn(SeaKillAreaId, new Vector3(generator.Center.X, SeaKillAreaTop - SeaKillAreaDepth / 2, generator.Center.Z));
        // Wide enough for whoever jumps from the airplane short of the coast.
        var reach = generator.Dimensions.X * 2f;
        sea.GetComponent<BoxCollider>()!.Size = new Vector3(reach, SeaKillAreaDepth, reach);
        return (zone, floor);
    }

    const float SeaKillAreaDepth = 1.2f;

    static readonly Template SeaKillAreaTemplate = Template.Build(
        "Sea Kill Area",
        root =>
        {
            root.AddComponent<NetworkObject>();
            root.AddComponent<BoxCollider>().IsTrigger = true;
            root.AddComponent<KillArea>();
        }
    );

    static readonly Template PlatformUpdaterTemplate = Template.Build(
        "Platform Updater",
        root =>
        {
            root.AddComponent<NetworkObject>().IsGlobal = true;
            root.AddComponent<BRPlatformProcessorUpdater>();
        }
    );

    static readonly Template KillFloorTemplate = Template.Build(
        "Kill Floor",
        root =>
        {
            root.AddComponent<NetworkObject>();
            root.AddComponent<KillFloor>();
        }
    );

    /// <summary>The zone's two walls: blue for the circle now, white for the one announced.</summary>
    static readonly Template ZoneTemplate = Template.Build(
        "Zone",
        root =>
        {
            // Everyone plays against the zone, wherever they are.
            root.AddComponent<NetworkObject>().IsGlobal = true;
            var zone = root.AddComponent<ShrinkingArea>();
            zone.ShrinkAreaVisual = ZoneVisual.Create("Zone Wall", new Color(0.3f, 0.6f, 1f, 0.3f), 120, root.Transform);
            zone.ShrinkAreaTargetVisual = ZoneVisual.Create("Next Zone Wall", new Color(1f, 1f, 1f, 0.3f), 60, root.Transform);
        }
    );

    /// <summary>
    /// Each district in turn, from a drawn one, is offered as the place the zone closes on; the last is forced. These
    /// draws come after the island is built, so only the state authority makes them.
    /// </summary>
    static void OfferEndCentre(ShrinkingArea zone, LevelGenerator generator, int areaCount)
    {
        if (areaCount == 0)
            return;
        var b = GlobalRandom.Range(0, areaCount);
        for (var n = 0; n < areaCount; n++)
        {
            var area = generator.Areas[(b + n) % areaCount];
            var point = new Vector2(area.Center.X * generator.BlockSize, area.Center.Y * generator.BlockSize);
            if (zone.SetEndCenter(point, force: n == areaCount - 1))
                return;
        }
    }

    /// <summary>Spawns what generation collected for the state authority: lifts get their district and their travel.</summary>
    public static void SpawnNetworked(NetworkRunner runner, LevelGenerator generator)
    {
        foreach (var entry in generator.ObjectsToSpawn)
        {
            var spawned = runner.Spawn(entry.Prefab, entry.Position, entry.Rotation);
            if (entry.IsConnector && spawned.GetComponent<IBlockConnector>() is { } connector)
            {
                connector.SetMaterial(entry.AreaID, entry.Material);
                connector.SetHeight(entry.Height);
            }
        }
    }
}

/// <summary>The pieces of an island in a scene, before and after generation.</summary>
public sealed record IslandLevel(LevelGenerator Generator, SceneMap Map, IReadOnlyDictionary<NetworkTemplateId, Template> Templates);
