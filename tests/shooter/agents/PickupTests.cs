/*
 * Checks what pickups give or refuse, and the cycle of an item box from open to locked to closed.
 * The box is tested twice: as a bare ItemBoxTimeline, where the test passes in tick numbers and
 * phase lengths, and as a spawned ItemBox that advances with the fixture's runner. Consume and
 * Open both report by their return value whether anything happened.
 */
using System.Numerics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class PickupTests
{
    /// <summary>
    /// The steps build on each other: health and ammo both start full, so each later success is
    /// owed to the one thing the test has just lowered.
    /// </summary>
    [Fact]
    public void A_health_pickup_heals_refills_the_gun_in_hand_and_says_what_was_full()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 5));
        var heal = arms.Runner.Spawn(PickupTemplates.HealthId, Vector3.Zero).GetComponent<HealthPickup>()!;
        var shield = arms.Runner.Spawn(PickupTemplates.ShieldId, Vector3.Zero).GetComponent<HealthPickup>()!;
        var gun = arms.Gun(GunKind.Rifle);

        Assert.False(heal.Consume(dummy, gun, out var full));
        Assert.Equal("Health and ammo full", full);
        dummy.CurrentHealth = 95;
        Assert.True(heal.Consume(dummy, gun, out _));
        Assert.Equal(100, dummy.CurrentHealth);

        // Health is back at 100, so only the round spent here can make the next Consume succeed.
        gun.Fire(gun.FireTransform!.Position, new Vector3(0, 1.5f, 50), 0);
        Assert.True(heal.Consume(dummy, gun, out _));
        Assert.Equal(gun.InitialAmmo, gun.TotalAmmo);

        // A shield pickup works with no gun in hand, while a null health target is refused below
        // even with a gun.
        Assert.True(shield.Consume(dummy, null, out _));
        Assert.Equal(25, dummy.CurrentShield);
        dummy.CurrentShield = dummy.MaxShield;
        Assert.False(shield.Consume(dummy, gun, out var shieldFull));
        Assert.Equal("Shield full", shieldFull);
        Assert.False(heal.Consume(null, gun, out var none));
        Assert.Equal("Not applicable", none);
    }

    [Fact]
    public void A_box_opened_at_tick_1000_locks_at_1600_and_closes_at_3400()
    {
        // Phase lengths are in ticks: opened at 1000, the box locks at 1000 + 600 = 1600 and
        // closes at 1600 + 1800 = 3400.
        const int open = 600;
        const int locked = 1800;
        var box = ItemBoxTimeline.Start(ItemBoxState.Closed, 0, open);
        Assert.True(box.Open(1000, open));
        Assert.False(box.Open(1001, open));
        var changes = new List<(int, ItemBoxState)>();
        // Tick returns true just on the tick that changes the state, so running on to 4000 also
        // proves that a closed box stays closed.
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
        // The open phase is counted from the start tick, 100 + 600 = 700, with no call to Open.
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
        Assert.True(box.Open());
        Assert.False(box.Open());
        // One tick more than the 600 of the open phase, and below one more than the 1800 of the
        // lock, takes the box past each change.
        arms.Ticks(601);
        Assert.Equal(ItemBoxState.Locked, box.BoxState);
        Assert.False(box.Open());
        arms.Ticks(1801);
        Assert.True(box.Open());
        // Four calls to Open, two of them refused: the event is raised just for those that
        // succeed.
        Assert.Equal(2, opened);
    }
}
