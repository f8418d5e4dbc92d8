/*
 * Fills the launcher's notices and mode panel from events of the session manager, and builds a
 * decorative banner wall from a downloaded catalog. OnStart subscribes to the manager, whose list
 * events drive the notice, the retry button and the login status line, while its panel event
 * drives the mode texts, banner and tournament card. OnDestroy undoes the subscriptions. The wall
 * loads on its own and does not depend on the manager. Widgets left unset are skipped, so a scene
 * may supply just some of them.
 */
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Login.Session;
using Tellimo.SDK;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.Login.UI;

/// <summary>
/// What the launcher shows beyond the two screens' own widgets: the banner wall beside the sign-in card, the chosen
/// game's banner and mode details, and error toasts.
/// </summary>
public sealed class HarnessView : Component
{
    public Entity? BannerWall;
    public Toast? Toast;

    /// <summary>Shown in place of the game cards while the lists load or came back empty.</summary>
    public Label? EmptyNotice;

    /// <summary>Under the notice while the service could not be reached: loads the lists again.</summary>
    public Button? Retry;

    /// <summary>The login screen, whose status line also tells of an unreachable service.</summary>
    public LoginWithEditor? Login;
    public Image? ModeBanner;
    public Label? ModeTitle;
    public Label? ModeAbout;
    public Label? ModeShape;
    public Entity? ModeTournament;
    public Label? ModeTournamentName;
    public Label? ModeTournamentInfo;
    public Button? ModeTournamentPlay;
    /// <summary>
    /// Keyed by the exact, case-sensitive names ShowModes passes: "Practice", "Competitive" and
    /// "Friendly". A kind without a label is skipped.
    /// </summary>
    public readonly Dictionary<string, Label> ModeDetails = new(StringComparer.Ordinal);

    /// <summary>Banner wall tiles: position (left, top) and size in canvas units, and a tilt-free stagger.</summary>
    static readonly (float X, float Y, float W)[] WallTiles =
    [
        (0, 0, 224),
        (240, 28, 224),
        (0, 128, 224),
        (240, 156, 224),
        (0, 256, 224),
        (240, 284, 224),
    ];

    public GameSessionEditorManager? Sessions;
    /// <summary>
    /// Taken from Sessions at start, so OnDestroy unsubscribes from the same object even if the
    /// public field is reassigned later.
    /// </summary>
    GameSessionEditorManager? sessions;

    protected override void OnStart()
    {
        sessions = Sessions;
        if (sessions is not null)
        {
            sessions.ModePanelFilled += ShowModes;
            sessions.ErrorShown += ShowError;
            sessions.ListsLoaded += ShowEmptyNotice;
            sessions.ListsLoading += ShowLoading;
        }
        if (BannerWall is not null)
            FillWall().Forget("[Harness] Banner wall");
    }

    protected override void OnDestroy()
    {
        if (sessions is null)
            return;
        sessions.ModePanelFilled -= ShowModes;
        sessions.ErrorShown -= ShowError;
        sessions.ListsLoaded -= ShowEmptyNotice;
        sessions.ListsLoading -= ShowLoading;
    }

    void ShowError(string message) => Toast?.Show(message);

    public const string LoadingText = "Loading games...";
    public const string EmptyText = "No games to show. Check that the backend is running, then press Refresh.";

    /// <summary>What the page says when the service gave no answer, with its address.</summary>
    public static string UnreachableText(string address) =>
        $"Can't reach the game service at {address}. Check that it is running, then press Retry.";

    public const string ReachedAgainText = "The game service answers again. Pick a game, then a mode.";

    /// <summary>
    /// Remembers that the login screen was told of an outage, so the "answers again" note appears
    /// once, after the first load that gets through, and not after ordinary loads.
    /// </summary>
    bool toldUnreachable;

    void ShowLoading()
    {
        Retry?.Entity.SetActive(false);
        // A reload while games or tournaments are already listed shows no loading notice; it
        // appears only when both counts are zero.
        if (sessions is { GameCount: 0, TournamentCount: 0 })
            SetNotice(LoadingText);
    }

    void ShowEmptyNotice()
    {
        // Without a manager this is false, and the count test below fails too, so the notice ends
        // up hidden.
        var unreachable = sessions is { ServiceUnreachable: true };
        Retry?.Entity.SetActive(unreachable);
        if (unreachable)
        {
            var text = UnreachableText(PlatformSettings.Current.DevBaseUrl);
            SetNotice(text);
            Login?.ShowProblem(text);
            toldUnreachable = true;
            return;
        }
        if (toldUnreachable)
        {
            toldUnreachable = false;
            Login?.ShowNote(ReachedAgainText);
        }
        // A single tournament is enough to hide the notice, even with no games.
        if (sessions is { GameCount: 0, TournamentCount: 0 })
            SetNotice(EmptyText);
        else
            EmptyNotice?.Entity.SetActive(false);
    }

    void SetNotice(string text)
    {
        if (EmptyNotice is null)
            return;
        EmptyNotice.Text = text;
        EmptyNotice.Entity.SetActive(true);
    }

