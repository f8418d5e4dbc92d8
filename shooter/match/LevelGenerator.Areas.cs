/*
 * Lays out the districts on the block grid before the tiles are placed. GenerateAreas draws each
 * district's radius, height and centre, then records in the shared blocks array which district
 * holds a cell, how strongly, and which cells are flatland. ConnectAreas needs those centres and
 * marks flat paths between them. SpawnBlocks turns the marks into tiles.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Match;

public sealed partial class LevelGenerator
{
    static readonly Vector2Int[] Neighbours =
    [
        new(0, 1),
        new(1, 1),
        new(1, 0),
        new(1, -1),
        new(0, -1),
        new(-1, -1),
        new(-1, 0),
        new(-1, 1),
    ];

    void GenerateAreas()
    {
        float blockSize = BlockSizeSetting;
        // The radius at which areaCount equal circles cover the AreaOccupancy share of the grid:
        // 0.5 of 10 × 10 blocks of 26 m among 4 districts gives about 52 m.
        var r0 = MathF.Sqrt(AreaOccupancy * size * size * blockSize * blockSize / Math.Max(1, areaCount) / MathF.PI);
        var minRadius = MathF.Max(blockSize, r0 - RandomizeAreaSize * r0);
        var maxRadius = r0 + RandomizeAreaSize * r0;
        for (var i = 0; i < areaCount; i++)
        {
            var area = AreaSetups[i];
            area.Radius = GlobalRandom.Range(minRadius, maxRadius);
            area.MaxHeight = GlobalRandom.Range(
                MathF.Max(1, MaxHeightSetting - RandomizeAreaHeight * MaxHeightSetting),
                MaxHeightSetting + RandomizeAreaHeight * MaxHeightSetting
            );
            var extended = area.Radius + (area.Radius > 3 * blockSize ? 2 * blockSize : blockSize);
            var reach = MathX.RoundToInt(extended / blockSize);
            // Keeps the district and its flat ring on the grid where they fit: size 10 with reach
            // 3 allows centres 3..6. With reach 7 the limits fall back to 4..5, so lo never passes
            // hi.
            var lo = Math.Min(reach, MathX.RoundToInt(size * 0.5f - 1));
            var hi = Math.Max(size - 1 - reach, MathX.RoundToInt(size * 0.5f));
            area.Center = RandomAreaCenter(lo, hi);

            var (cx, cy) = (area.Center.X, area.Center.Y);
            var r2 = area.Radius * area.Radius;
            var e2 = extended * extended;
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(size - 1, cx + reach); x++)
            for (var y = Math.Max(0, cy - reach); y <= Math.Min(size - 1, cy + reach); y++)
            {
                var dx = (x - cx) * blockSize;
                var dy = (y - cy) * blockSize;
                var d2 = dx * dx + dy * dy;
                ref var cell = ref blocks[x, y];
                if (d2 > e2)
                    continue;
                if (d2 > r2)
                {
                    cell.IsFlatland = true;
                    continue;
                }
                // Influence falls from 1 at the centre to 0 at the rim, and the strongest district
                // keeps the cell. SpawnBlocks tests influence before flatland, so a flatland mark
                // on a district's cell matters only to IsCoast.
                var w = 1 - MathF.Sqrt(d2) / area.Radius;
                if (w > cell.AreaInfluence)
                {
                    cell.AreaInfluence = w;
                    cell.AreaID = i;
                }
                else
                    cell.IsFlatland = true;
            }
        }
    }

    Vector2Int RandomAreaCenter(int lo, int hi)
    {
        var candidate = default(Vector2Int);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var x = GlobalRandom.Range(lo, hi + 1);
            var y = GlobalRandom.Range(lo, hi + 1);
            candidate = new Vector2Int(x, y);
            if (!IsAreaCenter(candidate))
                return candidate;
        }
        // After twenty taken draws, the last one's eight neighbours are tried once each from a
        // random start. If none is free, the districts share a centre.
        var k0 = GlobalRandom.Range(0, 8);
        for (var n = 0; n < 8; n++)
        {
            var next = candidate + Neighbours[(k0 + n) % 8];
            if (next.X >= 0 && next.Y >= 0 && next.X < size && next.Y < size && !IsAreaCenter(next))
                return next;
        }
        return candidate;
    }

    bool IsAreaCenter(Vector2Int cell)
    {
        foreach (var area in AreaSetups)
        {
            // Districts are placed in index order, so the first without a positive radius ends the
            // search.
            if (!(area.Radius > 0))
                break;
            if (area.Center == cell)
                return true;
        }
        return false;
    }

    /// <summary>Flat paths from each district's centre to the next one's, diagonal first, then straight.</summary>
    void ConnectAreas()
    {
        for (var i = 0; i < areaCount; i++)
        {
            var j = (i + 1) % areaCount;
            var from = AreaSetups[i].Center;
            var to = AreaSetups[j].Center;
            if (from == to)
                continue;
            var at = from;
            while (at != to)
            {
                // From (2, 3) to (6, 5) this visits (3, 4), (4, 5), (5, 5) and (6, 5), unless a
                // cell of the target district ends the path sooner.
                at = new Vector2Int(at.X + Math.Sign(to.X - at.X), at.Y + Math.Sign(to.Y - at.Y));
                ref var cell = ref blocks[at.X, at.Y];
                if (cell.AreaID == j)
                    break;
                if (!(cell.AreaInfluence > 0) && !cell.IsFlatland)
                    cell.IsFlatland = true;
            }
        }
    }
}
