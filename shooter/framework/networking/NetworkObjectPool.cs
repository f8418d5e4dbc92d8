using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The runner's object provider in a match: instances are pooled per template, and each one made is handed the
/// peer's context once, when it is made, so a reused instance keeps the context it was given first.
/// </summary>
public sealed class NetworkObjectPool : INetworkObjectProvider
{
    readonly Tellimo.Netcode.NetworkObjectPool _instances = new();
    readonly HashSet<NetworkObject> _made = [];
    readonly List<IContextBehaviour> _behaviours = [];

    /// <summary>The peer's context, given once the match scene's root has prepared it; none before.</summary>
    public SceneContext? Context { get; set; }

    public int CachedCount => _instances.CachedCount;

    public NetworkObject? Acquire(NetworkRunner runner, NetworkTemplateId template)
    {
        var instance = _instances.Acquire(runner, template);
        if (instance is not null && _made.Add(instance))
            AssignContext(instance);
        return instance;
    }

    public void Release(NetworkRunner runner, NetworkObject instance, bool isNested)
    {
        if (isNested)
            return; // it goes with its parent
        // Only what this pool made goes back on its stacks: anything else would come out later with another
        // peer's context, or none.
        if (!instance.IsSceneObject && !_made.Contains(instance))
        {
            instance.Entity.Destroy();
            return;
        }
        _instances.Release(runner, instance, isNested);
        if (instance.Entity.IsDestroyed)
        {
            _made.Remove(instance);
            return;
        }
        // A cached instance waits at the origin, free of whatever it was attached to.
        var t = instance.Transform;
        t.SetParent(null);
        t.Position = System.Numerics.Vector3.Zero;
        t.Rotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Every context-carrying behaviour of the object and of its nested objects, in their order.</summary>
    void AssignContext(NetworkObject instance)
    {
        _behaviours.Clear();
        instance.Entity.GetComponentsInChildren(_behaviours, includeInactive: true);
        foreach (var behaviour in _behaviours)
            behaviour.Context = Context;
        _behaviours.Clear();
    }
}
