/*
 * Pins the edge behaviour of the MathX helpers: rounding and wrapping of negative numbers, angles
 * across zero, clamped against unclamped interpolation, damping over time, and ray and segment
 * geometry. Most expected values can be worked out by hand. The damping tests instead feed each
 * result and velocity into the next call and check bounds along the way.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class MathXTests
{
    /// <summary>
    /// Halves go to the even integer, so 1.5 and 2.5 both give 2; rounding away from zero would
    /// give 3 for the latter.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.4f, -2)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, MathX.RoundToInt(value));
        Assert.Equal(expected, MathX.Round(value));
    }

    /// <summary>
    /// A plain int cast drops the fraction towards zero and would turn −1.5 into −1, where the
    /// floor is −2.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-2f, -2, -2)]
    public void Floor_and_ceiling_go_the_right_way_for_negatives(float value, int floor, int ceiling)
    {
        Assert.Equal(floor, MathX.FloorToInt(value));
        Assert.Equal(ceiling, MathX.CeilToInt(value));
    }

    /// <summary>
    /// The result lies from 0 up to but not including the length: −1 becomes −1 + 8 = 7, and −8
    /// becomes 0 rather than 8.
    /// </summary>
    [Theory]
    [InlineData(-1f, 8f, 7f)]
    [InlineData(17f, 8f, 1f)]
    [InlineData(-8f, 8f, 0f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Repeat_is_never_negative(float t, float length, float expected) => Assert.Equal(expected, MathX.Repeat(t, length), 1e-6f);

    /// <summary>
    /// The C# % operator keeps the sign of the dividend, so −9 % 8 is −1, while Mod must return 7.
    /// </summary>
    [Theory]
    [InlineData(-1, 8, 7)]
    [InlineData(-9, 8, 7)]
    [InlineData(9, 8, 1)]
    [InlineData(-8, 8, 0)]
    public void Integer_mod_is_never_negative(int value, int modulus, int expected) => Assert.Equal(expected, MathX.Mod(value, modulus));

    /// <summary>
    /// An exact half turn comes out as +180, not −180. Whole turns drop out first: 720 to −90 is
    /// −810, which equals −90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, -90f, -90f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(from, to), 1e-4f);

    [Fact]
    public void Angle_interpolation_and_approach_cross_zero_the_short_way()
    {
        // The midpoint is 350 + 20 / 2 = 360. Repeat brings it to 0, so the check doesn't depend
        // on whether LerpAngle wraps its result.
        Assert.Equal(0f, MathX.Repeat(MathX.LerpAngle(350, 10, 0.5f), 360), 1e-4f);
        Assert.Equal(355f, MathX.MoveTowardsAngle(350, 10, 5), 1e-4f);
        // The step of 25 exceeds the gap of 20, so the result is the target itself, not 370 or a
        // value beyond it.
        Assert.Equal(10f, MathX.MoveTowardsAngle(350, 10, 25));
        Assert.Equal(3f, MathX.MoveTowards(0, 10, 3));
        Assert.Equal(10f, MathX.MoveTowards(9, 10, 3));
        // Time runs up to 2 and back down, so 3 reads 2 − 1 = 1.
        Assert.Equal(1f, MathX.PingPong(3, 2), 1e-6f);
        Assert.Equal(0.5f, MathX.PingPong(3.5f, 2), 1e-6f);
    }

    [Fact]
    public void Lerps_and_remaps_clamp_where_they_say()
    {
        Assert.Equal(10f, MathX.Lerp(0, 10, 2));
        Assert.Equal(20f, MathX.LerpUnclamped(0, 10, 2));
        Assert.Equal(0.25f, MathX.InverseLerp(4, 8, 5));
        // Equal ends leave no range to divide by; the result is defined as 0.
        Assert.Equal(0f, MathX.InverseLerp(4, 4, 5));
        Assert.Equal(75f, MathX.Remap(0.5f, 0, 1, 50, 100));
        Assert.Equal(100f, MathX.Remap(3, 0, 1, 50, 100));
        // Without the clamp, 50 + 3 · 50 = 200.
        Assert.Equal(200f, MathX.RemapUnclamped(3, 0, 1, 50, 100));
        Assert.Equal(0.5f, MathX.SmoothStep(0, 1, 0.5f));
        Assert.Equal(0.15625f, MathX.SmoothStep(0, 1, 0.25f), 1e-6f);
        Assert.True(MathX.Approximately(1f, 1f + 1e-7f));
        Assert.False(MathX.Approximately(1f, 1.001f));
        // Zero counts as positive here, whereas Math.Sign returns 0 for it.
        Assert.Equal(1f, MathX.Sign(0));
        Assert.Equal(-1f, MathX.Sign(-3));
    }

    [Fact]
    public void Smooth_damp_survives_zero_time_and_settles_without_overshoot()
    {
        var velocity = 2f;
        // With no time elapsed, neither the position nor the caller's velocity may change.
        Assert.Equal(5f, MathX.SmoothDamp(5, 10, ref velocity, 0.3f, 0));
        Assert.Equal(2f, velocity);
        velocity = 0;
        // A smoothing time of zero must not lead to a division by zero.
        var zeroTime = MathX.SmoothDamp(5, 10, ref velocity, 0, 0.02f);
        Assert.True(float.IsFinite(zeroTime) && float.IsFinite(velocity));
        Assert.InRange(zeroTime, 5f, 10f);

        float x = 0,
            v = 0;
        // These steps cover about 3.3 seconds, roughly eleven smoothing times, enough to settle
        // within the tolerance.
        for (var i = 0; i < 200; i++)
        {
            x = MathX.SmoothDamp(x, 10, ref v, 0.3f, 1 / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 1e-3f);

        float capped = 0,
            cv = 0;
        capped = MathX.SmoothDamp(capped, 100, ref cv, 0.5f, 0.1f, maxSpeed: 2);
        // Starting at rest, a limit of 2 units per second allows at most 0.2 units in 0.1 seconds.
        Assert.True(capped <= 0.2f + 1e-4f);

        Vector3 p = Vector3.Zero,
            pv = Vector3.Zero,
            goal = new(3, -4, 0);
        Assert.Equal(p, MathX.SmoothDamp(p, goal, ref pv, 0.2f, 0));
        for (var i = 0; i < 200; i++)
        {
            p = MathX.SmoothDamp(p, goal, ref pv, 0.2f, 1 / 60f);
            // The goal is 5 units from the start (3-4-5), so going farther than that would be an
            // overshoot.
            Assert.True(Vector3.Distance(p, Vector3.Zero) <= 5.0001f);
        }
        Assert.True(Vector3.Distance(p, goal) < 1e-3f);
    }

    [Fact]
    public void Ray_plane_and_segment_helpers()
    {
        Assert.True(MathX.IntersectRayPlane(new Vector3(0, 5, 0), -Vector3.UnitY, Vector3.Zero, Vector3.UnitY, out var d));
        Assert.Equal(5f, d);
        Assert.True(MathX.IntersectRayPlane(new Vector3(0, 5, 0), Vector3.UnitY, Vector3.Zero, Vector3.UnitY, out d));
        // The distance is signed: a plane behind the ray still returns true, so a caller that
        // wants only hits ahead must test the sign. Only the parallel ray below returns false.
        Assert.Equal(-5f, d);
        Assert.False(MathX.IntersectRayPlane(Vector3.UnitY, Vector3.UnitX, Vector3.Zero, Vector3.UnitY, out _));

        var a = new Vector3(0, 0, 0);
        var b = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), MathX.ClosestPointOnSegment(a, b, new Vector3(4, 3, 1)));
        Assert.Equal(a, MathX.ClosestPointOnSegment(a, b, new Vector3(-4, 3, 1)));
        Assert.Equal(b, MathX.ClosestPointOnSegment(a, b, new Vector3(14, 3, 1)));
        // A segment of zero length has no direction to project on, so its one point is returned.
        Assert.Equal(a, MathX.ClosestPointOnSegment(a, a, new Vector3(1, 1, 1)));
        Assert.Equal(new Vector2(2, 0), MathX.ClosestPointOnSegment(Vector2.Zero, new Vector2(4, 0), new Vector2(2, 5)));
    }
}
