/*
 * Shows queued messages one after another, driven by Tick. ShowEvent only adds to the queue; a
 * later tick with nothing current calls Begin, which takes the oldest message, plays its sound and
 * fills the labels. The message then ages until its visibility time is reached, fades, and ends in
 * HideEvent, which frees the line for the next tick. A null current means the line is free, and a
 * non-negative fadeLeft means a fade is running.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>One large centred message.</summary>
public sealed record GameplayEventData(Color Color, string Name, string Description = "", AudioClip? Sound = null);

/// <summary>The centred message line: one at a time, queued, shortened while others wait, faded out.</summary>
public sealed class UIGameplayEvents : HudWidget
{
    public CanvasGroup? EventGroup;
    public Label? NameText;
    public Label? DescriptionText;
    public CanvasGroup? DescriptionGroup;
    public float MinVisibilityTime = 0.5f;
    public float MaxVisibilityTime = 3;
    public float FadeOutTime = 0.2f;
    public Action<AudioClip?>? PlayClip;

    readonly List<GameplayEventData> pendingEvents = new(8);
    GameplayEventData? current;
    float elapsed;
    float fadeLeft = -1;

    public bool EventIsActive => current is not null;
    public GameplayEventData? Current => current;
    public int PendingCount => pendingEvents.Count;

    /// <summary>
    /// Clears a message left from before but keeps the queue, so events added while the widget was
    /// hidden still show.
    /// </summary>
    protected override void OnVisible() => HideEvent(false);

    public void ShowEvent(GameplayEventData data, bool force = false, bool clearPending = false)
    {
        // Forcing ends the current message without a fade, but the new one still joins the end of
        // the queue: unless clearPending is set, messages already waiting come first.
        if (force)
            HideEvent(clearPending);
        else if (clearPending)
            pendingEvents.Clear();
        pendingEvents.Add(data);
    }

    public void HideEvent(bool clearPending)
    {
        current = null;
        fadeLeft = -1;
        EventGroup.SetShown(false);
        if (clearPending)
            pendingEvents.Clear();
    }

    protected override void Tick(float dt)
    {
        if (current is null)
        {
            if (pendingEvents.Count > 0)
                Begin();
            return;
        }
        if (fadeLeft >= 0)
        {
            fadeLeft -= dt;
            // With the default 0.2 s, 0.05 s left gives alpha 0.25. A zero fade time skips the
            // division and hides the message on this tick.
            if (EventGroup is not null)
                EventGroup.Alpha = FadeOutTime > 0 ? Math.Clamp(fadeLeft / FadeOutTime, 0, 1) : 0;
            if (fadeLeft <= 0)
                HideEvent(false);
            return;
        }
        elapsed += dt;
        // Judged anew each tick, so a message already up for 1.2 s starts fading as soon as
        // another is queued, while one with nothing behind it stays the full 3 s by default.
        var visibility = pendingEvents.Count > 0 ? MinVisibilityTime : MaxVisibilityTime;
        if (elapsed >= visibility)
            fadeLeft = FadeOutTime;
    }

    void Begin()
    {
        var data = pendingEvents[0];
        pendingEvents.RemoveAt(0);
        current = data;
        elapsed = 0;
        fadeLeft = -1;
        PlayClip?.Invoke(data.Sound);
        EventGroup.SetShown(true);
        // A faded-out message leaves the group at alpha 0: every new message starts fully visible.
        if (EventGroup is not null)
            EventGroup.Alpha = 1;
        NameText.SetText(data.Name);
        if (NameText is not null)
            NameText.Color = data.Color;
        var hasDescription = !string.IsNullOrEmpty(data.Description);
        if (hasDescription)
            DescriptionText.SetText(data.Description);
        // Hiding the group keeps the previous message's description from showing, since its label
        // text is not cleared.
        DescriptionGroup.SetVisibility(hasDescription);
    }
}
