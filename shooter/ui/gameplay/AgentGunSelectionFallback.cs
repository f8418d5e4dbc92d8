using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The agent's gun-selection side as the HUD asks for it, for an agent that does not carry it itself: such an
/// agent is never protected, remembers no gun, starts no selection, and takes a gun only from its own slots. An
/// agent's own members of the same names take precedence.
/// </summary>
public static class AgentGunSelectionFallback
{
    extension(Agent agent)
    {
        public bool IsInvulnerable => false;

        public float RemainingRespawnInvulnerabilityTime => 0;

        public string SelectedWeaponID => "";

        public void RequestStartGunSelection() { }

        public HeldWeapons Weapons => new(agent);
    }
}

/// <summary>The guns already in an agent's slots, taken into the hand by ID.</summary>
public readonly struct HeldWeapons(Agent agent)
{
    public bool EnableWeaponFromPool(string weaponID)
    {
        for (var s = 0; s < Tellimo.Shooter.Agents.Weapon.SlotCount; s++)
            if (agent.WeaponIn(s) is { } w && w.WeaponID == weaponID)
                return agent.SwitchWeapon(s);
        return false;
    }
}
