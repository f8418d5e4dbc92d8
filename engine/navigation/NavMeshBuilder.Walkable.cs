/*
 * Turns each band's heightfield into the spans an agent can stand on and connects them into one
 * walkable graph for the whole grid. Compact filters a single band and touches only that band's
 * data, so bands can run in parallel; Join then packs the results into flat arrays shared by the
 * later steps. Link fills the neighbour bytes, and Erode measures distances along those links to
 * clear Kept near borders. The order matters: Erode needs finished links, and Neighbour hides
 * whatever Erode has dropped.
 */
namespace Tellimo.Engine.Navigation;

public static partial class NavMeshBuilder
{
    /// <summary>
    /// Directions run 0 = -X, 1 = +Z, 2 = +X, 3 = -Z, so d and d ^ 2 are opposites. The byte order
    /// in Links and the direction pairs in Erode depend on this order.
    /// </summary>
    static readonly int[] StepX = [-1, 0, 1, 0];
    static readonly int[] StepZ = [0, 1, 0, -1];

    /// <summary>
    /// The floors an agent fits on: per column the walkable span tops with the free height above them, and per span its
    /// links to the four neighbouring columns (the level index there, or 0xFF).
    /// </summary>
    sealed class Walkable
    {
        /// <summary>
        /// Cannot clash with a real level, because Compact stops at 254 spans per column and levels
        /// therefore end at 253.
        /// </summary>
        public const byte None = 0xFF;

        public int Width,
            Depth;
        /// <summary>
        /// Spans of column c = z * Width + x occupy ColumnStart[c] up to, but not including,
        /// ColumnStart[c + 1]; an empty column has two equal entries.
        /// </summary>
        public int[] ColumnStart = [];
        public ushort[] Top = [],
            Ceiling = [];
        public bool[] Sloped = [];
        public uint[] Links = [];
        public bool[] Kept = [];

        public int Count => Top.Length;

        public int Link(int span, int direction) => (int)((Links[span] >> (direction * 8)) & 0xFF);

        /// <summary>The span reached from <paramref name="span"/> in column (x, z) going <paramref name="direction"/>, or -1.</summary>
        public int Neighbour(int span, int x, int z, int direction)
        {
            var level = Link(span, direction);
            if (level == None)
                return -1;
            // Needs no bounds check: a level is stored only for columns inside the grid.
            var target = ColumnStart[(z + StepZ[direction]) * Width + x + StepX[direction]] + level;
            return Kept[target] ? target : -1;
        }
    }

    /// <summary>One band's walkable spans, before the bands are joined.</summary>
    sealed class BandSpans
    {
        public byte[] Counts = [];
        public List<ushort> Top = [],
            Ceiling = [];
        public List<bool> Sloped = [];
    }

    static BandSpans Compact(Heightfield field, int heightUnits)
    {
        var band = new BandSpans { Counts = new byte[field.Heads.Length] };
        for (var column = 0; column < field.Heads.Length; column++)
        {
            var count = 0;
            for (var s = field.Heads[column]; s != -1; s = field.Next[s])
            {
                if ((field.Flags[s] & (Heightfield.WalkTop | Heightfield.WalkBelowTop)) == 0)
                    continue;
                var next = field.Next[s];
                // The topmost span has open sky, given as the largest height. The next solid span
                // limits the room even if it is not walkable itself.
                var ceiling = next == -1 ? ushort.MaxValue : field.Min[next];
                // With heightUnits 18 and a top at 10, a ceiling at 28 passes and one at 27 does
                // not. Past 254 spans the higher ones are left out, so that a level fits in a link
                // byte.
                if (ceiling - field.Max[s] < heightUnits || count == 254)
                    continue;
                band.Top.Add(field.Max[s]);
                band.Ceiling.Add(ceiling);
                band.Sloped.Add((field.Flags[s] & Heightfield.Sloped) != 0);
                count++;
            }
            band.Counts[column] = (byte)count;
        }
        return band;
    }

    /// <summary>
    /// Bands must come in row order, since a column's index is its position across all Counts.
    /// Counts 2, 0, 1 give starts 0, 2, 2, 3.
    /// </summary>
    static Walkable Join(BandSpans[] bands, int width, int depth)
    {
        var w = new Walkable
        {
            Width = width,
            Depth = depth,
            ColumnStart = new int[width * depth + 1],
        };
        var total = 0;
        var column = 0;
        foreach (var band in bands)
        foreach (var count in band.Counts)
        {
            w.ColumnStart[column++] = total;
            total += count;
        }
        w.ColumnStart[column] = total;
        w.Top = new ushort[total];
        w.Ceiling = new ushort[total];
        w.Sloped = new bool[total];
        w.Links = new uint[total];
        w.Kept = new bool[total];
        // Everything must start as kept, or Neighbour would return -1 throughout Erode.
        Array.Fill(w.Kept, true);
        var at = 0;
        foreach (var band in bands)
        {
            band.Top.CopyTo(w.Top, at);
            band.Ceiling.CopyTo(w.Ceiling, at);
            band.Sloped.CopyTo(w.Sloped, at);
            at += band.Top.Count;
        }
        return w;
    }

