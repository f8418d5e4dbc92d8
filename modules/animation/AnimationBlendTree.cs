using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tellimo.Modules.Animation;

/// <summary>
/// Weights of clips placed at points of a 2D blend space, by gradient bands in polar coordinates: nodes of equal
/// magnitude in different directions blend by angle, nodes in one direction blend by magnitude. Positions must be
/// distinct, with at most one at the origin.
/// </summary>
public sealed class AnimationBlendTree
{
    int _count;
    readonly float _size;
    float _scale = 1;
    float[] _weights = [];
    Vector2[] _basePositions = [];
    float[] _baseMagnitudes = [];
    Vector2[] _scaledPositions = [];
    float[] _scaledMagnitudes = [];
    Vector2[] _scaledPolarDistances = [];
    float[] _inverseAverageMagnitudes = [];

    public AnimationBlendTree(Vector2[] positions)
    {
        SetPositions(positions);
        foreach (var m in _baseMagnitudes)
            _size = Math.Max(_size, m);
    }

    /// <summary>The largest node magnitude at construction.</summary>
    public float Size => _size;

    public float Scale => _scale;

    /// <summary>The last computed weights: they sum to 1, or are all 0.</summary>
    public float[] Weights => _weights;

    public void SetPositions(Vector2[] positions)
    {
        _count = positions.Length;
        _weights = new float[_count];
        _basePositions = [.. positions];
        _baseMagnitudes = new float[_count];
        for (var i = 0; i < _count; i++)
            _baseMagnitudes[i] = positions[i].Length();
        PrecalculateWeights();
    }

    /// <summary>Whether the tree's positions are those of <paramref name="nodes"/>, in order.</summary>
    internal bool Places(BlendTreeNode[] nodes)
    {
        if (nodes.Length != _count)
            return false;
        for (var i = 0; i < _count; i++)
            if (nodes[i].Position != _basePositions[i])
                return false;
        return true;
    }

    public void SetScale(float scale)
    {
        // The tables depend on the positions and the scale alone: a body spawned at the scale it was made at has them.
        if (scale == _scale)
            return;
        _scale = scale;
        PrecalculateWeights();
    }

    /// <summary>
    /// The tables a weight reads, for these positions at this scale. They are only read once made, so every tree of
    /// the same positions and scale (a crowd walking on one set of clips) shares one copy, which the bodies' ticks one
    /// after another then find in the cache instead of each reading its own.
    /// </summary>
    public void PrecalculateWeights()
    {
        var key = new TableKey(_basePositions, _scale);
        if (!sharedTables.TryGetValue(key, out var tables))
        {
            tables = MakeTables();
            if (sharedTables.Count < MaxSharedTables)
                tables = sharedTables.GetOrAdd(new TableKey([.. _basePositions], _scale), tables);
        }
        (_scaledPositions, _scaledMagnitudes, _scaledPolarDistances, _inverseAverageMagnitudes) = tables;
    }

