/*
 * Turns what a ClipBuilder has gathered into an AnimationClip, and holds the helpers that gather
 * it. Keying calls, made directly or through Pose, find their bone with BoneAt and store the value
 * with Key, which also moves latestKey on. Samplers are only stored until Build bakes them, so the
 * length and frame rate set by then apply wherever they stood in the chain. Float with an ease
 * bakes at once through LinearTangents, so FrameRate must come before it. Build takes one source
 * per channel through Pick.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Animation;

public sealed partial class ClipBuilder
{
    /// <summary>Keys of several bones at one time, for <see cref="ClipBuilder.Pose"/>.</summary>
    public readonly struct PoseKeys
    {
        readonly ClipBuilder builder;
        readonly float time;
        readonly Ease ease;

        internal PoseKeys(ClipBuilder builder, float time, Ease ease)
        {
            this.builder = builder;
            this.time = time;
            this.ease = ease;
        }

        public PoseKeys Position(string path, Vector3 value)
        {
            builder.Position(path, time, value, ease);
            return this;
        }

        public PoseKeys Rotation(string path, Quaternion value)
        {
            builder.Rotation(path, time, value, ease);
            return this;
        }

        public PoseKeys Euler(string path, float x, float y, float z)
        {
            // Ends up among the bone's rotation keys, so it replaces a Rotation key at the same
            // time.
            builder.Euler(path, time, x, y, z, ease);
            return this;
        }

        public PoseKeys Scale(string path, Vector3 value)
        {
            builder.Scale(path, time, value, ease);
            return this;
        }
    }

    public AnimationClip Build()
    {
        // A sampler has no last key, so it cannot move latestKey and the length must be given.
        var hasSampler = bones.Any(b => b.PositionSampler is not null || b.EulerSampler is not null || b.ScaleSampler is not null);
        if (hasSampler && length is null)
            throw new InvalidOperationException($"Clip '{name}' bakes motion, so it needs a Length.");
        var clipLength = length ?? latestKey;
        var tracks = new BoneTrack[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            tracks[i] = new BoneTrack(
                b.Path,
                Pick(
                    b.Path,
                    "position",
                    b.Positions is null ? null : Vector3Track(b.Positions),
                    b.PositionCurves,
                    b.PositionSampler is null ? null : Vector3Track(Bake(b.PositionSampler, clipLength))
                ),
                Pick(
                    b.Path,
                    "rotation",
                    b.Rotations is null ? null : RotationTrack(b.Rotations),
                    b.RotationCurves,
                    b.EulerSampler is null ? null : RotationTrack(BakeEuler(b.EulerSampler, clipLength))
                ),
                Pick(
                    b.Path,
                    "scale",
                    b.Scales is null ? null : Vector3Track(b.Scales),
                    b.ScaleCurves,
                    b.ScaleSampler is null ? null : Vector3Track(Bake(b.ScaleSampler, clipLength))
                )
            );
        }
        var activeTracks = active.Select(a => new ActiveTrack(a.Key, [.. a.Value.Keys], [.. a.Value.Values])).ToArray();
        // OrderBy is stable: events at the same time keep the order they were added in.
        var sortedEvents = events.OrderBy(e => e.Time).ToArray();
        return new AnimationClip(
            name,
            clipLength,
            looping,
            frameRate,
            tracks,
            activeTracks,
            [.. floats],
            sortedEvents,
            reference,
            referenceTime
        );
    }

    static T? Pick<T>(string path, string channel, T? keys, T? curves, T? baked)
        where T : class
    {
        var count = (keys is null ? 0 : 1) + (curves is null ? 0 : 1) + (baked is null ? 0 : 1);
        if (count > 1)
            throw new InvalidOperationException($"Bone '{path}' has its {channel} both keyed and sampled or curved; use one.");
        return keys ?? curves ?? baked;
    }

    Bone BoneAt(string path)
    {
        if (!boneByPath.TryGetValue(path, out var bone))
        {
            bone = new Bone(path);
            boneByPath[path] = bone;
            // The dictionary finds the bone, the list fixes the order of tracks in the clip; both
            // hold the same object.
            bones.Add(bone);
        }
        return bone;
    }

    /// <summary>
    /// The field is passed by ref so that its list is made on the first key; a bone without keys
    /// keeps null, which Pick counts as no source. A second key at the same time replaces the
    /// first.
    /// </summary>
    void Key<T>(ref Keys<T>? keys, float time, T value, Ease ease)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        keys ??= new Keys<T>();
        keys.List[time] = (value, ease);
        Extend(time);
    }

    void Extend(float time) => latestKey = MathF.Max(latestKey, time);

    /// <summary>
    /// Null axes and empty curves add nothing; the last key stands for the end of a curve.
    /// </summary>
    void Extend(params AnimationCurve?[] curves)
    {
        foreach (var c in curves)
            if (c is { Count: > 0 })
                Extend(c.Keys[^1].Time);
    }

    Keys<T> Bake<T>(Func<float, T> at, float clipLength)
    {
        var keys = new Keys<T>();
        // Rounds up, so 1.01 s at 30 fps gives 31 frames and 32 keys, the last at 1.01 rather than
        // 31/30. With length 0 both passes write time 0 and one key remains.
        var frames = Math.Max(1, (int)MathF.Ceiling(clipLength * frameRate));
        for (var i = 0; i <= frames; i++)
        {
            var t = i == frames ? clipLength : i / frameRate;
            keys.List[t] = (at(t), Ease.Linear);
        }
        return keys;
    }

    Keys<Quaternion> BakeEuler(Func<float, Vector3> degreesAt, float clipLength)
    {
        var baked = Bake(degreesAt, clipLength);
        var keys = new Keys<Quaternion>();
        foreach (var (t, (v, e)) in baked.List)
            keys.List[t] = (Rotations.FromEuler(v), e);
        return keys;
    }

    static Vector3Keys Vector3Track(Keys<Vector3> keys) =>
        new([.. keys.List.Keys], keys.List.Values.Select(v => v.Value).ToArray(), keys.List.Values.Select(v => v.Ease).ToArray());

    static RotationKeys RotationTrack(Keys<Quaternion> keys) =>
        new([.. keys.List.Keys], keys.List.Values.Select(v => v.Value).ToArray(), keys.List.Values.Select(v => v.Ease).ToArray());

    /// <summary>Gives each key of a baked curve the slopes of straight lines to its neighbours.</summary>
    static void LinearTangents(AnimationCurve curve)
    {
        // An end key has one neighbour and uses that slope on both sides; a lone key gets 0.
        // Values 0, 1, 3 at 0, 1, 2 s give the middle key 1 in and 2 out.
        for (var i = 0; i < curve.Count; i++)
        {
            var k = curve[i];
            var inSlope = i > 0 ? Slope(curve[i - 1], k) : (i + 1 < curve.Count ? Slope(k, curve[i + 1]) : 0);
            var outSlope = i + 1 < curve.Count ? Slope(k, curve[i + 1]) : inSlope;
            curve.MoveKey(i, k with { InTangent = inSlope, OutTangent = outSlope });
        }
    }

    /// <summary>
    /// Two keys at one time would divide by zero, so their slope counts as flat.
    /// </summary>
    static float Slope(Keyframe a, Keyframe b) => b.Time == a.Time ? 0 : (b.Value - a.Value) / (b.Time - a.Time);
}
