/*
 * Turns the walkable spans of the grid into the mesh's polygons, their connections and its lookup
 * tables. BuildPolygons claims spans for rectangles and returns the span-to-polygon map that
 * BuildLinks needs to tell portals from boundary edges. LabelComponents follows portals, so the
 * mesh must hold them by then; BuildTiles likewise needs the finished polygons and edges. Polygon
 * ids are positions in the polygon array and tie all these tables together.
 */
using System.Numerics;

namespace Tellimo.Engine.Navigation;

public static partial class NavMeshBuilder
{
    /// <summary>
    /// Merges the kept spans into rectangles of the grid, greedily in row order: a run along +X, grown along +Z while
    /// the next row links up cell by cell, both ways. Every rectangle is convex and walkable straight across.
    /// </summary>
    static void BuildPolygons(Walkable w, in Grid grid, int maxCells, out NavPoly[] polygons, out float[] heights, out int[] owner)
    {
        // Polygon id per span, -1 while unclaimed. Claiming is what stops a later rectangle from
        // overlapping an earlier one.
        owner = new int[w.Count];
        Array.Fill(owner, -1);
        var polys = new List<NavPoly>();
        var heightList = new List<float>(w.Count);
        // The rectangle's spans, row after row with width entries each, so the cell at (i, j) is
        // at j * width + i.
        var cells = new int[maxCells * maxCells];
        var next = new int[maxCells];
        for (var z = 0; z < w.Depth; z++)
        for (var x = 0; x < w.Width; x++)
        {
            var column = z * w.Width + x;
            for (var s = w.ColumnStart[column]; s < w.ColumnStart[column + 1]; s++)
            {
                if (!w.Kept[s] || owner[s] != -1)
                    continue;
                var width = 1;
                cells[0] = s;
                while (width < maxCells)
                {
                    // The link must lead back to the same span, so the run can be walked in both
                    // directions; a claimed span ends it.
                    var n = w.Neighbour(cells[width - 1], x + width - 1, z, 2);
                    if (n < 0 || owner[n] != -1 || w.Neighbour(n, x + width, z, 0) != cells[width - 1])
                        break;
                    cells[width++] = n;
                }
                var height = 1;
                while (height < maxCells && z + height < w.Depth)
                {
                    var ok = true;
                    var row = (height - 1) * width;
                    for (var i = 0; i < width && ok; i++)
                    {
                        var n = w.Neighbour(cells[row + i], x + i, z + height - 1, 1);
                        ok = n >= 0 && owner[n] == -1 && w.Neighbour(n, x + i, z + height, 3) == cells[row + i];
                        // Links from the row below are not enough: the new row's cells must also
                        // link to each other, or the rectangle could not be crossed sideways
                        // there.
                        if (ok && i > 0)
                            ok =
                                w.Neighbour(next[i - 1], x + i - 1, z + height, 2) == n
                                && w.Neighbour(n, x + i, z + height, 0) == next[i - 1];
                        if (ok)
                            next[i] = n;
                    }
                    if (!ok)
                        break;
                    // Copied only once the whole row has passed, so a row that fails halfway
                    // leaves the rectangle as it was.
                    Array.Copy(next, 0, cells, height * width, width);
                    height++;
                }
                var id = polys.Count;
                // Heights are appended in the order of cells, so the polygon owns W * H entries
                // from HeightStart, and cell (i, j) is at HeightStart + j * W + i. The infinite
                // bounds give way to the first height.
                var poly = new NavPoly
                {
                    X = x,
                    Z = z,
                    W = width,
                    H = height,
                    HeightStart = heightList.Count,
                    MinY = float.PositiveInfinity,
                    MaxY = float.NegativeInfinity,
                };
                for (var i = 0; i < width * height; i++)
                {
                    owner[cells[i]] = id;
                    var y = grid.OriginY + w.Top[cells[i]] * grid.CellHeight;
                    heightList.Add(y);
                    poly.MinY = MathF.Min(poly.MinY, y);
                    poly.MaxY = MathF.Max(poly.MaxY, y);
                }
                polys.Add(poly);
            }
        }
        polygons = [.. polys];
        heights = [.. heightList];
    }

