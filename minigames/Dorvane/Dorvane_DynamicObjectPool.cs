/*
 * Lends out and takes back entities spawned from one template reference. OnCreate starts an
 * asynchronous fill that parks copies in the queue; GetFromPool places and activates one, and
 * ReturnToPool deactivates it and queues it again. The queue holds the copies at rest, while
 * allInstantiated also keeps those on loan, so OnDestroy can release both. A caller must be ready
 * for null from GetFromPool and ask again later.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>
/// Inactive copies of one obstacle template, made ahead through the content service one a frame. A request on an
/// empty pool gives nothing and makes one more copy in the background for a later request.
/// </summary>
public sealed class Dorvane_DynamicObjectPool : Component
{
    public string? templateReference;
    public int initialSize = 10;
    public Queue<Entity> pool = new();
    public bool _preloading;
    public bool _loadingOne;
    public readonly List<Entity> allInstantiated = [];

    public int AvailableCount => pool.Count;

    protected override void OnCreate() => InitializeAsync().Forget("[Dorvane_DynamicObjectPool] The initial fill failed");

    async Task InitializeAsync()
    {
        pool = new Queue<Entity>();
        if (string.IsNullOrEmpty(templateReference))
        {
            Log.Error("[Dorvane_DynamicObjectPool] The template reference is not set.");
            return;
        }
        DorvaneShell.InitContent();
        await InitialFill();
    }

    async Task InitialFill()
    {
        _preloading = true;
        try
        {
            for (var i = 0; i < initialSize; i++)
            {
                var instance = await CreateOne();
                // A failed spawn ends the fill early, so the pool can start with fewer than
                // initialSize copies; later requests on an empty pool add more, one at a time.
                if (instance is null || !this.IsAlive())
                    break;
                instance.SetActive(false);
                pool.Enqueue(instance);
                // At most one new copy per pool arrives in a frame.
                await EngineTasks.NextFrame();
                if (!this.IsAlive())
                    break;
            }
        }
        finally
        {
            _preloading = false;
        }
    }

    async Task<Entity?> CreateOne()
    {
        var instance = await DorvaneShell.Spawn(templateReference!, Transform);
        if (instance is null)
        {
            Log.Error("[Dorvane_DynamicObjectPool] AddressableSpawningManager.Spawn failed.");
            return null;
        }
        // The pool can be destroyed while the spawn is awaited. OnDestroy has then already walked
        // the list, so the late copy is released here instead of being added.
        if (!this.IsAlive())
        {
            DorvaneShell.Release(instance);
            return null;
        }
        allInstantiated.Add(instance);
        return instance;
    }

    public Entity? GetFromPool(Vector3 position, Quaternion rotation)
    {
        Log.Info($"Pool '{templateReference}' has {pool.Count} available objects.");
        if (pool.Count == 0)
        {
            // While the fill or an earlier top-up runs, no other spawn starts: three requests on
            // an empty pool in one frame lead to one new copy.
            if (!_loadingOne && !_preloading)
                TopUp().Forget("[Dorvane_DynamicObjectPool] A top-up failed");
            return null;
        }
        var instance = pool.Dequeue();
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SetActive(true);
        return instance;
    }

    async Task TopUp()
    {
        if (_loadingOne)
            return;
        _loadingOne = true;
        try
        {
            var instance = await CreateOne();
            if (instance is not null)
            {
                instance.SetActive(false);
                pool.Enqueue(instance);
            }
        }
        finally
        {
            // Cleared even when the spawn throws; a flag left set would block every later top-up.
            _loadingOne = false;
        }
    }

    /// <summary>
    /// Return a copy once per loan: a second return would queue the same entity twice and lend it
    /// to two requests.
    /// </summary>
    public void ReturnToPool(Entity? instance)
    {
        if (instance is null)
            return;
        instance.SetActive(false);
        pool.Enqueue(instance);
    }

    protected override void OnDestroy()
    {
        foreach (var instance in allInstantiated)
            if (instance.IsAlive())
                DorvaneShell.Release(instance);
        allInstantiated.Clear();
    }
}
