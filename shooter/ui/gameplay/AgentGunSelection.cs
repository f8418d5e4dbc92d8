using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The agent's gun-selection side as the HUD drives it: the period, its countdown, the respawn protection, the
/// request that starts it and taking a weapon from the agent's pool. The agent's gun selection fills these in when
/// it registers; until then an agent is never choosing and a weapon can be taken only from the agent's own slots.
/// </summary>
public static class AgentGunSelection
{
    public static Func<Agent, bool> IsInGunSelection { get; set; } = a => a.IsInGunSelection;

    public static Func<Agent, float> RemainingGunSelectionTime { get; set; } = a => a.RemainingGunSelectionTime;

    public static Func<Agent, bool> IsInvulnerable { get; set; } = _ => false;

    /// <summary>Seconds left of the respawn protection; 0 when it does not run.</summary>
    public static Func<Agent, float> RemainingRespawnInvulnerabilityTime { get; set; } = _ => 0;

    /// <summary>The weapon remembered by the agent's state authority; empty when none.</summary>
    public static Func<Agent, string> SelectedWeaponID { get; set; } = _ => "";

    /// <summary>Sends the request that starts the agent's gun selection (input authority only).</summary>
    public static Action<Agent> RequestStartGunSelection { get; set; } = _ => { };

    /// <summary>Takes the weapon with the ID from the agent's pool into its hand; false when refused.</summary>
    public static Func<Agent, string, bool> EnableWeaponFromPool { get; set; } = SwitchToHeld;

    /// <summary>Without a pool, the weapon must already sit in one of the agent's slots.</summary>
    static bool SwitchToHeld(Agent agent, string weaponID)
    {
        for (var s = 0; s < Tellimo.Shooter.Agents.Weapon.SlotCount; s++)
            if (agent.WeaponIn(s) is { } w && w.WeaponID == weaponID)
                return agent.SwitchWeapon(s);
        return false;
    }
}
