using System.Numerics;

namespace Tellimo.Engine.UI;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>Told when it becomes, or stops being, the selected control (keyboard focus).</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}

/// <summary>The selected control receives the frame's keys and typed text.</summary>
public interface IKeyboardHandler
{
    void OnKeyboard();
}

/// <summary>What the pointer hit: the graphic, its entity, its canvas, and its place in draw order (higher is on top).</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Depth)
{
    public Entity Entity => Graphic.Entity;
}

/// <summary>
/// One pointer (the mouse, or one finger) as the event system sees it. Positions are input pixels, origin
/// bottom-left, Y up; <see cref="CanvasPosition"/> gives canvas units.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's pointer id.</summary>
    public const int MouseId = -1;

    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public MouseButton Button { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsDragging { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Wheel movement this frame (positive Y scrolls up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The entity under the pointer, top-most.</summary>
    public Entity? Hovered { get; internal set; }

    /// <summary>The entity that took the press (the nearest that handles down or click).</summary>
    public Entity? PointerPress { get; internal set; }

    /// <summary>The entity being dragged.</summary>
    public Entity? PointerDrag { get; internal set; }

    /// <summary>The top hit under the pointer this frame.</summary>
    public RaycastResult? Raycast { get; internal set; }

    /// <summary>The top hit when the press began.</summary>
    public RaycastResult? PressRaycast { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>A handler may set this to stop the event bubbling further (scroll).</summary>
    public bool Used { get; set; }

    internal bool EligibleForClick;
    internal double LastClickTime = double.NegativeInfinity;
    internal readonly List<Entity> HoverChain = [];
    internal readonly List<Entity> NewChain = [];

    /// <summary>The position in units of a canvas.</summary>
    public Vector2 CanvasPosition(Canvas canvas) => canvas.FromInputPixels(Position);

    public override string ToString() => $"pointer {PointerId} at {Position} over {Hovered?.Name ?? "nothing"}";
}
