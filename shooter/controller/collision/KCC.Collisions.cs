/*
 * Keeps three kinds of record in the controller's data: collisions from touched colliders,
 * modifiers added by code, and ignored colliders. Adding a collision or modifier asks its
 * provider, stores the record and then enters its processor through OnProcessorAdded. Removing one
 * asks MayStop unless forced, and ends in OnProcessorRemoved, which also takes the processor out
 * of the stage lists of a running move. Exceptions from OnEnter, OnExit, CanStopInteraction and
 * the collision events are logged and swallowed, while those from CanStartInteraction reach the
 * caller. The Has and Get methods only read the lists.
 */
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

// Interactions: touched networked colliders become collisions, code adds modifiers and ignores, and the processors
// they carry are entered and left with them.
public sealed partial class KCC
{
    /// <summary>
    /// Records a touched collider as a collision. A networked object without a provider is recorded
    /// too; a provider that refuses leaves no record, so it is asked again at the next call for
    /// that collider.
    /// </summary>
    void AddCollision(KCCData data, Collider collider)
    {
        if (ReferenceEquals(collider, _lastNonNetworkedCollider))
            return;
        // The networked object must sit on the collider's own entity, not on a parent.
        var networkObject = collider.Entity.GetComponent<NetworkObject>();
        if (networkObject is null)
        {
            // Remembers just the latest collider found without a NetworkObject, so repeated
            // contact with the same floor or wall skips the component lookup.
            _lastNonNetworkedCollider = collider;
            return;
        }
        var provider = collider.Entity.GetComponent<IKCCInteractionProvider>();
        if (provider is not null && !provider.CanStartInteraction(this, data))
            return;
        // The record is in the list before OnEnter and the enter event run, so both can already
        // find the collision through the controller's queries.
        var collision = data.Collisions.Add(Runner, networkObject, provider, collider);
        if (collision.Processor is { } processor)
            OnProcessorAdded(data, processor);
        RaiseCollisionEvent(OnCollisionEnter, collision);
    }

    /// <summary>
    /// Returns false only when the provider keeps its collision; with forceRemove it isn't asked at
    /// all.
    /// </summary>
    bool RemoveCollision(KCCData data, KCCCollision collision, bool forceRemove)
    {
        if (!forceRemove && !MayStop(collision.Provider, data))
            return false;
        // The exit event and OnExit come before the removal, so the collision is still listed
        // while they run.
        RaiseCollisionEvent(OnCollisionExit, collision);
        if (collision.Processor is { } processor)
            OnProcessorRemoved(data, processor);
        data.Collisions.Remove(collision);
        return true;
    }

