/*
 * Runs the gun menu of the gameplay view, from drawing the offer to giving the chosen gun back
 * after a respawn. UpdateGunSelection is the per-frame driver: it shows the menu, fills it if it
 * is empty and calls EndGunSelection once when the selection phase ends. Taps go through
 * OnGunTileClicked, which marks a gun for comparison or hands it to EquipWeapon, the one place
 * that takes a gun from the agent's pool. The equipped gun, the compared gun, the highlighted
 * tiles and the tap marks are shared state that these methods must keep in step. The chosen gun
 * outlives the selection phase so that ReequipAfterRespawn can use it.
 */
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The gun menu: at the start of a life a few guns drawn at random from the list are offered as tiles. A tap on a
/// tile compares it with the gun in hand, a second tap equips it; with nothing in hand the first tap equips.
/// </summary>
public sealed partial class UIGameplayView
{
    public Entity? _gunMenuPanel;
    public Entity? _gunItemTemplate;
    /// <summary>
    /// The full list offers are drawn from; Choosable narrows it to what the local agent's pool
    /// holds.
    /// </summary>
    public IReadOnlyList<IHudWeapon> _allWeapons = GunTemplates.All;
    public int _weaponsToShow = 3;
    public Entity? _backgroundPanel;
    public Label? _gunSelectionCountdownText;
    public float selectedWeaponButtonScale = 1.12f;
    public Color defaultWeaponBackground = new(0.08f, 0.1f, 0.14f, 0.82f);
    public Color selectedWeaponBackground = new(0.22f, 0.3f, 0.42f, 0.92f);
    public Color equippedWeaponBackground = new(0.3f, 0.42f, 0.2f, 0.95f);
    /// <summary>
    /// Factors on a gun's base damage for the three hit zones in the statistics panels. They affect
    /// what is displayed here; launchers ignore them, as their blast figure is shown for all zones.
    /// </summary>
    public float headDamageMultiplier = 3;
    public float bodyDamageMultiplier = 1;
    public float legsDamageMultiplier = 0.8f;
    public GunStatsPanel? _gunStatsPanel;
    public GunStatsPanel? _gunComparisonPanel;

    readonly List<UIGunButton> _gunButtons = [];
    /// <summary>
    /// True for a gun whose next tap equips it. At most the gun under comparison should be marked,
    /// which is why a mark is cleared when another gun is tapped.
    /// </summary>
    readonly Dictionary<IHudWeapon, bool> _weaponClickState = [];
    /// <summary>
    /// Reused between draws; DrawOffer clears it first.
    /// </summary>
    readonly List<WeaponSelection> _offer = [];
    bool _wasInGunSelection;
    /// <summary>
    /// The gun shown as in hand. Null until one is equipped or captured at the end of the
    /// selection, and the tap logic then falls back on what the agent really holds.
    /// </summary>
    IHudWeapon? _currentlyEquippedWeapon;
    IHudWeapon? _currentlyComparedWeapon;
    UIGunButton? _currentlySelectedButton;
    UIGunButton? _currentlyEquippedButton;
    bool _hasRequestedInitialGunSelection;
    /// <summary>
    /// The gun to bring back after a respawn. Ending the selection phase does not clear it.
    /// </summary>
    IHudWeapon? _selectedWeaponPrefab;

    public Entity? GunMenuPanel => _gunMenuPanel;
    public IReadOnlyList<UIGunButton> GunButtons => _gunButtons;
    public IHudWeapon? EquippedWeapon => _currentlyEquippedWeapon;
    public IHudWeapon? ComparedWeapon => _currentlyComparedWeapon;
    public IHudWeapon? ChosenWeapon => _selectedWeaponPrefab;

    /// <summary>The gun menu's countdown, "1 Second Left" at its last second.</summary>
    public static string CountdownText(int seconds) => seconds == 1 ? "1 Second Left" : HudNumbers.Format("{0} Seconds Left", seconds);

    // The countdowns' texts, made when their second changes rather than every frame.
    readonly List<Entity> _gunTiles = [];
    readonly NumberText _gunSelectionCountdown = new(CountdownText);
    readonly NumberText _invulnerableCountdown = new("Invulnerable: {0}s");

