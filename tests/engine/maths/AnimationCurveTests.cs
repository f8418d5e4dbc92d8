/*
 * Evaluates small hand-built AnimationCurve objects and compares the results with values worked
 * out by hand. The cases cover interpolation between keys, curves with too few keys to
 * interpolate, times outside the keys, and edits that must leave the keys sorted by time.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class AnimationCurveTests
{
    [Fact]
    public void Hermite_spans_use_the_out_and_in_tangents_scaled_by_the_span()
    {
        var flat = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 1e-6f);
        // With flat tangents the span reduces to 3u² − 2u³, so u = 0.25 gives 0.1875 − 0.03125 =
        // 0.15625.
        Assert.Equal(0.15625f, flat.Evaluate(0.25f), 1e-6f);

        // A span of 2 s leaving at slope 1 and arriving flat: 0.125·2·1 + 0.5·1 at its middle.
        var sloped = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 1, 0, 0));
        Assert.Equal(0.75f, sloped.Evaluate(1), 1e-6f);

        var line = AnimationCurve.Linear(1, 10, 3, 20);
        Assert.Equal(12.5f, line.Evaluate(1.5f), 1e-5f);
        // Length is the time from the first key to the last, 3 − 1 = 2, not the last key's time.
        Assert.Equal(2f, line.Length);

        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 1e-6f);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);

        Assert.Equal(4f, AnimationCurve.Constant(0, 1, 4).Evaluate(0.3f));
    }

    [Fact]
    public void Empty_single_and_stepped_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.7f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(5, 3)).Evaluate(-100));
        // An infinite out tangent turns the span into a step, which holds 0 until the next key's
        // time is reached.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, 7.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrap.Clamp, -3f, 0f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, -0.25f, 0.25f)]
    public void Wrap_modes_before_and_after_the_keys(CurveWrap mode, float time, float expected)
    {
        // On this line the value equals the wrapped time, so PingPong at 1.25 reads 2 − 1.25 =
        // 0.75.
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.PreWrap = mode;
        curve.PostWrap = mode;
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2, 20);
        curve.AddKey(0, 0);
        // AddKey returns the index the key ends up at: time 1 sorts between 0 and 2.
        Assert.Equal(1, curve.AddKey(1, 10));
        curve.AddKey(new Keyframe(1, 15));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(15f, curve.Evaluate(1));
        Assert.Equal(2f, curve.Length);
        // Moving the first key past the last must sort again.
        curve.MoveKey(0, new Keyframe(3, 30));
        Assert.Equal([1f, 2f, 3f], curve.Keys.Select(k => k.Time));
    }
}
