/*
 * Runs the protected start of an agent's life as timers and flags that the state authority sets
 * and peers read as networked state. A spawn clears that state, then opens the selection period at
 * once for a bot, or leaves a real player's closed until the input authority's request arrives.
 * The per-tick timer update ends each period, handing out a gun on timeout if none is held. A
 * respawn takes another path: PrepareForRespawn must come before the spawn step, so that the plain
 * field _isRespawning is already set when the step reads it, and StartRespawnInvulnerability then
 * swaps the selection timers for its own.
 */
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The gun-selection period after a first spawn, in which the agent cannot move or be hurt while its player picks a
/// gun, and the shorter protection after a respawn. Everything is decided on the state authority.
/// </summary>
public partial class Agent
{
    /// <summary>
    /// In seconds. It feeds both the selection timer and the first invulnerability timer, so the
    /// two run out together.
    /// </summary>
    public float GunSelectionDuration = 10;
    public float RespawnInvulnerabilityDuration = 5;
    /// <summary>
    /// Read when a selection period starts: when off, the remembered gun is not tried there.
    /// TryReequipSelectedWeapon itself does not look at it.
    /// </summary>
    public bool RememberSelectedWeapon = true;

    /// <summary>Weapons this agent may choose in gun selection; templates, read without spawning.</summary>
    public NetworkTemplateId[] AvailableWeaponPrefabs = [];
    /// <summary>
    /// A bot's last resort, spawned as a new object when no available template fits and no slot
    /// holds a weapon.
    /// </summary>
    public NetworkTemplateId[] BotWeaponPrefabs = [];

    /// <summary>What the agent leaves where it is killed; none leaves nothing.</summary>
    public NetworkTemplateId? HealthPickupPrefab;

    /// <summary>
    /// The remembered WeaponID; empty means nothing has been chosen. SpawnedGunSelection leaves it
    /// as it is while clearing the flags and timers.
    /// </summary>
    [Networked]
    partial NetworkString SelectedWeaponWord { get; set; }

    /// <summary>
    /// One flag serves both the first protection and the respawn one, so whichever timer ends must
    /// check that the other does not still need it.
    /// </summary>
    [Networked]
    public partial bool IsInvulnerable { get; private set; }

    [Networked]
    public partial bool IsInGunSelection { get; set; }

    [Networked]
    partial TickTimer InvulnerabilityTimer { get; set; }

    [Networked]
    public partial TickTimer GunSelectionTimer { get; set; }

    [Networked]
    partial TickTimer RespawnInvulnerabilityTimer { get; set; }

    /// <summary>Whether the gun-selection request was taken: a player's period starts once per spawn.</summary>
    [Networked]
    partial bool GunSelectionRequested { get; set; }

    /// <summary>
    /// Not networked, so it holds for the peer that set it. While true, it refuses selection
    /// requests and keeps the end of the first invulnerability from lifting the protection.
    /// </summary>
    bool _isRespawning;

    public string SelectedWeaponID => SelectedWeaponWord.ToString();

    public bool IsBot => Object is { } o && o.InputAuthority.IsBot;

    bool IsRealPlayer => Object is { } o && o.InputAuthority.IsRealPlayer && !o.InputAuthority.IsBot;

    /// <summary>
    /// Zero before the agent has a runner and when the timer gives no remaining time, so callers
    /// need no null check.
    /// </summary>
    public float RemainingGunSelectionTime => Runner is { } r ? GunSelectionTimer.RemainingTime(r) ?? 0 : 0;

    public float RemainingRespawnInvulnerabilityTime => Runner is { } r ? RespawnInvulnerabilityTimer.RemainingTime(r) ?? 0 : 0;

    /// <summary>
    /// Read from the timer, not from IsInvulnerable, which is also true during gun selection.
    /// </summary>
    public bool IsInRespawnInvulnerability => RemainingRespawnInvulnerabilityTime > 0;

