/*
 * Shows the first three players when a match is over. Open activates the panel, has
 * GetTopThreePlayers fill topThreePlayers, passes each entry to its card and starts a fade that
 * Tick carries on. The cards take their weapons from the scoreboard given to the panel, and the
 * buttons act through delegates set from outside. Setup has to run before the buttons respond.
 */
using System.Text;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The "MATCH RESULTS" screen: a card for each of the first three places, fading in, with podium, scoreboard and restart buttons.</summary>
public sealed class UIPodiumPanel : HudWidget
{
    public Button? PodiumButton;
    public Button? ScoreboardButton;
    public Button? RestartButton;
    public UIPodiumPlayerStats? FirstPlaceStats;
    public UIPodiumPlayerStats? SecondPlaceStats;
    public UIPodiumPlayerStats? ThirdPlaceStats;
    public Label? TitleText;
    public CanvasGroup? Fade;
    public float FadeInDuration = 1;

    /// <summary>The weapon look-up of the game-over scoreboard.</summary>
    public UIScoreboard? Scoreboard;

    /// <summary>Closes the view that holds this panel, switches the podium camera off and opens the game-over board.</summary>
    public Action? OpenScoreboard;

    /// <summary>Stops the game without an error status.</summary>
    public Action? StopGame;

    /// <summary>
    /// One list, refilled in place and also returned to callers, so a reference held from an
    /// earlier call changes with the next GetTopThreePlayers.
    /// </summary>
    readonly List<IHudPlayer> topThreePlayers = new(3);
    /// <summary>
    /// Below zero means no fade is running; otherwise the time since it began, in the units of
    /// Tick's dt.
    /// </summary>
    float fadeElapsed = -1;
    float fadeFrom;

    public IReadOnlyList<IHudPlayer> TopThree => topThreePlayers;
    public bool IsOpen => Entity.ActiveSelf;

    public override void Setup()
    {
        Log.Info("[UIPodiumView] OnInitialize called - UIPodiumView is being registered");
        // Starts at zero so that the first fade begins from an invisible panel.
        if (Fade is not null)
            Fade.Alpha = 0;
        PodiumButton?.OnClick.AddListener(OnPodiumButton);
        ScoreboardButton?.OnClick.AddListener(OnScoreboardButton);
        RestartButton?.OnClick.AddListener(OnRestartButton);
    }

    public void Open()
    {
        // Opening an open panel changes nothing: the cards are not refreshed and the fade is not
        // restarted.
        if (IsOpen)
            return;
        Entity.SetActive(true);
        Log.Info("[UIPodiumView] Opening podium view");
        UpdatePodiumDisplay();
        StartFadeInAnimation();
    }

    /// <summary>From the alpha the panel has now; a fade already running goes on.</summary>
    public void StartFadeInAnimation()
    {
        if (fadeElapsed >= 0 || Fade is null)
            return;
        fadeFrom = Fade.Alpha;
        fadeElapsed = 0;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        Log.Info("[UIPodiumView] Closing podium view");
        // Clearing drops the cards' player references; topThreePlayers keeps its entries until it
        // is next filled.
        ClearPlayerStatsDisplays();
        Entity.SetActive(false);
    }

    public void ClearPlayerStatsDisplays()
    {
        FirstPlaceStats?.Clear();
        SecondPlaceStats?.Clear();
        ThirdPlaceStats?.Clear();
    }

    public void UpdatePodiumDisplay()
    {
        // Must come first: UpdatePlayerStatsDisplay and UpdateTitle read the list this call fills.
        var top = GetTopThreePlayers();
        UIPodiumPlayerStats?[] cards = [FirstPlaceStats, SecondPlaceStats, ThirdPlaceStats];
        // The cards show the placings the board lists, whether or not the match named a winner.
        for (var i = 0; i < 3; i++)
            UpdatePlayerStatsDisplay(cards[i], i, i + 1);
        Log.Info($"[UIPodiumView] Updating display for {top.Count} players");
        UpdateTitle();
    }