    /// <summary>
    /// Draws an offer: every entry in list order when the list is no longer than the offer, else that many distinct
    /// entries drawn uniformly with the shared random generator.
    /// </summary>
    public static void DrawOffer(IReadOnlyList<IHudWeapon?>? all, int toShow, List<WeaponSelection> into)
    {
        // Cleared before the null check, so an empty list leaves an empty offer and not the
        // previous one.
        into.Clear();
        if (all is null || all.Count == 0)
            return;
        // Null entries are skipped, but the index stored is still the place in the full list.
        if (toShow >= all.Count)
        {
            for (var i = 0; i < all.Count; i++)
                if (all[i] is { } w)
                    into.Add(new WeaponSelection(w, i));
            return;
        }
        // Draws from a list of indices and not of guns, so the original place is kept and empty
        // entries never enter the draw.
        var pool = new List<int>(all.Count);
        for (var i = 0; i < all.Count; i++)
            if (all[i] is not null)
                pool.Add(i);
        // Empty entries can leave fewer guns than asked for, so the count is capped by the pool.
        var n = Math.Min(toShow, pool.Count);
        for (var k = 0; k < n; k++)
        {
            // Removing the drawn index makes repeats impossible. From [0,1,2,3,4], drawing
            // position 1 takes index 1 and leaves [0,2,3,4]; position 1 again then takes index 2.
            // The upper bound has to be exclusive, as the result is used directly as a position.
            var at = GlobalRandom.Range(0, pool.Count);
            into.Add(new WeaponSelection(all[pool[at]]!, pool[at]));
            pool.RemoveAt(at);
        }
        Log.Info($"[UIGameplayView] Random weapon selection: Selected {n} weapons out of {all.Count} total weapons");
    }

    /// <summary>The guns of the list the local agent may take from its pool; every one when it names none.</summary>
    IReadOnlyList<IHudWeapon> Choosable()
    {
        // A missing agent or an empty pool list means no restriction, so the whole list is
        // offered.
        if (_localAgent is not { AvailableWeaponPrefabs.Length: > 0 } agent)
            return _allWeapons;
        // The pool names its guns by prefab id while the list knows them by WeaponID, so each id
        // is translated through the agent's template weapon. Ids without a template are dropped.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in agent.AvailableWeaponPrefabs)
            if (agent.Weapons.TemplateWeapon(id) is { } w)
                ids.Add(w.WeaponID);
        return [.. _allWeapons.Where(w => ids.Contains(w.WeaponID))];
    }

    /// <summary>A fresh random offer: the old tiles go at once, a tile per drawn gun is cloned from the template.</summary>
    public void FillGunMenu()
    {
        if (_gunMenuPanel is null || _gunItemTemplate is null)
            return;
        // The template sits among the panel's children and only serves for cloning, so it stays
        // hidden and is left out of the tiles collected below.
        _gunItemTemplate.SetActive(false);
        // Each life draws a new offer into the tiles of the last one: making the tiles afresh at every respawn cost
        // tens of kilobytes and a stall in the frame the new body appears. Tiles beyond the offer go.
        _gunTiles.Clear();
        // The tiles are copied into a list first, so that destroying or adding some later does not
        // alter the children while they are being walked.
        foreach (var child in _gunMenuPanel.Transform.Children)
            if (child.Entity != _gunItemTemplate)
                _gunTiles.Add(child.Entity);
        _gunButtons.Clear();
        // Tiles are about to stand for other guns, so references to the selected and equipped tile
        // would highlight the wrong one.
        _currentlySelectedButton = _currentlyEquippedButton = null;
        DrawOffer(Choosable(), _weaponsToShow, _offer);
        // With three old tiles and an offer of two, only the tile at index 2 is destroyed; the
        // first two are filled anew.
        for (var i = _offer.Count; i < _gunTiles.Count; i++)
            _gunTiles[i].DestroyImmediate();
        for (var i = 0; i < _offer.Count; i++)
        {
            var weapon = _offer[i].weapon;
            // Old tiles are used first, and the template is cloned only for what is missing.
            var tile = i < _gunTiles.Count ? _gunTiles[i] : Cloning.Instantiate(_gunItemTemplate, _gunMenuPanel.Transform);
            tile.SetActive(true);
            var button = tile.GetComponent<UIGunButton>() ?? tile.AddComponent<UIGunButton>();
            button.SetWeaponIcon(HudIcon.For(weapon.HitType));
            button.SetWeaponName(weapon.DisplayName);
            // A reused tile still looks as it did in the last life, so tick, colour and scale are
            // all set back.
            button.SetTickVisible(false);
            button.SetBackgroundColor(defaultWeaponBackground);
            button.SetScale(1);
            // A tile without a button component is drawn but not listed, so it gets neither a
            // click handler nor a key hint.
            if (button.button is null)
                continue;
            var w = weapon;
            // A reused tile still has the handler for its former gun; without this a tap would act
            // on both guns.
            button.button.OnClick.RemoveAllListeners();
            button.button.OnClick.AddListener(() => OnGunTileClicked(w));
            button.button.Interactable = true;
            _gunButtons.Add(button);
        }
        // The first three tiles are hinted T, Y and U in that order; any further tile gets an
        // empty hint, which also wipes one left from earlier.
        for (var i = 0; i < _gunButtons.Count; i++)
            _gunButtons[i].keyHint.SetText(i < 3 ? "TYU"[i].ToString() : "");
        // If the gun in hand is part of the new offer, its tile is marked again, as the loop above
        // has reset all of them.
        if (_currentlyEquippedWeapon is { } equipped && FindTile(equipped) is { } tileOfEquipped)
            DrawEquipped(tileOfEquipped);
    }