    /// <summary>
    /// Needs _isRespawning settled beforehand, since it chooses the branch: a first spawn may open
    /// a selection period, a respawn gets none here.
    /// </summary>
    void SpawnedGunSelection()
    {
        if (!HasStateAuthority)
            return;
        IsInvulnerable = false;
        IsInGunSelection = false;
        GunSelectionRequested = false;
        InvulnerabilityTimer = GunSelectionTimer = RespawnInvulnerabilityTimer = default;
        Log.Debug($"[Agent] Agent {Entity.Name} spawned: IsBot={IsBot}, IsRealPlayer={IsRealPlayer}, _isRespawning={_isRespawning}");
        // IsRealPlayer already excludes bots, so this branch also takes an agent whose input
        // authority is neither. Nobody would send a request for such an agent, so its period
        // starts by itself.
        if (IsBot || !IsRealPlayer)
        {
            if (!_isRespawning)
            {
                Log.Debug("[Agent] Starting gun selection period for " + Entity.Name);
                StartGunSelectionPeriod();
            }
            else
            {
                Log.Debug("[Agent] Skipping gun selection period for respawned agent: " + Entity.Name);
                // With no selection period there is no timeout to hand out a gun, so a respawned
                // bot must pick here.
                if (IsBot)
                    TryAutoSelectWeaponForBot();
            }
        }
        else if (_isRespawning)
            Log.Debug("[Agent] Skipping gun selection period for respawned agent: " + Entity.Name);
        else
            Log.Debug($"[Agent] No action taken for agent {Entity.Name} - waiting for manual gun selection request");
    }

    /// <summary>A pooled agent starts its next life unprotected, whatever this one was doing.</summary>
    void DespawnedGunSelection() => _isRespawning = false;

    public void RequestStartGunSelection()
    {
        if (HasInputAuthority)
            RPC_RequestStartGunSelection();
    }

    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_RequestStartGunSelection();

    void OnRPC_RequestStartGunSelection()
    {
        // Taken once per spawn: a repeated request would otherwise renew the invulnerability for ever.
        if (GunSelectionRequested || _isRespawning)
            return;
        GunSelectionRequested = true;
        StartGunSelectionPeriod();
    }

    /// <summary>
    /// Sets the mark and no timer. The mark lasts until a respawn protection runs out or the agent
    /// despawns.
    /// </summary>
    public void PrepareForRespawn()
    {
        _isRespawning = true;
        Log.Debug($"[Agent] Agent {Entity.Name} marked for respawn - will skip gun selection");
    }

    /// <summary>
    /// Calling this again restarts both timers at full length; the once-per-spawn rule is kept by
    /// the request handler, not here.
    /// </summary>
    public void StartGunSelectionPeriod()
    {
        if (!HasStateAuthority)
            return;
        Log.Debug("[Agent] StartGunSelectionPeriod called for " + Entity.Name);
        GunSelectionTimer = TickTimer.CreateFromSeconds(Runner!, GunSelectionDuration);
        InvulnerabilityTimer = TickTimer.CreateFromSeconds(Runner!, GunSelectionDuration);
        IsInGunSelection = true;
        IsInvulnerable = true;
        Log.Debug(
            $"[RESPAWN DEBUG] Gun selection started: GunSelectionDuration={GunSelectionDuration}s, IsInGunSelection=true, IsInvulnerable=true"
        );
        // A remembered gun that equips settles the matter. Otherwise the call below picks for a
        // bot and returns at once for a player, whose choice stays open until the timeout.
        if (RememberSelectedWeapon && SelectedWeaponID.Length > 0 && TryReequipSelectedWeapon())
            return;
        TryAutoSelectWeaponForBot();
    }

    public void StartRespawnInvulnerability()
    {
        if (!HasStateAuthority)
            return;
        _isRespawning = true;
        RespawnInvulnerabilityTimer = TickTimer.CreateFromSeconds(Runner!, RespawnInvulnerabilityDuration);
        IsInvulnerable = true;
        // The flag has to go along with the timer: the tick update treats a timer that is not
        // running as expired, so a flag left on would hand out a timeout gun on the next tick.
        if (IsInGunSelection)
        {
            IsInGunSelection = false;
            Log.Debug("[Agent] Stopped gun selection period for respawned agent " + Entity.Name);
        }
        if (GunSelectionTimer.IsRunning)
        {
            GunSelectionTimer = default;
            Log.Debug("[Agent] Cancelled gun selection timer for respawned agent " + Entity.Name);
        }
        // With the defaults, a respawn 2 seconds into selection drops the 8 seconds left here and
        // protects for 5 from now.
        if (InvulnerabilityTimer.IsRunning)
        {
            InvulnerabilityTimer = default;
            Log.Debug("[Agent] Cancelled existing gun selection invulnerability for respawned agent " + Entity.Name);
        }
        if (IsBot)
        {
            Log.Debug("[Agent] Auto-selecting weapon for respawned bot: " + Entity.Name);
            TryAutoSelectWeaponForBot();
        }
        Log.Debug(
            $"[RESPAWN DEBUG] Started respawn invulnerability for {RespawnInvulnerabilityDuration} seconds, _isRespawning = {_isRespawning}"
        );
    }

