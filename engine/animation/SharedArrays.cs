using System.Runtime.InteropServices;

namespace Tellimo.Engine.Animation;

/// <summary>
/// One copy of each list of bones, tracks or channels that graphs derive from their structure. A crowd on one rig
/// derives the same few lists, and an evaluation that reads one shared copy finds it in the cache, where a copy per
/// character would be a cold read for each of them. A list handed out is never written again. The copies kept are
/// bounded: past <see cref="SharedPoses.Limit"/> of them, a new list is simply used as it is.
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
            if (shared.Count < SharedPoses.Limit)
                shared.Add(values);
            return values;
        }
    }
}

/// <summary>One copy of each rest pose: skeletons of one rig in one pose read the same warm values.</summary>
internal static class SharedPoses
{
    sealed class ByContent : IEqualityComparer<Pose>
    {
        public bool Equals(Pose? a, Pose? b) =>
            ReferenceEquals(a, b)
            || (
                a is not null
                && b is not null
                && Bytes(a.Positions).SequenceEqual(Bytes(b.Positions))
                && Bytes(a.Rotations).SequenceEqual(Bytes(b.Rotations))
                && Bytes(a.Scales).SequenceEqual(Bytes(b.Scales))
            );

        public int GetHashCode(Pose pose)
        {
            var hash = new HashCode();
            hash.AddBytes(Bytes(pose.Positions));
            hash.AddBytes(Bytes(pose.Rotations));
            hash.AddBytes(Bytes(pose.Scales));
            return hash.ToHashCode();
        }

        static ReadOnlySpan<byte> Bytes<T>(T[] values)
            where T : unmanaged => MemoryMarshal.AsBytes(values.AsSpan());
    }

    /// <summary>How many distinct copies each table keeps; a program's rigs and clips derive far fewer.</summary>
    public const int Limit = 4096;

    static readonly HashSet<Pose> shared = new(new ByContent());

    /// <summary>The shared pose equal to <paramref name="pose"/>, which the caller no longer writes.</summary>
    public static Pose Share(Pose pose)
    {
        lock (shared)
        {
            if (shared.TryGetValue(pose, out var known))
                return known;
            if (shared.Count < Limit)
                shared.Add(pose);
            return pose;
        }
    }
}
