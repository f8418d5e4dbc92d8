using System.Numerics;

namespace Tellimo.Engine;

/// <summary>A transform's position, rotation and scale relative to its parent.</summary>
public struct LocalPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}

/// <summary>
/// Reads the world poses of a set of transforms without filing them in the transforms. A pose that is read once and
/// then moved again before anyone else looks (the bones a server records every tick, under a root that its next frame
/// moves on) would otherwise be cached and listed with its parent, and the next move of the root would visit it to
/// mark it changed. The numbers are those <see cref="Transform.Position"/> and <see cref="Transform.Rotation"/> give.
/// The set and all its ancestors are kept in one <see cref="Layout"/>, parents before children, made again when the
/// set or the parents in it change. A read can also be split in two: the local poses filed now, and the world poses
/// composed from them later, when and if someone asks, with the very same numbers.
/// </summary>
public sealed class TransformPoseReader
{
    /// <summary>
    /// The tracked transforms and their ancestors, each after its parent. A layout never changes once made, so local
    /// poses filed along it can be composed after the set has changed.
    /// </summary>
    public sealed class Layout
    {
        internal Layout(Node[] nodes, int[] trackedNode)
        {
            Nodes = nodes;
            TrackedNode = trackedNode;
            for (var j = 1; j < nodes.Length; j++)
                if (nodes[j].Parent < 0)
                    OneTop = false;
        }

        internal readonly Node[] Nodes;
        internal readonly int[] TrackedNode;

        // Whether every node hangs from the first, which is then the only one without a parent.
        internal readonly bool OneTop = true;

        public int NodeCount => Nodes.Length;

        public int TrackedCount => TrackedNode.Length;
    }

    /// <summary>A transform of a layout, the place of its parent there (-1 for a root), and whether any other hangs below it.</summary>
    internal struct Node
    {
        public Transform Transform;
        public int Parent;
        public bool Inner;
    }

    Transform[] tracked = [];
    int trackedCount;

    /// <summary>The layout of the set given last; empty before any.</summary>
    public Layout Current { get; private set; } = new([], []);

    // The poses of one read, shared by every reader of the thread: a server reads a hundred bodies a tick one after
    // another, and one set of warm arrays costs far less memory traffic than a cold set kept by each body.
    [ThreadStatic]
    static LocalPose[]? scratchLocals;

    [ThreadStatic]
    static Matrix4x4[]? scratchMatrices;

    [ThreadStatic]
    static Vector3[]? scratchPositions;

    [ThreadStatic]
    static Quaternion[]? scratchRotations;

    [ThreadStatic]
    static float[]? scratchReaches;

    /// <summary>The transforms a read covers, by index; cheap when they are the ones given last.</summary>
    public void Track(ReadOnlySpan<Transform> transforms)
    {
        if (Same(transforms, tracked.AsSpan(0, trackedCount)))
            return;
        if (tracked.Length < transforms.Length)
            tracked = new Transform[transforms.Length];
        Array.Clear(tracked);
        transforms.CopyTo(tracked);
        trackedCount = transforms.Length;
        Plan();
    }

    /// <summary>Writes the tracked transforms' world poses as they stand now, by index.</summary>
    public void Read(Span<Vector3> positions, Span<Quaternion> rotations)
    {
        while (true)
        {
            var size = Current.NodeCount;
            if (scratchLocals is null || scratchLocals.Length < size)
                scratchLocals = new LocalPose[Math.Max(64, size)];
            if (TryFile(scratchLocals))
                break;
        }
        Compose(Current, scratchLocals, positions, rotations);
    }

    /// <summary>
    /// Files the local poses of <see cref="Current"/>'s transforms as they stand now, by node. False when a parent in
    /// it has changed: the layout is then made afresh, to be filed again.
    /// </summary>
    public bool TryFile(Span<LocalPose> locals)
    {
        var nodes = Current.Nodes;
        for (var j = 0; j < nodes.Length; j++)
        {
            ref readonly var node = ref nodes[j];
            var t = node.Transform;
            if (!ReferenceEquals(t.Parent, node.Parent < 0 ? null : nodes[node.Parent].Transform))
            {
                Plan();
                return false;
            }
            locals[j] = new LocalPose
            {
                Position = t.LocalPosition,
                Rotation = t.LocalRotation,
                Scale = t.LocalScale,
            };
        }
        return true;
    }