    /// <summary>A provider may keep its interaction; one that throws is logged and lets it go.</summary>
    bool MayStop(IKCCInteractionProvider? provider, KCCData data)
    {
        if (provider is null)
            return true;
        try
        {
            return provider.CanStopInteraction(this, data);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"[{Entity.Name}] CanStopInteraction failed");
            return true;
        }
    }

    void RemoveAllCollisions(KCCData data, bool forceRemove)
    {
        // Runs from the last to the first, because a removal would otherwise shift the entries not
        // yet visited.
        var all = data.Collisions.All;
        for (var i = all.Count - 1; i >= 0; i--)
            RemoveCollision(data, all[i], forceRemove);
    }

    void RaiseCollisionEvent(Action<KCC, KCCCollision>? handler, KCCCollision collision)
    {
        // Null means that nobody has subscribed. A subscriber that throws also ends the call for
        // those subscribed after it, but the caller's own bookkeeping carries on.
        if (handler is null)
            return;
        try
        {
            handler(this, collision);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"[{Entity.Name}] collision callback failed");
        }
    }

    /// <summary>
    /// A processor whose OnEnter throws stays attached: the record was stored before this call and
    /// isn't taken back.
    /// </summary>
    void OnProcessorAdded(KCCData data, IKCCProcessor processor)
    {
        try
        {
            processor.OnEnter(this, data);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"[{Entity.Name}] {processor.GetType().Name}.OnEnter failed");
        }
    }

    /// <summary>Keeps a removed processor out of the rest of the move in progress, then tells it.</summary>
    void OnProcessorRemoved(KCCData data, IKCCProcessor processor)
    {
        // Entries are set to null rather than taken out, so the counts and the positions of the
        // other processors stay as they are. Code that walks these arrays has to expect null.
        for (var s = 0; s < _activeStages.Count; s++)
        {
            var info = _activeStages[s];
            for (var i = 0; i < info.ProcessorCount; i++)
                if (ReferenceEquals(info.Processors[i], processor))
                {
                    info.Processors[i] = null;
                    break;
                }
        }
        for (var i = 0; i < _cachedProcessorCount; i++)
            if (ReferenceEquals(_cachedProcessors[i], processor))
            {
                _cachedProcessors[i] = null;
                break;
            }
        // Stage slots keep their processor and are only flagged as suppressed. All three clean-ups
        // are done before OnExit, so they hold even if that call throws.
        for (var i = 0; i < _stageProcessorCount; i++)
            if (ReferenceEquals(_stageSlots[i].Processor, processor))
            {
                _stageSlots[i].Suppressed = true;
                break;
            }
        try
        {
            processor.OnExit(this, data);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"[{Entity.Name}] {processor.GetType().Name}.OnExit failed");
        }
    }

    // ---- Modifiers ---------------------------------------------------------------------------------------------------

    public bool TryAddModifier(IKCCInteractionProvider? provider, bool forceAdd = false)
    {
        // The provider must be a Component, because its entity is where the NetworkObject is
        // looked up.
        if (provider is null || !CheckSpawned())
            return false;
        if (provider is not Component component)
            return false;
        return AddModifierOf(component, provider, forceAdd);
    }

    public bool AddModifier<T>(T? provider, bool forceAdd = false)
        where T : Component, IKCCInteractionProvider
    {
        if (!provider.IsAlive() || !CheckSpawned())
            return false;
        return AddModifierOf(provider, provider, forceAdd);
    }

    /// <summary>
    /// Shared end of the provider overloads. forceAdd skips only the provider's own consent; a
    /// duplicate, a missing NetworkObject or an ambiguous provider is still refused with false.
    /// </summary>
    bool AddModifierOf(Component component, IKCCInteractionProvider provider, bool forceAdd)
    {
        var data = Data;
        if (data.Modifiers.Find(provider) is not null)
            return false;
        var networkObject = component.Entity.GetComponent<NetworkObject>();
        if (networkObject is null)
        {
            LogError(
                $"Interaction provider {component.Entity.Name} doesn't have NetworkObject component! Ignoring.",
                component.Entity.Name
            );
            return false;
        }
        // Looking up a provider on the entity has to lead back to this very one, since the
        // NetworkObject overload and AddCollision find theirs that way.
        if (!ReferenceEquals(component.Entity.GetComponent<IKCCInteractionProvider>(), provider))
        {
            LogError(
                $"Object {component.Entity.Name} has multiple IKCCInteractionProvider components, this is not allowed for custom modifiers! Ignoring.",
                component.Entity.Name
            );
            return false;
        }
        // Unguarded on purpose: a provider that throws here tells its caller.
        if (!forceAdd && !provider.CanStartInteraction(this, data))
            return false;
        var modifier = data.Modifiers.Add(Runner, networkObject, provider);
        if (modifier.Processor is { } processor)
            OnProcessorAdded(data, processor);
        return true;
    }

    /// <summary>
    /// Starts from the networked object and takes the provider that its entity returns, so the
    /// checks for a missing NetworkObject and for several providers aren't needed here.
    /// </summary>
    public bool TryAddModifier(NetworkObject? networkObject, bool forceAdd = false)
    {
        if (!networkObject.IsAlive() || !CheckSpawned())
            return false;
        var provider = networkObject.Entity.GetComponent<IKCCInteractionProvider>();
        if (provider is null)
            return false;
        var data = Data;
        if (data.Modifiers.Find(provider) is not null)
            return false;
        if (!forceAdd && !provider.CanStartInteraction(this, data))
            return false;
        var modifier = data.Modifiers.Add(Runner, networkObject, provider);
        if (modifier.Processor is { } processor)
            OnProcessorAdded(data, processor);
        return true;
    }

    public bool RemoveModifier<T>(T? provider, bool forceRemove = false)
        where T : class, IKCCInteractionProvider
    {
        if (provider is null)
            return false;
        var data = Data;
        return data.Modifiers.Find(provider) is { } modifier && RemoveModifier(data, modifier, forceRemove);
    }

    /// <summary>
    /// True means that the provider didn't object, even if the modifier was no longer in the list.
    /// </summary>
    bool RemoveModifier(KCCData data, KCCModifier modifier, bool forceRemove)
    {
        if (!forceRemove && !MayStop(modifier.Provider, data))
            return false;
        // The processor is read before the removal and left after it, so OnExit runs when the
        // modifier is already out of the list, the reverse of the order for collisions. The listed
        // check keeps OnExit from running for a record that had already gone.
        var processor = modifier.Processor;
        var listed = data.Modifiers.Remove(modifier);
        if (listed && processor is not null)
            OnProcessorRemoved(data, processor);
        return true;
    }

    public bool RemoveCollision<T>(T? provider, bool forceRemove = false)
        where T : class, IKCCInteractionProvider
    {
        if (provider is null)
            return false;
        var data = Data;
        return data.Collisions.Find(provider) is { } collision && RemoveCollision(data, collision, forceRemove);
    }

    /// <summary>
    /// Releases the provider in both roles and returns true if at least one of them was ended.
    /// </summary>
    public bool RemoveInteraction<T>(T? provider, bool forceRemove = false)
        where T : class, IKCCInteractionProvider
    {
        if (provider is null)
            return false;
        // Both removals run before the results are combined; written as one || expression, a
        // removed modifier would leave the collision in place.
        var modifier = RemoveModifier(provider, forceRemove);
        var collision = RemoveCollision(provider, forceRemove);
        return modifier || collision;
    }

    public bool HasModifier<T>()
        where T : class => Data.Modifiers.HasProvider<T>();

    public bool HasCollision<T>()
        where T : class => Data.Collisions.HasProvider<T>();

    public bool HasInteraction<T>()
        where T : class => HasModifier<T>() || HasCollision<T>();

    public bool HasModifier<T>(T? provider)
        where T : class, IKCCInteractionProvider => provider is not null && Data.Modifiers.HasProvider(provider);

    public bool HasCollision<T>(T? provider)
        where T : class, IKCCInteractionProvider => provider is not null && Data.Collisions.HasProvider(provider);

    public bool HasInteraction<T>(T? provider)
        where T : class, IKCCInteractionProvider => HasModifier(provider) || HasCollision(provider);

    public T? GetModifier<T>()
        where T : class => Data.Modifiers.GetProvider<T>();

    /// <summary>
    /// Modifiers take precedence: a collision's provider is returned only when no modifier has one
    /// of type T.
    /// </summary>
    public T? GetInteraction<T>()
        where T : class => Data.Modifiers.GetProvider<T>() ?? Data.Collisions.GetProvider<T>();

    public void GetModifiers<T>(List<T> providers)
        where T : class => Data.Modifiers.GetProviders(providers);

    public List<T> GetModifiers<T>()
        where T : class
    {
        var list = new List<T>();
        GetModifiers(list);
        return list;
    }

    public void GetInteractions<T>(List<T> providers)
        where T : class
    {
        // The second call passes clearList: false, so the collisions are added behind the
        // modifiers instead of replacing them.
        Data.Modifiers.GetProviders(providers);
        Data.Collisions.GetProviders(providers, clearList: false);
    }

    public List<T> GetInteractions<T>()
        where T : class
    {
        var list = new List<T>();
        GetInteractions(list);
        return list;
    }

    // ---- Ignores -------------------------------------------------------------------------------------------------------

    public bool SetIgnoreCollider(Collider? ignoreCollider, bool ignore)
    {
        // Returns whether the ignore list changed in the add case: ignoring a collider twice gives
        // false the second time. Removal needs none of the component checks below.
        if (!ignoreCollider.IsAlive() || !CheckSpawned())
            return false;
        var data = Data;
        if (!ignore)
            return data.Ignores.Remove(ignoreCollider);
        if (data.Ignores.HasCollider(ignoreCollider))
            return false;
        var entity = ignoreCollider.Entity;
        var networkObject = entity.GetComponent<NetworkObject>();
        if (networkObject is null)
        {
            LogError($"Collider {entity.Name} doesn't have NetworkObject component! Ignoring.", entity.Name);
            return false;
        }
        // As with modifiers, the entity alone must identify the collider, so it has to be the one
        // that the entity's lookup returns.
        if (!ReferenceEquals(entity.GetComponent<Collider>(), ignoreCollider))
        {
            LogError(
                $"Object {entity.Name} has multiple Collider components, this is not allowed for ignored colliders! Ignoring.",
                entity.Name
            );
            return false;
        }
        // HasCollider has already ruled out a duplicate, so the list is told not to search again.
        data.Ignores.Add(Runner, networkObject, ignoreCollider, checkExisting: false);
        return true;
    }
}
