using Tellimo.Engine;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// Creates objects from content by address, so the games' pools can fill themselves and give instances back.
/// An address names a <see cref="Template"/> (or an entity to copy) registered in <see cref="Resources"/>.
/// Every operation started is counted, so a handle released as often as it was counted is forgotten.
/// </summary>
public static class AddressableSpawningManager
{
    static bool inited;
    static readonly Dictionary<ContentOperation, int> handles = [];
    static readonly HashSet<Entity> instances = [];

    static AddressableSpawningManager() =>
        StaticState.Register(() =>
        {
            inited = false;
            handles.Clear();
            instances.Clear();
        });

    /// <summary>Operations started and not yet released, with their counts.</summary>
    public static IReadOnlyDictionary<ContentOperation, int> Handles => handles;

    /// <summary>The one-time initialisation; once it completed, an empty handle that starts nothing.</summary>
    public static ContentOperation Init()
    {
        if (inited)
            return ContentOperation.Empty();
        // Templates are registered by the code that authors them: there is nothing to fetch.
        var op = new ContentOperation("init");
        inited = true;
        op.Finish(AsyncOperationStatus.Succeeded, null, null);
        return op;
    }

    /// <summary>Creates the object stored at <paramref name="key"/> under <paramref name="parent"/> (none: the active scene's root), placed in the parent's space.</summary>
    public static ContentOperation Spawn(string key, Transform? parent = null)
    {
        var op = new ContentOperation(key);
        Count(op);
        try
        {
            Entity? copy = Resources.Load<object>(key) switch
            {
                Template template => template.Instantiate(parent),
                Entity original => Cloning.Instantiate(original, parent, worldPositionStays: false),
                _ => null,
            };
            if (copy is null)
            {
                op.Finish(AsyncOperationStatus.Failed, null, "No content at the address '" + key + "'.");
                Log.Warning("[AddressableSpawningManager] No content at the address '" + key + "'.");
            }
            else
            {
                instances.Add(copy);
                op.Finish(AsyncOperationStatus.Succeeded, copy, null);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "[AddressableSpawningManager] Spawning '" + key + "' failed");
            op.Finish(AsyncOperationStatus.Failed, null, e.Message);
        }
        return op;
    }

    public static ContentOperation Spawn(string key, Entity? parent) => Spawn(key, parent?.Transform);

    /// <summary>
    /// An object made by <see cref="Spawn(string, Transform?)"/> is destroyed; an operation handle loses one count
    /// (forgotten at zero) and its object goes with it; anything else, or none, is ignored.
    /// </summary>
    public static void Release(object? handleOrObject)
    {
        switch (handleOrObject)
        {
            case ContentOperation op:
                if (handles.TryGetValue(op, out var count) && count > 1)
                    handles[op] = count - 1;
                else
                    handles.Remove(op);
                if (op.Result is { } made && instances.Remove(made) && made.IsAlive())
                    made.Destroy();
                break;
            case Entity e:
                if (instances.Remove(e) && e.IsAlive())
                    e.Destroy();
                break;
            case Component c:
                Release(c.Entity);
                break;
        }
    }

    static void Count(ContentOperation op) => handles[op] = handles.TryGetValue(op, out var n) ? n + 1 : 1;
}
