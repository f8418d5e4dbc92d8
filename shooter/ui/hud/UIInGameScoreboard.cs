using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The in-match player table: placing, health and weapon per player, the local player and the revenge mark on the last killer.</summary>
public sealed class UIInGameScoreboard : HudWidget
{
    public UIInGameScoreboardItem? Item;
    public Label? LivesHeader;
    public RectTransform? RecordsGapSeparator;
    public int MaxShownRecords = 10;
    public int FixedFirstPlaces = 3;

    /// <summary>Siblings ahead of the rows under their parent: the header, its rule and the (inactive) template row.</summary>
    public int SiblingsAboveRows = 3;

    /// <summary>The panel's room above and below its rows: it shrinks to the rows shown, up to its built height.</summary>
    public float RowsInset = 60;

    float fullHeight,
        fullY;

    ElementCache<UIInGameScoreboardItem>? items;
    float refreshTimer;
    PlayerRef lastKillerOfLocal;
    WeaponCacheData? localCache;

    public PlayerRef LastKillerOfLocal => lastKillerOfLocal;

    public override void Setup()
    {
        if (Item is not null)
            items = new ElementCache<UIInGameScoreboardItem>(Item, 16);
        refreshTimer = 0;
    }

    protected override void OnVisible() => Refresh();

    protected override void Tick(float dt)
    {
        refreshTimer -= dt;
        if (refreshTimer <= 0)
            Refresh();
    }

    public void NotifyLocalKilledBy(PlayerRef killer)
    {
        lastKillerOfLocal = killer;
        refreshTimer = 0;
        Log.Info($"Local player killed by PlayerRef: {killer}");
    }

    public void ForceRefresh()
    {
        refreshTimer = 0;
        Refresh();
    }

    public void ClearWeaponCache()
    {
        localCache = null;
        Log.Info("Weapon cache cleared - will track fresh weapon data");
    }

    public void Refresh()
    {
        if (Source is not { IsRunning: true, Match: { Exists: true } match } source || items is null)
            return;
        var list = ListPool<HudStatistics>.Shared.Get(200);
        var local = BoardRecords.CollectSorted(source, list);
        var showLives = match.Kind == HudMatchKind.Elimination;
        LivesHeader.SetShown(showLives);
        var window = ScoreboardWindow.For(list.Count, local, MaxShownRecords, FixedFirstPlaces, SiblingsAboveRows);
        for (var row = 0; row < window.Rows; row++)
            Fill(list[window.RecordOf(row)], row, showLives);
        items.HideAll(window.Rows);
        RecordsGapSeparator.SetShown(window.ShowGap);
        if (RecordsGapSeparator is not null)
            RecordsGapSeparator.SiblingIndex = window.GapSibling;
        ListPool<HudStatistics>.Shared.Return(list);
        refreshTimer = 0.5f;
        FitPanel();
    }

    // A match of eight left a fifth of the panel empty below its rows. The panel is placed by its middle, so it moves
    // up by what it loses below the middle and keeps its top edge under the match bar.
    void FitPanel()
    {
        if (Transform.Parent is not RectTransform panel || GetComponent<VerticalLayoutGroup>() is not { } rows)
            return;
        if (fullHeight <= 0)
            (fullHeight, fullY) = (panel.SizeDelta.Y, panel.AnchoredPosition.Y);
        var height = Math.Min(fullHeight, rows.PreferredHeight + RowsInset);
        if (panel.SizeDelta.Y == height)
            return;
        panel.SizeDelta = panel.SizeDelta with { Y = height };
        panel.AnchoredPosition = panel.AnchoredPosition with { Y = fullY + (fullHeight - height) * (1 - panel.Pivot.Y) };
    }

    void Fill(HudStatistics record, int row, bool showLives)
    {
        if (Source!.GetPlayer(record.PlayerRef) is not { } player)
            return;
        var isLocal = record.PlayerRef == Source.LocalPlayerRef;
        var health = player.ActiveAgent?.Health?.CurrentHealth ?? 0;
        var isLastKiller = !isLocal && lastKillerOfLocal.IsRealPlayer && record.PlayerRef == lastKillerOfLocal;
        var weapon = GetWeaponInfo(player, record);
        items![row].SetData(record, player.Nickname, showLives, isLocal, health, isLastKiller, weapon?.WeaponIcon, weapon?.WeaponName);
    }

    /// <summary>
    /// Another player: the gun played with (never the bare hands, see <see cref="UIScoreboard.ShownGun"/>), else the
    /// one picked. The local player: the picked one, the gun played with, then the last seen.
    /// </summary>
    public WeaponCacheData? GetWeaponInfo(IHudPlayer player, HudStatistics statistics)
    {
        if (player.ActiveAgent is not { } agent)
            return null;
        if (player.PlayerRef != Source?.LocalPlayerRef)
        {
            if (statistics.IsAlive && UIScoreboard.ShownGun(agent.Weapons) is { } current)
                return WeaponLookup.Data(current);
            if (!string.IsNullOrEmpty(agent.SelectedWeaponID) && agent.Weapons is not null)
                return WeaponLookup.InList(agent.Weapons.AvailableTemplates, agent.SelectedWeaponID) is { } t ? WeaponLookup.Data(t) : null;
            return null;
        }
        if (!string.IsNullOrEmpty(agent.SelectedWeaponID) && agent.Weapons is not null)
            if (WeaponLookup.InList(agent.Weapons.AvailableTemplates, agent.SelectedWeaponID) is { } template)
                return localCache = WeaponLookup.Data(template);
        if (statistics.IsAlive && UIScoreboard.ShownGun(agent.Weapons) is { } held)
            return localCache = WeaponLookup.Data(held);
        return localCache;
    }
}

/// <summary>One row of the in-match table.</summary>
public sealed class UIInGameScoreboardItem : Component
{
    public Label? Position;
    public Label? Nickname;
    public Label? Kills;
    public Label? Deaths;
    public Label? Score;
    public Label? Lives;
    public Label? Health;
    public CanvasGroup? DeadIcon;
    public CanvasGroup? NormalBackground;
    public CanvasGroup? LocalPlayerBackground;
    public HudIcon? RevengeIcon;
    public Image? EnemyKillerBackgroundImage;
    public HudIcon? GunIcon;
    public Label? GunName;

    public void SetData(
        HudStatistics statistics,
        string nickname,
        bool showLives,
        bool isLocal,
        float currentHealth,
        bool isLastKiller,
        HudGlyph? gunIcon,
        string? gunName
    )
    {
        BoardRecords.WriteColumns(statistics, nickname, showLives, Position, Nickname, Kills, Deaths, Score, Lives);
        Health.SetText(statistics.IsAlive ? HudNumbers.Whole(currentHealth) : "Dead");
        DeadIcon.SetVisibility(!statistics.IsAlive);
        LocalPlayerBackground.SetVisibility(isLocal);
        NormalBackground.SetVisibility(!isLocal && !isLastKiller);
        RevengeIcon.SetShown(isLastKiller);
        EnemyKillerBackgroundImage.SetShown(isLastKiller && !isLocal);
        GunIcon.SetShown(gunIcon is not null);
        if (gunIcon is { } g && GunIcon is not null)
            GunIcon.Glyph = g;
        GunName.SetShown(!string.IsNullOrEmpty(gunName));
        GunName.SetText(gunName ?? "");
    }
}
