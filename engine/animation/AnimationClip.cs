using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>One bone's local pose from a clip; a null part is one the clip leaves alone.</summary>
public readonly record struct BoneSample(Vector3? Position, Quaternion? Rotation, Vector3? Scale);

/// <summary>
/// A named piece of motion: tracks of bone poses keyed by path, object-active keys, float property keys and events,
/// over <see cref="Length"/> seconds. Clips are made with a <see cref="ClipBuilder"/> and never change afterwards, so
/// one clip serves every character. Sampling at <see cref="Length"/> gives the last frame, also for looping clips.
/// </summary>
public sealed partial class AnimationClip
{
    readonly BoneTrack[] tracks;
    readonly ActiveTrack[] activeTracks;
    readonly FloatTrack[] floatTracks;
    readonly AnimationEvent[] events;
    readonly Dictionary<string, int> trackByPath = new(StringComparer.Ordinal);

    // Additive layers add the difference between a frame and this reference, per track.
    readonly Vector3[] referencePositions;
    readonly Quaternion[] inverseReferenceRotations;
    readonly Vector3[] referenceScales;

    internal AnimationClip(
        string name,
        float length,
        bool looping,
        float frameRate,
        BoneTrack[] tracks,
        ActiveTrack[] activeTracks,
        FloatTrack[] floatTracks,
        AnimationEvent[] events,
        AnimationClip? reference,
        float referenceTime
    )
    {
        Name = name;
        Length = length;
        IsLooping = looping;
        FrameRate = frameRate;
        this.tracks = tracks;
        this.activeTracks = activeTracks;
        this.floatTracks = floatTracks;
        this.events = events;
        for (var i = 0; i < tracks.Length; i++)
            trackByPath.TryAdd(tracks[i].Path, i);
        var keyTimes = new List<KeyTimes>();
        foreach (var track in tracks)
        {
            track.Position?.ShareKeys(keyTimes);
            track.Rotation?.ShareKeys(keyTimes);
            track.Scale?.ShareKeys(keyTimes);
        }
        referencePositions = new Vector3[tracks.Length];
        inverseReferenceRotations = new Quaternion[tracks.Length];
        referenceScales = new Vector3[tracks.Length];
        for (var i = 0; i < tracks.Length; i++)
        {
            // The reference clip's frame where it has the channel, else this clip's own frame.
            var own = tracks[i];
            var other = reference?.FindTrack(own.Path);
            float ownTime = reference is null ? referenceTime : 0;
            referencePositions[i] =
                other?.Position?.Sample(referenceTime, Vector3.Zero) ?? own.Position?.Sample(ownTime, Vector3.Zero) ?? Vector3.Zero;
            var rotation =
                other?.Rotation?.Sample(referenceTime, Quaternion.Identity)
                ?? own.Rotation?.Sample(ownTime, Quaternion.Identity)
                ?? Quaternion.Identity;
            inverseReferenceRotations[i] = Quaternion.Inverse(rotation);
            referenceScales[i] = other?.Scale?.Sample(referenceTime, Vector3.One) ?? own.Scale?.Sample(ownTime, Vector3.One) ?? Vector3.One;
        }
    }

    public string Name { get; }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    /// <summary>Frames per second at which procedural motion was baked into keys.</summary>
    public float FrameRate { get; }

    public IReadOnlyList<BoneTrack> Tracks => tracks;

    public IReadOnlyList<ActiveTrack> ActiveTracks => activeTracks;

    public IReadOnlyList<FloatTrack> FloatTracks => floatTracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public BoneTrack? FindTrack(string path) => trackByPath.TryGetValue(path, out var i) ? tracks[i] : null;

    /// <summary>
    /// The clip's own time for a playback time: a looping clip wraps (a whole number of lengths past the start gives
    /// the last frame, not the first), any other clip is held between 0 and <see cref="Length"/>.
    /// </summary>
    public float WrapTime(float time)
    {
        if (Length <= 0 || float.IsNaN(time))
            return 0;
        if (time >= 0 && time <= Length)
            return time;
        if (!IsLooping)
            return time < 0 ? 0 : Length;
        var wrapped = time - MathF.Floor(time / Length) * Length;
        return wrapped <= 0 && time > 0 ? Length : Math.Clamp(wrapped, 0, Length);
    }

    /// <summary>The local pose this clip gives the bone at <paramref name="path"/> at a playback time.</summary>
    public BoneSample SampleBone(string path, float time)
    {
        var track = FindTrack(path);
        if (track is null)
            return default;
        var t = WrapTime(time);
        return new BoneSample(
            track.Position?.Sample(t, Vector3.Zero),
            track.Rotation?.Sample(t, Quaternion.Identity),
            track.Scale?.Sample(t, Vector3.One)
        );
    }

    /// <summary>
    /// Poses the hierarchy below <paramref name="root"/> directly at a playback time: bones, object-active keys and
    /// float properties (for one-off poses such as a preview; playing clips go through a graph or a player).
    /// </summary>
    public void SampleInto(Transform root, float time)
    {
        var t = WrapTime(time);
        foreach (var track in tracks)
        {
            if (root.Find(track.Path) is not { } bone)
                continue;
            if (track.Position is { } p)
                bone.LocalPosition = p.Sample(t, bone.LocalPosition);
            if (track.Rotation is { } r)
                bone.LocalRotation = r.Sample(t, bone.LocalRotation);
            if (track.Scale is { } s)
                bone.LocalScale = s.Sample(t, bone.LocalScale);
        }
        foreach (var track in floatTracks)
            if (root.Find(track.Path) is { } target)
                track.Bind(target.Entity)?.Invoke(track.Curve.Evaluate(t));
        foreach (var track in activeTracks)
            root.Find(track.Path)?.Entity.SetActive(track.Sample(t));
    }
}
