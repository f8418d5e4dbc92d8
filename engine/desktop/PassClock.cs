using System.Diagnostics;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Times the parts of a frame for profiling: when on, each mark waits for the GPU to finish what came before, so the
/// time since the previous mark is that part's whole cost, both as wall-clock time and as the processor time of every
/// thread of the process (a software rasteriser's threads included, which on a loaded machine is what a part really
/// costs). The waits slow the frame; off, a mark costs nothing.
/// </summary>
internal sealed class PassClock
{
    readonly Dictionary<string, (double Wall, double Cpu)> totals = [];
    readonly Stopwatch watch = new();
    TimeSpan cpu;

    public bool Enabled { get; set; }

    public int Frames { get; private set; }

    /// <summary>Milliseconds per frame for each part since the last <see cref="Reset"/>, wall-clock and processor.</summary>
    public IEnumerable<(string Part, double Milliseconds, double CpuMilliseconds)> Averages =>
        totals.Select(kv => (kv.Key, kv.Value.Wall / Math.Max(1, Frames), kv.Value.Cpu / Math.Max(1, Frames)));

    /// <summary>The averages as one line: each part's wall-clock and, after a slash, processor milliseconds.</summary>
    public string Summary() => string.Join(", ", Averages.Select(p => $"{p.Part} {p.Milliseconds:F2}/{p.CpuMilliseconds:F2}"));

    public void Reset()
    {
        totals.Clear();
        Frames = 0;
    }

    public void BeginFrame()
    {
        if (!Enabled)
            return;
        Gpu.Finish();
        Frames++;
        cpu = Environment.CpuUsage.TotalTime;
        watch.Restart();
    }

    public void Mark(string part)
    {
        if (!Enabled)
            return;
        Gpu.Finish();
        var now = Environment.CpuUsage.TotalTime;
        var (wall, used) = totals.GetValueOrDefault(part);
        totals[part] = (wall + watch.Elapsed.TotalMilliseconds, used + (now - cpu).TotalMilliseconds);
        cpu = now;
        watch.Restart();
    }
}
