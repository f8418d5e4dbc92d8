using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Framework;

/// <summary>Lookups in one scene: by component type (interfaces too), depth first from each root.</summary>
public static class SceneExtensions
{
    public static List<T> GetComponents<T>(this World world, bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        world.FindAll(results, includeInactive);
        return results;
    }

    public static T? GetComponent<T>(this World world, bool includeInactive = false)
        where T : class => world.FindFirst<T>(includeInactive);

    /// <summary>The scene's camera tagged as the main one, else its first camera.</summary>
    public static Camera? FindMainCamera(this World world)
    {
        var cameras = world.GetComponents<Camera>();
        return cameras.FirstOrDefault(c => c.Entity.CompareTag("MainCamera")) ?? cameras.FirstOrDefault();
    }
}
