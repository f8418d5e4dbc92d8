using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>Which parts of a bone's local pose a clip says something about.</summary>
[Flags]
internal enum PoseChannels : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}

/// <summary>
/// A local pose for every bone of a skeleton, with the channels that some clip set. Values of unset channels are the
/// filler (rest pose, or identity for additive work), so blending needs no branches per channel.
/// </summary>
internal sealed class Pose
{
    public Vector3[] Positions;
    public Quaternion[] Rotations;
    public Vector3[] Scales;
    public PoseChannels[] Channels;

    public Pose(int capacity)
    {
        Positions = new Vector3[capacity];
        Rotations = new Quaternion[capacity];
        Scales = new Vector3[capacity];
        Channels = new PoseChannels[capacity];
    }

    public int Capacity => Positions.Length;

    public void EnsureCapacity(int count)
    {
        if (count <= Positions.Length)
            return;
        Positions = new Vector3[count];
        Rotations = new Quaternion[count];
        Scales = new Vector3[count];
        Channels = new PoseChannels[count];
    }

    public void CopyFrom(Pose source, int count)
    {
        Array.Copy(source.Positions, Positions, count);
        Array.Copy(source.Rotations, Rotations, count);
        Array.Copy(source.Scales, Scales, count);
        Array.Clear(Channels, 0, count);
    }

    /// <summary>Clears the channels of <paramref name="bones"/> and copies the listed rotations, positions and scales.</summary>
    public void Fill(Pose source, int[] bones, int[] rotationBones, int[] positionBones, int[] scaleBones)
    {
        var channels = Channels;
        foreach (var b in bones)
            channels[b] = PoseChannels.None;
        var rotations = Rotations;
        var sourceRotations = source.Rotations;
        foreach (var b in rotationBones)
            rotations[b] = sourceRotations[b];
        var positions = Positions;
        var sourcePositions = source.Positions;
        foreach (var b in positionBones)
            positions[b] = sourcePositions[b];
        var scales = Scales;
        var sourceScales = source.Scales;
        foreach (var b in scaleBones)
            scales[b] = sourceScales[b];
    }

    public void FillIdentity(int count)
    {
        Array.Fill(Positions, Vector3.Zero, 0, count);
        Array.Fill(Rotations, Quaternion.Identity, 0, count);
        Array.Fill(Scales, Vector3.One, 0, count);
        Array.Clear(Channels, 0, count);
    }
}
