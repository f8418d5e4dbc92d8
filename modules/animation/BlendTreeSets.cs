using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>The tick and render steps that multi and mirror blend-tree states share over their sets.</summary>
static class BlendTreeSets
{
    public static BlendTreeSet[] Copy(BlendTreeSet[] sets) => Array.ConvertAll(sets, s => s.Copy());

    public static MixerPlayable CreatePlayables(AnimationController controller, BlendTreeSet[] sets, float[] cachedWeights)
    {
        var mixer = controller.Graph.CreateMixer(sets.Length);
        for (var i = 0; i < sets.Length; i++)
        {
            sets[i].CreatePlayable(controller);
            mixer.Connect(i, sets[i].Mixer);
        }
        // The new mixer's weights are 0: match the caches, and give every set its own blend-space scale.
        Array.Clear(cachedWeights);
        foreach (var set in sets)
            set.ResetSpeed();
        return mixer;
    }

    /// <summary>The mixers rewound to 0: as after <see cref="CreatePlayables"/>, the caches match them again.</summary>
    public static void Rewound(BlendTreeSet[] sets, float[] cachedWeights)
    {
        Array.Clear(cachedWeights);
        foreach (var set in sets)
            set.Rewound();
    }

    /// <summary>
    /// Evaluates every set in play at the blend position and advances the shared time by the weighted average of
    /// their clip lengths. What the mixers are to play is set apart, by <see cref="Pose"/>.
    /// </summary>
    public static void Tick(
        BlendTreeSet[] sets,
        float[] weights,
        Vector2 position,
        float deltaTime,
        float speedMultiplier,
        bool isLooping,
        ref float animationTime
    )
    {
        float weighted = 0,
            counted = 0;
        for (var i = 0; i < sets.Length; i++)
        {
            var c = weights[i];
            if (!(c > 0))
                continue;
            var length = sets[i].SetPosition(position);
            if (length > 0)
            {
                weighted += c * length;
                counted += c;
            }
        }
        if (counted > 0 && weighted > 0)
        {
            animationTime += speedMultiplier * deltaTime / (weighted / counted);
            if (animationTime > 1)
                animationTime = isLooping ? animationTime - MathF.Truncate(animationTime) : 1;
        }
    }

    /// <summary>A tick's pose: the normalised set weights into the mixer, and each set in play at its last position and the time.</summary>
    public static void Pose(BlendTreeSet[] sets, float[] weights, float[] cachedWeights, MixerPlayable mixer, float animationTime) =>
        Push(sets, weights, cachedWeights, mixer, animationTime, position: null);

    /// <summary>A render frame: sets in play follow the interpolated position and time.</summary>
    public static void Interpolate(
        BlendTreeSet[] sets,
        float[] interpolatedWeights,
        float[] cachedWeights,
        MixerPlayable mixer,
        Vector2 position,
        float animationTime
    ) => Push(sets, interpolatedWeights, cachedWeights, mixer, animationTime, position);

    static void Push(
        BlendTreeSet[] sets,
        float[] weights,
        float[] cachedWeights,
        MixerPlayable mixer,
        float animationTime,
        Vector2? position
    )
    {
        // Summed over the sets in play in order, as the tick sums them.
        var total = 0f;
        for (var i = 0; i < sets.Length; i++)
            if (weights[i] > 0)
                total += weights[i];
        var inverse = total > 0 ? 1 / total : 0;
        for (var i = 0; i < sets.Length; i++)
        {
            var w = weights[i] * inverse;
            if (w > 0)
            {
                if (position is { } p)
                    sets[i].SetPosition(p);
                sets[i].Pose(animationTime);
            }
            if (w != cachedWeights[i])
            {
                cachedWeights[i] = w;
                mixer.SetInputWeight(i, w);
            }
        }
    }
}
