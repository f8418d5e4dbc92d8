/*
 * Checks closed-form sphere and capsule queries against boxes by comparing them with slower
 * answers worked out here. CsCheck draws the poses from ShapeGen, and a failed assertion in a
 * Sample body fails that draw. PointBoxDistance is the yardstick for the sweep and segment tests,
 * which sample it along a path and allow for the gaps between samples. The overlap test has no
 * such yardstick: it sets one library answer against another, so it shows agreement, not that
 * either is right.
 */
using System.Numerics;
using CsCheck;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>The closed-form sphere and capsule answers against boxes, checked against brute force on random poses.</summary>
public sealed class RoundBoxTests
{
    static readonly Gen<Vector3> Extents = ShapeGen.Vector(0.05f, 2f);
    static readonly Gen<Vector3> Point = ShapeGen.Vector(-4f, 4f);
    static readonly Gen<Quaternion> Rotation = ShapeGen.Rotation;

    /// <summary>
    /// Turns the point into the box's frame, clamps it to the half extents and measures how far the
    /// clamp moved it. With half extents (1, 1, 1), a local point (3, 0.5, 0) clamps to (1, 0.5,
    /// 0), giving 2. A point inside clamps to itself and gives 0, so this says nothing of depth.
    /// </summary>
    static float PointBoxDistance(Vector3 p, in ShapePose box)
    {
        // The conjugate undoes the rotation only for a unit quaternion, which ShapeGen.Rotation
        // supplies.
        var local = Vector3.Transform(p - box.Position, Quaternion.Conjugate(box.Rotation));
        return Vector3.Distance(local, Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents));
    }

    [Fact]
    public void A_swept_sphere_stops_where_it_first_touches_the_box()
    {
        Gen.Select(Extents, Rotation, Point, Gen.Float[0.05f, 1f], Point)
            .Sample(
                (extents, rotation, from, radius, aim) =>
                {
                    var box = ShapePose.Box(new Vector3(0.3f, -0.2f, 0.1f), extents, rotation);
                    var sphere = ShapePose.Sphere(from, radius);
                    // A tiny aim has no dependable direction to normalise, and a sphere touching
                    // at the start would break the assertion below that the cast did not begin
                    // inside.
                    if (aim.LengthSquared() < 1e-4f || PointBoxDistance(from, box) <= radius + 1e-3f)
                        return;
                    var dir = Vector3.Normalize(aim);
                    const float reach = 12;
                    var hit = Narrow.Cast(sphere, dir, reach, box, out var distance, out var point, out var normal, out _, out var inside);
                    Assert.False(inside);
                    // Nothing along the way before the stop (or along the whole reach on a miss) enters the box.
                    var end = hit ? distance : reach;
                    // The samples lie at most 12 / 400 = 0.03 apart. The last one is the stop
                    // itself, where the distance equals the radius, hence the small tolerance.
                    for (var i = 0; i <= 400; i++)
                        Assert.True(PointBoxDistance(from + dir * (end * i / 400), box) >= radius - 1e-3f, $"enters before {end}");
                    if (!hit)
                        return;
                    var centre = from + dir * distance;
                    // With the loop above this pins the stop from both sides: not too late, since
                    // nothing entered earlier, and not too early, since the sphere touches here.
                    Assert.Equal(radius, PointBoxDistance(centre, box), 1e-4f);
                    Assert.True(PointBoxDistance(point, box) < 1e-4f, "the point lies on the box");
                    Assert.Equal(1, normal.Length(), 1e-4f);
                    // A dot product of 0.999 allows about 2.6 degrees between the normal and the
                    // line from the contact to the centre.
                    Assert.True(Vector3.Dot(normal, Vector3.Normalize(centre - point)) > 0.999f, "the normal faces the sphere");

                    // The library's iterative sweep finds the same stop.
                    var op = new SweepOp { Direction = dir };
                    // The distances are compared only when the sweep reports a hit; its miss does
                    // not fail the test.
                    if (SupportDispatch.Pair(ref op, sphere, box))
                        Assert.Equal(op.Distance, distance, 2e-3f);
                }
            );
    }

    [Fact]
    public void Segment_to_box_distance_is_the_least_over_the_segment()
    {
        Gen.Select(Extents, Point, Point)
            .Sample(
                (extents, a, b) =>
                {
                    // SegmentBoxDistance is given extents but no pose, so the box sits unturned at
                    // the origin, where world and box coordinates agree.
                    var box = ShapePose.Box(Vector3.Zero, extents, Quaternion.Identity);
                    var sampled = float.MaxValue;
                    for (var i = 0; i <= 2000; i++)
                        sampled = MathF.Min(sampled, PointBoxDistance(Vector3.Lerp(a, b, i / 2000f), box));
                    if (sampled < 1e-3f)
                        return; // the segment meets the box: not this function's case
                    // Distance to the box changes no faster than the point moves, so the true
                    // least lies within one step of the sampled one: 0.005 for a segment 10 long.
                    var gap = Narrow.SegmentBoxDistance(a, b, extents, out var onSegment, out var onBox);
                    // Never more than any sampled point, and no less than the sampling step allows.
                    Assert.InRange(gap, sampled - Vector3.Distance(a, b) / 2000 - 1e-5f, sampled + 1e-5f);
                    // The gap must belong to the two returned points. The checks after it place
                    // those points on the box and the segment.
                    Assert.Equal(gap, Vector3.Distance(onSegment, onBox), 1e-5f);
                    Assert.True(PointBoxDistance(onBox, box) < 1e-5f, "the box end lies on the box");
                    Assert.True(
                        Vector3.Distance(Narrow.ClosestOnSegment(onSegment, a, b), onSegment) < 1e-5f,
                        "the other end lies on the segment"
                    );
                }
            );
    }

    [Fact]
    public void The_overlap_test_answers_as_the_depth_test_does_from_apart_through_grazing_to_deep_inside()
    {
        // Ends spread round the box's own size, so the core segment misses it, grazes it and runs through it; boxes
        // from a crate's size to a level block's, placed anywhere on an island.
        Gen.Select(
                Extents,
                Gen.Float[1, 60],
                Rotation,
                Gen.Float[0.02f, 0.8f],
                ShapeGen.Vector(-1.6f, 1.6f),
                ShapeGen.Vector(-1.6f, 1.6f),
                ShapeGen.Vector(-400, 400)
            )
            .Sample(
                (extents, scale, rotation, radius, from, to, place) =>
                {
                    var box = ShapePose.Box(place, extents * scale, rotation);
                    // Measured in the half extents grown by the radius, so 1 on an axis is where a
                    // round end just touches that face. With half extent 2 and radius 0.5, a
                    // factor of 1.6 puts the end at 4, which is 1.5 beyond touching.
                    var reach = box.HalfExtents + new Vector3(radius);
                    var a = box.Position + Vector3.Transform(from * reach, rotation);
                    var b = box.Position + Vector3.Transform(to * reach, rotation);
                    var capsule = ShapePose.Capsule(a, b, radius);
                    var sphere = ShapePose.Sphere(a, radius);
                    // Only the yes or no is compared, with no tolerance, so the two tests must
                    // agree even when barely touching.
                    Assert.Equal(Narrow.Penetrate(capsule, box, out _, out _), Narrow.Overlap(capsule, box));
                    Assert.Equal(Narrow.Penetrate(sphere, box, out _, out _), Narrow.Overlap(sphere, box));
                },
                iter: 50000
            );
    }
}