    (Vector2[], float[], Vector2[], float[]) MakeTables()
    {
        var n = _count;
        var scaledPositions = new Vector2[n];
        var scaledMagnitudes = new float[n];
        var polarDistances = new Vector2[n * n];
        var inverseMagnitudes = new float[n * n];
        for (var k = 0; k < n; k++)
        {
            scaledPositions[k] = _basePositions[k] * _scale;
            scaledMagnitudes[k] = _baseMagnitudes[k] * _scale;
        }
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            var a = GetAngle(scaledPositions[i], scaledPositions[j]);
            var c = 1 / ((scaledMagnitudes[i] + scaledMagnitudes[j]) * 0.5f);
            var r = (scaledMagnitudes[j] - scaledMagnitudes[i]) * c;
            var d = r * r + a * a;
            polarDistances[i * n + j] = new Vector2(r / d, a / d);
            polarDistances[j * n + i] = new Vector2(-r / d, -a / d);
            inverseMagnitudes[i * n + j] = c;
            inverseMagnitudes[j * n + i] = c;
        }
        return (scaledPositions, scaledMagnitudes, polarDistances, inverseMagnitudes);
    }

    /// <summary>Positions and a scale, equal when every bit is.</summary>
    readonly struct TableKey(Vector2[] positions, float scale) : IEquatable<TableKey>
    {
        readonly Vector2[] _positions = positions;
        readonly float _scale = scale;

        public bool Equals(TableKey other) =>
            BitConverter.SingleToInt32Bits(_scale) == BitConverter.SingleToInt32Bits(other._scale)
            && MemoryMarshal.AsBytes(_positions.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other._positions.AsSpan()));

        public override bool Equals(object? obj) => obj is TableKey other && Equals(other);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.AddBytes(MemoryMarshal.AsBytes(_positions.AsSpan()));
            hash.Add(BitConverter.SingleToInt32Bits(_scale));
            return hash.ToHashCode();
        }
    }

    // Past this many, a tree keeps tables of its own: scales set at run time cannot grow the store without end.
    const int MaxSharedTables = 256;

    static readonly ConcurrentDictionary<TableKey, (Vector2[], float[], Vector2[], float[])> sharedTables = new();

    public void CalculateWeights(Vector2 position)
    {
        var n = _count;
        if (n == 0)
            return;
        var magnitude = MathF.Sqrt(position.X * position.X + position.Y * position.Y);
        var sum = 0f;
        var distances = _scaledPolarDistances;
        var inverseMagnitudes = _inverseAverageMagnitudes;
        for (var i = 0; i < n; i++)
        {
            var angle = GetAngleFast(_scaledPositions[i], position);
            var radial = magnitude - _scaledMagnitudes[i];
            var row = i * n;
            var w = 1f;
            // A weight only falls as the other nodes are met, and ends at 0 if it ever goes below: the first band
            // that takes it under 0 settles it, so the rest of the row is not worked out (most nodes are far away).
            for (var j = 0; j < n && w >= 0; j++)
            {
                if (j == i)
                    continue;
                var d = distances[row + j];
                var b = 1 - d.X * (radial * inverseMagnitudes[row + j]) - angle * d.Y;
                if (b < w)
                    w = b;
            }
            if (w < 0)
                w = 0;
            _weights[i] = w;
            sum += w;
        }
        if (sum > 0)
        {
            var inverse = 1 / sum;
            for (var i = 0; i < n; i++)
                _weights[i] *= inverse;
        }
    }

    /// <summary>The signed angle from <paramref name="a"/> to <paramref name="b"/> in radians; 0 when either is exactly zero.</summary>
    public static float GetAngle(Vector2 a, Vector2 b)
    {
        if (a == Vector2.Zero || b == Vector2.Zero)
            return 0;
        return MathF.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);
    }

    public static float GetAngleFast(Vector2 a, Vector2 b)
    {
        if (a == Vector2.Zero || b == Vector2.Zero)
            return 0;
        return FastAtan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);
    }

    public static float FastAtan(float x) => x * (x * (x * -0.19194795f) + 0.9723941f);

    /// <summary>An arctangent good to about 0.005 rad, for the per-tick path.</summary>
    public static float FastAtan2(float y, float x)
    {
        const float HalfPi = 1.5707964f;
        const float Pi = 3.1415927f;
        if (x == 0)
            return y > 0 ? HalfPi
                : y < 0 ? -HalfPi
                : 0;
        if (MathF.Abs(x) > MathF.Abs(y))
        {
            var z = y / x;
            var p = z * (z * (z * -0.19194795f) + 0.9723941f);
            if (x > 0)
                return p;
            return y >= 0 ? p + Pi : p - Pi;
        }
        else
        {
            var z = x / y;
            var p = z * (z * (z * -0.19194795f) + 0.9723941f);
            return y > 0 ? HalfPi - p : -HalfPi - p;
        }
    }
}
