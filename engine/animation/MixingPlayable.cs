namespace Tellimo.Engine.Animation;

/// <summary>
/// A playable with numbered inputs, each with a weight. Ports are appended and keep their numbers; weights start
/// at 0 and are kept exactly as set (a mixer never normalises them).
/// </summary>
public abstract class MixingPlayable : Playable
{
    private protected readonly List<Playable?> sources = [];
    private protected readonly List<float> weights = [];

    private protected MixingPlayable(AnimationGraph graph, int inputCount)
        : base(graph)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(inputCount);
        SetInputCount(inputCount);
    }

    public int InputCount => sources.Count;

    /// <summary>Grows or shrinks the list of ports; removed ports disconnect their sources.</summary>
    public void SetInputCount(int count)
    {
        ThrowIfInvalid();
        while (sources.Count > count)
            Disconnect(sources.Count - 1, removePort: true);
        while (sources.Count < count)
        {
            sources.Add(null);
            weights.Add(0);
            PortAdded();
        }
    }

    /// <summary>Connects <paramref name="source"/> to a new port at the end and returns that port.</summary>
    public int AddInput(Playable source, float weight = 0)
    {
        ThrowIfInvalid();
        var port = sources.Count;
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
        if (sources[port] is not null)
            throw new InvalidOperationException($"Port {port} is already connected.");
        if (source.Parent is not null)
            throw new InvalidOperationException("That playable already feeds another mixer.");
        for (Playable? p = this; p is not null; p = p.Parent)
            if (p == source)
                throw new InvalidOperationException("Connecting that playable would make a loop.");
        sources[port] = source;
        weights[port] = weight;
        source.Parent = this;
        source.ParentPort = port;
        Graph.StructureChanged();
    }

    /// <summary>Empties a port; its number stays in use.</summary>
    public void Disconnect(int port) => Disconnect(port, removePort: false);

    void Disconnect(int port, bool removePort)
    {
        ThrowIfInvalid();
        if (sources[port] is { } source)
        {
            source.Parent = null;
            source.ParentPort = -1;
            sources[port] = null;
            Graph.StructureChanged();
        }
        if (removePort)
        {
            sources.RemoveAt(port);
            weights.RemoveAt(port);
            PortRemoved(port);
        }
    }

    public Playable? GetInput(int port) => sources[port];

    public float GetInputWeight(int port) => weights[port];

    public void SetInputWeight(int port, float weight)
    {
        ThrowIfInvalid();
        weights[port] = weight;
    }

    private protected virtual void PortAdded() { }

    private protected virtual void PortRemoved(int port) { }

    /// <summary>Called by the graph when a source is destroyed.</summary>
    internal void SourceDestroyed(int port)
    {
        sources[port] = null;
    }

    /// <summary>Called by the graph when this mixer is destroyed: its sources stay, unparented.</summary>
    internal void ReleaseSources()
    {
        for (var i = 0; i < sources.Count; i++)
            if (sources[i] is { } s)
            {
                s.Parent = null;
                s.ParentPort = -1;
                sources[i] = null;
            }
    }

    internal override void CollectChannels(Skeleton skeleton, PoseChannels[] channels)
    {
        foreach (var s in sources)
            s?.CollectChannels(skeleton, channels);
    }
}
