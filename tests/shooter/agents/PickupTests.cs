using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class PickupTests
{
    [Fact]
    public void A_health_pickup_heals_and_refuses_when_there_is_nothing_to_give()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        Assert.False(HealthPickupRule.Consume(dummy, EHitAction.Heal, 10, out var full));
        Assert.Equal("Cannot add more health", full);
        dummy.CurrentHealth = 50;
        Assert.True(HealthPickupRule.Consume(dummy, EHitAction.Heal, 10, out _));
        Assert.True(HealthPickupRule.Consume(dummy, EHitAction.Shield, 25, out _));
        Assert.Equal((60f, 25f), (dummy.CurrentHealth, dummy.CurrentShield));
        Assert.False(HealthPickupRule.Consume(dummy, EHitAction.None, 10, out var none));
        Assert.Equal("Not applicable", none);
        Assert.False(HealthPickupRule.Consume(null, EHitAction.Heal, 10, out _));
    }

    [Fact]
    public void A_box_opened_at_tick_1000_locks_at_1600_and_closes_at_3400()
    {
        const int open = 600;
        const int locked = 1800;
        var box = ItemBoxTimeline.Start(ItemBoxState.Closed, 0, open);
        Assert.True(box.Open(1000, open));
        Assert.False(box.Open(1001, open));
        var changes = new List<(int, ItemBoxState)>();
        for (var tick = 1000; tick <= 4000; tick++)
            if (box.Tick(tick, locked))
                changes.Add((tick, box.State));
        Assert.Equal([(1600, ItemBoxState.Locked), (3400, ItemBoxState.Closed)], changes);
        Assert.True(box.CanOpen);
    }

    [Fact]
    public void A_box_that_starts_open_runs_through_its_phases_instead_of_sticking()
    {
        var box = ItemBoxTimeline.Start(ItemBoxState.Open, 100, 600);
        Assert.Equal(ItemBoxState.Open, box.State);
        box.Tick(700, 1800);
        Assert.Equal(ItemBoxState.Locked, box.State);
    }

    [Fact]
    public void A_networked_box_refuses_a_second_opening_and_locks_after_ten_seconds()
    {
        using var arms = new ArmsFixture();
        var box = arms.Runner.Spawn(Content.Agents.AgentTemplates.ItemBoxId, Vector3.Zero).GetComponent<ItemBox>()!;
        var opened = 0;
        box.Opened += _ => opened++;
        Assert.True(box.TryOpen());
        Assert.False(box.TryOpen());
        arms.Ticks(601);
        Assert.Equal(ItemBoxState.Locked, box.BoxState);
        Assert.False(box.TryOpen());
        arms.Ticks(1801);
        Assert.True(box.TryOpen());
        Assert.Equal(2, opened);
    }
}
