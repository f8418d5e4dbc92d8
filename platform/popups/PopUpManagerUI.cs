using System.Collections;
using System.Numerics;
using Tellimo;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.SDK;
using TellimoSDK.NativeBridge;

/// <summary>
/// The hub's one blocking popup. Showing it pauses the game behind it; closing it gives back the time scale the
/// game had before, so waits in game time carry on. An automatic close counts real time, since game time stands
/// still while the popup shows.
/// </summary>
public sealed class PopUpManagerUI : GenericSingleton<PopUpManagerUI>, IPopupPresenter
{
    public Entity? popupPanel;
    public Label? titleText;
    public Label? subtitleText;
    public Button? closeButton;

    /// <summary>The quit button (optional): it moves to the middle when it is the only way on.</summary>
    public Button? quitButton;

    /// <summary>The card that springs in (optional).</summary>
    public RectTransform? card;

    /// <summary>The badge above the title (optional): a question mark when the popup can be closed, else a warning.</summary>
    public Image? badge;
    public Label? badgeMark;
    public Color questionColor = Color.White;
    public Color problemColor = Color.White;

    float? resumeTimeScale;
    float? quitBesideClose;
    Routine? autoClose;

    public bool IsShowing => popupPanel is { ActiveSelf: true };

    public override void Initialize()
    {
        base.Initialize();
        if (popupPanel is not null)
            Popups.Presenter = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Popups.Presenter, this))
            Popups.Presenter = null;
        base.OnDestroy();
    }

    public void ShowPopup(string title, string subtitle, Color? titleColor, Color? subtitleColor, float autoCloseTime, bool canClose)
    {
        if (popupPanel is null || titleText is null || subtitleText is null)
        {
            Log.Warning("PopupManager: UI references not set.");
            return;
        }
        closeButton?.Entity.SetActive(canClose);
        if (quitButton?.Entity.GetComponent<RectTransform>() is { } quit)
        {
            quitBesideClose ??= quit.AnchoredPosition.X;
            quit.AnchoredPosition = quit.AnchoredPosition with { X = canClose ? quitBesideClose.Value : 0 };
        }
        var wasShowing = IsShowing;
        popupPanel.SetActive(true);
        titleText.Text = title;
        subtitleText.Text = subtitle;
        if (titleColor is { } tc)
            titleText.Color = tc;
        if (subtitleColor is { } sc)
            subtitleText.Color = sc;
        if (badge is not null && badgeMark is not null)
        {
            var tone = canClose ? questionColor : problemColor;
            badgeMark.Text = canClose ? "?" : "!";
            badgeMark.Color = tone;
            badge.Color = tone.WithAlpha(0.16f);
        }
        // A popup over a popup keeps the scale from before the first one.
        resumeTimeScale ??= Time.TimeScale;
        Time.TimeScale = 0;
        if (autoClose is not null)
        {
            StopRoutine(autoClose);
            autoClose = null;
        }
        if (autoCloseTime > 0)
            autoClose = StartRoutine(CloseAfter(autoCloseTime));
        if (!wasShowing)
            Arrive();
    }

    IEnumerator CloseAfter(float seconds)
    {
        yield return Wait.Realtime(seconds);
        autoClose = null;
        HidePopup();
    }

    /// <summary>Closes the popup and gives back the time scale from before it opened.</summary>
    public void HidePopup()
    {
        if (autoClose is not null)
        {
            StopRoutine(autoClose);
            autoClose = null;
        }
        popupPanel?.SetActive(false);
        if (resumeTimeScale is { } scale)
        {
            resumeTimeScale = null;
            Time.TimeScale = scale;
        }
    }

    /// <summary>Closes the popup and leaves the game: "QUIT" to the host.</summary>
    public void OnClick_Quit()
    {
        HidePopup();
        NativeBridge.Instance?.SendDataToNative(NativeEventType.QUIT);
    }

    void Arrive()
    {
        ShellSounds.Play(Sfx.Cancel, 0.6f);
        if (popupPanel?.GetComponent<CanvasGroup>() is { } group)
        {
            Tween.Kill(group);
            group.Alpha = 0;
            group.TweenAlpha(1, 0.18f).SetUpdate(unscaled: true).SetTarget(group);
        }
        if (card is not null)
        {
            Tween.Kill(card.Transform);
            card.Transform.LocalScale = new Vector3(0.8f);
            card.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(unscaled: true).SetTarget(card.Transform);
        }
    }
}
