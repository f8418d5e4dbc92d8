using System.Globalization;
using System.Runtime.InteropServices;

namespace Tellimo.Engine;

/// <summary>
/// Backs the managed heap and the runtime's own tables with huge pages where the system offers them (Linux with
/// transparent huge pages not switched off). A server's tick reads its agents' objects from all over the heap. In pages of 4 kB each of them needs an
/// address translation of its own, of which the processor keeps a couple of thousand; a miss walks page tables that
/// the machine's other work has often pushed out of the caches since the last tick, and in a virtual machine that walk
/// is longer still. In pages of 2 MB the whole heap takes a few dozen translations.
/// </summary>
public static class HeapPages
{
    const int AdviseHugePages = 14;
    const int CollapseToHugePages = 25;
    const long HugePageBytes = 2 << 20;

    /// <summary>
    /// Marks the address range the heap lives in, so that what the collector commits there later comes in huge pages,
    /// and merges into huge pages what the process holds now, in the heap and in the runtime's own tables (its types'
    /// method tables and the collector's bookkeeping), where most of each area is in use, so that the merge adds little
    /// resident memory. Best run just after a compacting collection. Returns the bytes merged; 0 where the system has
    /// no such pages or refuses.
    /// </summary>
    public static long PreferHuge()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/smaps"))
            return 0;
        var marker = new byte[1];
        var handle = GCHandle.Alloc(marker, GCHandleType.Pinned);
        long address;
        try
        {
            address = handle.AddrOfPinnedObject();
        }
        finally
        {
            handle.Free();
        }
        try
        {
            var areas = Areas();
            var at = areas.FindIndex(a => a.Start <= address && address < a.End);
            if (at < 0)
                return 0;
            // The heap's reservation: the unbroken run of anonymous areas round the marker, whether committed or not.
            var first = at;
            while (first > 0 && areas[first - 1].Anonymous && areas[first - 1].End == areas[first].Start)
                first--;
            var last = at;
            while (last + 1 < areas.Count && areas[last + 1].Anonymous && areas[last + 1].Start == areas[last].End)
                last++;
            var merged = 0L;
            for (var i = 0; i < areas.Count; i++)
            {
                var area = areas[i];
                var heap = i >= first && i <= last;
                if (!heap && !(area.Anonymous && area.Writable))
                    continue;
                var (start, end) = (AlignUp(area.Start), area.End & ~(HugePageBytes - 1));
                if (end <= start)
                    continue;
                var dense = area.Writable && area.Resident * 4 >= (area.End - area.Start) * 3;
                if (!heap && !dense)
                    continue;
                if (madvise((nint)start, (nint)(end - start), AdviseHugePages) != 0)
                    continue;
                if (dense && madvise((nint)start, (nint)(end - start), CollapseToHugePages) == 0)
                    merged += end - start;
            }
            return merged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static long AlignUp(long address) => (address + HugePageBytes - 1) & ~(HugePageBytes - 1);

    readonly record struct Area(long Start, long End, bool Writable, bool Anonymous, long Resident);

    /// <summary>The process's address areas in order, from the system's own list with what each holds resident.</summary>
    static List<Area> Areas()
    {
        var areas = new List<Area>();
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && IsHex(line[0]) && line.IndexOf('-') is > 0 and var dash && dash < line.IndexOf(' '))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                areas.Add(
                    new Area(
                        long.Parse(fields[0][..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                        long.Parse(fields[0][(dash + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                        fields[1].StartsWith("rw", StringComparison.Ordinal),
                        fields.Length < 6 || fields[5].Trim().Length == 0 || fields[5].StartsWith("[anon", StringComparison.Ordinal),
                        0
                    )
                );
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal) && areas.Count > 0)
            {
                var kilobytes = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                areas[^1] = areas[^1] with { Resident = kilobytes * 1024 };
            }
        }
        return areas;
    }

    static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    [DllImport("libc", SetLastError = true)]
    static extern int madvise(nint address, nint length, int advice);
}
