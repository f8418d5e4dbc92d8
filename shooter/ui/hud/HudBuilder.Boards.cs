using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

public static partial class HudBuilder
{
    // Column x positions and widths of the full board, in one table so header and rows line up.
    static readonly (string Header, float X, float Width, Alignment Align)[] BoardColumns =
    [
        ("#", 12, 48, Alignment.MiddleLeft),
        ("Player", 64, 190, Alignment.MiddleLeft),
        ("Kills", 258, 56, Alignment.MiddleRight),
        ("Deaths", 318, 64, Alignment.MiddleRight),
        ("Score", 386, 70, Alignment.MiddleRight),
        ("Lives", 460, 80, Alignment.MiddleRight),
        ("Weapon", 566, 146, Alignment.MiddleLeft),
        ("Accuracy", 716, 80, Alignment.MiddleRight),
        ("Damage", 800, 70, Alignment.MiddleRight),
        ("Head shot", 872, 80, Alignment.MiddleRight),
    ];

    const float RowHeight = 28;

    // Ten players, the header and the gap's separator fit the in-match table's panel at this height.
    const float InGameRowHeight = 28;

    // The full board sits left of the minimap and between the match bar above and the weapon slots below, so that
    // holding Tab hides neither the map nor half a widget. Right-anchored like the map, it keeps clear of it at any width;
    // the kill feed under the map reaches in under its right end and steps aside while the board is held.
    const float BoardWidth = 988;
    const float BoardHeight = 452;
    const float BoardTop = 92;
    const float BoardGap = 12;

    static Entity Column(UiBuilder ui, float spacing = 4, float top = 60)
    {
        var e = ui.Element("Rows", Place.Stretch(16, 16, 16, top));
        var column = e.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ControlChildWidth = true;
        column.ControlChildHeight = false;
        column.ForceExpandWidth = true;
        return e;
    }

    /// <summary>A row's two backings: a faint strip for everyone, a blue one for the local player.</summary>
    static (CanvasGroup Normal, CanvasGroup Local) RowBackgrounds(UiBuilder ui)
    {
        Image Strip(string name, Color color)
        {
            var image = ui.Image(name, Place.Stretch(), color);
            image.CornerRadius = 8;
            image.RaycastTarget = false;
            return image;
        }
        return (
            Group(Strip("Normal Bg", new Color(1, 1, 1, 0.05f)).Entity),
            Group(Strip("Local Bg", new Color(0.25f, 0.55f, 1f, 0.45f)).Entity, 0)
        );
    }

    static Entity Separator(UiBuilder ui)
    {
        var gap = ui.Element("Gap", Place.TopStretch(14));
        ui.Under(gap).Image("Dots", Place.Center(60, 4), new Color(1, 1, 1, 0.35f)).CornerRadius = 2;
        return gap;
    }

    static void BuildScoreboard(UiBuilder ui, HudView view)
    {
        var v = ScoreboardPanel(ui);
        v.IsTopView = () => view.Podium is not { IsOpen: true };
        view.Scoreboard = v;
        // The feed's killer names lie under the board's right end; the held board takes the feed's place.
        if (view.KillFeed is { } feed)
            feed.IsCovered = () => v.Covers;
        view.Widgets.Add(v);
        view.Widgets.Add(v.Board!);
    }

