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

    // The tracked transforms and their ancestors, each after its parent, with the parent's place (-1 for a root).
    Transform[] nodes = [];
    int[] parents = [];
    int nodeCount;
    int[] trackedNode = [];

    Matrix4x4[] matrices = [];
    Quaternion[] rotations = [];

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

    /// <summary>Computes the tracked transforms' world poses as they stand now.</summary>
    public void Read()
    {
        var nodes = this.nodes.AsSpan(0, nodeCount);
        var parents = this.parents.AsSpan(0, nodeCount);
        var matrices = this.matrices.AsSpan(0, nodeCount);
        var rotations = this.rotations.AsSpan(0, nodeCount);
        for (var j = 0; j < nodes.Length; j++)
        {
            var t = nodes[j];
            var parent = parents[j];
            if (!ReferenceEquals(t.Parent, parent < 0 ? null : nodes[parent]))
            {
                // A parent changed: list the ancestors afresh and start again.
                Plan();
                Read();
                return;
            }
            // An ancestor that is marked has every descendant marked too, so a cached pose is never below a computed one.
            if (t.TryGetCachedWorld(ref matrices[j], ref rotations[j]))
                continue;
            // The same steps as the transform's own refresh, so the same bits.
            if (parent < 0)
            {
                matrices[j] = t.LocalMatrix;
                rotations[j] = t.LocalRotation;
            }
            else
            {
                matrices[j] = t.LocalMatrix * matrices[parent];
                rotations[j] = Quaternion.Normalize(rotations[parent] * t.LocalRotation);
            }
        }
    }

    /// <summary>The world pose of the <paramref name="index"/>th tracked transform at the last <see cref="Read"/>.</summary>
    public void Pose(int index, out Vector3 position, out Quaternion rotation)
    {
        var j = trackedNode[index];
        position = matrices[j].Translation;
        rotation = rotations[j];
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
        if (matrices.Length < nodes.Length)
        {
            matrices = new Matrix4x4[nodes.Length];
            rotations = new Quaternion[nodes.Length];
        }
    }

    // The place of a transform in the list, added after its ancestors when it is not there yet.
    int Place(Transform t)
    {
        var at = Array.IndexOf(nodes, t, 0, nodeCount);
        if (at >= 0)
            return at;
        var parent = t.Parent is { } p ? Place(p) : -1;
        if (nodeCount == nodes.Length)
        {
            var size = Math.Max(16, nodeCount * 2);
            Array.Resize(ref nodes, size);
            Array.Resize(ref parents, size);
        }
        nodes[nodeCount] = t;
        parents[nodeCount] = parent;
        return nodeCount++;
    }
}