    /// <summary>The span of a polygon's cell (i, j), found through its column.</summary>
    static int SpanOf(Walkable w, int[] owner, in NavPoly p, int id, int i, int j)
    {
        // A column can hold several floors, but a rectangle claims one span per column, so the id
        // picks it out. Each cell inside the rectangle is found; -1 comes back for a cell outside
        // it.
        var column = (p.Z + j) * w.Width + p.X + i;
        for (var s = w.ColumnStart[column]; s < w.ColumnStart[column + 1]; s++)
            if (owner[s] == id)
                return s;
        return -1;
    }

    /// <summary>Walks each polygon's four sides: runs of cells that link to one neighbour become portals, runs that
    /// link nowhere become boundary edges of at most eight cells.</summary>
    static void BuildLinks(Walkable w, NavMesh mesh, int[] owner, out NavPortal[] portals, out NavEdge[] edges)
    {
        var portalList = new List<NavPortal>();
        var edgeList = new List<NavEdge>();
        var polys = mesh.Polygons;
        for (var id = 0; id < polys.Length; id++)
        {
            // Taken by reference so that PortalStart and PortalCount land in the mesh's own array,
            // not in a copy.
            ref var p = ref polys[id];
            p.PortalStart = portalList.Count;
            // Sides are numbered 0 for -X, 1 for +Z, 2 for +X and 3 for -Z, the same numbers
            // Neighbour takes.
            for (var side = 0; side < 4; side++)
            {
                var length = side is 0 or 2 ? p.H : p.W;
                var runStart = 0;
                // A run's owner is a polygon id, -1 for boundary, or -2 for no run at all, which
                // is why the first cell emits nothing.
                var runOwner = -2;
                // Goes one step past the last cell: target is then -2, which differs from any real
                // run and so flushes the last one.
                for (var k = 0; k <= length; k++)
                {
                    var target = -2;
                    if (k < length)
                    {
                        var (i, j) = side switch
                        {
                            0 => (0, k),
                            2 => (p.W - 1, k),
                            1 => (k, p.H - 1),
                            _ => (k, 0),
                        };
                        var span = SpanOf(w, owner, p, id, i, j);
                        var n = w.Neighbour(span, p.X + i, p.Z + j, side);
                        // A linked span that no polygon claimed counts as boundary too.
                        target = n >= 0 ? owner[n] : -1;
                    }
                    // A boundary of 20 cells is cut at k = 8 and k = 16 and flushed at 20, giving
                    // edges of 8, 8 and 4 cells. Portals are not split.
                    var splitEdge = runOwner == -1 && k - runStart >= 8;
                    if (target == runOwner && !splitEdge)
                        continue;
                    if (runOwner >= 0)
                        portalList.Add(
                            new NavPortal
                            {
                                Side = (byte)side,
                                Lo = Along(p, side) + runStart,
                                Hi = Along(p, side) + k,
                                Neighbour = runOwner,
                            }
                        );
                    else if (runOwner == -1)
                    {
                        mesh.SideSegment(id, side, Along(p, side) + runStart, Along(p, side) + k, out var a, out var b);
                        edgeList.Add(
                            new NavEdge
                            {
                                A = a,
                                B = b,
                                Polygon = id,
                            }
                        );
                    }
                    runOwner = target;
                    runStart = k;
                }
            }
            p.PortalCount = portalList.Count - p.PortalStart;
        }
        portals = [.. portalList];
        edges = [.. edgeList];
    }

    /// <summary>
    /// Grid coordinate where the side starts, which turns run positions within the side into
    /// positions on the whole grid.
    /// </summary>
    static int Along(in NavPoly p, int side) => side is 0 or 2 ? p.Z : p.X;

