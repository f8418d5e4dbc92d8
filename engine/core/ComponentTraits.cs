using System.Collections.Concurrent;
using System.Reflection;

namespace Tellimo.Engine;

/// <summary>What the engine needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTraits
{
    static readonly ConcurrentDictionary<Type, ComponentTraits> cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public int Order { get; private init; }
    public bool ListensToCollisions { get; private init; }

    public static ComponentTraits Of(Type type) => cache.GetOrAdd(type, Build);

    static ComponentTraits Build(Type type) =>
        new()
        {
            HasUpdate = Overrides(type, "OnUpdate"),
            HasLateUpdate = Overrides(type, "OnLateUpdate"),
            HasFixedUpdate = Overrides(type, "OnFixedUpdate"),
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
            ListensToCollisions = typeof(Physics.ICollisionListener).IsAssignableFrom(type),
        };

    /// <summary>
    /// Whether the type or a base below the component overrides the callback. A method that only hides it (a
    /// <c>new</c> one of the same name, called by its own owner) is never called by the engine, so it does not count.
    /// </summary>
    static bool Overrides(Type type, string method)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.GetMethod(method, declared, Type.EmptyTypes) is { } m && m.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        return false;
    }
}
