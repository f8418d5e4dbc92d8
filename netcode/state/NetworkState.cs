using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tellimo.Netcode;

/// <summary>
/// The word access behind generated properties: a value of an unmanaged type occupies whole words, byte for byte;
/// references take two words (object id, behaviour index + 1).
/// </summary>
public static class NetworkState
{
    public static int WordsOf<T>()
        where T : unmanaged => (Unsafe.SizeOf<T>() + 3) / 4;

    public static T Read<T>(NetworkBehaviour b, int offset, string property)
        where T : unmanaged
    {
        var words = b.StateOrThrow(property);
        return Unsafe.ReadUnaligned<T>(ref Unsafe.As<int, byte>(ref words[b.WordOffset + offset]));
    }

    public static void Write<T>(NetworkBehaviour b, int offset, T value, string property)
        where T : unmanaged
    {
        var words = b.StateOrThrow(property);
        ref var at = ref Unsafe.As<int, byte>(ref words[b.WordOffset + offset]);
        // Many properties are set every tick to what they hold (a spread at its least, a timer that has not moved):
        // the words then stay as they are, and so may the object's snapshots.
        if (SameBits(Unsafe.ReadUnaligned<T>(ref at), value))
            return;
        Unsafe.WriteUnaligned(ref at, value);
        b.Object!.NoteWordsWritten();
    }

    static bool SameBits<T>(T a, T b)
        where T : unmanaged
    {
        if (Unsafe.SizeOf<T>() == 4)
            return Unsafe.As<T, int>(ref a) == Unsafe.As<T, int>(ref b);
        if (Unsafe.SizeOf<T>() == 8)
            return Unsafe.As<T, long>(ref a) == Unsafe.As<T, long>(ref b);
        return MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
    }

    public static T? ReadObject<T>(NetworkBehaviour b, int offset, string property)
        where T : class
    {
        var words = b.StateOrThrow(property);
        var id = (uint)words[b.WordOffset + offset];
        return id == 0 ? null : b.Runner!.FindObject(new NetworkId(id)) as T;
    }

    public static void WriteObject(NetworkBehaviour b, int offset, NetworkObject? value, string property)
    {
        var words = b.WritableStateOrThrow(property);
        words[b.WordOffset + offset] = value is { IsValid: true } ? (int)value.Id.Raw : 0;
        words[b.WordOffset + offset + 1] = 0;
    }

    public static T? ReadBehaviour<T>(NetworkBehaviour b, int offset, string property)
        where T : NetworkBehaviour
    {
        var words = b.StateOrThrow(property);
        var id = (uint)words[b.WordOffset + offset];
        var index = words[b.WordOffset + offset + 1] - 1;
        if (id == 0 || b.Runner!.FindObject(new NetworkId(id)) is not { } o || (uint)index >= (uint)o.Behaviours.Length)
            return null;
        return o.Behaviours[index] as T;
    }

    public static void WriteBehaviour(NetworkBehaviour b, int offset, NetworkBehaviour? value, string property)
    {
        var words = b.WritableStateOrThrow(property);
        var ok = value is not null && value.Object is { IsValid: true };
        words[b.WordOffset + offset] = ok ? (int)value!.Object!.Id.Raw : 0;
        words[b.WordOffset + offset + 1] = ok ? value!.BehaviourIndex + 1 : 0;
    }

    internal static float AsFloat(int word) => BitConverter.Int32BitsToSingle(word);

    internal static int AsWord(float value) => BitConverter.SingleToInt32Bits(value);

    internal static Span<byte> Bytes(Span<int> words) => MemoryMarshal.AsBytes(words);
}

/// <summary>A fixed-length array of values in state words; index it modulo its length to use it as a ring.</summary>
public readonly struct NetworkArray<T>
    where T : unmanaged
{
    readonly NetworkBehaviour owner;
    readonly int offset;
    readonly string property;

    public NetworkArray(NetworkBehaviour owner, int offset, int length, string property)
    {
        this.owner = owner;
        this.offset = offset;
        this.property = property;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The element itself, in the words: read it, assign it, or change a field of it.</summary>
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
                throw new IndexOutOfRangeException($"{owner.GetType().Name}.{property}[{index}] is outside 0..{Length - 1}");
            // A reference into the words may be written through: it counts as a write.
            var words = owner.WritableStateOrThrow(property);
            return ref Unsafe.As<int, T>(ref words[owner.WordOffset + offset + index * NetworkState.WordsOf<T>()]);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < Length; i++)
            this[i] = default;
    }
}

/// <summary>One behaviour's words in a snapshot, with the tick it belongs to.</summary>
public readonly struct NetworkBehaviourBuffer
{
    readonly int[]? words;
    readonly int start;

    internal NetworkBehaviourBuffer(int tick, int[] words, int start, int length)
    {
        Tick = tick;
        this.words = words;
        this.start = start;
        Length = length;
    }

    public int Tick { get; }

    public int Length { get; }

    public bool IsValid => words is not null;

    public int this[int index] => words![start + index];

    public ReadOnlySpan<int> Words => words.AsSpan(start, Length);

    public float ReadFloat(int index) => BitConverter.Int32BitsToSingle(this[index]);

    public T Read<T>(int index)
        where T : unmanaged => MemoryMarshal.Read<T>(MemoryMarshal.AsBytes(Words[index..]));
}
