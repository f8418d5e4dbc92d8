/*
 * Builds the launcher's whole entity tree in code and wires its parts together; it holds no
 * running state of its own. Register puts Build in the scene catalog under Name, and Build makes
 * the login and view components first, then the sidebar, the login panel, the session panel and
 * the toast. The builder methods create the widgets and store those that change later in fields of
 * LoginWithEditor, HarnessView or GameSessionEditorManager. TournamentCard and GameCard run later,
 * as templates called for the list entries when the lists are rebuilt.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Login;
using Tellimo.Login.Session;
using TellimoSDK.Scripts.Utils;

namespace Tellimo.Login.UI;

/// <summary>
/// The desktop's front door, laid out as a game launcher: a sidebar with the brand and the account, the sign-in card
/// beside a wall of game banners, and once signed in the live tournament and a grid of game cards, each opening a
/// panel with the game's modes.
/// </summary>
public static class HarnessScene
{
    public const string Name = "Harness";

    /// <summary>Layout in canvas units (a 1280x720 design).</summary>
    static class Metrics
    {
        /// <summary>
        /// Width of the sidebar and the left edge of the main area; 1280 - 248 - 2 * 32 = 968 units
        /// are left between the margins, which the game grid and the status bar fill.
        /// </summary>
        public const float Sidebar = 248;
        public const float Margin = 32;
        public const float CardWidth = 230;
        public const float CardBanner = 116;
        /// <summary>
        /// Holds the banner of 116 and the name strip of 46, whose height stands as a number in
        /// GameCard; change them together.
        /// </summary>
        public const float CardHeight = 164;
        public const float Gap = 16;
        public const float TournamentHeight = 150;
    }

    public static void Register() => SceneCatalog.Register(Name, Build);

    static void Build(World world)
    {
        // The launcher is a landscape window, whatever the last game turned it into.
        OrientationUtils.Apply(GameOrientation.LANDSCAPE);

        var root = new Entity("Harness");
        // Both components exist before the widgets, because the builders bind the sign-out button
        // to login and write into fields of both.
        var login = root.AddComponent<LoginWithEditor>();
        var view = root.AddComponent<HarnessView>();

        var canvas = UiBuilder.Canvas("Harness Canvas");
        var ui = new UiBuilder(canvas.Entity);
        var p = ui.Theme.Palette;
        ui.Image("Backdrop", Place.Stretch(), p.Background);
        var glow = ui.Icon("Glow", ShapeKind.Circle, Place.TopRight(720, 720, 260, 300), p.Primary with { A = 0.06f });
        // Decoration only: with ray casts off it does not take clicks meant for what it overlaps.
        glow.RaycastTarget = false;
        var glow2 = ui.Icon("Glow Low", ShapeKind.Circle, Place.BottomLeft(560, 560, 80, -300), p.Accent with { A = 0.05f });
        glow2.RaycastTarget = false;

        // Inset by the sidebar's width, so places inside it count from the sidebar's right edge.
        var main = ui.Element("Main", Place.Stretch(Metrics.Sidebar, 0, 0, 0));
        BuildSidebar(ui, login, out var account, out var status);
        var loginPanel = BuildLogin(ui.Under(main), login, view);
        var sessionPanel = BuildSessions(ui.Under(main), view, out var sessions);

        login.loginPanel = loginPanel;
        login.accountPanel = account;
        login.gameSessionPanel = sessionPanel;
        login.statusText = status;
        login.sessionScreen = sessions;
        view.Toast = BuildToast(ui.Under(main));
        view.Login = login;
    }

    /// <summary>
    /// Builds the sidebar and also the status bar, which lies at the foot of the main area but
    /// hangs from the canvas root. Account and status go back to Build, while the name label and
    /// the status dot are put into login directly.
    /// </summary>
    static void BuildSidebar(UiBuilder ui, LoginWithEditor login, out Entity account, out Label status)
    {
        var p = ui.Theme.Palette;
        var bar = ui.Image("Sidebar", Place.LeftStretch(Metrics.Sidebar), p.Surface);
        var s = ui.Under(bar);
        s.Image("Sidebar Edge", Place.RightStretch(1), p.Outline with { A = 0.6f });
        var mark = s.Panel("Logo Mark", Place.TopLeft(44, 44, 28, -32), p.Primary, shadow: false, radius: 12);
        ui.Under(mark).Icon("Logo Icon", ShapeKind.Play, Place.Stretch(11), p.OnPrimary);
        s.Label("Brand", "Tellimo", Place.TopLeft(160, 44, 84, -32), TextRole.Heading);
        s.Label("Tagline", "Game launcher", Place.TopLeft(180, 24, 84, -72), TextRole.Caption);

        // The launcher has one page: games, modes and the live tournament all sit on it.
        var nav = s.Column("Nav", Place.TopStretch(200, 16, -140), spacing: 6);
        NavItem(s.Under(nav), "Nav Play", "Play", ShapeKind.Play);

        var accountPanel = s.Panel("Account", Place.BottomStretch(132, 16, 64), p.SurfaceRaised, shadow: false, radius: 14);
        var a = s.Under(accountPanel);
        var avatar = a.Panel("Avatar", Place.TopLeft(40, 40, 14, -14), p.Accent, shadow: false, radius: 999);
        ui.Under(avatar).Icon("Avatar Icon", ShapeKind.Heart, Place.Stretch(10), p.Background);
        // The account's name is shown as plain text on one line, so markup in it is not applied
        // and a long one ends in an ellipsis.
        var who = a.Label("Account Name", "", Place.TopLeft(150, 22, 64, -14), TextRole.Body, richText: false);
        who.FontSize = 20;
        who.WordWrap = false;
        who.Overflow = TextOverflow.Ellipsis;
        login.accountName = who;
        a.Label("Account Caption", "Signed in", Place.TopLeft(150, 20, 64, -36), TextRole.Caption).FontSize = 16;
        var signOut = a.Button("Sign Out", "Sign out", login.ResetAuthentication, Place.BottomStretch(44, 14, 14), ButtonStyle.Ghost);
        signOut.Label!.FontSize = 20;
        account = accountPanel.Entity;

        var version = s.Label(
            "Version",
            BackendLine(Tellimo.SDK.PlatformSettings.Current.DevBaseUrl) + " · v" + Tellimo.SDK.SDKConstants.BUILD_VERSION,
            Place.BottomStretch(24, 24, 24),
            TextRole.Caption
        );
        version.FontSize = 15;

        var statusBar = ui.Panel("Status Bar", Place.BottomStretch(40, 0, 16), p.Surface with { A = 0.9f }, shadow: false, radius: 999);
        // Replaces the place given above. The offset comes to 124 and the width to the parent's
        // less 312: on a canvas 1280 wide the bar runs from 280 to 1248, one margin in from the
        // sidebar and from the right edge.
        statusBar.RectTransform.Set(
            new(0, 0),
            new(1, 0),
            new(0.5f, 0),
            new((Metrics.Sidebar + Metrics.Margin - Metrics.Margin) / 2, 14),
            new(-(Metrics.Sidebar + Metrics.Margin * 2), 40)
        );
        var sb = ui.Under(statusBar);
        login.statusDot = sb.Icon("Status Dot", ShapeKind.Circle, Place.Left(12, 12, 18), p.Accent);
        status = sb.Label("Status", "", Place.Stretch(42, 0, 18, 0), TextRole.Caption, Alignment.MiddleLeft, p.Text, richText: false);
        status.FontSize = 18;
        status.WordWrap = false;
        status.Overflow = TextOverflow.Ellipsis;
    }

    /// <summary>Where the launcher's games come from, as host and port ("Local" when on this machine).</summary>
    public static string BackendLine(string baseUrl)
    {
        // Text that is no absolute address, an empty one included, is shown as it stands. For the
        // rest Authority gives host and port, and leaves out the port when it is the scheme's
        // default.
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri))
            return "Backend " + baseUrl;
        var local = uri.IsLoopback ? "Local backend " : "Backend ";
        return local + uri.Authority;
    }

    /// <summary>
    /// A row that shows where the player is; it has no button, so a click on it starts nothing.
    /// </summary>
    static void NavItem(UiBuilder ui, string name, string text, ShapeKind icon)
    {
        var p = ui.Theme.Palette;
        var row = ui.Panel(name, Place.Sized(0, 46), p.SurfaceRaised, shadow: false, radius: 10);
        // The row itself is given no width; this preferred height tells the column it stands in
        // how much room to keep.
        row.Entity.AddComponent<LayoutElement>().PreferredHeight = 46;
        var r = ui.Under(row);
        r.Image("Marker", Place.Left(4, 22, 0), p.Primary).CornerRadius = 2;
        r.Icon("Icon", icon, Place.Left(22, 22, 16), p.Primary);
        var label = r.Label("Label", text, Place.Stretch(50, 0, 8, 0), TextRole.Body, Alignment.MiddleLeft, p.Text);
        label.FontSize = 21;
        label.Bold = true;
    }

    /// <summary>
    /// Lays out both login steps in one card and stores the widgets in login. The buttons get no
    /// click action here.
    /// </summary>
    static Entity BuildLogin(UiBuilder ui, LoginWithEditor login, HarnessView view)
    {
        var p = ui.Theme.Palette;
        var panel = ui.Element("Login Panel", Place.Stretch());
        var l = ui.Under(panel);

        // The banner wall: every game of the catalog, tilted slightly behind a headline.
        var wall = l.Element("Banner Wall", Place.TopLeft(480, 400, Metrics.Margin + 8, -252));
        view.BannerWall = wall;
        l.Label("Headline", "Every game,\none window.", Place.TopLeft(520, 150, Metrics.Margin + 8, -44), TextRole.Display).LineSpacing =
            0.95f;
        l.Label(
            "Subline",
            "Sign in with your e-mail to play the hub's games against the local backend.",
            Place.TopLeft(480, 60, Metrics.Margin + 10, -188),
            TextRole.Caption
        ).FontSize = 19;

        var card = l.Panel("Login Card", Place.Right(420, 500, -56, 14));
        var c = ui.Under(card);
        var title = c.Label("Step Title", "Sign in", Place.TopStretch(44, 32, -30), TextRole.Title);
        title.FontSize = 38;
        var hint = c.Label("Step Hint", "We send a one-time code to your e-mail address.", Place.TopStretch(48, 32, -80), TextRole.Caption);
        hint.FontSize = 18;
        hint.RichText = false; // it shows the address as typed

        var caption = c.Label("Field Caption", "E-mail", Place.TopStretch(22, 32, -140), TextRole.Caption);
        caption.FontSize = 16;
        var email = c.InputField("Email", "you@example.com", Place.TopStretch(56, 32, -166), InputContentType.Email);
        // The code field lies exactly on the e-mail field, and Verify on Send Code: the two steps
        // share the place, so one of each pair has to be hidden at a time.
        var code = c.InputField("Code", "6-digit code", Place.TopStretch(56, 32, -166), InputContentType.Integer, characterLimit: 6);
        var submit = c.Button("Send Code", "Send code", null, Place.TopStretch(58, 32, -240), ButtonStyle.Primary);
        var verify = c.Button("Verify", "Verify", null, Place.TopStretch(58, 32, -240), ButtonStyle.Primary);
        var resend = c.Button("Resend", "Resend code", null, Place.TopStretch(48, 32, -310), ButtonStyle.Secondary);
        resend.Label!.FontSize = 20;
        var countdown = c.Label("Resend Countdown", "", Place.TopStretch(24, 32, -364), TextRole.Caption, Alignment.MiddleCenter);
        countdown.FontSize = 17;

        var note = c.Panel("Outbox Note", Place.BottomStretch(72, 24, 24), p.Background with { A = 0.7f }, shadow: false, radius: 12);
        var n = ui.Under(note);
        n.Icon("Note Icon", ShapeKind.Lock, Place.Left(22, 22, 16), p.Warning);
        var noteText = n.Label(
            "Outbox Hint",
            "No mail server runs here: the code appears on the backend's terminal.",
            Place.Stretch(50, 6, 14, 6),
            TextRole.Caption,
            Alignment.MiddleLeft
        );
        noteText.FontSize = 16;

        login.emailInputField = email;
        login.otpInputField = code;
        login.submitEmailButton = submit;
        login.verifyOtpButton = verify;
        login.resendOtpButton = resend;
        login.countdownText = countdown;
        login.stepTitle = title;
        login.stepHint = hint;
        login.fieldCaption = caption;
        return panel;
    }

    static Entity BuildSessions(UiBuilder ui, HarnessView view, out GameSessionEditorManager sessions)
    {
        var p = ui.Theme.Palette;
        var panel = ui.Element("Session Panel", Place.Stretch());
        // The screen starts when its panel first shows, so it reads the token of the login that showed it.
        var screen = panel.AddComponent<GameSessionEditorManager>();
        // The local is needed because C# does not let the card lambda below capture an out
        // parameter.
        sessions = screen;
        view.Sessions = screen;
        var s = ui.Under(panel);
        s.Label("Play Title", "Play", Place.TopLeft(300, 48, Metrics.Margin, -22), TextRole.Title);
        s.Label("Play Hint", "Pick a game, then a mode.", Place.TopLeft(420, 24, Metrics.Margin + 2, -70), TextRole.Caption).FontSize = 18;
        // Refresh and Retry both call RefreshData, which skips the load when one is still running.
        var refresh = s.Button("Refresh", "Refresh", screen.RefreshData, Place.TopRight(130, 44, -Metrics.Margin, -28), ButtonStyle.Ghost);
        refresh.Label!.FontSize = 20;

        var tournamentList = s.Element("Tournament List", Place.TopStretch(Metrics.TournamentHeight, Metrics.Margin, -104));
        s.Label("Games Title", "Games", Place.TopLeft(300, 34, Metrics.Margin, -270), TextRole.Heading).FontSize = 26;
        var grid = s.Element("Game Grid", Place.Stretch(Metrics.Margin, 64, Metrics.Margin, 312));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(Metrics.CardWidth, Metrics.CardHeight);
        layout.Spacing = new Vector2(Metrics.Gap, Metrics.Gap);
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four cards fill the width exactly: 4 * 230 + 3 * 16 = 968. The height left by the
        // insets, 720 - 312 - 64 = 344, holds two rows: 2 * 164 + 16. A change to a card size or
        // the gap needs these numbers checked again.
        layout.ConstraintCount = 4;

        // Said in the page itself, since the error toast goes after a few seconds and would leave a blank page.
        var empty = s.Label(
            "Games Empty",
            HarnessView.EmptyText,
            Place.TopStretch(60, Metrics.Margin, -320),
            TextRole.Body,
            Alignment.MiddleCenter,
            p.TextMuted,
            richText: false
        );
        empty.Entity.SetActive(false);
        view.EmptyNotice = empty;
        var retry = s.Button("Retry", "Retry", screen.RefreshData, Place.Top(180, 52, 0, -392), ButtonStyle.Primary);
        retry.Entity.SetActive(false);
        view.Retry = retry;

        // The screen passes these to its UI controller on its first load, so they have to be in
        // place by then. The templates run once per entry at each rebuild, with the list as
        // parent.
        screen.tournamentListParent = tournamentList;
        screen.gamesListParent = grid;
        screen.tournamentTemplate = (parent, t) => TournamentCard(ui.Under(parent), t, screen);
        screen.gameTemplate = (parent, g) => GameCard(ui.Under(parent), g);
        BuildModePanel(s, screen, view);
        return panel;
    }

    /// <summary>
    /// One wide card for a live tournament. The button sits on the card itself, so it is the first
    /// button the list controller finds and the whole card starts the tournament.
    /// </summary>
    static Entity TournamentCard(UiBuilder ui, TournamentData t, GameSessionEditorManager sessions)
    {
        var p = ui.Theme.Palette;
        var card = ui.Panel("Tournament", Place.Stretch(), p.Surface, radius: 18);
        var e = card.Entity;
        e.AddComponent<Button>().TargetGraphic = card;
        var c = ui.Under(e);
        // The name label comes first: the list view writes "LIVE: <name>" into the first label of the button.
        var name = c.Label("Tournament Name", t.name ?? "", Place.TopStretch(36, 0, -34), TextRole.Heading);
        // Starts 40 units right of the 300 wide banner and stops before the Play area: with a card
        // 968 wide it runs from 340 to 778, and Play begins at 968 - 24 - 150 = 794.
        name.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(340, -30), new(-340 - 190, 36));
        name.FontSize = 28;
        name.RichText = false;
        var banner = c.Image("Tournament Banner", Place.Left(300, Metrics.TournamentHeight, 0), p.SurfaceRaised);
        banner.CornerRadius = 18;
        // Clicks pass through the picture to the card's button.
        banner.RaycastTarget = false;
        // The scene name comes from the loaded game that has the tournament's game id; this works
        // because the screen sets both lists before the cards are made. No match gives null.
        BannerTextures.Show(sessions.Games.FirstOrDefault(g => g.id == t.gameId)?.sceneName, banner);
        var badge = c.Panel("Live Badge", Place.TopLeft(64, 26, 16, -14), p.Danger, shadow: false, radius: 999);
        c.Under(badge).Label("Live Text", "LIVE", Place.Stretch(), TextRole.Caption, Alignment.MiddleCenter, p.OnPrimary).FontSize = 15;
        var about = c.Label("Tournament About", t.description ?? "", Place.TopLeft(460, 26, 340, -70), TextRole.Caption, richText: false);
        about.FontSize = 18;
        var info = c.Label(
            "Tournament Info",
            TournamentInfo(t),
            Place.TopLeft(460, 24, 340, -100),
            TextRole.Caption,
            Alignment.MiddleLeft,
            p.Accent,
            richText: false
        );
        info.FontSize = 17;
        // Looks like a button but is a plain panel; with ray casts off, a click on it reaches the
        // card.
        var play = c.Panel("Tournament Play", Place.Right(150, 56, -24), p.Primary, shadow: false, radius: 12);
        play.RaycastTarget = false;
        var pl = c.Under(play);
        pl.Icon("Play Icon", ShapeKind.Play, Place.Left(20, 20, 22), p.OnPrimary);
        var caption = pl.Label("Play Caption", "Play", Place.Stretch(52, 0, 12, 0), TextRole.Body, Alignment.MiddleLeft, p.OnPrimary);
        caption.Bold = true;
        return e;
    }

    /// <summary>"Ends Sun 14 Jun · 10 tries per entry · 3 players".</summary>
    public static string TournamentInfo(TournamentData t)
    {
        // Collects the parts that apply: 10 tries, 1 player, no fees and an unreadable end date
        // give "10 tries per entry  ·  1 player  ·  free entry".
        var parts = new List<string>();
        // A missing or unreadable date adds no part. Text without an offset is read as UTC, and
        // the day is printed in the offset the text has, not in local time; the invariant culture
        // keeps English day and month names.
        if (
            DateTimeOffset.TryParse(
                t.endDate,
                System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal,
                out var end
            )
        )
            parts.Add("Ends " + end.ToString("ddd d MMM", System.Globalization.CultureInfo.InvariantCulture));
        if (t.maxTriesPerEntry > 0)
            parts.Add($"{t.maxTriesPerEntry} tries per entry");
        parts.Add(t.participantsCount == 1 ? "1 player" : $"{t.participantsCount} players");
        // Both fees must be zero; an entry that costs something adds no part.
        if (t.registrationFeeCoins == 0 && t.registrationFeeGems == 0)
            parts.Add("free entry");
        return string.Join("  ·  ", parts);
    }

    /// <summary>
    /// A game card, again with the button on the card itself. Its name is the only label, so that
    /// is where the list controller writes the caption.
    /// </summary>
    static Entity GameCard(UiBuilder ui, GameData g)
    {
        var p = ui.Theme.Palette;
        var card = ui.Panel("Game " + g.name, Place.Sized(Metrics.CardWidth, Metrics.CardHeight), p.Surface, radius: 16);
        var e = card.Entity;
        e.AddComponent<Button>().TargetGraphic = card;
        var c = ui.Under(e);
        var name = c.Label("Game Name", g.name ?? "", Place.BottomStretch(46, 14, 0), TextRole.Body, Alignment.MiddleLeft, richText: false);
        name.Bold = true;
        name.FontSize = 22;
        var banner = c.Image("Game Banner", Place.TopStretch(Metrics.CardBanner, 0, 0), p.SurfaceRaised);
        banner.CornerRadius = 16;
        banner.RaycastTarget = false;
        BannerTextures.Show(g.sceneName, banner);
        c.Icon("Card Arrow", ShapeKind.ChevronRight, Place.BottomRight(18, 18, -14, 14), p.TextMuted).RaycastTarget = false;
        return e;
    }

    /// <summary>
    /// Builds the overlay with a game's modes. The session screen gets the buttons and the panel it
    /// switches; the view gets the banner, the texts and the tournament box, which are still blank
    /// here.
    /// </summary>
    static void BuildModePanel(UiBuilder ui, GameSessionEditorManager sessions, HarnessView view)
    {
        var p = ui.Theme.Palette;
        // The dimming layer is the root of the overlay and is what becomes gameModePanel, so
        // hiding it hides the card with it.
        var dim = ui.Image("Mode Panel", Place.Stretch(), p.Background with { A = 0.78f });
        var panel = ui.Under(dim).Panel("Mode Card", Place.Center(760, 470, 0, 10), p.Surface, radius: 22);
        var m = ui.Under(panel);
        var banner = m.Image("Mode Banner", Place.TopLeft(332, 166, 28, -28), p.SurfaceRaised);
        banner.CornerRadius = 16;
        var title = m.Label("Mode Game", "", Place.TopLeft(340, 44, 28, -206), TextRole.Title, richText: false);
        title.FontSize = 36;
        var about = m.Label("Mode About", "", Place.TopLeft(332, 90, 28, -256), TextRole.Caption, Alignment.UpperLeft, richText: false);
        about.FontSize = 18;
        var shape = m.Label(
            "Mode Shape",
            "",
            Place.BottomLeft(332, 22, 28, 16),
            TextRole.Caption,
            Alignment.MiddleLeft,
            p.Accent,
            richText: false
        );
        shape.FontSize = 16;

        m.Label("Modes Title", "Choose a mode", Place.TopLeft(340, 30, 392, -34), TextRole.Heading).FontSize = 24;
        var column = m.Column("Modes", Place.Stretch(392, 28, 28, 80), spacing: 12);
        // The column stacks the rows in the order they are made: practice, competitive, friendly.
        // Three rows of 90 and two gaps of 12 take 294 of the 470 - 80 - 28 = 362 units it has.
        sessions.practiceModeButton = ModeButton(m.Under(column), "Practice", "Play Practice", ShapeKind.Play, ButtonStyle.Primary, view);
        sessions.competitiveModeButton = ModeButton(
            m.Under(column),
            "Competitive",
            "Play Competitive",
            ShapeKind.Trophy,
            ButtonStyle.Secondary,
            view
        );
        sessions.friendlyModeButton = ModeButton(
            m.Under(column),
            "Friendly",
            "Play Friendly",
            ShapeKind.Heart,
            ButtonStyle.Secondary,
            view
        );
        // No action is given here; EnsureParts adds HideModePanel, and SetUpModeButton does not
        // touch this button.
        sessions.closeModePanelButton = m.Button(
            "Close Modes",
            "",
            null,
            // Large enough that its cross reads at a glance, not as a dot.
            Place.TopRight(48, 48, -14, -14),
            ButtonStyle.Icon,
            ShapeKind.Cross
        );
        sessions.gameModePanel = dim.Entity;

        // The game's live tournament, when it has one: its rules and a way in.
        var tournament = m.Panel(
            "Mode Tournament",
            Place.BottomLeft(332, 116, 28, 46),
            p.Background with
            {
                A = 0.6f,
            },
            shadow: false,
            radius: 14
        );
        var tb = m.Under(tournament);
        tb.Icon("Mode Tournament Icon", ShapeKind.Trophy, Place.TopLeft(22, 22, 14, -13), p.Warning);
        var tName = tb.Label(
            "Mode Tournament Name",
            "",
            Place.TopLeft(280, 24, 44, -12),
            TextRole.Body,
            Alignment.MiddleLeft,
            richText: false
        );
        tName.FontSize = 19;
        tName.Bold = true;
        var tInfo = tb.Label(
            "Mode Tournament Info",
            "",
            Place.TopLeft(304, 22, 14, -38),
            TextRole.Caption,
            Alignment.MiddleLeft,
            p.Accent,
            richText: false
        );
        // Dates, tries, players and the entry fee share one line: it shrinks a little before it cuts the fee off.
        tInfo.FontSize = 15;
        tInfo.WordWrap = false;
        tInfo.AutoSize = true;
        tInfo.MinSize = 12;
        tInfo.MaxSize = 15;
        tInfo.Overflow = TextOverflow.Ellipsis;
        var tPlay = tb.Button(
            "Play Tournament",
            "Play Tournament",
            null,
            Place.BottomStretch(40, 14, 10),
            ButtonStyle.Secondary,
            ShapeKind.Trophy
        );
        tPlay.Label!.FontSize = 18;
        // The button is lower than most: a full-size icon would fill it edge to edge.
        if (tPlay.Entity.Find("Icon")?.GetComponent<RectTransform>() is { } tIcon)
            Place.Left(24, 24, 16).ApplyTo(tIcon);
        // The view gets the whole box as well as its texts, since a game without a live tournament
        // has nothing to show in it.
        view.ModeTournament = tournament.Entity;
        view.ModeTournamentName = tName;
        view.ModeTournamentInfo = tInfo;
        view.ModeTournamentPlay = tPlay;

        view.ModeBanner = banner;
        view.ModeTitle = title;
        view.ModeAbout = about;
        view.ModeShape = shape;
    }

    /// <summary>
    /// Makes one row of the mode column: a holder of fixed height with the button and its detail
    /// line. SetUpModeButton switches the button, not the holder, so a hidden mode leaves its row
    /// empty and the others do not move.
    /// </summary>
    static Button ModeButton(UiBuilder ui, string kind, string text, ShapeKind icon, ButtonStyle style, HarnessView view)
    {
        var holder = ui.Element("Mode " + kind, Place.Sized(0, 90));
        holder.AddComponent<LayoutElement>().PreferredHeight = 90;
        // The button takes 58 of the 90 units. The detail line is 24 high and placed 30 below the
        // button's lower edge, so it covers 64 to 88 and stays inside the row.
        var button = ui.Under(holder).Button(text, text, null, Place.TopStretch(58, 0, 0), style, icon);
        button.Label!.FontSize = 22;
        // The detail line hangs below the button and hides with it.
        var detail = ui.Under(button)
            .Label("Detail " + kind, "", Place.BottomStretch(24, 4, -30), TextRole.Caption, Alignment.MiddleLeft, richText: false);
        detail.FontSize = 16;
        // The line is a child of the button, so with ray casts on it would make the clickable area
        // reach below the button.
        detail.RaycastTarget = false;
        // The key is the kind text as given, "Practice", "Competitive" or "Friendly"; a lookup
        // should use the same spelling.
        view.ModeDetails[kind] = detail;
        return button;
    }

    static Toast BuildToast(UiBuilder ui)
    {
        var p = ui.Theme.Palette;
        var pill = ui.Panel("Toast", Place.Top(620, 48, 0, -20), p.Danger, radius: 999);
        var t = ui.Under(pill);
        t.Icon("Toast Icon", ShapeKind.Cross, Place.Left(18, 18, 20), p.OnPrimary);
        var text = t.Label(
            "Toast Text",
            "",
            Place.Stretch(50, 0, 20, 0),
            TextRole.Caption,
            Alignment.MiddleLeft,
            p.OnPrimary,
            richText: false
        );
        text.FontSize = 18;
        var toast = pill.Entity.AddComponent<Toast>();
        // The component gets its label before the bar is hidden on the next line, so a message can
        // be written to it as soon as the bar is to be shown.
        toast.Text = text;
        pill.Entity.SetActive(false);
        return toast;
    }
}
