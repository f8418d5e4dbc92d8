using Tellimo.Engine;

namespace Tellimo.Netcode;

/// <summary>
/// A component with networked state and simulation callbacks. Its words are laid out when its object spawns: the
/// generated properties first, then <see cref="DynamicWordCount"/> raw words.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    public NetworkObject? Object { get; internal set; }

    public NetworkRunner? Runner => Object?.Runner;

    public int BehaviourIndex { get; internal set; }

    /// <summary>This behaviour's identity while its object is spawned; none otherwise. It changes when a pool reuses it.</summary>
    public NetworkBehaviourId Id => Object is { spawned: true } o ? new NetworkBehaviourId(o.Id, BehaviourIndex) : default;

    /// <summary>Index of this behaviour's first word in its object's words.</summary>
    public int WordOffset { get; internal set; }

    public int WordCount { get; internal set; }

    public bool HasStateAuthority => Object?.HasStateAuthority == true;

    public bool HasInputAuthority => Object?.HasInputAuthority == true;

    public bool IsProxy => Object?.IsProxy != false;

    /// <summary>Words taken by generated properties (written by the generator).</summary>
    protected virtual int NetworkedWordCount => 0;

    internal int GeneratedWordCount => NetworkedWordCount;

    /// <summary>Further raw words, asked once before the object's state is allocated.</summary>
    public virtual int DynamicWordCount => 0;

    /// <summary>Execution priority across all objects of the runner; from <see cref="ExecutionPriorityAttribute"/>.</summary>
    public int Priority { get; internal set; }

    /// <summary>The runner's calls this behaviour's type overrides, one bit a phase; -1 until first asked.</summary>
    internal int PhaseMask = -1;

    /// <summary>
    /// Set while this instance's frame does nothing in its present setup (its owner drives it by hand, or another
    /// object does its work): the runner then leaves it out of the frame's calls, <see cref="Render"/> and the
    /// render change callbacks both. Its type still decides for every other instance.
    /// </summary>
    protected bool SkipsRender
    {
        get => (NetworkRunner.PhasesOf(this) & NetworkRunner.RenderPhaseBit) == 0 && NetworkRunner.TypeRenders(this);
        set
        {
            if (SkipsRender == value || !NetworkRunner.TypeRenders(this))
                return;
            PhaseMask ^= NetworkRunner.RenderPhaseBit;
            Runner?.PhasesChanged(this);
        }
    }

    /// <summary>Whether a server has taken this behaviour off the tick walk for now; see <see cref="RestUntilWritten"/>.</summary>
    internal bool Resting;

    /// <summary>How many times it has rested: a wake at a tick is for the rest it was asked in.</summary>
    internal int Rests;

    /// <summary>
    /// On a server, leaves this behaviour's <see cref="FixedUpdateNetwork"/> uncalled until its object's words are
    /// written, <paramref name="wakeTick"/> comes (0: none) or <see cref="WakeUp"/> is called. Ask it from a tick that
    /// would return at once on every tick until one of those, and the match plays as if it were called.
    /// </summary>
    protected void RestUntilWritten(int wakeTick = 0) => Runner?.Rest(this, wakeTick);

    /// <summary>Ends a rest: the tick is called again from this behaviour's place in the tick order on.</summary>
    protected void WakeUp() => Runner?.Wake(this);

    /// <summary>False: the words of this behaviour reach only the players allowed with <see cref="ReplicateTo"/>.</summary>
    public bool ReplicatesToAll { get; private set; } = true;

    internal HashSet<PlayerRef>? ReplicationPlayers;

    public void ReplicateToAll(bool all)
    {
        if (ReplicatesToAll == all)
            return;
        ReplicatesToAll = all;
        Object?.BehavioursChanged();
    }

    public void ReplicateTo(PlayerRef player, bool replicate)
    {
        ReplicationPlayers ??= [];
        if (replicate)
            ReplicationPlayers.Add(player);
        else
            ReplicationPlayers.Remove(player);
    }

    internal bool Replicates(PlayerRef player) => ReplicatesToAll || (ReplicationPlayers?.Contains(player) ?? false);

    /// <summary>This behaviour's state words of the current tick.</summary>
    public Span<int> StateWords => WritableStateOrThrow("StateWords").AsSpan(WordOffset, WordCount);

    /// <summary>The same words, to read: unlike <see cref="StateWords"/>, reading them is not taken for a change.</summary>
    public ReadOnlySpan<int> ReadOnlyStateWords => StateOrThrow("ReadOnlyStateWords").AsSpan(WordOffset, WordCount);

    internal int[] StateOrThrow(string property)
    {
        var o = Object;
        if (o is null || !o.spawned && !o.layingOut)
            throw new InvalidOperationException($"{GetType().Name}.{property} was used before its object was spawned");
        return o.Words;
    }

    /// <summary>The words, for a caller that may write them: the object then takes them into its snapshots at the tick's end.</summary>
    internal int[] WritableStateOrThrow(string property)
    {
        var words = StateOrThrow(property);
        Object!.NoteWordsWritten();
        return words;
    }

    /// <summary>The pair of snapshots this frame renders between, and where between them it is.</summary>
    public bool TryGetSnapshotsBuffers(out NetworkBehaviourBuffer from, out NetworkBehaviourBuffer to, out float alpha)
    {
        var o = Object;
        if (o is null || !o.spawned || o.Runner is null || o.ToTick == 0)
        {
            from = to = default;
            alpha = 0;
            return false;
        }
        from = new NetworkBehaviourBuffer(o.FromTick, o.FromWords, WordOffset, WordCount);
        to = new NetworkBehaviourBuffer(o.ToTick, o.ToWords, WordOffset, WordCount);
        alpha = o.Runner.AlphaFor(o);
        return true;
    }

    /// <summary>Input of this object's input authority for the current tick, where this peer has it.</summary>
    public bool GetInput<T>(out T input)
        where T : unmanaged
    {
        if (Object is { Runner: { } r } o)
            return r.TryGetInput(o.InputAuthority, out input);
        input = default;
        return false;
    }

    // Simulation callbacks, in the order a frame calls them.
    public virtual void Spawned() { }

    public virtual void AfterSpawned() { }

    public virtual void Despawned(NetworkRunner runner, bool hasState) { }

    public virtual void BeforeUpdate() { }

    public virtual void BeforeClientPredictionReset() { }

    public virtual void AfterClientPredictionReset() { }

    public virtual void BeforeAllTicks(bool resimulation, int tickCount) { }

    public virtual void BeforeCopyPreviousState() { }

    public virtual void BeforeTick() { }

    public virtual void FixedUpdateNetwork() { }

    public virtual void AfterTick() { }

    public virtual void AfterAllTicks(bool resimulation, int tickCount) { }

    public virtual void AfterUpdate() { }

    public virtual void Render() { }

    public virtual void AfterRender() { }

    protected virtual bool InvokeRpc(int id, ref RpcReader reader, PlayerRef sender) => false;

    internal bool Invoke(int id, ref RpcReader reader, PlayerRef sender) => InvokeRpc(id, ref reader, sender);

    protected virtual void DetectRenderChanges() { }

    internal void RenderChanges() => DetectRenderChanges();

    /// <summary>Turns this behaviour's words into what peers receive (a copy: the authority keeps its own).</summary>
    protected virtual void PrepareSendWords(Span<int> words) { }

    internal void PrepareSend(Span<int> words) => PrepareSendWords(words);

    int[] renderSeen = [];

    internal void ResetRenderSeen()
    {
        if (renderSeen.Length != WordCount)
            renderSeen = new int[WordCount];
        else
            Array.Clear(renderSeen);
    }

    internal void CaptureRenderSeen()
    {
        if (Object is { } o)
            o.Words.AsSpan(WordOffset, WordCount).CopyTo(renderSeen);
    }

    /// <summary>True once per change of the words at <paramref name="offset"/> since the last render that looked.</summary>
    protected bool ChangedSinceRender(int offset, int count)
    {
        var now = Object!.Words.AsSpan(WordOffset + offset, count);
        var seen = renderSeen.AsSpan(offset, count);
        if (now.SequenceEqual(seen))
            return false;
        now.CopyTo(seen);
        return true;
    }
}
