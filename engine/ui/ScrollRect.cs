/*
 * Moves a content rectangle against a view in answer to dragging, the wheel and normalized
 * positions. These paths end in Move, which shifts the content and raises OnValueChanged.
 * OnBeginDrag records the start points that OnDrag measures from; OnLateUpdate estimates velocity
 * during the drag and, once OnEndDrag has cleared the flag, glides with it or brings stray content
 * back. OutOfBounds supplies the correction that the bounded modes rely on.
 */
using System.Numerics;

namespace Tellimo.Engine.UI;

public enum ScrollMovement
{
    /// <summary>Content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>Content stops at its edges.</summary>
    Clamped,

    Unrestricted,
}

/// <summary>
/// A scrolling view: a viewport that clips, and content moved by dragging (with inertia) and by the wheel. Works on
/// real time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 velocity;
    Vector2 dragStartPointer;
    Vector2 dragStartContent;
    bool dragging;
    Vector2 lastPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping area; the scroll view itself unless set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// Gates dragging, wheel, gliding and edge correction on this axis; the normalized-position
    /// setter moves it regardless.
    /// </summary>
    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>How fast a pulled edge springs back (seconds, roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 48;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => velocity;

    /// <summary>
    /// Without a Viewport, the cast needs this component's own transform to be a RectTransform.
    /// </summary>
    RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>0..1 on each axis: X 0 at the left, Y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>
    /// With content 500 tall in a 200 view, 300 is hidden; a content top 75 above the view's top
    /// reads 1 - 75 / 300 = 0.75.
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Content.IsAlive())
                return 1;
            var (view, content) = (View.Rect, Content.Rect);
            var hidden = content.Height - view.Height;
            if (hidden <= 0)
                return 1;
            return 1 - Math.Clamp((content.YMax - view.YMax) / hidden, 0, 1);
        }
        set
        {
            if (!Content.IsAlive())
                return;
            var (view, content) = (View.Rect, Content.Rect);
            var hidden = MathF.Max(0, content.Height - view.Height);
            var wanted = (1 - Math.Clamp(value, 0, 1)) * hidden;
            var current = content.YMax - view.YMax;
            Move(new Vector2(0, wanted - current));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Content.IsAlive())
                return 0;
            var (view, content) = (View.Rect, Content.Rect);
            var hidden = content.Width - view.Width;
            if (hidden <= 0)
                return 0;
            return Math.Clamp((view.X - content.X) / hidden, 0, 1);
        }
        set
        {
            if (!Content.IsAlive())
                return;
            var (view, content) = (View.Rect, Content.Rect);
            var hidden = MathF.Max(0, content.Width - view.Width);
            var wanted = Math.Clamp(value, 0, 1) * hidden;
            var current = view.X - content.X;
            // Scrolling right moves the content left, hence current - wanted: with 500 hidden, 0.5
            // wants 250, so from 100 the content moves by -150.
            Move(new Vector2(current - wanted, 0));
        }
    }

    /// <summary>
    /// A zero delta returns early, so a resting view raises no events although OnLateUpdate ends
    /// here.
    /// </summary>
    void Move(Vector2 delta)
    {
        if (delta == Vector2.Zero || !Content.IsAlive())
            return;
        Content.AnchoredPosition += delta;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content would have to move to sit inside its bounds.</summary>
    Vector2 OutOfBounds(Vector2 extra)
    {
        if (!Content.IsAlive() || Movement == ScrollMovement.Unrestricted)
            return Vector2.Zero;
        var view = View.Rect;
        var c = Content.Rect;
        // Testing a shifted copy lets callers correct a move before making it; a zero extra tests
        // the current place.
        c = new Rect(c.X + extra.X, c.Y + extra.Y, c.Width, c.Height);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= view.Width)
                offset.X = view.X - c.X;
            else if (c.X > view.X)
                offset.X = view.X - c.X;
            else if (c.XMax < view.XMax)
                offset.X = view.XMax - c.XMax;
        }
        if (Vertical)
        {
            // Content shorter than the view sits at the top.
            if (c.Height <= view.Height)
                offset.Y = view.YMax - c.YMax;
            else if (c.YMax < view.YMax)
                offset.Y = view.YMax - c.YMax;
            else if (c.Y > view.Y)
                offset.Y = view.Y - c.Y;
        }
        return offset;
    }

    Vector2 Restrict(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    public void OnBeginDrag(PointerEventData e)
    {
        // Without a canvas the pointer can't be converted to canvas units, so no drag is started.
        if (!Content.IsAlive() || View.Canvas is not { } canvas)
            return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartPointer = e.CanvasPosition(canvas);
        dragStartContent = Content.AnchoredPosition;
        lastPosition = dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Content.IsAlive() || View.Canvas is not { } canvas)
            return;
        // Measured from the start of the drag rather than added up per event, so the damping below
        // doesn't compound and the content returns when the pointer does.
        var target = dragStartContent + Restrict(e.CanvasPosition(canvas) - dragStartPointer);
        var delta = target - Content.AnchoredPosition;
        var outside = OutOfBounds(delta);
        if (Movement == ScrollMovement.Clamped)
            delta += outside;
        else if (Movement == ScrollMovement.Elastic && outside != Vector2.Zero)
        {
            // Pulling past an edge moves the content less and less.
            var view = View.Rect.Size;
            // Adding outside lands the content on the edge; the damped overshoot goes on top. The
            // sign is flipped because outside points back inwards.
            delta += outside + new Vector2(Rubber(-outside.X, view.X), Rubber(-outside.Y, view.Y));
        }
        Move(delta);
    }

    /// <summary>
    /// Levels off towards viewSize: 100 past the edge of a 200 view gives (1 - 1 / 1.275) * 200,
    /// about 43.
    /// </summary>
    static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!Content.IsAlive())
            return;
        var wheel = e.ScrollDelta;
        // Wheel up moves the content down. A horizontal-only view prefers the vertical wheel and
        // uses the sideways one when that is zero.
        var delta =
            Vertical && !Horizontal ? new Vector2(0, -wheel.Y)
            : Horizontal && !Vertical ? new Vector2(wheel.Y != 0 ? wheel.Y : wheel.X, 0)
            : new Vector2(wheel.X, -wheel.Y);
        delta = Restrict(delta * ScrollSensitivity);
        // Elastic views are corrected here too, so the wheel stops at the edge instead of
        // stretching past it.
        if (Movement != ScrollMovement.Unrestricted)
            delta += OutOfBounds(delta);
        velocity = Vector2.Zero;
        Move(delta);
    }

    protected override void OnLateUpdate()
    {
        if (!Content.IsAlive())
            return;
        var dt = Time.UnscaledDeltaTime;
        if (dragging)
        {
            var moved = Content.AnchoredPosition - lastPosition;
            var v = moved / MathF.Max(dt, 1e-4f);
            // Smooths out jitter: a 0.02 s frame takes a fifth of the new speed. Holding the
            // pointer still brings the velocity down, so a late release doesn't fling the content.
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1, dt * 10));
            lastPosition = Content.AnchoredPosition;
            return;
        }
        var outside = OutOfBounds(Vector2.Zero);
        var step = Vector2.Zero;
        if (outside != Vector2.Zero && Movement == ScrollMovement.Elastic)
        {
            // Closes a share of the remaining distance, a fifth for 0.02 s at the default 0.1. The
            // cap at 1 stops a long frame from overshooting, and the last half unit is closed at
            // once because shares alone would only creep nearer.
            var k = MathF.Min(1, dt / MathF.Max(Elasticity, 1e-3f));
            step = outside * k;
            if (outside.Length() < 0.5f)
                step = outside;
            velocity = Vector2.Zero;
        }
        else if (outside != Vector2.Zero)
        {
            // Just Clamped gets here, since OutOfBounds returns zero for Unrestricted; the content
            // jumps to its edge in one step.
            step = outside;
            velocity = Vector2.Zero;
        }
        else if (Inertia && velocity.LengthSquared() > 1)
        {
            // Raising the rate to dt makes the slowdown independent of frame rate: at the default,
            // 1000 units per second falls to 135 after one second.
            velocity *= MathF.Pow(DecelerationRate, dt);
            // An elastic glide may cross the edge; the next frame then finds it outside, drops the
            // velocity and springs back.
            step = Restrict(velocity * dt);
            if (Movement == ScrollMovement.Clamped)
                step += OutOfBounds(step);
        }
        else
            velocity = Vector2.Zero;
        Move(step);
    }
}
