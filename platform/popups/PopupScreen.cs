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
        var card = ui.Under(panel).Panel("PopupCard", Place.Center(600, 340), p.Surface);
        card.BorderWidth = ui.Theme.BorderWidth;
        card.BorderColor = p.Outline;
        var c = ui.Under(card);
        c.Icon("PopupIcon", ShapeKind.Circle, Place.Top(14, 14, 0, -34), p.Primary);
        var title = c.Label("PopupTitle", "", Place.TopStretch(56, 40, -56), TextRole.Heading, Alignment.MiddleCenter);
        var subtitle = c.Label("PopupSubtitle", "", Place.TopStretch(110, 48, -116), TextRole.Body, Alignment.UpperCenter, p.TextMuted);
        subtitle.RichText = false;
        title.RichText = false;
        var close = c.Button(
            "Close",
            "Close",
            null,
            Place.Bottom(240, ui.Theme.ButtonHeight, -128, 32),
            ButtonStyle.Secondary,
            ShapeKind.Cross
        );
        var quit = c.Button(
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
        popup.card = card.RectTransform;
        close.OnClick.AddListener(popup.HidePopup);
        quit.OnClick.AddListener(popup.OnClick_Quit);
        // Made by hand after the fact: adopt it now.
        popup.Initialize();
        return popup;
    }
}
