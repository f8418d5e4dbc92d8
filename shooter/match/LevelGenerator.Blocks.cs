/*
 * Turns the marked grid into placed tiles. SpawnBlocks picks a weighted template for each cell,
 * has PlaceBlock turn, mirror and position it, queues item boxes and interest providers for
 * spawning, and stores the tile in its cell. HideCoveredSkirts compares neighbouring tiles, so it
 * must run once all of them stand. The random draws share one sequence, so adding, dropping or
 * reordering one changes the island that a seed gives.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Match;

public sealed partial class LevelGenerator
{
    void SpawnBlocks()
    {
        for (var x = 0; x < size; x++)
        for (var y = 0; y < size; y++)
        {
            ref var cell = ref blocks[x, y];
            var noise = Noise.Perlin(NoiseScale * x, NoiseScale * y);
            var area = cell.HasArea ? AreaSetups[cell.AreaID] : null;
            LevelBlock? block;
            bool boxes;
            // Only a district's centre cell gets here: its influence is exactly 1, while a cell
            // one 26 m block away in a 52 m district has 0.5. The order of these branches sets the
            // priority: centre, district, flatland, coast, and otherwise no block.
            if (cell.AreaInfluence > 0.999f)
            {
                var h = MathX.Round(noise * area!.MaxHeight * cell.AreaInfluence);
                block = PlaceBlock(area.CenterBlock, x, y, h);
                boxes = true;
            }
            else if (cell.AreaInfluence > 0)
            {
                // Noise 0.5, a district height of 8 and influence 0.5 give 2 m. Connect rounds
                // height differences to whole metres to choose a connector, so heights must be
                // whole as well.
                var h = MathX.Round(noise * area!.MaxHeight * cell.AreaInfluence);
                block = PlaceBlock(Pick(AreaBlockSpawn), x, y, h);
                // The chance runs from X at the rim to Y at the centre: (0.2, 0.8) at influence
                // 0.5 gives 0.5. A block that always spawns boxes skips this draw.
                boxes =
                    block?.AlwaysSpawnBoxes == true
                    || GlobalRandom.Value < AreaSpawnChance.X + (AreaSpawnChance.Y - AreaSpawnChance.X) * MathX.Clamp01(cell.AreaInfluence);
            }
            else if (cell.IsFlatland)
            {
                var f = GlobalRandom.Range(FlatlandInfluence.X, FlatlandInfluence.Y);
                var h = MathX.Round(noise * MaxHeightSetting * f);
                block = PlaceBlock(Pick(FlatlandBlockSpawn), x, y, h);
                boxes = block?.AlwaysSpawnBoxes == true || GlobalRandom.Value < FlatlandSpawnChance;
            }
            else if (IsCoast(x, y))
            {
                var f = GlobalRandom.Range(CoastInfluence.X, CoastInfluence.Y);
                // Whole metres like every other block, so the coast meets its ramps without a step.
                block = PlaceBlock(Pick(CoastBlockSpawn), x, y, MathX.Round(noise * MaxHeightSetting * f));
                block?.EnableSpawnPoints(false);
                boxes = block?.AlwaysSpawnBoxes == true;
            }
            else
                continue;

            if (block is null)
                continue;
            if (area is not null && area.Material is not null)
                block.SetMaterial(area.Material);
            if (boxes)
            {
                // The spots are drawn whether or not a box template is set, so the island never depends on it.
                block.GetRandomItemBoxPositions(boxScratch);
                if (ItemBoxPrefab is not null)
                    foreach (var spot in boxScratch)
                        ItemBoxesToSpawn.Add(new SpawnData(ItemBoxPrefab, spot.Position, spot.Rotation));
            }
            if (
                block.GetInterestProvider(out var providerSpot, out var provider)
                && provider!.Get<Netcode.NetworkObject>() is { } providerObject
            )
                ObjectsToSpawn.Add(new SpawnData(providerObject, providerSpot!.Position, providerSpot.Rotation));
            cell.Block = block;
        }
    }

    /// <summary>
    /// Hides each cliff face that a neighbour standing at least as high covers: most of the island's sides are
    /// never seen, and drawing them would cost a fifth of its triangles. Only what is drawn changes.
    /// </summary>
    void HideCoveredSkirts()
    {
        for (var x = 0; x < size; x++)
        for (var y = 0; y < size; y++)
        {
            if (blocks[x, y].Block is not { } block)
                continue;
            var height = block.Transform.LocalPosition.Y;
            for (var side = 0; side < block.SkirtSides.Length; side++)
            {
                // The normal already includes the block's turn and mirroring, so rounding it gives
                // the grid step to the neighbour this face looks at. At equal heights both faces
                // are hidden; with 4 m beside 3 m only the higher block's face stays.
                var n = block.SkirtNormal(side);
                var neighbour = GetBlock(x + MathX.RoundToInt(n.X), y + MathX.RoundToInt(n.Z)).Block;
                block.SkirtSides[side].Enabled = neighbour is null || neighbour.Transform.LocalPosition.Y < height - 0.01f;
            }
        }
    }

    bool IsCoast(int x, int y)
    {
        // Diagonal neighbours count too. The test reads only the flatland mark, so a district cell
        // without that mark makes no coast around it.
        foreach (var n in Neighbours)
        {
            var (nx, ny) = (x + n.X, y + n.Y);
            if (nx >= 0 && ny >= 0 && nx < size && ny < size && blocks[nx, ny].IsFlatland)
                return true;
        }
        return false;
    }

    static Template? Pick(BlockSpawn spawn)
    {
        var total = spawn.TotalProbability;
        if (spawn.Blocks.Length == 0 || total <= 0)
            return null;
        // Weights 1 and 3 give a total of 4: a draw of 0 takes the first block, 1 to 3 the second.
        // The strict comparison below means a block of weight 0 is never taken.
        var n = GlobalRandom.Range(0, total);
        var sum = 0;
        foreach (var item in spawn.Blocks)
        {
            sum += item.Probability;
            if (sum > n)
                return item.Block;
        }
        return null;
    }

    LevelBlock? PlaceBlock(Template? template, int x, int y, float height)
    {
        if (template is null)
            return null;
        var rotation = BlockRotations[GlobalRandom.Range(0, 4)];
        var position = new Vector3(x * BlockSizeSetting, height, y * BlockSizeSetting);
        var entity = template.Instantiate(Transform);
        entity.Transform.SetLocalPositionAndRotation(position, rotation);
        var block =
            entity.GetComponent<LevelBlock>()
            ?? throw new InvalidOperationException($"Block template {template.Name} has no {nameof(LevelBlock)}");
        // The negative X scale is the only record of mirroring: LevelBlock.IsMirrored reads it to
        // reorder the joining heights, and BlockBillboard to turn signs back. The draw is made
        // only for blocks that allow mirroring.
        if (block.AllowMirror && GlobalRandom.Value > 0.5f)
            entity.Transform.LocalScale = new Vector3(-1, 1, 1);
        return block;
    }
}
