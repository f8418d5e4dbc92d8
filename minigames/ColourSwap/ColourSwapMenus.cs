/*
 * Lays out the runner's canvas in code and ties it to MenuSelect. Menus adds MenuSelect and
 * AdvertHook to the canvas, then calls one builder per panel; the builders pass MenuSelect's
 * methods as button handlers and store the labels and markers those methods later change. Control
 * comes back through the handlers, which switch the returned panel roots on and off. The main menu
 * is left showing, while the in-game layer and the dialogs are built hidden. HintFade then works
 * alone, from its own clock.
 */
using System.Numerics;
using Tellimo.ColourSwap.Art;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using P = Tellimo.ColourSwap.Art.ColourSwapPalette;

namespace Tellimo.ColourSwap;

// The menus: main, in-game, pause, game over, statistics and settings, all on one portrait canvas named "Canvas".
public static partial class ColourSwapScene
{
    /// <summary>
    /// Build calls this last, since it needs the player and the walls that MenuSelect will wake.
    /// The MenuSelect component has to exist before the panels are built, because their buttons
    /// bind to its methods, and the advert hook before the game over panel, which takes it as an
    /// argument.
    /// </summary>
    static MenuSelect Menus(Entity player, List<Entity> walls)
    {
        var canvas = UiBuilder.Canvas(CanvasName, referenceResolution: new Vector2(540, 960));
        var ui = new UiBuilder(canvas.Entity, Theme.Current with { Palette = P.Menus });
        var menu = canvas.Entity.AddComponent<MenuSelect>();
        var advert = canvas.Entity.AddComponent<AdvertHook>();
        menu.obstacles = walls;
        menu.player = player;

        // In game: the score on top, the pause button beside it, and a first hint.
        var gameplay = ui.Element("gameplayUI", Place.Stretch());
        var g = ui.Under(gameplay);
        var score = g.Label("score", "SCORE: 0", Place.Top(360, 70, 0, -40), TextRole.Title, Alignment.MiddleCenter, P.Text);
        // ColorSwap drops a press while the pointer is over UI, so text that took raycasts would
        // swallow taps on the cubes behind it. The hint is treated the same way.
        score.RaycastTarget = false;
        // MenuSelect keeps the entity, to hide the score on pause and after a crash; the effects
        // component gets the label itself.
        menu.scoreText = score.Entity;
        menu.pauseButton = g.Button(
            "Pause",
            "",
            menu.PauseMenu,
            Place.TopRight(64, 64, -24, -42),
            ButtonStyle.Icon,
            ShapeKind.Pause
        ).Entity;
        var hint = g.Label(
            "hint",
            "Tap your cubes to match\nthe colours of the next wall",
            Place.Bottom(480, 90, 0, 70),
            TextRole.Body,
            Alignment.MiddleCenter,
            P.Text
        );
        hint.RaycastTarget = false;
        hint.Entity.AddComponent<HintFade>().label = hint;
        // Hidden until GameStart, so the score, pause button and hint don't show with the main
        // menu.
        gameplay.SetActive(false);
        menu.gameplayUI = gameplay;

        menu.mainMenuUI = MainMenu(ui, menu);
        menu.pauseMenuUI = PauseMenu(ui, menu);
        menu.gameOverMenuUI = GameOverMenu(ui, menu, advert);
        menu.statisticsUI = StatisticsMenu(ui, menu);
        menu.settingsUI = SettingsMenu(ui, menu);

        var fx = canvas.Entity.AddComponent<ColourSwapFx>();
        fx.score = score;
        fx.sparkle = ColourSwapEffects.Sparkle(new Entity("Effects"));
        return menu;
    }

