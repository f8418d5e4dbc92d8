using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>Work that runs once per tick after every agent has ticked, in the order of a float key.</summary>
public interface ISortedUpdate
{
    void SortedUpdate();
}

/// <summary>
/// Runs queued <see cref="ISortedUpdate"/> callbacks in ascending key order at the end of each tick, after the agents'
/// own end-of-tick step (which queues them) and before behaviours of higher priority. Callbacks queued while a pass
/// runs form the next pass.
/// </summary>
[ExecutionPriority(100)]
public sealed partial class SortedUpdateInvoker : NetworkBehaviour
{
    public sealed class CallbackObject
    {
        public ISortedUpdate? Callback;
        public float SortOrder;

        public void Clear()
        {
            Callback = null;
            SortOrder = 0;
        }
    }

    /// <summary>Ascending keys; NaN first; none last.</summary>
    public sealed class CallbackObjectComparer : IComparer<CallbackObject?>
    {
        public int Compare(CallbackObject? a, CallbackObject? b)
        {
            if (ReferenceEquals(a, b))
                return 0;
            if (a is null)
                return 1;
            if (b is null)
                return -1;
            return a.SortOrder.CompareTo(b.SortOrder);
        }
    }

    readonly List<CallbackObject> _scheduledObjects = [];
    readonly List<CallbackObject> _invokeObjects = [];
    readonly Stack<CallbackObject> _cache = new();
    readonly CallbackObjectComparer _comparer = new();

    // A sort through an IComparer wraps its Compare in a new delegate at each call, every tick; this one is made once.
    Comparison<CallbackObject>? _byKey;

    /// <summary>The invoker of a runner's match, or none when its scene has none.</summary>
    public static SortedUpdateInvoker? For(NetworkRunner runner) => runner.GetSingleton<SortedUpdateInvoker>();

    public int Scheduled => _scheduledObjects.Count;

    public void ScheduleSortedUpdate(ISortedUpdate? callback, float sortOrder)
    {
        if (callback is null)
            return;
        var record = _cache.Count > 0 ? _cache.Pop() : new CallbackObject();
        record.Callback = callback;
        record.SortOrder = sortOrder;
        _scheduledObjects.Add(record);
    }

    public override void AfterTick() => InvokeAll();

    /// <summary>Runs pass after pass until nothing is queued.</summary>
    public void InvokeAll()
    {
        while (_scheduledObjects.Count > 0)
        {
            _invokeObjects.Clear();
            _invokeObjects.AddRange(_scheduledObjects);
            _invokeObjects.Sort(_byKey ??= _comparer.Compare);
            _scheduledObjects.Clear();
            var count = _invokeObjects.Count;
            for (var i = 0; i < count; i++)
            {
                var record = _invokeObjects[i];
                try
                {
                    record.Callback?.SortedUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[SortedUpdateInvoker] A sorted update failed");
                }
                record.Clear();
                _cache.Push(record);
            }
        }
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        _scheduledObjects.Clear();
        _invokeObjects.Clear();
        _cache.Clear();
    }
}
