/*
 * Checks Easing.Evaluate through properties that whole groups of eases share, and through single
 * values that pin their formulas. The shared properties are exact end values, continuity at the
 * ends, a bounded overshoot for some eases and no backward movement for others.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Maths;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a new Ease member gets the end-point test without an edit
    /// here.
    /// </summary>
    public static TheoryData<Ease> All => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(All))]
    public void Every_ease_starts_at_exactly_zero_and_ends_at_exactly_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // Progress outside 0 to 1 is clamped to the nearer end, even for eases that overshoot in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Continuous into the ends: no jump just inside them (Circ is steepest there, at about 0.014).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1 - 1e-4f), 0.98f, 1.02f);
        // The choice rests on the member's name: an ease called InOut-something must cross one
        // half at mid progress.
        if (ease.ToString().StartsWith("InOut"))
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
    }

    /// <summary>
    /// Examples: InOutCubic at 0.75 is 1 − (2 · 0.25)³ / 2 = 0.9375, and InCirc at 0.6 is 1 − √(1 −
    /// 0.36) = 0.2. In and Out forms mirror each other, so the Bounce pair at 0.5 adds up to 1, as
    /// does the Back pair.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.OutBack, 1.09f, 1.11f)]
    [InlineData(Ease.OutElastic, 1.3f, 1.4f)]
    [InlineData(Ease.InOutBack, 1.09f, 1.11f)]
    public void Overshooting_eases_peak_above_one(Ease ease, float minPeak, float maxPeak)
    {
        var peak = 0f;
        // Both ends are left out, as they are exactly 0 and 1 and can't show an overshoot.
        for (var i = 1; i < 1000; i++)
            peak = MathF.Max(peak, Easing.Evaluate(ease, i / 1000f));
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Theory]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    public void Plain_eases_never_go_backwards(Ease ease)
    {
        var last = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // The small slack absorbs float rounding where the curve is almost flat.
            Assert.True(v >= last - 1e-6f, $"{ease} fell at {i / 1000f}");
            last = v;
        }
    }

    [Fact]
    public void Ranged_evaluation_maps_onto_the_values_and_keeps_the_overshoot()
    {
        Assert.Equal(15f, Easing.Evaluate(Ease.Linear, 10, 20, 0.5f));
        // The eased progress is not clamped before it scales the range: OutBack at 0.7 is about
        // 1.08, which gives about 20.8.
        Assert.True(Easing.Evaluate(Ease.OutBack, 10, 20, 0.7f) > 20);
    }
}
