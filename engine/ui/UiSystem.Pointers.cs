/*
 * Turns polled mouse, touch and keyboard input into calls on the handlers of interface entities.
 * FrameStart runs ProcessPointers, ProcessKeyboard and TickSelectables in that order, after
 * layout, because raycasts need current rectangles. Each pointer owns one PointerEventData that
 * carries its press, drag and hover state from frame to frame, and Process takes it through
 * raycast, hover, press, drag, release and scroll. A press also moves the keyboard focus, so the
 * keyboard step that follows already sees the newly focused control.
 */
using System.Numerics;

namespace Tellimo.Engine.UI;

public sealed partial class UiSystem
{
    // The finger the input layer makes from the mouse when asked to; the mouse pointer already covers it.
    const int SimulatedMouseFinger = -100;

    readonly PointerEventData mouse = new() { PointerId = PointerEventData.MouseId };
    /// <summary>
    /// Holds an entry from the first frame a finger is seen until it ends or vanishes.
    /// </summary>
    readonly Dictionary<int, PointerEventData> fingers = [];
    /// <summary>
    /// Ids to drop once both finger loops are done; empty between frames.
    /// </summary>
    readonly List<int> endedFingers = [];
    bool mouseSeen;
    /// <summary>
    /// May still refer to a destroyed or disabled control, so read it through Selected, which
    /// returns null for those.
    /// </summary>
    Component? selected;

