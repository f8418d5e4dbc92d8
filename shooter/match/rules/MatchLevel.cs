using System.Runtime;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The generated island of a match scene. Every peer builds the same blocks and connectors from the session's
/// seed and size; the state authority then spawns the networked pieces (lifts, item boxes, zone, kill floor and
/// the sea's kill area) and bakes the navigation mesh the bots walk on.
/// </summary>
public sealed class MatchLevel : Component, ISceneNetworkTemplates
{
    /// <summary>Blocks per side of a match with other players: 780 m of island.</summary>
    public int LevelSize = 30;

    /// <summary>Blocks per side when one player plays alone against bots, so that eight players meet.</summary>
    public int PracticeLevelSize = 13;

    /// <summary>The fewest blocks per side of a match island, whatever the players.</summary>
    public int MinLevelSize = 9;

    public int AreaCount = 5;

    /// <summary>
    /// Blocks per side for a session of so many players. Alone against bots it is the practice island. A battle
    /// royale keeps the whole island, since its zone brings everyone together; the other modes grow the practice
    /// island with the player count, keeping its room per player, so that two players meet in seconds rather than
    /// minutes and a full session still has space.
    /// </summary>
    public int SizeFor(int maxPlayers, bool battleRoyale)
    {
        if (maxPlayers <= 1)
            return PracticeLevelSize;
        if (battleRoyale)
            return LevelSize;
        var size = (int)MathF.Ceiling(PracticeLevelSize * MathF.Sqrt(maxPlayers / (float)PracticePlayers));
        return Math.Clamp(size, Math.Min(MinLevelSize, LevelSize), LevelSize);
    }

    /// <summary>The players the practice island is sized for: one and seven bots.</summary>
    public const int PracticePlayers = 8;

    /// <summary>Most item boxes spawned; 0 or less spawns every spot's box.</summary>
    public int MaxItemBoxes;

    /// <summary>
    /// What the match scene sets: a full island has more spots than a match needs boxes, and every box is a
    /// networked object each client simulates.
    /// </summary>
    public const int MatchItemBoxes = 150;

    /// <summary>A seed for every match of this scene; 0 draws one per match.</summary>
    public int FixedSeed;

    public IslandLevel Level = null!;

    readonly Dictionary<NetworkTemplateId, Template> templates = [];

    public bool IsGenerated { get; private set; }

    public ShrinkingArea? Zone { get; private set; }

    public IReadOnlyDictionary<NetworkTemplateId, Template> Templates => templates;

    /// <summary>Builds the level's pieces into the scene before the runner starts.</summary>
    public static MatchLevel Create(World world, NetworkObject? itemBox)
    {
        var level = IslandSetup.Prepare(world);
        level.Generator.ItemBoxPrefab = itemBox;
        var match = level.Generator.Entity.AddComponent<MatchLevel>();
        match.Level = level;
        match.MaxItemBoxes = MatchItemBoxes;
        foreach (var (id, template) in level.Templates)
            match.templates[id] = template;
        return match;
    }

    /// <summary>Builds the island from the seed; once per peer.</summary>
    public void Generate(int seed, int size)
    {
        if (IsGenerated || seed == 0 || size <= 0)
            return;
        IsGenerated = true;
        IslandSetup.Generate(Level, seed, size, AreaCount);
        Log.Info($"[MatchLevel] Island {size}x{size} generated from seed {seed}: {Level.Generator.Fingerprint():X16}");
    }

    /// <summary>
    /// On the state authority after generation: the networked pieces, a bounded random choice of item boxes,
    /// and the navigation mesh. Its draws come after the shared ones, so they never change a client's island.
    /// </summary>
    public void SpawnServerObjects(NetworkRunner runner, IActivePlayers players)
    {
        var (zone, floor) = IslandSetup.SpawnServerObjects(runner, Level, AreaCount);
        zone.Players = players;
        floor.Players = players;
        Zone = zone;
        // A copy: the generator's own list is what every peer generated, and stays so.
        var boxes = new List<SpawnData>(Level.Generator.ItemBoxesToSpawn);
        if (MaxItemBoxes > 0)
            while (boxes.Count > MaxItemBoxes)
            {
                var i = GlobalRandom.Range(0, boxes.Count);
                boxes[i] = boxes[^1];
                boxes.RemoveAt(boxes.Count - 1);
            }
        foreach (var box in boxes)
            runner.Spawn(box.Prefab, box.Position, box.Rotation);
        // The bake times itself: the engine's clock stands still within a frame, and may be a manual one.
        var mesh = IslandNavigation.Bake(runner.Scene);
        Log.Info($"[MatchLevel] Navigation baked in {mesh.BakeSeconds:0.00} s: {mesh.PolygonCount} polygons, {boxes.Count} item boxes");
        if (runner.Mode == GameMode.Server && StandaloneManager.ExternalConfiguration is not null)
            ReturnBuildingGarbage();
    }

    /// <summary>
    /// Building the island and baking its navigation leave about as much garbage as the match keeps, and a server
    /// with no one in it allocates too little for the collector ever to run again. A dedicated server lives for its
    /// whole match, so once its level stands it compacts everything, large objects too, and hands the free room back
    /// to the system. The heap, then dense, goes into huge pages, which make each tick's reads of it cheaper.
    /// </summary>
    static void ReturnBuildingGarbage()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var merged = HeapPages.PreferHuge();
        if (merged > 0)
            Log.Info($"[MatchLevel] {merged >> 20} MB of the heap in huge pages");
    }
}
