namespace Tellimo.Engine;

/// <summary>
/// The components that receive one kind of per-frame callback, in execution order and then enabling order.
/// Removal leaves a hole that is closed after the pass, so lists can change while they run.
/// </summary>
internal sealed class CallbackList(int kind)
{
    Component?[] items = new Component?[64];
    long[] keys = new long[64];
    int count;
    int holes;
    bool unsorted;
    int sortedCount;
    long sequence;
    int running;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        var key = ((long)c.traits.Order << 40) + sequence++;
        if (count > 0 && key < keys[count - 1] && !unsorted)
        {
            unsorted = true;
            sortedCount = count;
        }
        items[count] = c;
        keys[count] = key;
        c.slots[kind] = count;
        count++;
    }

    public void Remove(Component c)
    {
        var i = c.slots[kind];
        if (i < 0 || i >= count || !ReferenceEquals(items[i], c))
            return;
        items[i] = null;
        c.slots[kind] = -1;
        holes++;
        if (running == 0 && holes > 32 && holes > count / 4)
            Compact();
    }

    /// <summary>Calls <paramref name="call"/> on every live entry, including ones added during the pass.</summary>
    public void Run(Action<Component> call, string name)
    {
        if (unsorted && running == 0)
            Sort();
        running++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = items[i];
                if (c is null || !c.started || !c.enabledAndActive)
                    continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[{c.GetType().Name}] {name} failed on '{c.Entity?.Name}'");
                }
            }
        }
        finally
        {
            running--;
        }
        if (running == 0 && holes > 0)
            Compact();
    }

    public void Compact()
    {
        if (holes == 0)
            return;
        var w = 0;
        var sorted = 0;
        for (var r = 0; r < count; r++)
        {
            if (items[r] is not { } c)
                continue;
            if (r < sortedCount)
                sorted++;
            items[w] = c;
            keys[w] = keys[r];
            c.slots[kind] = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
        sortedCount = sorted;
    }

    long[] mergeKeys = [];
    Component?[] mergeItems = [];

    /// <summary>
    /// Everything before the first out-of-order entry is already in order and usually far longer than what was added
    /// since (one spawn's components), so only that tail is sorted and then merged in from the back.
    /// </summary>
    void Sort()
    {
        Compact();
        var head = sortedCount;
        var tail = count - head;
        Array.Sort(keys, items, head, tail);
        if (mergeKeys.Length < tail)
        {
            mergeKeys = new long[items.Length];
            mergeItems = new Component?[items.Length];
        }
        Array.Copy(keys, head, mergeKeys, 0, tail);
        Array.Copy(items, head, mergeItems, 0, tail);
        int a = head - 1,
            b = tail - 1,
            w = count - 1;
        while (b >= 0)
        {
            if (a >= 0 && keys[a] > mergeKeys[b])
            {
                keys[w] = keys[a];
                items[w] = items[a];
                a--;
            }
            else
            {
                keys[w] = mergeKeys[b];
                items[w] = mergeItems[b];
                b--;
            }
            items[w]!.slots[kind] = w;
            w--;
        }
        Array.Clear(mergeItems, 0, tail);
        unsorted = false;
    }

    public void Clear()
    {
        Array.Clear(items);
        count = 0;
        holes = 0;
        unsorted = false;
    }
}

/// <summary>
/// Where a component stands in each kind of per-frame callback list (-1: in none), held inside the component rather
/// than in an array of its own: a scene holds tens of thousands of components, most of them in no list at all.
/// </summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct CallbackSlots
{
    int first;

    public static CallbackSlots None
    {
        get
        {
            var s = default(CallbackSlots);
            ((Span<int>)s).Fill(-1);
            return s;
        }
    }
}
