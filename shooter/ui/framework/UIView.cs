using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// A screen of a scene: it exists from the start and is only opened (its entity activated) and closed (deactivated)
/// by the scene's <see cref="SceneUI"/>. Which view lies on top is its fixed priority, its index among the scene's
/// views, and the back button asks the open ones in that order.
/// </summary>
public abstract class UIView : UIWidget, IBackHandler
{
    /// <summary>Takes part in the back-button chain.</summary>
    public bool _canHandleBackAction = true;

    /// <summary>The mouse cursor is free while this view is open.</summary>
    public bool _needsCursor;

    /// <summary>The view's rect is fitted to the screen's safe area.</summary>
    public bool _useSafeArea = true;

    /// <summary>Opened by the scene's UI each time it activates.</summary>
    public bool IsDefaultView;

    int _priority;
    Rect _lastSafeArea;

    Action? _hasOpened;
    Action? _hasClosed;

    /// <summary>Runs once after the next opening, then is emptied.</summary>
    public event Action? HasOpened
    {
        add => _hasOpened += value;
        remove => _hasOpened -= value;
    }

    /// <summary>Runs once after the next closing, then is emptied.</summary>
    public event Action? HasClosed
    {
        add => _hasClosed += value;
        remove => _hasClosed -= value;
    }

    public bool IsOpen { get; private set; }

    /// <summary>The view's index among its scene's views: a higher one lies over and answers back before a lower one.</summary>
    public int Priority => _priority;

    /// <summary>Whether its canvas group lets the view take input; views that only show (the HUD) say no, so they hide nothing beneath them.</summary>
    public virtual bool IsInteractable
    {
        get => CanvasGroup?.Interactable ?? true;
        set
        {
            if (CanvasGroup is { } group)
                group.Interactable = value;
        }
    }

    public virtual bool NeedsCursor => _needsCursor;

    int IBackHandler.Priority => _priority;

    bool IBackHandler.IsActive => IsOpen && _canHandleBackAction && CanHandleBackAction;

    bool IBackHandler.OnBackAction() => OnBackAction();

    /// <summary>A view may take part in the chain only at times (a dialog that must be answered).</summary>
    protected virtual bool CanHandleBackAction => true;

    protected internal virtual void OnOpen() { }

    protected internal virtual void OnClose() { }

    /// <summary>Back while this view is the highest that takes it: an interactable view closes; either way the chain stops here.</summary>
    protected internal virtual bool OnBackAction()
    {
        if (IsInteractable)
            Close();
        return true;
    }

    public void Open() => SceneUI?.Open(this);

    protected void Open(UIView view) => SceneUI?.Open(view);

    protected T? Open<T>()
        where T : UIView => SceneUI?.Open<T>();

    /// <summary>Closes this view and opens the first <typeparamref name="T"/> in its place.</summary>
    public T? Switch<T>()
        where T : UIView
    {
        Close();
        return SceneUI?.Open<T>();
    }

    public void Close()
    {
        if (SceneUI is { } ui)
        {
            ui.Close(this);
            return;
        }
        Log.Info("Closing view " + Name + " without SceneUI");
        CloseInternal();
    }

    public void SetState(bool open)
    {
        if (open)
            Open();
        else
            Close();
    }

    public void SetPriority(int priority) => _priority = priority;

    /// <summary>No other open view has a higher priority (with <paramref name="interactableOnly"/>, none that takes input); never true while closed.</summary>
    public bool IsTopView(bool interactableOnly = false) => SceneUI is not null && SceneUI.IsTopView(this, interactableOnly);

    public void UpdateSafeArea()
    {
        if (!_useSafeArea)
            return;
        var area = Screen.SafeArea;
        if (area == _lastSafeArea)
            return;
        ApplySafeArea(area);
    }

    public void ApplySafeArea(Rect area)
    {
        _lastSafeArea = area;
        if (RectTransform is not { } rt || Screen.Width <= 0 || Screen.Height <= 0)
            return;
        float w = Screen.Width,
            h = Screen.Height;
        rt.AnchorMin = new(area.X / w, area.Y / h);
        rt.AnchorMax = new((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }

    /// <summary>Every view carries a canvas group: its interactable flag is the view's.</summary>
    internal void EnsureCanvasGroup()
    {
        if (GetComponent<CanvasGroup>() is null)
        {
            Entity.AddComponent<CanvasGroup>();
            ForgetCanvasGroup();
        }
    }

    internal void OpenInternal()
    {
        if (IsOpen)
            return;
        IsOpen = true;
        Entity.SetActive(true);
        OnOpen();
        var opened = _hasOpened;
        _hasOpened = null;
        opened?.Invoke();
    }

    internal void CloseInternal()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        try
        {
            OnClose();
        }
        finally
        {
            // A view whose own closing failed still goes, or it would stay on screen taking input while closed.
            if (Entity.IsAlive())
                Entity.SetActive(false);
        }
        var closed = _hasClosed;
        _hasClosed = null;
        closed?.Invoke();
    }

    protected override void OnDeinitialize()
    {
        CloseInternal();
        _hasOpened = null;
        _hasClosed = null;
    }
}
