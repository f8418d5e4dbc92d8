using System.Numerics;

namespace Tellimo.Engine;

/// <summary>
/// Reads the world poses of a set of transforms without filing them in the transforms. A pose that is read once and
/// then moved again before anyone else looks (the bones a server records every tick, under a root that its next frame
/// moves on) would otherwise be cached and listed with its parent, and the next move of the root would visit it to
/// mark it changed. The numbers are those <see cref="Transform.Position"/> and <see cref="Transform.Rotation"/> give.
/// The set and all its ancestors are kept in one list, parents before children, so a read computes each of them
/// once, from its parent's pose just computed or its own cached one; the list is made again when the set or the
/// parents in it change.
/// </summary>
public sealed class TransformPoseReader
{
    Transform[] tracked = [];
    int trackedCount;

    /// <summary>A transform of the list, the place of its parent there (-1 for a root), and whether any other hangs below it.</summary>
    struct Node
    {
        public Transform Transform;
        public int Parent;
        public bool Inner;
    }

    Node[] nodes = [];
    int nodeCount;
    int[] trackedNode = [];

    // The poses of one read, shared by every reader of the thread: a server reads a hundred bodies a tick one after
    // another, and one set of warm arrays costs far less memory traffic than a cold set kept by each body.
    [ThreadStatic]
    static Matrix4x4[]? matrices;

    [ThreadStatic]
    static Vector3[]? positions;

    [ThreadStatic]
    static Quaternion[]? rotations;

    /// <summary>The transforms <see cref="Read"/> computes, by index; cheap when they are the ones given last.</summary>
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
    public void Read(Span<Vector3> trackedPositions, Span<Quaternion> trackedRotations)
    {
        var nodes = this.nodes.AsSpan(0, nodeCount);
        if (matrices is null || matrices.Length < nodes.Length)
        {
            var size = Math.Max(64, nodes.Length);
            matrices = new Matrix4x4[size];
            positions = new Vector3[size];
            rotations = new Quaternion[size];
        }
        var m = matrices.AsSpan(0, nodes.Length);
        var p = positions.AsSpan(0, nodes.Length);
        var q = rotations!.AsSpan(0, nodes.Length);
        for (var j = 0; j < nodes.Length; j++)
        {
            ref readonly var node = ref nodes[j];
            var t = node.Transform;
            var parent = node.Parent;
            if (!ReferenceEquals(t.Parent, parent < 0 ? null : nodes[parent].Transform))
            {
                // A parent changed: list the ancestors afresh and start again.
                Plan();
                Read(trackedPositions, trackedRotations);
                return;
            }
            // An ancestor that is marked has every descendant marked too, so a cached pose is never below a computed one.
            if (t.TryGetCachedWorld(ref m[j], ref q[j]))
                p[j] = m[j].Translation;
            // The same steps as the transform's own refresh, so the same bits.
            else if (parent < 0)
            {
                m[j] = t.LocalMatrix;
                p[j] = m[j].Translation;
                q[j] = t.LocalRotation;
            }
            else
            {
                // A transform with nothing below it needs only its position, the last row of the product: its local
                // position transformed by the parent's matrix, the same sums without the rest of the product.
                if (node.Inner)
                {
                    m[j] = t.LocalMatrix * m[parent];
                    p[j] = m[j].Translation;
                }
                else
                    p[j] = Vector3.Transform(t.LocalPosition, m[parent]);
                q[j] = Quaternion.Normalize(q[parent] * t.LocalRotation);
            }
        }
        for (var i = 0; i < trackedCount; i++)
        {
            var j = trackedNode[i];
            trackedPositions[i] = p[j];
            trackedRotations[i] = q[j];
        }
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
        Array.Clear(nodes);
        nodeCount = 0;
        if (trackedNode.Length < trackedCount)
            trackedNode = new int[trackedCount];
        for (var i = 0; i < trackedCount; i++)
            trackedNode[i] = Place(tracked[i]);
        for (var j = 0; j < nodeCount; j++)
            if (nodes[j].Parent >= 0)
                nodes[nodes[j].Parent].Inner = true;
    }

    // The place of a transform in the list, added after its ancestors when it is not there yet.
    int Place(Transform t)
    {
        for (var j = 0; j < nodeCount; j++)
            if (ReferenceEquals(nodes[j].Transform, t))
                return j;
        var parent = t.Parent is { } p ? Place(p) : -1;
        if (nodeCount == nodes.Length)
            Array.Resize(ref nodes, Math.Max(16, nodeCount * 2));
        nodes[nodeCount] = new Node { Transform = t, Parent = parent };
        return nodeCount++;
    }
}
