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

    // Exactly one entry a port: ports change seldom, and mixing reads this array alone.
    private protected Input[] inputs = [];

    private protected MixingPlayable(AnimationGraph graph, int inputCount)
        : base(graph)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        SetInputCount(inputCount);
    }

    public int InputCount => inputs.Length;

    /// <summary>Grows or shrinks the list of ports; removed ports disconnect their sources.</summary>
    public void SetInputCount(int count)
    {
        ThrowIfInvalid();
        while (inputs.Length > count)
            Disconnect(inputs.Length - 1, removePort: true);
        while (inputs.Length < count)
        {
            Array.Resize(ref inputs, inputs.Length + 1);
            PortAdded();
        }
    }

    /// <summary>Connects <paramref name="source"/> to a new port at the end and returns that port.</summary>
    public int AddInput(Playable source, float weight = 0)
    {
        ThrowIfInvalid();
        var port = inputs.Length;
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
        if (inputs[port].Source is not null)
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
        if (inputs[port].Source is { } source)
        {
            source.Parent = null;
            source.ParentPort = -1;
            inputs[port].Source = null;
            Graph.StructureChanged();
        }
        if (removePort)
        {
            var fewer = new Input[inputs.Length - 1];
            Array.Copy(inputs, fewer, port);
            Array.Copy(inputs, port + 1, fewer, port, fewer.Length - port);
            inputs = fewer;
            PortRemoved(port);
        }
    }

    public Playable? GetInput(int port) => inputs[port].Source;

    public float GetInputWeight(int port) => inputs[port].Weight;

    public void SetInputWeight(int port, float weight)
    {
        ThrowIfInvalid();
        inputs[port].Weight = weight;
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
        for (var i = 0; i < inputs.Length; i++)
            if (inputs[i].Source is { } s)
            {
                s.Parent = null;
                s.ParentPort = -1;
                inputs[i].Source = null;
            }
    }

    internal override void CollectChannels(Skeleton skeleton, PoseChannels[] channels)
    {
        foreach (var input in inputs)
            input.Source?.CollectChannels(skeleton, channels);
    }
}
