namespace Tellimo.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, a <see cref="Transform"/> and a list of components.
/// Entities created with <c>new</c> land in the active scene; templates are built detached
/// (<see cref="CreateDetached"/>) and receive no callbacks until cloned into a scene.
/// </summary>
public sealed partial class Entity : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal World? world;

    /// <summary>The scene whose roots list this entity, if any: a scene then knows its own without a search.</summary>
    internal World? rootOf;
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    // Collision reports need contact points, which are dear to find: physics skips pairs where nobody listens.
    internal int collisionListeners;

    /// <summary>Counts a listener in or out and tells the filed colliders here: their place in the broad phase hangs on it.</summary>
    void ListenersChanged(int delta)
    {
        collisionListeners += delta;
        foreach (var c in components)
            if (c is Physics.Collider { world: { } physics } collider)
                physics.Reclassify(collider);
    }

    /// <summary>A new entity at the root of the active scene (or detached when no engine runs).</summary>
    public Entity(string name = "Entity")
        : this(name, EngineHost.Current?.Scenes.ActiveWorld, ui: false) { }

    /// <summary>A new entity under <paramref name="parent"/>, in its scene.</summary>
    public Entity(string name, Entity parent)
        : this(name, parent, ui: false) { }

    internal Entity(string name, World? world, bool ui)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Entity = this;
        Transform.traits = ComponentTraits.Of(Transform.GetType());
        Transform.created = true;
        components.Add(Transform);
        if (world is not null)
            world.AddRoot(this);
        RefreshActivation();
    }

    internal Entity(string name, Entity parent, bool ui)
        : this(name, (World?)null, ui)
    {
        Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    /// <summary>An entity in no scene: the root of a template, or a part of one.</summary>
    public static Entity CreateDetached(string name, bool ui = false) => new(name, (World?)null, ui);

    /// <summary>A new user-interface entity (it carries a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static Entity CreateUi(string name, Entity? parent = null)
    {
        if (parent is not null)
            return new Entity(name, parent, ui: true);
        return new Entity(name, EngineHost.Current?.Scenes.ActiveWorld, ui: true);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (layer == value)
                return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes, so that physics can re-file the entity's colliders.</summary>
    internal event Action<Entity>? LayerChanged;

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene this entity lives in; null for templates and destroyed entities.</summary>
    public World? World => world;

    public Entity? Parent => Transform.Parent?.Entity;

    public bool IsPersistent => world?.IsPersistent == true;

    /// <summary>This entity's own active flag, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, and in a live scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the entity; enable and disable callbacks run before this returns.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active)
            return;
        activeSelf = active;
        RefreshActivation();
    }

    /// <summary>Keeps this entity's root across single scene loads.</summary>
    public void MakePersistent()
    {
        var root = Transform.Root.Entity;
        var host = EngineHost.Current;
        if (host is null || root.IsDestroyed || root.IsPersistent)
            return;
        root.MoveToWorld(host.Scenes.Persistent);
    }

    /// <summary>Moves this root entity (with its children) to another scene.</summary>
    public void MoveToWorld(World target)
    {
        if (Transform.Parent is not null)
            Transform.SetParent(null, worldPositionStays: true);
        if (world == target)
            return;
        var moved = world is not null && activeInHierarchy;
        world?.RemoveRoot(this);
        target.AddRoot(this);
        SetWorldRecursive(target);
        RefreshActivation();
        // A tree that stays live across the move keeps its components enabled; what is filed with a scene (colliders,
        // bodies) must still leave the old scene's physics for the new one's.
        if (moved && activeInHierarchy)
            RefileRecursive();
    }

    void RefileRecursive()
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ISceneFiled filed && components[i].enabledAndActive)
                filed.Refile();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.RefileRecursive();
    }

    internal void SetWorldRecursive(World? target)
    {
        world = target;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.SetWorldRecursive(target);
    }

    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        var shouldBeActive = activeSelf && !IsDestroyed && (parent is null ? world is { IsLive: true } : parent.Entity.activeInHierarchy);
        if (shouldBeActive == activeInHierarchy)
            return;
        activeInHierarchy = shouldBeActive;
        if (!shouldBeActive)
            Routines.StopAllOn(this);
        // Components first, then children: a parent is ready before its children run.
        for (var i = 0; i < components.Count; i++)
        {
            if (!activeInHierarchy && shouldBeActive)
                break; // deactivated by one of its own callbacks
            RefreshComponent(components[i]);
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.RefreshActivation();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed || c is global::Tellimo.Engine.Transform)
            return;
        if (activeInHierarchy && !c.created)
        {
            c.created = true;
            Guard.Run(c, static c => c.CallCreate(), "OnCreate");
            if (c.IsDestroyed || IsDestroyed)
                return;
        }
        var shouldBeActive = c.Enabled && activeInHierarchy && c.created && !c.IsDestroyed;
        if (shouldBeActive && !c.enabledAndActive)
        {
            c.enabledAndActive = true;
            c.updatesPaused = false;
            EngineHost.Current?.Loop.Register(c);
            Guard.Run(c, static c => c.CallEnable(), "OnEnable");
            if (!c.started && !c.startQueued && c.enabledAndActive)
            {
                c.startQueued = true;
                EngineHost.Current?.Loop.QueueStart(c);
            }
        }
        else if (!shouldBeActive && c.enabledAndActive)
        {
            c.enabledAndActive = false;
            EngineHost.Current?.Loop.Unregister(c);
            Guard.Run(c, static c => c.CallDisable(), "OnDisable");
        }
    }

    static long componentListChanges;

    /// <summary>
    /// Counts the components attached to or removed from any live entity in the process: a watcher that finds it
    /// unchanged knows that no entity's component list did.
    /// </summary>
    public static long ComponentListChanges => Interlocked.Read(ref componentListChanges);

    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere; its creation callback runs now when the entity is active.</summary>
    public Component Attach(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"[{Name}] Cannot add {c.GetType().Name} to a destroyed entity.");
        if (c is global::Tellimo.Engine.Transform)
            throw new ArgumentException("An entity has exactly one transform.", nameof(c));
        c.Entity = this;
        c.traits = ComponentTraits.Of(c.GetType());
        components.Add(c);
        Interlocked.Increment(ref componentListChanges);
        if (c.traits.ListensToCollisions)
            ListenersChanged(+1);
        RefreshComponent(c);
        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type T on this entity to <paramref name="results"/>, in order.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed)
                results.Add(t);
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>Depth first, this entity first. Inactive entities are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && world is not null)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Entity.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>Depth first, this entity first, in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && world is not null)
            return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>This entity first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Entity.activeInHierarchy && world is not null)
                continue;
            if (t.Entity.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    /// <summary>A descendant by path of names ("Panel/Title"), inactive ones included.</summary>
    public Entity? Find(string path) => Transform.Find(path)?.Entity;

    /// <summary>The first descendant with this name, depth first, inactive ones included.</summary>
    public Entity? FindDeep(string name)
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Entity;
            if (child.Name == name)
                return child;
            if (child.FindDeep(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Asked to go at the end of the frame: its components that have not started never will.</summary>
    internal bool destroyPending;

    internal bool IsDestroyPendingInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.Entity.destroyPending)
                    return true;
            return false;
        }
    }

    /// <summary>Destroys this entity and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        destroyPending = true;
        if (EngineHost.Current is { } host && world is not null)
            host.Loop.QueueDestroy(this);
        else
            DestroyImmediate();
    }

    /// <summary>Destroys this entity after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(float seconds)
    {
        if (seconds <= 0 || EngineHost.Current is not { } host)
            Destroy();
        else
            host.Loop.QueueDestroyAt(this, host.Time.Time + seconds);
    }

    /// <summary>Destroys this entity and its children now: disable callbacks, then destroy callbacks.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        Deactivate();
        NotifyDestroy();
        Transform.SetParent(null, worldPositionStays: false);
        world?.RemoveRoot(this);
        MarkDestroyed();
    }

    void Deactivate()
    {
        // Inactive under a hidden parent, too: otherwise leaving that parent would wake the dying tree as a root.
        activeSelf = false;
        RefreshActivation();
    }

    void NotifyDestroy()
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.created && !c.IsDestroyed && c is not global::Tellimo.Engine.Transform)
                Guard.Run(c, static c => c.CallDestroy(), "OnDestroy");
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.NotifyDestroy();
    }

    void MarkDestroyed()
    {
        IsDestroyed = true;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Entity.MarkDestroyed();
        foreach (var c in components)
            c.IsDestroyed = true;
        world = null;
    }

    internal void DestroyComponent(Component c, bool immediate)
    {
        if (c.IsDestroyed)
            return;
        if (c is global::Tellimo.Engine.Transform)
            throw new InvalidOperationException($"[{Name}] The transform can only go with its entity.");
        if (!immediate && EngineHost.Current is { } host && world is not null)
        {
            c.destroyPending = true;
            host.Loop.QueueDestroy(c);
            return;
        }
        if (c.enabledAndActive)
        {
            c.enabledAndActive = false;
            EngineHost.Current?.Loop.Unregister(c);
            Guard.Run(c, static c => c.CallDisable(), "OnDisable");
        }
        Routines.StopAll(c);
        if (c.created)
            Guard.Run(c, static c => c.CallDestroy(), "OnDestroy");
        if (components.Remove(c))
        {
            Interlocked.Increment(ref componentListChanges);
            if (c.traits.ListensToCollisions)
                ListenersChanged(-1);
        }
        c.IsDestroyed = true;
    }

    public override string ToString() => Name;
}
