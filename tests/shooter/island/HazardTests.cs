/*
 * Checks what the sea's kill area does to walkers, and that a stripped headless client turns its
 * lifts off. The first two tests spawn a walker in an IslandWalk, advance it by ticks and read the
 * hits gathered by its CountingHealth.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class HazardTests
{
    [Fact]
    public void Falling_into_the_sea_kills_once_with_nobody_to_credit()
    {
        using var island = new IslandWalk(seed: 20261, size: 5);
        // The corner cell is open sea; the walker drops in from just above the water and keeps sinking.
        var swimmer = island.Spawn(new Vector3(-20, 0, -20));
        var hits = swimmer.GetComponent<CountingHealth>()!.Hits;
        island.Ticks(150);

        // The walker must have sunk well below the surface, so that the single hit below proves
        // the area does not strike again while the body stays inside it.
        Assert.True(swimmer.FixedData.TargetPosition.Y < IslandSetup.SeaKillAreaTop - 2, "sank through the kill area");
        var hit = Assert.Single(hits);
        Assert.Equal((EHitAction.Damage, 99999f, true, EHitType.Suicide), (hit.Action, hit.Amount, hit.IsFatal, hit.HitType));
        Assert.Equal(PlayerRef.None, hit.InstigatorRef);
        Assert.Null(hit.Instigator);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.InRange(hit.Position.Y, IslandSetup.SeaKillAreaTop - 0.5f, IslandSetup.SeaKillAreaTop + 0.1f);
    }

    [Fact]
    public void A_kill_area_with_an_input_authority_credits_it()
    {
        using var island = new IslandWalk(seed: 20261, size: 5);
        var area = island.Runner.Spawn(IslandSetup.SeaKillAreaId, new Vector3(-40, 0, -40), Quaternion.Identity, island.Runner.LocalPlayer);
        // A small box of 4 m around the area's position, where the walker is spawned, so it is hit
        // without having to fall.
        area.GetComponent<Engine.Physics.BoxCollider>()!.Size = new Vector3(4, 4, 4);
        var walker = island.Spawn(new Vector3(-40, 0, -40));
        island.Ticks(30);
        Assert.Equal(island.Runner.LocalPlayer, Assert.Single(walker.GetComponent<CountingHealth>()!.Hits).InstigatorRef);
    }

    [Fact]
    public void A_stripped_headless_client_switches_its_lifts_off()
    {
        ApplicationUtility.Arguments = ["varnholt", "-client", "-stripped"];
        ApplicationSettings.Reload();
        try
        {
            using var island = new IslandWalk(seed: 20261, size: 13);
            var lifts = island.Runner.Objects.Select(o => o.GetComponent<Elevator>()).OfType<Elevator>().ToList();
            // The check on all lifts would pass on an empty list, so there must be at least one.
            Assert.NotEmpty(lifts);
            Assert.All(lifts, l => Assert.False(l.Entity.ActiveSelf));
        }
        finally
        {
            // Restored even on failure, because the arguments and settings are static and would
            // carry over to later tests.
            ApplicationUtility.Arguments = ["varnholt"];
            ApplicationSettings.Reload();
        }
    }
}