    /// <summary>The full board: its session strip, the header and a template row.</summary>
    static UIScoreboardPanel ScoreboardPanel(UiBuilder ui)
    {
        var root = ui.Element(
            "Scoreboard View",
            Place.TopRight(BoardWidth, BoardHeight, -(ScreenMargin + MinimapSize + BoardGap), -BoardTop)
        );
        var v = root.AddComponent<UIScoreboardPanel>();
        v.Fader = Group(root, 0);
        var u = ui.Under(root);
        var panel = Glass(u, "Board Panel", Place.Stretch(), 18, HudLook.GlassStrong);
        var pu = u.Under(panel);
        Text(pu, "Board Title", "SCOREBOARD", Place.TopLeft(300, 30, 18, -14), HudLook.Body, color: Color.White, bold: true);
        var info = panel.Entity.AddComponent<UIGameInfo>();
        // The session strip keeps to the ends of the title row: the middle of it lies under the match bar's zone
        // timer, which stays readable while the board is held.
        info.GameNameText = Text(
            pu,
            "Game Name",
            "",
            Place.TopLeft(280, 18, 168, -12),
            HudLook.Caption,
            Alignment.MiddleLeft,
            HudLook.Muted
        );
        info.SessionNameText = Text(
            pu,
            "Session Name",
            "",
            Place.TopLeft(280, 18, 168, -30),
            HudLook.Caption,
            Alignment.MiddleLeft,
            HudLook.Muted
        );
        // A long name ends in an ellipsis instead of running on under the timer.
        info.GameNameText.Overflow = TextOverflow.Ellipsis;
        info.SessionNameText.Overflow = TextOverflow.Ellipsis;
        info.RegionText = Text(pu, "Region", "", Place.TopRight(40, 18, -206, -20), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted);
        info.FpsText = Text(pu, "FPS", "", Place.TopRight(60, 18, -140, -20), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted);
        info.RttText = Text(pu, "RTT", "---", Place.TopRight(50, 18, -84, -20), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted);
        info.ConnectionTypeText = Text(
            pu,
            "Connection",
            "",
            Place.TopRight(60, 18, -18, -20),
            HudLook.Caption,
            Alignment.MiddleRight,
            HudLook.Muted
        );
        v.GameInfo = info;

        var rows = Column(pu);
        var board = rows.AddComponent<UIScoreboard>();
        var ru = u.Under(rows);
        var header = ru.Element("Header", Place.TopStretch(22));
        var hu = ru.Under(header);
        foreach (var (name, x, w, align) in BoardColumns)
        {
            var label = Text(
                hu,
                "Header " + name,
                name.ToUpperInvariant(),
                Place.TopLeft(w, 22, x, 0),
                HudLook.Caption,
                align,
                HudLook.Muted,
                true
            );
            if (name == "Lives")
                board.LivesHeader = label;
        }
        ru.Image("Header Rule", Place.TopStretch(2), new Color(1, 1, 1, 0.15f)).RaycastTarget = false;
        board.RecordsGapSeparator = Separator(ru).RectTransform;
        board.Item = BoardRow(ru);
        v.Board = board;
        return v;
    }

    static UIScoreboardItem BoardRow(UiBuilder ui)
    {
        var row = ui.Element("Row", Place.TopStretch(RowHeight));
        var item = row.AddComponent<UIScoreboardItem>();
        var u = ui.Under(row);
        (item.NormalBackground, item.LocalPlayerBackground) = RowBackgrounds(u);
        Label Cell(int column, bool bold = false)
        {
            var (_, x, w, align) = BoardColumns[column];
            var label = Text(u, BoardColumns[column].Header, "", Place.Left(w, RowHeight, x), HudLook.Small, align, Color.White, bold);
            label.RichText = false;
            return label;
        }
        item.Position = Cell(0, true);
        item.Nickname = Cell(1, true);
        item.Kills = Cell(2);
        item.Deaths = Cell(3);
        item.Score = Cell(4);
        item.Lives = Cell(5);
        item.WeaponIcon = Icon(u, "Weapon Icon", HudGlyph.Rifle, Place.Left(44, 22, BoardColumns[6].X - 4), Color.White);
        item.WeaponName = Text(u, "Weapon", "", Place.Left(104, RowHeight, BoardColumns[6].X + 46), HudLook.Caption, color: HudLook.Muted);
        item.AccuracyValue = Cell(7);
        item.DamageValue = Cell(8);
        item.HeadshotsValue = Cell(9);
        item.DeadIcon = Group(Icon(u, "Dead", HudGlyph.Skull, Place.Left(20, 20, 230), HudLook.HealthLow).Entity, 0);
        return item;
    }

