/*
 * Collects one input value per rendered frame and gives it out to simulation ticks without losing
 * or doubling any. Accumulate adds the frame's value, smoothed if a window is set, to a running
 * sum and also remembers it separately with its duration. Consume takes the whole sum, while
 * ConsumeTickAligned splits the newest frame by time and leaves the rest for the next tick. The
 * sealed classes supply the arithmetic and the smoothing history for float, Vector2 and Vector3.
 */
using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Sums an input over rendered frames (optionally smoothed) and hands it to the ticks, whole or split at the tick
/// boundary, so that input gathered between ticks is applied in the tick it belongs to.
/// </summary>
public abstract class InputAccumulator<V>
    where V : struct
{
    public float SmoothingWindow;
    public bool UseDirectionFilter;
    protected V _accumulatedValue;
    /// <summary>
    /// The part of the newest frame's value not yet handed out. It is also contained in
    /// _accumulatedValue, so both must be reduced together.
    /// </summary>
    protected V _unprocessedValue;
    protected float _unprocessedDeltaTime;
    int _lastAccumulateFrame;
    int _lastConsumeFrame;

    protected InputAccumulator(float smoothingWindow, bool useDirectionFilter)
    {
        SmoothingWindow = smoothingWindow;
        UseDirectionFilter = useDirectionFilter;
    }

    public V AccumulatedValue => _accumulatedValue;

    static int Frame => (int)Engine.Time.Frame;

    protected abstract V Smooth(int frame, float deltaTime, V value);

    protected abstract V Add(V a, V b);

    protected abstract V Subtract(V a, V b);

    protected abstract V Scale(V a, float s);

    protected abstract void ClearSmoothing();

    /// <summary>This frame's input; a second call in the same frame is ignored.</summary>
    public void Accumulate(V value)
    {
        var f = Frame;
        if (f == _lastAccumulateFrame)
            return;
        var dt = Engine.Time.UnscaledDeltaTime;
        if (SmoothingWindow > 0)
            value = Smooth(f, dt, value);
        // Replaces the previous frame's value, which from now on counts as an earlier frame and is
        // handed out whole.
        _unprocessedValue = value;
        _unprocessedDeltaTime = dt;
        _lastAccumulateFrame = f;
        _accumulatedValue = Add(_accumulatedValue, value);
    }

    public V Consume()
    {
        var result = _accumulatedValue;
        _accumulatedValue = default;
        _unprocessedValue = default;
        _unprocessedDeltaTime = 0;
        // Marks the frame as consumed, so a ConsumeTickAligned later in the same frame counts a
        // full tick. The smoothing history is left alone and carries on across ticks.
        _lastConsumeFrame = Frame;
        return result;
    }

    /// <summary>The part that belongs to the current tick: earlier frames whole, the last frame by its share of the tick.</summary>
    public V ConsumeTickAligned(NetworkRunner runner)
    {
        var f = Frame;
        // LocalAlpha shortens only the first consumption in a frame; further ticks in that frame
        // take a full DeltaTime.
        var alpha = f != _lastConsumeFrame ? runner.LocalAlpha : 0;
        _lastConsumeFrame = f;
        var share = (1 - alpha) * runner.DeltaTime;
        // No time left in the frame and no share: the ratio is undefined, and 0 keeps the sum finite.
        float ratio;
        if (_unprocessedDeltaTime == 0)
            ratio = share > 0 ? 1 : 0;
        else
            ratio = Math.Clamp(share / _unprocessedDeltaTime, 0f, 1f);
        // Math.Clamp passes NaN through, and it would then stay in the sums.
        if (float.IsNaN(ratio))
            ratio = 0;
        var part = Scale(_unprocessedValue, ratio);
        // With 10 accumulated, 6 of it from the newest frame of 0.03 s, and a share of 0.015 s,
        // the ratio is 0.5: the result is 4 + 3 = 7 and 3 remains for the next tick.
        var result = Add(Subtract(_accumulatedValue, _unprocessedValue), part);
        _unprocessedValue = Subtract(_unprocessedValue, part);
        // Can drop below zero once the frame is used up. The ratio then clamps to 0, and by that
        // time no unprocessed value is left.
        _unprocessedDeltaTime -= share;
        _accumulatedValue = Subtract(_accumulatedValue, result);
        return result;
    }

    public void Clear()
    {
        // The frame marks are kept, so clearing doesn't allow a second Accumulate in the same
        // frame.
        ClearSmoothing();
        _accumulatedValue = default;
        _unprocessedValue = default;
        _unprocessedDeltaTime = 0;
    }
}

public sealed class FloatAccumulator(float smoothingWindow = 0, bool useDirectionFilter = false)
    : InputAccumulator<float>(smoothingWindow, useDirectionFilter)
{
    readonly SmoothFloat _smoothValues = new(256);

    protected override float Smooth(int frame, float deltaTime, float value)
    {
        // Runs before AddValue, so the filter meets the history without the new sample. A zero
        // input sets neither flag.
        if (UseDirectionFilter)
            _smoothValues.FilterValues(value < 0, value > 0);
        _smoothValues.AddValue(frame, deltaTime, value);
        return _smoothValues.CalculateSmoothValue(SmoothingWindow, deltaTime);
    }

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Scale(float a, float s) => a * s;

    protected override void ClearSmoothing() => _smoothValues.ClearValues();
}

public sealed class Vector2Accumulator(float smoothingWindow = 0, bool useDirectionFilter = false)
    : InputAccumulator<Vector2>(smoothingWindow, useDirectionFilter)
{
    readonly SmoothVector2 _smoothValues = new(256);

    protected override Vector2 Smooth(int frame, float deltaTime, Vector2 value)
    {
        // The flags go in as negative then positive, X before Y. They are plain bools, so a
        // swapped pair would still compile.
        if (UseDirectionFilter)
            _smoothValues.FilterValues(value.X < 0, value.X > 0, value.Y < 0, value.Y > 0);
        _smoothValues.AddValue(frame, deltaTime, value);
        return _smoothValues.CalculateSmoothValue(SmoothingWindow, deltaTime);
    }

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 Scale(Vector2 a, float s) => a * s;

    protected override void ClearSmoothing() => _smoothValues.ClearValues();
}

public sealed class Vector3Accumulator(float smoothingWindow = 0, bool useDirectionFilter = false)
    : InputAccumulator<Vector3>(smoothingWindow, useDirectionFilter)
{
    readonly SmoothVector3 _smoothValues = new(256);

    protected override Vector3 Smooth(int frame, float deltaTime, Vector3 value)
    {
        // Each axis is flagged by its own sign, so a reversal on one axis is reported apart from
        // the others.
        if (UseDirectionFilter)
            _smoothValues.FilterValues(value.X < 0, value.X > 0, value.Y < 0, value.Y > 0, value.Z < 0, value.Z > 0);
        _smoothValues.AddValue(frame, deltaTime, value);
        return _smoothValues.CalculateSmoothValue(SmoothingWindow, deltaTime);
    }

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 Scale(Vector3 a, float s) => a * s;

    protected override void ClearSmoothing() => _smoothValues.ClearValues();
}
