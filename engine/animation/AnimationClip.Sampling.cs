using System.Numerics;

namespace Tellimo.Engine.Animation;

public sealed partial class AnimationClip
{
    /// <summary>For each track, its bone in <paramref name="skeleton"/>, or -1.</summary>
    internal int[] Bind(Skeleton skeleton)
    {
        var bones = new int[tracks.Length];
        for (var i = 0; i < tracks.Length; i++)
            bones[i] = skeleton.IndexOf(tracks[i].Path);
        return bones;
    }

    /// <summary>The channels each bone of <paramref name="skeleton"/> gets from this clip, added into <paramref name="channels"/>.</summary>
    internal void AddChannels(int[] trackBones, PoseChannels[] channels)
    {
        for (var i = 0; i < tracks.Length; i++)
            if (trackBones[i] >= 0)
                channels[trackBones[i]] |= tracks[i].Channels;
    }

    /// <summary>
    /// Writes the channels of the listed tracks (each into the bone beside it) at clip time <paramref name="time"/>
    /// over a pose already holding its filler; for additive work, the difference from the reference frame instead
    /// of the pose itself.
    /// </summary>
    internal void Sample(int[] trackIndices, int[] trackBones, float time, Pose into, Pose rest, bool additive)
    {
        var spans = default(SpanCache);
        for (var k = 0; k < trackIndices.Length; k++)
        {
            var i = trackIndices[k];
            var b = trackBones[k];
            var track = tracks[i];
            if (track.Position is { } p)
            {
                // Additive: an axis the clip leaves alone reads as the reference, so it adds nothing.
                into.Positions[b] = additive
                    ? p.Sample(time, referencePositions[i], ref spans) - referencePositions[i]
                    : p.Sample(time, rest.Positions[b], ref spans);
            }
            if (track.Rotation is { } r)
            {
                var q = r.Sample(time, rest.Rotations[b], ref spans);
                into.Rotations[b] = additive ? Quaternion.Normalize(inverseReferenceRotations[i] * q) : q;
            }
            if (track.Scale is { } s)
            {
                into.Scales[b] = additive
                    ? Divide(s.Sample(time, referenceScales[i], ref spans), referenceScales[i])
                    : s.Sample(time, rest.Scales[b], ref spans);
            }
            into.Channels[b] |= track.Channels;
        }
    }

    static Vector3 Divide(Vector3 a, Vector3 b) => new(b.X == 0 ? 1 : a.X / b.X, b.Y == 0 ? 1 : a.Y / b.Y, b.Z == 0 ? 1 : a.Z / b.Z);
}
