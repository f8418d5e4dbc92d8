using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>
    /// Whether the parts are timed in the processor time of the thread that steps the runner rather than on the wall
    /// clock. On a busy machine a thread waits for a core, and the wall clock counts the wait as the part's; the
    /// thread's own time does not. Where the system cannot tell a thread's time, the wall clock times the parts still.
    /// The interest updates, a few microseconds each inside the ticks, are always timed on the wall clock: asking the
    /// system for a thread's time costs a call into it, which a hundred players a tick would make a part of the cost.
    /// </summary>
    public bool ThreadTime
    {
        get => threadTime;
        set => threadTime = value && ThreadClock.IsAvailable;
    }

    bool threadTime;

    /// <summary>The clock the parts are timed on, in stopwatch ticks.</summary>
    public long Now() => threadTime ? ThreadClock.Now() : Stopwatch.GetTimestamp();

    public static double Milliseconds(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;

    public RunnerCosts Copy() => (RunnerCosts)MemberwiseClone();

    /// <summary>The calling thread's processor time, on Linux, where the system keeps it for every thread.</summary>
    static class ThreadClock
    {
        const int ThreadCpuClock = 3;

        [StructLayout(LayoutKind.Sequential)]
        struct Timespec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        static extern int ClockGetTime(int clock, out Timespec time);

        public static readonly bool IsAvailable = OperatingSystem.IsLinux() && Environment.Is64BitProcess && Probe();

        static bool Probe()
        {
            try
            {
                return ClockGetTime(ThreadCpuClock, out _) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        public static long Now()
        {
            ClockGetTime(ThreadCpuClock, out var t);
            var nanoseconds = t.Seconds * 1_000_000_000 + t.Nanoseconds;
            return Stopwatch.Frequency == 1_000_000_000 ? nanoseconds : (long)(nanoseconds * (Stopwatch.Frequency / 1e9));
        }
    }
}
