using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class LevelGeneratorTests
{
    [Fact]
    public void The_same_seed_builds_the_same_island_in_a_second_scene_and_another_seed_does_not()
    {
        static (ulong Hash, string[] Names) Build(int seed)
        {
            using var island = new IslandFixture().Generate(seed, size: 14);
            var g = island.Generator;
            return (
                g.Fingerprint(),
                [.. g.Transform.Children.Select(c => c.Entity.Name), .. g.ObjectsToSpawn.Select(o => o.Prefab.Entity.Name)]
            );
        }
        var expected = Build(4242);
        // Draws made between the two islands must not leak into the second one.
        GlobalRandom.Range(0, 100);

        Assert.Equal(expected.Hash, Build(4242).Hash);
        Assert.NotEqual(expected.Hash, Build(4243).Hash);
        Assert.Contains(expected.Names, n => n.StartsWith("Ramp", StringComparison.Ordinal));
        Assert.Contains("Lift", expected.Names);
    }

    [Fact]
    public void A_scene_that_builds_its_island_while_it_loads_builds_the_one_a_running_match_builds()
    {
        // The island viewer generates while its scene loads, before any entity is active; a match generates in a
        // running scene. Where connectors land depends on the lower blocks' solids, which both must see.
        const int seed = 5;
        const string scene = "Island built while loading";
        SceneCatalog.Register(scene, world => IslandScene.Create(world, seed, IslandScene.PracticeSize, IslandScene.AreaCount));
        ulong loaded;
        try
        {
            using var game = new Engine.Testing.HeadlessGame(
                options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) }
            );
            game.Load(scene);
            loaded = game.Host.Scenes.FindFirst<LevelGenerator>()!.Fingerprint();
        }
        finally
        {
            SceneCatalog.Unregister(scene);
        }
        using var running = new IslandFixture().Generate(seed, IslandScene.PracticeSize);
        Assert.Equal(running.Generator.Fingerprint(), loaded);
    }

    [Fact]
    public void Ramps_bridge_up_to_8_m_and_lifts_everything_higher()
    {
        using var island = new IslandFixture().Generate(seed: 20261, size: 16);
        var g = island.Generator;
        var ramps = g.Transform.Children.Select(c => c.Entity.GetComponent<BlockConnector>()).OfType<BlockConnector>().ToList();
        var lifts = g.ObjectsToSpawn.Where(o => o.IsConnector).ToList();
        Assert.NotEmpty(ramps);
        Assert.NotEmpty(lifts);
        Assert.All(ramps, r => Assert.InRange(r.MaxHeight, 1, 8));
        Assert.All(lifts, l => Assert.InRange(l.Height, 9, 36));
        Assert.All(lifts, l => Assert.Equal(l.AreaID >= 0 ? g.Areas[l.AreaID].Material : null, l.Material));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(31)]
    [InlineData(99)]
    [InlineData(2024)]
    public void Every_block_of_a_match_island_can_be_walked_to_from_every_other_over_level_ground_ramps_and_lifts(int seed)
    {
        // A pair whose every half-side is taken by a lift's column gets no connector: the way round must remain.
        using var island = new IslandFixture().Generate(seed, IslandScene.MatchSize);
        var g = island.Generator;
        var n = g.Size;
        var part = Enumerable.Range(0, n * n).ToArray();
        int Part(int cell) => part[cell] == cell ? cell : part[cell] = Part(part[cell]);
        void Join(Vector2Int a, Vector2Int b) => part[Part(a.X * n + a.Y)] = Part(b.X * n + b.Y);
        // A connector stands between the two blocks it joins and faces the lower one.
        Vector2Int Cell(Vector3 p) => new(MathX.RoundToInt(p.X / g.BlockSize), MathX.RoundToInt(p.Z / g.BlockSize));
        void Joins(Vector3 position, Quaternion rotation)
        {
            var half = Vector3.Transform(Vector3.UnitZ, rotation) * (g.BlockSize / 2f);
            Join(Cell(position - half), Cell(position + half));
        }
        foreach (var lift in g.ObjectsToSpawn.Where(o => o.IsConnector))
            Joins(lift.Position, lift.Rotation);
        foreach (var ramp in g.Transform.Children.Where(c => c.Entity.GetComponent<BlockConnector>() is not null))
            Joins(ramp.LocalPosition, ramp.LocalRotation);
        var land = new List<Vector2Int>();
        for (var x = 0; x < n; x++)
        for (var y = 0; y < n; y++)
        {
            if (g.GetBlock(x, y).Block is not { } a)
                continue;
            land.Add(new(x, y));
            foreach (var step in (Vector2Int[])[new(1, 0), new(0, 1)])
            {
                if (g.GetBlock(x + step.X, y + step.Y).Block is not { } b)
                    continue;
                var rise = MathX.RoundToInt(b.Transform.LocalPosition.Y - a.Transform.LocalPosition.Y);
                var (a1, a2) = a.GetAdditionalHeights(step);
                var (b1, b2) = b.GetAdditionalHeights(new(-step.X, -step.Y));
                if ((a1 >= 0 && b2 >= 0 && rise + b2 == a1) || (a2 >= 0 && b1 >= 0 && rise + b1 == a2))
                    Join(new(x, y), new(x + step.X, y + step.Y));
            }
        }
        var main = land.GroupBy(c => Part(c.X * n + c.Y)).MaxBy(group => group.Count())!;
        var cut = land.Where(c => Part(c.X * n + c.Y) != main.Key).ToList();
        Assert.True(cut.Count == 0, $"{cut.Count} of {land.Count} blocks cannot be walked to: {string.Join(", ", cut.Take(10))}");
        Assert.All(g.Areas.Take(IslandScene.AreaCount), area => Assert.Equal(main.Key, Part(area.Center.X * n + area.Center.Y)));
    }

    [Fact]
    public void A_match_sized_island_is_780_m_wide_centred_on_377_with_a_map_of_one_pixel_a_metre()
    {
        using var island = new IslandFixture().Generate(seed: 99, size: IslandScene.MatchSize);
        var generator = island.Generator;

        Assert.Equal(new Vector2Int(780, 780), generator.Dimensions);
        Assert.Equal(new Vector3(377, 0, 377), generator.Center);
        var map = island.Island.Map.MapTexture!;
        Assert.Equal((780, 780), (map.Width, map.Height));
        Assert.Equal(new Vector3(377, 0, 377), island.Island.Map.Transform.Position);
        var water = island.World.FindEntity("Water")!.Transform;
        Assert.Equal(new Vector3(377, IslandKitWaterLevel, 377), water.Position);
        Assert.Equal(new Vector3(780, 1, 780), water.LocalScale);

        // A new picture replaces the old one, which is given back.
        island.Island.Map.OverrideParameters(new Vector3(100, 0, 100), new Vector2Int(520, 520));
        Assert.False(map.IsAlive);
        Assert.Equal((1040, 1040), (island.Island.Map.MapTexture!.Width, island.Island.Map.MapTexture.Height));
    }

    [Theory]
    [InlineData(1024, 520, 2)]
    [InlineData(1024, 780, 1)]
    [InlineData(1024, 2000, 1)]
    [InlineData(1024, 256, 4)]
    public void The_map_has_at_least_one_pixel_a_metre(int preferred, int width, int expected) =>
        Assert.Equal(expected, SceneMap.PixelsPerMetre(preferred, width));

    const float IslandKitWaterLevel = Content.Island.IslandKit.WaterLevel;

    [Fact]
    public void Districts_grow_around_their_centres_and_the_land_is_ringed_by_coast_above_the_sea()
    {
        using var island = new IslandFixture().Generate(seed: 7, size: 16);
        var g = island.Generator;
        var centres = g.Areas.Select(a => a.Center).ToList();
        Assert.Equal(centres.Count, centres.Distinct().Count());
        foreach (var (area, i) in g.Areas.Select((a, i) => (a, i)))
        {
            var cell = g.GetBlock(area.Center.X, area.Center.Y);
            Assert.Equal(i, cell.AreaID);
            Assert.Same(area.Material, cell.Block!.Renderers[0].Material);
        }
        for (var x = 0; x < g.Size; x++)
        for (var y = 0; y < g.Size; y++)
        {
            var cell = g.GetBlock(x, y);
            if (cell.Block is { } block && cell.AreaInfluence <= 0 && !cell.IsFlatland)
            {
                // Coast: a little below the ground of the land, well above the water, and never a spawn.
                Assert.InRange(block.Transform.Position.Y, -1.0f, 0);
                Assert.All(block.SpawnPoints, s => Assert.False(s.SpawnEnabled));
            }
        }
    }

    [Fact]
    public void No_areas_means_all_water()
    {
        using var island = new IslandFixture().Generate(seed: 1, size: 8, areaCount: 0);
        Assert.Empty(island.Generator.Transform.Children);
        Assert.Empty(island.Generator.ObjectsToSpawn);
    }

    [Fact]
    public void Asking_for_more_areas_than_are_set_up_is_refused()
    {
        using var island = new IslandFixture();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => island.Generate(seed: 1, size: 8, areaCount: 6));
        Assert.Contains("5 area entries", e.Message);
    }

    public static TheoryData<float, bool, Vector2Int, int, int> HalfSides =>
        new()
        {
            // yaw, mirrored, side toward the neighbour, expected half-side indexes (clockwise in world space)
            { 0, false, new(0, 1), 0, 1 },
            { 0, false, new(-1, 0), 6, 7 },
            { 90, false, new(0, 1), 6, 7 },
            { 270, false, new(1, 0), 4, 5 },
            { 0, true, new(0, 1), 1, 0 },
            { 0, true, new(1, 0), 7, 6 },
            { 180, true, new(0, 1), 5, 4 },
        };

    [Theory]
    [MemberData(nameof(HalfSides))]
    public void Half_side_heights_follow_the_turn_and_the_mirror(float yaw, bool mirrored, Vector2Int side, int first, int second)
    {
        using var game = new IslandFixture();
        var block = new Entity("Block").AddComponent<LevelBlock>();
        block.AdditionalHeights = [0, 1, 2, 3, 4, 5, 6, 7];
        block.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        if (mirrored)
            block.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal((first, second), block.GetAdditionalHeights(side));
    }
}
