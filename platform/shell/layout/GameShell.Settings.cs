/*
 * Builds the settings button and the panel it opens, and returns the SettingsHandlerUI that
 * receives their clicks and switch changes. The handler and the gear button sit on a holder that
 * stays active, while the dimmed view with its card is a child that starts hidden. The gear, the
 * cross and "Back to game" share one callback, ToggleSettingsView. SwitchRow builds a row for each
 * switch and returns its Toggle for the handler to keep.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.SDK.CommonUI;

namespace Tellimo.CommonUI;

public sealed partial class GameShell
{
    static SettingsHandlerUI BuildSettings(UiBuilder ui)
    {
        var p = ui.Theme.Palette;
        // The handler sits on an always-active object, so the switches are read and broadcast when the scene starts.
        var holder = ui.Element("Settings", Place.Stretch());
        var settings = holder.AddComponent<SettingsHandlerUI>();
        var under = ui.Under(holder);
        // The HUD bar ends 16 + 92 = 108 below the top. The button starts at 16 + 116 = 132, which
        // keeps it 24 clear, so a taller bar means moving it.
        var open = under.Button(
            "SettingsButton",
            "",
            settings.ToggleSettingsView,
            Place.TopRight(64, 64, -HudSizes.Margin - 2, -HudSizes.Margin - 116),
            ButtonStyle.Icon,
            Engine.UI.ShapeKind.Gear
        );
        open.Entity.GetComponent<Image>()!.Shadow = true;

        var view = under.Image("SettingsView", Place.Stretch(), p.Background.WithAlpha(0.8f));
        var card = ui.Under(view).Panel("Card", Place.Center(560, 460), p.Surface);
        card.BorderWidth = ui.Theme.BorderWidth;
        card.BorderColor = p.Outline;
        var c = ui.Under(card);
        c.Label("SettingsTitle", "Settings", Place.TopStretch(56, 32, -24), TextRole.Title, Alignment.MiddleLeft);
        c.Button(
            "CloseSettings",
            "",
            settings.ToggleSettingsView,
            Place.TopRight(52, 52, -24, -26),
            ButtonStyle.Icon,
            Engine.UI.ShapeKind.Cross
        );
        // Nothing pauses behind the panel (a live opponent's clock cannot stop): said at the top, in the warning colour.
        c.Icon("RunsOnIcon", Engine.UI.ShapeKind.Play, Place.TopLeft(18, 18, 34, -88), p.Warning);
        // The middle of this line is 82 + 15 = 97 below the card's top, level with the icon's at
        // 88 + 9.
        c.Label(
            "SettingsRunsOn",
            "The game keeps running while this is open.",
            Place.TopLeft(470, 30, 62, -82),
            TextRole.Caption,
            Alignment.MiddleLeft,
            p.Warning
        );
        // Rows are 64 high and start 80 apart, at -130 and -210, which leaves 16 between them.
        settings.audioToggle = SwitchRow(c, "MuteSound", "Mute sound", Engine.UI.ShapeKind.SpeakerMuted, -130, settings.ToggleAudio);
        settings.hapticsToggle = SwitchRow(c, "MuteVibration", "Mute vibration", Engine.UI.ShapeKind.Pause, -210, settings.ToggleHaptics);
        // The match runs on behind the panel, so the button says where it goes back to.
        c.DialogButton(
            "Resume",
            "Back to game",
            settings.ToggleSettingsView,
            Place.Bottom(230, ui.Theme.ButtonHeight, -123, 32),
            ButtonStyle.Primary,
            Engine.UI.ShapeKind.Play
        );
        c.DialogButton(
            "QuitGame",
            "Quit game",
            settings.QuitGame,
            Place.Bottom(230, ui.Theme.ButtonHeight, 123, 32),
            ButtonStyle.Danger,
            Engine.UI.ShapeKind.Cross
        );
        settings.settingsView = view.Entity;
        // Hides the view alone: the holder must stay active for the handler and the gear button to
        // work.
        view.Entity.SetActive(false);
        return settings;
    }

    static Toggle SwitchRow(UiBuilder card, string name, string caption, Engine.UI.ShapeKind icon, float y, Action<bool> onChange)
    {
        var p = card.Theme.Palette;
        var row = card.Panel(name + "Row", Place.TopStretch(64, 32, y), p.Background, shadow: false, radius: card.Theme.RadiusMedium);
        var r = card.Under(row);
        r.Icon(name + "Icon", icon, Place.Left(28, 28, 18), p.TextMuted);
        r.Label(name + "Label", caption, Place.Stretch(62, 0, 120, 0), TextRole.Body, Alignment.MiddleLeft);
        // Starts off whatever the player's setting is; the caller stores the Toggle on the
        // handler, which can then bring it into line.
        return r.Switch(name, false, onChange, Place.Right(84, 44, -14));
    }
}
