namespace Tellimo.Shooter.Controller;

/// <summary>
/// An allocation-free pool of spare instances: pop takes the top one (or makes a new one when empty), push gives one
/// back and doubles the storage when full. Process-wide pools use it on the main thread only, without locks.
/// </summary>
public sealed class KCCFastStack<T>
    where T : class, new()
{
    T[] _items;
    int _count;

    public KCCFastStack(int capacity, bool createInstances)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), "A pool needs room for at least one instance.");
        _items = new T[capacity];
        if (!createInstances)
            return;
        for (var i = 0; i < capacity; i++)
            _items[i] = new T();
        _count = capacity;
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    internal T[] Items => _items;

    public T PopOrCreate()
    {
        if (_count > 0)
            return _items[--_count];
        return new T();
    }

    public void Push(T item)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }
}
