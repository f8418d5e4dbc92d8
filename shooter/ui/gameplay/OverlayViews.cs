/*
 * Holds the small views laid over a match: the death screen, the announcer's lines, the dedicated
 * server's render switch and the pause menu. Each reaches the match through its SceneUI, and those
 * that need match data expect it to be a GameplayUI with a source. The death view polls that
 * source on each tick, whereas the announcements view subscribes in OnOpen and has to unsubscribe
 * in OnClose. The pause menu keeps its target state apart from its fade progress, so input
 * switches at once while the picture follows.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>While the local player is dead: the respawn countdown, or, once eliminated, the spectator keys.</summary>
public sealed class UIDeathView : UIView
{
    public Entity? _respawnGroup;
    public Label? _respawnTime;
    public Entity? _spectatorGroup;

    // In tenths of a second, as it is shown: the countdown's text changes a few times a second, not every frame.
    readonly NumberText respawnText = new(tenths => HudNumbers.Format("{0:F1} s", tenths / 10f));

    public UIDeathView() => _canHandleBackAction = false;

    public override bool IsInteractable => false;

    protected internal override void OnOpen() => Refresh();

    protected internal override void OnTick() => Refresh();

    public void Refresh()
    {
        // Without existing rules the view stays as it was, since neither the statistics nor the
        // spectator keys would have anything to act on.
        if (SceneUI is not GameplayUI { Source: { Match: { Exists: true } match } source })
            return;
        var player = source.GetPlayer(source.LocalPlayerRef);
        // An unknown player gets default statistics, which are not eliminated, and so falls
        // through to the countdown branch.
        var stats = player?.Statistics ?? default;
        if (stats.IsEliminated)
        {
            _respawnGroup.SetShown(false);
            _spectatorGroup.SetShown(true);
            // One step per key press, and X wins if both keys go down in the same frame.
            if (Input.GetKeyDown(Key.X))
                match.ChangeSpectatorTarget(true);
            else if (Input.GetKeyDown(Key.Z))
                match.ChangeSpectatorTarget(false);
            return;
        }
        _respawnGroup.SetShown(true);
        var left = player?.RespawnRemaining;
        // Rounded to whole tenths before formatting: 3.26 seconds become 33 tenths and show as
        // "3.3 s". With no time known, the unit stands without a number.
        _respawnTime.SetText(left is { } s ? respawnText.For((int)MathF.Round(s * 10)) : " s");
        _spectatorGroup.SetShown(false);
    }
}

/// <summary>One announcement of the match announcer, as the views show it.</summary>
public readonly record struct HudAnnouncement(string TextMessage, string FeedMessage, Color Color, bool IsKillsChannel);

/// <summary>The announcer's texts: kill streaks on one line, everything else on the other; each restarts its line's appearance.</summary>
public sealed class UIAnnouncementsView : UIView
{
    public Label? _importantAnnouncement;
    public Label? _killAnnouncement;

    MatchHudSource? source;

    public UIAnnouncementsView() => _canHandleBackAction = false;

    public override bool IsInteractable => false;

    protected internal override void OnOpen()
    {
        // The source is kept in a field so that OnClose unsubscribes from the very object
        // subscribed to here. Another kind of source has no announcer event, and then the lines
        // stay hidden.
        source = (SceneUI as GameplayUI)?.Source as MatchHudSource;
        if (source is not null)
            source.Announced += OnAnnounce;
        _importantAnnouncement.SetShown(false);
        _killAnnouncement.SetShown(false);
    }

    protected internal override void OnClose()
    {
        if (source is not null)
            source.Announced -= OnAnnounce;
        source = null;
    }

    public void OnAnnounce(HudAnnouncement announcement)
    {
        // An announcement may carry a feed line only; that one must not blank the text now
        // showing.
        if (string.IsNullOrEmpty(announcement.TextMessage))
            return;
        var target = announcement.IsKillsChannel ? _killAnnouncement : _importantAnnouncement;
        if (target is null)
            return;
        // Switching the entity off and on again restarts its appearance, even if the line is still
        // showing an earlier text. Text and colour are set in between, while it is hidden.
        target.Entity.SetActive(false);
        target.Text = announcement.TextMessage;
        target.Color = announcement.Color;
        target.Entity.SetActive(true);
    }
}

/// <summary>A server with a screen can switch its rendering off.</summary>
public sealed class UIDedicatedServerView : UIView
{
    public Toggle? _renderToggle;

    public UIDedicatedServerView() => _canHandleBackAction = false;

    protected internal override void OnOpen()
    {
        if (_renderToggle is null)
            return;
        // The toggle takes the camera's state without raising its change event, so opening the
        // view does not write the setting back. With no camera it shows as on.
        _renderToggle.SetIsOnWithoutNotify(SceneUI?.Context.Camera?.EnableCamera ?? true);
        // Removing before adding keeps a single subscription if the view is opened again.
        _renderToggle.OnValueChanged.RemoveListener(OnRenderChanged);
        _renderToggle.OnValueChanged.AddListener(OnRenderChanged);
    }

    protected internal override void OnClose() => _renderToggle?.OnValueChanged.RemoveListener(OnRenderChanged);

    void OnRenderChanged(bool on)
    {
        if (SceneUI?.Context.Camera is { } camera)
            camera.EnableCamera = on;
    }
}

/// <summary>
/// The in-match pause menu: always open, its panel shown and hidden by Escape. Leaving asks first; a yes stops the
/// match through its rules, or through the networking driver when there are none.
/// </summary>
public sealed class UIGameplayMenu : UICloseView
{
    public CanvasGroup? _panel;
    public Button? _leaveButton;
    public Button? _settingsButton;
    public Button? _cancelButton;
    public float _fadeDuration = 0.18f;

    bool _menuVisible;
    /// <summary>
    /// Fade progress from 0 (hidden) to 1 (shown), moving linearly; ApplyPanel bends it into the
    /// visible curve.
    /// </summary>
    float _shown;
    bool subscribed;

    public bool MenuVisible => _menuVisible;

    public override bool NeedsCursor => _menuVisible;

    public override bool IsInteractable => _menuVisible;

    protected internal override void OnOpen()
    {
        // The buttons are wired only at the first opening. The cancel handler is an anonymous
        // function that could not be removed later, so wiring it again would stack up handlers.
        if (!subscribed)
        {
            subscribed = true;
            _leaveButton?.OnClick.AddListener(OnLeave);
            _settingsButton?.OnClick.AddListener(OnSettings);
            _cancelButton?.OnClick.AddListener(() => Show(false));
        }
        _menuVisible = false;
        _shown = 0;
        ApplyPanel();
    }

    public void Show(bool visible, bool force = false)
    {
        // Does nothing if the state is unchanged, unless forced to apply the panel's input flags
        // and the cursor again.
        if (!force && visible == _menuVisible)
            return;
        _menuVisible = visible;
        if (_panel is not null)
        {
            // Input changes at once and does not wait for the fade, so a menu that is fading out
            // no longer takes clicks.
            _panel.Interactable = visible;
            _panel.BlocksRaycasts = visible;
        }
        (SceneUI as GameplayUI)?.RefreshCursorVisibility();
    }

    protected internal override bool OnBackAction()
    {
        // Back both opens and closes the menu, and returning true reports the action as handled.
        Show(!_menuVisible);
        return true;
    }

    protected internal override void OnTick()
    {
        var target = _menuVisible ? 1f : 0f;
        if (_shown == target)
            return;
        // The share of the fade this frame covers: 0.018 s of 0.18 s is a step of 0.1, so about
        // ten such frames. A duration of zero or less finishes in one tick. Unscaled time keeps
        // the fade running whatever the game's time scale.
        var step = _fadeDuration <= 0 ? 1 : Time.UnscaledDeltaTime / _fadeDuration;
        _shown = _shown < target ? Math.Min(target, _shown + step) : Math.Max(target, _shown - step);
        ApplyPanel();
    }

    void ApplyPanel()
    {
        if (_panel is null)
            return;
        // Eases out, fast at first and slow at the end: at progress 0.5 t is 0.75, which gives an
        // alpha of 0.75 and a scale of 0.94 + 0.045 = 0.985.
        var t = 1 - (1 - _shown) * (1 - _shown);
        _panel.Alpha = t;
        _panel.Interactable = _menuVisible;
        _panel.BlocksRaycasts = _menuVisible;
        // The panel stays shown until the fade has reached 0; hiding it when the menu closes would
        // cut the fade-out off.
        _panel.Entity.SetShown(_shown > 0);
        if (_panel.Entity.RectTransform is { } rect)
            rect.LocalScale = new System.Numerics.Vector3(0.94f + 0.06f * t);
    }

    void OnLeave()
    {
        // With no dialog view to ask through, the match is left without a question, so the button
        // still works.
        if (SceneUI is not { } ui || ui.Get<UIYesNoDialogView>() is null)
        {
            Leave(true);
            return;
        }
        UIYesNoDialogView.Ask(ui, "LEAVE MATCH", "Are you sure you want to leave current match?", "YES", "NO", Leave);
    }

    void Leave(bool yes)
    {
        if (yes)
            GameplayUI.LeaveMatch(SceneUI);
    }

    void OnSettings()
    {
        // Without a settings view the button does nothing. With one, closing the settings closes
        // this menu as well.
        if (SceneUI?.Get<UISettingsView>() is not { } settings)
            return;
        settings.HasClosed += () => Show(false);
        settings.Open();
    }
}
