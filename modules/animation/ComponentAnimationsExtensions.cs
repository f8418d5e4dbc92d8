using Tellimo.Engine;

namespace Tellimo.Modules.Animation;

/// <summary>Component look-ups that allocate nothing: the engine's own look-up walks the entity's list in place.</summary>
public static class ComponentAnimationsExtensions
{
    public static T? GetComponentNoAlloc<T>(this Component component)
        where T : class => component.Entity.GetComponent<T>();

    public static T? GetComponentNoAlloc<T>(this Entity entity)
        where T : class => entity.GetComponent<T>();
}
