/*
 * Builds the end-of-game screens, hidden until needed, and returns the GameOverUI that opens one
 * according to the game type. ScoreResult makes the practice and tournament screens; VersusResult
 * makes a single head-to-head screen whose panels come from VersusPanel and ChallengerPanel. Both
 * kinds take their card from ResultFrame and their buttons from Buttons, and store the labels and
 * player columns that change on the component of the screen or panel. ResultMotion later animates
 * the card, which it finds by its entity name.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.CommonUI;

public sealed partial class GameShell
{
    /// <summary>Result card sizes in canvas units; the card fits the narrow side of a portrait window.</summary>
    static class ResultSizes
    {
        /// <summary>
        /// Leaves 40 on each side of a 720 wide portrait canvas.
        /// </summary>
        public const float CardWidth = 640;
        public const float CardHeight = 560;
        public const float ButtonWidth = 270;
        public const float Avatar = 96;
    }

    static GameOverUI BuildResults(UiBuilder ui, UIManager manager)
    {
        var root = ui.Element("Results", Place.Stretch());
        var results = root.AddComponent<GameOverUI>();
        var under = ui.Under(root);
        results.practiceOverUI = ScoreResult<PracticeOverUI>(
            under,
            manager,
            "PracticeOver",
            "Practice complete",
            PracticeOverUI.ScoredLine,
            tryAgain: true
        );
        results.tournamentOverUI = ScoreResult<TournamentOverUI>(
            under,
            manager,
            "TournamentOver",
            "Run submitted",
            "Your run is entered in the live tournament.",
            tryAgain: false
        );
        results.oneVsOneOverUI = VersusResult(under, manager);
        return results;
    }

    /// <summary>A dimmed backdrop with a card; the card is what springs in.</summary>
    static (Entity Screen, UiBuilder Card) ResultFrame(UiBuilder ui, string name, float height = ResultSizes.CardHeight)
    {
        var p = ui.Theme.Palette;
        var backdrop = ui.Image(name, Place.Stretch(), p.Background.WithAlpha(0.82f));
        // ResultMotion.Reveal fades this group, which takes everything under the backdrop with it.
        backdrop.Entity.AddComponent<CanvasGroup>();
        // The name "Card" must stay: ResultMotion looks the card up by it, and under another name
        // the screen would fade in without the spring.
        var card = ui.Under(backdrop).Panel("Card", Place.Center(ResultSizes.CardWidth, height), p.Surface);
        card.BorderWidth = ui.Theme.BorderWidth;
        card.BorderColor = p.Outline;
        backdrop.Entity.SetActive(false);
        return (backdrop.Entity, ui.Under(card));
    }

    static T ScoreResult<T>(UiBuilder ui, UIManager manager, string name, string title, string subtitle, bool tryAgain)
        where T : ScoreScreen, new()
    {
        var p = ui.Theme.Palette;
        var (screen, card) = ResultFrame(ui, name);
        var component = screen.AddComponent<T>();
        card.Icon("ResultIcon", Engine.UI.ShapeKind.Star, Place.Top(84, 84, 0, -36), p.Warning);
        card.Label("ResultTitle", title, Place.TopStretch(56, 24, -132), TextRole.Title, Alignment.MiddleCenter);
        var line = card.Label("ResultSubtitle", subtitle, Place.TopStretch(36, 32, -190), TextRole.Caption, Alignment.MiddleCenter);
        // The practice component keeps its subtitle label so that the line can be rewritten later;
        // the tournament's label is not stored.
        if (component is PracticeOverUI practice)
            practice.subtitleText = line;
        card.Label("ScoreCaption", "SCORE", Place.TopStretch(30, 24, -250), TextRole.Caption, Alignment.MiddleCenter, p.Accent);
        var score = card.Label("ResultScore", "0", Place.TopStretch(110, 24, -280), TextRole.Display, Alignment.MiddleCenter);
        score.FontSize = 96;
        component.scoreText = score;
        Buttons(card, manager, tryAgain);
        return component;
    }

    /// <summary>
    /// With a retry, two buttons stand side by side and "Try again" has the primary style; without
    /// one, "Home" stands alone in the middle and takes that style itself.
    /// </summary>
    static void Buttons(UiBuilder card, UIManager manager, bool tryAgain)
    {
        var y = 36f;
        var h = card.Theme.ButtonHeight;
        if (tryAgain)
        {
            // The offset is half a button plus 8, so the pair is centred on -143 and 143. That
            // leaves a gap of 16 between the buttons and 42 to each edge of the 640 wide card.
            card.DialogButton(
                "TryAgain",
                "Try again",
                manager.OnClick_TryAgain,
                Place.Bottom(ResultSizes.ButtonWidth, h, -ResultSizes.ButtonWidth / 2 - 8, y),
                ButtonStyle.Primary,
                Engine.UI.ShapeKind.Play
            );
            card.DialogButton(
                "Home",
                "Home",
                manager.OnClick_GoHome,
                Place.Bottom(ResultSizes.ButtonWidth, h, ResultSizes.ButtonWidth / 2 + 8, y),
                ButtonStyle.Secondary,
                Engine.UI.ShapeKind.Hamburger
            );
        }
        else
            card.DialogButton(
                "Home",
                "Home",
                manager.OnClick_GoHome,
                Place.Bottom(ResultSizes.ButtonWidth, h, 0, y),
                ButtonStyle.Primary,
                Engine.UI.ShapeKind.Hamburger
            );
    }

    static OneVsOneOverUI VersusResult(UiBuilder ui, UIManager manager)
    {
        // This dim lies behind whichever panel is open. Reveal is given the panel, not this
        // screen, so the dim appears at once while the card fades in.
        var screen = ui.Image("OneVsOneOver", Place.Stretch(), ui.Theme.Palette.Background.WithAlpha(0.82f)).Entity;
        var over = screen.AddComponent<OneVsOneOverUI>();
        var under = ui.Under(screen);
        // ShowOneVsOne picks among these three by the server's verdict, or else by the sign of the
        // score difference: 120 against 90 gives 1 and opens winUI, while equal scores give 0 and
        // open drawUI.
        over.winUI = VersusPanel<WinUI>(under, manager, "WinPanel", "Victory!", ui.Theme.Palette.Success, rewards: true);
        over.loseUI = VersusPanel<LostUI>(under, manager, "LosePanel", "Defeat", ui.Theme.Palette.Danger, rewards: true);
        over.drawUI = VersusPanel<DrawUI>(under, manager, "DrawPanel", "Draw", ui.Theme.Palette.Warning, rewards: false);
        // Opened when the match is not forced and the opponent lacks metadata or a platform user
        // id, so the text speaks of a rival still to come.
        over.challengerUI = ChallengerPanel<ChallengerUI>(
            under,
            manager,
            "ChallengerPanel",
            "Challenge set!",
            "No rival yet: your score is the one to beat. The next challenger races your run."
        );
        over.earlyFinishUI = ChallengerPanel<EarlyFinishUI>(
            under,
            manager,
            "EarlyFinishPanel",
            "Finished early",
            "Your result is in. Wait for your rival's to see who won."
        );
        // The panels are hidden as well as the screen, so showing a result means switching on
        // both, as ShowOneVsOne does.
        screen.SetActive(false);
        return over;
    }

    static T VersusPanel<T>(UiBuilder ui, UIManager manager, string name, string title, Color accent, bool rewards)
        where T : VersusPanel, new()
    {
        var p = ui.Theme.Palette;
        var (panel, card) = ResultFrame(ui, name, 600);
        var component = panel.AddComponent<T>();
        card.Label("ResultTitle", title, Place.TopStretch(56, 24, -28), TextRole.Title, Alignment.MiddleCenter, accent);
        // The columns are 240 wide and centred 150 either side of the middle, which leaves 60
        // between them. The 96 wide discs are further apart, 204 from edge to edge, so "VS" fits
        // between them.
        component.playerData = ResultPlayer(card, "Player", -150, p.Primary);
        component.opponentData = ResultPlayer(card, "Opponent", 150, p.Accent);
        card.Label("Versus", "VS", Place.Top(80, 40, 0, -150), TextRole.Heading, Alignment.MiddleCenter, p.TextMuted);
        component.resultText = card.Label("ResultText", "", Place.TopStretch(76, 24, -330), TextRole.Body, Alignment.MiddleCenter);
        // Without rewards the two labels are not created, so trophiesText and coinsText are left
        // unassigned here for the draw panel.
        if (rewards)
        {
            var row = card.Element("Rewards", Place.Top(360, 56, 0, -414));
            var r = card.Under(row);
            var chip1 = r.Panel("TrophyChip", Place.Left(170, 56), p.SurfaceRaised, shadow: false, radius: card.Theme.RadiusPill);
            card.Under(chip1).Icon("TrophyIcon", Engine.UI.ShapeKind.Trophy, Place.Left(32, 32, 16), p.Warning);
            component.trophiesText = card.Under(chip1)
                .Label("Trophies", "0", Place.Stretch(56, 0, 16, 0), TextRole.Heading, Alignment.MiddleLeft);
            var chip2 = r.Panel("CoinChip", Place.Right(170, 56), p.SurfaceRaised, shadow: false, radius: card.Theme.RadiusPill);
            card.Under(chip2).Icon("CoinIcon", Engine.UI.ShapeKind.Coin, Place.Left(32, 32, 16), p.Warning);
            component.coinsText = card.Under(chip2)
                .Label("Coins", "0", Place.Stretch(56, 0, 16, 0), TextRole.Heading, Alignment.MiddleLeft);
        }
        Buttons(card, manager, tryAgain: true);
        // The screen behind already dims at 0.82. A second layer of the same strength would let
        // through only 0.18 * 0.18, about 3% of the scene.
        panel.RemoveDim();
        return component;
    }

    /// <summary>
    /// Needs only a ResultPanel, not a VersusPanel, because there is no opponent to show: the one
    /// player column stands in the middle, at x = 0.
    /// </summary>
    static T ChallengerPanel<T>(UiBuilder ui, UIManager manager, string name, string title, string subtitle)
        where T : ResultPanel, new()
    {
        var p = ui.Theme.Palette;
        var (panel, card) = ResultFrame(ui, name, 600);
        var component = panel.AddComponent<T>();
        card.Label("ResultTitle", title, Place.TopStretch(56, 24, -28), TextRole.Title, Alignment.MiddleCenter, p.Accent);
        component.playerData = ResultPlayer(card, "Player", 0, p.Primary);
        // The wording is fixed when the panel is built and the label is not kept, unlike
        // resultText on a VersusPanel.
        card.Label("ResultText", subtitle, Place.TopStretch(76, 40, -330), TextRole.Body, Alignment.MiddleCenter, p.TextMuted);
        Buttons(card, manager, tryAgain: true);
        panel.RemoveDim();
        return component;
    }

    /// <summary>A player on a result card: a large avatar disc, the name and the score beneath.</summary>
    static PlayerDataUI ResultPlayer(UiBuilder card, string prefix, float x, Color disc)
    {
        var p = card.Theme.Palette;
        // The column runs from 96 to 326 below the card's top, just above the result text at 330.
        // Inside it the disc takes 0 to 96, the name 104 to 140 and the score 140 to 210, so a
        // larger disc means moving both labels.
        var column = card.Element(prefix + "Column", Place.Top(240, 230, x, -96));
        var data = column.AddComponent<PlayerDataUI>();
        var c = card.Under(column);
        var avatar = c.Image(prefix + "Avatar", Place.Top(ResultSizes.Avatar, ResultSizes.Avatar, 0, 0), disc);
        avatar.CornerRadius = card.Theme.RadiusPill;
        var initial = card.Under(avatar)
            .Label("Initial", "?", Place.Stretch(), TextRole.Title, Alignment.MiddleCenter, p.OnPrimary, richText: false);
        var name = c.Label(
            prefix + "Name",
            "",
            Place.TopStretch(36, 0, -104),
            TextRole.Body,
            Alignment.MiddleCenter,
            p.TextMuted,
            richText: false
        );
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        var score = c.Label(prefix + "Score", "0", Place.TopStretch(70, 0, -140), TextRole.Display, Alignment.MiddleCenter);
        data.playerImage = avatar;
        data.initialText = initial;
        data.playerNameText = name;
        data.playerScoreText = score;
        return data;
    }
}

static class ResultFrameExtensions
{
    /// <summary>The head-to-head screen has one dim behind all its panels; a panel keeps only its card.</summary>
    public static void RemoveDim(this Entity panel)
    {
        // Clears the colour and keeps the Image, so the panel's entity, group and card are
        // untouched; an entity without an Image is left as it is.
        if (panel.GetComponent<Image>() is { } dim)
            dim.Color = Color.Clear;
    }
}
