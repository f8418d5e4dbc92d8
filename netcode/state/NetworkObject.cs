using Tellimo.Engine;

namespace Tellimo.Netcode;

/// <summary>
/// The networked identity of an entity: its id, template, authorities and state words. Behaviours on the entity and
/// its children (down to a nested object) share its words, each in its own range.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class NetworkObject : Component
{
    public NetworkId Id { get; internal set; }

    public NetworkTemplateId TemplateId { get; internal set; }

    public NetworkRunner? Runner { get; internal set; }

    /// <summary>The player whose input drives this object; reassignable by the state authority, seen by every peer.</summary>
    public PlayerRef InputAuthority { get; internal set; }

    /// <summary>The peer that decides this object's state: the server (or host, or the single player).</summary>
    public PlayerRef StateAuthority => Runner?.StateAuthorityPlayer ?? PlayerRef.None;

    public bool IsValid => Runner is not null && spawned;

    public bool HasStateAuthority => Runner is { IsServer: true } && spawned;

    public bool HasInputAuthority => Runner is not null && spawned && InputAuthority.IsRealPlayer && InputAuthority == Runner.LocalPlayer;

    /// <summary>Neither authority: the object only shows what it receives.</summary>
    public bool IsProxy => !HasStateAuthority && !HasInputAuthority;

    /// <summary>Whether this peer runs the object's ticks: authorities always, a proxy only when marked simulated.</summary>
    public bool IsInSimulation => HasStateAuthority || HasInputAuthority || simulated;

    /// <summary>Lets a proxy tick (its received words still overwrite what it writes).</summary>
    public void SetIsSimulated(bool value)
    {
        simulated = value;
        Runner?.MarkOrderDirty();
    }

    /// <summary>Weight of this object when a snapshot cannot carry every changed object.</summary>
    public float Priority { get; set; } = 1;

    /// <summary>Sent to every player regardless of interest.</summary>
    public bool IsGlobal { get; set; }

    public bool IsSceneObject { get; internal set; }

    public IReadOnlyList<NetworkBehaviour> BehaviourList => Behaviours;

    public IReadOnlyList<NetworkObject> NestedObjects => Nested;

    /// <summary>Ticks of the two snapshots render frames interpolate between.</summary>
    public int FromTick
    {
        get => SettledTick > 0 && Runner is { } r && r.SnapshotTick > SettledTick ? r.SnapshotTick - 1 : fromTick;
        internal set => fromTick = value;
    }

    public int ToTick
    {
        get => SettledTick > 0 && Runner is { } r && r.SnapshotTick > SettledTick ? r.SnapshotTick : toTick;
        internal set => toTick = value;
    }

    int fromTick;
    int toTick;

    /// <summary>The tick of the newest server state this peer holds for the object.</summary>
    public int LastReceivedTick { get; internal set; }

    /// <summary>
    /// False on a client while the object lies outside its player's interest, and after it comes back until the
    /// proxy is drawn from state sent since: its words are then old, not the object's. Always true elsewhere.
    /// </summary>
    public bool IsInInterest => FromTick >= InterestFromTick;

    /// <summary>The first server tick of the object's current stay in this client's interest (0: since its spawn).</summary>
    internal int InterestFromTick;

    public int WordCount => Words.Length;

    /// <summary>The raw state words of the current tick.</summary>
    public Span<int> State
    {
        get
        {
            NoteWordsWritten();
            return Words;
        }
    }

    internal bool spawned;
    internal bool layingOut;
    internal bool simulated;
    internal int Slot = -1;
    internal NetworkBehaviour[] Behaviours = [];

    // What sending asks of the behaviours each tick, kept here so that it walks none of them for nothing: those whose
    // type turns its words into what peers receive, and whether every behaviour's words go to every player.
    NetworkBehaviour[]? sendPreparers;
    bool sharedWithAll;

    internal ReadOnlySpan<NetworkBehaviour> SendPreparers
    {
        get
        {
            if (sendPreparers is null)
                LearnSending();
            return sendPreparers;
        }
    }

    internal bool SharedWithAll
    {
        get
        {
            if (sendPreparers is null)
                LearnSending();
            return sharedWithAll;
        }
    }

    /// <summary>A behaviour joined, or changed who receives its words: sending learns it again.</summary>
    internal void BehavioursChanged() => sendPreparers = null;

    void LearnSending()
    {
        var preparers = new List<NetworkBehaviour>();
        var all = true;
        foreach (var b in Behaviours)
        {
            if (NetworkRunner.TypePreparesSend(b))
                preparers.Add(b);
            all &= b.ReplicatesToAll;
        }
        sharedWithAll = all;
        sendPreparers = [.. preparers];
    }

    internal NetworkObject[] Nested = [];
    internal NetworkObject? Parent;
    internal int[] Words = [];
    internal int[] FromWords = [];
    internal int[] ToWords = [];
    internal int[] ServerWords = [];
    internal bool HasServerWords;

    // Whether anything may have written the words since the tick's end last took them as the newest snapshot, and
    // whether the two snapshots hold the same words: the server's tick end copies only what changed. A settled
    // object (alike and unwritten since that tick) has its snapshot ticks follow the server's; one that is due is in
    // the list of those the next tick end looks at.
    internal bool WordsWritten;
    internal bool SnapshotsAlike;
    internal bool SnapshotsDue;
    internal int SettledTick;

    /// <summary>Keeps the snapshot ticks the object has now, for when the server no longer moves them on.</summary>
    internal void Unsettle()
    {
        (fromTick, toTick) = (FromTick, ToTick);
        SettledTick = 0;
    }

    /// <summary>
    /// Counts the times anything may have written the words, every write and not only a tick's first: where the
    /// count has not moved, the words are as they were when it was last read.
    /// </summary>
    public int WordWrites { get; private set; }

    // How many of the behaviours rest off the tick walk until the words are written.
    internal int RestingBehaviours;

    internal void NoteWordsWritten()
    {
        WordWrites++;
        if (RestingBehaviours != 0)
            Runner?.WakeResting(this);
        if (!WordsWritten)
        {
            if (Runner is { } r)
                r.NoteWordsWritten(this);
            else
                WordsWritten = true;
        }
    }

    internal float ProxyAlpha;
    internal HashSet<PlayerRef>? AlwaysInterested;
    internal int ComponentsSeen;

    /// <summary>Finds behaviours on this entity and its children, stopping at nested objects, in a stable order.</summary>
    internal void Collect()
    {
        var behaviours = new List<NetworkBehaviour>();
        var nested = new List<NetworkObject>();
        Walk(Entity, behaviours, nested, top: true);
        Behaviours = [.. behaviours];
        BehavioursChanged();
        Nested = [.. nested];
        for (var i = 0; i < Behaviours.Length; i++)
        {
            Behaviours[i].Object = this;
            Behaviours[i].BehaviourIndex = i;
        }
        foreach (var n in Nested)
        {
            n.Parent = this;
            n.Collect();
        }
    }

    static void Walk(Entity e, List<NetworkBehaviour> behaviours, List<NetworkObject> nested, bool top)
    {
        if (!top && e.GetComponent<NetworkObject>() is { } inner)
        {
            nested.Add(inner);
            return;
        }
        foreach (var c in e.Components)
            if (c is NetworkBehaviour b)
                behaviours.Add(b);
        foreach (var child in e.Transform.Children)
            Walk(child.Entity, behaviours, nested, top: false);
    }

    /// <summary>Lays out the words: each behaviour is asked its count before any state exists.</summary>
    internal void Allocate()
    {
        var total = 0;
        foreach (var b in Behaviours)
        {
            b.WordOffset = total;
            b.WordCount = Math.Max(0, b.GeneratedWordCount + b.DynamicWordCount);
            total += b.WordCount;
        }
        if (Words.Length != total)
        {
            Words = new int[total];
            FromWords = new int[total];
            ToWords = new int[total];
            ServerWords = new int[total];
        }
        else
        {
            Array.Clear(Words);
            Array.Clear(FromWords);
            Array.Clear(ToWords);
            Array.Clear(ServerWords);
        }
        HasServerWords = false;
        WordsWritten = false;
        SnapshotsAlike = false;
        SettledTick = 0;
        NoteWordsWritten();
        foreach (var b in Behaviours)
            b.ResetRenderSeen();
    }

    public override string ToString() => $"{Entity?.Name} {Id}";
}
