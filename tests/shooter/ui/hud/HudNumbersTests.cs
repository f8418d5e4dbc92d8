/*
 * Pins down the HUD's pure number formatting with worked values, with no game or fixture needed.
 */
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI.Hud;

public sealed class HudNumbersTests
{
    /// <summary>
    /// 0.4 would round to 0 but is raised to 1, and only a true 0 reads 0. Halves go to the even
    /// neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0f, 0)]
    [InlineData(99.6f, 100)]
    public void A_living_agent_never_shows_zero_health(float health, int shown) => Assert.Equal(shown, HudNumbers.ShownHealth(health));

    /// <summary>
    /// The sign survives the lift away from zero, so -0.2 reads -1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(-0.2f, -1)]
    [InlineData(2.5f, 2)]
    [InlineData(16f, 16)]
    public void Damage_numbers_round_half_to_even_but_never_read_zero(float amount, int shown) =>
        Assert.Equal(shown, HudNumbers.DamageNumber(amount));

    /// <summary>
    /// 11, 12, 13 and 111 take "th" despite their last digit, while 21, 22 and 101 follow it.
    /// </summary>
    [Fact]
    public void Ordinal_suffixes_follow_the_teens_rule()
    {
        int[] n = [1, 2, 3, 4, 11, 12, 13, 21, 22, 101, 111];
        string[] suffix = ["st", "nd", "rd", "th", "th", "th", "th", "st", "nd", "st", "th"];
        Assert.Equal(suffix, n.Select(HudNumbers.OrdinalSuffix));
        Assert.Equal("18<voffset=0.6em><size=60%>th</size></voffset>", HudNumbers.Ordinal(18));
    }

    [Theory]
    [InlineData(7, 20, "35.0%")]
    [InlineData(3, 7, "42.9%")]
    [InlineData(2, 7, "28.6%")]
    [InlineData(5, 0, "0.0%")]
    [InlineData(1, 40000, "0.0%")] // counts are unsigned 16-bit: 40000 reads as itself, not negative
    public void Shooting_rates_have_one_decimal_and_guard_a_zero_divisor(int part, int whole, string text) =>
        Assert.Equal(text, HudNumbers.Percent(part, whole));

    /// <summary>
    /// Seconds are rounded up before formatting: 59.2 becomes 60 and reads 1:00.
    /// </summary>
    [Theory]
    [InlineData(59.2f, "1:00")]
    [InlineData(0.4f, "0:01")]
    [InlineData(600f, "10:00")]
    public void The_match_clock_rounds_remaining_time_up(float remaining, string text) =>
        Assert.Equal(text, HudNumbers.Clock(HudNumbers.SecondsLeft(remaining)));
}
