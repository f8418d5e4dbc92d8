/*
 * Checks that HeapPages.PreferHuge gets a dense managed heap into huge pages, and that it reports
 * zero bytes where Offered finds no support. The test fills and compacts the heap, makes the
 * request, then uses HugeBytesAround to look up the area holding one of its own arrays.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tellimo.Engine.Tests.Core;

public sealed class HeapPagesTests
{
    [Fact]
    public void A_dense_heap_goes_into_huge_pages_where_the_system_offers_them()
    {
        // 32,768 arrays of 1,000 bytes come to about 32 MB. Each is far below the large-object
        // threshold, so they lie in the compacted generations.
        var kept = new byte[32 * 1024][];
        for (var i = 0; i < kept.Length; i++)
            kept[i] = new byte[1000];
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

        var merged = HeapPages.PreferHuge();

        if (!Offered())
        {
            Assert.Equal(0, merged);
            return;
        }
        // 16 << 20 is 16 MB, half of what the arrays hold.
        Assert.True(merged >= 16 << 20, $"{merged >> 20} MB merged of a heap holding 32 MB");
        // The objects' own memory is what was merged, not some other area of the process.
        var handle = GCHandle.Alloc(kept[kept.Length / 2], GCHandleType.Pinned);
        try
        {
            Assert.True(HugeBytesAround(handle.AddrOfPinnedObject()) > 0);
        }
        finally
        {
            handle.Free();
        }
        GC.KeepAlive(kept);
    }

    /// <summary>Linux 6.1 or later (which can merge pages on request) with transparent huge pages not switched off.</summary>
    static bool Offered()
    {
        const string Setting = "/sys/kernel/mm/transparent_hugepage/enabled";
        // The kernel puts brackets round the setting in force, so "always madvise [never]" means
        // off.
        return OperatingSystem.IsLinux()
            && Environment.OSVersion.Version >= new Version(6, 1)
            && File.Exists(Setting)
            && !File.ReadAllText(Setting).Contains("[never]", StringComparison.Ordinal);
    }

    /// <summary>The huge-page bytes of the address area holding <paramref name="address"/>.</summary>
    static long HugeBytesAround(long address)
    {
        var inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var range = line.Split(' ')[0].Split('-');
            // An area's header starts with "start-end" in hex, while field lines have no such
            // range. "AnonHugePages: 2048 kB" inside the area returns 2,097,152.
            if (range.Length == 2 && long.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start))
                inside = start <= address && address < long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            else if (inside && line.StartsWith("AnonHugePages:", StringComparison.Ordinal))
                return long.Parse(line[14..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        return 0;
    }
}