    /// <summary>
    /// The world poses of a layout's tracked transforms, by index, from local poses filed along it: the same steps as
    /// a transform's own refresh, so the same bits as reading each transform when they were filed.
    /// </summary>
    public static void Compose(Layout layout, ReadOnlySpan<LocalPose> locals, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        var nodes = layout.Nodes;
        if (scratchMatrices is null || scratchMatrices.Length < nodes.Length)
        {
            var size = Math.Max(64, nodes.Length);
            scratchMatrices = new Matrix4x4[size];
            scratchPositions = new Vector3[size];
            scratchRotations = new Quaternion[size];
        }
        var m = scratchMatrices.AsSpan(0, nodes.Length);
        var p = scratchPositions.AsSpan(0, nodes.Length);
        var q = scratchRotations!.AsSpan(0, nodes.Length);
        for (var j = 0; j < nodes.Length; j++)
        {
            ref readonly var node = ref nodes[j];
            ref readonly var local = ref locals[j];
            var parent = node.Parent;
            if (parent < 0)
            {
                m[j] = Transform.Matrix(local.Position, local.Rotation, local.Scale);
                p[j] = local.Position;
                q[j] = local.Rotation;
                continue;
            }
            // A transform with nothing below it needs only its position, the last row of the product: its local
            // position transformed by the parent's matrix, the same sums without the rest of the product.
            if (node.Inner)
            {
                m[j] = Transform.Matrix(local.Position, local.Rotation, local.Scale) * m[parent];
                p[j] = m[j].Translation;
            }
            else
                p[j] = Vector3.Transform(local.Position, m[parent]);
            q[j] = Quaternion.Normalize(q[parent] * local.Rotation);
        }
        var trackedNode = layout.TrackedNode;
        for (var i = 0; i < trackedNode.Length; i++)
        {
            positions[i] = p[trackedNode[i]];
            rotations[i] = q[trackedNode[i]];
        }
    }

    /// <summary>
    /// How far each tracked transform can be from the layout's top transform, however the chain between is turned, by
    /// index, from local poses filed along it: the sum of the local offsets down its chain. False when the layout has
    /// more than one top or a scale is not one, which no such sum bounds.
    /// </summary>
    public static bool TryReach(Layout layout, ReadOnlySpan<LocalPose> locals, Span<float> reaches)
    {
        var nodes = layout.Nodes;
        if (!layout.OneTop)
            return false;
        if (scratchReaches is null || scratchReaches.Length < nodes.Length)
            scratchReaches = new float[Math.Max(64, nodes.Length)];
        var along = scratchReaches.AsSpan(0, nodes.Length);
        for (var j = 0; j < nodes.Length; j++)
        {
            ref readonly var local = ref locals[j];
            if (local.Scale != Vector3.One)
                return false;
            var parent = nodes[j].Parent;
            along[j] = parent < 0 ? 0 : along[parent] + local.Position.Length();
        }
        var trackedNode = layout.TrackedNode;
        for (var i = 0; i < trackedNode.Length; i++)
            reaches[i] = along[trackedNode[i]];
        return true;
    }

    static bool Same(ReadOnlySpan<Transform> a, ReadOnlySpan<Transform> b)
    {
        if (a.Length != b.Length)
            return false;
        for (var i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        return true;
    }

    void Plan()
    {
        var nodes = new List<Node>();
        var trackedNode = new int[trackedCount];
        for (var i = 0; i < trackedCount; i++)
            trackedNode[i] = Place(nodes, tracked[i]);
        var list = nodes.ToArray();
        for (var j = 0; j < list.Length; j++)
            if (list[j].Parent >= 0)
                list[list[j].Parent].Inner = true;
        Current = new Layout(list, trackedNode);
    }

    // The place of a transform in the list, added after its ancestors when it is not there yet.
    static int Place(List<Node> nodes, Transform t)
    {
        for (var j = 0; j < nodes.Count; j++)
            if (ReferenceEquals(nodes[j].Transform, t))
                return j;
        var parent = t.Parent is { } p ? Place(nodes, p) : -1;
        nodes.Add(new Node { Transform = t, Parent = parent });
        return nodes.Count - 1;
    }
}
