/*
 * Assembles the match's whole UI as entities and components in code. BuildGameplayUI makes the
 * scene component and its canvas, then runs the view methods one after another; the order of those
 * calls is the stacking order of the views. A view method typically makes a root, puts the view
 * component on it, hands the finished widgets to that component's fields and leaves the root
 * inactive, so opening is left to the scene's runtime. The HUD has to come first, because the
 * in-match table, the scoreboard and the podium build on the HudView that it creates.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The match's UI scene: one canvas whose views lie in their priority order, lowest first: the HUD, the touch
/// controls, announcements, death, the in-match table, the server switch, the scoreboard, the pause menu, the
/// podium, game over, settings, the layout screens and the yes/no dialog. Sizes are 1280x720 design units.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>
    /// Returns the component with its views and banners in place but opens nothing. Moving a call
    /// here changes which view covers which, and a call that takes hud._hud cannot go above
    /// GameplayView.
    /// </summary>
    public static GameplayUI BuildGameplayUI()
    {
        var ui = new Entity("GameplayUI").AddComponent<GameplayUI>();
        var canvas = UiBuilder.Canvas("Gameplay Canvas", 10);
        // GameplayUI searches its own entity's children for UIBattleRoyale when it initializes, so
        // the canvas has to hang beneath it for that search to reach the HUD.
        canvas.Entity.Transform.SetParent(ui.Entity.Transform);
        var b = new UiBuilder(canvas.Entity, controls: UIControls.Kinds);

        // This is the view component; the widget set that the later builders share is its _hud
        // field, which GameplayView fills before it returns.
        var hud = GameplayView(b);
        var touch = TouchViewsBuilder.MobileInput(b);
        // The HUD, announcements, scoreboard and pause menu are flagged the same way inside their
        // builders. Death, the server switch, the podium and game over go without the flag, and
        // GameplayUI opens those itself when their moment comes.
        touch.IsDefaultView = true;
        Announcements(b);
        Death(b);
        var table = InGameTable(b, hud._hud!);
        DedicatedServer(b);
        Scoreboard(b, hud._hud!);
        PauseMenu(b);
        Podium(b, hud._hud!);
        GameOver(b);
        MenuBuilder.Settings(b);
        // The menu sets its settings beside the title; over a match they sit in the middle and offer the way out.
        if (canvas.Entity.GetComponentInChildren<UISettingsView>(includeInactive: true) is { } view)
        {
            // The panel is looked up from the view that MenuBuilder.Settings has just made, so
            // this block has to follow that call. Without a settings view it is skipped and no
            // lobby button is made.
            var panel = MenuBuilder.PanelOf(view);
            panel.RectTransform!.AnchoredPosition = System.Numerics.Vector2.Zero;
            view.LobbyButton = b.Under(panel)
                .Button("Lobby", "RETURN TO LOBBY", view.OnLobbyButton, Place.TopRight(250, 48, -84, -26), ButtonStyle.Ghost);
        }
        TouchViewsBuilder.LayoutScreens(b);
        // Built after the other views so that a question lies over whichever of them is open. Only
        // the two end banners come later and so lie higher still.
        YesNoDialog(b);
        (ui._youWinScreen, ui._youLoseScreen) = (
            Banner(b, "You Win", "VICTORY", HudLook.Critical),
            Banner(b, "You Lose", "DEFEAT", HudLook.HealthLow)
        );
        // Joins two views that do not know each other: the button belongs to the HUD and the table
        // to its own view. Only the press is handled here, and it only shows the table. The button
        // exists on desktop too, where it is merely hidden, so the field is filled either way.
        hud._scoreboardButton!.Pressed += () => table.Entity.SetShown(true);
        return ui;
    }

    /// <summary>
    /// A root covers the full canvas, so places inside a view are measured from the screen's edges
    /// and centre. The callers add the view component and switch the root off once it is filled.
    /// </summary>
    static Entity ViewRoot(UiBuilder b, string name) => b.Element(name, Place.Stretch());

    /// <summary>
    /// Builds the HUD view in two steps: BuildCore makes the shared widgets, then this method picks
    /// out the panels the view needs and adds the view's own strips, toast, gun menu and buttons.
    /// BuildGameplayUI reads _hud and _scoreboardButton from the result.
    /// </summary>
    static UIGameplayView GameplayView(UiBuilder b)
    {
        var root = ViewRoot(b, "UIGameplayView");
        var view = root.AddComponent<UIGameplayView>();
        view.IsDefaultView = true;
        var hud = BuildCore(root, null, viewPlacesPanels: true);
        view._hud = hud;
        // These lookups go by entity name, so the strings must match the names given while the
        // core is built, and they must run after it. A name that is not found leaves its field
        // null without an error here, so renaming a panel needs a change in both places.
        view._healthPanel = root.FindDeep("Health Panel")?.RectTransform;
        view._jetpackPanel = root.FindDeep("Jetpack")?.RectTransform;
        view._weaponsPanel = root.FindDeep("Weapons")?.RectTransform;
        view._killFeedPanel = root.FindDeep("Kill Feed")?.RectTransform;
        view._matchPanel = root.FindDeep("Match Panel")?.RectTransform;
        view._zoneTimer = root.FindDeep("Zone Timer")?.RectTransform;
        var u = b.Under(root);

        // Whose view this is: the player's own name, or the one spectated, on glass so that it reads over sand and sky.
        var nameStrip = Glass(u, "Player Name Strip", UIGameplayView.NameStripPlace(150), 8);
        view._playerNameStrip = nameStrip;
        // Lies inside the strip with the same padding left and right, so the text follows the
        // strip's width when that changes.
        view._playerName = Text(
            u.Under(nameStrip),
            "Player Name",
            "",
            Place.Stretch(UIGameplayView.NamePadding, 0, UIGameplayView.NamePadding, 0),
            HudLook.Caption,
            color: Color.White,
            bold: true
        );
        // Names are shown exactly as they are: markup characters in one appear as text instead of
        // styling the label. The other labels that take a player's or gun's name do the same.
        view._playerName.RichText = false;
        // Shares its spot, top centre and 138 units down, with the invulnerability strip below, so
        // the two are only readable one at a time.
        var spectating = Glass(u, "Spectating", Place.Top(360, 46, 0, -138), 14);
        view._spectatingGroup = spectating.Entity;
        var su = u.Under(spectating);
        Text(su, "Spectating Caption", "SPECTATING", Place.Left(130, 46, 16), HudLook.Caption, color: HudLook.Muted, bold: true);
        view._spectatingText = Text(
            su,
            "Spectating Name",
            "",
            Place.Stretch(140, 0, 16, 0),
            HudLook.Body,
            Alignment.MiddleRight,
            Color.White,
            true
        );
        view._spectatingText.RichText = false;

        var shield = Glass(u, "Invulnerable", Place.Top(300, 40, 0, -138), 14, new Color(0.2f, 0.45f, 0.8f, 0.7f));
        view._respawnInvulnerabilityBackground = shield.Entity;
        // A sibling of the shield strip with the same place, not its child. Hiding the background
        // therefore leaves the text showing, and both fields have to be switched to clear the
        // message.
        view._respawnInvulnerabilityText = Text(
            u,
            "Invulnerable Text",
            "",
            Place.Top(300, 40, 0, -138),
            HudLook.Body,
            Alignment.MiddleCenter,
            Color.White,
            true
        );
        var indicator = Icon(u, "Invulnerable Indicator", HudGlyph.Shield, Place.BottomLeft(22, 22, 372, 59), HudLook.Shield);
        view._invulnerabilityIndicator = indicator.Entity;

        GunMenu(u, view);

        var toast = Glass(u, "Toast", Place.Center(420, 40, -60, -264), 20, HudLook.GlassStrong);
        view._toastMessage = toast.Entity;
        // The group sits on the toast's own entity, so one alpha value fades the glass and the
        // text together.
        view._toastMessageCanvasGroup = Group(toast.Entity);
        view._toastMessageText = Text(
            u.Under(toast),
            "Toast Text",
            "",
            Place.Stretch(16, 0, 16, 0),
            HudLook.Body,
            Alignment.MiddleCenter,
            Color.White,
            true
        );
        view._toastMessageText.RichText = false;

        view._menuButton = u.Button("Menu Button", "", null, Place.TopLeft(56, 56, 24, -24), ButtonStyle.Icon, ShapeKind.Gear);
        var board = u.Button("Scoreboard Button", "", null, Place.TopLeft(56, 56, 92, -24), ButtonStyle.Icon, ShapeKind.Hamburger);
        // BuildGameplayUI subscribes to this component's Pressed. It is added on desktop as well,
        // so that the subscription finds it there although the button is hidden.
        view._scoreboardButton = board.Entity.AddComponent<HoldButton>();
        // Only a touch screen needs the button; the desktop holds Tab.
        board.Entity.SetShown(Framework.Global.Settings?.SimulateMobileInput == true || OperatingSystem.IsAndroid());
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Builds the gun choice in two separately switched parts: the shade with title, hint and
    /// figures, and the row of tiles. The row and the countdown hang under the HUD root, so hiding
    /// the shade does not hide them.
    /// </summary>
    static void GunMenu(UiBuilder u, UIGameplayView view)
    {
        var shade = u.Element("Gun Selection", Place.Stretch());
        view._backgroundPanel = shade;
        var g = u.Under(shade);
        var dim = g.Image("Gun Selection Shade", Place.Stretch(), new Color(0.02f, 0.03f, 0.06f, 0.45f));
        // The shade only dims; pointer presses pass through it to what lies below.
        dim.RaycastTarget = false;
        Text(
            g,
            "Gun Selection Title",
            "CHOOSE YOUR GUN",
            Place.Center(600, 50, 0, 200),
            HudLook.Big,
            Alignment.MiddleCenter,
            Color.White,
            true
        );
        Text(
            g,
            "Gun Selection Hint",
            "Tap or press T, Y, U to compare, again to equip",
            Place.Center(600, 24, 0, 166),
            HudLook.Small,
            Alignment.MiddleCenter,
            HudLook.Muted
        );
        view._gunSelectionCountdownText = Text(
            u,
            "Gun Selection Countdown",
            "",
            Place.Center(400, 30, 0, 132),
            HudLook.Body,
            Alignment.MiddleCenter,
            HudLook.Critical,
            true
        );

        // Sized for three tiles, one per key in the hint: three of 176 and two gaps of 26 make 580
        // of the 584 units. A fourth would need 782, so the row must grow with the number of guns.
        var row = u.Row("Gun Menu", Place.Center(584, 140, -60, 30), 26, alignment: Alignment.MiddleCenter);
        view._gunMenuPanel = row.Entity;
        // The one tile built here is a pattern, not a gun. It is completed with its button, icon,
        // name, key and tick, then switched off and handed to the view as _gunItemTemplate.
        var tile = u.Under(row).Image("Gun Tile", Place.Sized(176, 134), new Color(0.08f, 0.1f, 0.14f, 0.92f));
        tile.CornerRadius = 16;
        tile.BorderWidth = 2;
        tile.BorderColor = new Color(1, 1, 1, 0.22f);
        tile.Entity.AddComponent<UIButton>();
        var gun = tile.Entity.AddComponent<UIGunButton>();
        gun.backgroundImage = tile;
        var t = u.Under(tile);
        gun.weaponIcon = Icon(t, "Gun Icon", HudGlyph.Rifle, Place.Center(116, 62, 0, 14), Color.White);
        gun.weaponNameText = Text(
            t,
            "Gun Name",
            "",
            Place.BottomStretch(30, 8, 10),
            HudLook.Small,
            Alignment.MiddleCenter,
            Color.White,
            true
        );
        gun.weaponNameText.RichText = false;
        var key = Glass(t, "Key", Place.TopLeft(28, 28, 8, -8), 8, new Color(1, 1, 1, 0.16f));
        gun.keyHint = Text(t.Under(key), "Key Text", "", Place.Stretch(), HudLook.Caption, Alignment.MiddleCenter, Color.White, true);
        var tick = t.Icon("Tick", ShapeKind.Check, Place.TopRight(26, 26, -10, -10), HudLook.Health);
        gun.tickIndicator = tick.Entity;
        tile.Entity.SetActive(false);
        view._gunItemTemplate = tile.Entity;
        // The figures belong to the selection's screen: a gun key pressed in play compares and equips by toasts
        // alone, and leaves no panels over the view.
        view._gunStatsPanel = StatsPanel(g, "Equipped Stats", -206);
        // The two panels' centres, -206 and 86, have their midpoint at -60, the x of the tile row,
        // so the pair sits centred beneath the tiles. Move all three together.
        view._gunComparisonPanel = StatsPanel(g, "Comparison Stats", 86);
        shade.SetActive(false);
        row.Entity.SetActive(false);
    }

    /// <summary>A gun's figures in two columns: damage, magazine, reload, recoil, speed and cadence; damage by body part, range and type.</summary>
    static GunStatsPanel StatsPanel(UiBuilder u, string name, float x)
    {
        // Called once for the equipped gun and once for the compared one; only the name and x
        // differ. The panel starts inactive on its own account, so showing the shade alone does
        // not show it.
        var panel = Glass(u, name, Place.Center(300, 180, x, -152), 16, HudLook.GlassStrong);
        var p = panel.Entity.AddComponent<GunStatsPanel>();
        p.Background = panel;
        var s = u.Under(panel);
        p.Icon = Icon(s, "Icon", HudGlyph.Rifle, Place.TopLeft(64, 32, 14, -10), Color.White);
        p.WeaponName = Text(s, "Name", "", Place.TopLeft(170, 24, 84, -8), HudLook.Small, color: Color.White, bold: true);
        p.WeaponName.RichText = false;
        p.Tag = Text(s, "Tag", "", Place.TopLeft(170, 16, 84, -30), HudLook.Caption, color: HudLook.Muted);
        string[] left = ["Damage", "Magazine", "Reload", "Recoil", "Speed", "Cadence"];
        string[] right = ["Head", "Body", "Legs", "Range", "Type"];
        // One flat array holds both columns, left first, and the assignments after the loops read
        // it by fixed index. The order of the captions thus decides which field gets which label.
        var values = new Label[left.Length + right.Length];
        for (var i = 0; i < left.Length; i++)
        {
            // Rows step down by 20 from -52. The sixth, i = 5, starts at -152 and ends at -172,
            // just inside the panel's 180 units, so a seventh row needs a taller panel.
            Text(s, left[i] + " Name", left[i], Place.TopLeft(80, 20, 14, -52 - i * 20), HudLook.Caption, color: HudLook.Muted);
            values[i] = Text(
                s,
                left[i],
                "",
                Place.TopLeft(66, 20, 84, -52 - i * 20),
                HudLook.Caption,
                Alignment.MiddleRight,
                Color.White,
                true
            );
        }
        for (var i = 0; i < right.Length; i++)
        {
            Text(s, right[i] + " Name", right[i], Place.TopLeft(60, 20, 166, -52 - i * 20), HudLook.Caption, color: HudLook.Muted);
            // Right-hand rows continue after the six on the left: Head goes to index 6 and Type to
            // 10. A row added on the left shifts these, and the fixed indices below must shift
            // with them.
            values[left.Length + i] = Text(
                s,
                right[i],
                "",
                Place.TopLeft(74, 20, 212, -52 - i * 20),
                HudLook.Caption,
                Alignment.MiddleRight,
                Color.White,
                true
            );
        }
        (p.Damage, p.Magazine, p.Reload, p.Recoil, p.Speed, p.Cadence) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        (p.HeadDamage, p.BodyDamage, p.LegsDamage, p.Range, p.HitType) = (values[6], values[7], values[8], values[9], values[10]);
        panel.Entity.SetActive(false);
        return p;
    }

    static void Announcements(UiBuilder b)
    {
        var root = ViewRoot(b, "UIAnnouncementsView");
        var view = root.AddComponent<UIAnnouncementsView>();
        view.IsDefaultView = true;
        var u = b.Under(root);
        view._importantAnnouncement = Text(
            u,
            "Important",
            "",
            Place.Center(900, 50, 0, 150),
            HudLook.Big,
            Alignment.MiddleCenter,
            Color.White,
            true
        );
        view._killAnnouncement = Text(u, "Kills", "", Place.Center(700, 36, 0, -100), 28, Alignment.MiddleCenter, HudLook.Critical, true);
        // The two lines get a fader apiece, so a new kill line does not restart or hide an
        // important announcement still on screen.
        Appearance(view._importantAnnouncement);
        Appearance(view._killAnnouncement);
        root.SetActive(false);
    }

    /// <summary>
    /// An announcement's line holds for its time on screen, then fades; the view's re-activation of the line restarts
    /// it, so every new call shows in full again.
    /// </summary>
    static void Appearance(Label line)
    {
        var fader = line.Entity.AddComponent<UIFader>();
        // The group is on the label's own entity, so the fade touches this line and not the rest
        // of the view.
        fader.Group = line.Entity.AddComponent<CanvasGroup>();
        fader.Direction = UIFader.EFadeDirection.FadeOut;
        fader.StartDelay = AnnouncementHold;
        fader.Duration = AnnouncementFade;
        // The fade starts slowly and ends fast. With a hold of 2.2 and a fade of 0.5 seconds, the
        // line is still about three quarters visible at 2.45 seconds and gone at 2.7.
        fader.Ease = Ease.InQuad;
    }

    /// <summary>How long an announcement's line stays at full strength, then how long it takes to fade away.</summary>
    public const float AnnouncementHold = 2.2f,
        AnnouncementFade = 0.5f;

    /// <summary>
    /// Holds two separate messages, the respawn countdown and the notice for an eliminated player
    /// who spectates. The view gets a field for each group, so that it can show one without the
    /// other.
    /// </summary>
    static void Death(UiBuilder b)
    {
        var root = ViewRoot(b, "UIDeathView");
        var view = root.AddComponent<UIDeathView>();
        var u = b.Under(root);
        var respawn = Glass(u, "Respawn", Place.Center(360, 90, 0, -60), 18, HudLook.GlassStrong);
        view._respawnGroup = respawn.Entity;
        var r = u.Under(respawn);
        Text(
            r,
            "Respawn Caption",
            "RESPAWN IN",
            Place.TopStretch(26, 0, -10),
            HudLook.Caption,
            Alignment.MiddleCenter,
            HudLook.Muted,
            true
        );
        view._respawnTime = Text(
            r,
            "Respawn Time",
            "",
            Place.BottomStretch(44, 0, 10),
            HudLook.Big,
            Alignment.MiddleCenter,
            Color.White,
            true
        );
        var spectator = Glass(u, "Spectator", Place.Bottom(520, 60, 0, 230), 18, HudLook.GlassStrong);
        view._spectatorGroup = spectator.Entity;
        var s = u.Under(spectator);
        Text(s, "Spectator Caption", "ELIMINATED", Place.Left(160, 60, 20), HudLook.Small, color: HudLook.HealthLow, bold: true);
        Text(
            s,
            "Spectator Keys",
            "X next player   ·   Z previous",
            Place.Stretch(170, 0, 20, 0),
            HudLook.Small,
            Alignment.MiddleRight,
            Color.White
        );
        root.SetActive(false);
    }

    /// <summary>
    /// Wraps the in-match table in a view of its own. The table comes from the shared HudView:
    /// BuildInGameScoreboard leaves it in hud.InGameScoreboard, which is read back just after, so
    /// that call must come first.
    /// </summary>
    static UIInGameScoreboardView InGameTable(UiBuilder b, HudView hud)
    {
        var root = ViewRoot(b, "UIInGameScoreboardView");
        var view = root.AddComponent<UIInGameScoreboardView>();
        view._fader = Group(root, 0);
        var u = b.Under(root);
        BuildInGameScoreboard(u, hud);
        // The table's own panel: the rows' widget sits one level below it.
        var table = hud.InGameScoreboard!.Entity.Parent!;
        // The panel itself stays on, so that the view's root alone decides whether the table is
        // seen.
        table.SetActive(true);
        view._board = hud.InGameScoreboard;
        // The first gun of the life and its figures share the table's title row, so the table covers no other widget.
        var weapon = u.Element("First Gun", Place.TopLeft(510, 40, 130, -134));
        view._weaponDisplay = weapon;
        var w = u.Under(weapon);
        view._weaponIcon = Icon(w, "Gun Icon", HudGlyph.Rifle, Place.Left(44, 22, 0), Color.White);
        view._weaponName = Text(w, "Gun Name", "", Place.Left(130, 30, 50), HudLook.Small, color: Color.White, bold: true);
        view._weaponName.RichText = false;
        // The name has 130 units starting at 50 and so ends at 180, short of the first figure at
        // 200. A longer name is cut with dots instead of running into the figures.
        view._weaponName.Overflow = Tellimo.Engine.UI.TextOverflow.Ellipsis;
        // Sets a fixed caption above an empty value and returns only the value, the part that
        // changes. Columns are 100 wide, so the last one, at 400, ends at 500 of the strip's 510
        // units.
        Label Figure(string name, string caption, float x)
        {
            Text(w, name + " Caption", caption, Place.Left(100, 14, x, 10), HudLook.Caption, color: HudLook.Muted);
            return Text(w, name, "", Place.Left(100, 20, x, -8), HudLook.Small, color: Color.White, bold: true);
        }
        view._hitAccuracy = Figure("Accuracy", "Accuracy", 200);
        view._totalDamage = Figure("Damage", "Damage", 300);
        view._headshotPercent = Figure("Headshots", "Head shots", 400);
        // Off on its own account, so the table can open without the gun strip.
        weapon.SetActive(false);
        root.SetActive(false);
        return view;
    }

    static void DedicatedServer(UiBuilder b)
    {
        var root = ViewRoot(b, "UIDedicatedServerView");
        var view = root.AddComponent<UIDedicatedServerView>();
        var u = b.Under(root);
        var panel = Glass(u, "Server", Place.TopLeft(320, 60, 24, -24), 14, HudLook.GlassStrong);
        var p = u.Under(panel);
        Text(p, "Server Caption", "Render", Place.Left(120, 60, 16), HudLook.Small, color: Color.White, bold: true);
        // Starts in the on position and without a handler; the view gets the switch through its
        // field. GameplayUI opens this view only when the runner is in server mode.
        view._renderToggle = p.Switch("Render Toggle", true, null, Place.Right(84, 40, -16));
        root.SetActive(false);
    }

    static void Scoreboard(UiBuilder b, HudView hud)
    {
        var root = ViewRoot(b, "UIScoreboardView");
        var view = root.AddComponent<UIScoreboardView>();
        view.IsDefaultView = true;
        BuildScoreboard(b.Under(root), hud);
        // Can only be read after BuildScoreboard, which puts the panel into the shared HudView.
        view._panel = hud.Scoreboard;
        root.SetActive(false);
    }

    static void PauseMenu(UiBuilder b)
    {
        var root = ViewRoot(b, "UIGameplayMenu");
        var view = root.AddComponent<UIGameplayMenu>();
        view.IsDefaultView = true;
        var u = b.Under(root);
        var panel = u.Element("Pause Panel", Place.Stretch());
        // The group is on a panel that holds both the shade and the card, so the whole menu fades
        // with one alpha value.
        view._panel = panel.AddComponent<CanvasGroup>();
        var p = u.Under(panel);
        p.Image("Pause Shade", Place.Stretch(), new Color(0.02f, 0.03f, 0.06f, 0.6f));
        var card = p.Panel("Pause Card", Place.Center(440, 360));
        var c = p.Under(card);
        c.Label("Pause Title", "PAUSED", Place.TopStretch(60, 32, -24), TextRole.Title, Alignment.MiddleCenter);
        // The three buttons are 60 high and start 76 apart, which leaves gaps of 16. The last ends
        // at 316 of the card's 360, so a fourth needs a taller card.
        view._cancelButton = c.Button("Resume", "RESUME", null, Place.Top(340, 60, 0, -104), ButtonStyle.Primary, ShapeKind.Play);
        view._settingsButton = c.Button("Settings", "SETTINGS", null, Place.Top(340, 60, 0, -180), ButtonStyle.Secondary, ShapeKind.Gear);
        view._leaveButton = c.Button("Leave", "LEAVE MATCH", null, Place.Top(340, 60, 0, -256), ButtonStyle.Danger);
        root.SetActive(false);
    }

    static void Podium(UiBuilder b, HudView hud)
    {
        var root = ViewRoot(b, "UIPodiumView");
        var view = root.AddComponent<UIPodiumView>();
        BuildPodium(b.Under(root), hud);
        var panel = hud.Podium!;
        // BuildPodium registers its panel with the HUD. It is taken out of the widget list and the
        // field here, because from now on the podium view owns it and the HUD should not handle it
        // too. The local variable keeps the reference that the field gives up, and code that runs
        // later must go through the view.
        hud.Widgets.Remove(panel);
        hud.Podium = null;
        view._panel = panel;
        panel.OpenScoreboard = view.ShowScoreboard;
        // Through the rules, so that a host leaving the finished match tells its players before it goes.
        panel.StopGame = () => GameplayUI.LeaveMatch(view.SceneUI);
        root.SetActive(false);
    }

    static void GameOver(UiBuilder b)
    {
        var root = ViewRoot(b, "UIGameOverView");
        var view = root.AddComponent<UIGameOverView>();
        var u = b.Under(root);
        u.Image("Game Over Shade", Place.Stretch(), new Color(0.03f, 0.04f, 0.08f, 0.72f));
        Text(u, "Game Over Title", "MATCH RESULTS", Place.Top(600, 60, 0, -20), HudLook.Huge, Alignment.MiddleCenter, Color.White, true);
        var winner = Glass(u, "Winner", Place.Top(520, 44, 0, -96), 22, new Color(1f, 0.78f, 0.15f, 0.9f));
        view._winnerGroup = winner.Entity;
        view._winner = Text(
            u.Under(winner),
            "Winner Text",
            "",
            Place.Stretch(),
            HudLook.Body,
            Alignment.MiddleCenter,
            new Color(0.1f, 0.08f, 0.02f),
            true
        );
        view._winner.RichText = false;
        // The detailed board, built as the scoreboard is and kept open here.
        var container = u.Element("Game Over Board", Place.Stretch(0, 100, 0, 150));
        // A second, separate board: it is made without the shared HudView, so it does not replace
        // the match's scoreboard there, and the view holds its parts directly.
        var panel = ScoreboardPanel(u.Under(container));
        // The match's board stands top right beside the minimap; here it is the page itself, centred and scaled
        // down to fit on a narrow screen.
        if (panel.Entity.RectTransform is { } board)
            Place.Center(1000, 450).ApplyTo(board);
        // The container leaves 100 units free above and 150 below, which is 470 of 720, so the
        // board's 450 fits at design size. Fitting matters once the screen is narrower than the
        // board's 1000 units.
        panel.Entity.AddComponent<UIFitPanel>();
        view._scoreboard = panel.Board;
        view._gameInfo = panel.GameInfo;
        view._scoreboardContainer = container;
        // Board and fader are set to fully shown at once, since on this page the table is visible
        // whenever the view is.
        panel.Board!.Entity.SetActive(true);
        if (panel.Fader is not null)
            panel.Fader.Alpha = 1;
        view._restartButton = u.Button("Restart", "BACK TO MENU", null, Place.Bottom(260, 60, 150, 28), ButtonStyle.Primary);
        view._backToPodiumButton = u.Button(
            "Back To Podium",
            "PODIUM",
            null,
            Place.Bottom(220, 60, -150, 28),
            ButtonStyle.Secondary,
            ShapeKind.Trophy
        );
        view._openSound = Sfx.WinJingle;
        root.SetActive(false);
    }

    static void YesNoDialog(UiBuilder b)
    {
        var panel = b.Dialog("UIYesNoDialogView", 560, 300);
        var backdrop = panel.Entity.Parent!;
        // The view sits on the backdrop, the panel's parent, so switching that one entity off
        // hides the dim area and the dialog together.
        var view = backdrop.AddComponent<UIYesNoDialogView>();
        var d = b.Under(panel);
        view.Title = d.Label("Title", "", Place.TopStretch(56, 32, -28), TextRole.Heading, Alignment.MiddleCenter);
        view.Description = d.Label("Description", "", Place.Stretch(32, 100, 32, 96), TextRole.Body, Alignment.MiddleCenter);
        // Both buttons call straight into the view, which is why it has to be added before them.
        view.YesButton = d.Button("Yes", "YES", view.OnYesButton, Place.Bottom(180, 60, -100, 28), ButtonStyle.Danger);
        view.NoButton = d.Button("No", "NO", view.OnNoButton, Place.Bottom(180, 60, 100, 28), ButtonStyle.Secondary);
        view.YesButtonText = view.YesButton.Entity.GetComponentInChildren<Label>(includeInactive: true);
        view.NoButtonText = view.NoButton.Entity.GetComponentInChildren<Label>(includeInactive: true);
        // The view keeps these as its default captions, so they must match the words the buttons
        // are built with above.
        view._defaultYesButtonText = "YES";
        view._defaultNoButtonText = "NO";
        backdrop.SetActive(false);
    }

    /// <summary>The full-screen word shown to the winner, or to everybody else, before the results.</summary>
    static Entity Banner(UiBuilder b, string name, string word, Color color)
    {
        // A plain entity without a view component: GameplayUI switches it on and off directly for
        // the time set in _winLoseScreenDuration, and opening or closing views does not affect it.
        var root = b.Element(name, Place.Stretch());
        var u = b.Under(root);
        u.Image(name + " Shade", Place.Stretch(), new Color(0.02f, 0.03f, 0.06f, 0.55f)).RaycastTarget = false;
        // Wider than the 1280 design units, so the band still reaches both edges on wider screens.
        // The colour keeps its hue and only its alpha is replaced.
        u.Image(name + " Band", Place.Center(2000, 150), color with { A = 0.85f }).RaycastTarget = false;
        Text(u, name + " Word", word, Place.Center(1000, 130), 96, Alignment.MiddleCenter, Color.White, true);
        root.SetActive(false);
        return root;
    }
}
