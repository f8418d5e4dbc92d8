using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tellimo.Engine;

/// <summary>Hints to the processor's caches, for walks over objects scattered in memory.</summary>
public static class CacheHints
{
    /// <summary>
    /// Starts loading the first cache line of <paramref name="o"/>, for a walk that reaches it a few steps later: a walk
    /// that calls each of a few hundred objects a tick otherwise waits on memory at each one. Only a hint: the address
    /// is read from the reference, and an object the collector moves meanwhile costs a wasted load, never a fault.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o)
    {
        if (Sse.IsSupported && o is not null)
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }
}
