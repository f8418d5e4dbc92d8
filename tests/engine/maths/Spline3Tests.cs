/*
 * Tests the 3D spline Spline3 for both curve kinds, open and closed. It checks that curves meet
 * their knots, that distance along the curve converts to and from the parameter t, that the
 * nearest point is found and that moving frames stay steady. Where no exact answer is at hand,
 * results are compared with slower numeric estimates such as summed chords or a dense search. The
 * last test edits one spline between reads, so a stale cached length would show.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class Spline3Tests
{
    // Unevenly spaced knots with a sharp bend: where naive parameterisations loop or bunch up.
    static readonly Vector3[] Knots = [new(0, 0, 0), new(1, 0, 4), new(1.2f, 0.5f, 4.3f), new(-3, 2, 9), new(0, 0, 14), new(2, -1, 15)];

    /// <summary>
    /// Theories that use this run on each pairing of curve kind with open or closed.
    /// </summary>
    public static TheoryData<SplineKind, bool> Shapes =>
        new()
        {
            { SplineKind.CatmullRom, false },
            { SplineKind.CatmullRom, true },
            { SplineKind.AutoBezier, false },
            { SplineKind.AutoBezier, true },
        };

    static Spline3 Make(SplineKind kind, bool closed) => new(Knots, kind, closed);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_curve_passes_through_every_control_point(SplineKind kind, bool closed)
    {
        var spline = Make(kind, closed);
        // A closed curve has one more span, from the last knot back to the first: six for these
        // knots instead of five.
        Assert.Equal(closed ? Knots.Length : Knots.Length - 1, spline.SpanCount);
        for (var i = 0; i < Knots.Length; i++)
            Assert.True(Vector3.Distance(Knots[i], spline.Evaluate(spline.KnotT(i))) < 1e-5f, $"knot {i}");
        // On a closed curve t = 1 is the end of that extra span and so lands on the first knot.
        Assert.True(Vector3.Distance(closed ? Knots[0] : Knots[^1], spline.Evaluate(1)) < 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Equal_distances_along_the_curve_are_equal_steps_in_space(SplineKind kind, bool closed)
    {
        var spline = Make(kind, closed);
        var length = spline.Length;
        const int steps = 200;
        var step = length / steps;
        var previous = 0f;
        for (var i = 1; i <= steps; i++)
        {
            var t = spline.DistanceToT(i * step);
            // Distance wraps on a closed curve, so the full length could turn into t = 0 and make
            // the last arc run backwards. The end is therefore set directly.
            if (i == steps)
                t = 1;
            // The true arc between consecutive samples, by fine chords: equal to the step, hairpins included.
            Assert.InRange(Arc(spline, previous, t), step * 0.99f, step * 1.01f);
            previous = t;
        }
        // Converting to t and back must return the same distance, within a tolerance that scales
        // with the length.
        Assert.Equal(length / 2, spline.TToDistance(spline.DistanceToT(length / 2)), length * 1e-4f);
    }

    /// <summary>
    /// Adds up 100 straight chords between two parameters. Chords cut corners, so the sum falls
    /// slightly short of the true arc, which the caller's one percent margin absorbs.
    /// </summary>
    static float Arc(Spline3 spline, float from, float to)
    {
        var sum = 0f;
        var p = spline.Evaluate(from);
        for (var k = 1; k <= 100; k++)
        {
            var q = spline.Evaluate(from + (to - from) * k / 100);
            sum += Vector3.Distance(p, q);
            p = q;
        }
        return sum;
    }

    [Fact]
    public void Length_matches_known_shapes()
    {
        var line = new Spline3([new(0, 0, 0), new(0, 0, 2), new(0, 0, 5), new(0, 0, 10)], SplineKind.AutoBezier);
        Assert.Equal(10f, line.Length, 1e-3f);
        // The knots are 2, 3 and 5 apart, so t doesn't advance evenly with distance; on this
        // straight line distance 7.5 must still be z = 7.5.
        Assert.Equal(new Vector3(0, 0, 7.5f), line.EvaluateAtDistance(7.5f));

        var circle = new Spline3(SplineKind.CatmullRom, closed: true);
        for (var i = 0; i < 16; i++)
            circle.Add(new Vector3(MathF.Cos(i * MathF.Tau / 16), 0, MathF.Sin(i * MathF.Tau / 16)) * 3);
        // Sixteen knots on a circle of radius 3 should give nearly its circumference of 6π. The
        // small tolerance covers the curve's deviation from a true circle.
        Assert.Equal(MathF.Tau * 3, circle.Length, 0.01f);
        // Distance wraps round a closed curve.
        Assert.True(Vector3.Distance(circle.EvaluateAtDistance(1), circle.EvaluateAtDistance(1 + circle.Length)) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Tangents_follow_the_curve_and_closest_t_finds_the_nearest_point(SplineKind kind, bool closed)
    {
        var spline = Make(kind, closed);
        for (var i = 1; i < 100; i++)
        {
            var t = i / 100f;
            // A central difference estimates the direction. The loop keeps t between 0.01 and
            // 0.99, so both samples stay within the curve.
            var ahead = spline.Evaluate(t + 1e-3f) - spline.Evaluate(t - 1e-3f);
            Assert.True(Vector3.Dot(spline.Tangent(t), Vector3.Normalize(ahead)) > 0.999f, $"t {t}");
            Assert.Equal(1f, spline.Tangent(t).Length(), 1e-5f);
        }

        // Against a brute-force search, from points scattered around the curve.
        var dense = Enumerable.Range(0, 20_001).Select(k => spline.Evaluate(k / 20_000f)).ToArray();
        var rng = new Rng(17);
        for (var k = 0; k < 200; k++)
        {
            var query = spline.Evaluate(rng.Value) + rng.InsideUnitSphere * 3;
            var best = dense.Min(p => Vector3.Distance(p, query));
            var found = Vector3.Distance(spline.ClosestPoint(query), query);
            // The limit is one-sided because the spline may find a closer point than the 20,001
            // samples contain.
            Assert.True(found <= best + 1e-3f, $"{query}: found {found}, brute force {best}");
        }
    }

    [Fact]
    public void Frames_on_a_flat_loop_keep_their_up_and_never_flip()
    {
        var loop = new Spline3(SplineKind.AutoBezier, closed: true);
        // All knots share the same height, so the loop is flat and the frames have no reason to
        // tilt away from +Y.
        foreach (var (x, z) in new[] { (0f, 0f), (10f, 2f), (14f, 10f), (6f, 16f), (-4f, 9f) })
            loop.Add(new Vector3(x, 1, z));
        var frames = loop.SampleFrames(64);
        Assert.Equal(0f, frames[0].Distance);
        // The last frame sits on the first position but reports the full length, not a distance
        // wrapped to 0.
        Assert.Equal(loop.Length, frames[^1].Distance, 1e-4f);
        Assert.Equal(frames[0].Position, frames[^1].Position);
        foreach (var f in frames)
        {
            Assert.True(Vector3.Distance(Vector3.UnitY, f.Up) < 1e-3f, $"up {f.Up} at {f.Distance}");
            // The rotation takes local +Z to forward, +Y to up and +X to right, so it must agree
            // with the three stored vectors.
            Assert.True(Vector3.Distance(f.Forward, Vector3.Transform(Vector3.UnitZ, f.Rotation)) < 1e-4f);
            Assert.True(Vector3.Distance(f.Up, Vector3.Transform(Vector3.UnitY, f.Rotation)) < 1e-4f);
            Assert.True(Vector3.Distance(f.Right, Vector3.Transform(Vector3.UnitX, f.Rotation)) < 1e-4f);
        }
    }

    [Fact]
    public void Frames_on_a_twisting_closed_knot_stay_orthonormal_turn_smoothly_and_meet_at_the_seam()
    {
        var knot = new Spline3(SplineKind.CatmullRom, closed: true);
        // The first knot isn't repeated at the end; the closed flag joins the curve.
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24;
            // A trefoil: bends in every direction, so up is carried through real twist.
            knot.Add(new Vector3(MathF.Sin(a) + 2 * MathF.Sin(2 * a), -MathF.Sin(3 * a), MathF.Cos(a) - 2 * MathF.Cos(2 * a)) * 4);
        }
        Span<SplineFrame> frames = new SplineFrame[400];
        knot.SampleFrames(frames, Vector3.UnitY);
        for (var i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            Assert.Equal(1f, f.Up.Length(), 1e-4f);
            Assert.True(MathF.Abs(Vector3.Dot(f.Up, f.Forward)) < 1e-4f);
            // A dot product of 0.97 allows about 14 degrees between neighbouring frames.
            if (i > 0)
                Assert.True(Vector3.Dot(frames[i - 1].Up, f.Up) > 0.97f, $"up jumped at {i}");
        }
        // An up vector carried round a closed 3D curve generally returns turned about the forward
        // axis. The ends must match all the same, and the neighbour check above means that the
        // difference can't be made up in one jump.
        Assert.True(Vector3.Distance(frames[0].Up, frames[^1].Up) < 1e-4f);
        Assert.True(Vector3.Distance(frames[0].Forward, frames[^1].Forward) < 1e-4f);
    }

    [Fact]
    public void Edits_are_seen_at_once_and_degenerate_splines_stay_finite()
    {
        var spline = new Spline3();
        // Without knots, position and length read as zero; with one knot, evaluation gives that
        // point and frames can still be sampled.
        Assert.Equal(Vector3.Zero, spline.Evaluate(0.5f));
        Assert.Equal(0f, spline.Length);
        spline.Add(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), spline.Evaluate(0.5f));
        Assert.All(spline.SampleFrames(3), f => Assert.Equal(new Vector3(1, 2, 3), f.Position));
        spline.Add(new Vector3(1, 2, 13));
        Assert.Equal(10f, spline.Length, 1e-4f);
        // Length was read just before, so this edit must discard whatever was worked out for it:
        // 23 − 3 = 20, not the earlier 10.
        spline[1] = new Vector3(1, 2, 23);
        Assert.Equal(20f, spline.Length, 1e-4f);
        spline.Add(new Vector3(1, 2, 23)); // a repeated knot
        // The repeated knot makes a span of zero length, where normalising a direction could give
        // NaN. The check is run again after the switch to the other curve kind.
        Assert.True(Vectors.IsFinite(spline.Evaluate(0.9f)) && Vectors.IsFinite(spline.Tangent(1)));
        spline.Kind = SplineKind.CatmullRom;
        Assert.True(Vectors.IsFinite(spline.Evaluate(0.9f)) && Vectors.IsFinite(spline.Tangent(1)));
    }
}
