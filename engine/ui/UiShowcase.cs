/*
 * Builds a demo scene that puts the theme's widgets on one canvas: a header, three cards and a
 * footer. Register hands Build to the scene catalog under SceneName, and Build then creates
 * everything in one pass from the current theme. The contents are fixed sample values and the
 * controls get null callbacks, so they show their states without driving anything. Once built, the
 * only motion started here is the timer's looping tween.
 */
using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;

namespace Tellimo.Engine.UI;

/// <summary>Every widget in the theme on one screen, to look at in the window: "EngineShowcase.UI".</summary>
public static class UiShowcase
{
    public const string SceneName = "EngineShowcase.UI";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        var theme = Theme.Current;
        var p = theme.Palette;
        // Matched to the width, so the three cards fit side by side in either orientation.
        var canvas = UiBuilder.Canvas("Showcase Canvas", matchWidthOrHeight: 0);
        var ui = new UiBuilder(canvas.Entity, theme);
        // Added before its siblings because children are drawn in order; added later, it would
        // cover the cards.
        ui.Image("Background", Place.Stretch(), p.Background);

        var header = ui.Under(canvas).Element("Header", Place.TopStretch(96));
        // Under gives a builder that adds inside the header, while ui itself keeps adding to the
        // canvas.
        var h = ui.Under(header);
        // Measured from the right edge, the coin icon spans 40 to 80 and the amount 100 to 320, so
        // a title that stops at 400 meets neither.
        h.Label("Title", "<b>Tellimo</b> interface", Place.Stretch(40, 0, 400, 0), TextRole.Title);
        h.Label(
            "Coins",
            "<color=#F5B83D>1,250</color> <size=60%>coins</size>",
            Place.Right(220, 60, -100),
            TextRole.Heading,
            Alignment.MiddleRight
        );
        h.Icon("CoinIcon", ShapeKind.Coin, Place.Right(40, 40, -40), p.Warning);

        // Left card: buttons and icons.
        var left = ui.Panel("Buttons Card", Place.TopLeft(380, 560, 40, -120));
        var l = ui.Under(left);
        l.Label("Buttons Heading", "Buttons", Place.TopStretch(48, 24, -16), TextRole.Heading);
        // The insets leave 560 - 100 - 80 = 380 units of height for five buttons and four gaps, so
        // a theme with a larger ButtonHeight or SpaceM has to stay within that.
        var column = l.Column("Buttons Column", Place.Stretch(24, 100, 24, 80), spacing: theme.SpaceM);
        var c = ui.Under(column);
        c.Button("Play", "Play", null, Place.Sized(0, theme.ButtonHeight), ButtonStyle.Primary, ShapeKind.Play);
        c.Button("Settings", "Settings", null, Place.Sized(0, theme.ButtonHeight), ButtonStyle.Secondary, ShapeKind.Gear);
        c.Button("Ghost", "Leaderboard", null, Place.Sized(0, theme.ButtonHeight), ButtonStyle.Ghost, ShapeKind.Trophy);
        var disabled = c.Button("Disabled", "Locked", null, Place.Sized(0, theme.ButtonHeight), ButtonStyle.Secondary, ShapeKind.Lock);
        disabled.Interactable = false;
        c.Button("Quit", "Quit", null, Place.Sized(0, theme.ButtonHeight), ButtonStyle.Danger, ShapeKind.Cross);
        var icons = l.Row("Icons", Place.BottomStretch(48, 24, 24), spacing: 10);
        // Eight icons of 30 with seven gaps of 10 take 310 units of the card's 380.
        var kinds = new[]
        {
            ShapeKind.Star,
            ShapeKind.Heart,
            ShapeKind.Speaker,
            ShapeKind.SpeakerMuted,
            ShapeKind.Pause,
            ShapeKind.Hamburger,
            ShapeKind.ChevronRight,
            ShapeKind.Plus,
        };
        foreach (var kind in kinds)
            ui.Under(icons).Icon(kind.ToString(), kind, Place.Sized(30, 30), p.Accent);

        // Middle card: settings controls.
        var middle = ui.Panel("Settings Card", Place.Top(420, 560, 0, -120));
        var m = ui.Under(middle);
        m.Label("Settings Heading", "Settings", Place.TopStretch(48, 24, -16), TextRole.Heading);
        m.Label("Volume Label", "Music volume", Place.TopStretch(30, 24, -80), TextRole.Caption);
        m.Slider("Volume", 0, 1, 0.7f, null, Place.TopStretch(40, 24, -112));
        m.Toggle("Sound", "Sound effects", true, null, Place.TopStretch(44, 24, -170));
        var row = m.Element("Vibration Row", Place.TopStretch(44, 24, -226));
        ui.Under(row).Label("Vibration Label", "Vibration", Place.Stretch(0, 0, 100, 0));
        ui.Under(row).Switch("Vibration", false, null, Place.Right(72, 36));
        // The offsets are fixed but the height comes from the theme: a ControlHeight above 364 -
        // 290 = 74 would run into the nickname field.
        m.Dropdown("Quality", [new("Low"), new("Medium"), new("High")], 1, null, Place.TopStretch(theme.ControlHeight, 24, -290));
        m.InputField("Nickname", "Your nickname", Place.TopStretch(theme.ControlHeight, 24, -364), characterLimit: 32);
        var bar = m.Image("Progress", Place.TopStretch(16, 24, -446), p.SurfaceRaised);
        bar.CornerRadius = theme.RadiusPill;
        var fill = ui.Under(bar).Image("Progress Fill", Place.Stretch(), p.Success);
        fill.CornerRadius = theme.RadiusPill;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        var timer = m.Image("Timer", Place.BottomLeft(64, 64, 24, 24), p.Primary);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.4f;
        // The start value is a constant 0, not the 0.4 set above, so each three-second round
        // sweeps from empty to full; linear easing puts it at 0.5 after 1.5 seconds. Unscaled time
        // keeps it turning while the game is paused.
        Tween.To(() => 0f, v => timer.FillAmount = v, 1f, 3f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(timer).SetUpdate(unscaled: true);
        // Narrowed by 120 and shifted 48 to the right to clear the timer, which ends at 24 + 64 =
        // 88.
        m.Label(
            "Rich",
            "Time <voffset=0.3em><size=60%>left</size></voffset> <COLOR=#FF502A>∞</COLOR>",
            Place.BottomStretch(64, 24, 24) with
            {
                Size = new(-120, 64),
                Position = new(48, 24),
            },
            TextRole.Heading,
            Alignment.MiddleRight
        );

        // Right card: a scrolling list.
        var scroll = ui.ScrollList("Players", Place.TopRight(380, 560, -40, -120), out var content);
        var rows = ui.Under(content);
        // Row 1 reads "1. <Player 1>  ·  963 pts" and row 20 ends at 260. The names carry angle
        // brackets on purpose, so rich text is turned off on each row's label to keep them from
        // being parsed as tags. Rows 1 to 3 get a trophy, and only row 1 is highlighted.
        for (var i = 1; i <= 20; i++)
            rows.ListRow(
                    $"Player {i}",
                    $"{i}. <Player {i}>  ·  {1000 - i * 37} pts",
                    theme.RowHeight,
                    shape: i <= 3 ? ShapeKind.Trophy : ShapeKind.Star,
                    highlighted: i == 1
                )
                .GetComponentInChildren<Label>(includeInactive: true)!
                .RichText = false;

        ui.Label(
            "Footer",
            "Hover, press and drag: every state is themed.",
            Place.BottomStretch(40, 40, 20),
            TextRole.Caption,
            Alignment.MiddleCenter
        );
    }
}
