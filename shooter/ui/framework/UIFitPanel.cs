using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Keeps a centred panel inside its parent: on a screen narrower or shorter than the panel was laid out for (a phone
/// held upright), the panel is scaled down to fit with a margin and centred, rather than cut at the screen's edges.
/// </summary>
public sealed class UIFitPanel : Component
{
    public float Margin = 16;

    /// <summary>Off for a bar held to an edge: it shrinks about its pivot and keeps its place instead of moving to the middle.</summary>
    public bool Centre = true;

    Vector2 _laidOutAt;
    bool _captured;
    Vector2 _lastParent;

    protected override void OnEnable() => Fit(force: true);

    protected override void OnUpdate() => Fit(force: false);

    void Fit(bool force)
    {
        if (Entity.RectTransform is not { } rt || rt.Parent is not RectTransform parent)
            return;
        if (!_captured)
        {
            _laidOutAt = rt.AnchoredPosition;
            _captured = true;
        }
        var room = parent.Rect.Size;
        if (!force && room == _lastParent)
            return;
        _lastParent = room;
        var size = rt.SizeDelta;
        var reach = Centre ? new Vector2(size.X + 2 * MathF.Abs(_laidOutAt.X), size.Y + 2 * MathF.Abs(_laidOutAt.Y)) : size;
        var fits = reach.X + 2 * Margin <= room.X && reach.Y + 2 * Margin <= room.Y;
        var scale = fits ? 1 : MathF.Min((room.X - 2 * Margin) / size.X, (room.Y - 2 * Margin) / size.Y);
        scale = Math.Clamp(scale, 0.2f, 1);
        rt.LocalScale = new Vector3(scale, scale, 1);
        rt.AnchoredPosition = fits || !Centre ? _laidOutAt : Vector2.Zero;
    }
}