    /// <summary>Each frame while bound: the menu during gun selection, its countdown and the respawn protection after it.</summary>
    void UpdateGunSelection(Agent agent)
    {
        var s = agent.IsInGunSelection;
        var v = agent.IsInvulnerable;
        var respawnLeft = agent.RemainingRespawnInvulnerabilityTime;
        // The menu is for the local player's own agent; someone observing another agent in
        // selection sees the countdown but not the tiles.
        _gunMenuPanel.SetShown(s && _isLocal);
        _backgroundPanel.SetShown(s && _isLocal);
        // Fills only while no tiles are listed. Ending a selection keeps the list, so a new offer
        // for a later life takes a direct call to FillGunMenu.
        if (s && _gunButtons.Count == 0)
            FillGunMenu();
        // The touch controls are switched off during the selection if they are showing.
        if (s && SceneUI?.Get<UIMobileInputView>() is { Entity.ActiveInHierarchy: true, IsShown: true } touch)
            touch.ToggleState(false);
        _gunSelectionCountdownText.SetShown(s);
        // Rounded up, so the last second reads 1 and not 0: 0.4 s left shows "1 Second Left", 2.1
        // s shows "3 Seconds Left".
        if (s)
            _gunSelectionCountdownText.SetText(_gunSelectionCountdown.For((int)MathF.Ceiling(agent.RemainingGunSelectionTime)));
        // The protection text waits until the selection is over and goes away at 0.1 s, just
        // before the time runs out.
        var protectedNow = !s && respawnLeft > 0.1f;
        _respawnInvulnerabilityText.SetShown(protectedNow);
        _respawnInvulnerabilityBackground.SetShown(protectedNow);
        if (protectedNow)
            _respawnInvulnerabilityText.SetText(_invulnerableCountdown.For(Math.Max(1, (int)MathF.Ceiling(respawnLeft))));
        _invulnerabilityIndicator.SetShown(v);
        // Acts on the change from selecting to not selecting, so the clean-up runs once. The old
        // state must be overwritten only after this test.
        if (_wasInGunSelection && !s)
            EndGunSelection(agent);
        _wasInGunSelection = s;
    }

