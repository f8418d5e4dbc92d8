using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>
/// Stacks layers in port order, starting from the rest pose. A layer of weight w moves each channel its clips set,
/// on the bones its mask allows, a fraction w of the way from the layers below to its own pose. An additive layer
/// instead adds w × its clips' difference from their reference frame onto the layers below. Channels a layer's clips
/// leave alone, and bones outside its mask, keep what the layers below made.
/// </summary>
public sealed class LayerMixerPlayable : MixingPlayable
{
    /// <summary>
    /// What a port's layer is and what the mix reads of it, side by side: its additive flag and mask, and the bones it
    /// can change (those its clips set, inside its mask, among the ones asked of this mixer) with, of those, the
    /// bones whose position and whose scale its clips key. Every other bone keeps what the layers below made, so
    /// each layer computes these alone (a look layer three bones of twenty). The bone lists are rebuilt when the
    /// structure, the bones asked or a mask changes.
    /// </summary>
    struct Layer
    {
        public bool Additive;
        public BoneMask? Mask;
        public int MaskVersion;
        public int[] Bones;
        public int[] PositionBones;
        public int[] ScaleBones;
        public bool[]? Resolved;
        public (Skeleton? Skeleton, BoneMask? Mask, int Version) ResolvedFor;
    }

    Layer[] layers = [];
    int[]? portBonesAskedFor;
    int[]? portPositionsAskedFor;
    int[]? portScalesAskedFor;
    int portBonesVersion = -1;

    internal LayerMixerPlayable(AnimationGraph graph, int inputCount)
        : base(graph, inputCount) { }

    public bool IsLayerAdditive(int port) => LayerAt(port).Additive;

    public void SetLayerAdditive(int port, bool isAdditive)
    {
        ThrowIfInvalid();
        LayerAt(port).Additive = isAdditive;
    }

    /// <summary>The bones the layer at <paramref name="port"/> may move; null for the whole body.</summary>
    public BoneMask? GetLayerMask(int port) => LayerAt(port).Mask;

    public void SetLayerMask(int port, BoneMask? mask)
    {
        ThrowIfInvalid();
        LayerAt(port).Mask = mask;
        portBonesVersion = -1;
    }

    ref Layer LayerAt(int port)
    {
        At(port);
        return ref layers[port];
    }

    private protected override void PortAdded()
    {
        // Called with the new port already counted.
        if (layers.Length < inputCount)
            Array.Resize(ref layers, Math.Max(inputCount, 2 * layers.Length));
        layers[inputCount - 1] = new Layer
        {
            Bones = [],
            PositionBones = [],
            ScaleBones = [],
        };
        portBonesVersion = -1;
    }

    private protected override void PortRemoved(int port)
    {
        // Called with the port already gone from the count.
        Array.Copy(layers, port + 1, layers, port, inputCount - port);
        layers[inputCount] = default;
        portBonesVersion = -1;
    }

    bool[]? MaskFor(ref Layer layer, Skeleton skeleton)
    {
        var mask = layer.Mask;
        if (mask is null)
            return null;
        var key = layer.ResolvedFor;
        if (layer.Resolved is { } bits && key.Skeleton == skeleton && key.Mask == mask && key.Version == mask.Version)
            return bits;
        var made = new bool[skeleton.BoneCount];
        mask.Resolve(skeleton, made);
        layer.Resolved = made;
        layer.ResolvedFor = (skeleton, mask, mask.Version);
        return made;
    }

    void RefreshPortBones(Skeleton skeleton, int[] asked, int[] askedPositions, int[] askedScales)
    {
        var fresh =
            portBonesAskedFor == asked
            && portPositionsAskedFor == askedPositions
            && portScalesAskedFor == askedScales
            && portBonesVersion == Graph.StructureVersion;
        var layers = this.layers;
        for (var port = 0; fresh && port < inputCount; port++)
            fresh = layers[port].Mask is not { } mask || mask.Version == layers[port].MaskVersion;
        if (fresh)
            return;
        var channels = new PoseChannels[skeleton.BoneCount];
        var kept = new List<int>(asked.Length);
        for (var port = 0; port < inputCount; port++)
        {
            ref var layer = ref layers[port];
            Array.Clear(channels);
            inputs[port].Source?.CollectChannels(skeleton, channels);
            var mask = MaskFor(ref layer, skeleton);
            kept.Clear();
            foreach (var b in asked)
                if (channels[b] != PoseChannels.None && (mask is null || mask[b]))
                    kept.Add(b);
            layer.Bones = SharedArrays<int>.Share([.. kept]);
            layer.PositionBones = Keyed(askedPositions, channels, PoseChannels.Position, mask, kept);
            layer.ScaleBones = Keyed(askedScales, channels, PoseChannels.Scale, mask, kept);
            layer.MaskVersion = layer.Mask?.Version ?? 0;
        }
        portBonesAskedFor = asked;
        portPositionsAskedFor = askedPositions;
        portScalesAskedFor = askedScales;
        portBonesVersion = Graph.StructureVersion;
    }

