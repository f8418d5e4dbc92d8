using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.SDK;

/// <summary>Builds the hub's popup: a persistent canvas above everything, a dimmed backdrop, a card with a title, a text, close and quit.</summary>
public static class PopupScreen
{
    public const int SortOrder = 1000;

    /// <summary>The popup with its screen, made once per run and kept across scenes.</summary>
    public static PopUpManagerUI Ensure()
    {
        if (PopUpManagerUI.TryGet(out var existing) && existing.popupPanel is not null)
            return existing;
        return Create();
    }

    static PopUpManagerUI Create()
    {
        var canvas = UiBuilder.Canvas("PopUpManagerUI", SortOrder);
        var ui = new UiBuilder(canvas.Entity);
        var p = ui.Theme.Palette;
        var panel = ui.Image("PopupPanel", Place.Stretch(), p.Background.WithAlpha(0.78f));
        panel.Entity.AddComponent<CanvasGroup>();
        var card = ui.Under(panel).Panel("PopupCard", Place.Center(600, 360), p.Surface);
        card.BorderWidth = ui.Theme.BorderWidth;
        card.BorderColor = p.Outline;
        var c = ui.Under(card);
        // A round badge: "?" for the one question, "!" for everything that went wrong.
        var badge = c.Image("PopupBadge", Place.Top(56, 56, 0, -26), p.Warning.WithAlpha(0.16f));
        badge.CornerRadius = 999;
        var mark = c.Under(badge)
            .Label("PopupMark", "!", Place.Stretch(), TextRole.Title, Alignment.MiddleCenter, p.Warning, richText: false);
        mark.Bold = true;
        var title = c.Label("PopupTitle", "", Place.TopStretch(40, 40, -96), TextRole.Heading, Alignment.MiddleCenter);
        // The game server's error texts can run long: they shrink to fit above the buttons rather than run into them.
        var subtitle = c.Label("PopupSubtitle", "", Place.TopStretch(110, 48, -146), TextRole.Body, Alignment.UpperCenter, p.TextMuted);
        subtitle.AutoSize = true;
        subtitle.MinSize = 14;
        subtitle.MaxSize = subtitle.FontSize;
        subtitle.RichText = false;
        title.RichText = false;
        var close = c.DialogButton(
            "Close",
            "Close",
            null,
            Place.Bottom(240, ui.Theme.ButtonHeight, -128, 32),
            ButtonStyle.Secondary,
            ShapeKind.Cross
        );
        var quit = c.DialogButton(
            "Quit",
            "Quit",
            null,
            Place.Bottom(240, ui.Theme.ButtonHeight, 128, 32),
            ButtonStyle.Danger,
            ShapeKind.ChevronRight
        );
        panel.Entity.SetActive(false);

        var popup = canvas.Entity.AddComponent<PopUpManagerUI>();
        popup.popupPanel = panel.Entity;
        popup.titleText = title;
        popup.subtitleText = subtitle;
        popup.closeButton = close;
        popup.quitButton = quit;
        popup.card = card.RectTransform;
        popup.badge = badge;
        popup.badgeMark = mark;
        popup.questionColor = p.Primary;
        popup.problemColor = p.Warning;
        close.OnClick.AddListener(popup.HidePopup);
        quit.OnClick.AddListener(popup.OnClick_Quit);
        // Made by hand after the fact: adopt it now.
        popup.Initialize();
        return popup;
    }
}
