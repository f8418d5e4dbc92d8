using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Match;
using P = Tellimo.Shooter.Content.Island.IslandPalette;

namespace Tellimo.Shooter.Content.Island;

/// <summary>
/// The island's block kit: five district centres, six district blocks, three flatland and two coast blocks, ramps
/// for every height from 1 to 8 m and the lift above, the water, and the district colours. Templates are made once
/// per process; <see cref="Configure"/> hands a generator fresh area entries each time, because centres left over
/// from an earlier island would change the draws and peers would build different islands.
/// </summary>
public sealed class IslandKit
{
    public const float WaterLevel = -1.5f;

    static IslandKit? shared;

    public readonly Material Decor = new(ShaderKind.Lit) { Name = "island decor" };
    public readonly Material GrassGround = new(ShaderKind.Lit, P.Grass) { Name = "grass" };
    public readonly Material SandGround = new(ShaderKind.Lit, P.Sand) { Name = "sand" };
    public readonly Material RampStone = new(ShaderKind.Lit, P.Path) { Name = "ramp" };
    public readonly Material LiftDeck = new(ShaderKind.Lit, P.Concrete) { Name = "lift" };
    public readonly Material[] DistrictGrounds;
    public readonly Template[] Centres;
    public readonly LevelGenerator.BlockSpawnItem[] AreaBlocks;
    public readonly LevelGenerator.BlockSpawnItem[] FlatlandBlocks;
    public readonly LevelGenerator.BlockSpawnItem[] CoastBlocks;
    public readonly Template[] Ramps;

    IslandKit()
    {
        DistrictGrounds = [.. P.Districts.Select(d => new Material(ShaderKind.Lit, d.Ground) { Name = d.Name })];
        Template Land(string name, BlockDraft draft) => draft.Build(name, GrassGround, Decor);
        Template Shore(string name, BlockDraft draft) => draft.Build(name, SandGround, Decor);
        BlockDraft[] centres =
        [
            IslandBlocks.Square(),
            IslandBlocks.Market(),
            IslandBlocks.Yard(),
            IslandBlocks.Temple(),
            IslandBlocks.Lookout(),
        ];
        string[] centreNames = ["Square", "Market", "Yard", "Temple", "Lookout"];
        Centres = new Template[centres.Length];
        for (var i = 0; i < centres.Length; i++)
        {
            // Each district's centre carries its name, so players on the ground know where they landed.
            centres[i].Signboard(P.Districts[i].Name);
            Centres[i] = Land(centreNames[i], centres[i]);
        }
        AreaBlocks =
        [
            Item(Land("Houses", IslandBlocks.Houses(0)), 4),
            Item(Land("Houses Tall", IslandBlocks.Houses(1)), 3),
            Item(Land("Park", IslandBlocks.Park()), 3),
            Item(Land("Courtyard", IslandBlocks.Courtyard()), 3),
            Item(Land("Depot", IslandBlocks.Depot()), 2),
            Item(Land("Terrace", IslandBlocks.Terrace()), 2),
        ];
        FlatlandBlocks =
        [
            Item(Land("Meadow", IslandBlocks.Meadow(11)), 4),
            Item(Land("Grove", IslandBlocks.Meadow(23)), 3),
            Item(Land("Farm", IslandBlocks.Farm()), 2),
        ];
        CoastBlocks = [Item(Shore("Beach", IslandBlocks.Beach(5)), 3), Item(Shore("Rocky Shore", IslandBlocks.RockyShore()), 2)];
        var ramps = new List<Template>();
        for (var h = 1; h <= IslandConnectors.MaxRampHeight; h++)
        {
            ramps.Add(IslandConnectors.Ramp(h, wide: false, RampStone));
            if (h <= 3)
                ramps.Add(IslandConnectors.Ramp(h, wide: true, RampStone));
        }
        Ramps = [.. ramps];
    }

    /// <summary>The process's kit, built on first use.</summary>
    public static IslandKit Shared => shared ??= new IslandKit();

    static LevelGenerator.BlockSpawnItem Item(Template block, int weight) => new() { Block = block, Probability = weight };

    /// <summary>
    /// Fills a generator with the kit: blocks, connectors (the lift made for this generator, so its clients find the
    /// district colours), a fresh area entry per district and the water. Returns the lift template, which the
    /// runner must know to spawn it.
    /// </summary>
    public Template Configure(LevelGenerator generator, Transform? water)
    {
        generator.AreaBlockSpawn = new LevelGenerator.BlockSpawn { Blocks = AreaBlocks };
        generator.FlatlandBlockSpawn = new LevelGenerator.BlockSpawn { Blocks = FlatlandBlocks };
        generator.CoastBlockSpawn = new LevelGenerator.BlockSpawn { Blocks = CoastBlocks };
        generator.AreaSetups =
        [
            .. Centres.Select((c, i) => new LevelGenerator.AreaSetup { CenterBlock = c, Material = DistrictGrounds[i] }),
        ];
        var lift = IslandConnectors.Lift(LiftDeck, generator);
        generator.ConnectorPrefabs = [.. Ramps, lift];
        generator.Water = water;
        return lift;
    }

    /// <summary>
    /// The sea: a unit plane the generator scales to the island, drawn eight times wider so the horizon is water.
    /// It has no collider; whoever falls in sinks to the kill floor. Fog is worked out per vertex, so the plane is a
    /// grid fine enough for the near water to stay blue while the far water fades into the haze.
    /// </summary>
    public static Entity CreateWater(Transform? parent = null)
    {
        var water = new Entity("Water");
        water.Transform.SetParent(parent, false);
        water.Transform.Position = new Vector3(0, WaterLevel, 0);
        var mesh = new MeshBuilder().Color(Color.White).AddPlane(Vector3.Zero, new Vector2(8, 8), 24).Build("water");
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(ShaderKind.Lit, P.Water) { Name = "water", Emission = P.Water * 0.18f };
        renderer.CastShadows = false;
        return water;
    }

    /// <summary>A loose ring of low-poly clouds above the island, below the airplane's path, so the drop has depth.</summary>
    public static void CreateClouds(Vector3 center, float islandWidth, int count = 18)
    {
        var puff = new MeshBuilder().Color(Color.White).AddSphere(Vector3.Zero, 1, 1).Build("cloud puff");
        var material = new Material(ShaderKind.Lit, Color.White) { Name = "cloud", Emission = new Color(0.35f, 0.36f, 0.38f) };
        var rng = new Rng(77);
        var clouds = new Entity("Clouds");
        for (var i = 0; i < count; i++)
        {
            var angle = rng.Range(0, MathF.Tau);
            var distance = islandWidth * rng.Range(0.25f, 0.95f);
            var at = center + new Vector3(MathF.Cos(angle) * distance, rng.Range(110f, 150f), MathF.Sin(angle) * distance);
            var cloud = new Entity("Cloud");
            cloud.Transform.SetParent(clouds.Transform, false);
            cloud.Transform.Position = at;
            cloud.Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.6f));
            var puffs = rng.Range(3, 6);
            for (var k = 0; k < puffs; k++)
            {
                var part = new Entity("Puff");
                part.Transform.SetParent(cloud.Transform, false);
                var r = rng.Range(5f, 9f);
                part.Transform.LocalPosition = new Vector3(
                    (k - puffs / 2f) * 7 + rng.Range(-2f, 2f),
                    rng.Range(-1f, 2f),
                    rng.Range(-3f, 3f)
                );
                part.Transform.LocalScale = new Vector3(r, r * 0.6f, r);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.Mesh = puff;
                renderer.Material = material;
                renderer.CastShadows = false;
            }
        }
    }
}