    static void BuildInGameScoreboard(UiBuilder ui, HudView view)
    {
        // Below the match bar and above the ammo strip, wide enough for the longest gun name.
        var root = Glass(ui, "In-Game Scoreboard", Place.Left(640, 400, 24, 28), 16, HudLook.GlassStrong);
        var u = ui.Under(root);
        Text(u, "Table Title", "PLAYERS", Place.TopLeft(200, 24, 16, -10), HudLook.Small, color: Color.White, bold: true);
        var rows = Column(u, spacing: 2, top: 44);
        var board = rows.AddComponent<UIInGameScoreboard>();
        var ru = u.Under(rows);
        var header = ru.Element("Header", Place.TopStretch(20));
        var hu = ru.Under(header);
        Text(hu, "H Place", "#", Place.TopLeft(40, 20, 8), HudLook.Caption, color: HudLook.Muted, bold: true);
        Text(hu, "H Name", "PLAYER", Place.TopLeft(160, 20, 48), HudLook.Caption, color: HudLook.Muted, bold: true);
        Text(hu, "H Kills", "K", Place.TopLeft(30, 20, 214), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted, true);
        Text(hu, "H Deaths", "D", Place.TopLeft(30, 20, 248), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted, true);
        Text(hu, "H Score", "SCORE", Place.TopLeft(56, 20, 282), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted, true);
        board.LivesHeader = Text(
            hu,
            "H Lives",
            "LIVES",
            Place.TopLeft(50, 20, 342),
            HudLook.Caption,
            Alignment.MiddleRight,
            HudLook.Muted,
            true
        );
        Text(hu, "H Health", "HP", Place.TopLeft(40, 20, 396), HudLook.Caption, Alignment.MiddleRight, HudLook.Muted, true);
        ru.Image("Header Rule", Place.TopStretch(2), new Color(1, 1, 1, 0.15f)).RaycastTarget = false;
        board.RecordsGapSeparator = Separator(ru).RectTransform;

        var row = ru.Element("Row", Place.TopStretch(InGameRowHeight));
        var item = row.AddComponent<UIInGameScoreboardItem>();
        var iu = ru.Under(row);
        (item.NormalBackground, item.LocalPlayerBackground) = RowBackgrounds(iu);
        var killerBg = iu.Image("Killer Bg", Place.Stretch(), new Color(1f, 0.3f, 0.25f, 0.4f));
        killerBg.CornerRadius = 8;
        item.EnemyKillerBackgroundImage = killerBg;
        Label Cell(string name, float x, float w, Alignment a = Alignment.MiddleRight, bool bold = false)
        {
            var label = Text(iu, name, "", Place.Left(w, InGameRowHeight, x), HudLook.Small, a, Color.White, bold);
            label.RichText = false;
            return label;
        }
        item.Position = Cell("Place", 8, 40, Alignment.MiddleLeft, true);
        item.Nickname = Cell("Name", 48, 150, Alignment.MiddleLeft, true);
        item.Kills = Cell("Kills", 214, 30);
        item.Deaths = Cell("Deaths", 248, 30);
        item.Score = Cell("Score", 282, 56);
        item.Lives = Cell("Lives", 342, 50);
        item.Health = Cell("Health", 396, 40);
        item.GunIcon = Icon(iu, "Gun", HudGlyph.Rifle, Place.Left(40, 20, 446), Color.White);
        item.GunName = Text(iu, "Gun Name", "", Place.Left(112, InGameRowHeight, 490), HudLook.Caption, color: HudLook.Muted);
        item.GunName.Overflow = TextOverflow.Ellipsis;
        item.RevengeIcon = Icon(iu, "Revenge", HudGlyph.Headshot, Place.Left(18, 18, 196), HudLook.HealthLow);
        item.DeadIcon = Group(Icon(iu, "Dead", HudGlyph.Skull, Place.Left(18, 18, 196), HudLook.HealthLow).Entity, 0);
        board.Item = item;
        root.Entity.SetActive(false);
        view.InGameScoreboard = board;
        view.Widgets.Add(board);
    }