    /// <summary>The bones of <paramref name="asked"/> that have <paramref name="channel"/> and lie inside the mask.</summary>
    static int[] Keyed(int[] asked, PoseChannels[] channels, PoseChannels channel, bool[]? mask, List<int> scratch)
    {
        scratch.Clear();
        foreach (var b in asked)
            if ((channels[b] & channel) != 0 && (mask is null || mask[b]))
                scratch.Add(b);
        return SharedArrays<int>.Share([.. scratch]);
    }

    internal override void Evaluate(Pose into, bool additiveWork)
    {
        var graph = Graph;
        var skeleton = graph.EvaluatingSkeleton!;
        var asked = graph.EvaluatingBones;
        var askedPositions = graph.EvaluatingPositionBones;
        var askedScales = graph.EvaluatingScaleBones;
        graph.Fill(into, additiveWork);
        RefreshPortBones(skeleton, asked, askedPositions, askedScales);
        var temp = graph.Rent();
        try
        {
            var inputs = this.inputs;
            var layers = this.layers;
            for (var port = 0; port < inputCount; port++)
            {
                var w = Math.Min(inputs[port].Weight, 1f);
                if (inputs[port].Source is not { } source || !(w > 0))
                    continue;
                ref readonly var layer = ref layers[port];
                var bones = layer.Bones;
                if (bones.Length == 0)
                    continue;
                var isAdditive = layer.Additive;
                graph.EvaluatingBones = bones;
                graph.EvaluatingPositionBones = layer.PositionBones;
                graph.EvaluatingScaleBones = layer.ScaleBones;
                source.Evaluate(temp, additiveWork || isAdditive);
                if (isAdditive)
                    Add(into, temp, w, bones);
                else
                    Override(into, temp, w, bones);
            }
        }
        finally
        {
            graph.EvaluatingBones = asked;
            graph.EvaluatingPositionBones = askedPositions;
            graph.EvaluatingScaleBones = askedScales;
            graph.Return();
        }
    }

    static void Override(Pose into, Pose layer, float w, int[] bones)
    {
        foreach (var b in bones)
        {
            var set = layer.Channels[b];
            if (set == PoseChannels.None)
                continue;
            if ((set & PoseChannels.Position) != 0)
                into.Positions[b] = w >= 1 ? layer.Positions[b] : Vector3.Lerp(into.Positions[b], layer.Positions[b], w);
            if ((set & PoseChannels.Rotation) != 0)
                into.Rotations[b] = w >= 1 ? layer.Rotations[b] : Blend.Nlerp(into.Rotations[b], layer.Rotations[b], w);
            if ((set & PoseChannels.Scale) != 0)
                into.Scales[b] = w >= 1 ? layer.Scales[b] : Vector3.Lerp(into.Scales[b], layer.Scales[b], w);
            into.Channels[b] |= set;
        }
    }

    static void Add(Pose into, Pose delta, float w, int[] bones)
    {
        foreach (var b in bones)
        {
            var set = delta.Channels[b];
            if (set == PoseChannels.None)
                continue;
            if ((set & PoseChannels.Position) != 0)
                into.Positions[b] += delta.Positions[b] * w;
            if ((set & PoseChannels.Rotation) != 0)
            {
                var d = w >= 1 ? delta.Rotations[b] : Blend.Nlerp(Quaternion.Identity, delta.Rotations[b], w);
                into.Rotations[b] = Quaternion.Normalize(into.Rotations[b] * d);
            }
            if ((set & PoseChannels.Scale) != 0)
                into.Scales[b] *= Vector3.Lerp(Vector3.One, delta.Scales[b], w);
            into.Channels[b] |= set;
        }
    }
}
