using System.Diagnostics;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Times the parts of a frame for profiling: when on, each mark waits for the GPU to finish what came before, so the
/// time since the previous mark is that part's whole cost. The waits slow the frame; off, a mark costs nothing.
/// </summary>
internal sealed class PassClock
{
    readonly Dictionary<string, double> totals = [];
    readonly Stopwatch watch = new();

    public bool Enabled { get; set; }

    public int Frames { get; private set; }

    /// <summary>Milliseconds per frame for each part since the last <see cref="Reset"/>.</summary>
    public IEnumerable<(string Part, double Milliseconds)> Averages => totals.Select(kv => (kv.Key, kv.Value / Math.Max(1, Frames)));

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
        watch.Restart();
    }

    public void Mark(string part)
    {
        if (!Enabled)
            return;
        Gpu.Finish();
        totals[part] = totals.GetValueOrDefault(part) + watch.Elapsed.TotalMilliseconds;
        watch.Restart();
    }
}
