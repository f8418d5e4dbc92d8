using Tellimo.Engine.Physics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Engine;

/// <summary>
/// A loaded scene: its root entities and its own 3D and 2D physics. Several can be loaded at once (additive
/// loads, one per network runner). A handle to an unloaded scene stays safe to hold and reports <see cref="IsValid"/> false.
/// </summary>
public sealed class World
{
    readonly List<Entity> roots = [];
    PhysicsWorld? physics;
    Physics2DWorld? physics2D;

    internal World(string name, string? address, int handle, bool persistent = false)
    {
        Name = name;
        Address = address ?? name;
        Handle = handle;
        IsPersistent = persistent;
    }

    /// <summary>The scene's name, as loaded by name.</summary>
    public string Name { get; }

    /// <summary>The scene's content address; its name when it has none.</summary>
    public string Address { get; }

    /// <summary>Unique for the life of the process.</summary>
    public int Handle { get; }

    /// <summary>The scene of persistent entities, which single loads leave alone.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// Whether the scene's renderers and lamps are drawn. Several simulations of one game in one process each have a
    /// scene of their own, and only the one being watched is drawn.
    /// </summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>True while the scene is loaded; false for ever once it is unloaded.</summary>
    public bool IsValid => IsLoaded;

    internal bool Building { get; set; }

    /// <summary>Callbacks run only in a live scene: loaded and not being built.</summary>
    internal bool IsLive => IsLoaded && !Building;

    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>This scene's 3D physics, made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>This scene's 2D physics, made on first use.</summary>
    public Physics2DWorld Physics2D => physics2D ??= new Physics2DWorld(this);

    internal PhysicsWorld? PhysicsIfAny => physics;

    internal Physics2DWorld? Physics2DIfAny => physics2D;

    internal void AddRoot(Entity e)
    {
        if (e.rootOf != this)
        {
            roots.Add(e);
            e.rootOf = this;
        }
        e.world = this;
    }

    internal void RemoveRoot(Entity e)
    {
        if (e.rootOf != this)
            return;
        // Listed once; those that come and go (spawned objects, dropped items) sit near the end.
        roots.RemoveAt(roots.LastIndexOf(e));
        e.rootOf = null;
    }

    internal int RootIndex(Entity e) => roots.IndexOf(e);

    internal void SetRootIndex(Entity e, int index)
    {
        if (!roots.Remove(e))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), e);
    }

    /// <summary>The first component of type T, depth first over the roots in order.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in roots)
            if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var root in roots.ToArray())
            root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first entity with this name, depth first, inactive ones included.</summary>
    public Entity? FindEntity(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name)
                return root;
            if (root.FindDeep(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Destroys every entity, then drops the physics.</summary>
    internal void Unload()
    {
        foreach (var root in roots.ToArray())
            root.DestroyImmediate();
        roots.Clear();
        IsLoaded = false;
        physics?.Dispose();
        physics = null;
        physics2D = null;
    }

    public override string ToString() => $"{Name} (scene {Handle})";
}

internal static class WorldComponentExtensions
{
    /// <summary>Every created component in the scene, active or not.</summary>
    public static List<Component> FindAllComponents(this World world)
    {
        var results = new List<Component>();
        world.FindAll(results, includeInactive: true);
        results.RemoveAll(static c => !c.created || c is Transform);
        return results;
    }
}
