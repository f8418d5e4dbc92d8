using System.Numerics;
using System.Reflection;
using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    readonly List<NetworkObject> objects = [];
    readonly Dictionary<uint, NetworkObject> byId = [];
    readonly Stack<int> freeSlots = new();
    int slotCount;
    uint nextId = 1;
    const uint SceneIdBase = 0x40000000;

    bool orderDirty;
    readonly Dictionary<Type, NetworkBehaviour?> singletons = [];
    static readonly Dictionary<Type, int> priorities = [];

    /// <summary>Every spawned object, in spawn order.</summary>
    public IReadOnlyList<NetworkObject> Objects => objects;

    internal void MarkOrderDirty() => orderDirty = true;

    public NetworkObject? FindObject(NetworkId id) => byId.TryGetValue(id.Raw, out var o) && o.spawned ? o : null;

    public bool TryFindObject(NetworkId id, out NetworkObject obj)
    {
        obj = FindObject(id)!;
        return obj is not null;
    }

    public bool Exists(NetworkObject? obj) => obj is not null && obj.spawned && obj.Runner == this;

    /// <summary>
    /// The first spawned behaviour of type <typeparamref name="T"/>; one per runner by convention. The answer is kept,
    /// a missing one too: objects join at the end of the spawn order, so a kept behaviour stays first while it is
    /// spawned, and a kept miss holds until a spawn brings a behaviour of that type (<see cref="ForgetMissingSingletons"/>).
    /// </summary>
    public T? GetSingleton<T>()
        where T : NetworkBehaviour
    {
        if (singletons.TryGetValue(typeof(T), out var cached) && (cached is null || cached.Object is { spawned: true }))
            return (T?)cached;
        T? found = null;
        foreach (var o in objects)
        foreach (var b in o.Behaviours)
            if (found is null && b is T t && o.spawned)
                found = t;
        singletons[typeof(T)] = found;
        return found;
    }

    /// <summary>Drops the kept misses that a behaviour of these objects now answers.</summary>
    void ForgetMissingSingletons(List<NetworkObject> spawned)
    {
        foreach (var (type, kept) in singletons)
        {
            if (kept is not null)
                continue;
            foreach (var o in spawned)
            foreach (var b in o.Behaviours)
                if (type.IsInstanceOfType(b))
                    singletons.Remove(type);
        }
    }

    /// <summary>Drops the kept answers whose objects left: a pooled one spawned again joins at the end of the order.</summary>
    void ForgetDespawnedSingletons()
    {
        foreach (var (type, kept) in singletons)
            if (kept is { Object.spawned: false } or { Object: null })
                singletons.Remove(type);
    }

    /// <summary>The behaviour an id names, while it is spawned under that id; a despawned or reused one is gone.</summary>
    public bool TryFindBehaviour<T>(NetworkBehaviourId id, out T behaviour)
        where T : NetworkBehaviour
    {
        behaviour = null!;
        if (FindObject(id.Object) is not { } o || (uint)id.Behaviour >= (uint)o.Behaviours.Length || o.Behaviours[id.Behaviour] is not T b)
            return false;
        behaviour = b;
        return true;
    }

    /// <summary>
    /// Adds a behaviour without state to a spawned object, on every peer that calls it: it is spawned at once and
    /// ticks from the next pass, by its priority like the others. A plain AddComponent on the object's own entity
    /// does the same, noticed at the start of the next frame.
    /// </summary>
    public T AddBehaviour<T>(NetworkObject o)
        where T : NetworkBehaviour, new()
    {
        if (!o.spawned || o.Runner != this)
            throw new InvalidOperationException($"[NetworkRunner] {o} is not spawned here");
        var b = o.Entity.AddComponent<T>();
        if (!Adopt(o, b))
        {
            b.DestroyImmediate();
            throw new InvalidOperationException(
                $"[NetworkRunner] {typeof(T).Name} has state words; only a behaviour without them joins a spawned object"
            );
        }
        o.ComponentsSeen = o.Entity.Components.Count;
        return b;
    }

    bool Adopt(NetworkObject o, NetworkBehaviour b)
    {
        if (b.GeneratedWordCount + b.DynamicWordCount != 0)
            return false;
        b.Object = o;
        b.BehaviourIndex = o.Behaviours.Length;
        b.WordOffset = o.Words.Length;
        b.WordCount = 0;
        b.Priority = PriorityOf(b.GetType());
        o.Behaviours = [.. o.Behaviours, b];
        o.BehavioursChanged();
        b.ResetRenderSeen();
        JoinOrder(o, b);
        MarkOrderDirty();
        // It may stand before the kept one in the spawn order.
        singletons.Clear();
        Safe.Call(b, b, CallSpawned, "Spawned");
        Safe.Call(b, b, CallAfterSpawned, "AfterSpawned");
        return true;
    }

    long componentChangesSeen = -1;

    /// <summary>
    /// Behaviours added to a spawned object's entity since the last frame join it: one count compare per object, and
    /// none in a frame in which no entity anywhere gained or lost a component.
    /// </summary>
    void AdoptAddedBehaviours()
    {
        var changes = Entity.ComponentListChanges;
        if (changes == componentChangesSeen)
            return;
        componentChangesSeen = changes;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var components = o.Entity.Components;
            if (!o.spawned || components.Count == o.ComponentsSeen)
                continue;
            o.ComponentsSeen = components.Count;
            for (var k = 0; k < components.Count; k++)
                if (components[k] is NetworkBehaviour b && b.Object != o && Array.IndexOf(o.Behaviours, b) < 0)
                    if (!Adopt(o, b))
                        Log.Error($"[NetworkRunner] {b.GetType().Name} was added to spawned {o} with state words; it does not tick");
        }
    }

    static int PriorityOf(Type t)
    {
        lock (priorities)
        {
            if (!priorities.TryGetValue(t, out var p))
                priorities[t] = p = t.GetCustomAttribute<ExecutionPriorityAttribute>(inherit: true)?.Priority ?? 0;
            return p;
        }
    }

    static readonly Action<NetworkBehaviour> CallSpawned = static b => b.Spawned();
    static readonly Action<NetworkBehaviour> CallAfterSpawned = static b => b.AfterSpawned();

    /// <summary>Spawns a template (state authority only). <paramref name="beforeSpawned"/> runs after the words exist.</summary>
    public NetworkObject Spawn(
        NetworkTemplateId template,
        Vector3? position = null,
        Quaternion? rotation = null,
        PlayerRef inputAuthority = default,
        Action<NetworkRunner, NetworkObject>? beforeSpawned = null
    )
    {
        if (!IsServer || !IsRunning)
            throw new InvalidOperationException("[NetworkRunner] Only a running state authority spawns");
        var o =
            ObjectProvider.Acquire(this, template)
            ?? throw new InvalidOperationException($"[NetworkRunner] No template {template.Value} to spawn");
        if (position is { } p)
            o.Transform.Position = p;
        if (rotation is { } r)
            o.Transform.Rotation = r;
        SpawnLocal(o, template, null, inputAuthority, beforeSpawned, null);
        return o;
    }

    /// <summary>Spawns the template whose root carries <paramref name="templateObject"/>.</summary>
    public NetworkObject Spawn(
        NetworkObject templateObject,
        Vector3? position = null,
        Quaternion? rotation = null,
        PlayerRef inputAuthority = default,
        Action<NetworkRunner, NetworkObject>? beforeSpawned = null
    )
    {
        foreach (var (id, t) in Templates)
            if (t.Root == templateObject.Entity)
                return Spawn(id, position, rotation, inputAuthority, beforeSpawned);
        throw new InvalidOperationException($"[NetworkRunner] {templateObject.Entity.Name} is not a registered template");
    }

    static void Flatten(NetworkObject o, List<NetworkObject> into)
    {
        into.Add(o);
        foreach (var n in o.Nested)
            Flatten(n, into);
    }

    /// <summary>
    /// Puts an instance into the simulation: ids, words (each behaviour asked its count first), then Spawned for
    /// all of its objects, then AfterSpawned for all. On a client, <paramref name="ids"/> and the words come from the server.
    /// </summary>
    void SpawnLocal(
        NetworkObject root,
        NetworkTemplateId template,
        uint[]? ids,
        PlayerRef inputAuthority,
        Action<NetworkRunner, NetworkObject>? beforeSpawned,
        Func<NetworkObject, int[]?>? initialWords
    )
    {
        if (root.Behaviours.Length == 0 && root.Nested.Length == 0 || root.Runner != this)
            root.Collect();
        var all = RentList();
        Flatten(root, all);
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            o.Runner = this;
            o.TemplateId = template;
            o.Id = new NetworkId(ids?[i] ?? (root.IsSceneObject && i == 0 ? root.Id.Raw : nextId++));
            o.InputAuthority = inputAuthority;
            o.Slot = freeSlots.Count > 0 ? freeSlots.Pop() : slotCount++;
            BeginSlotLife(o.Slot);
            foreach (var b in o.Behaviours)
            {
                b.Priority = PriorityOf(b.GetType());
                JoinOrder(o, b);
            }
            o.layingOut = true;
            o.Allocate();
            if (initialWords?.Invoke(o) is { } words && words.Length == o.Words.Length)
            {
                words.CopyTo(o.Words, 0);
                words.CopyTo(o.ServerWords, 0);
                o.HasServerWords = true;
            }
            o.layingOut = false;
            byId[o.Id.Raw] = o;
            objects.Add(o);
        }
        foreach (var o in all)
        {
            o.spawned = true;
            o.layingOut = false;
        }
        ForgetMissingSingletons(all);
        if (beforeSpawned is not null)
            Safe.Run(
                (beforeSpawned, this, root),
                static s => s.beforeSpawned(s.Item2, s.root),
                "[NetworkRunner] A before-spawn hook failed"
            );
        foreach (var o in all)
        foreach (var b in o.Behaviours)
            Safe.Call(b, b, CallSpawned, "Spawned");
        foreach (var o in all)
        foreach (var b in o.Behaviours)
            Safe.Call(b, b, CallAfterSpawned, "AfterSpawned");
        foreach (var o in all)
        {
            o.Words.AsSpan().CopyTo(o.FromWords);
            o.Words.AsSpan().CopyTo(o.ToWords);
            o.FromTick = o.ToTick = Math.Max(1, Tick);
            o.InterestFromTick = 0;
            foreach (var b in o.Behaviours)
                b.CaptureRenderSeen();
        }
        foreach (var o in all)
            o.ComponentsSeen = o.Entity.Components.Count;
        LagCompensation.Register(all);
        ReturnList(all);
        MarkOrderDirty();
        if (IsServer && Mode != GameMode.Single && !root.IsSceneObject)
            BroadcastSpawn(root);
    }

    // Spawns and despawns nest (a behaviour's Spawned spawns its weapons), each with a list of its own from here.
    readonly Stack<List<NetworkObject>> spareLists = new();

    List<NetworkObject> RentList() => spareLists.TryPop(out var list) ? list : [];

    void ReturnList(List<NetworkObject> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    /// <summary>Takes an object (and its nested objects) out of the simulation; state authority only.</summary>
    public void Despawn(NetworkObject o)
    {
        if (!IsServer)
        {
            Log.Warning("[NetworkRunner] Only the state authority despawns");
            return;
        }
        if (o.Parent is not null || !o.spawned || o.Runner != this)
            return;
        DespawnLocal(o, sendMessage: true);
    }

    void DespawnLocal(NetworkObject root, bool sendMessage)
    {
        var all = RentList();
        Flatten(root, all);
        foreach (var o in all)
        foreach (var b in o.Behaviours)
            Safe.Call(b, (b, this), static s => s.b.Despawned(s.Item2, true), "Despawned");
        foreach (var o in all)
        {
            // A behaviour that rested is back in its place, as an object that comes back during the tick is called there.
            if (o.RestingBehaviours != 0)
                WakeResting(o);
            o.spawned = false;
            o.Unsettle();
            byId.Remove(o.Id.Raw);
            objects.Remove(o);
            if (o.Slot >= 0)
            {
                EndSlotLife(o.Slot);
                ForgetSlot(o.Slot);
                freeSlots.Push(o.Slot);
                o.Slot = -1;
            }
            o.AlwaysInterested?.Clear();
        }
        LagCompensation.Unregister(all);
        ForgetDespawnedSingletons();
        MarkOrderDirty();
        if (sendMessage && Mode is GameMode.Server or GameMode.Host)
            BroadcastDespawn(root);
        ReleasePassengers(root.Entity.Transform, all);
        ReturnList(all);
        ObjectProvider.Release(this, root, false);
    }

    /// <summary>
    /// Spawned objects that were parented under a despawning one (riders, not its nested objects) stay in the world
    /// where they are, rather than go into the pool with it.
    /// </summary>
    void ReleasePassengers(Transform t, List<NetworkObject> leaving)
    {
        for (var i = t.Children.Count - 1; i >= 0; i--)
        {
            var child = t.Children[i];
            if (child.Entity.GetComponent<NetworkObject>() is { spawned: true } rider && !leaving.Contains(rider))
                child.SetParent(null, worldPositionStays: true);
            else
                ReleasePassengers(child, leaving);
        }
    }

    /// <summary>Gives an object a new input authority (state authority only); every peer sees the change.</summary>
    public void SetInputAuthority(NetworkObject o, PlayerRef player)
    {
        if (!IsServer || !o.spawned)
            return;
        o.InputAuthority = player;
        MarkOrderDirty();
        if (Mode != GameMode.Single)
            BroadcastAuthority(o);
    }

    /// <summary>Always sends <paramref name="obj"/> to <paramref name="player"/>, whatever its interest.</summary>
    public void SetPlayerAlwaysInterested(PlayerRef player, NetworkObject obj, bool always)
    {
        obj.AlwaysInterested ??= [];
        if (always)
            obj.AlwaysInterested.Add(player);
        else
            obj.AlwaysInterested.Remove(player);
    }

    /// <summary>Objects already in the scene get ids by their order there, the same on every peer.</summary>
    void RegisterSceneObjects()
    {
        var found = new List<NetworkObject>();
        Scene.FindAll(found, includeInactive: true);
        var index = 0u;
        foreach (var o in found)
        {
            if (o.spawned)
                continue;
            o.Collect();
        }
        foreach (var o in found)
        {
            if (o.spawned || o.Parent is not null)
                continue;
            o.IsSceneObject = true;
            o.Id = new NetworkId(SceneIdBase + index++);
            var count = 0;
            CountAll(o, ref count);
            var ids = new uint[count];
            for (var i = 0; i < count; i++)
                ids[i] = o.Id.Raw + (uint)i * 0x10000;
            SpawnLocal(o, default, ids, PlayerRef.None, null, null);
        }
    }

    static void CountAll(NetworkObject o, ref int count)
    {
        count++;
        foreach (var n in o.Nested)
            CountAll(n, ref count);
    }
}
