/*
 * Checks how the framework's Timer counts runs and keeps its recent, last, total and peak times.
 * The alias Stopwatch stands for that Timer, not for the System.Diagnostics class. Timers made by
 * the helper read the field now, so a test moves time by adding to it.
 */
using Tellimo.Shooter.Framework;
using Stopwatch = Tellimo.Shooter.Framework.Timer;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class TimerTests
{
    long now;

    Stopwatch Timer() => new("t") { Clock = () => now };

    [Fact]
    public void A_paused_run_goes_on_while_a_stopped_one_starts_a_new_run_and_keeps_the_old_as_last()
    {
        var timer = Timer();
        timer.Start();
        now += 10;
        timer.Pause();
        now += 100;
        timer.Start();
        now += 5;
        // The 100 ticks spent paused do not count, and resuming does not raise the counter: 10 + 5
        // = 15 in one run.
        Assert.Equal((1, 15L, 15L), (timer.Counter, timer.RecentTime, timer.TotalTime));
        timer.Stop();
        now += 100;
        timer.Start();
        now += 3;
        Assert.Equal((2, 3L, 15L, 18L, 15L), (timer.Counter, timer.RecentTime, timer.LastTime, timer.TotalTime, timer.PeakTime));
        Assert.Equal(Stopwatch.EState.Running, timer.State);
    }

    [Fact]
    public void Restart_counts_one_run_and_reset_none_but_both_keep_the_last_run()
    {
        var timer = Timer();
        timer.Start();
        now += 7;
        timer.Restart();
        // The run of 7 survives only as the last time; the total starts over.
        Assert.Equal((1, 0L, 7L), (timer.Counter, timer.TotalTime, timer.LastTime));
        now += 4;
        timer.Reset();
        Assert.Equal(
            (0, 0L, 0L, 4L, Stopwatch.EState.Stopped),
            (timer.Counter, timer.TotalTime, timer.PeakTime, timer.LastTime, timer.State)
        );
    }

    [Fact]
    public void Combining_adds_totals_and_counters_and_a_stopped_timer_takes_the_others_run()
    {
        var a = Timer();
        var b = Timer();
        a.Start();
        now += 2;
        a.Stop();
        b.Start();
        now += 9;
        a.Combine(b);
        // The totals add up, 2 + 9 = 11, as do the counters, while the peak is the larger of 2 and
        // 9.
        Assert.Equal((11L, 9L, 9L, 2), (a.TotalTime, a.RecentTime, a.PeakTime, a.Counter));
        // There are 10,000 ticks to a millisecond, so 9 ticks are 0.0009.
        Assert.Equal(0.0009f, a.GetRecentMilliseconds(), 6);

        var pooled = Stopwatch.Get(start: true);
        Assert.Equal((1, Stopwatch.EState.Running), (pooled.Counter, pooled.State));
        // The returned timer was running, so it is the return to the pool that stops it.
        Stopwatch.Return(pooled);
        Assert.Equal(Stopwatch.EState.Stopped, pooled.State);
    }
}
