using System.Runtime.CompilerServices;

namespace Tellimo.Engine;

public enum LoadMode
{
    /// <summary>Unloads every other scene (persistent entities stay) and makes the new one active.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}

/// <summary>A scene load or unload in progress. Await it, yield it from a routine, or poll <see cref="IsDone"/>.</summary>
public sealed class SceneOperation
{
    readonly TaskCompletionSource<World?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneOperation(string target) => Target = target;

    public string Target { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1 : 0;

    /// <summary>The loaded scene, once done; null for a failed load and for unloads.</summary>
    public World? World { get; private set; }

    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    public event Action<SceneOperation>? Completed;

    public Task<World?> Task => completion.Task;

    public TaskAwaiter<World?> GetAwaiter() => completion.Task.GetAwaiter();

    internal void Finish(World? world, string? error)
    {
        if (IsDone)
            return;
        World = world;
        Error = error;
        IsDone = true;
        completion.TrySetResult(world);
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[SceneManager] A load listener failed");
        }
    }
}

/// <summary>
/// Loads and unloads scenes. Loads asked for during a frame happen at the start of the next one, in the order asked.
/// New entities land in the active scene; a single load makes the loaded scene active.
/// </summary>
public sealed class SceneManager
{
    readonly List<World> loaded = [];
    readonly Queue<(SceneOperation op, Action run)> pending = new();
    int nextHandle = 1;
    World? active;

    internal SceneManager()
    {
        Persistent = new World("Persistent", null, nextHandle++, persistent: true) { IsLoaded = true };
    }

    /// <summary>The scene that keeps persistent entities across single loads.</summary>
    public World Persistent { get; }

    /// <summary>The loaded scenes, oldest first, not counting <see cref="Persistent"/>.</summary>
    public IReadOnlyList<World> Loaded => loaded;

    /// <summary>Where new entities go. A fresh engine starts with an empty scene named "Untitled".</summary>
    public World ActiveWorld
    {
        get
        {
            if (active is { IsLoaded: true })
                return active;
            active = loaded.Count > 0 ? loaded[^1] : CreateEmpty("Untitled");
            return active;
        }
    }

    public event Action<World, LoadMode>? WorldLoaded;
    public event Action<World>? WorldUnloaded;
    public event Action<World>? ActiveWorldChanged;

    public void SetActive(World world)
    {
        if (!world.IsLoaded || world.IsPersistent)
            throw new InvalidOperationException($"[SceneManager] {world} cannot be the active scene.");
        if (active == world)
            return;
        active = world;
        ActiveWorldChanged?.Invoke(world);
    }

    /// <summary>A loaded scene by name or address.</summary>
    public World? Get(string nameOrAddress)
    {
        foreach (var w in loaded)
            if (w.Name == nameOrAddress || w.Address == nameOrAddress)
                return w;
        return null;
    }

    public bool IsLoaded(string nameOrAddress) => Get(nameOrAddress) is not null;

    /// <summary>A new, empty, live scene added at once (network runners make their own this way).</summary>
    public World CreateEmpty(string name)
    {
        var world = new World(name, null, nextHandle++) { IsLoaded = true };
        loaded.Add(world);
        active ??= world;
        WorldLoaded?.Invoke(world, LoadMode.Additive);
        return world;
    }

    /// <summary>Asks for a load at the start of the next frame.</summary>
    public SceneOperation Load(string nameOrAddress, LoadMode mode = LoadMode.Single)
    {
        var op = new SceneOperation(nameOrAddress);
        pending.Enqueue((op, () => LoadNow(nameOrAddress, mode, op)));
        return op;
    }

    /// <summary>Loads now, inside this call. Prefer <see cref="Load"/> from game code.</summary>
    public World? LoadNow(string nameOrAddress, LoadMode mode = LoadMode.Single) =>
        LoadNow(nameOrAddress, mode, new SceneOperation(nameOrAddress));

