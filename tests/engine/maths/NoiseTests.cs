/*
 * Checks that Noise stays within 0 to 1, makes good use of that range, changes smoothly and gives
 * fixed values. Random sample points come from a seeded Rng, so each run tests the same ones.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class NoiseTests
{
    /// <summary>
    /// Gradient noise multiplies gradients by the offset from the lattice point. That offset is
    /// zero here, so the signed result 0 maps to exactly one half, for negative coordinates too.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 7)]
    [InlineData(-5, 12)]
    [InlineData(1000, -1000)]
    public void Integer_lattice_points_give_one_half(int x, int y)
    {
        Assert.Equal(0.5f, Noise.Perlin(x, y));
        Assert.Equal(0.5f, Noise.Perlin(x, y, x - y));
    }

    [Fact]
    public void Values_stay_in_zero_to_one_use_the_range_and_vary_smoothly()
    {
        var rng = new Rng(8);
        float lo = 1,
            hi = 0;
        for (var i = 0; i < 100_000; i++)
        {
            float x = rng.Range(-500f, 500f),
                y = rng.Range(-500f, 500f),
                z = rng.Range(-500f, 500f);
            var n2 = Noise.Perlin(x, y);
            var n3 = Noise.Perlin(x, y, z);
            Assert.InRange(n2, 0f, 1f);
            Assert.InRange(n3, 0f, 1f);
            Assert.InRange(Noise.Fractal(x, y, 5), 0f, 1f);
            Assert.InRange(Noise.Fractal(x, y, z, 3, 2.5f, 0.6f), 0f, 1f);
            // The extremes pool the 2D and 3D values, so the final range check doesn't judge them
            // separately.
            lo = MathF.Min(lo, MathF.Min(n2, n3));
            hi = MathF.Max(hi, MathF.Max(n2, n3));
            // Gradient noise is continuous: a small step makes a small change.
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n2) < 0.01f);
        }
        Assert.True(lo < 0.15f && hi > 0.85f, $"range seen {lo}..{hi}");
    }

    [Fact]
    public void Noise_is_pinned_so_every_peer_builds_the_same_terrain()
    {
        // No tolerance is given, so even a change in float rounding fails.
        Assert.Equal(0.66918504f, Noise.Perlin(0.3f, 0.7f));
        Assert.Equal(0.38615775f, Noise.Perlin(12.25f, -3.5f, 7.75f));
        Assert.Equal(0.5331257f, Noise.Fractal(1.3f, 2.1f, 4));
    }
}
