/*
 * Shows the points for one pass on a single reused label. Show stops whatever is still running,
 * resets text, colour and position, then starts a rise and a fade; the end of the fade calls Hide,
 * which puts the label back to its resting state.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Halvex;

/// <summary>The "+points" pop-up: rises from above the ring and fades, then waits hidden for the next pass.</summary>
public sealed class HalvexPopup : Component
{
    public static readonly Vector2 Start = new(0, 190);
    public const float RiseTo = 400;

    public Label? text;

    public int Shown { get; private set; }

    protected override void OnStart() => Hide();

    public void Show(int points)
    {
        if (text is null || text.Entity.Transform is not RectTransform rect)
            return;
        // An earlier fade left running would dim the new text and then hide it too soon.
        Tween.Kill(this);
        Tween.Kill(text);
        Shown++;
        text.Text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Entity.SetActive(true);
        // For example, 14 points show white, 15 cream and 30 gold.
        text.Color = HalvexArt.PopupColor(points);
        rect.AnchoredPosition = Start;
        rect.TweenAnchoredPosition(Start with { Y = RiseTo }, 1).SetEase(Ease.OutCubic).SetTarget(this);
        // Ends at 0.2 + 1.1 = 1.3 s, after the 1 s rise, so Hide never cuts the movement short.
        text.TweenFade(0, 1.1f).SetDelay(0.2f).SetTarget(this).OnComplete(Hide);
    }

    void Hide()
    {
        if (text is null)
            return;
        text.Entity.SetActive(false);
        if (text.Entity.Transform is RectTransform rect)
            rect.AnchoredPosition = Start;
        text.Color = Color.White;
    }
}
