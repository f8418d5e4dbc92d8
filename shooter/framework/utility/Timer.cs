using System.Diagnostics;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// A stopwatch that adds up its runs and keeps their statistics: total time, the current (or last) run, the longest
/// run and the run before. Times are in 100-nanosecond ticks of the monotonic clock.
/// </summary>
public sealed class Timer
{
    public enum EState
    {
        Stopped = 0,
        Running = 1,
        Paused = 2,
    }

    const double TicksPerSecond = 10_000_000;

    static readonly Pool<Timer> _pool = new();

    public int ID = -1;
    public string? Name;

    EState _state;
    int _counter;
    long _baseTicks;
    long _totalTicks;
    long _recentTicks;
    long _peakTicks;
    long _lastTicks;

    public Timer() { }

    public Timer(string? name) => Name = name;

    public Timer(int id, string? name)
    {
        ID = id;
        Name = name;
    }

    /// <summary>Where the clock reads from; a test may stand in its own.</summary>
    internal Func<long> Clock = Now;

    static long Now() => (long)(Stopwatch.GetTimestamp() * (TicksPerSecond / Stopwatch.Frequency));

    public EState State => _state;

    public int Counter => _counter;

    public long TotalTime => Read(ref _totalTicks);

    public long RecentTime => Read(ref _recentTicks);

    public long PeakTime => Read(ref _peakTicks);

    public long LastTime => _lastTicks;

    long Read(ref long field)
    {
        if (_state == EState.Running)
            Accumulate();
        return field;
    }

    public float GetTotalSeconds() => (float)(TotalTime / TicksPerSecond);

    public float GetTotalMilliseconds() => (float)(TotalTime / 10_000.0);

    public float GetRecentSeconds() => (float)(RecentTime / TicksPerSecond);

    public float GetRecentMilliseconds() => (float)(RecentTime / 10_000.0);

    public float GetPeakSeconds() => (float)(PeakTime / TicksPerSecond);

    public float GetPeakMilliseconds() => (float)(PeakTime / 10_000.0);

    public float GetLastSeconds() => (float)(LastTime / TicksPerSecond);

    public float GetLastMilliseconds() => (float)(LastTime / 10_000.0);

    /// <summary>Adds the time since the last reading; it does not look at the state.</summary>
    public void Accumulate()
    {
        var now = Clock();
        var delta = now - _baseTicks;
        _baseTicks = now;
        _totalTicks += delta;
        _recentTicks += delta;
        _peakTicks = Math.Max(_peakTicks, _recentTicks);
        if (_totalTicks < 0)
            _totalTicks = 0;
    }

    /// <summary>From stopped a new run begins; from paused the same run goes on.</summary>
    public void Start()
    {
        if (_state == EState.Running)
            return;
        if (_state == EState.Stopped)
        {
            KeepRecentAsLast();
            _recentTicks = 0;
            _counter++;
        }
        _baseTicks = Clock();
        _state = EState.Running;
    }

    public void Pause()
    {
        if (_state != EState.Running)
            return;
        Accumulate();
        _state = EState.Paused;
    }

    public void Stop()
    {
        if (_state == EState.Running)
            Accumulate();
        _state = EState.Stopped;
    }

    /// <summary>A fresh first run: the counter is 1.</summary>
    public void Restart()
    {
        KeepRecentAsLast();
        _state = EState.Running;
        _counter = 1;
        _baseTicks = Clock();
        _totalTicks = _recentTicks = _peakTicks = 0;
    }

    /// <summary>Back to no runs at all; only the last run's time stays.</summary>
    public void Reset()
    {
        KeepRecentAsLast();
        _peakTicks = 0;
        _state = EState.Stopped;
        _counter = 0;
        _baseTicks = _totalTicks = _recentTicks = 0;
    }

    public void Combine(Timer other)
    {
        if (other._state == EState.Running)
            other.Accumulate();
        _totalTicks += other._totalTicks;
        if (_state == EState.Stopped)
        {
            _recentTicks = other._recentTicks;
            _peakTicks = Math.Max(_peakTicks, _recentTicks);
        }
        _peakTicks = Math.Max(_peakTicks, other._peakTicks);
        _counter += other._counter;
    }

    /// <summary>A running timer first takes in the time up to now, so the run being ended counts whole.</summary>
    void KeepRecentAsLast()
    {
        if (RecentTime != 0)
            _lastTicks = _recentTicks;
    }

    public static Timer Get(bool start)
    {
        var timer = _pool.Get();
        if (start)
            timer.Restart();
        return timer;
    }

    public static void Return(Timer? timer)
    {
        if (timer is null)
            return;
        timer.Reset();
        _pool.Return(timer);
    }
}
