/*
 * Pins down the arithmetic of scoring and landing by calling static methods directly, with no
 * scene or physics running. ZQ_PlayerMovement turns a ground normal into an angle and a push
 * direction; ZQ_PlayerScoreManager turns height, angle, speed and chain into points and a landing
 * type.
 */
using System.Numerics;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

public class ScoringRulesTests
{
    /// <summary>
    /// The rows fit chain * (1 + (height - 20) / 5), cut to a whole number at the end: 32 at chain
    /// 3 gives 3 * 3.4 = 10.2, so 10, where cutting the steps first would give 9. Chain 0 pays like
    /// chain 1, and NaN or infinity pays 0.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 1)]
    [InlineData(20f, 1, 1)]
    [InlineData(19.9f, 1, 0)]
    [InlineData(25f, 1, 2)]
    [InlineData(32f, 3, 10)]
    [InlineData(30f, 7, 21)]
    [InlineData(15f, 4, 0)]
    [InlineData(-100f, 2, 0)]
    [InlineData(float.NaN, 1, 0)]
    [InlineData(float.PositiveInfinity, 1, 0)]
    public void Height_score_is_the_chain_times_the_steps_above_twenty(float height, int chain, int expected) =>
        Assert.Equal(expected, ZQ_PlayerScoreManager.HeightScore(height, chain, minCheckHeight: 20, scoreLevels: 5));

    /// <summary>
    /// Failing takes both a positive angle and a speed above 50; a flat 0 degrees passes even at
    /// 500. Chains outside the named range, such as 7 or -1, fall back to NORMAL.
    /// </summary>
    [Theory]
    [InlineData(10f, 60f, 0, LandingType.FAIL)]
    [InlineData(-10f, 60f, 0, LandingType.NORMAL)]
    [InlineData(10f, 40f, 0, LandingType.NORMAL)]
    [InlineData(0f, 500f, 3, LandingType.PERFECT)]
    [InlineData(-30f, 10f, 1, LandingType.GOOD)]
    [InlineData(-30f, 10f, 2, LandingType.GREAT)]
    [InlineData(-30f, 10f, 4, LandingType.PERFECT)]
    [InlineData(-30f, 10f, 7, LandingType.NORMAL)]
    [InlineData(-30f, 10f, -1, LandingType.NORMAL)]
    public void Landing_fails_only_fast_onto_a_rising_face_else_the_chain_picks_the_type(
        float angle,
        float speed,
        int chain,
        LandingType expected
    ) => Assert.Equal(expected, ZQ_PlayerScoreManager.Judge(angle, speed, chain, failLandingVelocity: 50));

    [Theory]
    [InlineData(-0.5f, 0.8660254f, 30f)]
    [InlineData(0.5f, 0.8660254f, -30f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-2f, 0f, 90f)]
    public void Landing_angle_is_positive_where_the_ground_rises_towards_plus_x(float nx, float ny, float degrees) =>
        Assert.Equal(degrees, ZQ_PlayerMovement.LandingAngle(new Vector2(nx, ny)), 3);

    [Fact]
    public void Slope_push_runs_along_the_ground_towards_plus_x()
    {
        Assert.Equal(new Vector2(1, 0), ZQ_PlayerMovement.SlopeTangent(new Vector2(0, 1)));
        var uphill = ZQ_PlayerMovement.SlopeTangent(new Vector2(-0.5f, 0.8660254f) * 3);
        Assert.Equal(0.8660254f, uphill.X, 5);
        Assert.Equal(0.5f, uphill.Y, 5);
        // A normal too short to give a direction yields zero, not a huge or NaN push.
        Assert.Equal(Vector2.Zero, ZQ_PlayerMovement.SlopeTangent(new Vector2(1e-6f, 0)));
    }
}
