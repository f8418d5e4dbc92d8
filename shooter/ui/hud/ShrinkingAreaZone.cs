/*
 * Lets the HUD read the zone through IHudZone: each property asks the shrinking area again on
 * access, so nothing here needs refreshing.
 */
using System.Numerics;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The island's safe zone as the HUD reads it.</summary>
public sealed class ShrinkingAreaZone(ShrinkingArea area) : IHudZone
{
    public bool IsActive => area.IsActive;
    public bool IsShrinking => area.IsShrinking;
    public bool IsAnnounced => area.IsAnnounced;
    public bool IsPaused => area.IsPaused;
    /// <summary>
    /// Zero covers both an area without a runner and a timer that reports no remaining time.
    /// </summary>
    public float NextShrinkingRemaining => area.Runner is { } runner ? area.NextShrinking.RemainingTime(runner) ?? 0 : 0;
    public float ShrinkDelay => area.ShrinkDelay;
    public Vector3 Center => area.Center;
    public float Radius => area.Radius;
    public Vector3 ShrinkCenter => area.ShrinkCenter;
    public float ShrinkRadius => area.ShrinkRadius;
}
