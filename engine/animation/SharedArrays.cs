using System.Runtime.InteropServices;

namespace Tellimo.Engine.Animation;

/// <summary>
/// One copy of each list of bones, tracks or channels that graphs derive from their structure. A crowd on one rig
/// derives the same few lists, and an evaluation that reads one shared copy finds it in the cache, where a copy per
/// character would be a cold read for each of them. A list handed out is never written again.
/// </summary>
internal static class SharedArrays<T>
    where T : unmanaged
{
    sealed class ByContent : IEqualityComparer<T[]>
    {
        public bool Equals(T[]? a, T[]? b) =>
            ReferenceEquals(a, b)
            || (a is not null && b is not null && MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan())));

        public int GetHashCode(T[] values)
        {
            var hash = new HashCode();
            hash.AddBytes(MemoryMarshal.AsBytes(values.AsSpan()));
            return hash.ToHashCode();
        }
    }

    static readonly HashSet<T[]> shared = new(new ByContent());

    /// <summary>The shared list with the contents of <paramref name="values"/>, which the caller no longer writes.</summary>
    public static T[] Share(T[] values)
    {
        if (values.Length == 0)
            return [];
        lock (shared)
        {
            if (shared.TryGetValue(values, out var known))
                return known;
            shared.Add(values);
            return values;
        }
    }
}
