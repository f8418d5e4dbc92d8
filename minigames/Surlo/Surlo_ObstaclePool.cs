/*
 * Builds queues of inactive obstacle groups and hands them out at random by key. Creation starts
 * one asynchronous build, which publishes a key once its queues are complete and raises
 * OnPoolReady at the end. A take pops from one variant's queue and may start a background top-up;
 * a set of flags keeps top-ups of the same queue from overlapping. Destruction cancels the running
 * tasks through one shared token, then releases the instances still alive.
 */
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>
/// Keyed pools of obstacle groups, one queue of inactive instances per variant. Everything is instantiated ahead of
/// use, one instance a frame; a queue that runs low is topped up in the background, and a take never instantiates.
/// </summary>
public sealed class Surlo_ObstaclePool : GenericSingleton<Surlo_ObstaclePool>
{
    public event Action? OnPoolReady;

    public List<ObstaclePoolEntry> pools = [];
    public int reserveMinPerQueue = SurloTuning.ReserveMinPerQueue;
    public int topUpBatchPerQueue = SurloTuning.TopUpBatchPerQueue;
    public Random random = Random.Shared;

    internal readonly Dictionary<string, List<Queue<Entity>>> poolDictionary = [];
    internal readonly Dictionary<string, List<string>> assetRefsByKey = [];
    /// <summary>
    /// Remembers the home queue of an instance while it is in play. Entries outlive destroyed
    /// instances, so readers must test IsAlive.
    /// </summary>
    internal readonly Dictionary<Entity, (string Key, int Index, Queue<Entity> Queue)> instanceToMeta = [];
    internal readonly HashSet<string> toppingUpFlags = [];

    /// <summary>True once every pool was built and <see cref="OnPoolReady"/> was raised.</summary>
    public bool IsReady { get; private set; }

    readonly CancellationTokenSource alive = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        // Only the component registered as the singleton goes on to build; any other stops here.
        if (Entity.IsDestroyed || !ReferenceEquals(Instance, this))
            return;
        BuildPoolsAsync(alive.Token).Forget("[ObstaclePool] Pool build failed");
    }

    public static string MakeTopoKey(string key, int index) => string.Create(CultureInfo.InvariantCulture, $"{key}#{index}");

    async Task BuildPoolsAsync(CancellationToken cancel)
    {
        SurloShell.InitContent();
        foreach (var entry in pools)
        {
            if (entry is null || string.IsNullOrWhiteSpace(entry.key) || entry.assetReferences is not { Count: > 0 } refs)
                continue;
            assetRefsByKey[entry.key] = refs;
            var queues = new List<Queue<Entity>>();
            for (var i = 0; i < refs.Count; i++)
            {
                var q = new Queue<Entity>();
                for (var n = 0; n < entry.initialSize; n++)
                {
                    var instance = await SurloShell.SpawnAsync(refs[i], Transform, cancel);
                    if (instance is null)
                    {
                        Log.Error(
                            string.Format(
                                CultureInfo.InvariantCulture,
                                "[ObstaclePool] Failed to spawn addressable for key '{0}' idx {1}.",
                                entry.key,
                                i
                            )
                        );
                        // A failed spawn leaves the queue one short; a later take can start the
                        // top-up that fills it.
                        continue;
                    }
                    Track(instance, entry.key, i, q);
                    await EngineTasks.NextFrame(cancel);
                }
                // Added even when empty, because a queue's position in this list must match its
                // variant's index in refs.
                queues.Add(q);
            }
            poolDictionary[entry.key] = queues;
        }
        // Set before the event, so handlers already see a finished pool. A cancelled build throws
        // earlier and reaches neither line.
        IsReady = true;
        OnPoolReady?.Invoke();
    }

    void Track(Entity instance, string key, int index, Queue<Entity> q)
    {
        instance.SetActive(false);
        q.Enqueue(instance);
        instanceToMeta[instance] = (key, index, q);
    }

    public Entity? GetRandomFromPool(string key, Vector3 position, Transform? parent = null)
    {
        if (!poolDictionary.TryGetValue(key, out var queues) || queues.Count == 0)
        {
            Log.Error("[ObstaclePool] No pool found for key '" + key + "'.");
            return null;
        }
        var i = random.Next(0, queues.Count);
        var q = queues[i];
        if (q.Count == 0)
        {
            // The caller gets null at once and the refill serves later takes, since a take does
            // not wait for an instance.
            TopUpQueueAsync(key, i, q, alive.Token).Forget("[ObstaclePool] Top-up failed");
            return null;
        }
        var instance = q.Dequeue();
        if (parent is not null)
            instance.Transform.SetParent(parent, worldPositionStays: false);
        // Set in world space after the reparenting, which would otherwise shift it, and before
        // activation, so the group does not appear at its old spot.
        instance.Transform.Position = position;
        instance.SetActive(true);
        if (q.Count < reserveMinPerQueue)
            TopUpQueueAsync(key, i, q, alive.Token).Forget("[ObstaclePool] Top-up failed");
        return instance;
    }

    async Task TopUpQueueAsync(string key, int i, Queue<Entity> q, CancellationToken cancel)
    {
        var flag = MakeTopoKey(key, i);
        // Add returns false while a top-up of this queue is running, so repeated low takes start
        // no second one.
        if (!toppingUpFlags.Add(flag))
            return;
        try
        {
            if (!assetRefsByKey.TryGetValue(key, out var refs) || i >= refs.Count || refs[i] is null)
                return;
            // The count is fixed up front: with a reserve of 2, a batch of 3 and 1 left, 2 + 3 − 1
            // = 4 are spawned, whatever is taken meanwhile.
            var n = Math.Max(0, reserveMinPerQueue + topUpBatchPerQueue - q.Count);
            for (var k = 0; k < n; k++)
            {
                var instance = await SurloShell.SpawnAsync(refs[i], Transform, cancel);
                if (instance is null)
                    return;
                Track(instance, key, i, q);
                await EngineTasks.NextFrame(cancel);
            }
        }
        finally
        {
            // Runs on success, failure and cancellation alike; a flag left behind would block
            // further top-ups of this queue.
            toppingUpFlags.Remove(flag);
        }
    }

    public void ReturnToPool(Entity? instance)
    {
        if (instance is null)
            return;
        if (!instanceToMeta.TryGetValue(instance, out var meta))
        {
            Log.Error("[ObstaclePool] Tried to return object not tracked by the pool.");
            return;
        }
        instance.SetActive(false);
        instance.Transform.SetParent(Transform, worldPositionStays: false);
        // The recorded queue puts the instance back under its own variant, whichever parent it had
        // in play.
        meta.Queue.Enqueue(instance);
    }

    /// <summary>Instances made and still alive, queued or in play.</summary>
    public int LiveInstanceCount => instanceToMeta.Keys.Count(e => e.IsAlive());

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cancelling first tells the build and the top-ups to stop before the collections they
        // fill are cleared.
        alive.Cancel();
        foreach (var instance in instanceToMeta.Keys.Distinct().ToList())
            if (instance.IsAlive())
                SurloShell.Release(instance);
        poolDictionary.Clear();
        assetRefsByKey.Clear();
        instanceToMeta.Clear();
        toppingUpFlags.Clear();
    }
}
