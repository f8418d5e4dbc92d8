using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// A node of a scene's widget tree. Each widget's children are the nearest widgets below it; the tree is initialised
/// from its view down, turns visible and hidden with its entities, and ticks from its view down, owner first.
/// </summary>
public abstract class UIWidget : UIBehaviour
{
    readonly List<UIWidget> _children = new(16);

    public bool IsVisible { get; private set; }

    public bool IsInitalized { get; private set; }

    public SceneUI? SceneUI { get; private set; }

    public UIWidget? Owner { get; private set; }

    public IReadOnlyList<UIWidget> Children => _children;

    public SceneContext? Context => SceneUI?.Context;

    public virtual bool IsActive() => true;

    protected virtual void OnInitialize() { }

    protected virtual void OnDeinitialize() { }

    protected virtual void OnVisible() { }

    protected virtual void OnHidden() { }

    protected internal virtual void OnTick() { }

    /// <summary>Initialises the tree below; a tree with no service (a HUD shown on its own) plays no sounds.</summary>
    public void Initialize(SceneUI? sceneUI, UIWidget? owner)
    {
        if (IsInitalized)
            return;
        SceneUI = sceneUI;
        Owner = owner;
        _children.Clear();
        CollectChildren(Transform, _children);
        foreach (var child in _children)
            child.Initialize(sceneUI, this);
        OnInitialize();
        IsInitalized = true;
        if (Entity.ActiveInHierarchy)
            Visible();
    }

    public void Deinitialize()
    {
        if (!IsInitalized)
            return;
        Hidden();
        OnDeinitialize();
        foreach (var child in _children)
            child.Deinitialize();
        _children.Clear();
        IsInitalized = false;
        SceneUI = null;
        Owner = null;
    }

    public void Visible()
    {
        if (!IsInitalized || IsVisible || !Entity.ActiveSelf)
            return;
        IsVisible = true;
        foreach (var child in _children)
            child.Visible();
        OnVisible();
    }

    public void Hidden()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        OnHidden();
        foreach (var child in _children)
            child.Hidden();
    }

    public void Tick()
    {
        // In the hierarchy, not only itself: a widget may sit under a plain entity that is switched off.
        if (!IsInitalized || !IsVisible || !Entity.ActiveInHierarchy)
            return;
        OnTick();
        // By index: a child may add or remove widgets while it ticks.
        for (var i = 0; i < _children.Count; i++)
            _children[i].Tick();
    }

    public void AddChild(UIWidget? widget)
    {
        if (widget is null || widget == this)
            return;
        if (_children.Contains(widget))
        {
            Log.Error("Widget " + widget.Name + " is already added as child of " + Name);
            return;
        }
        _children.Add(widget);
        if (SceneUI is not null)
            widget.Initialize(SceneUI, this);
    }

    public void RemoveChild(UIWidget? widget)
    {
        if (widget is null)
            return;
        if (!_children.Remove(widget))
        {
            Log.Error("Widget " + widget.Name + " is not child of " + Name + " and cannot be removed");
            return;
        }
        widget.Deinitialize();
    }

    public bool PlaySound(AudioSetup? setup, EForceBehaviour force = EForceBehaviour.None)
    {
        if (setup is null)
        {
            Log.Warning("Missing click sound, parent " + Name);
            return false;
        }
        return SceneUI is not null && SceneUI.PlaySound(setup, force);
    }

    public bool PlayClickSound() => SceneUI is not null && SceneUI.PlayClickSound();

    protected override void OnEnable() => Visible();

    protected override void OnDisable() => Hidden();

    /// <summary>The nearest widgets below a transform: a widget is taken and not descended into, anything else is searched through.</summary>
    static void CollectChildren(Transform parent, List<UIWidget> into)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Entity.GetComponent<UIWidget>() is { } widget)
                into.Add(widget);
            else
                CollectChildren(child, into);
        }
    }

    /// <summary>The nearest widget on an entity or above it.</summary>
    public static UIWidget? Nearest(Entity entity)
    {
        for (Transform? t = entity.Transform; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<UIWidget>() is { } widget)
                return widget;
        return null;
    }
}
