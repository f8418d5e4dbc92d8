/*
 * Measures how the local player does with one gun by combining two feeds, the polled attack button
 * and the hit events of the bound agent's health. OnTick calls TrackWeaponFiring after binding,
 * and its first run with a weapon in hand captures that weapon as the reference for later shots
 * and hits. Bind subscribes OnWeaponHitPerformed for the local agent only, and Detach removes it.
 * Neither binding nor unbinding clears the counters; ResetWeaponStatsTracking does, and the next
 * tick with a weapon then captures afresh.
 */
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Local counters of the first gun of the life: shots, hits, damage and head shots. The in-match board falls back
/// on them when the player's networked statistics are missing.
/// </summary>
public sealed partial class UIGameplayView
{
    /// <summary>
    /// Consulted only for hits that carry no hit type of their own.
    /// </summary>
    string _initialWeaponID = "";
    IHudWeapon? _initialWeaponData;
    bool _initialWeaponCaptured;
    /// <summary>
    /// Shots count presses of the attack button, while hits count damage events, so the two advance
    /// independently.
    /// </summary>
    int _totalShots,
        _totalHits,
        _totalHeadshots;
    float _totalDamageDealt;
    bool _wasAttackPressed;

    /// <summary>The player's attack button as this frame's input holds it; the agent's input fills it in.</summary>
    public Func<bool>? AttackHeld;

    public int GetTotalShots() => _totalShots;

    public int GetTotalHits() => _totalHits;

    public float GetTotalDamage() => _totalDamageDealt;

    public int GetTotalHeadshots() => _totalHeadshots;

    /// <summary>
    /// Null until a weapon is captured, and again after a reset.
    /// </summary>
    public IHudWeapon? GetInitialWeaponData() => _initialWeaponData;

    public bool IsInitialWeaponCaptured() => _initialWeaponCaptured;

    /// <summary>
    /// Leaves _wasAttackPressed as it is, so a button held across the reset does not count as a new
    /// shot.
    /// </summary>
    void ResetWeaponStatsTracking()
    {
        _initialWeaponCaptured = false;
        _initialWeaponID = "";
        _initialWeaponData = null;
        _totalShots = _totalHits = _totalHeadshots = 0;
        _totalDamageDealt = 0;
        Log.Info("[UIGameplayView] Reset weapon stats tracking after gun selection ended");
    }

    void TrackWeaponFiring()
    {
        if (!_isLocal || Source?.ObservedAgent?.Weapons?.CurrentWeapon is not { } current)
            return;
        // Capturing comes before the shot test, so a press on the very frame of capture counts,
        // and _initialWeaponData is set by the time its hit type is read.
        if (!_initialWeaponCaptured)
        {
            _initialWeaponCaptured = true;
            _initialWeaponID = current.WeaponID;
            _initialWeaponData = current;
            Log.Info(
                $"[UIGameplayView] Initial weapon captured: {current.DisplayName} (ID: {current.WeaponID}, HitType: {current.HitType})"
            );
            Log.Info("[UIGameplayView] TrackWeaponFiring: Successfully captured initial weapon");
        }
        var attack = AttackHeld?.Invoke() ?? false;
        // Only the change from released to held counts: a button held for 30 frames adds one shot.
        // Another gun of the same hit type counts too.
        if (attack && !_wasAttackPressed && current.HitType == _initialWeaponData!.HitType)
        {
            _totalShots++;
            Log.Info($"[UIGameplayView] Shot fired with {current.DisplayName}. Total shots: {_totalShots}");
        }
        // Stored even when the gun did not match, so switching to a matching gun with the button
        // still down adds no shot.
        _wasAttackPressed = attack;
    }

    /// <summary>How much a single hit must deal to count as a head shot without the critical flag.</summary>
    public static float HeadshotThreshold(EHitType type) =>
        type switch
        {
            EHitType.Rifle => 60,
            EHitType.Sniper => 150,
            EHitType.Pistol => 40,
            _ => 100,
        };

    /// <summary>
    /// Filters run first and return early, so the counters change only for a matching, damaging hit
    /// on someone else.
    /// </summary>
    void OnWeaponHitPerformed(HitData hit)
    {
        Log.Info(
            $"[UIGameplayView] OnWeaponHitPerformed called - HitType: {hit.HitType}, Action: {hit.Action}, Amount: {hit.Amount}, Target: {hit.Target is not null}"
        );
        if (!_initialWeaponCaptured || _initialWeaponData is not { } initial)
        {
            Log.Info("[UIGameplayView] Hit ignored - no initial weapon captured");
            return;
        }
        bool matches;
        if (hit.HitType != EHitType.None)
        {
            matches = hit.HitType == initial.HitType;
            Log.Info($"[UIGameplayView] Normal hit type matching: {hit.HitType} == {initial.HitType} = {matches}");
        }
        else
        {
            var current = Source?.ObservedAgent?.Weapons?.CurrentWeapon;
            // Without a type on the hit, the weapon now in hand stands in for it; sharing the ID,
            // hit type or name is enough, and empty hands never match.
            matches =
                current is not null
                && (
                    current.WeaponID == _initialWeaponID || current.HitType == initial.HitType || current.DisplayName == initial.DisplayName
                );
            Log.Info(
                $"[UIGameplayView] HitType is None - checking current weapon: {current?.DisplayName ?? "null"} vs Initial: {initial.DisplayName} - Match: {matches}"
            );
        }
        if (!matches)
        {
            Log.Info(
                $"[UIGameplayView] Hit ignored - weapon type mismatch. Hit type: {hit.HitType}, Initial weapon type: {initial.HitType}"
            );
            return;
        }
        if (hit.Action != EHitAction.Damage || hit.Target is null)
        {
            Log.Info($"[UIGameplayView] Hit not counted - Action: {hit.Action}, Target null: {hit.Target is null}");
            return;
        }
        // Compares references, since the target and the agent's own health are the same object
        // when players hurt themselves.
        if (_localAgent?.Health is { } own && ReferenceEquals(hit.Target, own))
        {
            Log.Info("[UIGameplayView] Ignoring self-inflicted hit for weapon stats.");
            return;
        }
        _totalHits++;
        _totalDamageDealt += hit.Amount;
        Log.Info($"[UIGameplayView] Checking for headshot - IsCritical: {hit.IsCritical}, Amount: {hit.Amount}");
        var threshold = HeadshotThreshold(initial.HitType);
        // The comparison is strict: with a rifle as initial weapon, 60 damage is no head shot but
        // 61 is, and a critical hit of 10 is one as well.
        var headshot = hit.IsCritical || hit.Amount > threshold;
        if (hit.IsCritical)
            Log.Info("[UIGameplayView] Headshot detected via IsCritical flag");
        else if (headshot)
            Log.Info($"[UIGameplayView] Headshot detected via high damage: {hit.Amount} > {threshold} for {initial.HitType}");
        if (headshot)
        {
            _totalHeadshots++;
            Log.Info($"[UIGameplayView] HEADSHOT REGISTERED! Total headshots: {_totalHeadshots}");
        }
        Log.Info(
            $"[UIGameplayView] Hit registered with {initial.DisplayName}. Damage: {hit.Amount}, Critical: {hit.IsCritical}, Headshot: {headshot}, Total Hits: {_totalHits}, Total Headshots: {_totalHeadshots}"
        );
    }
}
