/*
 * Runs one round of spline, noise, easing, curve, random and string-hash calls, then asserts that
 * a hundred further rounds allocate no managed memory on the calling thread. The first round stays
 * outside the measurement because it pays for what is built on first use.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class AllocationTests
{
    [Fact]
    public void Per_frame_queries_allocate_nothing_once_built()
    {
        var spline = new Spline3([new(0, 0, 0), new(1, 0, 8), new(-2, 0, 16), new(0, 1, 24)]);
        var frames = new SplineFrame[32];
        var rng = new Rng(1);
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var sink = 0f;
        // Called directly and never converted to a delegate, so its captured variables need no
        // heap closure that would spoil the count.
        void Frame(float t)
        {
            sink +=
                spline.Evaluate(t).X + spline.Tangent(t).Y + spline.EvaluateAtDistance(t * 20).Z + spline.ClosestT(new Vector3(t, 0, 10));
            spline.SampleFrames(frames);
            sink += Noise.Perlin(t, 2 * t) + Noise.Fractal(t, t, t, 4) + Easing.Evaluate(Ease.OutBack, t) + curve.Evaluate(t);
            sink += rng.InsideUnitSphere.X + rng.Range(0, 10) + rng.Rotation.W;
            sink += StableHash.Of("Ground") % 7 + (int)(StableHash.Hash64("a longer tag with ünïcödé") % 7);
        }
        Frame(0); // builds the spline's tables and the noise lattice
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Frame(i / 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reading sink here keeps the summed results in use.
        Assert.True(float.IsFinite(sink));
    }
}
