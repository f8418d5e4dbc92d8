using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.UI;

/// <summary>What the touch controls read of the observed agent: its gun selection, its life and the armed gun's shot timing.</summary>
public static class TouchAgentState
{
    /// <summary>The agent is in gun selection.</summary>
    public static Func<Agent, bool> IsChoosingGun { get; set; } = a => a.Object is { IsValid: true } && a.IsInGunSelection;

    /// <summary>The agent has health and is alive.</summary>
    public static Func<Agent, bool> IsAlive { get; set; } = a => a.IsAlive;

    /// <summary>The armed weapon as the cooldown indicator sees it, or none.</summary>
    public static Func<Agent, FireCooldown?> Cooldown { get; set; } = ArmedCooldown;

    static FireCooldown? ArmedCooldown(Agent agent) =>
        agent.CurrentWeapon is Tellimo.Shooter.Agents.FirearmWeapon gun && gun.Runner is not null
            ? new FireCooldown(gun.HitType == Tellimo.Shooter.Agents.EHitType.Launcher, gun.IsReloading, gun.CooldownLeft, gun.Cadence)
            : null;
}

/// <summary>The armed firearm's shot timing, read for the fire buttons' cooldown ring.</summary>
public readonly record struct FireCooldown(bool IsLauncher, bool IsReloading, float RemainingSeconds, int ShotsPerMinute)
{
    /// <summary>The share of one shot interval still to wait: only a launcher that is not reloading fills the ring.</summary>
    public float Fill
    {
        get
        {
            if (!IsLauncher || IsReloading || RemainingSeconds <= float.Epsilon)
                return 0;
            var interval = 60f / Math.Max(ShotsPerMinute, 1);
            return interval <= float.Epsilon ? 0 : Math.Clamp(RemainingSeconds / interval, 0, 1);
        }
    }
}

/// <summary>A view that owns the gun menu panel the touch controls' gun button opens and closes.</summary>
public interface IGunMenuOwner
{
    Tellimo.Engine.Entity? GunMenuPanel { get; }
}
