using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>
/// Blends its inputs by their weights as they are: Σ weight × pose, and where the weights add up to less than 1 the
/// rest of the way is the rest pose (for additive work, no change). Weights above 1 in total overshoot. Mixers nest.
/// </summary>
public sealed class MixerPlayable : MixingPlayable
{
    internal MixerPlayable(AnimationGraph graph, int inputCount)
        : base(graph, inputCount) { }

    internal override void Evaluate(Pose into, bool additive)
    {
        var graph = Graph;
        var bones = graph.EvaluatingBones;
        // One input at full weight, which is most of the time: no blending at all.
        var live = 0;
        var total = 0f;
        Playable? only = null;
        var inputs = this.inputs;
        var count = inputCount;
        for (var i = 0; i < count; i++)
        {
            if (inputs[i].Source is not { } s || !(inputs[i].Weight > 0))
                continue;
            live++;
            total += inputs[i].Weight;
            only = s;
        }
        if (live == 0)
        {
            graph.Fill(into, additive);
            return;
        }
        if (live == 1 && total == 1)
        {
            only!.Evaluate(into, additive);
            return;
        }
        var filler = additive ? graph.EvaluatingSkeleton!.Identity : graph.EvaluatingSkeleton!.Rest;
        var positionBones = graph.EvaluatingPositionBones;
        var scaleBones = graph.EvaluatingScaleBones;
        foreach (var b in bones)
        {
            into.Rotations[b] = default;
            into.Channels[b] = PoseChannels.None;
        }
        foreach (var b in positionBones)
            into.Positions[b] = default;
        foreach (var b in scaleBones)
            into.Scales[b] = default;
        var temp = graph.Rent();
        for (var i = 0; i < count; i++)
        {
            var w = inputs[i].Weight;
            if (inputs[i].Source is not { } s || !(w > 0))
                continue;
            s.Evaluate(temp, additive);
            Accumulate(into, temp, w, bones, positionBones, scaleBones);
        }
        graph.Return();
        if (total < 1)
            Accumulate(into, filler, 1 - total, bones, positionBones, scaleBones);
        var rotations = into.Rotations;
        foreach (var b in bones)
        {
            var q = rotations[b];
            var lengthSquared = q.LengthSquared();
            rotations[b] = lengthSquared > 1e-12f ? q * (1 / MathF.Sqrt(lengthSquared)) : filler.Rotations[b];
        }
    }

    static void Accumulate(Pose into, Pose source, float w, int[] bones, int[] positionBones, int[] scaleBones)
    {
        var rotations = into.Rotations;
        var channels = into.Channels;
        var sourceRotations = source.Rotations;
        var sourceChannels = source.Channels;
        foreach (var b in bones)
        {
            var q = sourceRotations[b];
            // Keep every contribution on the side of the sum so far, so that the two signs of one rotation do not cancel.
            if (Quaternion.Dot(q, rotations[b]) < 0)
                q = Quaternion.Negate(q);
            rotations[b] += q * w;
            channels[b] |= sourceChannels[b];
        }
        var positions = into.Positions;
        var sourcePositions = source.Positions;
        foreach (var b in positionBones)
            positions[b] += sourcePositions[b] * w;
        var scales = into.Scales;
        var sourceScales = source.Scales;
        foreach (var b in scaleBones)
            scales[b] += sourceScales[b] * w;
    }
}