    /// <summary>Labels the groups of polygons that reach each other.</summary>
    static void LabelComponents(NavMesh mesh)
    {
        var polys = mesh.Polygons;
        // Union-find: each polygon starts as its own root, and each portal joins the groups at its
        // two ends.
        var parent = new int[polys.Length];
        for (var i = 0; i < parent.Length; i++)
            parent[i] = i;
        int Find(int i)
        {
            // Points nodes at their grandparent on the way up, which shortens later searches.
            while (parent[i] != i)
                i = parent[i] = parent[parent[i]];
            return i;
        }
        for (var i = 0; i < polys.Length; i++)
        for (var k = 0; k < polys[i].PortalCount; k++)
        {
            var a = Find(i);
            var b = Find(mesh.Portals[polys[i].PortalStart + k].Neighbour);
            // The smaller index becomes the root, so a group's label is its lowest polygon id: 2,
            // 5 and 7 joined together all get 2. Labels are therefore not consecutive.
            if (a != b)
                parent[Math.Max(a, b)] = Math.Min(a, b);
        }
        for (var i = 0; i < polys.Length; i++)
            polys[i].Component = Find(i);
    }

    /// <summary>Buckets of polygons and of edges per square tile, for the nearest-point and edge queries.</summary>
    static void BuildTiles(NavMesh mesh)
    {
        var tile = mesh.TileCells;
        var tilesX = mesh.TilesX;
        var tilesZ = mesh.TilesZ;
        // Counts go one slot late so that the running sum turns them into start offsets: counts 2,
        // 0, 3 are stored as 0, 2, 0, 3 and become 0, 2, 2, 5. Tile t then owns entries from
        // start[t] up to start[t + 1].
        var polyStart = new int[tilesX * tilesZ + 1];
        var edgeStart = new int[tilesX * tilesZ + 1];
        // A polygon is counted in each tile it overlaps: with 16-cell tiles, X = 14 and W = 4
        // reach tiles 0 and 1. A query over several tiles can therefore meet it twice.
        foreach (var p in mesh.Polygons)
            for (var tz = p.Z / tile; tz <= (p.Z + p.H - 1) / tile; tz++)
            for (var tx = p.X / tile; tx <= (p.X + p.W - 1) / tile; tx++)
                polyStart[tz * tilesX + tx + 1]++;
        foreach (var e in mesh.Edges)
        {
            var (x0, z0, x1, z1) = mesh.EdgeTiles(e);
            for (var tz = z0; tz <= z1; tz++)
            for (var tx = x0; tx <= x1; tx++)
                edgeStart[tz * tilesX + tx + 1]++;
        }
        for (var i = 1; i < polyStart.Length; i++)
        {
            polyStart[i] += polyStart[i - 1];
            edgeStart[i] += edgeStart[i - 1];
        }
        // Write cursors that advance as tiles fill, while the originals keep the starts.
        var polyFill = (int[])polyStart.Clone();
        var edgeFill = (int[])edgeStart.Clone();
        var tilePolys = new int[polyStart[^1]];
        var tileEdges = new int[edgeStart[^1]];
        // Must visit the same tiles as the counting pass, or entries would spill into the next
        // tile's range. Ids come out ascending within a tile.
        for (var id = 0; id < mesh.Polygons.Length; id++)
        {
            var p = mesh.Polygons[id];
            for (var tz = p.Z / tile; tz <= (p.Z + p.H - 1) / tile; tz++)
            for (var tx = p.X / tile; tx <= (p.X + p.W - 1) / tile; tx++)
                tilePolys[polyFill[tz * tilesX + tx]++] = id;
        }
        for (var id = 0; id < mesh.Edges.Length; id++)
        {
            var (x0, z0, x1, z1) = mesh.EdgeTiles(mesh.Edges[id]);
            for (var tz = z0; tz <= z1; tz++)
            for (var tx = x0; tx <= x1; tx++)
                tileEdges[edgeFill[tz * tilesX + tx]++] = id;
        }
        mesh.SetTiles(polyStart, tilePolys, edgeStart, tileEdges);
    }
}