    void EndGunSelection(Agent agent)
    {
        _gunMenuPanel.SetShown(false);
        _backgroundPanel.SetShown(false);
        _currentlyComparedWeapon = null;
        // A mark left over would let a single tap equip that gun in the next selection.
        _weaponClickState.Clear();
        _gunStatsPanel.SetShown(false);
        _gunComparisonPanel.SetShown(false);
        Log.Info("[UIGameplayView] All weapon stats hidden and selection states cleared");
        foreach (var b in _gunButtons)
            ResetTile(b);
        // Cleared after the tiles were reset, so the next highlight does not try to restore a tile
        // from this round.
        _currentlySelectedButton = _currentlyEquippedButton = null;
        Log.Info($"[UIGameplayView] Reset all button scales for {_gunButtons.Count} buttons");
        // A player who picked nothing keeps whatever the agent holds, and it is recorded as the
        // choice so that the next respawn brings the same gun back.
        if (_selectedWeaponPrefab is null && CurrentWeapon(agent) is { } held)
        {
            _selectedWeaponPrefab = _currentlyEquippedWeapon = held;
            Log.Info("[UIGameplayView] Captured random weapon for respawn: " + held.DisplayName);
        }
        _hud?.Scoreboard?.Board?.CacheAllPlayerWeaponsFromEquipped();
        Log.Info("[UIGameplayView] Cached all player weapons from equipped weapons in main scoreboard after gun selection ended");
        _hud?.InGameScoreboard?.ClearWeaponCache();
        Log.Info("[UIGameplayView] Cleared weapon cache in in-game scoreboard after gun selection ended");
        ResetWeaponStatsTracking();
    }

    /// <summary>
    /// The held gun is read through the HUD source, which knows only the observed agent. For any
    /// other agent the answer is null, even if it holds a gun.
    /// </summary>
    IHudWeapon? CurrentWeapon(Agent agent) =>
        (Source?.ObservedAgent as AgentHud)?.Agent == agent ? Source!.ObservedAgent!.Weapons?.CurrentWeapon : null;

    UIGunButton? FindTile(IHudWeapon weapon)
    {
        // Tiles carry no gun reference, so they are matched by display name and the first match
        // counts. Null if the gun is not in the current offer.
        foreach (var b in _gunButtons)
            if (b.WeaponName == weapon.DisplayName)
                return b;
        return null;
    }

    void ResetTile(UIGunButton tile)
    {
        tile.SetScale(1);
        tile.SetTickVisible(false);
        tile.SetBackgroundColor(defaultWeaponBackground);
    }

    bool IsEquipped(IHudWeapon weapon)
    {
        // The recorded gun comes first, then the one really held. They are compared by WeaponID
        // because a list entry and a gun in hand are different objects for the same weapon.
        var equipped = _currentlyEquippedWeapon ?? (_localAgent is { } a ? CurrentWeapon(a) : null);
        return equipped is not null && equipped.WeaponID == weapon.WeaponID;
    }