    /// <summary>The catalog names every banner; the wall shows the first few, staggered in two columns.</summary>
    async Task FillWall()
    {
        List<string> labels;
        try
        {
            // Running past the ten seconds surfaces as TaskCanceledException, which the catch
            // below turns into a warning and no wall.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var text = await http.GetStringAsync(PlatformSettings.Current.ContentBaseUrl.TrimEnd('/') + "/catalog.json");
            // Only three-part paths count: "Games/Chess/banner.png" gives "Chess", while
            // "Games/Chess/old/banner.png" is dropped. Distinct keeps one tile per name.
            labels = ContentCatalog
                .Parse(text)
                .files.Select(f => f.path!.Split('/'))
                .Where(s => s is ["Games", _, "banner.png"])
                .Select(s => s[1])
                .Distinct()
                .ToList();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            Log.Warning("[Harness] No banners for the wall: " + e.Message);
            return;
        }
        // The wall may have been destroyed during the download, so it is checked again before
        // anything is built on it.
        if (!BannerWall.IsAlive())
            return;
        var ui = new UiBuilder(BannerWall);
        var p = ui.Theme.Palette;
        // Stops at the shorter list: four names fill the first four tiles, and names past the
        // sixth are not shown.
        for (var i = 0; i < WallTiles.Length && i < labels.Count; i++)
        {
            var (x, y, w) = WallTiles[i];
            // Height is half the width, so a 224 tile is 112 high and rows 128 apart leave a gap
            // of 16. The table counts y downwards, hence the minus sign.
            var tile = ui.Image("Wall " + labels[i], Place.TopLeft(w, w / 2, x, -y), p.SurfaceRaised with { A = 0.5f });
            tile.CornerRadius = 14;
            tile.RaycastTarget = false;
            BannerTextures.Show(labels[i], tile);
        }
        // Fade the wall into the backdrop so the headline stays readable.
        var veil = ui.Image("Wall Veil", Place.Stretch(-8), p.Background with { A = 0.35f });
        veil.RaycastTarget = false;
    }

    void ShowModes(GameData game, GameDetailsData details)
    {
        // The fetched details win over the list entry, and an empty text replaces whatever the
        // previous game left.
        if (ModeTitle is not null)
            ModeTitle.Text = details.game?.name ?? game.name ?? "";
        if (ModeAbout is not null)
            ModeAbout.Text = details.game?.description ?? game.description ?? "";
        // Anything but "LANDSCAPE" in any case, a missing value included, reads as portrait.
        if (ModeShape is not null)
            ModeShape.Text = string.Equals(details.game?.orientation, "LANDSCAPE", StringComparison.OrdinalIgnoreCase)
                ? "Landscape window"
                : "Portrait window";
        if (ModeBanner is not null)
        {
            // Cleared first so the previous game's banner does not linger under the new title
            // while another is fetched.
            ModeBanner.Texture = null;
            ModeBanner.Color = ModeBanner.Color with { A = 1 };
            BannerTextures.Show(game.sceneName, ModeBanner);
        }
        ShowTournament(game);
        // Practice and Friendly pass a fixed text, which takes the place of rewards; Competitive
        // passes null so that its rewards are listed.
        Detail("Practice", details.practiceGameModes, "a warm-up, nothing at stake");
        Detail("Competitive", details.competitiveGameModes, null);
        Detail("Friendly", details.friendlyGameModes, "a live opponent");
    }

    void ShowTournament(GameData game)
    {
        // The first tournament for the game is used; further ones for the same game are not shown
        // here.
        var live = sessions?.Tournaments.FirstOrDefault(t => t.gameId == game.id);
        ModeTournament?.SetActive(live is not null);
        if (live is null)
            return;
        if (ModeTournamentName is not null)
            ModeTournamentName.Text = live.name ?? "";
        if (ModeTournamentInfo is not null)
            ModeTournamentInfo.Text = HarnessScene.TournamentInfo(live);
        if (ModeTournamentPlay is not null)
        {
            // The panel is refilled for each chosen game, so without this one click would also
            // select the tournaments of earlier games.
            ModeTournamentPlay.OnClick.RemoveAllListeners();
            ModeTournamentPlay.OnClick.AddListener(() => sessions!.SelectTournament(live));
        }
    }

    void Detail(string kind, List<GameModeInfo>? modes, string? fallback)
    {
        if (!ModeDetails.TryGetValue(kind, out var label))
            return;
        // Describes the first mode of the list only; a null or empty list blanks the label.
        label.Text = modes is { Count: > 0 } ? DescribeMode(modes[0], fallback) : "";
    }

    /// <summary>"2:00 match · win 20 trophies, 100 coins" or the fallback after the play time.</summary>
    public static string DescribeMode(GameModeInfo mode, string? fallback)
    {
        // With a play time of 180 and rewards of 20 and 0, the parts are "3:00 match" and "win 20
        // trophies, 0 coins". A play time of zero is left out, and with no parts the result is
        // empty.
        var parts = new List<string>();
        if (mode.gamePlayTime > 0)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{mode.gamePlayTime / 60}:{mode.gamePlayTime % 60:00} match"));
        if (fallback is not null)
            parts.Add(fallback);
        else if (mode.reward is { } r && (r.maxWinnerTrophyReward > 0 || r.maxWinnerCoinReward > 0))
            parts.Add($"win {r.maxWinnerTrophyReward} trophies, {r.maxWinnerCoinReward} coins");
        return string.Join("  ·  ", parts);
    }
}
