/*
 * Keeps lists of the networked objects a controller interacts with: colliders it touches and
 * modifiers added by code. An element is popped from a pool, given its id, object and provider,
 * and completed either by Initialize or by the collider-taking Add of KCCCollisions. On removal it
 * is deinitialized, blanked and pushed back, so a reference to an element is only good while that
 * element stays in its list. Lookups walk the list in insertion order, and those that return a
 * single result take the first match.
 */
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>What an interaction of a controller with a networked object carries: who, and through which provider.</summary>
public abstract class KCCInteraction<T>
    where T : KCCInteraction<T>, new()
{
    public KCCNetworkID NetworkID;
    public NetworkObject? NetworkObject;
    public IKCCInteractionProvider? Provider;

    public virtual void Initialize() { }

    public virtual void Deinitialize() { }

    public virtual void CopyFromOther(T other) { }

    /// <summary>
    /// Only a provider that also implements IKCCProcessorProvider is asked for a processor; any
    /// other provider, or null, gives null, so an element may well have no processor.
    /// </summary>
    internal static IKCCProcessor? ProcessorOf(IKCCInteractionProvider? provider) =>
        provider is IKCCProcessorProvider p ? p.GetProcessor() : null;
}

/// <summary>A touched collider whose object is networked.</summary>
public sealed class KCCCollision : KCCInteraction<KCCCollision>
{
    public Collider? Collider;

    public IKCCProcessor? Processor
    {
        get;
        // What gets stored is the return value of KCC.NoteInteractionProcessor, and assigning null
        // goes through that call as well.
        set => field = KCC.NoteInteractionProcessor(value);
    }

    public override void Initialize()
    {
        // GetComponent yields one collider, which on an object with several need not be the one
        // touched. The collider-taking Add of KCCCollisions therefore sets this property itself
        // and skips Initialize.
        Collider = NetworkObject?.Entity.GetComponent<Collider>();
        Processor = ProcessorOf(Provider);
    }

    public override void Deinitialize()
    {
        Collider = null;
        Processor = null;
    }

    /// <summary>
    /// Copies only what this class adds; CopyElement has already copied the id, object and provider
    /// when it calls this.
    /// </summary>
    public override void CopyFromOther(KCCCollision other)
    {
        Collider = other.Collider;
        Processor = other.Processor;
    }
}

/// <summary>An interaction added explicitly by code.</summary>
public sealed class KCCModifier : KCCInteraction<KCCModifier>
{
    public IKCCProcessor? Processor
    {
        get;
        set => field = KCC.NoteInteractionProcessor(value);
    }

    public override void Initialize() => Processor = ProcessorOf(Provider);

    public override void Deinitialize() => Processor = null;

    public override void CopyFromOther(KCCModifier other) => Processor = other.Processor;
}

