namespace Tellimo.Modules.Animation;

/// <summary>A normalised playback time (0 at the start, 1 at the end) carried in the networked words.</summary>
public interface IAnimationTimeProvider
{
    float AnimationTime { get; set; }

    float InterpolatedAnimationTime { get; set; }
}

public interface IAnimationWeightProvider
{
    float Weight { get; set; }

    float InterpolatedWeight { get; set; }
}

public interface IAnimationFadingProvider
{
    float FadingSpeed { get; set; }

    float InterpolatedFadingSpeed { get; set; }
}

public interface IAnimationClipIDProvider
{
    int ClipID { get; set; }

    int InterpolatedClipID { get; set; }
}

/// <summary>A fixed-length array of weights, one word per element; its length must not change after creation.</summary>
public interface IAnimationWeightsProvider
{
    float[] Weights { get; }

    float[] InterpolatedWeights { get; }
}
