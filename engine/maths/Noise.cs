namespace Tellimo.Engine.Maths;

/// <summary>
/// Gradient (Perlin) noise in 2D and 3D, giving values in 0..1 with 0.5 at every integer lattice point. Smooth,
/// repeats every 256 units, the same in every process, allocation-free. It draws nothing from any random generator.
/// </summary>
public static class Noise
{
    // The lattice permutation, built once from a fixed seed so every process has the same table.
    static readonly byte[] Perm = BuildPermutation(0x5EED_1234u);

    // Raw noise with these gradients reaches just under ±1 in both 2D and 3D (measured over millions of samples), so
    // halving it fits 0..1; the clamp only guards against rounding at an extreme.
    const float Scale2 = 0.5f;
    const float Scale3 = 0.5f;

    /// <summary>2D noise in 0..1.</summary>
    public static float Perlin(float x, float y) => Clamp01(0.5f + Scale2 * Raw(x, y));

    /// <summary>3D noise in 0..1.</summary>
    public static float Perlin(float x, float y, float z) => Clamp01(0.5f + Scale3 * Raw(x, y, z));

    /// <summary>
    /// Sum of <paramref name="octaves"/> layers, each <paramref name="lacunarity"/> times finer and <paramref name="gain"/>
    /// times weaker than the last, normalised back to 0..1.
    /// </summary>
    public static float Fractal(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0,
            amplitude = 1,
            total = 0,
            frequency = 1;
        for (var i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += (Perlin(x * frequency, y * frequency) - 0.5f) * amplitude;
            total += amplitude;
            amplitude *= gain;
            frequency *= lacunarity;
        }
        return Clamp01(0.5f + sum / total);
    }

    /// <inheritdoc cref="Fractal(float, float, int, float, float)"/>
    public static float Fractal(float x, float y, float z, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0,
            amplitude = 1,
            total = 0,
            frequency = 1;
        for (var i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += (Perlin(x * frequency, y * frequency, z * frequency) - 0.5f) * amplitude;
            total += amplitude;
            amplitude *= gain;
            frequency *= lacunarity;
        }
        return Clamp01(0.5f + sum / total);
    }

    static float Clamp01(float v) =>
        v < 0 ? 0
        : v > 1 ? 1
        : v;

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal static float Raw(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)fx & 255;
        var yi = (int)fy & 255;
        x -= fx;
        y -= fy;
        var u = Fade(x);
        var v = Fade(y);
        var p = Perm;
        int a = p[xi] + yi,
            b = p[xi + 1] + yi;
        return Lerp(Lerp(Grad(p[a], x, y), Grad(p[b], x - 1, y), u), Lerp(Grad(p[a + 1], x, y - 1), Grad(p[b + 1], x - 1, y - 1), u), v);
    }

    internal static float Raw(float x, float y, float z)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var fz = MathF.Floor(z);
        var xi = (int)fx & 255;
        var yi = (int)fy & 255;
        var zi = (int)fz & 255;
        x -= fx;
        y -= fy;
        z -= fz;
        var u = Fade(x);
        var v = Fade(y);
        var w = Fade(z);
        var p = Perm;
        int a = p[xi] + yi,
            aa = p[a] + zi,
            ab = p[a + 1] + zi;
        int b = p[xi + 1] + yi,
            ba = p[b] + zi,
            bb = p[b + 1] + zi;
        return Lerp(
            Lerp(
                Lerp(Grad(p[aa], x, y, z), Grad(p[ba], x - 1, y, z), u),
                Lerp(Grad(p[ab], x, y - 1, z), Grad(p[bb], x - 1, y - 1, z), u),
                v
            ),
            Lerp(
                Lerp(Grad(p[aa + 1], x, y, z - 1), Grad(p[ba + 1], x - 1, y, z - 1), u),
                Lerp(Grad(p[ab + 1], x, y - 1, z - 1), Grad(p[bb + 1], x - 1, y - 1, z - 1), u),
                v
            ),
            w
        );
    }

    // Eight unit-ish directions in 2D: the axes and the diagonals.
    static float Grad(int hash, float x, float y) =>
        (hash & 7) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            3 => -x - y,
            4 => x,
            5 => -x,
            6 => y,
            _ => -y,
        };

    // The twelve edge directions of a cube (four repeated to fill sixteen).
    static float Grad(int hash, float x, float y, float z)
    {
        var h = hash & 15;
        var u = h < 8 ? x : y;
        var v =
            h < 4 ? y
            : h is 12 or 14 ? x
            : z;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    static byte[] BuildPermutation(uint seed)
    {
        var table = new byte[512];
        for (var i = 0; i < 256; i++)
            table[i] = (byte)i;
        var s = seed;
        for (var i = 255; i > 0; i--)
        {
            // xorshift32: a fixed, portable shuffle of the lattice.
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            var j = (int)(s % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        for (var i = 0; i < 256; i++)
            table[256 + i] = table[i];
        return table;
    }
}
