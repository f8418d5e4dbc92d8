using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.Tests.Agents;
using Tellimo.Shooter.Tests.Match;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI.Gameplay;

/// <summary>The HUD's battle-royale panel, minimap markers, interaction prompt, tables and effects, fed by a real match.</summary>
public sealed class MatchHudTests
{
    static T Widget<T>(MatchFixture m)
        where T : Component => m.Game.Host.Scenes.FindFirst<T>(includeInactive: true)!;

    static bool Shown(Entity? e) => e is { ActiveInHierarchy: true };

    [Fact]
    public void A_respawn_after_heavy_damage_starts_the_new_life_without_the_low_health_glow()
    {
        using var m = new MatchFixture();
        var first = m.LocalAgent!;
        m.Game.RunUntil(() => first is { IsInGunSelection: false, IsInvulnerable: false }, 40, "gun selection");
        var effects = Widget<UIAgentEffects>(m);
        // Three hits in quick succession: 100 to 70 crosses the first threshold, 70 to 40 the second, the third kills.
        foreach (var amount in (ReadOnlySpan<float>)[30, 30, 40])
        {
            Damage.Hurt(first, amount);
            m.Run(0.1);
        }
        Assert.False(first.IsAlive);
        Assert.True(Shown(effects.LowHealthGroup!.Entity));
        Assert.Contains(effects.HitDirection!.Items, arc => arc.IsActive);

        // The vignettes those hits queued are the dead body's: the new one, at full health, shows none.
        m.Game.RunUntil(() => m.LocalAgent is { IsAlive: true }, 10, "the respawn");
        m.Run(0.5);
        var health = m.LocalAgent!.Health!;
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.False(Shown(effects.LowHealthGroup.Entity), "a low-health glow at full health");
        Assert.False(effects.IsPlayingLowHealthEffect);
        Assert.DoesNotContain(effects.HitDirection!.Items, arc => arc.IsActive);
        // The new life's gun menu is drawn into the last one's tiles: as many as it offers, each a different gun
        // the new body may take, and no tile of the old offer left over.
        var view = Widget<UIGameplayView>(m);
        var next = m.LocalAgent!;
        var takeable = next.AvailableWeaponPrefabs.Select(id => next.Weapons.TemplateWeapon(id)!.DisplayName).ToHashSet();
        Assert.Equal(view._weaponsToShow, view.GunButtons.Select(b => b.WeaponName).Distinct().Count());
        Assert.All(view.GunButtons, b => Assert.Contains(b.WeaponName, takeable));
        Assert.Equal(view.GunButtons.Count + 1, view.GunMenuPanel!.Transform.ChildCount);

        // The new life's own hits still show theirs.
        m.Game.RunUntil(() => m.LocalAgent is { IsInGunSelection: false, IsInvulnerable: false }, 40, "the new gun selection");
        Damage.Hurt(m.LocalAgent!, 40);
        m.Run(0.2);
        Assert.True(Shown(effects.LowHealthGroup.Entity));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void A_player_who_puts_the_gun_away_is_listed_with_that_gun_on_both_tables_not_bare_hands()
    {
        var game = HostAndClient.Start("hands", 0, 0);
        try
        {
            var host = HostAndClient.Host;
            var client = HostAndClient.Client;
            var served = HostAndClient.AgentOf(host, client)!;
            game.RunFrames(120);
            game.RunUntil(() => !served.IsInGunSelection && served.CurrentSlot > 0, 30, "the client's gun in hand");
            var gun = served.CurrentWeapon!.DisplayName;
            // The client asks once for slot 0, the bare hands, as a press of its key 1 does; then the host holds its
            // tables open.
            foreach (var peer in new[] { host, client })
                peer.Context!.HasInput = peer == client;
            var pressAt = client.Runner!.Tick + 5;
            client.Runner.Input += (runner, poll) =>
            {
                if (poll.Player == runner.LocalPlayer)
                    poll.Set(new GameplayInput { Weapon = poll.Tick == pressAt ? (byte)1 : (byte)0 });
            };
            game.RunUntil(() => served.CurrentSlot == 0, 10, "the gun put away");
            var hands = served.WeaponIn(0)!.DisplayName;
            var ui = host.Context!.UI!.Entity;

            // Every row on each table names a gun, the client's among them: none reads the bare hands.
            Input.InjectKey(UIGameplayView.InGameScoreboardKey, true);
            game.RunFrames(20);
            var rows = ui.GetComponentsInChildren<UIInGameScoreboardItem>().Where(r => r.Entity.ActiveInHierarchy).ToList();
            Assert.Equal(2, rows.Count);
            Assert.DoesNotContain(rows, r => r.GunName!.Text == hands);
            Assert.Contains(rows, r => r.GunName!.Text == gun);
            Input.InjectKey(UIGameplayView.InGameScoreboardKey, false);
            game.RunFrames(20);

            Input.InjectKey(Key.Tab, true);
            game.RunFrames(20);
            var lines = ui.GetComponentsInChildren<UIScoreboardItem>().Where(r => r.Entity.ActiveInHierarchy).ToList();
            Assert.Equal(2, lines.Count);
            Assert.DoesNotContain(lines, r => r.WeaponName!.Text == hands);
            Assert.Contains(lines, r => r.WeaponName!.Text == gun);
            Input.InjectKey(Key.Tab, false);
            game.RunFrames(2);
            Assert.Equal(0, served.CurrentSlot);
        }
        finally
        {
            game.Dispose();
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void In_a_battle_royale_the_panel_and_minimap_follow_the_wait_the_airplane_and_the_jump()
    {
        using var m = new MatchFixture(EGameplayType.BattleRoyale, waitForAgent: false);
        var rules = Assert.IsType<BattleRoyaleGameplayMode>(m.Rules);
        m.Game.RunUntil(() => m.Runner.Scene.FindFirst<AirplaneAgent>() is { IsParented: true }, 10, "boarding");
        m.Run(0.5);
        var panel = Widget<UIBattleRoyale>(m);
        var minimap = Widget<UIMinimap>(m);

        // Waiting in the airplane: the countdown runs, the host sees its controls, both markers sit on the plane.
        Assert.True(Shown(panel.WaitingForPlayersGroup));
        Assert.True(Shown(panel.WaitingForPlayersServerGroup));
        Assert.False(Shown(panel.JumpGroup));
        var wait = rules.WaitingCooldown;
        Assert.InRange(wait, 1, rules._waitingForPlayersTime);
        var clock = panel.WaitingForPlayersTime!.Text!.Text.Split(':');
        Assert.InRange(int.Parse(clock[0]) * 60 + int.Parse(clock[1]) - wait, -1.1f, 0.1f);
        Assert.True(Shown(minimap.Airplane!.Entity));
        Assert.True(Shown(minimap.LocalPlayer!.Entity));
        // The airplane circles beyond the island, so both wait just inside the map's edge on its side, one beside the other.
        var half = (((RectTransform)minimap.Transform).Rect.Size - minimap.Airplane.Rect.Size) / 2;
        var plane = minimap.Airplane.AnchoredPosition;
        Assert.True(MathF.Abs(plane.X) == half.X || MathF.Abs(plane.Y) == half.Y, $"{plane} within {half}");
        Assert.True(Vector2.Distance(plane, minimap.LocalPlayer.AnchoredPosition) < 16);

        // The drop: the wait gives way to the time left to jump.
        rules.StartImmediately();
        m.Run(1);
        Assert.False(Shown(panel.WaitingForPlayersGroup));
        Assert.True(Shown(panel.JumpGroup));
        Assert.InRange(rules.DropCooldown, rules._playerDropTime - 2, rules._playerDropTime);

        // Thrown out after the window: the panel goes, the player's marker now follows the agent.
        m.Game.RunUntil(() => m.LocalAgent is not null, 45, "the forced jump");
        m.Run(0.5);
        Assert.False(Shown(panel.JumpGroup));
        Assert.False(Shown(panel.WaitingForPlayersServerGroup));
        Assert.True(Shown(minimap.LocalPlayer.Entity));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void A_gun_key_compares_in_the_gun_menu_and_does_nothing_once_the_menu_has_closed()
    {
        using var m = new MatchFixture();
        var agent = m.LocalAgent!;
        var hud = Widget<UIGameplayView>(m);
        void Tap(Key key)
        {
            Input.InjectKey(key, true);
            m.Run(0.05);
            Input.InjectKey(key, false);
            m.Run(0.05);
        }
        m.Game.RunUntil(() => agent.IsInGunSelection, 40, "the gun menu");
        // The three keys offer three different guns, and at most one of them is the one in hand.
        foreach (var key in new[] { Key.T, Key.Y })
        {
            Tap(key);
            if (!hud._toastMessageText!.Text.EndsWith(" is already equipped", StringComparison.Ordinal))
                break;
        }
        Assert.StartsWith("Tap again to equip ", hud._toastMessageText!.Text);
        // Only guns the agent may take are offered, so a second tap never ends in a refusal.
        var takeable = agent.AvailableWeaponPrefabs.Select(id => agent.Weapons.TemplateWeapon(id)!.DisplayName).ToHashSet();
        Assert.All(hud.GunButtons, b => Assert.Contains(b.weaponNameText!.Text, takeable));

        // In play the keys are nobody's: no fresh gun comes from them for the rest of the life.
        m.Game.RunUntil(() => !agent.IsInGunSelection, 40, "gun selection");
        var held = agent.CurrentWeapon;
        var loadout = agent.Weapons.LoadoutVersion;
        foreach (var key in new[] { Key.T, Key.T, Key.Y, Key.Y, Key.U, Key.U })
            Tap(key);
        Assert.Same(held, agent.CurrentWeapon);
        Assert.Equal(loadout, agent.Weapons.LoadoutVersion);
        // The panels keep their state for the next selection, under its screen, which play keeps closed.
        Assert.False(Shown(hud._gunComparisonPanel!.Entity));
        Assert.False(Shown(hud._gunStatsPanel!.Entity));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void Looking_at_a_gun_on_the_ground_shows_its_prompt_and_holding_F_on_nothing_fills_the_drop_bar()
    {
        using var m = new MatchFixture();
        var agent = m.LocalAgent!;
        m.Game.RunUntil(() => !agent.IsInGunSelection, 40, "gun selection");
        var prompt = Widget<UIGameplayInteractions>(m);
        var spec = GunCatalog.Guns[0];
        // In the air over the agent, seen from above: no wall of the island stands between the eye and the gun.
        var at = agent.Transform.Position + Vector3.UnitY * 8;
        var pickup = m.Runner.Spawn(PickupTemplates.WeaponPickupId(spec.Kind), at).GetComponent<WeaponPickup>()!;
        var look = agent.Interactions!.Camera;
        agent.Interactions.Camera = () =>
        {
            var target = pickup.Transform.Position;
            return (target + new Vector3(0, 2, -0.5f), new Vector3(0, -2, 0.5f));
        };
        m.Run(0.2);
        // The prompt is a node of the HUD view's widget tree, under the scene's UI service.
        Assert.Same(Widget<GameplayUI>(m), prompt.SceneUI);
        UIWidget root = prompt;
        while (root.Owner is { } owner)
            root = owner;
        Assert.IsType<UIGameplayView>(root);
        Assert.True(Shown(prompt.InteractGroup));
        Assert.True(Shown(prompt.InteractionInfoGroup!.Entity));
        Assert.Equal(spec.DisplayName, prompt.InteractionName!.Text);
        Assert.Equal(((IInteraction)pickup).Description, prompt.InteractionDescription!.Text);

        // The gun goes: so does its prompt.
        m.Runner.Despawn(pickup.Object!);
        m.Run(0.2);
        Assert.False(Shown(prompt.InteractGroup));

        // Holding F on nothing drops the gun in hand after the drop time; the bar shows how far along it is.
        agent.Interactions.Camera = look;
        var dropTime = agent.Interactions.ItemDropTime;
        Input.InjectKey(Key.F, true);
        m.Run(dropTime / 2);
        Assert.True(Shown(prompt.DropWeaponGroup));
        Assert.InRange(prompt.DropWeaponProgress!.FillAmount, 0.35f, 0.65f);
        m.Run(dropTime / 2 + 0.2);
        Input.InjectKey(Key.F, false);
        m.Run(0.1);
        Assert.False(Shown(prompt.DropWeaponGroup));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void On_a_touch_screen_the_interact_button_shows_beside_a_gun_on_the_ground_and_holding_it_takes_the_gun()
    {
        using var m = new MatchFixture(touch: true);
        var agent = m.LocalAgent!;
        m.Game.RunUntil(() => !agent.IsInGunSelection, 40, "gun selection");
        var prompt = Widget<UIGameplayInteractions>(m);
        Assert.NotNull(prompt.InteractButton);
        Assert.False(Shown(prompt.InteractButton!.Entity));
        var spec = GunCatalog.Guns.First(g => agent.Weapons!.CurrentWeapon?.DisplayName != g.DisplayName);
        var at = agent.Transform.Position + Vector3.UnitY * 8;
        var pickup = m.Runner.Spawn(PickupTemplates.WeaponPickupId(spec.Kind), at).GetComponent<WeaponPickup>()!;
        agent.Interactions!.Camera = () => (pickup.Transform.Position + new Vector3(0, 2, -0.5f), new Vector3(0, -2, 0.5f));
        m.Run(0.2);
        Assert.True(Shown(prompt.InteractButton.Entity));

        // Held through the real pointer path, the button is the agent's interact action: the gun is taken.
        m.Game.Drag("Interact Button", Vector2.Zero, steps: 20);
        m.Run(0.5);
        Assert.Contains(Enumerable.Range(0, Weapons.SlotCount), slot => agent.Weapons!.GetWeapon(slot)?.DisplayName == spec.DisplayName);
        // Nothing left to look at: the button goes.
        agent.Interactions.Camera = () => (agent.Transform.Position + new Vector3(0, 30, 0), Vector3.UnitY);
        m.Run(0.2);
        Assert.False(Shown(prompt.InteractButton.Entity));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void Alone_in_a_battle_royale_a_fall_into_the_sea_ends_the_match_with_the_camera_above_the_water()
    {
        using var m = new MatchFixture(EGameplayType.BattleRoyale, waitForAgent: false);
        var rules = Assert.IsType<BattleRoyaleGameplayMode>(m.Rules);
        // The drop starts over the sea: the player jumps at once and, touching nothing more, comes down in the water.
        rules.StartImmediately();
        m.Run(0.3);
        Input.InjectKey(Key.Space, true);
        m.Game.RunUntil(() => m.LocalAgent is not null, 5, "the jump");
        Input.InjectKey(Key.Space, false);
        var agent = m.LocalAgent!;
        var camera = m.Runner.Scene.FindFirst<Scene>(includeInactive: true)!.Context.Camera!.Camera!.Transform;
        var floor = Content.Island.IslandKit.WaterLevel + Content.Modes.MatchControls.CameraClearance;
        var (lowest, deepest) = (float.PositiveInfinity, float.PositiveInfinity);
        m.Game.RunUntil(
            () =>
            {
                lowest = MathF.Min(lowest, camera.Position.Y);
                deepest = MathF.Min(deepest, agent.Transform.Position.Y);
                return rules.State == GameplayMode.EState.Finished;
            },
            30,
            "the match's end"
        );
        Assert.True(m.Local.Statistics.IsEliminated);
        Assert.Equal(Tellimo.Netcode.PlayerRef.None, rules.Winner);

        // The body sinks to the kill floor and on; the view stays over the sea while the defeat is shown.
        var ui = Widget<Tellimo.Shooter.UI.GameplayUI>(m);
        m.Game.RunUntil(() => ui._youLoseScreen is { ActiveSelf: true }, 5, "the defeat");
        lowest = MathF.Min(lowest, camera.Position.Y);
        Assert.True(deepest < Content.Island.IslandKit.WaterLevel - 1, $"the body went down to {deepest} only");
        Assert.True(lowest >= floor - 1e-3f, $"the camera went down to {lowest}");
        Assert.Empty(m.Errors);
    }
}
