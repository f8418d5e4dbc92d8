/*
 * Checks what an agent's weapon slots, pickups and periods of protection do over time. Each test
 * plays an AgentSession by setting Script, which supplies the player's input for every tick until
 * it is replaced, and then running ticks, 60 to the second. Other agents are spawned beside the
 * player and acted on directly. Several waits are one tick longer than the period under test, 601
 * for the 10 s of gun selection, so that the assertion falls just after its end.
 */
using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class InventoryTests
{
    /// <summary>
    /// With the default authority the agent belongs to no player.
    /// </summary>
    static Agent SpawnOther(AgentSession s, Vector3 at, PlayerRef authority = default) =>
        s.Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), at, Quaternion.Identity, authority).GetComponent<Agent>()!;

    /// <summary>
    /// Pickups whose network object is no longer valid are left out, so despawned ones do not
    /// count.
    /// </summary>
    static List<DynamicPickup> Pickups(AgentSession s) =>
        s.Game.Host.Scenes.FindAll<DynamicPickup>().Where(p => p.Object is { IsValid: true }).ToList();

    /// <summary>
    /// Single throws unless exactly one pickup carries the weapon, so each use also checks that.
    /// </summary>
    static DynamicPickup Carrying(AgentSession s, Weapon weapon) => Pickups(s).Single(p => p.CarriedObject == weapon.Object);

    [Fact]
    public void Holding_F_on_nothing_drops_the_gun_a_kill_drops_slots_1_to_7_F_takes_one_and_the_rest_vanish_at_10_s()
    {
        using var s = new AgentSession();
        var player = s.Agent;
        var victim = SpawnOther(s, new Vector3(4, 0, 20));
        // An agent nobody drives starts in gun selection: wait it out.
        s.Ticks(601);
        Assert.False(victim.IsInGunSelection);

        // A press on nothing and a second's hold drop the rifle; the sidearm comes to hand.
        var ownRifle = player.WeaponIn(2)!;
        s.Script = _ => new GameplayInput { Interact = true };
        // Half a second of holding is too short to drop the gun; the 40 ticks that follow bring
        // the hold to 70, past the 60 needed.
        s.Ticks(30);
        Assert.Equal(2, player.CurrentSlot);
        s.Ticks(40);
        Assert.Equal(1, player.CurrentSlot);
        Assert.Null(player.WeaponIn(2));
        Assert.Same(ownRifle.Object, Assert.Single(Pickups(s)).CarriedObject);
        // The pickup tells what is left in the gun.
        var rounds = (FirearmWeapon)ownRifle;
        Assert.Equal($"Ammo {rounds.MagazineAmmo} / {rounds.WeaponAmmo}", ((IInteraction)Carrying(s, ownRifle)).Description);
        s.Script = _ => default;

        // Collected before the kill, since the slots are empty afterwards. Empty slots are
        // filtered out, so an index here is not a slot number: weapons[3] is the frag from slot 5.
        var weapons = Enumerable.Range(0, Weapons.SlotCount).Select(victim.WeaponIn).Where(w => w is not null).ToList();
        Assert.Equal([0, 1, 2, 5, 6, 7], weapons.Select(w => w!.WeaponSlot));
        Damage.Hurt(victim, 500);
        var killedAt = s.Runner.Tick;
        s.Ticks(2);
        Assert.All(Enumerable.Range(1, 7), slot => Assert.Null(victim.WeaponIn(slot)));
        Assert.IsType<MeleeWeapon>(victim.WeaponIn(0));
        // Five weapons from the victim's slots 1, 2, 5, 6 and 7, and the player's own rifle
        // dropped before.
        Assert.Equal(6, Pickups(s).Count);
        var frag = (FirearmWeapon)weapons[3]!;
        Assert.Equal($"Amount {frag.TotalAmmo}", ((IInteraction)Carrying(s, frag)).Description);

        // F while looking at the dead agent's rifle takes it into the empty slot and puts it in hand.
        var loot = weapons[2]!;
        // Worked out anew at each call, so the view follows the pickup if it moves: from 1.5 m
        // above and 2 m to the side, straight at it.
        player.Interactions!.Camera = () =>
        {
            var at = Carrying(s, loot).Transform.Position;
            var from = at + new Vector3(0, 1.5f, -2);
            return (from, at - from);
        };
        s.Script = _ => new GameplayInput { Interact = true };
        s.Ticks(2);
        s.Script = _ => default;
        Assert.Same(loot, player.WeaponIn(2));
        Assert.Equal(2, player.CurrentSlot);
        Assert.True(loot.IsArmed);
        // In a holder's hands the weapon must no longer be found as something to pick up.
        Assert.False(loot.PickupCollider!.Enabled);

        // The emptied pickup goes a second later; the others lie until ten seconds after the kill.
        s.Ticks(killedAt + 9 * 60 - s.Runner.Tick);
        // The victim dropped five and one was taken, which leaves four. The emptied pickup and the
        // player's own rifle, which was dropped at another time, are kept out of the count.
        Assert.Equal(4, Pickups(s).Count(p => p.CarriedObject is not null && p.CarriedObject != ownRifle.Object));
        s.Ticks(2 * 60);
        Assert.Empty(Pickups(s));
        // The weapon lying in a pickup goes with it.
        Assert.False(weapons[1]!.Object!.IsValid);
    }

    [Fact]
    public void A_gun_back_from_the_pool_answers_for_its_new_holder_only()
    {
        using var s = new AgentSession();
        var first = SpawnOther(s, new Vector3(4, 0, 20));
        s.Ticks(2);
        var rifle = first.WeaponIn(2)!;
        // The entity is remembered because it is what the pool hands out again.
        var entity = rifle.Entity;
        s.Runner.Despawn(rifle.Object!);
        Assert.Null(first.WeaponIn(2));

        var second = SpawnOther(s, new Vector3(-4, 0, 20));
        s.Ticks(2);
        // Proves that the second agent got the very same entity; without that the next check would
        // say nothing about reuse.
        Assert.Same(entity, second.WeaponIn(2)?.Entity);
        Assert.Null(first.WeaponIn(2));
    }

    /// <summary>A bot that stands still and holds nothing: only its weapon choice is its own.</summary>
    sealed class IdleBot : Engine.Component, IBotInput
    {
        public Vector2 GetLookDirection() => Vector2.Zero;

        public Vector3 GetMoveDirection() => Vector3.Zero;

        public bool ShouldJump => false;
        public bool ShouldAim => false;
        public bool ShouldAttack => false;
        public bool ShouldReload => false;
        public bool ShouldSprint => false;
    }

    [Fact]
    public void A_bot_takes_its_sidearm_once_the_rifle_runs_dry_and_keeps_it_while_it_has_rounds()
    {
        using var s = new AgentSession();
        var bot = SpawnOther(s, new Vector3(4, 0, 20));
        // The bot never attacks, so its rifle cannot run dry by firing and is emptied by hand
        // below.
        bot.Entity.AddComponent<IdleBot>();
        bot.Rules = s.Match;
        // No switch is taken during gun selection: wait it out.
        s.Ticks(601);
        Assert.False(bot.IsInGunSelection);
        var rifle = (FirearmWeapon)bot.WeaponIn(2)!;
        Assert.Equal(2, bot.CurrentSlot);

        // The reset fills the gun from InitialAmmo, so setting that to 0 first leaves it with no
        // rounds.
        rifle.InitialAmmo = 0;
        rifle.ResetAmmoToInitial();
        s.Ticks(60);
        Assert.Equal(1, bot.CurrentSlot);

        // Rounds back in the rifle do not take the bot off a sidearm that still shoots.
        Assert.True(rifle.AddAmmo(30));
        // A full second gives the bot time to switch back if it were going to.
        s.Ticks(60);
        Assert.Equal(1, bot.CurrentSlot);
    }

    [Fact]
    public void Settled_slots_still_see_a_gun_put_away_or_let_go_from_outside_and_mend_it_by_the_next_tick()
    {
        using var s = new AgentSession();
        var agent = SpawnOther(s, new Vector3(4, 0, 20));
        s.Ticks(3);
        var rifle = agent.WeaponIn(2)!;
        var pistol = agent.WeaponIn(1)!;
        Assert.Same(rifle, agent.CurrentWeapon);

        // Both calls go to the weapons themselves and not through the agent, so the slots are not
        // told that anything changed.
        rifle.DisarmWeapon();
        pistol.Deinitialize(agent.Object!);
        s.Ticks(1);
        Assert.True(rifle.IsArmed);
        Assert.True(pistol.IsInitialized);
        Assert.Same(agent.Object, pistol.Owner);
        // The pistol is owned again but stays put away, as the rifle is the weapon in hand.
        Assert.False(pistol.IsArmed);
    }

    [Fact]
    public void A_respawn_ignores_damage_for_5_s_and_a_despawned_agent_gives_its_next_user_no_protection()
    {
        using var s = new AgentSession();
        var agent = s.Agent;
        s.Ticks(2);
        agent.StartRespawnInvulnerability();
        Damage.Hurt(agent, 30);
        Assert.Equal(100, agent.Health!.CurrentHealth);
        // One tick short of the 300 that make 5 s, so the second blow still falls under
        // protection; two ticks more bring it to 301.
        s.Ticks(299);
        Damage.Hurt(agent, 30);
        Assert.Equal(100, agent.Health.CurrentHealth);
        s.Ticks(2);
        Assert.False(agent.IsInvulnerable);
        agent.Health.CurrentShield = 20;
        Damage.Hurt(agent, 30);
        // Of the 30 damage the shield takes 20 and health 10.
        Assert.Equal((90f, 0f), (agent.Health.CurrentHealth, agent.Health.CurrentShield));

        // Despawned while protected, the pooled agent comes back as an ordinary one.
        agent.StartRespawnInvulnerability();
        s.Runner.Despawn(agent.Object!);
        var next = s
            .Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[0]), Vector3.Zero, Quaternion.Identity, s.Runner.LocalPlayer)
            .GetComponent<Agent>()!;
        next.Rules = s.Match;
        next.RequestStartGunSelection();
        // Gun selection protects the agent too, so protection can be judged only once the 10 s are
        // over.
        s.Ticks(601);
        Assert.False(next.IsInvulnerable);
    }

    [Fact]
    public void A_player_starts_gun_selection_once_and_cannot_move_or_fire_meanwhile()
    {
        using var s = new AgentSession();
        var agent = s.Agent;
        s.Ticks(2);
        agent.RequestStartGunSelection();
        Assert.True(agent.IsInGunSelection && agent.IsInvulnerable);
        var gun = (FirearmWeapon)agent.CurrentWeapon!;
        var ammo = gun.MagazineAmmo;
        s.Script = _ => new GameplayInput { MoveDirection = new Vector2(0, 1), Attack = true };
        // Half of the 600 ticks, with movement and trigger held throughout.
        s.Ticks(300);
        Assert.Equal(0, s.GroundSpeed, 3);
        Assert.Equal(ammo, gun.MagazineAmmo);
        // A second request does not renew the period.
        agent.RequestStartGunSelection();
        // Together with the 300 above this makes 601 ticks since the first request. Had the second
        // one renewed the period, it would last until tick 900 and the next check would fail.
        s.Ticks(301);
        Assert.False(agent.IsInGunSelection);
        Assert.False(agent.IsInvulnerable);
        Assert.Equal(gun.WeaponID, agent.CurrentWeapon!.WeaponID);
        // The script still holds the trigger, so the gun starts to fire as soon as selection ends.
        s.Ticks(30);
        Assert.True(gun.MagazineAmmo < ammo);
    }

    [Fact]
    public void Equipping_by_name_in_gun_selection_replaces_the_gun_without_leaving_one_behind()
    {
        using var s = new AgentSession();
        var agent = s.Agent;
        s.Ticks(2);
        agent.RequestStartGunSelection();
        var old = agent.WeaponIn(2)!;
        var shotgun = GunCatalog.Of(GunKind.Shotgun).Id;
        Assert.True(agent.Weapons.EnableWeaponFromPool(shotgun));
        Assert.Equal(shotgun, agent.CurrentWeapon!.WeaponID);
        Assert.Equal(shotgun, agent.SelectedWeaponID);
        // The old gun is despawned and not dropped, so no pickup appears for it.
        Assert.False(old.Object!.IsValid);
        Assert.Empty(Pickups(s));
        // An unknown name is refused with false and does not throw.
        Assert.False(agent.Weapons.EnableWeaponFromPool("no such gun"));
    }

    [Fact]
    public void F_on_fuel_with_a_full_tank_tells_the_player_why_and_an_opened_crate_puts_its_loot_out()
    {
        using var s = new AgentSession();
        var agent = s.Agent;
        var fuel = s.Runner.Spawn(PickupTemplates.FuelId, new Vector3(0, 0, 2)).GetComponent<FuelPickup>()!;
        var reasons = new List<string>();
        agent.Interactions!.InteractionFailed += reasons.Add;
        // The camera below reads this variable at each call, so assigning it again later turns the
        // view to the crate.
        Vector3 lookAt = fuel.HUDPosition;
        agent.Interactions.Camera = () => (lookAt + new Vector3(0, 1.5f, -2.5f), new Vector3(0, -1.5f, 2.5f));
        s.Ticks(2);
        s.Script = _ => new GameplayInput { Interact = true };
        s.Ticks(2);
        s.Script = _ => default;
        // F is released before it is used again, so that the press on the crate counts as a new
        // one.
        s.Ticks(2);
        // F was down for two ticks but gave one reason: a press is answered once.
        Assert.Equal(["Cannot add more fuel"], reasons);
        Assert.False(fuel.Consumed);

        var box = s.Runner.Spawn(AgentTemplates.ItemBoxId, new Vector3(6, 0, 0)).GetComponent<ItemBox>()!;
        lookAt = box.Transform.Position + new Vector3(0, 0.4f, 0);
        s.Script = _ => new GameplayInput { Interact = true };
        s.Ticks(2);
        s.Script = _ => default;
        Assert.Equal(ItemBoxState.Open, box.BoxState);
        // The pattern also passes over empty places, so three pickups must really be there.
        Assert.Equal(3, box.NestedPickups.Count(p => p is { Consumed: false }));
    }

    [Fact]
    public void A_dropped_gun_glows_in_full_near_the_player_fades_with_distance_and_goes_dark_far_off()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        s.Script = _ => new GameplayInput { Interact = true };
        // Holding F for 70 ticks, longer than a second, drops the gun in hand.
        s.Ticks(70);
        s.Script = _ => default;
        s.Ticks(30);
        var pickup = Assert.Single(Pickups(s));
        var outline = pickup.GetComponent<Modules.Outline.OutlineBehaviour>()!;
        // The outline is brought up to date by a rendered frame, so one is run before each look at
        // it.
        s.Game.RunFrames(1);
        Assert.True(outline.Enabled);
        Assert.Equal(1, outline.Settings.Color.A, 2);

        (float Distance, bool On, float Alpha)[] table = [(12.5f, true, 0.5f), (25, false, 0)];
        // The glow is down to half at 12.5 m and switched off at 25 m, where its colour no longer
        // matters and is not checked.
        foreach (var (distance, on, alpha) in table)
        {
            // The pickup is moved and not the player, so the distance is exact.
            pickup.Transform.Position = s.Agent.Transform.Position + new Vector3(0, 0, distance);
            s.Game.RunFrames(1);
            Assert.Equal(on, outline.Enabled);
            if (on)
                Assert.Equal(alpha, outline.Settings.Color.A, 2);
        }
    }
}
