namespace Tellimo.Engine.Animation;

/// <summary>
/// Plays one clip at an explicit time in seconds. Its owner usually sets <see cref="Time"/> and evaluates the graph
/// at zero delta time; evaluating with a delta advances it by delta × <see cref="Speed"/> (a clip that does not loop
/// stops at either end).
/// </summary>
public sealed class ClipPlayable : Playable
{
    AnimationClip clip;
    float time;
    int[]? trackBones;
    Skeleton? boundTo;
    AnimationClip? boundClip;

    // The clip's tracks whose bones are asked of this evaluation, with those bones: the others would be sampled for
    // nothing, as no mixer or output reads a bone it did not ask for (a dedicated server's shins, an upper-body
    // layer's legs). Kept for the asked bones' set, which its asker keeps until the graph's structure changes.
    int[] sampledTracks = [];
    int[] sampledBones = [];
    int[]? sampledFor;
    int[]? sampledBound;

    // The asked bones whose rotation, position or scale the clip leaves alone: only those take the filler first,
    // as sampling overwrites the rest. Kept with the sets of bones asked for each.
    int[] fillRotations = [];
    int[] fillPositions = [];
    int[] fillScales = [];
    int[]? filledPositionsFor;
    int[]? filledScalesFor;

    internal ClipPlayable(AnimationGraph graph, AnimationClip clip)
        : base(graph) => this.clip = clip;

    public AnimationClip Clip
    {
        get => clip;
        set
        {
            ThrowIfInvalid();
            ArgumentNullException.ThrowIfNull(value);
            if (clip == value)
                return;
            clip = value;
            Graph.StructureChanged();
        }
    }

    /// <summary>Seconds; <see cref="AnimationClip.Length"/> samples the last frame.</summary>
    public float Time
    {
        get => time;
        set
        {
            ThrowIfInvalid();
            time = value;
        }
    }

    /// <summary>Rate of advance when the graph is evaluated with a delta; negative plays backwards.</summary>
    public float Speed { get; set; } = 1;

    public float Length => clip.Length;

    /// <summary>A clip that does not loop and has reached the end it plays towards.</summary>
    public bool IsDone => !clip.IsLooping && (Speed >= 0 ? time >= clip.Length : time <= 0);

    internal override void Rewind()
    {
        time = 0;
        Speed = 1;
    }

    internal void Advance(float deltaTime)
    {
        time += deltaTime * Speed;
        if (!clip.IsLooping)
            time = Math.Clamp(time, 0, clip.Length);
    }

    int[] BonesFor(Skeleton skeleton)
    {
        if (trackBones is null || boundTo != skeleton || boundClip != clip)
        {
            trackBones = SharedArrays<int>.Share(clip.Bind(skeleton));
            boundTo = skeleton;
            boundClip = clip;
        }
        return trackBones;
    }

    void SelectTracks(int[] trackBones, int[] asked, int[] askedPositions, int[] askedScales, int boneCount)
    {
        var wanted = new bool[boneCount];
        foreach (var b in asked)
            wanted[b] = true;
        var tracks = new List<int>(trackBones.Length);
        var keyed = new PoseChannels[boneCount];
        for (var i = 0; i < trackBones.Length; i++)
            if (trackBones[i] >= 0 && wanted[trackBones[i]])
            {
                tracks.Add(i);
                keyed[trackBones[i]] |= clip.Tracks[i].Channels;
            }
        sampledTracks = SharedArrays<int>.Share([.. tracks]);
        sampledBones = SharedArrays<int>.Share([.. tracks.Select(i => trackBones[i])]);
        fillRotations = Unkeyed(asked, keyed, PoseChannels.Rotation);
        fillPositions = Unkeyed(askedPositions, keyed, PoseChannels.Position);
        fillScales = Unkeyed(askedScales, keyed, PoseChannels.Scale);
        sampledFor = asked;
        filledPositionsFor = askedPositions;
        filledScalesFor = askedScales;
    }

    static int[] Unkeyed(int[] bones, PoseChannels[] keyed, PoseChannels channel)
    {
        var left = new List<int>(bones.Length);
        foreach (var b in bones)
            if ((keyed[b] & channel) == 0)
                left.Add(b);
        return SharedArrays<int>.Share([.. left]);
    }

    internal override void Evaluate(Pose into, bool additive)
    {
        var graph = Graph;
        var skeleton = graph.EvaluatingSkeleton!;
        var bound = BonesFor(skeleton);
        var asked = graph.EvaluatingBones;
        var askedPositions = graph.EvaluatingPositionBones;
        var askedScales = graph.EvaluatingScaleBones;
        if (sampledFor != asked || sampledBound != bound || filledPositionsFor != askedPositions || filledScalesFor != askedScales)
        {
            SelectTracks(bound, asked, askedPositions, askedScales, skeleton.BoneCount);
            sampledBound = bound;
        }
        into.Fill(additive ? skeleton.Identity : skeleton.Rest, asked, fillRotations, fillPositions, fillScales);
        clip.Sample(sampledTracks, sampledBones, clip.WrapTime(time), into, skeleton.Rest, additive);
    }

    internal override void CollectChannels(Skeleton skeleton, PoseChannels[] channels) => clip.AddChannels(BonesFor(skeleton), channels);
}
