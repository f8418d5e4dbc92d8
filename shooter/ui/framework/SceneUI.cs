using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>A view of a scene's UI: opened and closed by the scene's <see cref="SceneUI"/>.</summary>
public abstract class UIView : Component
{
    public SceneUI? SceneUI { get; internal set; }

    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>Opened by the scene's UI each time it activates.</summary>
    public bool IsDefaultView;

    /// <summary>The view's index among its scene's views: a higher one lies over and answers Escape before a lower one.</summary>
    public int Priority { get; internal set; }

    /// <summary>A view that handles Escape itself (closing, or going back).</summary>
    public virtual bool HandlesBack => true;

    /// <summary>While this view is open the mouse cursor is free.</summary>
    public virtual bool NeedsCursor => false;

    /// <summary>Raised once when the view next closes, then emptied.</summary>
    public event Action? HasClosed;

    public void Open() => SceneUI?.Open(this);

    public void Close() => SceneUI?.Close(this);

    /// <summary>No other open view of higher priority exists (with <paramref name="interactableOnly"/>, none that takes input).</summary>
    public bool IsTopView(bool interactableOnly = false)
    {
        if (SceneUI is null)
            return true;
        var views = SceneUI.Views;
        for (var i = Priority + 1; i < views.Count; i++)
            if (views[i].IsOpen && (!interactableOnly || views[i].IsInteractable))
                return false;
        return true;
    }

    /// <summary>Takes input (its canvas groups let it): views that only show (the HUD) say no, so they don't hide the one beneath from Tab.</summary>
    public virtual bool IsInteractable => Tellimo.Engine.UI.CanvasGroup.Resolve(Entity).Interactable;

    internal void RaiseClosed()
    {
        var handler = HasClosed;
        HasClosed = null;
        handler?.Invoke();
    }

    /// <summary>Closes this view and opens the first <typeparamref name="T"/> in its place.</summary>
    public T? Switch<T>()
        where T : UIView
    {
        Close();
        return SceneUI?.Get<T>() is { } next ? SceneUI.Open<T>() : null;
    }

    protected internal virtual void OnOpen() { }

    protected internal virtual void OnClose() { }

    protected internal virtual void OnTick() { }

    /// <summary>Escape while this is the top view; the default closes it.</summary>
    protected internal virtual void OnBack() => Close();
}

/// <summary>
/// The scene's UI service: it finds its views, opens the default ones when it activates, opens and closes views, ticks
/// the open ones and routes Escape to the top one. A scene's own UI service builds on its hooks.
/// </summary>
public class SceneUI : SceneService
{
    readonly List<UIView> views = [];

    public IReadOnlyList<UIView> Views => views;

    protected sealed override void OnInitialize()
    {
        Context.UI = this;
        Entity.GetComponentsInChildren(views, includeInactive: true);
        for (var i = 0; i < views.Count; i++)
        {
            views[i].SceneUI = this;
            views[i].Priority = i;
        }
        OnInitializeInternal();
    }

    protected sealed override void OnDeinitialize()
    {
        // A view still open when its scene goes closes with it: whatever it subscribed to on opening (a profile, a
        // global service) would otherwise keep the whole scene alive.
        for (var i = views.Count - 1; i >= 0; i--)
            if (views[i].IsOpen)
                views[i].OnClose();
        OnDeinitializeInternal();
    }

    protected override void OnActivate()
    {
        if (ApplicationSettings.IsBatchServer)
            return;
        foreach (var v in views)
            if (v.IsDefaultView)
                Open(v);
    }

    /// <summary>Closes every open view, the highest first.</summary>
    public void CloseAllViews()
    {
        for (var i = views.Count - 1; i >= 0; i--)
            Close(views[i]);
    }

    protected virtual void OnInitializeInternal() { }

    protected virtual void OnDeinitializeInternal() { }

    /// <summary>After the open views have ticked, each frame.</summary>
    protected virtual void OnTickInternal() { }

    protected virtual void OnViewOpened(UIView view) { }

    protected virtual void OnViewClosed(UIView view) { }

    public T? Get<T>()
        where T : UIView
    {
        foreach (var v in views)
            if (v is T t)
                return t;
        return null;
    }

    public void GetAll<T>(List<T> into)
        where T : UIView
    {
        foreach (var v in views)
            if (v is T t)
                into.Add(t);
    }

    public bool IsOpen<T>()
        where T : UIView => Get<T>() is { IsOpen: true };

    public T Open<T>()
        where T : UIView
    {
        var view = Get<T>() ?? throw new InvalidOperationException($"No view {typeof(T).Name} in this scene");
        Open(view);
        return view;
    }

    public T? Close<T>()
        where T : UIView
    {
        var view = Get<T>();
        view?.Close();
        return view;
    }

    public T? Toggle<T>()
        where T : UIView
    {
        var view = Get<T>();
        if (view is null)
            return null;
        if (view.IsOpen)
            Close(view);
        else
            Open(view);
        return view;
    }

    public void Open(UIView view)
    {
        if (view.IsOpen)
            return;
        if (view.SceneUI != this)
        {
            Log.Warning("Cannot find view " + view.Entity.Name);
            return;
        }
        view.Entity.SetActive(true);
        view.OnOpen();
        OnViewOpened(view);
    }

    public void Close(UIView view)
    {
        if (!view.IsOpen)
            return;
        if (view.SceneUI != this)
        {
            Log.Warning("Cannot find view " + view.Entity.Name);
            return;
        }
        view.OnClose();
        view.Entity.SetActive(false);
        OnViewClosed(view);
        view.RaiseClosed();
    }

    /// <summary>Some open view wants the mouse cursor free.</summary>
    public bool AnyOpenViewNeedsCursor()
    {
        foreach (var v in views)
            if (v.IsOpen && v.NeedsCursor)
                return true;
        return false;
    }

    protected override void OnTick()
    {
        if (ApplicationSettings.IsBatchServer)
            return;
        for (var i = 0; i < views.Count; i++)
            if (views[i].IsOpen)
                views[i].OnTick();
        OnTickInternal();
    }

    /// <summary>
    /// One back action walks back one step: the topmost open view that takes it handles it. The scene's input service
    /// runs it on Escape, and only on the peer with the local devices (or in the menu, which has no gameplay input).
    /// </summary>
    public void RunBackAction()
    {
        for (var i = views.Count - 1; i >= 0; i--)
            if (views[i].IsOpen && views[i].HandlesBack)
            {
                views[i].OnBack();
                return;
            }
    }
}
