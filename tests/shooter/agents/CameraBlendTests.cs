/*
 * Checks how CameraBlend moves a camera offset from one placement to another. Set names the new
 * target, and Advance adds elapsed time, given the blend's full duration, and returns the
 * placement for that moment.
 */
using System.Numerics;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public sealed class CameraBlendTests
{
    static readonly Vector3 Shoulder = new(0.7f, 0.3f, -3.6f);
    static readonly Vector3 Aim = new(0.8f, 0.25f, -2.1f);
    static readonly Vector3 Flight = new(0, 0.5f, -4.5f);

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void A_change_moves_evenly_across_the_set_time_and_then_holds()
    {
        var blend = new CameraBlend(Shoulder);
        Assert.False(blend.Set(Shoulder));
        Assert.True(blend.Set(Aim));
        Near(Vector3.Lerp(Shoulder, Aim, 0.25f), blend.Advance(0.075f, 0.3f));
        Near(Vector3.Lerp(Shoulder, Aim, 0.5f), blend.Advance(0.075f, 0.3f));
        Assert.True(blend.IsBlending);
        // Elapsed time is now 0.35 of 0.3, so the blend must stop at the target, not run past it.
        Near(Aim, blend.Advance(0.2f, 0.3f));
        Assert.False(blend.IsBlending);
        Near(Aim, blend.Advance(1, 0.3f));
    }

    [Fact]
    public void A_change_during_a_blend_starts_over_from_the_placement_that_was_current()
    {
        var blend = new CameraBlend(Shoulder);
        blend.Set(Aim);
        blend.Advance(0.15f, 0.3f);
        // The new blend starts at Aim, not at the point halfway there, and its time starts from 0.
        blend.Set(Flight);
        Near(Vector3.Lerp(Aim, Flight, 0.5f), blend.Advance(0.15f, 0.3f));
        Near(Flight, blend.Advance(0.15f, 0.3f));
    }
}
