/*
 * Moves times, weights, fading speeds, clip IDs and weight arrays between the animation tree and
 * the networked words. Each class supplies the steps for one item, while the shared base gathers
 * the items and walks them. Read and Write advance the cursor themselves; Interpolate leaves the
 * offset alone, and the base then adds the item's word count. That count must match what Read and
 * Write consume, or later items would use the wrong words.
 */
namespace Tellimo.Modules.Animation;

/// <summary>Normalised times, interpolated the short way forward through the wrap at 1.</summary>
public sealed class AnimationTimeProvider : AnimationPropertyProvider<IAnimationTimeProvider>
{
    // The states whose reset sets this time to 0.
    private protected override bool IsZeroAtRest(IAnimationTimeProvider item) =>
        item is ClipState or MultiClipState or BlendTreeState or MultiBlendTreeState or MirrorBlendTreeState;

    protected override int GetWordCount(IAnimationTimeProvider item) => 1;

    protected override void Read(IAnimationTimeProvider item, ref AnimationReadWriteInfo info) => item.AnimationTime = info.ReadFloat();

    protected override void Write(IAnimationTimeProvider item, ref AnimationReadWriteInfo info) => info.Write(item.AnimationTime);

    protected override void Interpolate(IAnimationTimeProvider item, ref AnimationInterpolationInfo info) =>
        item.InterpolatedAnimationTime = AnimationUtility.InterpolateTime(info.FromFloat(), info.ToFloat(), 1, info.Alpha);
}

/// <summary>Weights of every layer and state; a switch without fade snaps at half way.</summary>
public sealed class AnimationWeightProvider : AnimationPropertyProvider<IAnimationWeightProvider>
{
    /// <summary>
    /// Layers answer true as well, but the base tests this only for states with a resting number,
    /// so a layer falls through to IsLayerValue.
    /// </summary>
    private protected override bool IsZeroAtRest(IAnimationWeightProvider item) => true;

    private protected override bool IsLayerValue(IAnimationWeightProvider item) => item is AnimationLayer;

    protected override int GetWordCount(IAnimationWeightProvider item) => 1;

    protected override void Read(IAnimationWeightProvider item, ref AnimationReadWriteInfo info) => item.Weight = info.ReadFloat();

    // Read from the state itself where the item is one: the interface call would be dispatched over every kind of state.
    protected override void Write(IAnimationWeightProvider item, ref AnimationReadWriteInfo info) =>
        info.Write(item is AnimationState state ? state.Weight : item.Weight);

    protected override void Interpolate(IAnimationWeightProvider item, ref AnimationInterpolationInfo info) =>
        item.InterpolatedWeight = AnimationUtility.InterpolateWeight(info.FromFloat(), info.ToFloat(), info.Alpha);
}

/// <summary>Fading speeds of every layer and state; they step at half way.</summary>
public sealed class AnimationFadingProvider : AnimationPropertyProvider<IAnimationFadingProvider>
{
    private protected override bool IsZeroAtRest(IAnimationFadingProvider item) => true;

    /// <summary>
    /// Once the base uses its write list, a layer's fade is written only when the controller lists
    /// that layer, and its word otherwise keeps the value written before.
    /// </summary>
    private protected override bool IsLayerValue(IAnimationFadingProvider item) => item is AnimationLayer;

    protected override int GetWordCount(IAnimationFadingProvider item) => 1;

    protected override void Read(IAnimationFadingProvider item, ref AnimationReadWriteInfo info) => item.FadingSpeed = info.ReadFloat();

    protected override void Write(IAnimationFadingProvider item, ref AnimationReadWriteInfo info) =>
        info.Write(item is AnimationState state ? state.FadingSpeed : item.FadingSpeed);

    protected override void Interpolate(IAnimationFadingProvider item, ref AnimationInterpolationInfo info) =>
        item.InterpolatedFadingSpeed = info.Alpha < 0.5f ? info.FromFloat() : info.ToFloat();
}

/// <summary>
/// IDs are written on every pass, at rest or not: neither rest override is given here, because a
/// reset clears only weight, fade and time, and a resting state's ID need not be 0.
/// </summary>
public sealed class AnimationClipIDProvider : AnimationPropertyProvider<IAnimationClipIDProvider>
{
    protected override int GetWordCount(IAnimationClipIDProvider item) => 1;

    protected override void Read(IAnimationClipIDProvider item, ref AnimationReadWriteInfo info) => item.ClipID = info.ReadInt();

    protected override void Write(IAnimationClipIDProvider item, ref AnimationReadWriteInfo info) => info.Write(item.ClipID);

    /// <summary>
    /// IDs cannot be blended, so they step: an Alpha of 0.49 still gives the From ID, and 0.5
    /// already gives the To ID.
    /// </summary>
    protected override void Interpolate(IAnimationClipIDProvider item, ref AnimationInterpolationInfo info) =>
        item.InterpolatedClipID = info.Alpha < 0.5f ? info.FromInt() : info.ToInt();
}

/// <summary>Weight arrays, one word per element.</summary>
public sealed class AnimationWeightsProvider : AnimationPropertyProvider<IAnimationWeightsProvider>
{
    /// <summary>
    /// The base asks for this at initialisation and again for each item when interpolating, so an
    /// array that changed length would shift the offsets of the items after it.
    /// </summary>
    protected override int GetWordCount(IAnimationWeightsProvider item) => item.Weights.Length;

    protected override void Read(IAnimationWeightsProvider item, ref AnimationReadWriteInfo info)
    {
        var weights = item.Weights;
        for (var i = 0; i < weights.Length; i++)
            weights[i] = info.ReadFloat();
    }

    protected override void Write(IAnimationWeightsProvider item, ref AnimationReadWriteInfo info)
    {
        foreach (var w in item.Weights)
            info.Write(w);
    }

    protected override void Interpolate(IAnimationWeightsProvider item, ref AnimationInterpolationInfo info)
    {
        var into = item.InterpolatedWeights;
        // Stops at the shorter array: with 4 weights and 3 interpolated ones, three are set, and
        // the base still moves the offset on by 4.
        var count = Math.Min(item.Weights.Length, into.Length);
        for (var i = 0; i < count; i++)
            into[i] = AnimationUtility.InterpolateWeight(info.FromFloat(i), info.ToFloat(i), info.Alpha);
    }
}
