/*
 * Collects push-out corrections in preallocated slots and combines them into one displacement.
 * Callers Reset, add each correction, then ask for a result; CalculateBest picks a method from the
 * number and directions of the corrections, while the other Calculate methods can be called
 * directly. The solvers treat a correction as a plane with a unit normal and a required distance
 * along it, so directions must arrive normalized. An instance holds state between calls and serves
 * one set of corrections at a time.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Merges the corrections of several penetrating colliders into one displacement: exact for two opposing contacts
/// and for a floor between two opposing walls, an error descent otherwise. A correction (d, s) is met by x when x·d ≥ s.
/// </summary>
public sealed class KCCResolver
{
    public sealed class Correction
    {
        public Vector3 Amount;
        public Vector3 Direction;
        public float Distance;
        /// <summary>
        /// Scratch space for CalculateGradientDescent, which rewrites it on each iteration; the
        /// other solvers do not read it.
        /// </summary>
        public float Error;
    }

    /// <summary>Doubles for the binary solution, whose square roots lose too much in single precision.</summary>
    public readonly record struct Vector3D(double x, double y, double z)
    {
        public Vector3D(Vector3 v)
            : this(v.X, v.Y, v.Z) { }

        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

        public static Vector3D operator *(Vector3D a, double s) => new(a.x * s, a.y * s, a.z * s);

        public static double Dot(Vector3D a, Vector3D b) => a.x * b.x + a.y * b.y + a.z * b.z;

        public static Vector3D Cross(Vector3D a, Vector3D b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

        public static double Magnitude(Vector3D a) => Math.Sqrt(Dot(a, a));

        public static Vector3D Normalize(Vector3D a)
        {
            var m = Magnitude(a);
            // A vector of almost no length gives zero instead of a division that would blow up.
            return m > 1e-12 ? a * (1 / m) : default;
        }

        public Vector3 ToVector3() => new((float)x, (float)y, (float)z);
    }

    int _count;
    readonly Correction[] _corrections;

    public KCCResolver(int maxSize)
    {
        _corrections = new Correction[maxSize];
        for (var i = 0; i < maxSize; i++)
            _corrections[i] = new Correction();
    }

    public int Count => _count;

    public void Reset() => _count = 0;

    public void AddCorrection(Vector3 direction, float distance)
    {
        // Takes the next preallocated slot. More than maxSize corrections since the last Reset run
        // off the array and throw.
        var c = _corrections[_count++];
        c.Amount = direction * distance;
        c.Direction = direction;
        c.Distance = distance;
        c.Error = 0;
    }

    /// <summary>
    /// The index must be below Count: Reset only sets the count to zero, so slots beyond it still
    /// return corrections from an earlier use.
    /// </summary>
    public Vector3 GetCorrection(int index) => _corrections[index].Amount;

    public Vector3 GetCorrection(int index, out Vector3 direction)
    {
        direction = _corrections[index].Direction;
        return _corrections[index].Amount;
    }

    public Vector3 GetCorrection(int index, out Vector3 direction, out float distance)
    {
        distance = _corrections[index].Distance;
        return GetCorrection(index, out direction);
    }

    public Vector3 CalculateBest(int maxIterations, float maxError)
    {
        switch (_count)
        {
            case 0:
                return Vector3.Zero;
            case 1:
                return _corrections[0].Amount;
            case 2:
                // With opposed directions, leaving one collider pushes into the other, so both
                // distances have to be met exactly. Otherwise one push may already satisfy the
                // other, and the descent can skip it.
                return Vector3.Dot(_corrections[0].Direction, _corrections[1].Direction) < 0
                    ? CalculateBinary()
                    : CalculateErrorDescent(maxIterations, maxError);
            case 3:
                for (var v = 0; v < 3; v++)
                {
                    // The two others, in the order they were added.
                    var a = _corrections[v == 0 ? 1 : 0];
                    var b = _corrections[v == 2 ? 1 : 2];
                    // Looks for one correction within about 1.8 degrees of vertical, up or down,
                    // and two within about 1.4 degrees of horizontal that oppose each other. The
                    // walls are then solved as a pair and the vertical push is merged in per axis,
                    // with hardly any overlap between them.
                    if (
                        MathF.Abs(_corrections[v].Direction.Y) > 0.9995f
                        && MathF.Abs(a.Direction.Y) < 0.025f
                        && MathF.Abs(b.Direction.Y) < 0.025f
                        && Vector3.Dot(a.Direction, b.Direction) < 0
                    )
                        return MinMax(_corrections[v].Amount, Binary(a, b));
                }
                return CalculateErrorDescent(maxIterations, maxError);
            default:
                return CalculateErrorDescent(maxIterations, maxError);
        }
    }

    public Vector3 CalculateMinMax()
    {
        if (_count == 0)
            return Vector3.Zero;
        // Starting both bounds at zero keeps, per axis, the largest push each way and adds the
        // two. Amounts (2,0,0), (1,0,0) and (-0.5,1,0) give min (-0.5,0,0) and max (2,1,0), hence
        // (1.5,1,0); a plain sum would count the two pushes along X twice.
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        for (var i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _corrections[i].Amount);
            max = Vector3.Max(max, _corrections[i].Amount);
        }
        return min + max;
    }

    public Vector3 CalculateSum()
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < _count; i++)
            sum += _corrections[i].Amount;
        return sum;
    }

    public Vector3 CalculateAverage() => _count == 0 ? Vector3.Zero : CalculateSum() / _count;

    public Vector3 CalculateBinary()
    {
        if (_count > 2)
            throw new InvalidOperationException("Count of corrections must be 2 at max!");
        return _count switch
        {
            0 => Vector3.Zero,
            1 => _corrections[0].Amount,
            _ => Binary(_corrections[0], _corrections[1]),
        };
    }

    static Vector3 MinMax(Vector3 a, Vector3 b) =>
        Vector3.Min(Vector3.Min(Vector3.Zero, a), b) + Vector3.Max(Vector3.Max(Vector3.Zero, a), b);

    static Vector3 Binary(Correction c0, Correction c1)
    {
        var d0 = new Vector3D(c0.Direction);
        var d1 = new Vector3D(c1.Direction);
        var c = Vector3D.Dot(d0, d1);
        // For nearly parallel directions the square root below approaches zero and the division
        // loses meaning, so the amounts are merged per axis instead.
        if (Math.Abs(c) > 0.999999)
            return MinMax(c0.Amount, c1.Amount);
        // A unit vector in the plane of both directions, at right angles to d0 and leaning towards
        // d1. Moving along it leaves the first distance as it is.
        var w = Vector3D.Normalize(Vector3D.Cross(Vector3D.Cross(d0, d1), d0));
        // How far to go along w until the second distance is met too. For d0 (1,0,0) and d1
        // (-0.6,0.8,0), both with distance 1, c is -0.6, w is (0,1,0) and t is 1.6 / 0.8 = 2. The
        // result (1,2,0) gives 1 along both directions.
        var t = (c1.Distance - c0.Distance * c) / Math.Sqrt(1 - c * c);
        return (new Vector3D(c0.Amount) + w * t).ToVector3();
    }

    public Vector3 CalculateErrorDescent(int maxIterations, float maxError)
    {
        if (_count == 0)
            return Vector3.Zero;
        if (_count == 1)
            return _corrections[0].Amount;
        var x = Vector3.Zero;
        for (var iteration = 0; iteration < maxIterations; iteration++)
        {
            var total = 0f;
            for (var i = 0; i < _count; i++)
            {
                var c = _corrections[i];
                var error = c.Distance - Vector3.Dot(x, c.Direction);
                // A correction already met is skipped, never pulled back, so x may end up further
                // out than a single correction asks.
                if (error <= 0)
                    continue;
                // Applied at once, so the corrections after it see the moved x and the order of
                // adding can affect the result. With (1,0,0) and (0.6,0.8,0), both at distance 1,
                // the first pass gives (1,0,0), then a shortfall of 0.4 gives (1.24,0.32,0), which
                // meets both.
                x += c.Direction * error;
                total += error;
            }
            // The sum covers the shortfalls found during this pass, before each was corrected, so
            // settling normally takes one further pass. With maxError 0 the loop runs through all
            // its iterations.
            if (total < maxError)
                break;
        }
        return x;
    }

    /// <summary>
    /// Unlike the error descent, this uses signed errors and also pulls back from an overshoot, so
    /// it settles on a compromise. Two corrections along (1,0,0) with distances 1 and 3 end at 2
    /// here, but at 3 in the error descent.
    /// </summary>
    public Vector3 CalculateGradientDescent(int maxIterations, float maxError)
    {
        if (_count == 0)
            return Vector3.Zero;
        if (_count == 1)
            return _corrections[0].Amount;
        var x = Vector3.Zero;
        for (var iteration = 0; iteration < maxIterations; iteration++)
        {
            var g = Vector3.Zero;
            for (var i = 0; i < _count; i++)
            {
                var c = _corrections[i];
                // All errors are taken at the same x before it moves, and are kept for the step
                // length below.
                c.Error = Vector3.Dot(x, c.Direction) - c.Distance;
                g += c.Direction * c.Error;
            }
            if (g.X > -maxError && g.X < maxError && g.Y > -maxError && g.Y < maxError && g.Z > -maxError && g.Z < maxError)
                break;
            var m = g.Normalized();
            float sum = 0,
                divisor = 0;
            for (var i = 0; i < _count; i++)
            {
                var dot = Vector3.Dot(m, _corrections[i].Direction);
                sum += _corrections[i].Error * dot;
                divisor += MathF.Abs(dot);
            }
            // Stops before dividing by almost zero, when the directions are all nearly at right
            // angles to the gradient.
            if (divisor < 0.000001f)
                break;
            // The average error along the gradient, weighted by how far each direction lines up
            // with it. For distances 1 and 3 along (1,0,0), starting at zero, the errors are -1
            // and -3, m is (-1,0,0), and the step is 4 / 2 = 2, which moves x to (2,0,0).
            var step = sum / divisor;
            if (step > -maxError && step < maxError)
                break;
            x -= m * step;
        }
        return x;
    }
}