    /// <summary>
    /// Records the ID without equipping anything; the automatic picks call it after the weapon has
    /// been equipped or armed.
    /// </summary>
    public void SetSelectedWeapon(string weaponID)
    {
        if (!HasStateAuthority)
            return;
        SelectedWeaponWord = new NetworkString(weaponID);
        Log.Debug("Selected weapon ID set to: " + weaponID);
    }

    /// <summary>
    /// Matches the ID exactly, case included, and the first match in list order wins. No match
    /// gives the default id, for which TryReequipSelectedWeapon expects no template.
    /// </summary>
    NetworkTemplateId FindAvailable(string weaponID)
    {
        foreach (var id in AvailableWeaponPrefabs)
            if (_weapons.TemplateWeapon(id) is { } w && string.Equals(w.WeaponID, weaponID, StringComparison.Ordinal))
                return id;
        return default;
    }

    /// <summary>
    /// False means nothing was equipped, and the caller may try another way. The remembered ID is
    /// kept even then.
    /// </summary>
    public bool TryReequipSelectedWeapon()
    {
        var selected = SelectedWeaponID;
        if (selected.Length == 0 || AvailableWeaponPrefabs.Length == 0)
            return false;
        if (_weapons.TemplateWeapon(FindAvailable(selected)) is not { } template)
        {
            Log.Warning("Could not find previously selected weapon with ID: " + selected);
            return false;
        }
        if (_weapons.EnableWeaponFromPoolInternal(selected))
        {
            Log.Debug("Re-equipped selected weapon on respawn: " + template.DisplayName);
            return true;
        }
        Log.Warning("Failed to re-equip selected weapon on respawn: " + template.DisplayName);
        return false;
    }

    /// <summary>The state authority's timers, first in the agent's tick.</summary>
    void UpdateGunSelectionTimers()
    {
        if (!HasStateAuthority)
            return;
        var runner = Runner!;
        // The flag makes this run once per period, as the timer itself is not reset. The gun is
        // handed out before the flag drops, and in the same tick the block below can lift the
        // invulnerability.
        if (IsInGunSelection && GunSelectionTimer.ExpiredOrNotRunning(runner))
        {
            TryAutoSelectWeaponOnTimeout();
            IsInGunSelection = false;
            Log.Debug("[Agent] Gun selection period ended for " + Entity.Name);
        }
        // Tests for expiry alone, so resetting the timer to default keeps this from running again
        // every tick.
        if (InvulnerabilityTimer.Expired(runner))
        {
            InvulnerabilityTimer = default;
            if (_isRespawning)
                Log.Debug(
                    $"[RESPAWN DEBUG] Initial spawn invulnerability ended for respawned agent {Entity.Name}, but respawn invulnerability controls invulnerability"
                );
            else if (!RespawnInvulnerabilityTimer.IsRunning)
            {
                IsInvulnerable = false;
                Log.Debug($"[Agent] Initial spawn invulnerability ended for {Entity.Name}, IsInvulnerable = false");
            }
            else
                Log.Debug(
                    $"[RESPAWN DEBUG] Initial spawn invulnerability ended for {Entity.Name}, but respawn invulnerability still running"
                );
        }
        // Comes last, so when both timers expire in one tick the protection still ends in that
        // tick. Clearing _isRespawning also lets selection requests through again.
        if (RespawnInvulnerabilityTimer.Expired(runner))
        {
            RespawnInvulnerabilityTimer = default;
            IsInvulnerable = false;
            Log.Debug($"[Agent] Respawn invulnerability ended for {Entity.Name}, IsInvulnerable = false");
            _isRespawning = false;
            Log.Debug("[Agent] Respawn invulnerability ended, _isRespawning reset to false");
        }
    }

    /// <summary>
    /// The weapon the agent holds, or holds again when it lands: a flight holsters the gun in hand but leaves it
    /// pending, so a gun picked in the air counts as held.
    /// </summary>
    Weapon? HeldOrHolsteredWeapon =>
        _weapons.CurrentWeaponSlot == 0 && _weapons.PendingWeaponSlot != 0 ? _weapons.PendingWeapon : CurrentWeapon;

