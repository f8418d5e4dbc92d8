/*
 * Lends instances by template and takes them back for reuse within one scene. Get pops an idle
 * instance from the template's stack, making one first if allowed, and records the loan; Return
 * ends the loan and pushes the instance back. ReturnDeferred only queues a record, which OnTick
 * counts down before it calls Return. The loan table decides whether an instance may come back, so
 * one returned early is not taken twice. OnInitialize publishes the cache on Context and fills the
 * stacks; OnDeinitialize destroys what was made.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The scene's pool of local (not networked) objects per template: effects and visual-only projectiles. It
/// pre-warms at initialisation, lends instances out, takes them back at once or after a delay, and destroys them
/// all when the scene deinitialises.
/// </summary>
public sealed class ObjectCache : SceneService
{
    public sealed record CacheObject(Template Template, int Count);

    sealed class DeferredReturn
    {
        public Entity? Instance;
        public float Delay;

        public void Reset()
        {
            Instance = null;
            Delay = 0;
        }
    }

    public readonly List<CacheObject> PrecacheObjects = [];

    /// <summary>
    /// Idle instances only; a lent one is in _borrowed instead, under the template whose stack it
    /// goes back to.
    /// </summary>
    readonly Dictionary<Template, Stack<Entity>> _cached = [];
    readonly Dictionary<Entity, Template> _borrowed = [];
    readonly List<DeferredReturn> _deferred = [];
    /// <summary>
    /// Spent countdown records, reset and kept for the next ReturnDeferred.
    /// </summary>
    readonly Stack<DeferredReturn> _pool = new();
    readonly List<Entity> _all = [];

    public bool HideCachedObjects { get; init; } = true;

    /// <summary>
    /// Counts the instances made, lent or idle: with 5 made and 2 of them lent it is still 5.
    /// </summary>
    public int CachedCount => _all.Count;

    public int BorrowedCount => _borrowed.Count;

    public Entity? Get(Template template, bool activate = true, bool createIfEmpty = true) => Get(template, null, activate, createIfEmpty);

    public Entity? Get(Template template, Transform? parent, bool activate = true, bool createIfEmpty = true)
    {
        var stack = StackOf(template);
        if (stack.Count == 0)
        {
            if (!createIfEmpty)
            {
                Log.Warning($"[ObjectCache] {template.Name} is not available in the cache, none is returned");
                return null;
            }
            CreateInstance(template);
        }
        var instance = stack.Pop();
        _borrowed[instance] = template;
        if (parent is not null)
            instance.Transform.SetParent(parent, worldPositionStays: false);
        // Clears what the last user left. The values are local, so under a parent the instance
        // sits at the parent's origin. This comes before activation, so that the object does not
        // wake up at its old place.
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Transform.LocalScale = Vector3.One;
        if (activate)
            instance.SetActive(true);
        return instance;
    }

    public T? Get<T>(Template template, Transform? parent = null)
        where T : Component => Get(template, parent)?.GetComponent<T>();

    /// <summary>Takes an instance back; one the cache did not lend (or already took back) is left alone.</summary>
    public void Return(Entity instance, bool deactivate = true)
    {
        if (!_borrowed.Remove(instance, out var template))
        {
            Log.Warning($"[ObjectCache] {instance.Name} was not borrowed from this cache");
            return;
        }
        CancelDeferred(instance);
        if (deactivate && instance.IsAlive())
            instance.SetActive(false);
        if (instance.IsAlive())
            instance.Transform.SetParent(null, worldPositionStays: false);
        StackOf(template).Push(instance);
    }

    // A pending delayed return belongs to the loan that is ending now; left queued it would take the object from its next user.
    void CancelDeferred(Entity instance)
    {
        for (var i = _deferred.Count - 1; i >= 0; i--)
        {
            if (_deferred[i].Instance != instance)
                continue;
            var record = _deferred[i];
            _deferred[i] = _deferred[^1];
            _deferred.RemoveAt(_deferred.Count - 1);
            record.Reset();
            _pool.Push(record);
        }
    }

    public void ReturnRange(List<Entity> instances, bool deactivate = true)
    {
        foreach (var i in instances)
            Return(i, deactivate);
    }

    /// <summary>
    /// Queues the return without checking the loan; OnTick does that when the time is up. A delay
    /// of 0 or less comes due at the next tick.
    /// </summary>
    public void ReturnDeferred(Entity instance, float delay)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new DeferredReturn();
        record.Instance = instance;
        record.Delay = delay;
        _deferred.Add(record);
    }

    /// <summary>
    /// Counts idle instances only: with 3 lent and 2 idle, a desired count of 5 makes 3 more.
    /// </summary>
    public void Prepare(Template template, int desiredCount)
    {
        var stack = StackOf(template);
        while (stack.Count < desiredCount)
            CreateInstance(template);
    }

    protected override void OnInitialize()
    {
        Context.ObjectCache = this;
        foreach (var entry in PrecacheObjects)
        {
            _cached[entry.Template] = new Stack<Entity>();
            for (var i = 0; i < entry.Count; i++)
                CreateInstance(entry.Template);
        }
    }

    protected override void OnTick()
    {
        // Due instances are gathered first and returned after the loop, because Return removes
        // records from _deferred through CancelDeferred and would upset the indices here.
        var due = ListPool.Get<Entity>(4);
        for (var i = _deferred.Count - 1; i >= 0; i--)
        {
            var record = _deferred[i];
            record.Delay -= Time.DeltaTime;
            if (record.Delay > 0)
                continue;
            // The loop runs backwards, so the record moved in from the end has already been
            // counted down this tick; none is skipped or counted twice.
            _deferred[i] = _deferred[^1];
            _deferred.RemoveAt(_deferred.Count - 1);
            if (record.Instance is { } instance)
                due.Add(instance);
            record.Reset();
            _pool.Push(record);
        }
        foreach (var instance in due)
        {
            // A destroyed object is dropped from the loans instead of coming back.
            if (!instance.IsAlive())
                _borrowed.Remove(instance);
            else if (_borrowed.ContainsKey(instance))
                Return(instance, true);
        }
        ListPool.Return(due);
    }

    protected override void OnDeinitialize()
    {
        // Another cache may have taken the slot since, and is then left there.
        if (Context?.ObjectCache == this)
            Context.ObjectCache = null;
        // Runs before the clearing below, as it reads both collections; an instance still waiting
        // for its delayed return is not reported.
        foreach (var instance in _borrowed.Keys)
            if (instance.IsAlive() && !_deferred.Any(d => d.Instance == instance))
                Log.Warning("Object " + instance.Name + " from cache was not returned and will be destroyed");
        _deferred.Clear();
        _borrowed.Clear();
        _cached.Clear();
        foreach (var e in _all)
            if (e.IsAlive())
                e.Destroy();
        _all.Clear();
    }

    Stack<Entity> StackOf(Template template)
    {
        if (!_cached.TryGetValue(template, out var stack))
            _cached[template] = stack = new Stack<Entity>();
        return stack;
    }

    void CreateInstance(Template template)
    {
        var instance = template.Instantiate();
        instance.Name = template.Name;
        instance.SetActive(false);
        StackOf(template).Push(instance);
        _all.Add(instance);
    }
}
