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
            trackBones = clip.Bind(skeleton);
            boundTo = skeleton;
            boundClip = clip;
        }
        return trackBones;
    }

    internal override void Evaluate(Pose into, bool additive)
    {
        var skeleton = Graph.EvaluatingSkeleton!;
        Graph.Fill(into, additive);
        clip.Sample(BonesFor(skeleton), clip.WrapTime(time), into, skeleton.Rest, additive);
    }

    internal override void CollectChannels(Skeleton skeleton, PoseChannels[] channels) => clip.AddChannels(BonesFor(skeleton), channels);
}
