using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.SDK.Managers;

namespace Tellimo.SDK;

/// <summary>
/// Builds the latency indicator: a persistent canvas with a small pill under the top-left corner, where the game
/// HUD's player card ends and nothing else sits, holding the milliseconds label and the signal bars, hidden until the
/// first reading. It lives on its own object, so the matchmaking scene's end does not
/// take the measuring loop with it.
/// </summary>
public static class PingScreen
{
    public const int SortOrder = 900;

    static class Size
    {
        public const float Width = 150;
        public const float Height = 38;
        public const float Left = 16;
        public const float Top = 122;
        public const float BarWidth = 8;
        public const float BarGap = 5;
        public const float BarBase = 8;
        public const float BarStep = 7;
    }

    /// <summary>The indicator with its screen, made once per run and kept across scenes.</summary>
    public static Nakama_PingManagerUI Ensure()
    {
        if (Nakama_PingManagerUI.TryGet(out var existing) && existing.GetComponent<PingView>() is not null)
            return existing;
        return Create();
    }

    static Nakama_PingManagerUI Create()
    {
        var canvas = UiBuilder.Canvas("Nakama_PingManagerUI", SortOrder);
        var ui = new UiBuilder(canvas.Entity);
        var p = ui.Theme.Palette;
        var panel = ui.Panel(
            "PingPanel",
            Place.TopLeft(Size.Width, Size.Height, Size.Left, -Size.Top),
            p.Surface.WithAlpha(0.85f),
            shadow: false
        );
        var u = ui.Under(panel);
        var label = u.Label("PingText", "", Place.Left(90, Size.Height, 14), TextRole.Caption, Alignment.MiddleLeft);
        label.RichText = false;
        label.Bold = true;
        var ping = canvas.Entity.AddComponent<Nakama_PingManagerUI>();
        var bars = new Image[ping.barCount];
        for (var i = 0; i < bars.Length; i++)
        {
            var x = -14 - (bars.Length - 1 - i) * (Size.BarWidth + Size.BarGap);
            var height = Size.BarBase + i * Size.BarStep;
            bars[i] = u.Image("PingBar" + (i + 1), Place.BottomRight(Size.BarWidth, height, x, 8), p.TextMuted);
        }
        panel.Entity.SetActive(false);

        var view = canvas.Entity.AddComponent<PingView>();
        view.Bind(ping, panel.Entity, label, bars);
        ping.IsPersistent = true;
        ping.Initialize();
        return ping;
    }
}

/// <summary>Draws the indicator's display state: shown after the first reading, one image per bar.</summary>
public sealed class PingView : Component
{
    Nakama_PingManagerUI? ping;
    Entity? panel;
    Label? label;
    Image[] bars = [];

    internal void Bind(Nakama_PingManagerUI source, Entity panelEntity, Label text, Image[] images)
    {
        (ping, panel, label, bars) = (source, panelEntity, text, images);
        source.Display.Changed += Refresh;
        Refresh();
    }

    void Refresh()
    {
        if (ping is null || !panel.IsAlive())
            return;
        var d = ping.Display;
        if (panel!.ActiveSelf != d.Visible)
            panel.SetActive(d.Visible);
        label!.Text = d.Label;
        label.Color = d.LabelColor;
        for (var i = 0; i < bars.Length && i < d.Bars.Count; i++)
        {
            bars[i].Entity.SetActive(d.Bars[i].Enabled);
            bars[i].Color = d.Bars[i].Color;
        }
    }

    protected override void OnDestroy()
    {
        if (ping is not null)
            ping.Display.Changed -= Refresh;
    }
}
