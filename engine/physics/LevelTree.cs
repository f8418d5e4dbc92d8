using System.Numerics;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// The level's colliders (the pieces that never move once placed) in a flat bounding-volume hierarchy of plain
/// arrays, built in one go and never refitted. A piece that leaves only empties its slot; one filed since the last
/// build waits in a short list until enough have gathered to be worth building again. A box query finds every piece
/// whose filed box touches the box; a ray walks the tree nearest node first and stops at its best hit so far.
/// </summary>
internal sealed class LevelTree
{
    /// <summary>A node's box; a leaf holds <see cref="Count"/> pieces from <see cref="Start"/>, an inner node its two
    /// children at <see cref="Start"/> and the one after it.</summary>
    struct Node
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
    }

    struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
    }

    /// <summary>A piece waiting for the next build, its filed box beside it, so that a query reads the waiting pieces
    /// straight through rather than going to each collider for its box.</summary>
    struct Waiting
    {
        public Vector3 Min;
        public Vector3 Max;
        public Collider Piece;
    }

    const int LeafSize = 4;
    const int DeepestBinned = 40;
    const int Bins = 12;

    /// <summary>
    /// How far the boxes a ray walks are grown, in metres: a shape's own test, not the box, decides a hit, and a box
    /// grazed within rounding must never hide one.
    /// </summary>
    const float RaySlack = 1e-3f;

    /// <summary>The slot of a piece waiting in <see cref="recent"/>; a slot of -1 is no piece of this tree.</summary>
    internal const int Recent = -2;

    Node[] nodes = [];
    int nodeCount;
    Collider?[] pieces = [];
    Box[] boxes = [];
    int built;
    int emptied;
    int[] stack = new int[64];
    float[] stackEntry = new float[64];
    Waiting[] recent = new Waiting[16];
    int recentCount;

    /// <summary>Pieces filed, in the tree or waiting.</summary>
    public int Count => built - emptied + recentCount;

    public void Add(Collider c)
    {
        c.proxy.LevelSlot = Recent;
        if (recentCount == recent.Length)
            Array.Resize(ref recent, recentCount * 2);
        ref readonly var held = ref c.proxy.Held;
        recent[recentCount++] = new Waiting
        {
            Min = held.Min.ToV(),
            Max = held.Max.ToV(),
            Piece = c,
        };
    }

    public void Remove(Collider c)
    {
        var slot = c.proxy.LevelSlot;
        c.proxy.LevelSlot = -1;
        if (slot == Recent)
        {
            var at = 0;
            while (at < recentCount && !ReferenceEquals(recent[at].Piece, c))
                at++;
            if (at == recentCount)
                return;
            Array.Copy(recent, at + 1, recent, at, recentCount - at - 1);
            recent[--recentCount] = default;
        }
        else if (slot >= 0)
        {
            pieces[slot] = null;
            emptied++;
        }
    }

    /// <summary>
    /// Builds again once the waiting pieces, which every query reads one by one, outnumber a small share of the tree,
    /// or a quarter of its slots have been emptied.
    /// </summary>
    public void BuildIfStale()
    {
        if ((recentCount > 16 && (recentCount > 64 || recentCount * 32 > built)) || (emptied > 64 && emptied * 4 > built))
            Build();
    }

    void Build()
    {
        var count = built - emptied + recentCount;
        var order = new Collider[count];
        var n = 0;
        for (var i = 0; i < built; i++)
            if (pieces[i] is { } c)
                order[n++] = c;
        for (var i = 0; i < recentCount; i++)
            order[n++] = recent[i].Piece;
        Array.Clear(recent, 0, recentCount);
        recentCount = 0;
        // Filed order is what every peer shares, but id order makes the tree a function of its pieces alone.
        Array.Sort(order, static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        pieces = order;
        boxes = new Box[count];
        var centres = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            ref readonly var held = ref order[i].proxy.Held;
            boxes[i] = new Box { Min = held.Min.ToV(), Max = held.Max.ToV() };
            centres[i] = (boxes[i].Min + boxes[i].Max) * 0.5f;
        }
        nodes = new Node[Math.Max(1, 2 * count)];
        nodeCount = 1;
        var depth = count == 0 ? Empty() : Split(0, 0, count, centres, 1);
        if (stack.Length < depth + 2)
        {
            stack = new int[depth + 2];
            stackEntry = new float[depth + 2];
        }
        for (var i = 0; i < count; i++)
            pieces[i]!.proxy.LevelSlot = i;
        built = count;
        emptied = 0;
    }

    int Empty()
    {
        nodes[0] = new Node { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
        return 1;
    }

    /// <summary>Makes <paramref name="node"/> hold pieces [start, start + count), split by the binned surface-area
    /// rule; returns the depth of the subtree.</summary>
    int Split(int node, int start, int count, Vector3[] centres, int depth)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, boxes[i].Min);
            max = Vector3.Max(max, boxes[i].Max);
            cmin = Vector3.Min(cmin, centres[i]);
            cmax = Vector3.Max(cmax, centres[i]);
        }
        ref var n = ref nodes[node];
        n.Min = min;
        n.Max = max;
        if (count <= LeafSize)
            return Leaf(ref n, start, count, depth);
        var span = cmax - cmin;
        var axis =
            span.X >= span.Y && span.X >= span.Z ? 0
            : span.Y >= span.Z ? 1
            : 2;
        var lo = cmin[axis];
        var width = span[axis];
        var mid = count / 2;
        // Deep down (pieces strung out so that every plane peels off a few) the halves are taken by count, which
        // bounds the depth.
        if (width > 1e-6f && depth < DeepestBinned)
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            var scale = Bins / width;
            for (var i = start; i < start + count; i++)
            {
                var b = Bin(centres[i][axis], lo, scale);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], boxes[i].Min);
                binMax[b] = Vector3.Max(binMax[b], boxes[i].Max);
            }
            // Sweep from the right, then from the left: the cheapest plane between two bins wins.
            Span<float> rightCost = stackalloc float[Bins];
            var rmin = new Vector3(float.MaxValue);
            var rmax = new Vector3(float.MinValue);
            var rcount = 0;
            for (var b = Bins - 1; b > 0; b--)
            {
                rcount += binCount[b];
                rmin = Vector3.Min(rmin, binMin[b]);
                rmax = Vector3.Max(rmax, binMax[b]);
                rightCost[b] = rcount == 0 ? 0 : rcount * Area(rmin, rmax);
            }
            var lmin = new Vector3(float.MaxValue);
            var lmax = new Vector3(float.MinValue);
            var lcount = 0;
            var bestCost = float.MaxValue;
            var bestPlane = -1;
            for (var b = 0; b < Bins - 1; b++)
            {
                lcount += binCount[b];
                lmin = Vector3.Min(lmin, binMin[b]);
                lmax = Vector3.Max(lmax, binMax[b]);
                if (lcount == 0 || lcount == count)
                    continue;
                var cost = lcount * Area(lmin, lmax) + rightCost[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestPlane = b;
                }
            }
            if (bestPlane >= 0)
            {
                // Pieces in bins up to the plane go left.
                var left = start;
                var right = start + count - 1;
                while (left <= right)
                {
                    if (Bin(centres[left][axis], lo, scale) <= bestPlane)
                        left++;
                    else
                    {
                        Swap(left, right, centres);
                        right--;
                    }
                }
                mid = left - start;
            }
        }
        if (mid <= 0 || mid >= count)
            mid = count / 2;
        var first = nodeCount;
        nodeCount += 2;
        n.Start = first;
        n.Count = 0;
        var l = Split(first, start, mid, centres, depth + 1);
        var r = Split(first + 1, start + mid, count - mid, centres, depth + 1);
        return Math.Max(l, r);
    }

    int Leaf(ref Node n, int start, int count, int depth)
    {
        n.Start = start;
        n.Count = count;
        return depth;
    }

    static int Bin(float centre, float lo, float scale) => Math.Clamp((int)((centre - lo) * scale), 0, Bins - 1);

    static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    void Swap(int a, int b, Vector3[] centres)
    {
        (pieces[a], pieces[b]) = (pieces[b], pieces[a]);
        (boxes[a], boxes[b]) = (boxes[b], boxes[a]);
        (centres[a], centres[b]) = (centres[b], centres[a]);
    }

    /// <summary>Adds every piece whose filed box touches <paramref name="box"/>, in no particular order, with its filed
    /// box to a buffer that keeps them.</summary>
    public void Query(in JBoundingBox box, ColliderBuffer into) => Gather(new BoxTest { Min = box.Min.ToV(), Max = box.Max.ToV() }, into);

    /// <summary>The walk of a query, made once for each test so that the test is inlined and never called through an
    /// interface.</summary>
    void Gather<T>(T test, ColliderBuffer into)
        where T : struct, IBoxTest
    {
        if (built > 0)
        {
            var nodes = this.nodes;
            var stack = this.stack;
            var top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref readonly var n = ref nodes[stack[--top]];
                if (!test.Meets(n.Min, n.Max))
                    continue;
                if (n.Count == 0)
                {
                    stack[top++] = n.Start;
                    stack[top++] = n.Start + 1;
                    continue;
                }
                for (var i = n.Start; i < n.Start + n.Count; i++)
                    if (pieces[i] is { } c && test.Meets(boxes[i].Min, boxes[i].Max))
                        into.Add(c, boxes[i].Min, boxes[i].Max);
            }
        }
        for (var i = 0; i < recentCount; i++)
            if (test.Meets(recent[i].Min, recent[i].Max))
                into.Add(recent[i].Piece, recent[i].Min, recent[i].Max);
    }

    /// <summary>
    /// Walks the pieces along a ray nearest node first, handing each piece whose box the ray meets to
    /// <paramref name="visitor"/>, which may shorten its reach as it goes: a node is skipped only when the ray enters
    /// it strictly beyond that reach, so a piece as near as the best so far is still seen.
    /// </summary>
    public void Walk<T>(Vector3 origin, Vector3 direction, ref T visitor)
        where T : struct, IRayVisitor
    {
        for (var i = 0; i < recentCount; i++)
            visitor.Visit(recent[i].Piece);
        if (built == 0)
            return;
        var inverse = Inverse(direction);
        var nodes = this.nodes;
        var stack = this.stack;
        var entries = stackEntry;
        var rootEntry = Entry(nodes[0].Min, nodes[0].Max, origin, inverse);
        if (rootEntry > visitor.Reach)
            return;
        stack[0] = 0;
        entries[0] = rootEntry;
        var top = 1;
        while (top > 0)
        {
            top--;
            if (entries[top] > visitor.Reach)
                continue;
            ref readonly var n = ref nodes[stack[top]];
            if (n.Count > 0)
            {
                for (var i = n.Start; i < n.Start + n.Count; i++)
                    if (pieces[i] is { } c && Entry(boxes[i].Min, boxes[i].Max, origin, inverse) <= visitor.Reach)
                        visitor.Visit(c);
                continue;
            }
            var a = n.Start;
            var b = n.Start + 1;
            var ea = Entry(nodes[a].Min, nodes[a].Max, origin, inverse);
            var eb = Entry(nodes[b].Min, nodes[b].Max, origin, inverse);
            // The nearer child goes on top, to be walked first.
            if (ea > eb)
            {
                (a, b) = (b, a);
                (ea, eb) = (eb, ea);
            }
            var reach = visitor.Reach;
            if (eb <= reach)
            {
                stack[top] = b;
                entries[top++] = eb;
            }
            if (ea <= reach)
            {
                stack[top] = a;
                entries[top++] = ea;
            }
        }
    }

    /// <summary>The ray's reciprocal direction; an axis it runs along gets a huge finite factor, so that a box face
    /// level with the origin gives 0 and never 0 times infinity.</summary>
    internal static Vector3 Inverse(Vector3 d) => new(Reciprocal(d.X), Reciprocal(d.Y), Reciprocal(d.Z));

    static float Reciprocal(float v) => MathF.Abs(v) < 1e-20f ? (v < 0 ? -1e30f : 1e30f) : 1 / v;

    /// <summary>Where the ray enters the box grown by <see cref="RaySlack"/> (at most 0, from inside), or infinity
    /// when it misses it or meets it only behind the origin.</summary>
    internal static float Entry(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse)
    {
        var t1 = (min - new Vector3(RaySlack) - origin) * inverse;
        var t2 = (max + new Vector3(RaySlack) - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return exit >= 0 && enter <= exit ? enter : float.PositiveInfinity;
    }
}

