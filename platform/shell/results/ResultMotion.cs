/*
 * Plays the entrance of a result screen or panel, replacing any fade or spring still running on
 * it, with unscaled tweens that run even while game time is stopped.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.CommonUI;

/// <summary>How a result screen arrives: its card springs up from below and fades in, the score counts up, a jingle plays.</summary>
static class ResultMotion
{
    public const float Duration = 0.45f;

    public static void Reveal(Entity screen, Label? score, int finalScore)
    {
        var group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
        Tween.Kill(group);
        group.Alpha = 0;
        group.TweenAlpha(1, Duration * 0.6f).SetUpdate(unscaled: true).SetTarget(group);
        if (screen.FindDeep("Card") is { RectTransform: { } card })
        {
            Tween.Kill(card);
            // Read before the card is moved 80 down, because this position is where the spring
            // ends.
            var rest = card.AnchoredPosition;
            card.AnchoredPosition = rest - new Vector2(0, 80);
            card.TweenAnchoredPosition(rest, Duration).SetEase(Ease.OutBack).SetUpdate(unscaled: true).SetTarget(card);
        }
        if (score is not null && finalScore > 0)
            score.TweenNumber(0, finalScore, 0.8f).SetEase(Ease.OutCubic).SetUpdate(unscaled: true);
        ShellSounds.Play(Lost(screen) ? Sfx.LoseJingle : Sfx.WinJingle);
    }

    /// <summary>
    /// The losing panel carries LostUI on the entity passed in, so the search must include that
    /// entity itself. A draw has no LostUI and gets the winning jingle.
    /// </summary>
    static bool Lost(Entity screen) => screen.GetComponentInChildren<LostUI>() is not null;
}