    /// <summary>A card with no player for its place is hidden.</summary>
    public void UpdatePlayerStatsDisplay(UIPodiumPlayerStats? card, int playerIndex, int rank)
    {
        if (card is null)
            return;
        // Set before the card is filled, because UpdateWeaponInfo reads it. The index counts from
        // 0 and the rank from 1; with two players, index 2 is past the end and the third card is
        // cleared.
        card.Scoreboard = Scoreboard;
        if (playerIndex < topThreePlayers.Count)
            card.UpdatePlayerStats(topThreePlayers[playerIndex], rank);
        else
            card.Clear();
    }

    public void UpdateTitle()
    {
        // With no players the title keeps the text it had.
        if (topThreePlayers.Count > 0)
            TitleText.SetText("MATCH RESULTS");
    }

    /// <summary>The first three by placing; a stable order, so equal placings keep the players' list order.</summary>
    public List<IHudPlayer> GetTopThreePlayers()
    {
        // Emptied before the source is checked, so a missing source gives an empty list and not
        // the last match's players.
        topThreePlayers.Clear();
        if (Source is null)
            return topThreePlayers;
        // Position 0 counts as unplaced and sorts last: positions 0, 2, 1 come out as 1, 2, 0.
        // OfType drops null entries, and the query runs only when AddRange reads it.
        var ordered = Source
            .ActivePlayers.OfType<IHudPlayer>()
            .OrderBy(p => p.Statistics.Position == 0 ? int.MaxValue : p.Statistics.Position)
            .Take(3);
        topThreePlayers.AddRange(ordered);
        var line = new StringBuilder("[UIPodiumView] Top 3: ");
        line.AppendJoin(", ", topThreePlayers.Select(p => $"{p.Nickname} (Pos: {p.Statistics.Position})"));
        Log.Info(line.ToString());
        return topThreePlayers;
    }

    protected override bool NeedsLiveMatch => false;

    protected override void Tick(float dt)
    {
        if (fadeElapsed < 0 || Fade is null)
            return;
        fadeElapsed += dt;
        // Tested before the division below, so a duration of 0 ends the fade on its first tick at
        // full alpha.
        if (fadeElapsed >= FadeInDuration)
        {
            Fade.Alpha = 1;
            fadeElapsed = -1;
            return;
        }
        var t = fadeElapsed / FadeInDuration;
        // Smoothstep, slow at both ends: a quarter of the way in, t = 0.25 gives 0.0625 * 2.5 =
        // 0.156. Starting from alpha 0.4, that sets 0.4 + 0.156 * 0.6, about 0.49.
        var curve = t * t * (3 - 2 * t);
        Fade.Alpha = fadeFrom + Math.Clamp(curve, 0, 1) * (1 - fadeFrom);
    }

    void OnPodiumButton() => Log.Info("[UIPodiumView] Podium button pressed - already showing podium view");

    void OnScoreboardButton()
    {
        Log.Info("[UIPodiumView] Scoreboard button pressed - switching to detailed scoreboard");
        // The delegate is responsible for closing the view; only when none is set does the panel
        // close itself.
        if (OpenScoreboard is { } open)
            open();
        else
            Close();
    }

    void OnRestartButton()
    {
        Log.Info("[UIPodiumView] Restart button pressed - stopping game");
        StopGame?.Invoke();
    }
}

/// <summary>One card of the podium: rank, name, weapon, kills, score and shooting statistics.</summary>
public sealed class UIPodiumPlayerStats : Component
{
    public Label? RankText;
    public Label? PlayerName;
    public Label? WeaponName;
    public Label? KillsValue;
    public Label? ScoreText;
    public Label? AccuracyValue;
    public Label? DamageValue;
    public Label? HeadshotsValue;
    public Image? RankBackground;
    public HudIcon? WeaponIcon;
    public Color FirstPlaceColor = new(1, 0.84f, 0);
    public Color SecondPlaceColor = new(0.75f, 0.75f, 0.75f);
    public Color ThirdPlaceColor = new(0.8f, 0.5f, 0.2f);

