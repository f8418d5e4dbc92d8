using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The full scoreboard: every player by placing, with lives in elimination, the weapon carried or last carried,
/// and the shooting statistics. It keeps the last known weapon of each player, so the dead still show theirs.
/// </summary>
public sealed class UIScoreboard : HudWidget
{
    public UIScoreboardItem? Item;
    public Label? LivesHeader;
    public RectTransform? RecordsGapSeparator;
    public int MaxShownRecords = 10;
    public int FixedFirstPlaces = 3;

    /// <summary>Siblings ahead of the rows under their parent: the header, its rule and the (inactive) template row.</summary>
    public int SiblingsAboveRows = 3;

    ElementCache<UIScoreboardItem>? items;
    float refreshTimer;
    readonly Dictionary<PlayerRef, WeaponCacheData> weaponCache = [];
    IHudMatch? hooked;

    public IReadOnlyDictionary<PlayerRef, WeaponCacheData> WeaponCache => weaponCache;

    public override void Setup()
    {
        if (Item is not null)
            items = new ElementCache<UIScoreboardItem>(Item, 16);
        refreshTimer = 0;
        Hook();
    }

    void Hook()
    {
        if (hooked is not null || Source?.Match is not { } match)
            return;
        hooked = match;
        match.OnAgentDeath += OnAgentDeath;
        Log.Info("[UIScoreboard] Hooked into OnAgentDeath event for weapon caching");
    }

    protected override void OnDestroy()
    {
        if (hooked is not null)
            hooked.OnAgentDeath -= OnAgentDeath;
    }

    protected override void OnVisible() => Refresh();

    protected override bool NeedsLiveMatch => false;

    protected override void Tick(float dt)
    {
        Hook();
        refreshTimer -= dt;
        if (refreshTimer <= 0)
            Refresh();
    }

    public void Refresh()
    {
        if (Source is not { IsRunning: true, Match: { Exists: true } match } source || items is null)
            return;
        var list = ListPool<HudStatistics>.Shared.Get(200);
        CleanupWeaponCache();
        if (Time.Frame % 10 == 0)
            CacheAllPlayerWeaponsFromEquipped();
        var local = BoardRecords.CollectSorted(source, list);
        var showLives = match.Kind == HudMatchKind.Elimination;
        LivesHeader.SetShown(showLives);

        var window = ScoreboardWindow.For(list.Count, local, MaxShownRecords, FixedFirstPlaces, SiblingsAboveRows);
        for (var row = 0; row < window.Rows; row++)
            ShowRecord(list[window.RecordOf(row)], row, showLives);
        items.HideAll(window.Rows);
        RecordsGapSeparator.SetShown(window.ShowGap);
        if (RecordsGapSeparator is not null)
            RecordsGapSeparator.SiblingIndex = window.GapSibling;

        ListPool<HudStatistics>.Shared.Return(list);
        refreshTimer = match.State == HudMatchState.Finished ? 10000 : 1;
    }

    void ShowRecord(HudStatistics record, int row, bool showLives)
    {
        if (Source!.GetPlayer(record.PlayerRef) is not { } player)
            return;
        var weapon = GetWeaponInfo(player, record);
        items!
            [row]
            .SetData(record, player.Nickname, showLives, record.PlayerRef == Source.LocalPlayerRef, weapon?.WeaponIcon, weapon?.WeaponName);
    }

    /// <summary>
    /// The gun a player plays with, as every table shows it: the one in hand; with bare hands (the gun put away, or
    /// a switch under way) the gun put away last while it is still carried, else the best gun carried; else none.
    /// The hands themselves are never shown as the player's gun.
    /// </summary>
    public static IHudWeapon? ShownGun(IHudWeapons? weapons)
    {
        if (weapons?.CurrentWeapon is not { } current || current.WeaponSlot > 0)
            return weapons?.CurrentWeapon;
        if (weapons.PreviousWeaponSlot is >= 1 and <= 3 && weapons.GetWeapon(weapons.PreviousWeaponSlot) is { } last)
            return last;
        for (var slot = 3; slot >= 1; slot--)
            if (weapons.GetWeapon(slot) is { } gun)
                return gun;
        return null;
    }

    /// <summary>The weapon a row shows: the gun played with, else the one picked in gun selection, else (dead) the one cached.</summary>
    public WeaponCacheData? GetWeaponInfo(IHudPlayer player, HudStatistics statistics)
    {
        var agent = player.ActiveAgent;
        if (agent is not null && statistics.IsAlive && ShownGun(agent.Weapons) is { } current)
            return weaponCache[player.PlayerRef] = WeaponLookup.Data(current);
        if (agent is not null && !string.IsNullOrEmpty(agent.SelectedWeaponID))
        {
            if (WeaponLookup.Selected(agent) is { } template)
                return weaponCache[player.PlayerRef] = WeaponLookup.Data(template, agent.SelectedWeaponID);
            Log.Warning($"[UIScoreboard] No weapon template for selected ID '{agent.SelectedWeaponID}' of {player.Nickname}");
        }
        if (!statistics.IsAlive && weaponCache.TryGetValue(player.PlayerRef, out var cached))
            return cached;
        return null;
    }

    public void CleanupWeaponCache()
    {
        if (Source is null || weaponCache.Count == 0)
            return;
        List<PlayerRef>? gone = null;
        foreach (var key in weaponCache.Keys)
        {
            var present = false;
            foreach (var p in Source.ActivePlayers)
                if (p is not null && p.Statistics.PlayerRef == key)
                {
                    present = true;
                    break;
                }
            if (!present)
                (gone ??= []).Add(key);
        }
        if (gone is null)
            return;
        foreach (var key in gone)
        {
            weaponCache.Remove(key);
            Log.Info($"[UIScoreboard] Removed weapon cache for disconnected player: {key}");
        }
    }

    public void CacheAllPlayerWeaponsFromEquipped()
    {
        if (Source is null)
            return;
        foreach (var player in Source.ActivePlayers)
        {
            if (player?.ActiveAgent is not { } agent)
                continue;
            var weapon = ShownGun(agent.Weapons);
            if (weapon is null && !string.IsNullOrEmpty(agent.SelectedWeaponID))
                weapon =
                    WeaponLookup.InList(agent.AvailableWeapons, agent.SelectedWeaponID)
                    ?? agent.Weapons?.FindWeaponTemplate(agent.SelectedWeaponID);
            if (weapon is not null)
                weaponCache[player.PlayerRef] = WeaponLookup.Data(weapon);
        }
    }

    void OnAgentDeath(KillData kill)
    {
        if (Source?.GetPlayer(kill.VictimRef) is not { ActiveAgent: { } agent } victim)
            return;
        var weapon = ShownGun(agent.Weapons) ?? WeaponLookup.InList(agent.AvailableWeapons, agent.SelectedWeaponID);
        if (weapon is null)
        {
            Log.Warning($"[UIScoreboard] No weapon to cache for {victim.Nickname} at death");
            return;
        }
        weaponCache[victim.PlayerRef] = WeaponLookup.Data(weapon);
    }
}
