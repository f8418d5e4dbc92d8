namespace Tellimo.Engine.Maths;

/// <summary>
/// Trigonometry and cube roots built only from IEEE additions, multiplications and divisions, so the results are
/// bit-identical on every platform (the runtime's own sin and cos come from the platform's C library and can differ
/// in the last bit). Used where peers must agree exactly, such as the random generator's geometric draws.
/// </summary>
public static class PortableMath
{
    /// <summary>Sine and cosine of an angle given in turns (1 turn = 360 degrees).</summary>
    public static (double Sin, double Cos) SinCosTurns(double turns)
    {
        // Reduce to an octant around a quarter turn, where short Taylor series are accurate to about 1e-11.
        var quarter = Math.Round(turns * 4, MidpointRounding.ToEven);
        var x = (turns * 4 - quarter) * (Math.PI / 2);
        var x2 = x * x;
        var s = x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800))))));
        var c = 1 + x2 * (-0.5 + x2 * (1.0 / 24 + x2 * (-1.0 / 720 + x2 * (1.0 / 40320 + x2 * (-1.0 / 3628800 + x2 * (1.0 / 479001600))))));
        return ((long)quarter & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    /// <summary>Sine and cosine of an angle in degrees.</summary>
    public static (float Sin, float Cos) SinCosDegrees(float degrees)
    {
        var (s, c) = SinCosTurns(degrees / 360.0);
        return ((float)s, (float)c);
    }

    /// <summary>The real cube root.</summary>
    public static double Cbrt(double value)
    {
        if (value == 0 || !double.IsFinite(value))
            return value;
        var negative = value < 0;
        var v = Math.Abs(value);
        // A first guess from the exponent bits, then Newton steps, each of which doubles the correct digits.
        var y = BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(v) / 3 + 0x2A9F7893782DA1CE);
        for (var i = 0; i < 5; i++)
            y = (2 * y + v / (y * y)) / 3;
        return negative ? -y : y;
    }
}
