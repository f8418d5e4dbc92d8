/*
 * Turns the observed agent's weapon, aim and interaction state into crosshair size, visibility and
 * opacity, and shows a marker for each reported hit. UpdateCrosshair sets targets each frame and
 * eases towards them, while scope and armed or unarmed visibility switch at once. HitPerformed
 * picks a marker group and schedules its fade; the fades only move when UpdateCrosshair or
 * TickMarkers advances them. The two paths share the fades dictionary, which holds one fade per
 * marker group.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The crosshair: sized from the weapon's dispersion, the sniper scope, the undesired-fire marker and the hit markers.</summary>
public sealed class UICrosshair : UIWidget
{
    public RectTransform? ResizingGroup;
    public CanvasGroup? CrosshairRootGroup;
    public CanvasGroup? UnarmedGroup;
    public CanvasGroup? ArmedGroup;
    public Entity? SniperScope;
    public RectTransform? UndesiredFirePosition;
    public float UndesiredFireCrosshairAlpha = 0.6f;
    public AudioClip? HitSound;
    public AudioClip? CriticalHitSound;
    public CanvasGroup? HitGroup;
    public CanvasGroup? CriticalHitGroup;
    public CanvasGroup? FatalHitGroup;
    public float HitGroupDelay = 0.15f;
    public float HitGroupFadeInDuration = 0.1f;
    public float HitGroupFadeOutDuration = 0.8f;
    public float SizeDispersion0 = 24;
    public float SizeDispersion50 = 1000;
    public float ChangeSpeed = 20;

    /// <summary>Plays a hit sound; the HUD root routes it to the scene's UI sound player.</summary>
    public Action<AudioClip?>? PlayClip;

    float defaultSize;
    /// <summary>
    /// Frame of the last hit sound, so that several hits landing in one frame play a single sound;
    /// the first of them decides which clip.
    /// </summary>
    long lastSoundFrame = -1;
    readonly Dictionary<CanvasGroup, HudFade> fades = [];

    public Vector2 TargetSize { get; private set; }

    /// <summary>
    /// The authored width is taken before any resizing and serves as the target for every weapon
    /// that is not a firearm and for empty hands; 48 stands in when no group is set.
    /// </summary>
    protected override void OnCreate() => defaultSize = ResizingGroup?.SizeDelta.X ?? 48;

    /// <summary>
    /// Linear from dispersion 0 to 50 and flat beyond: with the default sizes 0 gives 24, 25 gives
    /// 24 + 976 * 0.5 = 512, and 50 or more gives 1000.
    /// </summary>
    public float SizeFor(float dispersion) => SizeDispersion0 + (SizeDispersion50 - SizeDispersion0) * Math.Clamp(dispersion / 50, 0, 1);

    public void UpdateCrosshair(IHudAgent agent, IHudSource source, float dt)
    {
        var weapon = agent.Weapons?.CurrentWeapon;
        // A weapon with network id 0 counts as unarmed.
        var armed = weapon is not null && weapon.NetworkId != 0;
        var target = defaultSize;
        if (armed && weapon is IHudFirearm firearm)
            target = SizeFor(firearm.TotalDispersion);
        TargetSize = new Vector2(target, target);
        if (ResizingGroup is not null)
        {
            var size = ResizingGroup.SizeDelta;
            // Closes a share of the remaining gap each frame: at speed 20 a 0.01 s frame covers a
            // fifth of it, and frames of 0.05 s or more land on the target. The clamp stops a long
            // frame from overshooting.
            ResizingGroup.SizeDelta = size + (TargetSize - size) * Math.Clamp(dt * ChangeSpeed, 0, 1);
        }

        var scoped = armed && weapon!.HitType == EHitType.Sniper && agent.IsAiming;
        SniperScope.SetShown(scoped);
        ArmedGroup.SetVisibility(armed && !scoped);
        UnarmedGroup.SetVisibility(!armed);

        var alpha = 1f;
        var undesired = armed && agent.Interactions is { IsUndesiredTargetPoint: true };
        UndesiredFirePosition.SetShown(undesired);
        // The crosshair dims only when the point projects to the screen; otherwise alpha stays 1
        // and the marker keeps its last position.
        if (undesired && UndesiredFirePosition is not null && source.WorldToScreen(agent.Interactions!.TargetPoint) is { } screen)
        {
            var canvas = UndesiredFirePosition.Canvas;
            UndesiredFirePosition.AnchoredPosition = canvas is null
                ? new(screen.X, screen.Y)
                : canvas.FromInputPixels(new(screen.X, screen.Y));
            alpha = UndesiredFireCrosshairAlpha;
        }
        if (CrosshairRootGroup is not null)
            CrosshairRootGroup.Alpha += (alpha - CrosshairRootGroup.Alpha) * Math.Clamp(dt * 8, 0, 1);

        foreach (var fade in fades.Values)
            fade.Tick(dt);
    }

    public void HitPerformed(HitData hit)
    {
        if (Time.Frame != lastSoundFrame)
        {
            lastSoundFrame = Time.Frame;
            PlayClip?.Invoke(hit.IsCritical ? CriticalHitSound : HitSound);
        }
        // Fatal outranks critical, so a critical killing hit shows the fatal marker.
        var group =
            hit.IsFatal ? FatalHitGroup
            : hit.IsCritical ? CriticalHitGroup
            : HitGroup;
        if (group is null)
            return;
        if (!fades.TryGetValue(group, out var fade))
            fades[group] = fade = new HudFade(group);
        // The group's earlier schedule is dropped first, so rapid hits restart the marker instead
        // of stacking fades. By default the rise runs from 0.15 to 0.25 s and the fall starts at
        // 0.35 s, which leaves 0.1 s at full strength.
        fade.Kill();
        fade.To(1, HitGroupFadeInDuration, HitGroupDelay).To(0, HitGroupFadeOutDuration, HitGroupDelay + HitGroupFadeInDuration + 0.1f);
    }

    /// <summary>Ticks the hit markers while no agent is bound, so a marker never freezes half shown.</summary>
    public void TickMarkers(float dt)
    {
        // UpdateCrosshair advances the same fades, so calling both in one frame would run the
        // markers at double speed.
        foreach (var fade in fades.Values)
            fade.Tick(dt);
    }
}
