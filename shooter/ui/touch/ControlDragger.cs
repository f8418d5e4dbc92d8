/*
 * Passes presses and drag movements on one touch control to the customisation view, which does the
 * actual work; until owner and rect are set, normally by Bind, events are dropped.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>Forwards a control's press and drags to the customisation view.</summary>
public sealed class ControlDragger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public UIControlsCustomizationView? owner;
    public RectTransform? rect;

    public void Bind(UIControlsCustomizationView view)
    {
        owner = view;
        // The cast throws if this component sits on an entity without a RectTransform.
        rect = (RectTransform)Transform;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (owner is not null && rect is not null)
            owner.OnControlPointerDown(rect);
    }

    public void OnPointerUp(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (owner is not null && rect is not null)
            owner.OnControlDragged(rect, e.Delta);
    }
}
