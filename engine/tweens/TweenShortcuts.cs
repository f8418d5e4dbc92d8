/*
 * Creates ready-made tweens for common transform and interface properties. Each method passes
 * `Tween.To` a getter and a setter that close over the component, then calls `SetTarget` with that
 * component. `Tween.To` registers the tween, so it plays without a further call, and the returned
 * tweener can still be given an ease, delay or loops. The target is what lets `Tween.Kill` find
 * the tween by component or by its entity, and what ends it once that object is destroyed.
 */
using System.Numerics;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tweens;

/// <summary>Tweens of the usual properties, each targeting the component it moves.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The getter is not called here but when the tween starts, so a delayed tween sets off from
    /// wherever the transform is by then.
    /// </summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Interpolates with `Quaternion.Slerp`, which takes the shorter arc, so a turn of 270 degrees
    /// is shown as 90 the other way. Use `TweenLocalEuler` for turns of more than half a circle.
    /// </summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);

    /// <summary>Turns by Euler degrees (Z, X, Y), the long way round if asked: 360 about Z is a full turn.</summary>
    public static Tweener<Vector3> TweenLocalEuler(this Transform t, Vector3 endDegrees, float duration) =>
        Tween
            .To(() => Maths.Rotations.ToEuler(t.LocalRotation), v => t.LocalRotation = Maths.Rotations.FromEuler(v), endDegrees, duration)
            .SetTarget(t);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform r, Vector2 end, float duration) =>
        Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetTarget(r);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform r, Vector2 end, float duration) =>
        Tween.To(() => r.SizeDelta, v => r.SizeDelta = v, end, duration).SetTarget(r);

    public static Tweener<float> TweenAlpha(this CanvasGroup g, float end, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, end, duration).SetTarget(g);

    /// <summary>
    /// Writes all four channels, alpha included, so running it beside `TweenFade` on one graphic
    /// makes both set the alpha, and the one applied last in the frame shows.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Tweens only the alpha of a graphic's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        Tween.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration).SetTarget(g);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    /// <summary>Counts a label up or down through whole numbers.</summary>
    public static Tweener<float> TweenNumber(this Label label, float from, float to, float duration, string format = "0") =>
        Tween
            .To(() => from, v => label.Text = v.ToString(format, System.Globalization.CultureInfo.InvariantCulture), to, duration)
            .SetTarget(label);
}
