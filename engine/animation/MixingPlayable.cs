namespace Tellimo.Engine.Animation;

/// <summary>
/// A playable with numbered inputs, each with a weight. Ports are appended and keep their numbers; weights start
/// at 0 and are kept exactly as set (a mixer never normalises them).
/// </summary>
public abstract class MixingPlayable : Playable
{
    /// <summary>A port: what feeds it and its weight, side by side, so that a mix reads both from one array.</summary>
    private protected struct Input
    {
        public Playable? Source;
        public float Weight;
    }

    // The ports in use come first (inputCount of them); mixing reads this array alone.
    private protected Input[] inputs = [];
    private protected int inputCount;

    private protected MixingPlayable(AnimationGraph graph, int inputCount)
        : base(graph)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        SetInputCount(inputCount);
    }

    public int InputCount => inputCount;

    /// <summary>Grows or shrinks the list of ports; removed ports disconnect their sources.</summary>
    public void SetInputCount(int count)
    {
        ThrowIfInvalid();
        while (inputCount > count)
            Disconnect(inputCount - 1, removePort: true);
        if (inputs.Length < count)
            Array.Resize(ref inputs, Math.Max(count, 2 * inputs.Length));
        while (inputCount < count)
        {
            inputs[inputCount++] = default;
            PortAdded();
        }
    }

    /// <summary>Connects <paramref name="source"/> to a new port at the end and returns that port.</summary>
    public int AddInput(Playable source, float weight = 0)
    {
        ThrowIfInvalid();
        var port = inputCount;
        SetInputCount(port + 1);
        Connect(port, source, weight);
        return port;
    }

    /// <summary>Connects <paramref name="source"/> to an empty port.</summary>
    public void Connect(int port, Playable source, float weight = 0)
    {
        ThrowIfInvalid();
        ArgumentNullException.ThrowIfNull(source);
        if (!source.IsValid())
            throw new InvalidOperationException("Cannot connect a destroyed playable.");
        if (source.Graph != Graph)
            throw new InvalidOperationException("Playables of different graphs cannot be connected.");
        if (At(port).Source is not null)
            throw new InvalidOperationException($"Port {port} is already connected.");
        if (source.Parent is not null)
            throw new InvalidOperationException("That playable already feeds another mixer.");
        for (Playable? p = this; p is not null; p = p.Parent)
            if (p == source)
                throw new InvalidOperationException("Connecting that playable would make a loop.");
        inputs[port] = new Input { Source = source, Weight = weight };
        source.Parent = this;
        source.ParentPort = port;
        Graph.StructureChanged();
    }

    /// <summary>Empties a port; its number stays in use.</summary>
    public void Disconnect(int port) => Disconnect(port, removePort: false);

    void Disconnect(int port, bool removePort)
    {
        ThrowIfInvalid();
        if (At(port).Source is { } source)
        {
            source.Parent = null;
            source.ParentPort = -1;
            inputs[port].Source = null;
            Graph.StructureChanged();
        }
        if (removePort)
        {
            inputCount--;
            Array.Copy(inputs, port + 1, inputs, port, inputCount - port);
            inputs[inputCount] = default;
            PortRemoved(port);
        }
    }

    public Playable? GetInput(int port) => At(port).Source;

    public float GetInputWeight(int port) => At(port).Weight;

    public void SetInputWeight(int port, float weight)
    {
        ThrowIfInvalid();
        At(port).Weight = weight;
    }

    /// <summary>Sets the weights of the first ports, one per value: a blend tree resets all of its clips at once.</summary>
    public void SetInputWeights(ReadOnlySpan<float> weights)
    {
        ThrowIfInvalid();
        ArgumentOutOfRangeException.ThrowIfGreaterThan(weights.Length, inputCount, nameof(weights));
        var ports = inputs.AsSpan(0, weights.Length);
        for (var i = 0; i < ports.Length; i++)
            ports[i].Weight = weights[i];
    }

    /// <summary>The port, which must be one in use.</summary>
    private protected ref Input At(int port)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)port, (uint)inputCount, nameof(port));
        return ref inputs[port];
    }

    internal override void Rewind()
    {
        for (var i = 0; i < inputCount; i++)
            inputs[i].Weight = 0;
    }

    private protected virtual void PortAdded() { }

    private protected virtual void PortRemoved(int port) { }

    /// <summary>Called by the graph when a source is destroyed.</summary>
    internal void SourceDestroyed(int port)
    {
        inputs[port].Source = null;
    }

    /// <summary>Called by the graph when this mixer is destroyed: its sources stay, unparented.</summary>
    internal void ReleaseSources()
    {
        for (var i = 0; i < inputCount; i++)
            if (inputs[i].Source is { } s)
            {
                s.Parent = null;
                s.ParentPort = -1;
                inputs[i].Source = null;
            }
    }

    internal override void CollectChannels(Skeleton skeleton, PoseChannels[] channels)
    {
        for (var i = 0; i < inputCount; i++)
            inputs[i].Source?.CollectChannels(skeleton, channels);
    }
}