    /// <summary>The game-over board, which knows each player's weapon of the match.</summary>
    public UIScoreboard? Scoreboard;

    public IHudPlayer? CurrentPlayer { get; private set; }

    /// <summary>
    /// Ranks outside 1 to 3 get white.
    /// </summary>
    public Color GetRankColor(int rank) =>
        rank switch
        {
            1 => FirstPlaceColor,
            2 => SecondPlaceColor,
            3 => ThirdPlaceColor,
            _ => Color.White,
        };

    public void UpdatePlayerStats(IHudPlayer? player, int rank)
    {
        // A null player hides the card, just as Clear does.
        if (player is null)
        {
            Clear();
            return;
        }
        CurrentPlayer = player;
        // Needed because Clear switches the entity off, and a card may be filled again after that.
        Entity.SetActive(true);
        UpdateRankDisplay(rank);
        UpdatePlayerInfo(player);
        UpdateWeaponInfo(player);
        UpdateStatistics(player);
        Log.Info($"[UIPodiumPlayerStats] Updated stats for {player.Nickname} (Rank {rank})");
    }

    public void UpdateRankDisplay(int rank)
    {
        RankText.SetText(HudNumbers.Plain(rank));
        if (RankBackground is not null)
            RankBackground.Color = GetRankColor(rank);
    }

    public void UpdatePlayerInfo(IHudPlayer player) => PlayerName.SetText(player.Nickname);

    /// <summary>The weapon the game-over board names for the player; failing that, the one a living agent holds.</summary>
    public void UpdateWeaponInfo(IHudPlayer player)
    {
        var s = player.Statistics;
        // This look-up also stores the weapon it finds in the board's cache, so filling a card can
        // change the board's state. For a dead player it may return the cached weapon.
        var weapon = Scoreboard?.GetWeaponInfo(player, s);
        // Reached when there is no board or it knows no weapon; it needs a living agent with a gun
        // to show.
        if (weapon is null && player.ActiveAgent is { } agent && s.IsAlive && UIScoreboard.ShownGun(agent.Weapons) is { } current)
            weapon = WeaponLookup.Data(current);
        // A weapon with an empty name counts as none: the icon is hidden, the label says so and a
        // warning is logged. When this is true the weapon is not null, which the forced reads
        // below depend on.
        var has = weapon is { } w && !string.IsNullOrEmpty(w.WeaponName);
        WeaponIcon.SetShown(has);
        if (has && WeaponIcon is not null)
            WeaponIcon.Glyph = weapon!.Value.WeaponIcon;
        WeaponName.SetText(has ? weapon!.Value.WeaponName : "No Weapon");
        if (!has)
            Log.Warning("[UIPodiumPlayerStats] No weapon data found for " + player.Nickname);
    }

    public void UpdateStatistics(IHudPlayer player)
    {
        KillsValue.SetText(HudNumbers.Plain(player.Statistics.Kills));
        ScoreText.SetText("Score: " + HudNumbers.Plain(player.Statistics.Score));
        UpdateWeaponStatsFromNetworkedData(player.Statistics);
    }

    public void UpdateWeaponStatsFromNetworkedData(HudStatistics s)
    {
        // The two percentages have different bases: accuracy is hits out of shots, headshots are
        // out of hits. With 40 shots, 10 hits and 5 headshots the pairs are 10 of 40 and 5 of 10.
        AccuracyValue.SetText(HudNumbers.Percent(s.TotalHits, s.TotalShots));
        DamageValue.SetText(HudNumbers.Whole(s.TotalDamageDealt));
        HeadshotsValue.SetText(HudNumbers.Percent(s.TotalHeadshots, s.TotalHits));
    }

    public void Clear()
    {
        // The labels keep their old text while hidden; the next UpdatePlayerStats rewrites them.
        CurrentPlayer = null;
        Entity.SetActive(false);
    }
}