    /// <summary>
    /// The delegate's first type argument tells Execute which interface to look for. Keeping one
    /// static delegate per event avoids creating one on each call.
    /// </summary>
    static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);

    /// <summary>The control with keyboard focus (a text field being typed in, the last pressed button).</summary>
    public Component? Selected => selected.IsAlive() && selected.IsActiveAndEnabled ? selected : null;

    /// <summary>The mouse pointer's state, for widgets and tests.</summary>
    public PointerEventData Mouse => mouse;

    /// <summary>Gives keyboard focus to a control (or to none).</summary>
    public void Select(Component? target)
    {
        if (ReferenceEquals(selected, target))
            return;
        var previous = selected;
        // Assigned before the callbacks, so OnDeselect and OnSelect already find the new control
        // as the selected one.
        selected = target;
        if (previous is ISelectHandler old && previous.IsAlive())
            Guard.Run(() => old.OnDeselect(), $"[{previous.GetType().Name}] Deselect failed");
        if (target is ISelectHandler now)
            Guard.Run(() => now.OnSelect(), $"[{target.GetType().Name}] Select failed");
    }

    /// <summary>True when any pointer is over interface that catches it (so a game can ignore that click).</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MouseId) =>
        pointerId == PointerEventData.MouseId
            ? mouse.Hovered is not null
            : fingers.TryGetValue(pointerId, out var f) && f.Hovered is not null;

    void ProcessPointers(EngineHost host)
    {
        var now = host.Time.UnscaledTimeExact;
        var position = Input.MousePosition;
        // Seeds the position on the first frame so that the first Delta is zero instead of a jump
        // from the default position.
        if (!mouseSeen)
        {
            mouseSeen = true;
            mouse.Position = position;
        }
        var pressed = Input.GetMouseButtonDown(MouseButton.Left);
        var released = Input.GetMouseButtonUp(MouseButton.Left);
        if (Input.CursorLocked)
        {
            // A locked cursor belongs to the game; let go of whatever it held.
            if (mouse.IsPressed)
                Process(mouse, mouse.Position, false, true, Vector2.Zero, now);
            Hover(mouse, null);
        }
        else
            Process(mouse, position, pressed, released, Input.MouseScroll, now);

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == SimulatedMouseFinger)
                continue;
            if (!fingers.TryGetValue(t.FingerId, out var data))
            {
                data = new PointerEventData { PointerId = t.FingerId, Position = t.Position };
                fingers[t.FingerId] = data;
            }
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Only a touch in its Began phase can press; a finger first seen in a later phase just
            // hovers.
            Process(data, t.Position, t.Phase == TouchPhase.Began && !data.IsPressed, ended, Vector2.Zero, now);
            if (ended)
            {
                Hover(data, null);
                endedFingers.Add(t.FingerId);
            }
        }
        foreach (var (id, data) in fingers)
        {
            var present = false;
            for (var i = 0; i < touches.Count; i++)
                present |= touches[i].FingerId == id;
            // A finger that left the list without an Ended or Canceled phase is released at its
            // last known position, so no control stays pressed or hovered.
            if (!present && !endedFingers.Contains(id))
            {
                if (data.IsPressed)
                    Process(data, data.Position, false, true, Vector2.Zero, now);
                Hover(data, null);
                endedFingers.Add(id);
            }
        }
        foreach (var id in endedFingers)
            fingers.Remove(id);
        endedFingers.Clear();
    }

    void Process(PointerEventData data, Vector2 position, bool pressed, bool released, Vector2 scroll, double now)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = scroll;
        data.Used = false;
        RaycastAll(position, hits);
        data.Raycast = hits.Count > 0 ? hits[0] : null;
        // Taken out of hits before any handler runs, because a handler that calls Raycast refills
        // that shared list.
        var over = hits.Count > 0 ? hits[0].Entity : null;
        Hover(data, over);

        if (pressed)
            Press(data, over, now);

        if (data.IsPressed && data.PointerDrag is not null)
        {
            // With the default threshold of 8, a press at (100, 100) is not yet a drag at (105,
            // 105), 7.1 pixels away, but is one at (106, 106), 8.5 away.
            if (!data.IsDragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
            {
                data.IsDragging = true;
                Execute(data.PointerDrag, data, BeginDrag);
                if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
                {
                    // Dragging a list by one of its buttons scrolls the list; the button lets go without a click.
                    Execute(data.PointerPress, data, Up);
                    data.PointerPress = null;
                }
                // Also covers an entity that is both pressed and dragged: after a drag its release
                // brings no click.
                data.EligibleForClick = false;
            }
            if (data.IsDragging && data.Delta != Vector2.Zero)
                Execute(data.PointerDrag, data, Drag);
        }

        // Runs after press and drag, so a press and release within one frame still click, and the
        // last movement arrives before EndDrag.
        if (released && data.IsPressed)
            Release(data, over);

        if (scroll != Vector2.Zero)
            ExecuteHierarchy(over, data, Scroll);
    }

    void Press(PointerEventData data, Entity? over, double now)
    {
        data.IsPressed = true;
        data.IsDragging = false;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        data.PressRaycast = data.Raycast;
        data.Button = MouseButton.Left;
        var down = ExecuteHierarchy(over, data, Down);
        var click = FindHandler<IPointerClickHandler>(over);
        // The entity that took the down event counts as pressed; without one, the nearest click
        // handler does, so click-only entities work too.
        var press = down ?? click;
        // PointerPress still names the previous press here, since Release leaves it set. With the
        // default 0.35 seconds, a click at 10.0 followed by a press on the same entity at 10.2
        // counts 2, and one at 10.4 starts again at 1.
        if (press is not null && press == data.PointerPress && now - data.LastClickTime < DoubleClickTime)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.PointerPress = press;
        data.PointerDrag = FindHandler<IDragHandler>(over);

        var selectable = FindSelectable(over);
        // A null result clears the focus, so pressing an empty area ends text entry.
        Select(selectable);
    }

    /// <summary>
    /// Climbs to the nearest enabled ISelectHandler. A non-interactable Selectable ends the search
    /// with null, so focus does not pass to a parent behind it.
    /// </summary>
    static Component? FindSelectable(Entity? over)
    {
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            var list = t.Entity.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is ISelectHandler && list[i].IsActiveAndEnabled)
                    return list[i] is Selectable { IsInteractable: false } ? null : list[i];
        }
        return null;
    }

    void Release(PointerEventData data, Entity? over)
    {
        data.IsPressed = false;
        if (data.PointerPress is { } press)
        {
            Execute(press, data, Up);
            // A click needs the pointer to be released over the entity it pressed; sliding off
            // first gives Up without Click.
            var clickTarget = FindHandler<IPointerClickHandler>(over);
            if (data.EligibleForClick && clickTarget == press)
            {
                data.LastClickTime = EngineHost.Current?.Time.UnscaledTimeExact ?? 0;
                Execute(press, data, Click);
            }
        }
        if (data.IsDragging && data.PointerDrag is not null)
            Execute(data.PointerDrag, data, EndDrag);
        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PointerDrag = null;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it reached, along both chains of parents.</summary>
    void Hover(PointerEventData data, Entity? over)
    {
        data.Hovered = over;
        var chain = data.NewChain;
        chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            chain.Add(t.Entity);
        // Chains run from the innermost entity outwards: exits go child first, enters parent
        // first. Moving between two buttons of one panel sends the panel nothing, as it is in both
        // chains.
        var old = data.HoverChain;
        for (var i = 0; i < old.Count; i++)
            if (!chain.Contains(old[i]))
                Execute(old[i], data, Exit);
        for (var i = chain.Count - 1; i >= 0; i--)
            if (!old.Contains(chain[i]))
                Execute(chain[i], data, Enter);
        old.Clear();
        old.AddRange(chain);
    }

    void ProcessKeyboard()
    {
        if (selected is not null && !selected.IsAlive())
            selected = null;
        if (Input.GetKeyDown(Key.Tab) && Selected is InputField field)
        {
            var next = NextField(field, Input.Shift ? -1 : 1);
            if (next is not null && next != field)
            {
                Select(next);
                // Stops here so the newly focused field does not handle the same Tab press.
                return;
            }
        }
        if (Selected is IKeyboardHandler keys)
            Guard.Run(keys, static k => k.OnKeyboard(), static k => $"[{k.GetType().Name}] Keyboard handling failed");
    }

    readonly List<InputField> fields = [];

    InputField? NextField(InputField from, int direction)
    {
        fields.Clear();
        foreach (var canvas in Canvas.Active)
            canvas.Entity.GetComponentsInChildren(fields);
        // Leaves out fields that cannot take input; if the starting field is among them, its index
        // is -1 and the result is null.
        fields.RemoveAll(f => !f.IsInteractable || !f.IsActiveAndEnabled);
        var index = fields.IndexOf(from);
        if (fields.Count == 0 || index < 0)
            return null;
        // The remainder keeps its sign in C#, hence the added Count: from index 0 of 3 going back,
        // (-1 + 3) % 3 gives 2, the last field.
        return fields[((index + direction) % fields.Count + fields.Count) % fields.Count];
    }

    static void TickSelectables(float unscaledDelta)
    {
        var list = Selectable.Active;
        // Count is read again on each pass, so a Tick that shortens the list does not push the
        // index past its end.
        for (var i = 0; i < list.Count; i++)
            list[i].Tick(unscaledDelta);
    }
}
