using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Prismo;

/// <summary>
/// Keyed pools of walls and floor tiles. When the scene starts it makes every copy, one a frame, parks them inactive
/// and then says it is ready; during play objects are only handed out and given back, never made or destroyed.
/// </summary>
public sealed class ObjectPooling : Component
{
    static ObjectPooling? instance;

    static ObjectPooling() => StaticState.Register(() => instance = null);

    /// <summary>The pool component, set when it is created.</summary>
    public static ObjectPooling? Instance => instance is not null && instance.IsAlive() ? instance : null;

    public List<Pool> pools = [];
    public bool preloadMode = true;
    public bool moveInactiveOffscreen = true;
    public Vector3 offscreenPosition = new(10000, 10000, 10000);
    public bool roundRobinMode;

    readonly Dictionary<string, Queue<Entity>> _inactive = [];
    readonly Dictionary<Entity, string> _reverse = [];

    /// <summary>Raised once, when all pools are built.</summary>
    public event Action? onPoolReady;

    public bool IsReady { get; private set; }

    /// <summary>Every object the pools made, in use or idle.</summary>
    public int CreatedCount => _reverse.Count;

    protected override void OnCreate()
    {
        instance = this;
        PrismoShell.InitContent();
        Build().Forget("[ObjectPooling] build");
    }

    async Task Build()
    {
        // The first copy is made on a later frame, so that everything created with the scene can subscribe first.
        await EngineTasks.NextFrame();
        foreach (var pool in pools)
        {
            if (!IsAlive())
                return;
            if (pool is null || string.IsNullOrEmpty(pool.assetReference) || string.IsNullOrWhiteSpace(pool.key))
            {
                Log.Error("[ObjectPooling] Invalid pool definition.");
                continue;
            }
            if (!_inactive.TryGetValue(pool.key, out var queue))
                _inactive[pool.key] = queue = new Queue<Entity>();
            for (var i = 0; i < pool.size; i++)
            {
                Entity? made;
                try
                {
                    made = await PrismoShell.Spawn(pool.assetReference!, Transform);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[ObjectPooling] Exception during instantiate for key " + pool.key);
                    made = null;
                }
                if (!IsAlive())
                    return;
                if (made is null || !made.IsAlive())
                {
                    Log.Error("[ObjectPooling] Failed instantiate for key " + pool.key);
                    break;
                }
                if (moveInactiveOffscreen)
                    made.Transform.Position = offscreenPosition;
                made.SetActive(false);
                queue.Enqueue(made);
                _reverse[made] = pool.key;
                await EngineTasks.NextFrame();
            }
        }
        if (!IsAlive())
            return;
        IsReady = true;
        onPoolReady?.Invoke();
    }

    bool IsAlive() => Entity is { IsDestroyed: false };

    /// <summary>The next idle object of that key, placed under <paramref name="parent"/> and active; none when there is none.</summary>
    public Entity? SpawnFromPool(string key, Vector3 localPosition, Transform? parent)
    {
        if (!_inactive.TryGetValue(key, out var queue) || queue.Count == 0)
            return null;
        var item = queue.Dequeue();
        if (parent is not null)
            item.Transform.SetParent(parent, worldPositionStays: false);
        item.Transform.LocalPosition = localPosition;
        item.SetActive(true);
        item.GetComponent<Prismo_Obstacle>()?.ResetObstacle();
        if (roundRobinMode)
            queue.Enqueue(item);
        return item;
    }

    public void Despawn(Component? component) => Despawn(component?.Entity);

    /// <summary>Gives an object back; one that is not the pools' or is already idle changes nothing.</summary>
    public void Despawn(Entity? item)
    {
        if (item is null || !item.IsAlive() || !_reverse.TryGetValue(item, out var key) || !_inactive.TryGetValue(key, out var queue))
            return;
        if (queue.Contains(item))
            return;
        item.SetActive(false);
        item.Transform.SetParent(Transform, worldPositionStays: false);
        if (!preloadMode && moveInactiveOffscreen)
            item.Transform.Position = offscreenPosition;
        queue.Enqueue(item);
    }

    /// <summary>The transform of the next idle object of that key, without taking it.</summary>
    public Transform? GetFromPool(string key) => PeekInactive(key);

    public Transform? PeekInactive(string key) =>
        _inactive.TryGetValue(key, out var queue) && queue.Count > 0 ? queue.Peek().Transform : null;

    /// <summary>Completes once the pools are ready, looking once a frame.</summary>
    public Task WaitUntilReady() => EngineTasks.Until(() => IsReady);

    /// <summary>Idle objects of a key.</summary>
    public int IdleCount(string key) => _inactive.TryGetValue(key, out var queue) ? queue.Count : 0;

    protected override void OnDestroy()
    {
        foreach (var item in _reverse.Keys)
            if (item.IsAlive())
                PrismoShell.Release(item);
        _inactive.Clear();
        _reverse.Clear();
        if (instance == this)
            instance = null;
    }
}
