using System.Numerics;

namespace Tellimo.Engine;

/// <summary>
/// Reads world poses without filing them in the transforms. A pose that is read once and then moved again before
/// anyone else looks (the bones a server records every tick, under a root that its next frame moves on) would
/// otherwise be cached and listed with its parent, and the next move of the root would visit it to mark it changed.
/// The numbers are those <see cref="Transform.Position"/> and <see cref="Transform.Rotation"/> give; poses already
/// cached are used, and the ancestors shared by the transforms read between two <see cref="Begin"/> calls are
/// computed once.
/// </summary>
public sealed class TransformPoseReader
{
    struct Pose
    {
        public Transform? Transform;
        public Matrix4x4 Matrix;
        public Quaternion Rotation;
    }

    Pose[] poses = new Pose[16];
    int count;

    /// <summary>Forgets the poses computed so far: call it whenever a transform may have moved since the last read.</summary>
    public void Begin()
    {
        Array.Clear(poses, 0, count);
        count = 0;
    }

    public void Read(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        Resolve(transform, out var matrix, out rotation);
        position = matrix.Translation;
    }

    void Resolve(Transform t, out Matrix4x4 matrix, out Quaternion rotation)
    {
        if (t.TryGetCachedWorld(out matrix, out rotation))
            return;
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(poses[i].Transform, t))
            {
                matrix = poses[i].Matrix;
                rotation = poses[i].Rotation;
                return;
            }
        // The same steps as the transform's own refresh, so the same bits.
        var local = t.LocalMatrix;
        if (t.Parent is not { } parent)
        {
            matrix = local;
            rotation = t.LocalRotation;
        }
        else
        {
            Resolve(parent, out var parentMatrix, out var parentRotation);
            matrix = local * parentMatrix;
            rotation = Quaternion.Normalize(parentRotation * t.LocalRotation);
        }
        if (count == poses.Length)
            Array.Resize(ref poses, count * 2);
        poses[count++] = new Pose
        {
            Transform = t,
            Matrix = matrix,
            Rotation = rotation,
        };
    }
}
