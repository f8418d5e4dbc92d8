using System.Diagnostics;

namespace Tellimo.Engine;

/// <summary>Where a frame's length comes from: the wall clock in the window, a manual clock in headless runs.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call gives one nominal frame).</summary>
    double NextFrameSeconds();
}

/// <summary>Measures real frames.</summary>
public sealed class SystemClock : IFrameClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last = double.NaN;

    public double NextFrameSeconds()
    {
        var now = watch.Elapsed.TotalSeconds;
        var dt = double.IsNaN(last) ? 1.0 / 60 : now - last;
        last = now;
        return Math.Max(dt, 1e-6);
    }
}

/// <summary>Every frame lasts <see cref="FrameSeconds"/>: headless runs go as fast as the machine allows and repeat exactly.</summary>
public sealed class ManualClock(double frameSeconds = 1.0 / 60) : IFrameClock
{
    public double FrameSeconds { get; set; } = frameSeconds;

    public double NextFrameSeconds() => FrameSeconds;
}

/// <summary>The engine's clocks for the current frame: scaled game time, unscaled real time and the fixed step.</summary>
public sealed class TimeState
{
    internal TimeState() { }

    /// <summary>Frame number, 1 on the first frame; the same for a frame's fixed steps and its render.</summary>
    public long Frame { get; private set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Scaled seconds this frame (0 while paused by a time scale of 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame; always above 0.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed clock.</summary>
    public float Time => InFixedStep ? (float)FixedTimeExact : (float)ScaledTimeExact;

    public double ScaledTimeExact { get; private set; }

    public double UnscaledTimeExact { get; private set; }

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real time on the wall clock (for time-outs that must hold whatever the frame rate).</summary>
    public double RealtimeSinceStartup => UnscaledTimeExact;

    /// <summary>The fixed step in scaled seconds; 0.02 unless set.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public double FixedTimeExact { get; private set; }

    public float FixedTime => (float)FixedTimeExact;

    public bool InFixedStep { get; internal set; }

    /// <summary>A frame longer than this is cut short for the scaled clock (a stall must not run a hundred fixed steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second smoothed over recent frames.</summary>
    public float SmoothedFrameRate { get; private set; } = 60;

    double fixedAccumulator;

    internal void BeginFrame(double unscaled)
    {
        Frame++;
        unscaled = Math.Max(unscaled, 1e-6);
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTimeExact += unscaled;
        var scaled = Math.Min(unscaled, MaximumDeltaTime) * Math.Max(TimeScale, 0);
        DeltaTime = (float)scaled;
        ScaledTimeExact += scaled;
        fixedAccumulator += scaled;
        SmoothedFrameRate += (1f / UnscaledDeltaTime - SmoothedFrameRate) * 0.1f;
    }

    /// <summary>Takes one fixed step from the accumulator when one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        if (FixedDeltaTime <= 0 || fixedAccumulator + 1e-9 < FixedDeltaTime)
            return false;
        fixedAccumulator -= FixedDeltaTime;
        FixedTimeExact += FixedDeltaTime;
        return true;
    }
}

/// <summary>The current frame's clocks, read from the running engine.</summary>
public static class Time
{
    static TimeState State => EngineHost.Current?.Time ?? Fallback;
    static readonly TimeState Fallback = new();

    public static long Frame => State.Frame;
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float Now => State.Time;
    public static float UnscaledTime => State.UnscaledTime;
    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static float FixedDeltaTime => State.FixedDeltaTime;
    public static float FixedTime => State.FixedTime;
    public static bool InFixedStep => State.InFixedStep;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
