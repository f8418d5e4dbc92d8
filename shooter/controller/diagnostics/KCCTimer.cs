/*
 * Measures time spent in runs that can be paused and resumed, counted in 100-nanosecond ticks.
 * Time is added lazily: Accumulate moves the span since _baseTicks into the counters when a
 * running timer is read, paused or stopped, so reading a time changes state. Start opens a new run
 * or resumes a paused one, while Restart and Reset clear the history except for the previous run.
 * There is no locking, so calls on one timer must not overlap.
 */
using System.Diagnostics;

namespace Tellimo.Shooter.Controller;

/// <summary>A stopwatch that keeps the total, the current run, the longest run and the previous run.</summary>
public sealed class KCCTimer
{
    public enum EState
    {
        Stopped = 0,
        Running = 1,
        Paused = 2,
    }

    public readonly int ID = -1;
    public readonly string? Name;
    EState _state;
    int _counter;
    long _baseTicks;
    long _totalTicks;
    long _recentTicks;
    long _peakTicks;
    long _lastTicks;

    public KCCTimer()
        : this(-1, null, false) { }

    public KCCTimer(string name)
        : this(-1, name, false) { }

    public KCCTimer(bool start)
        : this(-1, null, start) { }

    public KCCTimer(string name, bool start)
        : this(-1, name, start) { }

    public KCCTimer(int id, string? name)
        : this(id, name, false) { }

    public KCCTimer(int id, string? name, bool start)
    {
        ID = id;
        Name = name;
        if (start)
            Start();
    }

    /// <summary>Monotonic clock in 100-nanosecond ticks.</summary>
    static long Now => Stopwatch.GetTimestamp() * TimeSpan.TicksPerSecond / Stopwatch.Frequency;

    public EState State => _state;

    public int Counter => _counter;

    public TimeSpan TotalTime => new(Read(ref _totalTicks));

    public TimeSpan RecentTime => new(Read(ref _recentTicks));

    public TimeSpan PeakTime => new(Read(ref _peakTicks));

    public TimeSpan LastTime => new(Read(ref _lastTicks));

    /// <summary>
    /// Folds in the time up to now before returning the field. The field is passed by ref so that
    /// it is read after Accumulate has changed it; passed by value, it would give the figure from
    /// the previous fold.
    /// </summary>
    long Read(ref long field)
    {
        if (_state == EState.Running)
            Accumulate();
        return field;
    }

    void Accumulate()
    {
        var now = Now;
        var elapsed = now - _baseTicks;
        // Moving the base forward makes the next call count only the time after this one: reads at
        // 5 ms and 8 ms add 5 and then 3.
        _baseTicks = now;
        _totalTicks += elapsed;
        _recentTicks += elapsed;
        _peakTicks = Math.Max(_peakTicks, _recentTicks);
        if (_totalTicks < 0)
            _totalTicks = 0;
    }

    public void Start()
    {
        switch (_state)
        {
            case EState.Stopped:
                // The finished run stays readable as RecentTime until a new one starts, and only
                // then becomes LastTime. A run of zero ticks leaves the older LastTime in place.
                if (_recentTicks != 0)
                {
                    _lastTicks = _recentTicks;
                    _recentTicks = 0;
                }
                _counter++;
                _baseTicks = Now;
                _state = EState.Running;
                break;
            case EState.Paused:
                // Resuming moves only the base, so paused time is left out and the same run goes
                // on without raising Counter.
                _baseTicks = Now;
                _state = EState.Running;
                break;
        }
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

    public void Restart()
    {
        if (_recentTicks != 0)
            _lastTicks = _recentTicks;
        // Counter begins at 1 because this call already opens a run, whereas Reset leaves it at 0
        // with the timer stopped.
        _counter = 1;
        _baseTicks = Now;
        _totalTicks = _recentTicks = _peakTicks = 0;
        _state = EState.Running;
    }

    public void Reset()
    {
        if (_recentTicks != 0)
            _lastTicks = _recentTicks;
        _counter = 0;
        _baseTicks = _totalTicks = _recentTicks = _peakTicks = 0;
        _state = EState.Stopped;
    }

    public float GetTotalSeconds() => (float)TotalTime.TotalSeconds;

    public float GetTotalMilliseconds() => (float)TotalTime.TotalMilliseconds;

    public float GetRecentSeconds() => (float)RecentTime.TotalSeconds;

    public float GetRecentMilliseconds() => (float)RecentTime.TotalMilliseconds;

    public float GetPeakSeconds() => (float)PeakTime.TotalSeconds;

    public float GetPeakMilliseconds() => (float)PeakTime.TotalMilliseconds;

    public float GetLastSeconds() => (float)LastTime.TotalSeconds;

    public float GetLastMilliseconds() => (float)LastTime.TotalMilliseconds;

    public void LogSeconds(string prefix) =>
        Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:F3}s", prefix, GetTotalSeconds()));

    public void LogMilliseconds(string prefix) =>
        Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:F3}ms", prefix, GetTotalMilliseconds()));
}
