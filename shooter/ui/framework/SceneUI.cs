using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>A view of a scene's UI: opened and closed by the scene's <see cref="SceneUI"/>.</summary>
public abstract class UIView : Component
{
    public SceneUI? SceneUI { get; internal set; }

    public bool IsOpen => Entity.ActiveSelf;

    /// <summary>A view that handles Escape itself (closing, or going back).</summary>
    public virtual bool HandlesBack => true;

    public void Open() => SceneUI?.Open(this);

    public void Close() => SceneUI?.Close(this);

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

/// <summary>The scene's UI service: it finds its views, opens and closes them, ticks the open ones and routes Escape to the top one.</summary>
public sealed class SceneUI : SceneService
{
    readonly List<UIView> views = [];

    public IReadOnlyList<UIView> Views => views;

    protected override void OnInitialize()
    {
        Context.UI = this;
        Entity.GetComponentsInChildren(views, includeInactive: true);
        foreach (var v in views)
            v.SceneUI = this;
    }

    public T? Get<T>()
        where T : UIView
    {
        foreach (var v in views)
            if (v is T t)
                return t;
        return null;
    }

    public T Open<T>()
        where T : UIView
    {
        var view = Get<T>() ?? throw new InvalidOperationException($"No view {typeof(T).Name} in this scene");
        Open(view);
        return view;
    }

    /// <summary>Appends every view that is a <typeparamref name="T"/>, in view order; the list is not emptied first.</summary>
    public void GetAll<T>(List<T> list)
        where T : UIView
    {
        foreach (var v in views)
            if (v is T t)
                list.Add(t);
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

    /// <summary>Whether the first <typeparamref name="T"/> is open; false when the scene has none.</summary>
    public bool IsOpen<T>()
        where T : UIView => Get<T>() is { IsOpen: true };

    public void Open(UIView view)
    {
        if (view.IsOpen)
            return;
        view.Entity.SetActive(true);
        view.OnOpen();
    }

    public void Close(UIView view)
    {
        if (!view.IsOpen)
            return;
        view.OnClose();
        view.Entity.SetActive(false);
    }

    protected override void OnTick()
    {
        if (ApplicationSettings.IsBatchServer)
            return;
        for (var i = 0; i < views.Count; i++)
            if (views[i].IsOpen)
                views[i].OnTick();
        // One press walks back one step: the topmost open view that takes it handles it. Only the peer with the
        // local devices (or the menu, which has no gameplay input) listens, so peers sharing a process don't all react.
        if (Input.GetKeyDown(Key.Escape) && (Context.HasInput || Scene is Menu))
            for (var i = views.Count - 1; i >= 0; i--)
                if (views[i].IsOpen && views[i].HandlesBack)
                {
                    views[i].OnBack();
                    break;
                }
    }
}
