namespace Tellimo.Engine.Animation;

public sealed partial class AnimationGraph
{
    // Scratch poses are shared by every graph on a thread, since one evaluation never runs inside another: a crowd
    // evaluated one body after the next then reuses the same few poses, still in the cache, instead of a set each.
    sealed class ScratchPoses
    {
        public readonly List<Pose> Poses = [];
        public int Rented;
    }

    [ThreadStatic]
    static ScratchPoses? threadScratch;

    // The thread's scratch poses while an output evaluates, looked up once per output.
    ScratchPoses scratch = null!;

    /// <summary>The skeleton of the output being evaluated.</summary>
    internal Skeleton? EvaluatingSkeleton { get; private set; }

    /// <summary>
    /// The bones of that skeleton that some clip below the output moves. Playables compute these alone: every other
    /// bone would only carry the filler, and is never written. A layer mixer narrows them to what each layer moves.
    /// </summary>
    internal int[] EvaluatingBones { get; set; } = [];

    /// <summary>
    /// Of those, the bones whose position, and those whose scale, something above reads: the ones a clip below the
    /// nearest layer (or the output) keys that channel on. A pose holds the filler in every other bone's position
    /// and scale only where it is read, so nothing computes a position only the hips have, or a scale no clip has.
    /// </summary>
    internal int[] EvaluatingPositionBones { get; set; } = [];

    internal int[] EvaluatingScaleBones { get; set; } = [];

    /// <summary>
    /// Advances every clip by <paramref name="deltaTime"/> × its speed (0 leaves the times as set), writes each
    /// output's pose into its bones, then raises <see cref="Evaluated"/>. Allocates nothing once warm.
    /// </summary>
    public void Evaluate(float deltaTime = 0)
    {
        ThrowIfDestroyed();
        if (deltaTime != 0)
            for (var i = 0; i < clips.Count; i++)
                clips[i].Advance(deltaTime);
        for (var i = 0; i < outputs.Count; i++)
            EvaluateOutput(outputs[i]);
        Evaluated?.Invoke(this);
    }

    void EvaluateOutput(AnimationOutput output)
    {
        if (output.Target is not { } skeleton || output.Source is not { } source)
            return;
        EvaluatingSkeleton = skeleton;
        var count = skeleton.BoneCount;
        var mask = output.Bones;
        if (
            output.writtenFor != skeleton
            || output.writtenSource != source
            || output.writtenVersion != structureVersion
            || output.writtenBones != mask
            || (mask is not null && output.writtenBonesVersion != mask.Version)
        )
        {
            var written = new PoseChannels[count];
            source.CollectChannels(skeleton, written);
            if (mask is not null)
                for (var b = 0; b < count; b++)
                    if (!mask.Includes(skeleton.GetPath(b)))
                        written[b] = PoseChannels.None;
            var live = 0;
            foreach (var set in written)
                if (set != PoseChannels.None)
                    live++;
            var liveBones = new int[live];
            for (int b = 0, k = 0; b < count; b++)
                if (written[b] != PoseChannels.None)
                    liveBones[k++] = b;
            output.written = SharedArrays<PoseChannels>.Share(written);
            output.live = SharedArrays<int>.Share(liveBones);
            output.livePositions = WithChannel(output.live, output.written, PoseChannels.Position);
            output.liveScales = WithChannel(output.live, output.written, PoseChannels.Scale);
            output.writtenFor = skeleton;
            output.writtenSource = source;
            output.writtenVersion = structureVersion;
            output.writtenBones = mask;
            output.writtenBonesVersion = mask?.Version ?? -1;
        }
        scratch = threadScratch ??= new ScratchPoses();
        scratch.Rented = 0;
        EvaluatingBones = output.live;
        EvaluatingPositionBones = output.livePositions;
        EvaluatingScaleBones = output.liveScales;
        var pose = Rent();
        try
        {
            source.Evaluate(pose, additive: false);
            Write(skeleton, pose, output.written, output.live);
        }
        finally
        {
            Return();
            EvaluatingSkeleton = null;
            EvaluatingBones = [];
            EvaluatingPositionBones = [];
            EvaluatingScaleBones = [];
        }
    }

    static int[] WithChannel(int[] bones, PoseChannels[] written, PoseChannels channel)
    {
        var count = 0;
        foreach (var b in bones)
            if ((written[b] & channel) != 0)
                count++;
        var with = new int[count];
        count = 0;
        foreach (var b in bones)
            if ((written[b] & channel) != 0)
                with[count++] = b;
        return SharedArrays<int>.Share(with);
    }

    static void Write(Skeleton skeleton, Pose pose, PoseChannels[] written, int[] live)
    {
        foreach (var b in live)
        {
            var set = written[b];
            var bone = skeleton[b];
            if (bone.IsDestroyed)
                continue;
            // The setters ignore unchanged values, so a still pose marks nothing dirty.
            if ((set & PoseChannels.Position) != 0)
                bone.LocalPosition = pose.Positions[b];
            if ((set & PoseChannels.Rotation) != 0)
                bone.LocalRotation = pose.Rotations[b];
            if ((set & PoseChannels.Scale) != 0)
                bone.LocalScale = pose.Scales[b];
        }
    }

    /// <summary>A scratch pose for the current skeleton; returned in the reverse order of renting.</summary>
    internal Pose Rent()
    {
        var count = EvaluatingSkeleton!.BoneCount;
        var poses = scratch.Poses;
        if (scratch.Rented == poses.Count)
            poses.Add(new Pose(count));
        var pose = poses[scratch.Rented++];
        pose.EnsureCapacity(count);
        return pose;
    }

    internal void Return() => scratch.Rented--;

    /// <summary>Resets a pose to the filler: the rest pose, or no change at all for additive work.</summary>
    internal void Fill(Pose into, bool additive)
    {
        var skeleton = EvaluatingSkeleton!;
        into.Fill(
            additive ? skeleton.Identity : skeleton.Rest,
            EvaluatingBones,
            EvaluatingBones,
            EvaluatingPositionBones,
            EvaluatingScaleBones
        );
    }
}
