/*
 * Extends lists with search, random choice and quick removal, and integers with reading and
 * writing of single bits. The RemoveBySwap overloads that take an item or a predicate find an
 * index first and pass it to the index overload. Methods that add or remove elements need a list
 * that can change size; a fixed-size array throws there. Random picks and shuffles advance the
 * shared GlobalRandom, so the number and order of those calls affect later draws.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>List operations without allocation, for lists and arrays alike.</summary>
public static class IListExtensions
{
    public static void AddUnique<T>(this IList<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    /// <summary>Every element back to its default; the count stays.</summary>
    public static void ClearValues<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
            list[i] = default!;
    }

    public static void Swap<T>(this IList<T> list, int indexA, int indexB) => (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    public static bool Replace<T>(this IList<T> list, T item, T replacement)
    {
        // Only the first match is replaced; later equal items stay.
        var i = list.IndexOf(item);
        if (i < 0)
            return false;
        list[i] = replacement;
        return true;
    }

    public static int SafeCount<T>(this IList<T>? list) => list?.Count ?? 0;

    public static T? LastOrDefaultFast<T>(this IList<T>? list) => list is { Count: > 0 } ? list[^1] : default;

    public static T? PopLast<T>(this IList<T>? list)
    {
        if (list is not { Count: > 0 })
            return default;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    public static T? Find<T>(this IList<T> list, Predicate<T> match)
    {
        for (var i = 0; i < list.Count; i++)
            if (match(list[i]))
                return list[i];
        return default;
    }

    /// <summary>
    /// An empty list returns default without drawing, so the shared random sequence does not
    /// advance.
    /// </summary>
    public static T? GetRandom<T>(this IList<T> list) => list.Count > 0 ? list[GlobalRandom.Range(0, list.Count)] : default;

    /// <summary>
    /// Shuffles in place with exactly n - 1 draws from the shared generator, so peers seeded alike get the same order.
    /// Each step swaps with an earlier element (never itself).
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        // Four elements give i = 3, 2, 1, hence three draws. Range leaves out its upper bound, so
        // i is never its own partner.
        for (var i = list.Count - 1; i >= 1; i--)
            list.Swap(i, GlobalRandom.Range(0, i));
    }

    public static bool RemoveBySwap<T>(this IList<T> list, int index)
    {
        // The last element fills the gap, so nothing shifts but order is lost: removing index 1
        // from [a, b, c, d] leaves [a, d, c]. A forward loop must check the same index again.
        list[index] = list[^1];
        list.RemoveAt(list.Count - 1);
        return true;
    }

    /// <summary>
    /// On a list of int, an int argument binds to the index overload, not to this one.
    /// </summary>
    public static bool RemoveBySwap<T>(this IList<T> list, T item)
    {
        var i = list.IndexOf(item);
        return i >= 0 && list.RemoveBySwap(i);
    }

    public static bool RemoveBySwap<T>(this List<T> list, Predicate<T> match)
    {
        var i = list.FindIndex(match);
        return i >= 0 && list.RemoveBySwap(i);
    }
}

/// <summary>Bit flags packed into networked bytes and words.</summary>
public static class ByteExtensions
{
    /// <summary>
    /// The mask wraps the bit number, so 32 means bit 0. Bits 8 to 31 lie outside a byte and read
    /// as false.
    /// </summary>
    public static bool IsBitSet(this byte flags, int bit) => (flags & (1 << (bit & 31))) != 0;

    public static byte SetBit(ref this byte flags, int bit, bool value) => flags = flags.SetBitNoRef(bit, value);

    /// <summary>
    /// Returns the changed copy, which suits a property, since that cannot be passed by ref to
    /// SetBit.
    /// </summary>
    public static byte SetBitNoRef(this byte flags, int bit, bool value) =>
        (byte)(value ? flags | (1 << (bit & 31)) : flags & ~(1 << (bit & 31)));
}

/// <summary>Bit flags in networked 16- and 32-bit words.</summary>
public static class ShortExtensions
{
    public static bool IsBitSet(this int flags, int bit) => (flags & (1 << (bit & 31))) != 0;

    public static int SetBit(ref this int flags, int bit, bool value) =>
        flags = value ? flags | (1 << (bit & 31)) : flags & ~(1 << (bit & 31));

    public static bool IsBitSet(this short flags, int bit) => (flags & (1 << (bit & 31))) != 0;

    /// <summary>
    /// The ushort cast stops a negative value's sign from spreading into the upper 16 bits. Setting
    /// bit 15 of 0 gives 32768, which the final cast stores as -32768.
    /// </summary>
    public static short SetBit(ref this short flags, int bit, bool value) =>
        flags = (short)(value ? (ushort)flags | (1 << (bit & 31)) : (ushort)flags & ~(1 << (bit & 31)));
}