    World? LoadNow(string nameOrAddress, LoadMode mode, SceneOperation op)
    {
        var definition = SceneCatalog.Find(nameOrAddress);
        if (definition is null)
        {
            var error = $"[SceneManager] No scene '{nameOrAddress}' in the catalog.";
            Log.Error(error);
            op.Finish(null, error);
            return null;
        }
        if (mode == LoadMode.Single)
            foreach (var w in loaded.ToArray())
                UnloadNow(w);
        var world = new World(definition.Name, definition.Address, nextHandle++) { IsLoaded = true, Building = true };
        loaded.Add(world);
        var previous = active;
        active = world; // entities made by the builder land here
        try
        {
            definition.Build(world);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[SceneManager] Building scene '{definition.Name}' failed");
        }
        world.Building = false;
        if (mode == LoadMode.Additive && previous is { IsLoaded: true })
            active = previous;
        // All references are wired; now the creation callbacks run, root by root.
        foreach (var root in world.Roots.ToArray())
            root.RefreshActivation();
        if (active == world)
            ActiveWorldChanged?.Invoke(world);
        WorldLoaded?.Invoke(world, mode);
        op.Finish(world, null);
        return world;
    }

    /// <summary>Asks for an unload at the start of the next frame.</summary>
    public SceneOperation Unload(World world)
    {
        var op = new SceneOperation(world.Name);
        pending.Enqueue(
            (
                op,
                () =>
                {
                    UnloadNow(world);
                    op.Finish(null, null);
                }
            )
        );
        return op;
    }

    public void UnloadNow(World world)
    {
        if (!world.IsLoaded || world.IsPersistent)
            return;
        world.Unload();
        loaded.Remove(world);
        if (active == world)
        {
            active = loaded.Count > 0 ? loaded[^1] : null;
            if (active is not null)
                ActiveWorldChanged?.Invoke(active);
        }
        WorldUnloaded?.Invoke(world);
    }

    /// <summary>The first component of type T in any loaded scene, the persistent one last.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var w in loaded.ToArray())
            if (w.FindFirst<T>(includeInactive) is { } found)
                return found;
        return Persistent.FindFirst<T>(includeInactive);
    }

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var w in loaded.ToArray())
            w.FindAll(results, includeInactive);
        Persistent.FindAll(results, includeInactive);
        return results;
    }

    /// <summary>The first entity with this name in any loaded scene.</summary>
    public Entity? FindEntity(string name)
    {
        foreach (var w in loaded.ToArray())
            if (w.FindEntity(name) is { } e)
                return e;
        return Persistent.FindEntity(name);
    }

    /// <summary>The first active entity with this tag in any loaded scene.</summary>
    public Entity? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    /// <summary>Every active entity with this tag, scene by scene, depth first.</summary>
    public List<Entity> FindAllWithTag(string tag)
    {
        var results = new List<Entity>();
        foreach (var w in All.ToArray())
        foreach (var root in w.Roots.ToArray())
            CollectTagged(root, tag, results);
        return results;
    }

    static void CollectTagged(Entity e, string tag, List<Entity> results)
    {
        if (!e.ActiveInHierarchy)
            return;
        if (e.CompareTag(tag))
            results.Add(e);
        var t = e.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            CollectTagged(t.GetChild(i).Entity, tag, results);
    }

    /// <summary>Every loaded scene and the persistent one.</summary>
    public IEnumerable<World> All
    {
        get
        {
            foreach (var w in loaded)
                yield return w;
            yield return Persistent;
        }
    }

    internal void ProcessPending()
    {
        var count = pending.Count;
        for (var i = 0; i < count && pending.Count > 0; i++)
        {
            var (op, run) = pending.Dequeue();
            try
            {
                run();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[SceneManager] Loading '{op.Target}' failed");
                op.Finish(null, e.Message);
            }
        }
    }

    internal void UnloadAll()
    {
        foreach (var w in loaded.ToArray())
            UnloadNow(w);
        Persistent.Unload();
    }
}
