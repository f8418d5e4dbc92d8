/*
 * Fixes the output of the seeded generator Rng and checks the rules callers rely on: saved states
 * resume, ranges keep their bounds, draws use up a set number of raw values, and shapes are filled
 * evenly. Many tests run two generators side by side and compare their next raw value, which shows
 * whether both have advanced equally. The last test applies the same method to GlobalRandom, whose
 * state is static and so shared by its callers.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class RngTests
{
    [Fact]
    public void A_seed_gives_the_same_pinned_sequence_in_every_process()
    {
        // Peers seed level generation and weapon spread from this generator: a change of algorithm, seeding or float
        // conversion must fail here, not in a desynchronised match.
        var rng = new Rng(12345);
        uint[] expected = [0x89F4BEFDu, 0x94E95A78u, 0x7A8293BCu, 0xF0F3CCF8u, 0x4B9122D4u];
        foreach (var e in expected)
            Assert.Equal(e, rng.NextUInt());
        // These checks carry on from the state the five raw draws left, so adding, removing or
        // reordering a draw changes the expected values after it.
        Assert.Equal(0.11734063f, rng.Value);
        Assert.Equal(33, rng.Range(0, 100));
        Assert.Equal(new Vector3(-0.32584092f, -0.57387793f, 0.50171316f), rng.InsideUnitSphere);
        Assert.Equal(new Quaternion(0.48607898f, -0.33711576f, -0.78065574f, -0.20163526f), rng.Rotation);
    }

    [Fact]
    public void Same_seed_replays_and_a_saved_state_resumes_exactly()
    {
        var a = new Rng(-7);
        var b = new Rng(-7);
        for (var i = 0; i < 1000; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());

        // Reading State doesn't advance the generator; writing it back rewinds to that point, so
        // the same mixed draws come out again.
        var saved = a.State;
        var first = new[] { a.Value, a.Range(-5f, 5f), a.Range(0, 1000) };
        a.State = saved;
        Assert.Equal(first, new[] { a.Value, a.Range(-5f, 5f), a.Range(0, 1000) });
        var state = a.State;
        // An Rng built from a State value resumes there instead of treating the value as a fresh
        // seed.
        Assert.Equal(new Rng(state).NextUInt(), a.NextUInt());
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(999, 999999999)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_range_never_returns_its_upper_bound_but_reaches_both_ends_of_small_ranges(int min, int maxExclusive)
    {
        var rng = new Rng(99);
        // Starting each at the opposite extreme lets the first draw set both.
        int lowest = int.MaxValue,
            highest = int.MinValue;
        for (var i = 0; i < 100_000; i++)
        {
            var v = rng.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }
        // The cast to long matters for the widest case, where int.MaxValue − int.MinValue
        // overflows an int. Only small ranges are checked for reaching both ends, since 100,000
        // draws would rarely hit the ends of a huge one.
        if ((long)maxExclusive - min <= 10)
        {
            Assert.Equal(min, lowest);
            Assert.Equal(maxExclusive - 1, highest);
        }
    }

    [Fact]
    public void Every_draw_consumes_a_fixed_number_of_values_whatever_its_arguments()
    {
        // An empty range still draws once, so the rest of a seeded sequence never depends on the data.
        var a = new Rng(5);
        var b = new Rng(5);
        Assert.Equal(3, a.Range(3, 3));
        // A maximum below the minimum behaves like an empty range: the minimum comes back and one
        // value is still used.
        Assert.Equal(3, a.Range(3, -10));
        b.NextUInt();
        b.NextUInt();
        Assert.Equal(b.NextUInt(), a.NextUInt());

        var c = new Rng(5);
        var d = new Rng(5);
        _ = c.InsideUnitSphere;
        _ = c.Rotation;
        _ = c.ColorHsv();
        // Three raw values for the sphere point, three for the rotation and four for the colour.
        // Only the total of ten is verified, so a change in one draw's cost has to be reflected
        // here.
        for (var i = 0; i < 3 + 3 + 4; i++)
            d.NextUInt();
        Assert.Equal(d.NextUInt(), c.NextUInt());
    }

    [Fact]
    public void Geometric_draws_stay_in_their_shapes_and_spread_evenly()
    {
        var rng = new Rng(2024);
        var octants = new int[8];
        var sum = Vector3.Zero;
        for (var i = 0; i < 40_000; i++)
        {
            var inside = rng.InsideUnitSphere;
            Assert.True(inside.Length() <= 1.000001f);
            // The signs of X, Y and Z become bits 1, 2 and 4, so a point with only X and Z
            // positive lands in slot 5.
            octants[(inside.X > 0 ? 1 : 0) | (inside.Y > 0 ? 2 : 0) | (inside.Z > 0 ? 4 : 0)]++;
            Assert.InRange(rng.OnUnitSphere.Length(), 0.99999f, 1.00001f);
            Assert.True(rng.InsideUnitCircle.Length() <= 1.000001f);
            Assert.InRange(rng.OnUnitCircle.Length(), 0.99999f, 1.00001f);
            var q = rng.Rotation;
            Assert.InRange(q.Length(), 0.99999f, 1.00001f);
            sum += Vector3.Transform(Vector3.UnitZ, q);
            var f = rng.Range(-2f, 2f);
            // Unlike the integer range, the float checks accept the upper bound as well.
            Assert.InRange(f, -2f, 2f);
            Assert.InRange(rng.Value, 0f, 1f);
        }
        // An even spread puts 40,000 / 8 = 5,000 points in each octant. The allowed 400 either way
        // is about six standard deviations.
        foreach (var count in octants)
            Assert.InRange(count, 4_600, 5_400);
        // Uniform rotations point forward anywhere: the mean direction is near zero.
        Assert.True((sum / 40_000).Length() < 0.02f);
    }

    [Fact]
    public void Hsv_colours_keep_to_the_requested_ranges()
    {
        var rng = new Rng(3);
        for (var i = 0; i < 1000; i++)
        {
            // The arguments are minimum and maximum pairs for hue, saturation, value and alpha.
            // Alpha is compared exactly, while the others get slack for the conversion to RGB and
            // back.
            var colour = rng.ColorHsv(0.2f, 0.3f, 0.5f, 0.6f, 0.8f, 0.9f, 0.25f, 0.5f);
            var (h, s, v) = colour.ToHsv();
            Assert.InRange(colour.A, 0.25f, 0.5f);
            Assert.InRange(h, 0.2f - 1e-4f, 0.3f + 1e-4f);
            Assert.InRange(s, 0.5f - 1e-4f, 0.6f + 1e-4f);
            Assert.InRange(v, 0.8f - 1e-4f, 0.9f + 1e-4f);
        }
    }

    [Fact]
    public void The_global_generator_follows_its_seed_and_reseeds_when_the_engine_resets()
    {
        // Seeding first makes the test independent of whatever used the shared generator before
        // it.
        GlobalRandom.InitState(42);
        var reference = new Rng(42);
        Assert.Equal(reference.NextUInt(), GlobalRandom.NextUInt());
        Assert.Equal(reference.Range(0, 10), GlobalRandom.Range(0, 10));
        Assert.Equal(reference.InsideUnitSphere, GlobalRandom.InsideUnitSphere);

        var saved = GlobalRandom.State;
        var next = GlobalRandom.Value;
        GlobalRandom.State = saved;
        Assert.Equal(next, GlobalRandom.Value);

        GlobalRandom.InitState(42);
        new EngineHost().Dispose();
        var seeded = new Rng(42);
        // Two draws are compared as a pair, so one chance match with the old seed's sequence can't
        // fail the test.
        Assert.NotEqual((seeded.NextUInt(), seeded.NextUInt()), (GlobalRandom.NextUInt(), GlobalRandom.NextUInt()));
    }
}
