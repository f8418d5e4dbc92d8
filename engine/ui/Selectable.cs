namespace Tellimo.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints a control's graphic takes in each state, and how long the change takes (unscaled seconds).</summary>
public readonly record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public Color For(SelectionState state) =>
        state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
}

/// <summary>
/// A control the pointer can work: it shows hover, pressed and disabled states by tinting its target graphic, and
/// it is interactable only when it says so and every canvas group above it agrees.
/// </summary>
public abstract class Selectable
    : Component,
        IPointerEnterHandler,
        IPointerExitHandler,
        IPointerDownHandler,
        IPointerUpHandler,
        ISelectHandler
{
    static readonly List<Selectable> active = [];

    static Selectable() => StaticState.Register(() => active.Clear());

    bool interactable = true;
    bool pointerInside;
    bool pointerDown;
    Color tint = Color.White;
    bool tintPlaced;

    internal static IReadOnlyList<Selectable> Active => active;

    /// <summary>The graphic tinted by state; the entity's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public StateColors Colors { get; set; } = Theme.Current.StateColors;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value)
                pointerDown = false;
        }
    }

    /// <summary>Interactable, and not switched off by a canvas group above.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.Resolve(Entity).Interactable;

    public bool IsPointerInside => pointerInside;

    public bool IsPressed => pointerDown && pointerInside && IsInteractable;

    public bool IsSelected { get; private set; }

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        active.Add(this);
        tintPlaced = false;
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        pointerInside = false;
        pointerDown = false;
    }

    /// <summary>Moves the tint towards the current state's colour.</summary>
    internal void Tick(float unscaledDelta)
    {
        if (!TargetGraphic.IsAlive())
            return;
        var target = Colors.For(State);
        if (!tintPlaced || Colors.FadeDuration <= 0)
        {
            tint = target;
            tintPlaced = true;
        }
        else
        {
            var step = unscaledDelta / Colors.FadeDuration;
            tint = new Color(
                Toward(tint.R, target.R, step),
                Toward(tint.G, target.G, step),
                Toward(tint.B, target.B, step),
                Toward(tint.A, target.A, step)
            );
        }
        TargetGraphic.StateTint = tint;
    }

    static float Toward(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        if (IsInteractable && e.PointerId < 0)
            Theme.Play(Theme.Current.HoverSound);
    }

    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable)
            pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;
}
