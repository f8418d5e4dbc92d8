using System.Numerics;

namespace Tellimo.Engine.Navigation;

public sealed partial class NavMesh
{
    PathScratch? scratch;

    /// <summary>Above 1 the search favours heading for the goal over proving the shortest corridor: far fewer polygons
    /// looked at, paths a few per cent longer at worst in practice, and the corners are pulled tight afterwards anyway.</summary>
    const float HeuristicWeight = 1.5f;

    /// <summary>
    /// A* over the polygons from <paramref name="start"/> to <paramref name="end"/> (both put on the mesh within
    /// <see cref="NavMeshSettings.SnapDistance"/>), then pulled tight through the portals into corners. An end that
    /// cannot be reached (another island of the mesh, or off it) gives a <see cref="NavPathStatus.Partial"/> path to the
    /// nearest reachable point; a start off the mesh gives <see cref="NavPathStatus.Invalid"/>. Returns whether any path was found.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        path.Clear();
        var startPolygon = Nearest(start, Settings.SnapDistance, -1, out var from);
        if (startPolygon < 0)
            return false;
        var component = Polygons[startPolygon].Component;
        var status = NavPathStatus.Complete;
        var endPolygon = Nearest(end, Settings.SnapDistance, -1, out var to);
        if (endPolygon < 0 || Polygons[endPolygon].Component != component)
        {
            status = NavPathStatus.Partial;
            endPolygon = NearestInComponent(end, component, out to);
        }
        var work = Interlocked.Exchange(ref scratch, null) ?? new PathScratch(Polygons.Length);
        try
        {
            var reached = Search(work, startPolygon, from, endPolygon, to, out var last);
            if (!reached)
            {
                status = NavPathStatus.Partial;
                to = ClosestPointFlat(last, end.X, end.Z);
            }
            for (var p = last; p >= 0; p = work.Ways[p].Parent)
                path.AddPolygon(p);
            Array.Reverse(path.Polygons, 0, path.PolygonCount);
            Funnel(work, path, from, to);
            path.Status = status;
            return true;
        }
        finally
        {
            Volatile.Write(ref scratch, work);
        }
    }

    /// <summary>The polygon of a component nearest to a point, looking in widening squares of tiles.</summary>
    int NearestInComponent(Vector3 point, int component, out Vector3 found)
    {
        var tileSize = Cell * TileCells;
        for (var radius = tileSize; ; radius *= 2)
        {
            var polygon = Nearest(point, radius, component, out found);
            if (polygon >= 0)
                return polygon;
            if (radius > (TilesX + TilesZ) * tileSize * 2)
                return Nearest(point, float.MaxValue, component, out found);
        }
    }

    /// <summary>
    /// The search itself. Each polygon is entered at a point of its portal (where the line from the previous entry
    /// toward the goal crosses it, kept on the portal); costs are distances between entry points. Returns whether the
    /// goal was reached; <paramref name="last"/> is the goal, or else the explored polygon nearest to it.
    /// </summary>
    bool Search(PathScratch work, int start, Vector3 from, int goal, Vector3 to, out int last)
    {
        work.Begin();
        work.Open(start, 0, Vector3.Distance(from, to), -1, -1, from);
        last = start;
        var bestH = float.PositiveInfinity;
        while (work.Pop(out var current))
        {
            if (current == goal)
            {
                last = goal;
                return true;
            }
            ref readonly var way = ref work.Ways[current];
            var entry = way.Entry;
            var cost = work.Nodes[current].Cost;
            var h = Vector3.Distance(entry, to);
            if (h < bestH)
            {
                bestH = h;
                last = current;
            }
            var portals = PortalsOf(current);
            for (var k = 0; k < portals.Length; k++)
            {
                ref readonly var portal = ref portals[k];
                var next = portal.Neighbour;
                if (next == way.Parent)
                    continue;
                var q = PortalPoint(current, portal, entry, to);
                var g = cost + Vector3.Distance(entry, q);
                var remaining = next == goal ? 0 : Vector3.Distance(q, to) * HeuristicWeight;
                if (next == goal)
                    g += Vector3.Distance(q, to);
                if (!work.Improves(next, g))
                    continue;
                work.Open(next, g, g + remaining, current, Polygons[current].PortalStart + k, q);
            }
        }
        return false;
    }

    Vector3 PortalPoint(int polygon, in NavPortal portal, Vector3 entry, Vector3 goal)
    {
        float x,
            z;
        var lo = portal.Lo * Cell;
        var hi = portal.Hi * Cell;
        ref readonly var p = ref Polygons[polygon];
        if (portal.Side is 0 or 2)
        {
            x = portal.Side == 0 ? MinX(p) : MaxX(p);
            var dx = goal.X - entry.X;
            var s = MathF.Abs(dx) > 1e-6f ? (x - entry.X) / dx : -1;
            z = s is >= 0 and <= 1 ? entry.Z + (goal.Z - entry.Z) * s : entry.Z;
            z = Math.Clamp(z, OriginZ + lo, OriginZ + hi);
        }
        else
        {
            z = portal.Side == 3 ? MinZ(p) : MaxZ(p);
            var dz = goal.Z - entry.Z;
            var s = MathF.Abs(dz) > 1e-6f ? (z - entry.Z) / dz : -1;
            x = s is >= 0 and <= 1 ? entry.X + (goal.X - entry.X) * s : entry.X;
            x = Math.Clamp(x, OriginX + lo, OriginX + hi);
        }
        return new Vector3(x, HeightAt(polygon, x, z), z);
    }

    /// <summary>The two ends of a portal seen by someone crossing it: left and right in the plane.</summary>
    void PortalEnds(in NavPortal portal, int polygon, out Vector2 left, out Vector2 right)
    {
        ref readonly var p = ref Polygons[polygon];
        var lo = portal.Lo * Cell;
        var hi = portal.Hi * Cell;
        switch (portal.Side)
        {
            case 0:
                left = new Vector2(MinX(p), OriginZ + lo);
                right = new Vector2(MinX(p), OriginZ + hi);
                break;
            case 2:
                left = new Vector2(MaxX(p), OriginZ + hi);
                right = new Vector2(MaxX(p), OriginZ + lo);
                break;
            case 1:
                left = new Vector2(OriginX + lo, MaxZ(p));
                right = new Vector2(OriginX + hi, MaxZ(p));
                break;
            default:
                left = new Vector2(OriginX + hi, MinZ(p));
                right = new Vector2(OriginX + lo, MinZ(p));
                break;
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>String pulling through the corridor's portals (in the plane); corner heights come from the floor.</summary>
    void Funnel(PathScratch work, NavPath path, Vector3 from, Vector3 to)
    {
        var count = path.PolygonCount;
        var lefts = work.Lefts;
        var rights = work.Rights;
        var owners = work.Owners;
        if (lefts.Length < count + 1)
        {
            work.Lefts = lefts = new Vector2[(count + 1) * 2];
            work.Rights = rights = new Vector2[(count + 1) * 2];
            work.Owners = owners = new int[(count + 1) * 2];
        }
        lefts[0] = rights[0] = new Vector2(from.X, from.Z);
        owners[0] = path.Polygons[0];
        for (var i = 1; i < count; i++)
        {
            var owner = path.Polygons[i - 1];
            PortalEnds(Portals[work.Ways[path.Polygons[i]].ViaPortal], owner, out lefts[i], out rights[i]);
            owners[i] = owner;
        }
        lefts[count] = rights[count] = new Vector2(to.X, to.Z);
        owners[count] = path.Polygons[count - 1];
        var portals = count + 1;

        path.AddCorner(from);
        var apex = lefts[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0,
            leftIndex = 0,
            rightIndex = 0;
        for (var i = 1; i < portals; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            if (Cross(right - apex, r - apex) >= 0)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    Corner(path, apex, owners[apexIndex]);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Corner(path, apex, owners[apexIndex]);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        path.AddCorner(to);
    }

    void Corner(NavPath path, Vector2 at, int polygon) => path.AddCorner(new Vector3(at.X, HeightAt(polygon, at.X, at.Y), at.Y));

    /// <summary>
    /// Per-polygon search state, reset in O(1) by a generation stamp. The search reaches polygons all over a large
    /// mesh, so a polygon's fields lie side by side: what the open list compares and reorders in one small record,
    /// four to a cache line, and how the polygon was reached in another, read once it is taken from the list.
    /// </summary>
    sealed class PathScratch(int polygons)
    {
        public struct Node
        {
            public float Cost;
            public float Score;
            public int Stamp;
            public int HeapIndex;
        }

        public struct Way
        {
            public Vector3 Entry;
            public int Parent;
            public int ViaPortal;
        }

        public readonly Node[] Nodes = new Node[polygons];
        public readonly Way[] Ways = new Way[polygons];
        readonly int[] heap = new int[polygons + 1];
        public Vector2[] Lefts = new Vector2[64],
            Rights = new Vector2[64];
        public int[] Owners = new int[64];
        int generation,
            size;

        public void Begin()
        {
            if (++generation == int.MaxValue)
            {
                for (var i = 0; i < Nodes.Length; i++)
                    Nodes[i].Stamp = 0;
                generation = 1;
            }
            size = 0;
        }

        public bool Improves(int node, float cost) => Nodes[node].Stamp != generation || cost < Nodes[node].Cost;

        public void Open(int node, float cost, float score, int parent, int via, Vector3 entry)
        {
            ref var n = ref Nodes[node];
            var known = n.Stamp == generation;
            n.Stamp = generation;
            n.Cost = cost;
            n.Score = score;
            Ways[node] = new Way
            {
                Entry = entry,
                Parent = parent,
                ViaPortal = via,
            };
            if (!known || n.HeapIndex < 0)
            {
                heap[size] = node;
                n.HeapIndex = size;
                size++;
            }
            Up(n.HeapIndex);
        }

        public bool Pop(out int node)
        {
            if (size == 0)
            {
                node = -1;
                return false;
            }
            node = heap[0];
            Nodes[node].HeapIndex = -1;
            size--;
            if (size > 0)
            {
                heap[0] = heap[size];
                Nodes[heap[0]].HeapIndex = 0;
                Down(0);
            }
            return true;
        }

        // Ties go to the lower polygon number, so equal inputs always give equal paths.
        bool Less(int a, int b) => Nodes[a].Score < Nodes[b].Score || (Nodes[a].Score == Nodes[b].Score && a < b);

        void Up(int i)
        {
            var node = heap[i];
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (!Less(node, heap[parent]))
                    break;
                heap[i] = heap[parent];
                Nodes[heap[i]].HeapIndex = i;
                i = parent;
            }
            heap[i] = node;
            Nodes[node].HeapIndex = i;
        }

        void Down(int i)
        {
            var node = heap[i];
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= size)
                    break;
                if (child + 1 < size && Less(heap[child + 1], heap[child]))
                    child++;
                if (!Less(heap[child], node))
                    break;
                heap[i] = heap[child];
                Nodes[heap[i]].HeapIndex = i;
                i = child;
            }
            heap[i] = node;
            Nodes[node].HeapIndex = i;
        }
    }
}
