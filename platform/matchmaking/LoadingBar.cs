/*
 * Builds two endless tween sequences whenever the bar is enabled, one for segment size and one for
 * segment colour, and kills both when it is disabled. Both follow the order of rectTransforms, so
 * that list sets the order in which segments light up.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.SDK.Screen;

/// <summary>A row of segments that swell and brighten one after the other for as long as the bar is shown.</summary>
public sealed class LoadingBar : Component
{
    public Color color = Color.White;
    public Ease scaleUpEase = Ease.OutQuad;
    public Ease scaleDownEase = Ease.InQuad;
    public Ease fadeEase = Ease.Linear;
    public float factor = 1;
    public float scale = 1.2f;
    public float scaleUpTime = 0.6f;
    public float scaleDownTime = 0.1f;
    public List<RectTransform> rectTransforms = [];

    Sequence? pulse;
    Sequence? fade;

    public void SetColor(Color c)
    {
        // Stored as well as applied, because OnEnable and OnDisable derive their tints from the
        // field.
        color = c;
        foreach (var rt in rectTransforms)
            if (rt.Entity.GetComponent<Image>() is { } image)
                image.Color = c;
    }

    protected override void OnEnable()
    {
        pulse = Tween.Sequence();
        fade = Tween.Sequence();
        foreach (var rt in rectTransforms)
        {
            if (rt.Entity.GetComponent<Image>() is not { } image)
                continue;
            image.Color = color.WithAlpha(0.25f);
            rt.Transform.LocalScale = Vector3.One;
            // Appended tweens wait for the previous one, so one segment finishes before the next
            // starts. By default that is 0.6 + 0.1 = 0.7 s each, or 3.5 s a round for five
            // segments.
            pulse.Append(rt.Transform.TweenScale(scale, scaleUpTime * factor).SetEase(scaleUpEase));
            pulse.Append(rt.Transform.TweenScale(1f, scaleDownTime * factor).SetEase(scaleDownEase));
            fade.Append(image.TweenColor(color, scaleUpTime + scaleDownTime * factor).SetEase(fadeEase));
        }
        pulse.SetLoops(-1, LoopType.Restart).SetTarget(this);
        fade.SetLoops(-1, LoopType.Restart).SetTarget(this);
    }

    protected override void OnDisable()
    {
        // Sequences looping -1 times never end by themselves; left running, they would compete
        // with the pair the next OnEnable creates.
        pulse?.Kill();
        fade?.Kill();
        pulse = fade = null;
        foreach (var rt in rectTransforms)
        {
            rt.Transform.LocalScale = Vector3.Zero;
            if (rt.Entity.GetComponent<Image>() is { } image)
                image.Color = color.WithAlpha(0);
        }
    }
}