    static Entity MainMenu(UiBuilder ui, MenuSelect menu)
    {
        // Unlike the dialogs, this root is returned active: a fresh scene shows it until GameStart
        // hides it. After a restart, MenuSelect's OnStart does that without a press.
        var root = ui.Element("mainMenuUI", Place.Stretch());
        var m = ui.Under(root);
        m.Image("Backdrop", Place.Stretch(), P.Menus.Background.WithAlpha(0.45f)).RaycastTarget = false;
        m.Label(
            "Title",
            "COLOUR\nSWAP",
            Place.Top(480, 200, 0, -120),
            TextRole.Display,
            Alignment.MiddleCenter,
            Color.White
        ).RaycastTarget = false;
        // Three swatches: the solid colour between two panes of glass.
        for (var i = 0; i < 3; i++)
        {
            // Offsets of -76, 0 and 76 with a width of 58 leave gaps of 18 between the swatches; i
            // == 1 picks the solid middle one.
            var swatch = m.Panel($"Swatch {i + 1}", Place.Top(58, 58, (i - 1) * 76, -350), i == 1 ? P.Solid : P.SeeThrough, radius: 10);
            swatch.RaycastTarget = false;
        }
        m.Label(
            "Tagline",
            "Match the wall. Swap the colour.\nDon't crash.",
            Place.Top(480, 80, 0, -430),
            TextRole.Body,
            Alignment.MiddleCenter,
            Color.White.WithAlpha(0.85f)
        ).RaycastTarget = false;
        m.Button("Play", "PLAY", menu.GameStart, Place.Bottom(300, 76, 0, 330), ButtonStyle.Primary, ShapeKind.Play);
        m.Button(
            "Statistics",
            "STATISTICS",
            menu.OpenStatisticsMenu,
            Place.Bottom(300, 62, 0, 240),
            ButtonStyle.Secondary,
            ShapeKind.Trophy
        );
        m.Button("Settings", "SETTINGS", menu.OpenSettingsMenu, Place.Bottom(300, 62, 0, 164), ButtonStyle.Secondary, ShapeKind.Gear);
        m.Button("Quit", "QUIT", menu.ExitTheGame, Place.Bottom(300, 62, 0, 88), ButtonStyle.Secondary, ShapeKind.Cross);
        return root;
    }

    static Entity PauseMenu(UiBuilder ui, MenuSelect menu)
    {
        var dialog = ui.Dialog("pauseMenuUI", 400, 420);
        var d = ui.Under(dialog);
        d.Label("Title", "PAUSED", Place.Top(360, 70, 0, -24), TextRole.Title, Alignment.MiddleCenter);
        d.Button("Resume", "RESUME", menu.Resume, Place.Top(300, 70, 0, -124), ButtonStyle.Primary, ShapeKind.Play);
        d.Button("Restart", "RESTART", menu.RestartGame, Place.Top(300, 62, 0, -214), ButtonStyle.Secondary, ShapeKind.ChevronLeft);
        d.Button("Pause Exit", "MAIN MENU", menu.ExitToMainMenu, Place.Top(300, 62, 0, -296), ButtonStyle.Ghost, ShapeKind.Hamburger);
        // The dialog's parent is what gets hidden and returned, so one switch takes the dialog and
        // whatever else stands under that parent.
        var root = dialog.Entity.Parent!;
        root.SetActive(false);
        return root;
    }

    static Entity GameOverMenu(UiBuilder ui, MenuSelect menu, AdvertHook advert)
    {
        var dialog = ui.Dialog("gameOverMenuUI", 440, 560);
        var d = ui.Under(dialog);
        d.Label("Title", "GAME OVER", Place.Top(400, 70, 0, -24), TextRole.Title, Alignment.MiddleCenter);
        // The zeros are only a starting text: MenuSelect's GameOverMenu routine writes the stored
        // scores just before it shows the panel.
        menu.gameOverScore = d.Label(
            "gameOverScore",
            "SCORE: 0",
            Place.Top(400, 50, 0, -110),
            TextRole.Heading,
            Alignment.MiddleCenter,
            P.Menus.Primary
        );
        menu.gameOverBestScore = d.Label(
            "gameOverBestScore",
            "BEST SCORE: 0",
            Place.Top(400, 40, 0, -164),
            TextRole.Body,
            Alignment.MiddleCenter
        );
        d.Button("Try Again", "TRY AGAIN", menu.RestartGame, Place.Top(320, 70, 0, -240), ButtonStyle.Primary, ShapeKind.Play);
        // The press goes to the advert hook, not straight to GameContinue. The hook also gets the
        // notice label below, which starts empty and hidden.
        d.Button("Continue", "CONTINUE (ADVERT)", advert.ShowAdvert, Place.Top(320, 62, 0, -330), ButtonStyle.Secondary, ShapeKind.Heart);
        d.Button("Game Over Exit", "MAIN MENU", menu.ExitToMainMenu, Place.Top(320, 62, 0, -412), ButtonStyle.Ghost, ShapeKind.Hamburger);
        var notice = d.Label("Advert Notice", "", Place.Top(400, 44, 0, -486), TextRole.Caption, Alignment.MiddleCenter);
        notice.WordWrap = true;
        notice.Entity.SetActive(false);
        advert.notice = notice;
        var root = dialog.Entity.Parent!;
        root.SetActive(false);
        return root;
    }