    public void OnGunTileClicked(IHudWeapon weapon)
    {
        // Tested before the tap marks, so tapping the gun in hand only shows a message and leaves
        // a running comparison as it is.
        if (IsEquipped(weapon))
        {
            ShowToast(weapon.DisplayName + " is already equipped");
            return;
        }
        var tile = FindTile(weapon);
        // Second tap on the same gun: equip it and end its comparison.
        if (_weaponClickState.TryGetValue(weapon, out var marked) && marked)
        {
            Log.Info("[UIGameplayView] SECOND CLICK: Equipping " + weapon.DisplayName);
            if (tile is not null)
                DrawEquipped(tile);
            var equipped = EquipWeapon(weapon);
            // Cleared whether or not the gun was granted, so after a refusal the next tap starts
            // over instead of trying to equip again.
            _weaponClickState[weapon] = false;
            if (!equipped)
                return;
            ShowPanel(_gunStatsPanel, weapon, true);
            if (_currentlyComparedWeapon == weapon)
            {
                _currentlyComparedWeapon = null;
                _gunComparisonPanel.SetShown(false);
                Log.Info("[UIGameplayView] Comparison Panel hidden");
            }
            // Only the new gun may carry the tick, so the other tiles lose theirs along with their
            // colour.
            foreach (var b in _gunButtons)
                if (b != tile)
                {
                    b.SetTickVisible(false);
                    b.SetBackgroundColor(defaultWeaponBackground);
                }
            return;
        }
        var hasEquipped = _currentlyEquippedWeapon is not null;
        var actual = _localAgent is { } agent ? CurrentWeapon(agent) : null;
        Log.Info(
            $"[UIGameplayView] Weapon click check - HasEquippedWeapon: {hasEquipped}, HasActualWeapon: {actual is not null}, CurrentWeapon: {actual?.DisplayName ?? "null"}"
        );
        // Either record is enough for a comparison: the gun equipped through this menu, or one the
        // agent came with.
        if (hasEquipped || actual is not null)
        {
            // Moving to another gun withdraws the earlier mark. Tapping A, then B, then A again
            // shows A for comparison once more; it takes yet another tap to equip it.
            if (_currentlyComparedWeapon is { } previous)
            {
                Log.Info("[UIGameplayView] Deselecting previous weapon: " + previous.DisplayName);
                _weaponClickState[previous] = false;
                if (FindTile(previous) is { } old && old != _currentlyEquippedButton)
                    ResetTile(old);
            }
            // The equipped tile is spared, as it must keep its tick and colour while others are
            // compared.
            if (_currentlySelectedButton is { } selected && selected != _currentlyEquippedButton)
                ResetTile(selected);
            if (tile is not null)
            {
                tile.SetBackgroundColor(selectedWeaponBackground);
                tile.SetScale(selectedWeaponButtonScale);
                _currentlySelectedButton = tile;
            }
            Log.Info("[UIGameplayView] TWO-CLICK MODE: First click on " + weapon.DisplayName + " - showing in Comparison Panel");
            ShowPanel(_gunComparisonPanel, weapon, false);
            _currentlyComparedWeapon = weapon;
            Log.Info("[UIGameplayView] Comparison Panel now showing: " + weapon.DisplayName);
            // The gun in hand stands beside it, so the two can be told apart.
            if ((_currentlyEquippedWeapon ?? actual) is { } inHand)
                ShowPanel(_gunStatsPanel, inHand, true);
            ShowToast("Tap again to equip " + weapon.DisplayName);
            // Set last, after the previous gun's mark was cleared, so that it also holds if the
            // previous gun and this one are the same.
            _weaponClickState[weapon] = true;
            return;
        }
        // Reached only with nothing in hand: there is nothing to compare with, so the first tap
        // equips.
        Log.Info("[UIGameplayView] SINGLE-CLICK EQUIP: " + weapon.DisplayName + " (first weapon only)");
        if (tile is not null)
            DrawEquipped(tile);
        if (EquipWeapon(weapon))
            ShowPanel(_gunStatsPanel, weapon, true);
    }

    void DrawEquipped(UIGunButton tile)
    {
        // Moves the mark: the former tile is reset first so that two tiles are never shown as
        // equipped, while redrawing the same tile leaves it alone.
        if (_currentlyEquippedButton is { } previous && previous != tile)
            ResetTile(previous);
        tile.SetScale(selectedWeaponButtonScale);
        tile.SetTickVisible(true);
        tile.SetBackgroundColor(equippedWeaponBackground);
        _currentlyEquippedButton = tile;
    }

    /// <summary>Takes the gun from the agent's pool; reports a refusal and changes nothing then.</summary>
    public bool EquipWeapon(IHudWeapon? weapon)
    {
        if (_localAgent is not { } agent)
        {
            Log.Warning("Cannot equip weapon - local agent is null");
            return false;
        }
        if (weapon is null)
        {
            Log.Warning("Cannot equip weapon - weapon prefab is null");
            return false;
        }
        // The request is made only for a valid network object this client has input authority
        // over; for another player's agent it is refused here.
        if (agent.Object is not { IsValid: true } || !agent.HasInputAuthority)
        {
            Log.Warning("Cannot equip weapon - no input authority");
            return false;
        }
        try
        {
            // The pool decides by WeaponID. A false result changes neither the equipped nor the
            // chosen gun and falls through to the final return.
            if (agent.Weapons.EnableWeaponFromPool(weapon.WeaponID))
            {
                // Both are set together, so the gun now in hand is also the one a respawn brings
                // back.
                _selectedWeaponPrefab = _currentlyEquippedWeapon = weapon;
                ShowToast(weapon.DisplayName + " Equipped");
                Log.Info("Successfully equipped weapon: " + weapon.DisplayName);
                return true;
            }
            Log.Warning("Failed to equip weapon: " + weapon.DisplayName);
            ShowToast("Failed to equip " + weapon.DisplayName);
        }
        catch (Exception e)
        {
            // An exception is logged and shown as a message but goes no further, so the caller
            // sees the same false as for a refusal.
            Log.Error("Exception while equipping weapon " + weapon.DisplayName + ": " + e.Message);
            ShowToast("Error equipping " + weapon.DisplayName);
        }
        return false;
    }

