using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Gives a few elements of a screen another place while the screen stands upright, where the landscape layout would
/// put them on top of one another; checked each time its entity becomes active and whenever the screen turns.
/// </summary>
public sealed class UIOrientationPlaces : Component
{
    readonly List<(RectTransform Rect, Place Landscape, Place Portrait)> _places = [];
    ScreenOrientation? _applied;

    /// <summary>Adds one element; the next update places it, even when the component was enabled before it came.</summary>
    public void Add(RectTransform rect, Place landscape, Place portrait)
    {
        _places.Add((rect, landscape, portrait));
        _applied = null;
    }

    protected override void OnEnable() => Apply(force: true);

    protected override void OnUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        var orientation = Screen.Orientation;
        if (!force && _applied == orientation)
            return;
        _applied = orientation;
        foreach (var (rect, landscape, portrait) in _places)
            if (rect.IsAlive())
                (orientation == ScreenOrientation.Portrait ? portrait : landscape).ApplyTo(rect);
    }
}
