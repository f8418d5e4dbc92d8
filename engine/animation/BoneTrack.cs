/*
 * Ties one bone's path to up to three optional channels, all set at construction, and keeps flags
 * saying which of them are present.
 */
namespace Tellimo.Engine.Animation;

/// <summary>What a clip does to one bone, found by its path below the rig's root.</summary>
public sealed class BoneTrack
{
    internal BoneTrack(string path, Vector3Channel? position, RotationChannel? rotation, Vector3Channel? scale)
    {
        Path = path;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        // Computed once, which stays correct because no channel can be replaced later: position
        // and rotation with a null scale give Position | Rotation, and three nulls give None.
        Channels =
            (position is null ? PoseChannels.None : PoseChannels.Position)
            | (rotation is null ? PoseChannels.None : PoseChannels.Rotation)
            | (scale is null ? PoseChannels.None : PoseChannels.Scale);
    }

    public string Path { get; }

    public bool HasPosition => Position is not null;

    public bool HasRotation => Rotation is not null;

    public bool HasScale => Scale is not null;

    internal Vector3Channel? Position { get; }

    internal RotationChannel? Rotation { get; }

    internal Vector3Channel? Scale { get; }

    internal PoseChannels Channels { get; }
}
