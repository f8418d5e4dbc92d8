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

    static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
