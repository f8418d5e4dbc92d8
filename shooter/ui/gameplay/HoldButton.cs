using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>A button that acts while it is held: pressed on pointer down, released on pointer up or when the pointer leaves it.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) => Release();

    void Release()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        Released?.Invoke();
    }

    protected override void OnDisable() => Release();
}
