namespace Tellimo.Engine.UI;

/// <summary>
/// Something an interface element draws: a tinted shape, image or text inside its rectangle. Graphics with
/// <see cref="RaycastTarget"/> on catch the pointer.
/// </summary>
public abstract class Graphic : Component
{
    Color color = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Pointers hit this graphic (and so its entity and parents) when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a control puts on top of <see cref="Color"/> for its hover, pressed and disabled states.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform =>
        Transform as RectTransform
        ?? throw new InvalidOperationException($"[{Entity.Name}] {GetType().Name} needs a user-interface entity (Entity.CreateUi).");

    /// <summary>The colour actually drawn: the tint times the control state.</summary>
    public Color DrawColor => color * StateTint;

    /// <summary>Emits this graphic's drawing for the current frame.</summary>
    protected internal abstract void OnDraw(UiDrawContext context);

    /// <summary>Whether a canvas point hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => RectTransform.ContainsCanvasPoint(canvasPoint);
}

/// <summary>Clips its children (and itself) to its rectangle: the viewport of a scroll view, a mask.</summary>
public sealed class RectMask : Component { }

/// <summary>Draws after the children of its entity (a caret over a text field's label).</summary>
public interface IPostDraw
{
    void OnPostDraw(UiDrawContext context);
}
