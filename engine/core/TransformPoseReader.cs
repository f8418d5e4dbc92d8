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
    Transform?[] keys = new Transform?[16];
    Matrix4x4[] matrices = new Matrix4x4[16];
    Quaternion[] rotations = new Quaternion[16];
    int count;

    /// <summary>Forgets the poses computed so far: call it whenever a transform may have moved since the last read.</summary>
    public void Begin()
    {
        Array.Clear(keys, 0, count);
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
            if (ReferenceEquals(keys[i], t))
            {
                matrix = matrices[i];
                rotation = rotations[i];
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
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref matrices, count * 2);
            Array.Resize(ref rotations, count * 2);
        }
        keys[count] = t;
        matrices[count] = matrix;
        rotations[count] = rotation;
        count++;
    }
}