    /// <summary>Links neighbouring spans that an agent can step between: a small rise (or a ramp's slope) and room to stand.</summary>
    static void Link(Walkable w, int climbUnits, int slopeUnits, int heightUnits, ParallelOptions parallel)
    {
        // Rows can run in parallel without locks: each writes Links for its own spans only and
        // reads arrays that no longer change.
        Parallel.For(
            0,
            w.Depth,
            parallel,
            z =>
            {
                for (var x = 0; x < w.Width; x++)
                {
                    var column = z * w.Width + x;
                    for (var s = w.ColumnStart[column]; s < w.ColumnStart[column + 1]; s++)
                    {
                        uint links = 0;
                        for (var d = 0; d < 4; d++)
                        {
                            var nx = x + StepX[d];
                            var nz = z + StepZ[d];
                            var best = (int)Walkable.None;
                            if (nx >= 0 && nz >= 0 && nx < w.Width && nz < w.Depth)
                            {
                                var other = nz * w.Width + nx;
                                var bestRise = int.MaxValue;
                                for (var t = w.ColumnStart[other]; t < w.ColumnStart[other + 1]; t++)
                                {
                                    var rise = Math.Abs(w.Top[t] - w.Top[s]);
                                    // The slope allowance applies only when both tops are sloped,
                                    // so a ledge beside a ramp still has to meet the climb limit.
                                    var allowed = w.Sloped[s] && w.Sloped[t] ? Math.Max(climbUnits, slopeUnits) : climbUnits;
                                    // The gap shared by both spans: tops 10 and 13 under ceilings
                                    // 29 and 40 leave 29 - 13 = 16, too low for 18 although each
                                    // span alone has room.
                                    var room = Math.Min(w.Ceiling[s], w.Ceiling[t]) - Math.Max(w.Top[s], w.Top[t]);
                                    if (rise <= allowed && room >= heightUnits && rise < bestRise)
                                    {
                                        bestRise = rise;
                                        best = t - w.ColumnStart[other];
                                    }
                                }
                            }
                            links |= (uint)best << (d * 8);
                        }
                        w.Links[s] = links;
                    }
                }
            }
        );
    }

    /// <summary>Drops the spans closer than <paramref name="units"/> half cells to a wall or a drop (a two-pass chamfer distance).</summary>
    static void Erode(Walkable w, int units)
    {
        if (units <= 0)
            return;
        var distance = new ushort[w.Count];
        for (var s = 0; s < w.Count; s++)
        {
            // A span lacking any of its four links is a border and gets distance 0; the passes
            // spread distances inward from there.
            var all = true;
            for (var d = 0; d < 4; d++)
                all &= w.Link(s, d) != Walkable.None;
            distance[s] = all ? ushort.MaxValue : (ushort)0;
        }
        for (var z = 0; z < w.Depth; z++)
        for (var x = 0; x < w.Width; x++)
        for (var s = w.ColumnStart[z * w.Width + x]; s < w.ColumnStart[z * w.Width + x + 1]; s++)
        {
            // This pass reads only neighbours already visited: -X, -Z and the two diagonals on the
            // -Z side. The second pass runs backwards and covers the opposite four.
            Relax(w, distance, s, x, z, 0, 3);
            Relax(w, distance, s, x, z, 3, 2);
        }
        for (var z = w.Depth - 1; z >= 0; z--)
        for (var x = w.Width - 1; x >= 0; x--)
        for (var s = w.ColumnStart[z * w.Width + x + 1] - 1; s >= w.ColumnStart[z * w.Width + x]; s--)
        {
            Relax(w, distance, s, x, z, 2, 1);
            Relax(w, distance, s, x, z, 1, 0);
        }
        // Kept changes only after both passes, because Neighbour skips dropped spans and would cut
        // the distances short. With units 2, just the border spans go, as the next ring has
        // distance 2.
        for (var s = 0; s < w.Count; s++)
            if (distance[s] < units)
                w.Kept[s] = false;
    }

    /// <summary>One chamfer step: the straight neighbour costs 2, the diagonal one (straight, then turned) 3.</summary>
    static void Relax(Walkable w, ushort[] distance, int s, int x, int z, int direction, int turn)
    {
        var a = w.Neighbour(s, x, z, direction);
        if (a < 0)
            return;
        // The sums are done in int: 65535 + 2 as a ushort would wrap to 1 and make an unreached
        // span look close to a wall.
        var d = Math.Min((int)distance[s], distance[a] + 2);
        var ax = x + StepX[direction];
        var az = z + StepZ[direction];
        var b = w.Neighbour(a, ax, az, turn);
        if (b >= 0)
            d = Math.Min(d, distance[b] + 3);
        distance[s] = (ushort)Math.Min(d, ushort.MaxValue);
    }
}
