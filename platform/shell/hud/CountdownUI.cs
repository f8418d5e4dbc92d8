using System.Collections;
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.CommonUI;

/// <summary>The big digits before a match. Each new digit pops in with a beep; hiding it says "go".</summary>
public sealed class CountdownUI : Component
{
    public Label? countdownText;

    /// <summary>What is pulsed with each digit (the digit's badge); the text itself when not set.</summary>
    public Transform? pulseTarget;

    /// <summary>The line under the digit: what the player is waiting for.</summary>
    public Label? caption;

    public const string ReadyCaption = "Get ready";

    /// <summary>Before the server starts the count, which it does once every player is in and ready.</summary>
    public const string WaitingCaption = "Waiting for players...";

    string? shown;

    public void StartCountdown(int n)
    {
        Entity.SetActive(true);
        SetCaption(ReadyCaption);
        ShowCountDownTimerText(n);
    }

    /// <summary>Shows the countdown still and says the match has not begun counting yet.</summary>
    public void ShowWaiting()
    {
        Entity.SetActive(true);
        SetCaption(WaitingCaption);
    }

    void SetCaption(string text)
    {
        if (caption is not null)
            caption.Text = text;
    }

    public void ShowCountDownTimerText(int n)
    {
        if (countdownText is null)
            return;
        var text = n.ToString(CultureInfo.InvariantCulture);
        if (text == shown && countdownText.Text == text)
            return;
        shown = text;
        countdownText.Text = text;
        var t = pulseTarget ?? countdownText.Transform;
        Tween.Kill(t);
        t.LocalScale = new Vector3(1.6f);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetTarget(t);
        ShellSounds.Play(Sfx.CountdownBeep);
    }

    public void HideCountDownTimerText()
    {
        if (Entity.ActiveSelf)
            ShellSounds.Play(Sfx.Go);
        shown = null;
        Entity.SetActive(false);
    }

    /// <summary>Counts n down to 1 a second of game time apart, then hides.</summary>
    public IEnumerator CountdownRoutine(int n)
    {
        for (var i = n; i >= 1; i--)
        {
            ShowCountDownTimerText(i);
            yield return Wait.Seconds(1);
        }
        HideCountDownTimerText();
    }
}
