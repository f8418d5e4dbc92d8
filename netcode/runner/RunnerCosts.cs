using System.Diagnostics;

namespace Tellimo.Netcode;

/// <summary>
/// Where a runner's time goes, summed since it started, in stopwatch ticks: the simulation's ticks (with the
/// interest updates that run among them, also counted apart) and the snapshots (interest filtering, delta encoding
/// and sending). An operator or a bench reads two of these and takes the difference.
/// </summary>
public sealed class RunnerCosts
{
    public long Ticks;
    public long SimulationTime;
    public long InterestTime;
    public long SnapshotTime;
    public long SnapshotsSent;

    public static double Milliseconds(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;

    public RunnerCosts Copy() => (RunnerCosts)MemberwiseClone();
}
