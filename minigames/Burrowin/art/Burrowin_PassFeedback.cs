/*
 * Turns the manager's Started and Passed events into sound and a floating bonus label. OnCreate
 * adds the audio source and, if a hud is set, builds one hidden label that each pass reuses.
 * OnEnable and OnDisable pair the subscriptions, so events are answered only while the component
 * is enabled. Without a hud, passes are still heard.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Burrowin;

/// <summary>
/// Answers the start with a rush of air, and every passed obstacle with a swish and its bonus rising and fading over
/// the middle of the view.
/// </summary>
public sealed class Burrowin_PassFeedback : Component
{
    public Burrowin_GameManager? manager;
    public Entity? hud;

    Label? popup;
    AudioSource? source;

    protected override void OnCreate()
    {
        source = Entity.AddComponent<AudioSource>();
        source.Group = AudioMixer.Effects;
        if (hud is not null)
        {
            popup = new UiBuilder(hud).Label("PassBonus", "", Place.Center(300, 80, 0, 150), TextRole.Title);
            popup.Color = BurrowinTuning.RibGlow;
            popup.FontSize = 44;
            popup.Entity.SetActive(false);
        }
    }

    /// <summary>
    /// Keep manager the same while enabled, since OnDisable unsubscribes from whichever manager the
    /// field then holds.
    /// </summary>
    protected override void OnEnable()
    {
        if (manager is null)
            return;
        manager.Passed += OnPassed;
        manager.Started += OnStarted;
    }

    protected override void OnDisable()
    {
        if (manager is null)
            return;
        manager.Passed -= OnPassed;
        manager.Started -= OnStarted;
    }

    void OnStarted() => source?.PlayOneShot(Engine.Audio.Synthesis.Sfx.Whoosh, 0.9f);

    void OnPassed(int difficulty)
    {
        source?.PlayOneShot(difficulty >= 3 ? BurrowinSounds.BigPass : BurrowinSounds.Pass, 0.8f);
        if (popup is null)
            return;
        // A pass may come before the last 0.7 second animation ends, so old tweens on both targets
        // stop before the label is reset.
        Tween.Kill(popup.Transform);
        Tween.Kill(popup);
        popup.Entity.SetActive(true);
        popup.Text = "+" + (5 * difficulty);
        // Difficulty 7 shows "+35" but clamps to index 4, so ObstacleColors needs at least five
        // entries.
        popup.Color = BurrowinTuning.ObstacleColors[Math.Clamp(difficulty - 1, 0, 4)];
        var rt = popup.Entity.RectTransform!;
        rt.AnchoredPosition = new Vector2(0, 130);
        rt.LocalScale = new Vector3(0.6f);
        rt.TweenScale(1.15f, 0.18f).SetEase(Ease.OutBack);
        rt.TweenAnchoredPosition(new Vector2(0, 185), 0.7f).SetEase(Ease.OutCubic);
        popup.TweenFade(0, 0.7f).SetEase(Ease.InQuad).OnKill(() => { });
    }
}
