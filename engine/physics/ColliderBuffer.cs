using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// A reused, growing list of colliders that the broad phase fills and its callers read. Each slot is a struct that
/// holds its collider, so a store is a plain write: an array of an abstract class checks the stored element's type on
/// every store, and the broad phase stores thousands a tick. A slot keeps its collider's id beside it, so that putting
/// the list in order never goes out to the colliders themselves.
/// </summary>
internal sealed class ColliderBuffer(int capacity, bool keepsBoxes = false)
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

    /// <summary>For a buffer that keeps them, each collider's filed box as the level's tree holds it, beside its slot:
    /// what a remembered neighbourhood tests its colliders by.</summary>
    FiledBox[]? boxes = keepsBoxes ? new FiledBox[Math.Max(1, capacity)] : null;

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
            Grow(count * 2);
        slots[count++] = new Slot { Collider = c, Id = c.InstanceId };
    }

    /// <summary>Adds a collider with its filed box, which only a buffer that keeps boxes holds on to.</summary>
    public void Add(Collider c, Vector3 min, Vector3 max)
    {
        if (boxes is not null)
        {
            if (count == slots.Length)
                Grow(count * 2);
            boxes[count] = new FiledBox(min, max);
        }
        Add(c);
    }

    void Grow(int size)
    {
        Array.Resize(ref slots, size);
        if (boxes is not null)
            Array.Resize(ref boxes, size);
    }

    /// <summary>
    /// Adds the colliders of <paramref name="from"/> whose boxes in <paramref name="boxes"/> (one for each, in the
    /// same order) meet the box from <paramref name="min"/> to <paramref name="max"/>, keeping their order. Every slot
    /// is written and only a meeting one kept, so that which boxes meet, which is hard to foresee, costs no branch.
    /// </summary>
    public void AddMeeting(ColliderBuffer from, in FiledBox box)
    {
        var n = from.count;
        if (slots.Length < count + n)
            Grow(Math.Max(count + n, slots.Length * 2));
        var source = from.slots;
        var boxes = from.boxes ?? throw new InvalidOperationException("the buffer read keeps no boxes");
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
            if (boxes is null)
                slots.AsSpan(0, count).Sort(ById);
            else
                slots.AsSpan(0, count).Sort(boxes.AsSpan(0, count), ById);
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
            if (boxes is not null && j + 1 != i)
            {
                var box = boxes[i];
                Array.Copy(boxes, j + 1, boxes, j + 2, i - j - 1);
                boxes[j + 1] = box;
            }
        }
    }

    static void ThrowOutOfRange(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "past the end of the broad phase's list");
}