    static void BuildPodium(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Podium View", Place.Stretch());
        var podium = root.AddComponent<UIPodiumPanel>();
        podium.Fade = Group(root, 0);
        // The results screen is the one HUD view that takes clicks.
        podium.Fade.BlocksRaycasts = true;
        var u = ui.Under(root);
        var shade = u.Image("Podium Shade", Place.Stretch(), new Color(0.03f, 0.04f, 0.08f, 0.55f));
        shade.RaycastTarget = false;
        podium.TitleText = Text(u, "Podium Title", "", Place.Top(600, 60, 0, -20), HudLook.Huge, Alignment.MiddleCenter, Color.White, true);
        // Low on the fronts of the podium's steps, clear of the players standing on them: the winner in the middle,
        // second left, third right.
        // On a screen held upright the row would run off both edges: the cards stack, the winner on top.
        var rowLandscape = Place.Center(880, 126, 0, -193);
        var row = u.Element("Podium Cards", rowLandscape);
        var upright = row.AddComponent<UIOrientationPlaces>();
        upright.Add(row.RectTransform!, rowLandscape, Place.Center(280, 398, 0, -170));
        (string Name, float X, float Y)[] cards = [("First Place", 0, 136), ("Second Place", -300, 0), ("Third Place", 300, -136)];
        var stats = new UIPodiumPlayerStats[3];
        for (var i = 0; i < 3; i++)
        {
            stats[i] = PodiumCard(u.Under(row), cards[i].Name, cards[i].X, 0);
            var card = stats[i].Entity.RectTransform!;
            upright.Add(card, Place.Center(280, 126, cards[i].X, 0), Place.Center(280, 126, 0, cards[i].Y));
        }
        podium.FirstPlaceStats = stats[0];
        podium.SecondPlaceStats = stats[1];
        podium.ThirdPlaceStats = stats[2];
        // The buttons shrink about their place on a screen too narrow for them.
        var buttons = u.Element("Podium Buttons", Place.Bottom(660, 52, 0, 40));
        buttons.AddComponent<UIFitPanel>().Centre = false;
        var b = u.Under(buttons);
        podium.PodiumButton = b.Button("Podium Button", "PODIUM", null, Place.Center(200, 52, -230, 0), ButtonStyle.Secondary);
        podium.ScoreboardButton = b.Button("Scoreboard Button", "SCOREBOARD", null, Place.Center(200, 52, 0, 0), ButtonStyle.Secondary);
        podium.RestartButton = b.Button("Restart Button", "BACK TO MENU", null, Place.Center(200, 52, 230, 0), ButtonStyle.Primary);
        podium.Scoreboard = view.Scoreboard?.Board;
        root.SetActive(false);
        view.Podium = podium;
        view.Widgets.Add(podium);
    }

    /// <summary>A plaque on the front of a step: rank, name and score, the gun, then four figures in two columns.</summary>
    static UIPodiumPlayerStats PodiumCard(UiBuilder ui, string name, float x, float y)
    {
        var card = Glass(ui, name, Place.Center(280, 126, x, y), 16, HudLook.GlassStrong);
        var s = card.Entity.AddComponent<UIPodiumPlayerStats>();
        var u = ui.Under(card);
        var badge = u.Image("Rank Badge", Place.TopLeft(34, 34, 12, -10), Color.White);
        badge.CornerRadius = 17;
        s.RankBackground = badge;
        s.RankText = Text(u.Under(badge), "Rank", "", Place.Stretch(), 20, Alignment.MiddleCenter, HudLook.GlassStrong, true);
        s.PlayerName = Text(u, "Name", "", Place.TopLeft(190, 22, 54, -8), HudLook.Small, Alignment.MiddleLeft, Color.White, true);
        s.PlayerName.RichText = false;
        s.ScoreText = Text(u, "Score", "", Place.TopLeft(190, 16, 54, -30), HudLook.Caption, Alignment.MiddleLeft, HudLook.Muted);
        s.WeaponIcon = Icon(u, "Weapon Icon", HudGlyph.Rifle, Place.TopLeft(44, 20, 12, -54), Color.White);
        s.WeaponName = Text(u, "Weapon", "", Place.TopLeft(170, 20, 64, -54), HudLook.Caption, Alignment.MiddleLeft, Color.White);
        Label Stat(string caption, int column, int row)
        {
            var left = 14 + column * 130;
            Text(u, caption + " Label", caption, Place.TopLeft(78, 20, left, -78 - row * 22), HudLook.Caption, color: HudLook.Muted);
            return Text(
                u,
                caption,
                "",
                Place.TopLeft(40, 20, left + 76, -78 - row * 22),
                HudLook.Caption,
                Alignment.MiddleRight,
                Color.White,
                true
            );
        }
        s.KillsValue = Stat("Kill Count", 0, 0);
        s.AccuracyValue = Stat("Hit Accuracy", 1, 0);
        s.DamageValue = Stat("Total Damage", 0, 1);
        s.HeadshotsValue = Stat("Head Shot", 1, 1);
        card.Entity.SetActive(false);
        return s;
    }
}
