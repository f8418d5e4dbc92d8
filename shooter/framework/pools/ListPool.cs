/*
 * Keeps used lists, dictionaries and plain objects for reuse, so that short-lived ones need not be
 * allocated on each call. Each generic pool has one Shared instance per set of type arguments and
 * guards its contents with a lock; the non-generic classes forward to it, so that the type can be
 * inferred on return. Get makes a new object when the pool is empty, and Return puts one back. A
 * borrower returns an object once and then drops it, since a second return would lend the same
 * object to two callers.
 */
namespace Tellimo.Shooter.Framework;

/// <summary>Shared, locked pools of empty lists, one per element type; take one for the length of a call and give it back.</summary>
public sealed class ListPool<T>
{
    /// <summary>
    /// Only the starting size of the pool's own list; Return adds past it.
    /// </summary>
    public const int POOL_CAPACITY = 4;
    public const int LIST_CAPACITY = 16;

    public static readonly ListPool<T> Shared = new();

    readonly List<List<T>> _pool = new(POOL_CAPACITY);

    /// <summary>The pooled lists' capacities, in pool order.</summary>
    public IEnumerable<int> Capacities
    {
        get
        {
            // Copied inside the lock: a lazy query would run after the lock was released, while
            // other threads may change the pool.
            lock (_pool)
                return _pool.Select(l => l.Capacity).ToArray();
        }
    }

    public List<T> Get(int capacity)
    {
        lock (_pool)
        {
            if (_pool.Count == 0)
                return new List<T>(capacity > 0 ? capacity : LIST_CAPACITY);
            for (var i = 0; i < _pool.Count; i++)
                if (_pool[i].Capacity >= capacity)
                    return TakeAt(i);
            // No pooled list is big enough, so the last one is grown: with capacities 16 and 32,
            // Get(20) takes the second as it is, while Get(64) raises it to 64.
            var last = TakeAt(_pool.Count - 1);
            last.Capacity = capacity;
            return last;
        }
    }

    public void Return(List<T>? list)
    {
        if (list is null)
            return;
        list.Clear();
        lock (_pool)
            _pool.Add(list);
    }

    List<T> TakeAt(int i)
    {
        var taken = _pool[i];
        // The last list fills the gap, so nothing has to shift; the caller must hold the lock.
        _pool[i] = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return taken;
    }
}

/// <summary>The shared list pools by element type.</summary>
public static class ListPool
{
    public static List<T> Get<T>(int capacity) => ListPool<T>.Shared.Get(capacity);

    public static void Return<T>(List<T>? list) => ListPool<T>.Shared.Return(list);
}

/// <summary>Shared, locked pools of empty dictionaries.</summary>
public sealed class DictionaryPool<K, V>
    where K : notnull
{
    public const int POOL_CAPACITY = 4;

    public static readonly DictionaryPool<K, V> Shared = new();

    readonly List<Dictionary<K, V>> _pool = new(POOL_CAPACITY);

    public Dictionary<K, V> Get()
    {
        lock (_pool)
        {
            if (_pool.Count == 0)
                return [];
            var last = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            return last;
        }
    }

    public void Return(Dictionary<K, V>? dictionary)
    {
        if (dictionary is null)
            return;
        dictionary.Clear();
        lock (_pool)
            _pool.Add(dictionary);
    }
}

public static class DictionaryPool
{
    public static Dictionary<K, V> Get<K, V>()
        where K : notnull => DictionaryPool<K, V>.Shared.Get();

    public static void Return<K, V>(Dictionary<K, V>? dictionary)
        where K : notnull => DictionaryPool<K, V>.Shared.Return(dictionary);
}

/// <summary>A locked pool of plain objects, handed back as they were returned (the caller resets them).</summary>
public sealed class Pool<T>
    where T : class, new()
{
    public const int POOL_CAPACITY = 4;

    public static readonly Pool<T> Shared = new();

    readonly List<T> _pool = new(POOL_CAPACITY);

    public T Get()
    {
        T? item = null;
        lock (_pool)
            if (_pool.Count > 0)
            {
                item = _pool[^1];
                _pool.RemoveAt(_pool.Count - 1);
            }
        // Made outside the lock, so a slow constructor does not hold up other threads.
        return item ?? new T();
    }

    public void Return(T? item)
    {
        if (item is null)
            return;
        lock (_pool)
            _pool.Add(item);
    }
}

public static class Pool
{
    public static T Get<T>()
        where T : class, new() => Pool<T>.Shared.Get();

    public static void Return<T>(T? item)
        where T : class, new() => Pool<T>.Shared.Return(item);
}
