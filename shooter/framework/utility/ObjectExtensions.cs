using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>Null-tolerant activation and lookups on entities; a destroyed entity counts as none.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Changes the entity's own active flag only when it differs, so no needless enable or disable runs.</summary>
    public static void SetActiveSafe(this Entity? entity, bool value)
    {
        if (entity.IsAlive() && entity.ActiveSelf != value)
            entity.SetActive(value);
    }

    /// <summary>The entity's first component of type <typeparamref name="T"/>, interfaces too; none for none.</summary>
    public static T? GetComponentNoAlloc<T>(this Entity? entity)
        where T : class => entity.IsAlive() ? entity.GetComponent<T>() : null;
}

/// <summary>The same on a component's entity.</summary>
public static class ComponentExtensions
{
    public static void SetActive(this Component? component, bool value)
    {
        if (component.IsAlive())
            component.Entity.SetActiveSafe(value);
    }

    public static T? GetComponentNoAlloc<T>(this Component? component)
        where T : class => component.IsAlive() ? component.Entity.GetComponentNoAlloc<T>() : null;
}

public static class QuaternionExtensions
{
    /// <summary>Exact equality of all four components, without tolerance; a NaN component is never equal.</summary>
    public static bool ComponentEquals(this Quaternion a, Quaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
}

public static class StringExtensions
{
    public static bool HasValue(this string? text) => !string.IsNullOrEmpty(text);
}
