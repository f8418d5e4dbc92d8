/*
 * Runs a query count times untimed, then count times timed over the same indexes, and returns the
 * averages as one result line.
 */
using System.Diagnostics;

namespace Tellimo.Benchmarks;

/// <summary>Times a query: as many warm-up calls as timed ones, then microseconds and bytes allocated a call.</summary>
static class QueryTiming
{
    public static Dictionary<string, object> Measure(string name, int count, Action<int> query, double? targetMicros = null)
    {
        for (var i = 0; i < count; i++)
            query(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
            query(i);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The count must be above zero, as the integer division throws otherwise. It also drops
        // fractions: 3,000 bytes over 200,000 calls reports 0.
        var line = new Dictionary<string, object>
        {
            ["bench"] = name,
            ["us_per_call"] = Math.Round(watch.Elapsed.TotalMilliseconds * 1000 / count, 3),
            ["alloc_bytes_per_call"] = allocated / count,
        };
        if (targetMicros is { } target)
            line["target_us"] = target;
        return line;
    }
}
