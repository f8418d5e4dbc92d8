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
