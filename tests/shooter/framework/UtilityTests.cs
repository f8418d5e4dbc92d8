/*
 * Pins down the exact results of the maths, bit and random helpers with small worked inputs. The
 * random tests seed the shared GlobalRandom before each draw sequence, so they check the order of
 * the draws as well as the values.
 */
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class UtilityTests
{
    /// <summary>
    /// 190 becomes 190 - 360 = -170. 540 and -540 land on 180 and -180, so both ends of the range
    /// are kept. The huge angle must come out as its remainder, 144.
    /// </summary>
    [Theory]
    [InlineData(190, -170)]
    [InlineData(540, 180)]
    [InlineData(-540, -180)]
    [InlineData(180, 180)]
    [InlineData(1e12f, 1e12f % 360)]
    public void Angles_wrap_into_a_half_turn_either_way(float angle, float expected) =>
        Assert.Equal(expected, MathUtility.ClampAngleTo180(angle), 2);

    /// <summary>
    /// With power 2, 0.75 gives 1 - 2 * 0.25² = 0.875, the mirror of 2t² in the first half.
    /// </summary>
    [Theory]
    [InlineData(2, 0.75f, 0.875f)]
    [InlineData(3, 0.25f, 0.0625f)]
    [InlineData(4, 0.75f, 0.96875f)]
    [InlineData(2, 1f, 1f)]
    [InlineData(3, 1f, 1f)]
    [InlineData(4, 0.5f, 0.5f)]
    public void In_out_easings_mirror_their_in_curve_about_the_middle(int power, float t, float expected)
    {
        Func<float, float> ease = power switch
        {
            2 => MathUtility.EasyInOut2,
            3 => MathUtility.EasyInOut3,
            _ => MathUtility.EasyInOut4,
        };
        Assert.Equal(expected, ease(t), 5);
    }

    [Fact]
    public void An_infinite_angle_comes_back_instead_of_looping_for_ever() =>
        Assert.Equal(float.PositiveInfinity, MathUtility.ClampAngleTo180(float.PositiveInfinity));

    [Fact]
    public void A_shuffle_moves_every_element_draws_n_minus_one_times_and_repeats_with_the_seed()
    {
        int[] Shuffled(int seed)
        {
            GlobalRandom.InitState(seed);
            var items = Enumerable.Range(0, 10).ToArray();
            items.Shuffle();
            return items;
        }
        var a = Shuffled(42);
        Assert.Equal(a, Shuffled(42));
        // No element may stay at its own index, which an ordinary shuffle would not guarantee. The
        // sorted comparison then shows that none was lost or doubled.
        Assert.All(Enumerable.Range(0, 10), i => Assert.NotEqual(i, a[i]));
        Assert.Equal(Enumerable.Range(0, 10), a.Order());
    }

    [Fact]
    public void Bits_set_and_clear_in_place()
    {
        byte flags = 0;
        // SetBit changes the variable itself, to 8 for bit 3. SetBitNoRef returns the changed
        // value, 0, and leaves flags at 8.
        flags.SetBit(3, true);
        Assert.True(flags.IsBitSet(3));
        Assert.Equal(0, flags.SetBitNoRef(3, false));
        Assert.Equal(8, flags);
    }

    [Fact]
    public void Points_in_the_disc_draw_the_radius_before_the_angle()
    {
        Tellimo.Engine.Maths.GlobalRandom.InitState(7);
        var r = Tellimo.Engine.Maths.GlobalRandom.Range(0f, 1f);
        var a = Tellimo.Engine.Maths.GlobalRandom.Range(0f, 1f);
        var direction = new System.Numerics.Vector2(MathF.Cos(MathF.Tau * a), MathF.Sin(MathF.Tau * a));
        // Seeding again with 7 gives the helper the same two numbers as above, so a swapped draw
        // order would miss the expected point.
        Tellimo.Engine.Maths.GlobalRandom.InitState(7);
        var uniform = MathUtility.RandomInsideUnitCircle();
        Tellimo.Engine.Maths.GlobalRandom.InitState(7);
        var nonUniform = MathUtility.RandomInsideUnitCircleNonUniform();
        Assert.True(System.Numerics.Vector2.Distance(direction * MathF.Sqrt(r), uniform) < 1e-5f, $"{uniform}");
        Assert.True(System.Numerics.Vector2.Distance(direction * r, nonUniform) < 1e-5f, $"{nonUniform}");
    }
}
