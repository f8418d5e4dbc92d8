namespace Tellimo.Shooter.UI.Hud;

/// <summary>Finds the weapon template a player picked in gun selection, by its ID with or without the "Weapons." prefix.</summary>
public static class WeaponLookup
{
    const string Prefix = "Weapons.";

    static bool Matches(string id, string selected)
    {
        if (id == selected)
            return true;
        return selected.StartsWith(Prefix, StringComparison.Ordinal) && id == selected[Prefix.Length..];
    }

    public static IHudWeapon? InList(IReadOnlyList<IHudWeapon>? list, string selected)
    {
        if (list is null)
            return null;
        foreach (var w in list)
            if (w is not null && !string.IsNullOrEmpty(w.WeaponID) && Matches(w.WeaponID, selected))
                return w;
        return null;
    }

    /// <summary>The agent's own list first, then the inventory's look-up (either form), then the inventory's list.</summary>
    public static IHudWeapon? Selected(IHudAgent agent)
    {
        var selected = agent.SelectedWeaponID;
        if (string.IsNullOrEmpty(selected))
            return null;
        return InList(agent.AvailableWeapons, selected)
            ?? agent.Weapons?.FindWeaponTemplate(selected)
            ?? (selected.StartsWith(Prefix, StringComparison.Ordinal) ? agent.Weapons?.FindWeaponTemplate(selected[Prefix.Length..]) : null)
            ?? InList(agent.Weapons?.AvailableTemplates, selected);
    }

    public static WeaponCacheData Data(IHudWeapon weapon, string? id = null) =>
        new(id ?? weapon.WeaponID, HudIcon.For(weapon.HitType), weapon.DisplayName);
}
