/*
 * Smooths a value that arrives once per frame, such as a look delta, over a time window whatever
 * the frame lengths are. AddValue writes samples into a ring that is created on first use, and
 * CalculateSmoothValue walks it from the newest sample back until the window is filled. The base
 * class does the timing and the ring, while the sealed classes supply the arithmetic for their
 * type and a filter that zeroes stored samples by sign. Samples must be added in frame order,
 * since age is judged by place in the ring and not by frame number.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller;

/// <summary>One timed sample of a smoothing ring; frame 0 marks an empty slot.</summary>
public sealed class SmoothItem<T>
{
    public int Frame;
    /// <summary>
    /// Duration of the frame, in the same unit as the window; above zero in a filled slot, because
    /// it is divided by.
    /// </summary>
    public double Size;
    public T Value = default!;
}

/// <summary>
/// A smoothing window: each frame adds one timed sample, and the smoothed value is the mean rate of the samples
/// covering the last <c>window</c> seconds, applied to the current frame's duration.
/// </summary>
public abstract class SmoothValue<T>
{
    // The ring is made at the first sample: every body carries a look smoother, and only those a player's own
    // devices turn ever fill one (a bot's, or any body on a dedicated server, never does).
    SmoothItem<T>[]? _ring;
    readonly int _capacity;
    /// <summary>
    /// Slot of the newest sample; older ones lie before it, wrapping round at the start of the
    /// ring.
    /// </summary>
    int _index;

    protected SmoothValue(int capacity)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), "A smoothing ring needs at least one slot.");
        _capacity = capacity;
    }

    /// <summary>The ring's slots; none before the first sample.</summary>
    public SmoothItem<T>[] Items => _ring ?? [];

    SmoothItem<T>[] Ring()
    {
        if (_ring is null)
        {
            _ring = new SmoothItem<T>[_capacity];
            // A new array of a class type holds only nulls, so each slot gets its own item here;
            // later samples overwrite these items in place.
            for (var i = 0; i < _capacity; i++)
                _ring[i] = new SmoothItem<T> { Value = GetDefaultValue() };
        }
        return _ring;
    }

    /// <summary>
    /// Must be the zero of the addition: it is the starting sum, as well as the result when there
    /// is no sample.
    /// </summary>
    protected abstract T GetDefaultValue();

    /// <summary>
    /// Returns the sum with the value added in the given share, which is 1 for a whole sample and
    /// less for one the window cuts.
    /// </summary>
    protected abstract T AccumulateValue(T accumulatedValue, T value, double scale);

    protected abstract T GetSmoothValue(T accumulatedValue, double scale);

    /// <summary>Stores the current frame's sample; a second call in the same frame replaces it.</summary>
    public void AddValue(int frame, double size, T value)
    {
        // The negation refuses NaN along with zero and negative durations.
        if (!(size > 0))
            throw new ArgumentException("size");
        var ring = Ring();
        // Only a new frame number moves on to the next slot, overwriting the oldest sample once
        // the ring is full. Frame 0 must not be used for a sample, as the slot would read as
        // empty.
        if (frame != ring[_index].Frame)
        {
            _index = (_index + 1) % ring.Length;
            ring[_index].Frame = frame;
        }
        ring[_index].Size = size;
        ring[_index].Value = value;
    }

    public void ClearValues()
    {
        // Before the first sample this loops over an empty array, so clearing does not create the
        // ring.
        foreach (var item in Items)
        {
            item.Frame = 0;
            item.Size = 0;
            item.Value = GetDefaultValue();
        }
        _index = 0;
    }

    public T CalculateSmoothValue(double window, double size) => CalculateSmoothValue(window, size, out _);

    public T CalculateSmoothValue(double window, double size, out int frames)
    {
        frames = 0;
        if (_ring is not { } ring)
            return GetDefaultValue();
        // Without a window there is no smoothing: the newest value is returned as stored, not
        // scaled to the given duration.
        if (window <= 0)
        {
            var newest = ring[_index];
            if (newest.Frame == 0)
                return GetDefaultValue();
            frames = 1;
            return newest.Value;
        }
        var acc = GetDefaultValue();
        var remaining = window;
        for (var k = 0; k < ring.Length; k++)
        {
            // Adding the length keeps the index from going negative, as the remainder would keep
            // the minus sign: with 4 slots, index 1 and k 3 give slot 2.
            var item = ring[(_index - k + ring.Length) % ring.Length];
            if (item.Frame == 0)
                continue;
            // This sample reaches the window's far edge and counts only for the part inside. With
            // window 0.1 and samples of 0.04 holding 4, 2 and 8 from newest to oldest, 0.02
            // remains at the third, so half of 8 is added; the sum 10 for a duration of 0.02 gives
            // 2.
            if (remaining <= item.Size)
            {
                acc = AccumulateValue(acc, item.Value, remaining / item.Size);
                frames++;
                return GetSmoothValue(acc, size / window);
            }
            acc = AccumulateValue(acc, item.Value, 1);
            frames++;
            remaining -= item.Size;
        }
        // Nothing was taken off the window, so no sample was found; returning here also avoids a
        // division by zero below.
        if (remaining >= window)
            return GetDefaultValue();
        // The samples span less than the window, so the rate is taken over the time they do cover:
        // 4 and 2 at 0.04 each make 6 over 0.08, which is 3 for a duration of 0.04.
        return GetSmoothValue(acc, size / (window - remaining));
    }
}

public sealed class SmoothDouble(int records) : SmoothValue<double>(records)
{
    protected override double GetDefaultValue() => 0;

    protected override double AccumulateValue(double accumulatedValue, double value, double scale) => accumulatedValue + value * scale;

    protected override double GetSmoothValue(double accumulatedValue, double scale) => accumulatedValue * scale;

    /// <summary>Zeroes stored samples of a sign (the direction filter), so a reversal takes effect at once.</summary>
    public void FilterValues(bool positive, bool negative)
    {
        // Only the value is zeroed; the sample keeps its frame and duration and still fills its
        // share of the window.
        foreach (var item in Items)
            if ((positive && item.Value > 0) || (negative && item.Value < 0))
                item.Value = 0;
    }
}

public sealed class SmoothFloat(int records) : SmoothValue<float>(records)
{
    protected override float GetDefaultValue() => 0;

    /// <summary>
    /// The sum is worked out in double and rounded to float after each sample.
    /// </summary>
    protected override float AccumulateValue(float accumulatedValue, float value, double scale) =>
        (float)(accumulatedValue + value * scale);

    protected override float GetSmoothValue(float accumulatedValue, double scale) => (float)(accumulatedValue * scale);

    public void FilterValues(bool positive, bool negative)
    {
        foreach (var item in Items)
            item.Value = Filter(item.Value, positive, negative);
    }

    /// <summary>
    /// Zero and NaN pass through unchanged, since neither comparison holds for them; with both
    /// flags set, any other value becomes 0.
    /// </summary>
    internal static float Filter(float v, bool positive, bool negative) => (positive && v > 0) || (negative && v < 0) ? 0 : v;
}

public sealed class SmoothVector2(int records) : SmoothValue<Vector2>(records)
{
    protected override Vector2 GetDefaultValue() => Vector2.Zero;

    protected override Vector2 AccumulateValue(Vector2 accumulatedValue, Vector2 value, double scale) =>
        new((float)(accumulatedValue.X + value.X * scale), (float)(accumulatedValue.Y + value.Y * scale));

    protected override Vector2 GetSmoothValue(Vector2 accumulatedValue, double scale) =>
        new((float)(accumulatedValue.X * scale), (float)(accumulatedValue.Y * scale));

    /// <summary>
    /// Each axis is filtered by its own flags, so a reversal in X leaves the stored Y movement in
    /// place.
    /// </summary>
    public void FilterValues(bool positiveX, bool negativeX, bool positiveY, bool negativeY)
    {
        foreach (var item in Items)
            item.Value = new Vector2(
                SmoothFloat.Filter(item.Value.X, positiveX, negativeX),
                SmoothFloat.Filter(item.Value.Y, positiveY, negativeY)
            );
    }
}

public sealed class SmoothVector3(int records) : SmoothValue<Vector3>(records)
{
    protected override Vector3 GetDefaultValue() => Vector3.Zero;

    protected override Vector3 AccumulateValue(Vector3 accumulatedValue, Vector3 value, double scale) =>
        new(
            (float)(accumulatedValue.X + value.X * scale),
            (float)(accumulatedValue.Y + value.Y * scale),
            (float)(accumulatedValue.Z + value.Z * scale)
        );

    protected override Vector3 GetSmoothValue(Vector3 accumulatedValue, double scale) =>
        new((float)(accumulatedValue.X * scale), (float)(accumulatedValue.Y * scale), (float)(accumulatedValue.Z * scale));

    public void FilterValues(bool positiveX, bool negativeX, bool positiveY, bool negativeY, bool positiveZ, bool negativeZ)
    {
        foreach (var item in Items)
            item.Value = new Vector3(
                SmoothFloat.Filter(item.Value.X, positiveX, negativeX),
                SmoothFloat.Filter(item.Value.Y, positiveY, negativeY),
                SmoothFloat.Filter(item.Value.Z, positiveZ, negativeZ)
            );
    }
}