/// <summary>A list of interactions of one kind, with one process-wide pool of elements.</summary>
public abstract class KCCInteractions<T>
    where T : KCCInteraction<T>, new()
{
    /// <summary>
    /// A static field of a generic class exists once per T, so collisions and modifiers have
    /// separate pools, while the lists of different controllers exchange elements through the same
    /// one.
    /// </summary>
    static readonly KCCFastStack<T> pool = new(256, true);

    public readonly List<T> All = new(8);

    public int Count => All.Count;

    public void Clear()
    {
        // Elements are released while the list still holds them, then the list is emptied, so that
        // it keeps no reference to an element another list may pop.
        for (var i = 0; i < All.Count; i++)
            Release(All[i]);
        All.Clear();
    }

    /// <summary>
    /// Nothing checks for duplicates: adding the same provider twice gives two entries, and Find
    /// then returns the earlier one.
    /// </summary>
    public T Add(NetworkRunner? networkRunner, NetworkObject networkObject, IKCCInteractionProvider? provider)
    {
        var item = pool.PopOrCreate();
        item.NetworkID = KCCNetworkID.GetNetworkID(networkRunner, networkObject);
        item.NetworkObject = networkObject;
        item.Provider = provider;
        // Must come after the three assignments, because Initialize reads NetworkObject and
        // Provider to find the collider and processor.
        item.Initialize();
        All.Add(item);
        return item;
    }

    /// <summary>Restores an entry from the networked state: the object's first provider, no callbacks.</summary>
    public bool Add(NetworkObject? networkObject, KCCNetworkID networkID)
    {
        // Tested before anything is popped, so a null or dead object leaves both the list and the
        // pool as they were.
        if (!networkObject.IsAlive())
            return false;
        var item = pool.PopOrCreate();
        // The id is kept as the caller gave it, not worked out again from the object as the other
        // Add does.
        item.NetworkID = networkID;
        item.NetworkObject = networkObject;
        item.Provider = networkObject.Entity.GetComponent<IKCCInteractionProvider>();
        item.Initialize();
        All.Add(item);
        return true;
    }

    /// <summary>
    /// Leaves out Initialize, so the caller has to fill the subclass's own properties; on a
    /// recycled element they are null until then, cleared by Deinitialize.
    /// </summary>
    protected T AddRaw(NetworkRunner? runner, NetworkObject networkObject, IKCCInteractionProvider? provider)
    {
        var item = pool.PopOrCreate();
        item.NetworkID = KCCNetworkID.GetNetworkID(runner, networkObject);
        item.NetworkObject = networkObject;
        item.Provider = provider;
        All.Add(item);
        return item;
    }

    public bool Remove(T interaction)
    {
        var i = All.IndexOf(interaction);
        // An element that is not in this list is not released, which keeps a second Remove of the
        // same element from pushing it to the pool twice.
        if (i < 0)
            return false;
        // Later entries move down by one and keep their order, so a forward loop over All that
        // removes an entry must not advance its index for that step.
        All.RemoveAt(i);
        Release(interaction);
        return true;
    }

    public T? Find(IKCCInteractionProvider? provider) => Find(provider, out _);

    public T? Find(IKCCInteractionProvider? provider, out int index)
    {
        // Providers are compared by reference, so passing null finds the first entry that has no
        // provider.
        for (var i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i].Provider, provider))
            {
                index = i;
                return All[i];
            }
        index = -1;
        return null;
    }

    public bool HasProvider(IKCCInteractionProvider provider) => Find(provider) is not null;

    public bool HasProvider<TProvider>()
        where TProvider : class => GetProvider<TProvider>() is not null;

    public TProvider? GetProvider<TProvider>()
        where TProvider : class
    {
        for (var i = 0; i < All.Count; i++)
            if (All[i].Provider is TProvider p)
                return p;
        return null;
    }

    public void GetProviders<TProvider>(List<TProvider> providers, bool clearList = true)
        where TProvider : class
    {
        // With clearList false the matches are appended, which lets a caller gather from several
        // lists into one; providers already present are not filtered out.
        if (clearList)
            providers.Clear();
        for (var i = 0; i < All.Count; i++)
            if (All[i].Provider is TProvider p)
                providers.Add(p);
    }

    public void CopyFromOther(KCCInteractions<T> other)
    {
        // With equal counts the elements are overwritten in place, without touching the pool.
        // Otherwise the list is emptied and rebuilt: going from 3 entries to 2 releases three
        // elements and pops two.
        if (All.Count == other.All.Count)
        {
            for (var i = 0; i < All.Count; i++)
                CopyElement(All[i], other.All[i]);
            return;
        }
        Clear();
        for (var i = 0; i < other.All.Count; i++)
        {
            var item = pool.PopOrCreate();
            // Initialize is not called here, since the copy carries over the source's resolved
            // collider and processor instead of looking them up again.
            CopyElement(item, other.All[i]);
            All.Add(item);
        }
    }

    static void CopyElement(T to, T from)
    {
        to.NetworkID = from.NetworkID;
        to.NetworkObject = from.NetworkObject;
        to.Provider = from.Provider;
        to.CopyFromOther(from);
    }

    static void Release(T item)
    {
        // Deinitialize runs while the object and provider are still set. Everything is blanked
        // before the push, so that a pooled element does not keep scene objects alive.
        item.Deinitialize();
        item.NetworkID = default;
        item.NetworkObject = null;
        item.Provider = null;
        pool.Push(item);
    }

    /// <summary>The processor an element carries.</summary>
    protected abstract IKCCProcessor? ProcessorOf(T item);

    public TProcessor? GetProcessor<TProcessor>()
        where TProcessor : class
    {
        for (var i = 0; i < All.Count; i++)
            if (ProcessorOf(All[i]) is TProcessor p)
                return p;
        return null;
    }

    public void GetProcessors<TProcessor>(List<TProcessor> processors, bool clearList = true)
        where TProcessor : class
    {
        if (clearList)
            processors.Clear();
        for (var i = 0; i < All.Count; i++)
            if (ProcessorOf(All[i]) is TProcessor p)
                processors.Add(p);
    }

    public bool HasProcessor<TProcessor>()
        where TProcessor : class => GetProcessor<TProcessor>() is not null;

    public bool HasProcessor(IKCCProcessor processor)
    {
        for (var i = 0; i < All.Count; i++)
            if (ReferenceEquals(ProcessorOf(All[i]), processor))
                return true;
        return false;
    }
}

public sealed class KCCCollisions : KCCInteractions<KCCCollision>
{
    /// <summary>A collision with the collider actually touched (not the object's first one); no <c>Initialize</c>.</summary>
    public KCCCollision Add(NetworkRunner? networkRunner, NetworkObject networkObject, IKCCInteractionProvider? provider, Collider collider)
    {
        var item = AddRaw(networkRunner, networkObject, provider);
        item.Collider = collider;
        // Stands in for the processor half of Initialize, which AddRaw skipped.
        item.Processor = KCCCollision.ProcessorOf(provider);
        return item;
    }

    public bool HasCollider(Collider collider)
    {
        for (var i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i].Collider, collider))
                return true;
        return false;
    }

    protected override IKCCProcessor? ProcessorOf(KCCCollision item) => item.Processor;
}

public sealed class KCCModifiers : KCCInteractions<KCCModifier>
{
    protected override IKCCProcessor? ProcessorOf(KCCModifier item) => item.Processor;
}
