using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The full scoreboard, shown while Tab is held and the board is the top view; it fades in and out. It is anchored by
/// its right edge beside the minimap, and shrinks about that edge when the window is too narrow to hold it whole.
/// </summary>
public sealed class UIScoreboardPanel : HudWidget
{
    public UIGameInfo? GameInfo;
    public CanvasGroup? Fader;
    public float FadeSpeed = 5;
    public UIScoreboard? Board;

    /// <summary>Room kept between the board and the window's left edge, in canvas units.</summary>
    public float LeftMargin = 20;

    /// <summary>The panel's room above and below its rows; it shrinks to the rows shown, up to its built height.</summary>
    public float RowsInset = 76;

    float fullHeight;

    /// <summary>No other interactable view lies over the board (the podium, a menu).</summary>
    public Func<bool> IsTopView = static () => true;

    float targetAlpha;

    public bool IsShown => targetAlpha > 0;

    /// <summary>Held, or still more than faintly visible while it fades out: the widgets beneath it stay hidden.</summary>
    public bool Covers => IsShown || Fader is { Alpha: > 0.25f };

    public override void Setup() => Hide(true);

    public void Show()
    {
        Board.SetShown(true);
        if (targetAlpha <= 0 && Source?.Session is { } session)
            GameInfo?.UpdateInfo(session, true, 0);
        targetAlpha = 1;
    }

    public void Hide(bool immediately)
    {
        targetAlpha = 0;
        Board.SetShown(false);
        if (immediately && Fader is not null)
            Fader.Alpha = 0;
    }

    protected override void Tick(float dt)
    {
        if (Input.GetKey(Key.Tab) && IsTopView())
        {
            FitWidth();
            Show();
        }
        else
        {
            targetAlpha = 0;
            Board.SetShown(false);
        }
        if (Fader is not null)
            Fader.Alpha += (targetAlpha - Fader.Alpha) * Math.Clamp(dt * FadeSpeed, 0, 1);
        // The board ticks after the panel, as its child in the tree: the height follows the rows it last showed.
        if (Board is { Entity.ActiveInHierarchy: true })
            FitHeight();
        if (targetAlpha > 0 && Source is { IsRunning: true, Session: { } s })
            GameInfo?.UpdateInfo(s, false, dt);
    }

    void FitWidth()
    {
        if (Transform is not RectTransform rt || rt.Rect.Width <= 0)
            return;
        var rect = rt.Rect;
        var scale = Math.Clamp((rect.X + rect.Width - LeftMargin) / rect.Width, 0.5f, 1);
        if (rt.LocalScale.X != scale)
            rt.LocalScale = new Vector3(scale, scale, 1);
    }

    void FitHeight()
    {
        if (Board?.GetComponent<VerticalLayoutGroup>() is not { } rows || Transform is not RectTransform rt)
            return;
        if (fullHeight <= 0)
            fullHeight = rt.SizeDelta.Y;
        var height = Math.Min(fullHeight, rows.PreferredHeight + RowsInset);
        if (rt.SizeDelta.Y != height)
            rt.SizeDelta = rt.SizeDelta with { Y = height };
    }
}