    /// <summary>
    /// A gun already held, or holstered for a flight, is left alone, and the remembered ID is not
    /// touched.
    /// </summary>
    public void TryAutoSelectWeaponOnTimeout()
    {
        if (HeldOrHolsteredWeapon is { } held)
        {
            Log.Debug("Player already has weapon equipped: " + held.DisplayName);
            return;
        }
        // Drops unset entries, so the random pick lands on a configured template. The unfiltered
        // length is tested first to tell an empty list from one with nothing but unset entries.
        var valid = AvailableWeaponPrefabs.Where(id => id != default).ToArray();
        if (AvailableWeaponPrefabs.Length == 0)
            Log.Warning("No weapon templates are configured for auto-selection on timeout");
        else if (valid.Length == 0)
            Log.Warning("No valid weapons available for auto-selection on timeout");
        else
        {
            var pick = _weapons.TemplateWeapon(valid[GlobalRandom.Range(0, valid.Length)]);
            if (pick is not null && _weapons.EnableWeaponFromPoolInternal(pick.WeaponID))
            {
                SetSelectedWeapon(pick.WeaponID);
                Log.Debug($"Auto-selected weapon on timeout: {pick.DisplayName} (SelectedWeaponID set)");
                return;
            }
            Log.Warning("Failed to auto-select weapon on timeout: " + pick?.DisplayName);
        }
        // Reached when no template was usable or the one pick failed to equip; there is no second
        // draw. It helps a bot alone, so a player can leave selection without a gun.
        TryAutoSelectWeaponForBot();
    }

    /// <summary>
    /// Tries three sources in turn: the best available template, a weapon already in a slot, then a
    /// newly spawned one. A failure to equip the best template ends the search instead of moving
    /// on.
    /// </summary>
    public void TryAutoSelectWeaponForBot()
    {
        if (!IsBot || !HasStateAuthority)
            return;
        Weapon? best = null;
        // Takes the highest slot from 1 to 3, and the earliest in the list on a tie: with slots 1,
        // 3, 3 and 5 the first 3 wins, and 5 is out of range.
        foreach (var id in AvailableWeaponPrefabs)
            if (_weapons.TemplateWeapon(id) is { WeaponSlot: >= 1 and < 4 } w && (best is null || w.WeaponSlot > best.WeaponSlot))
                best = w;
        if (best is not null)
        {
            Log.Debug($"[Bot Weapon] Attempting to equip weapon: {best.DisplayName} with ID: {best.WeaponID}");
            if (!_weapons.EnableWeaponFromPoolInternal(best.WeaponID))
            {
                Log.Warning("Bot failed to auto-equip weapon from pool: " + best.DisplayName);
                return;
            }
            // Records what is really in hand; when nothing is, as the gun may still be pending,
            // the chosen template's ID stands in.
            var id = CurrentWeapon?.WeaponID ?? best.WeaponID;
            SetSelectedWeapon(id);
            Log.Debug($"Bot auto-equipped weapon from pool: {best.DisplayName} (SelectedWeaponID set to: {id})");
            return;
        }
        // Searches slots 1 to 3, then 4 to 7, lowest first, unlike the template search above. With
        // weapons in 2 and 5, slot 2 is taken. Slot 0 is not considered.
        foreach (var (from, to) in new[] { (1, 3), (4, 7) })
            for (var s = from; s <= to; s++)
                if (_weapons.HasWeapon(s, true))
                {
                    // The slot must be pending before arming, which takes no slot of its own.
                    _weapons.SetPendingWeapon(s);
                    _weapons.ArmPendingWeapon();
                    var w = _weapons.GetWeapon(s)!;
                    SetSelectedWeapon(w.WeaponID);
                    Log.Debug($"Bot selected existing weapon from slot: {s} - {w.DisplayName} (SelectedWeaponID set to: {w.WeaponID})");
                    return;
                }
        var valid = BotWeaponPrefabs.Where(id => id != default).ToArray();
        if (valid.Length == 0)
        {
            Log.Warning("No valid bot weapon templates are available for random selection");
            return;
        }
        var pick = valid[GlobalRandom.Range(0, valid.Length)];
        // Spawned under the agent's own input authority, so the weapon belongs to the same bot.
        var spawned = Runner!.Spawn(pick, Transform.Position, Transform.Rotation, Object!.InputAuthority);
        if (spawned.Entity.GetComponent<Weapon>() is not { } weapon)
        {
            Log.Warning("Bot failed to spawn randomly selected weapon");
            // Without a Weapon component the object is of no use to the agent, so it is despawned
            // rather than left in the world.
            Runner.Despawn(spawned);
            return;
        }
        // A weapon refused with an ArgumentException is despawned too, and nothing is armed or
        // remembered. Other exceptions pass to the caller.
        try
        {
            _weapons.AddWeapon(weapon);
        }
        catch (ArgumentException e)
        {
            Log.Error("Bot failed to add spawned weapon: " + e.Message);
            Runner.Despawn(spawned);
            return;
        }
        _weapons.SetPendingWeapon(weapon.WeaponSlot);
        _weapons.ArmPendingWeapon();
        SetSelectedWeapon(weapon.WeaponID);
        Log.Debug($"Bot spawned random weapon: {weapon.DisplayName} (SelectedWeaponID set to: {weapon.WeaponID})");
    }
}
