using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Framework;

/// <summary>Lookups and creation in one scene: by component type (interfaces too), depth first from each root in order.</summary>
public static class SceneExtensions
{
    public static List<T> GetComponents<T>(this World world, bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        world.FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/>, emptied first, without a list of its own.</summary>
    public static void GetComponents<T>(this World world, List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        world.FindAll(results, includeInactive);
    }

    /// <summary>The first one under the first root that holds one.</summary>
    public static T? GetComponent<T>(this World world, bool includeInactive = false)
        where T : class => world.FindFirst<T>(includeInactive);

    /// <summary>Moves every root, in root order, into <paramref name="target"/>.</summary>
    public static void MoveRootObjects(this World world, World target)
    {
        var roots = ListPool.Get<Entity>(16);
        roots.AddRange(world.Roots);
        foreach (var root in roots)
            root.MoveToWorld(target);
        ListPool.Return(roots);
    }

    /// <summary>An empty entity of that name in this scene, wherever the active scene is.</summary>
    public static Entity CreateObject(this World world, string name)
    {
        var entity = new Entity(name);
        if (entity.World != world)
            entity.MoveToWorld(world);
        return entity;
    }

    public static Entity Instantiate(this World world, Entity template)
    {
        var clone = Cloning.Instantiate(template);
        if (clone.World != world)
            clone.MoveToWorld(world);
        return clone;
    }

    public static T Instantiate<T>(this World world, T template)
        where T : Component
    {
        var clone = Cloning.Instantiate(template);
        if (clone.Entity.World != world)
            clone.Entity.MoveToWorld(world);
        return clone;
    }

    /// <summary>The first camera tagged "MainCamera", inactive ones too; none when no camera has the tag.</summary>
    public static Camera? FindMainCamera(this World world)
    {
        var cameras = ListPool.Get<Camera>(16);
        world.FindAll(cameras, includeInactive: true);
        Camera? main = null;
        foreach (var camera in cameras)
            if (camera.Entity.CompareTag("MainCamera"))
            {
                main = camera;
                break;
            }
        ListPool.Return(cameras);
        return main;
    }
}
