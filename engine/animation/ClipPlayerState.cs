namespace Tellimo.Engine.Animation;

/// <summary>One named clip of a <see cref="ClipPlayer"/>, with its own time, speed and weight.</summary>
public sealed class ClipPlayerState
{
    internal ClipPlayerState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        IsLooping = clip.IsLooping;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Clip.Length > 0 ? Time / Clip.Length : 0;
        set => Time = value * Clip.Length;
    }

    /// <summary>1 plays forwards; negative plays backwards. Changing it mid-way reverses from where the clip is.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>The clip's own setting unless changed here.</summary>
    public bool IsLooping { get; set; }

    /// <summary>How much this clip counts in the pose, 0 to 1.</summary>
    public float Weight { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Where playback in the current direction starts.</summary>
    internal float StartTime => Speed >= 0 ? 0 : Clip.Length;

    internal float fadeSpeed;
    internal bool holdFirstFrame;
    internal ClipPlayable? playable;
    internal int port = -1;
    internal Action<float>?[]? floatSetters;
    internal Entity?[]? activeTargets;
}