    /// <summary>After a respawn the chosen gun comes back: from a slot that holds it, else from the pool.</summary>
    void ReequipAfterRespawn(Agent agent)
    {
        // Nothing to do without a choice, and during a selection the player may still pick another
        // gun.
        if (_selectedWeaponPrefab is not { } chosen || agent.IsInGunSelection)
            return;
        // The search starts at slot 1, leaving slot 0 out. SwitchWeapon is tried only when the id
        // matches, and if it refuses, the remaining slots are still looked at before the pool is
        // asked.
        for (var s = 1; s < Weapon.SlotCount; s++)
            if (agent.WeaponIn(s) is { } w && w.WeaponID == chosen.WeaponID && agent.SwitchWeapon(s))
            {
                _currentlyEquippedWeapon = chosen;
                ShowToast(chosen.DisplayName + " Equipped");
                return;
            }
        EquipWeapon(chosen);
    }

    /// <summary>
    /// The flag picks colour and tag only; the figures are worked out the same way for both panels.
    /// </summary>
    void ShowPanel(GunStatsPanel? panel, IHudWeapon weapon, bool equipped)
    {
        if (panel is null)
            return;
        panel.Entity.SetShown(true);
        if (panel.Background is not null)
            panel.Background.Color = equipped ? equippedWeaponBackground : selectedWeaponBackground;
        panel.WeaponName.SetText(weapon.DisplayName);
        if (panel.Icon is not null)
            panel.Icon.Glyph = HudIcon.For(weapon.HitType);
        panel.Tag.SetShown(true);
        panel.Tag.SetText(equipped ? "#Equipped" : "#Comparing");
        FillStatistics(panel, weapon, headDamageMultiplier, bodyDamageMultiplier, legsDamageMultiplier);
    }

    /// <summary>The panel's figures for a gun; "N/A" throughout for anything that is not a firearm.</summary>
    public static void FillStatistics(GunStatsPanel panel, IHudWeapon weapon, float head, float body, float legs)
    {
        // GunFigures gives null for throwables and anything else that is not a firearm. All labels
        // are then overwritten, so no figure of the gun shown before remains.
        if (GunFigures.Of(weapon) is not { } f)
        {
            foreach (var l in (ReadOnlySpan<Label?>)[panel.Damage, panel.Magazine, panel.Reload, panel.Recoil, panel.Speed, panel.Cadence])
                l.SetText("N/A");
            foreach (var l in (ReadOnlySpan<Label?>)[panel.HeadDamage, panel.BodyDamage, panel.LegsDamage, panel.Range])
                l.SetText("N/A");
            panel.HitType.SetText("N/A");
            return;
        }
        // A launcher's blast figure takes the place of the plain damage.
        var damage = f.ExplosionDamage ?? f.Damage;
        panel.Damage.SetText(HudNumbers.Format("{0:F0}", damage));
        panel.Magazine.SetText(HudNumbers.Format("{0}", f.Magazine));
        panel.Reload.SetText(HudNumbers.Format("{0:F1}s", f.ReloadTime));
        panel.Recoil.SetText(HudNumbers.Format("{0:F1}", f.Recoil));
        panel.Speed.SetText(HudNumbers.Format("{0:F0} m/s", f.ProjectileSpeed));
        panel.Cadence.SetText(HudNumbers.Format("{0} RPM", f.Cadence));
        var x = f.ExplosionDamage;
        // A blast does the same damage wherever it hits, so it skips the factors. With damage 35
        // and factors 3, 1 and 0.8 the zones read 105, 35 and 28; a launcher with 90 reads 90 in
        // all three.
        panel.HeadDamage.SetText(HudNumbers.Format("{0:F0}", x ?? f.Damage * head));
        panel.BodyDamage.SetText(HudNumbers.Format("{0:F0}", x ?? f.Damage * body));
        panel.LegsDamage.SetText(HudNumbers.Format("{0:F0}", x ?? f.Damage * legs));
        panel.Range.SetText(HudNumbers.Format("0-{0:F0}m", f.MaxDistance));
        panel.HitType.SetText(f.HitType.ToString());
    }
}

/// <summary>One gun of an offer, with its place in the full list (where its tile image is found).</summary>
public readonly record struct WeaponSelection(IHudWeapon weapon, int originalIndex);
