/*
 * Pins the controller's arithmetic to values worked out by hand, with no world, runner or clock.
 * The static helpers are called directly, while the resolver is first given its corrections and
 * then asked for an answer. The KCCData tests depend on order as well: reading a rotation caches
 * it, so they read before they change or copy a look, to see whether a cached value is rightly
 * kept or dropped.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>The controller's pure arithmetic: look angles, the correction resolver, acceleration and friction.</summary>
public class FormulaTests
{
    /// <summary>
    /// 190 - 360 = -170 and -540 + 360 = -180. Both ends of the range stay as they are, and
    /// infinity and NaN give 0.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-540f, -180f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(1e12f, -64f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Yaw_wraps_by_remainder_and_ends_for_any_input(float yaw, float expected)
    {
        var wrapped = KCCUtility.WrapYaw(yaw);
        Assert.True(wrapped >= -180 && wrapped <= 180);
        // The 1e12 row is held to the range only: floats of that size lie 65536 apart, too coarse
        // to carry an angle.
        if (float.IsFinite(yaw) && MathF.Abs(yaw) < 1e6f)
            Assert.Equal(expected, wrapped, 0.0001f);
        else if (!float.IsFinite(yaw))
            Assert.Equal(expected, wrapped);
    }

    /// <summary>
    /// From 170 to -170 is 20 degrees across the wrap, so halfway is 180 and not 0. An alpha of 2
    /// stops at the target, and a quarter of the way from 10 to 30 is 15.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)]
    [InlineData(-170f, 170f, 0.5f, 180f)]
    [InlineData(10f, 20f, 2f, 20f)]
    [InlineData(10f, 30f, 0.25f, 15f)]
    public void Yaw_interpolates_the_short_way_round(float from, float to, float alpha, float expected) =>
        Assert.Equal(expected, KCCUtility.InterpolateRange(from, to, -180, 180, alpha), 0.0001f);

    [Fact]
    public void An_empty_range_is_refused() =>
        Assert.Equal(
            "max must be greater than min!",
            Assert.Throws<ArgumentException>(() => KCCUtility.InterpolateRange(0, 0, 0, 0, 0.5f)).Message
        );

    /// <summary>
    /// The limits are themselves held within -90 and 90, so a maximum of 200 acts as 90. When they
    /// are crossed, as 20 and 10 are, the minimum wins.
    /// </summary>
    [Theory]
    [InlineData(100f, -90f, 90f, 90f)]
    [InlineData(100f, -120f, 200f, 90f)]
    [InlineData(0f, 20f, 10f, 20f)]
    public void Pitch_is_limited_to_its_range_within_straight_up_and_down(float pitch, float min, float max, float expected)
    {
        var data = new KCCData();
        data.SetLookRotation(pitch, 0, min, max);
        Assert.Equal(expected, data.LookPitch);
    }

    [Fact]
    public void Changing_only_the_pitch_keeps_the_body_rotation_cached()
    {
        var data = new KCCData();
        // These reads fill both caches; without them there would be nothing to keep or drop.
        _ = data.LookDirection;
        _ = data.TransformRotation;
        data.AddLookRotation(10, 0);
        // The look direction depends on the pitch, the body's rotation on the yaw alone, which a
        // change of 0 leaves as it was.
        Assert.False(data.IsLookDirectionCached);
        Assert.True(data.IsTransformRotationCached);
    }

    /// <summary>
    /// Opposing corrections leave their difference, 0.1 - 0.05. For the slanted pair, x = 0.1
    /// satisfies the first, and -0.5 * 0.1 + 0.866 * z = 0.1 then gives z = 0.1732. Perpendicular
    /// ones add up, and an empty set gives zero.
    /// </summary>
    public static TheoryData<Vector3[], float[], Vector3> Resolutions =>
        new()
        {
            { [Vector3.UnitY, -Vector3.UnitY], [0.1f, 0.05f], new Vector3(0, 0.05f, 0) },
            { [Vector3.UnitX, new Vector3(-0.5f, 0, 0.8660254f)], [0.1f, 0.1f], new Vector3(0.1f, 0, 0.17320508f) },
            { [Vector3.UnitX, Vector3.UnitZ], [0.1f, 0.1f], new Vector3(0.1f, 0, 0.1f) },
            { [Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX], [0.02f, 0.1f, 0.05f], new Vector3(0.05f, 0.02f, 0) },
            { [], [], Vector3.Zero },
        };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void The_resolver_meets_opposing_walls_and_floors_exactly(Vector3[] directions, float[] distances, Vector3 expected)
    {
        var resolver = new KCCResolver(64);
        for (var i = 0; i < directions.Length; i++)
            resolver.AddCorrection(directions[i], distances[i]);
        var best = resolver.CalculateBest(12, 0.0001f);
        Assert.True(Vector3.Distance(expected, best) < 0.0005f, $"{best} instead of {expected}");
    }

    [Fact]
    public void The_binary_solution_takes_two_corrections_at_most()
    {
        // There is room for four, so all three corrections fit and it is their count that is
        // refused.
        var resolver = new KCCResolver(4);
        for (var i = 0; i < 3; i++)
            resolver.AddCorrection(Vector3.UnitX, 1);
        Assert.Equal(
            "Count of corrections must be 2 at max!",
            Assert.Throws<InvalidOperationException>(() => resolver.CalculateBinary()).Message
        );
    }

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(10f, 1f)]
    public void Acceleration_never_pushes_past_the_top_speed(float proportional, float expected)
    {
        // At speed 4 under a top speed of 5 only 1 can be added, whichever strength is given.
        var a = KCCPhysicsUtility.GetAcceleration(new Vector3(4, 0, 0), Vector3.UnitX, Vector3.One, 5, true, 1, 0, 0, proportional, 0.1f);
        Assert.Equal(expected, a.X, 0.0001f);
        Assert.Equal(
            Vector3.Zero,
            KCCPhysicsUtility.GetAcceleration(new Vector3(4, 0, 0), Vector3.UnitX, Vector3.One, 5, true, 0, 10, 10, 10, 0.1f)
        );
    }

    /// <summary>
    /// 1 + 0.2 - 0.5 = 0.7 keeps its sign. 0.2 - 0.5 would cross zero, so the axis stops at 0; the
    /// last row mirrors this.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, -0.5f, 0.7f)]
    [InlineData(0.2f, 0f, -0.5f, 0f)]
    [InlineData(-0.2f, 0f, 0.5f, 0f)]
    public void Friction_stops_an_axis_but_never_reverses_it(float v, float a, float f, float expected) =>
        Assert.Equal(
            expected,
            KCCPhysicsUtility.CombineAccelerationAndFriction(new Vector3(v, 0, 0), new Vector3(a, 0, 0), new Vector3(f, 0, 0)).X,
            0.0001f
        );

    [Fact]
    public void Friction_stronger_than_the_speed_only_stops_it() =>
        Assert.Equal(1f, KCCPhysicsUtility.GetFriction(Vector3.UnitX, Vector3.UnitX, Vector3.One, 5, true, 2, 0, 0, 1).Length(), 0.0001f);

    [Fact]
    public void Normalising_a_tiny_vector_gives_zero_not_nan()
    {
        // Dividing a zero vector by its own length gives NaN, which would spread through later
        // sums, so very short vectors become zero instead.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).Normalized());
        Assert.Equal(Vector3.Zero, new Vector3(0, 0, 0).ClampToNormalized());
        Assert.Equal(1f, new Vector3(3, 0, 4).ClampToNormalized().Length(), 0.0001f);
    }

    /// <summary>
    /// A copy's rotations are those of the look it took, whether its source had worked them out or it had some of its
    /// own already, and a later turn of the copy works them out anew.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 10f, 30f)]
    [InlineData(10f, 30f, -25f, 30f)]
    [InlineData(10f, 30f, 10f, -120f)]
    [InlineData(0f, 0f, 45f, 90f)]
    public void A_copied_record_turns_as_its_own_look_does(float pitch, float yaw, float otherPitch, float otherYaw)
    {
        // The rows change neither angle, the pitch alone, the yaw alone and both, so a stale
        // rotation of either kind would show.
        var source = new KCCData();
        source.SetLookRotation(otherPitch, otherYaw);
        _ = (source.LookRotation, source.LookDirection, source.TransformRotation, source.TransformDirection);
        var copy = new KCCData();
        copy.SetLookRotation(pitch, yaw);
        // Only two of the four rotations are read, so the copy takes the source's values with some
        // of its own cached and some not.
        _ = (copy.LookRotation, copy.TransformRotation);
        copy.CopyValuesFromOther(source);
        // The reference never copied anything, so its rotations can only come from its own look.
        var fresh = new KCCData();
        fresh.SetLookRotation(otherPitch, otherYaw);
        Assert.Equal(fresh.LookRotation, copy.LookRotation);
        Assert.Equal(fresh.LookDirection, copy.LookDirection);
        Assert.Equal(fresh.TransformRotation, copy.TransformRotation);
        Assert.Equal(fresh.TransformDirection, copy.TransformDirection);
        // And the other way round: a later turn of the copy is worked out again, not taken from the source.
        copy.LookPitch = pitch;
        copy.LookYaw = yaw;
        var own = new KCCData();
        own.SetLookRotation(pitch, yaw);
        Assert.Equal(own.LookRotation, copy.LookRotation);
        Assert.Equal(own.TransformDirection, copy.TransformDirection);
    }
}
