using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// What the touch controls read of the observed agent. The agent's parts fill these in when they register;
/// until then an agent counts as alive, not choosing a gun, and holding no launcher.
/// </summary>
public static class TouchAgentState
{
    /// <summary>The agent is in gun selection.</summary>
    public static Func<Agent, bool> IsChoosingGun { get; set; } = _ => false;

    /// <summary>The agent has health and is alive.</summary>
    public static Func<Agent, bool> IsAlive { get; set; } = _ => true;

    /// <summary>The armed weapon as the cooldown indicator sees it, or none.</summary>
    public static Func<Agent, FireCooldown?> Cooldown { get; set; } = _ => null;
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