/// <summary>What a walk along a ray hands its pieces to.</summary>
internal interface IRayVisitor
{
    /// <summary>How far along the ray a piece can still matter.</summary>
    float Reach { get; }

    void Visit(Collider c);
}

/// <summary>The nearest hit of a ray so far: a shape's distance and normal, and the collider it belongs to.</summary>
internal struct NearestHit(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers) : IRayVisitor
{
    public float Distance = float.MaxValue;
    public Collider? Collider;
    public Vector3 Normal;
    public int Triangle = -1;

    public readonly float Reach => MathF.Min(maxDistance, Distance);

    /// <summary>Tests one collider against the ray, and keeps it when nearer, or as near with a lower id.</summary>
    public void Visit(Collider c)
    {
        if (
            PhysicsWorld.Passes(c, layerMask, hitTriggers)
            && Narrow.Ray(origin, direction, Reach, c.shape, out var distance, out var normal, out var triangle)
            && (distance < Distance || (distance == Distance && Collider is { } nearest && c.InstanceId < nearest.InstanceId))
        )
        {
            Distance = distance;
            Collider = c;
            Normal = normal;
            Triangle = triangle;
        }
    }
}

/// <summary>
/// Every hit of a ray, gathered for a buffer of <paramref name="room"/>: once that many are held, a piece wholly
/// beyond the farthest of the nearest <paramref name="room"/> can no longer make the cut, and the reach shrinks to it.
/// </summary>
internal struct EveryHit(
    Vector3 origin,
    Vector3 direction,
    float maxDistance,
    int layerMask,
    bool hitTriggers,
    int room,
    List<RaycastHit> hits,
    Comparison<RaycastHit> order
) : IRayVisitor
{
    float cut = float.PositiveInfinity;

    public readonly float Reach => MathF.Min(maxDistance, cut);

    public void Visit(Collider c)
    {
        if (
            !PhysicsWorld.Passes(c, layerMask, hitTriggers)
            || !Narrow.Ray(origin, direction, maxDistance, c.shape, out var distance, out var normal, out var triangle)
            || distance > cut
        )
            return;
        hits.Add(new RaycastHit(c, origin + direction * distance, normal, distance, triangle));
        // Trimmed at twice the room, so that a trim is paid for by as many hits as it keeps.
        if (hits.Count != room && hits.Count < 2 * room)
            return;
        hits.Sort(order);
        hits.RemoveRange(room, hits.Count - room);
        cut = hits[room - 1].Distance;
    }
}

/// <summary>Which filed boxes a broad-phase walk keeps.</summary>
internal interface IBoxTest
{
    bool Meets(Vector3 min, Vector3 max);
}

/// <summary>Boxes that touch meet, as the broad phase has always counted them.</summary>
internal struct BoxTest : IBoxTest
{
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool Meets(Vector3 min, Vector3 max) =>
        min.X <= Max.X && max.X >= Min.X && min.Y <= Max.Y && max.Y >= Min.Y && min.Z <= Max.Z && max.Z >= Min.Z;
}

/// <summary>Boxes a ray may meet within its reach, grown a little so that rounding never hides one.</summary>
internal struct RayTest : IBoxTest
{
    public Vector3 Origin;
    public Vector3 Inverse;
    public float Reach;

    public readonly bool Meets(Vector3 min, Vector3 max) => LevelTree.Entry(min, max, Origin, Inverse) <= Reach;
}