    static Entity StatisticsMenu(UiBuilder ui, MenuSelect menu)
    {
        var dialog = ui.Dialog("statisticsUI", 420, 460);
        var d = ui.Under(dialog);
        d.Label("Title", "STATISTICS", Place.Top(380, 70, 0, -24), TextRole.Title, Alignment.MiddleCenter);
        // Rows step down by 56: row 0 sits at -110 and row 3 at -278, and a height of 44 leaves 12
        // between them. The text stays empty until OpenStatisticsMenu fills it in.
        Label Row(string name, int row) => d.Label(name, "", Place.Top(340, 44, 0, -110 - row * 56), TextRole.Body, Alignment.MiddleLeft);
        menu.lastScoreText = Row("lastScore", 0);
        menu.bestScoreText = Row("bestScore", 1);
        menu.gamesPlayedText = Row("gamesPlayed", 2);
        menu.colorChangeText = Row("colorChange", 3);
        d.Button("Close Statistics", "CLOSE", menu.CloseStatisticsMenu, Place.Bottom(300, 62, 0, 28), ButtonStyle.Primary);
        var root = dialog.Entity.Parent!;
        root.SetActive(false);
        return root;
    }

    static Entity SettingsMenu(UiBuilder ui, MenuSelect menu)
    {
        var dialog = ui.Dialog("settingsUI", 420, 400);
        var d = ui.Under(dialog);
        d.Label("Title", "SETTINGS", Place.Top(380, 70, 0, -24), TextRole.Title, Alignment.MiddleCenter);
        var sound = d.Button("Sound", "SOUND", menu.TurnOnOffSound, Place.Top(300, 66, 0, -110), ButtonStyle.Secondary, ShapeKind.Speaker);
        // The marker is a child of the button, and MenuSelect's ApplySound shows it while the
        // effects are muted.
        menu.soundOff = Marker(ui.Under(sound));
        var music = d.Button("Music", "MUSIC", menu.TurnOnOffMusic, Place.Top(300, 66, 0, -196), ButtonStyle.Secondary, ShapeKind.Speaker);
        menu.musicOff = Marker(ui.Under(music));
        d.Button("Close Settings", "CLOSE", menu.CloseSettingsMenu, Place.Bottom(300, 62, 0, 28), ButtonStyle.Primary);
        var root = dialog.Entity.Parent!;
        root.SetActive(false);
        return root;
    }

    // A red slash over a switch that is off.
    static Entity Marker(UiBuilder b)
    {
        var mark = b.Icon("off", ShapeKind.Cross, Place.Right(40, 40, -18, 0), P.Arch);
        // The mark lies over the button, so it must not take the press meant for it.
        mark.RaycastTarget = false;
        mark.Entity.SetActive(false);
        return mark.Entity;
    }
}

/// <summary>Fades the first hint away once the run is under way.</summary>
public sealed class HintFade : Component
{
    public Label? label;
    float shown;

    /// <summary>
    /// Enabling starts the count again, so time spent in the main menu doesn't use the hint up.
    /// </summary>
    protected override void OnEnable() => shown = 0;

    protected override void OnUpdate()
    {
        if (label is null)
            return;
        shown += Time.DeltaTime;
        // Full strength for 4 seconds, then 1.5 seconds of fading: at 4.75 the alpha is 0.5, and
        // from 5.5 on the clamp holds it at 0. Without the clamp the first seconds would give
        // values above 1.
        label.Color = label.Color.WithAlpha(Math.Clamp(1 - (shown - 4) / 1.5f, 0, 1));
    }
}
