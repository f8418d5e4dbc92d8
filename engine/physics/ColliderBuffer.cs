namespace Tellimo.Engine.Physics;

/// <summary>
/// A reused, growing list of colliders that the broad phase fills and its callers read. Each slot is a struct that
/// holds its collider, so a store is a plain write: an array of an abstract class checks the stored element's type on
/// every store, and the broad phase stores thousands a tick. A slot keeps its collider's id beside it, so that putting
/// the list in order never goes out to the colliders themselves.
/// </summary>
internal sealed class ColliderBuffer(int capacity)
{
    struct Slot
    {
        public Collider Collider;
        public int Id;
    }

    /// <summary>Lists at most this long are put in id order by insertion, which allocates nothing.</summary>
    const int ShortList = 16;

    static readonly Comparison<Slot> ById = static (a, b) => a.Id.CompareTo(b.Id);

    Slot[] slots = new Slot[Math.Max(1, capacity)];
    int count;

    public int Count => count;

    public Collider this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
                ThrowOutOfRange(index);
            return slots[index].Collider;
        }
    }

    public void Add(Collider c)
    {
        if (count == slots.Length)
            Array.Resize(ref slots, count * 2);
        slots[count++] = new Slot { Collider = c, Id = c.InstanceId };
    }

    /// <summary>
    /// Adds the colliders of <paramref name="from"/> whose boxes in <paramref name="boxes"/> (one for each, in the
    /// same order) meet the box from <paramref name="min"/> to <paramref name="max"/>, keeping their order. Every slot
    /// is written and only a meeting one kept, so that which boxes meet, which is hard to foresee, costs no branch.
    /// </summary>
    public void AddMeeting(ColliderBuffer from, FiledBox[] boxes, in FiledBox box)
    {
        var n = from.count;
        if (slots.Length < count + n)
            Array.Resize(ref slots, Math.Max(count + n, slots.Length * 2));
        var source = from.slots;
        for (var i = 0; i < n; i++)
        {
            slots[count] = source[i];
            count += boxes[i].Meets(box) ? 1 : 0;
        }
        // A slot written past the end holds on to its collider until cleared.
        if (count < slots.Length)
            slots[count] = default;
    }

    /// <summary>Empties the list and lets go of its colliders.</summary>
    public void Clear()
    {
        Array.Clear(slots, 0, count);
        count = 0;
    }

    /// <summary>Puts the colliders in id order: ids are unique, so any sort gives the one order every peer shares.</summary>
    public void SortById()
    {
        if (count > ShortList)
        {
            slots.AsSpan(0, count).Sort(ById);
            return;
        }
        for (var i = 1; i < count; i++)
        {
            var item = slots[i];
            var id = item.Id;
            var j = i - 1;
            while (j >= 0 && slots[j].Id > id)
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = item;
        }
    }

    static void ThrowOutOfRange(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "past the end of the broad phase's list");
}
