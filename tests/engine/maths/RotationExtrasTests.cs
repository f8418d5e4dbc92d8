/*
 * Checks the conversions between quaternions, Euler angles and angle-axis form, and the clamping
 * of quaternion interpolation. Results are mostly compared by the angle between two rotations,
 * because different Euler triples can describe the same orientation. The round trip runs on
 * generated angles, the rest on fixed ones.
 */
using System.Numerics;
using CsCheck;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class RotationExtrasTests
{
    /// <summary>
    /// Exact values are mixed in because random floats would hardly ever hit them. At a pitch of
    /// ±90 yaw and roll turn about the same axis, so the angles are no longer unique.
    /// </summary>
    static readonly Gen<float> Pitch = Gen.OneOf(Gen.Float[-89.9f, 89.9f], Gen.OneOf(90f, -90f, 270f, 0f, 180f));
    static readonly Gen<float> Angle = Gen.OneOf(Gen.Float[-720f, 720f], Gen.OneOf(0f, 90f, 180f, -180f, 359.99f));

    [Fact]
    public void Euler_angles_survive_a_round_trip_including_pitch_of_plus_or_minus_ninety()
    {
        Gen.Select(Pitch, Angle, Angle)
            .Sample(
                (pitch, yaw, roll) =>
                {
                    var q = Rotations.Euler(pitch, yaw, roll);
                    var e = Rotations.ToEuler(q);
                    Assert.InRange(e.X, 0f, 360f);
                    Assert.InRange(e.Y, 0f, 360f);
                    Assert.InRange(e.Z, 0f, 360f);
                    // InRange accepts its upper bound, so this separately rules out 360, which
                    // must read back as 0.
                    Assert.True(e.X < 360 && e.Y < 360 && e.Z < 360);
                    // The same orientation back, even where yaw and roll share one axis.
                    Assert.True(Rotations.Angle(q, Rotations.FromEuler(e)) < 0.1f, $"({pitch}, {yaw}, {roll}) read back as {e}");
                    // Single angles are comparable only away from the poles. A pitch of 180 is
                    // skipped as well, since the same orientation can be written with pitch 0 and
                    // yaw and roll each turned by 180.
                    if (MathF.Abs(pitch) < 85)
                    {
                        Assert.True(MathF.Abs(MathX.DeltaAngle(pitch, e.X)) < 0.05f);
                        Assert.True(MathF.Abs(MathX.DeltaAngle(yaw, e.Y)) < 0.05f);
                        Assert.True(MathF.Abs(MathX.DeltaAngle(roll, e.Z)) < 0.05f);
                    }
                },
                iter: 5000
            );
    }

    [Fact]
    public void Angle_axis_turns_clockwise_seen_from_the_axis_tip_and_reads_back()
    {
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(90, Vector3.UnitY))) < 1e-6f);
        Assert.True(
            Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(90, new Vector3(5, 0, 0)))) < 1e-6f
        );
        // A zero axis can't be normalised, so no rotation is returned. The length of other axes
        // has no effect, as (5, 0, 0) shows above.
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45, Vector3.Zero));
        Assert.True(Rotations.Angle(Rotations.Euler(0, 30, 0), Rotations.AngleAxis(30, Vector3.UnitY)) < 0.01f);

        Rotations.ToAngleAxis(Rotations.AngleAxis(-120, new Vector3(1, 1, 0)), out var degrees, out var axis);
        // A negative angle reads back as a positive one about the opposite axis.
        Assert.Equal(120f, degrees, 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.Normalize(new Vector3(1, 1, 0)), axis) < 1e-5f);
        // The axis is ignored because a zero rotation doesn't determine one.
        Rotations.ToAngleAxis(Quaternion.Identity, out degrees, out _);
        Assert.Equal(0f, degrees);
    }

    [Fact]
    public void Slerp_and_lerp_clamp_their_progress()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0, 90, 0);
        Assert.True(Rotations.Angle(b, Rotations.Slerp(a, b, 2)) < 0.01f);
        Assert.True(Rotations.Angle(a, Rotations.Slerp(a, b, -1)) < 0.01f);
        Assert.Equal(45f, Rotations.Angle(a, Rotations.Slerp(a, b, 0.5f)), 0.05f);
        Assert.True(Rotations.Angle(b, Rotations.Lerp(a, b, 3)) < 0.01f);
    }
}
