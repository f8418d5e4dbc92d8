using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Builds the island of a match from one seed, identically on every peer: a square grid of terrain blocks,
/// circular districts each with its own centre block, colour and height, flat paths between them, a coast, and
/// connectors wherever neighbouring blocks meet at different heights. Blocks and local connectors become children
/// of this object; objects that must be networked (lifts, interest providers, item boxes) are only collected for
/// the state authority to spawn. Every draw comes from the shared generator, reseeded here, in a fixed order.
/// </summary>
public sealed partial class LevelGenerator : Component
{
    public int BlockSizeSetting = 26;
    public int MaxHeightSetting = 30;
    public float NoiseScale = 0.9f;
    public BlockSpawn AreaBlockSpawn = new();
    public BlockSpawn FlatlandBlockSpawn = new();
    public BlockSpawn CoastBlockSpawn = new();
    public Transform? Water;
    public AreaSetup[] AreaSetups = [];
    public float AreaOccupancy = 0.5f;
    public float RandomizeAreaSize = 0.2f;
    public float RandomizeAreaHeight = 0.2f;
    public Vector2 FlatlandInfluence = new(0, 0.1f);
    public Vector2 CoastInfluence = new(-0.03f, -0.01f);
    public Template[] ConnectorPrefabs = [];
    public Netcode.NetworkObject? ItemBoxPrefab;
    public Vector2 AreaSpawnChance = new(0.1f, 0.8f);
    public float FlatlandSpawnChance = 0.01f;

    int size;
    int areaCount;
    BlockData[,] blocks = new BlockData[0, 0];
    List<Template>[]? sortedConnectorPrefabs;
    List<SpawnData>? objectsToSpawn;
    List<SpawnData>? itemBoxesToSpawn;
    readonly List<Transform> boxScratch = [];

    static readonly Quaternion[] BlockRotations =
    [
        Quaternion.Identity,
        Rotations.Euler(0, 90, 0),
        Rotations.Euler(0, 180, 0),
        Rotations.Euler(0, 270, 0),
    ];

    public AreaSetup[] Areas => AreaSetups;

    public List<SpawnData> ObjectsToSpawn => objectsToSpawn ??= new List<SpawnData>(1024);

    public List<SpawnData> ItemBoxesToSpawn => itemBoxesToSpawn ??= new List<SpawnData>(1024);

    public int BlockSize => BlockSizeSetting;

    public int Size => size;

    public Vector2Int Dimensions => new(size * BlockSizeSetting, size * BlockSizeSetting);

    public Vector3 Center
    {
        get
        {
            var c = size * BlockSizeSetting * 0.5f - BlockSizeSetting * 0.5f;
            return new Vector3(c, 0, c);
        }
    }

    /// <summary>The cell's data; outside the grid, an empty cell.</summary>
    public BlockData GetBlock(int x, int y) => x >= 0 && y >= 0 && x < size && y < size ? blocks[x, y] : default;

    /// <summary>
    /// Builds the island. <paramref name="areaCount"/> may not exceed the area entries, each of which needs a centre block.
    /// </summary>
    public void Generate(int seed, int size, int areaCount)
    {
        if (size < 1)
            throw new ArgumentOutOfRangeException(nameof(size), size, "The island needs at least one cell");
        if (areaCount < 0 || areaCount > AreaSetups.Length)
            throw new ArgumentOutOfRangeException(nameof(areaCount), areaCount, $"Only {AreaSetups.Length} area entries are set up");
        for (var i = 0; i < areaCount; i++)
            if (AreaSetups[i].CenterBlock is null)
                throw new InvalidOperationException($"Area entry {i} has no centre block");

        this.size = size;
        this.areaCount = areaCount;
        GlobalRandom.InitState(seed);
        blocks = new BlockData[size, size];
        // Centres left from an earlier island would steer the centre draws, so each island starts from clean entries.
        foreach (var area in AreaSetups)
        {
            area.Center = default;
            area.Radius = 0;
            area.MaxHeight = 0;
        }

        GenerateAreas();
        ConnectAreas();
        SpawnBlocks();
        HideCoveredSkirts();
        sortedConnectorPrefabs ??= SortConnectors();
        SpawnConnectors();

        if (Water is not null)
        {
            var c = Center;
            Water.Position = new Vector3(c.X, Water.Position.Y, c.Z);
            Water.LocalScale = new Vector3(Dimensions.X, 1, Dimensions.Y);
        }
    }
}
