/*
 * Checks how HitUtility.ProcessHit applies a hit to a Health and how that Health tells its
 * listeners. ProcessHit takes the hit by reference and writes back the amount applied and whether
 * it was fatal, so the tests read results from the hit as well as from the dummy. Health changes
 * and Died are checked straight after the call, while HitTaken is checked only after a tick has
 * run.
 */
using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class HealthTests
{
    /// <summary>
    /// Amount goes in as what is asked for and comes out of ProcessHit as what was applied.
    /// </summary>
    static HitData Hit(Health target, EHitAction action, float amount) =>
        new()
        {
            Action = action,
            Amount = amount,
            Target = target,
        };

    /// <summary>
    /// In the first case 30 damage meets 20 shield: the shield takes 20, health the other 10, and
    /// 30 is reported. In the fifth, a shield of 90 given 30 stops at 100 and reports 10. Negative
    /// damage applies nothing, and None changes neither value and leaves the amount as it was.
    /// </summary>
    [Theory]
    [InlineData(100, 20, EHitAction.Damage, 30, 90, 0, 30)]
    [InlineData(100, 0, EHitAction.Damage, -5, 100, 0, 0)]
    [InlineData(100, 0, EHitAction.Heal, 25, 100, 0, 0)]
    [InlineData(60, 0, EHitAction.Heal, 25, 85, 0, 25)]
    [InlineData(100, 90, EHitAction.Shield, 30, 100, 100, 10)]
    [InlineData(100, 50, EHitAction.None, 30, 100, 50, 30)]
    public void Hits_take_the_shield_first_and_report_what_they_applied(
        float health,
        float shield,
        EHitAction action,
        float amount,
        float healthAfter,
        float shieldAfter,
        float applied
    )
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        dummy.CurrentHealth = health;
        dummy.CurrentShield = shield;
        var hit = Hit(dummy, action, amount);
        HitUtility.ProcessHit(ref hit);
        Assert.Equal((healthAfter, shieldAfter, applied), (dummy.CurrentHealth, dummy.CurrentShield, hit.Amount));
        Assert.False(hit.IsFatal);
    }

    [Fact]
    public void Only_the_hit_that_takes_health_to_zero_is_fatal_and_reported()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        var deaths = new List<HitData>();
        dummy.Died = (_, h) => deaths.Add(h);
        dummy.CurrentHealth = 10;
        var first = Hit(dummy, EHitAction.Damage, 50);
        var second = Hit(dummy, EHitAction.Damage, 50);
        // The first hit asks for 50 but finds 10 health, so it reports 10 and is fatal; the second
        // finds none left, reports 0 and raises no second death.
        HitUtility.ProcessHit(ref first);
        HitUtility.ProcessHit(ref second);
        Assert.Equal((10f, true), (first.Amount, first.IsFatal));
        Assert.Equal((0f, false), (second.Amount, second.IsFatal));
        Assert.Single(deaths);
    }

    [Fact]
    public void Invulnerable_agents_take_nothing()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        dummy.IsInvulnerable = () => true;
        var hit = Hit(dummy, EHitAction.Damage, 40);
        HitUtility.ProcessHit(ref hit);
        Assert.Equal((0f, 100f), (hit.Amount, dummy.CurrentHealth));
    }

    [Fact]
    public void A_frame_replays_only_the_four_newest_of_six_hits_in_order()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        arms.Ticks(2);
        var seen = new List<float>();
        dummy.HitTaken += h => seen.Add(h.Amount);
        // All six hits fall between two ticks, so they are replayed together; hits 1 and 2 have
        // been pushed out by then.
        for (var i = 1; i <= 6; i++)
        {
            var hit = new HitData
            {
                Action = EHitAction.Damage,
                Amount = i,
                Target = dummy,
                InstigatorRef = Netcode.PlayerRef.FromIndex(3),
            };
            HitUtility.ProcessHit(ref hit);
        }
        arms.Ticks(1);
        Assert.Equal([3f, 4f, 5f, 6f], seen);
    }

    [Fact]
    public void Hits_taken_while_nobody_listens_are_not_replayed_to_a_later_listener()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        arms.Ticks(2);
        var seen = new List<float>();
        // Kept in a variable so that -= removes the very delegate that += added.
        Action<HitData> listener = h => seen.Add(h.Amount);
        // Runs a tick after each hit, so the hit is either replayed or passed over before the
        // listener changes.
        void Take(float amount)
        {
            var hit = Hit(dummy, EHitAction.Damage, amount) with { InstigatorRef = Netcode.PlayerRef.FromIndex(3) };
            HitUtility.ProcessHit(ref hit);
            arms.Ticks(1);
        }
        Take(1);
        dummy.HitTaken += listener;
        Take(2);
        dummy.HitTaken -= listener;
        Take(3);
        Take(4);
        dummy.HitTaken += listener;
        Take(5);
        // Hits 3 and 4 are among the four newest when the listener returns, yet must not reach it.
        Assert.Equal([2f, 5f], seen);
    }
}
