using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The scene's UI service. It owns every view below it, found once at initialisation: it opens the default ones
/// when it activates, opens and closes views, ticks the open ones, fits them to the screen's safe area and plays the
/// UI's sounds. It is the last link of the back-button chain (priority -1). A scene's own UI service builds on its hooks.
/// </summary>
public class SceneUI : SceneService, IBackHandler
{
    /// <summary>Sound players shared by every widget of the scene; made at initialisation when none are given.</summary>
    public AudioEffect[] _audioEffects = [];

    /// <summary>The common click; the theme's click when none is given.</summary>
    public AudioSetup? _clickSound;

    /// <summary>Views opened when the service activates; the views marked as default ones when none are given.</summary>
    public UIView[] _defaultViews = [];

    readonly List<UIView> _views = [];
    ScreenOrientation? _lastScreenOrientation;

    public Canvas? Canvas { get; private set; }

    public IReadOnlyList<UIView> Views => _views;

    int IBackHandler.Priority => -1;

    bool IBackHandler.IsActive => true;

    bool IBackHandler.OnBackAction() => OnBackAction();

    /// <summary>The end of the back chain: nothing is done unless the scene's own service has a use for it.</summary>
    protected virtual bool OnBackAction() => false;

    protected sealed override void OnInitialize()
    {
        Context.UI = this;
        Canvas = GetComponent<Canvas>();
        if (_audioEffects.Length == 0)
            _audioEffects = MakeSoundPlayers(Entity);
        _clickSound ??= new AudioSetup { Clips = [Theme.Current.ClickSound()], Volume = 1 };
        Entity.GetComponentsInChildren(_views, includeInactive: true);
        if (_defaultViews.Length == 0)
            _defaultViews = [.. _views.Where(v => v.IsDefaultView)];
        for (var i = 0; i < _views.Count; i++)
        {
            var view = _views[i];
            view.EnsureCanvasGroup();
            view.Initialize(this, null);
            view.SetPriority(i);
            view.Entity.SetActive(false);
        }
        OnInitializeInternal();
        CheckSafeArea();
    }

    /// <summary>Three interface sound players under the service, so a few clicks may overlap.</summary>
    static AudioEffect[] MakeSoundPlayers(Entity under)
    {
        var holder = new Entity("UI Sounds");
        holder.Transform.SetParent(under.Transform);
        var effects = new AudioEffect[3];
        for (var i = 0; i < effects.Length; i++)
        {
            var e = new Entity("UI Sound " + i);
            e.Transform.SetParent(holder.Transform);
            e.AddComponent<AudioSource>().Group = AudioMixer.Interface;
            effects[i] = e.AddComponent<AudioEffect>();
        }
        return effects;
    }

    protected sealed override void OnDeinitialize()
    {
        OnDeinitializeInternal();
        foreach (var view in _views)
            view.Deinitialize();
        _views.Clear();
    }

    protected override void OnActivate()
    {
        if (ApplicationSettings.IsBatchServer)
            return;
        if (Canvas is not null)
            Canvas.Enabled = !ApplicationSettings.IsStrippedBatch;
        if (ApplicationSettings.IsStrippedBatch)
            return;
        foreach (var view in _defaultViews)
            Open(view);
    }

    protected override void OnDeactivate()
    {
        if (ApplicationSettings.IsBatchServer || ApplicationSettings.IsStrippedBatch)
            return;
        foreach (var view in _views)
            Close(view);
        if (Canvas.IsAlive())
            Canvas.Enabled = false;
    }

    protected override void OnTick()
    {
        if (ApplicationSettings.IsBatchServer || ApplicationSettings.IsStrippedBatch)
            return;
        CheckSafeArea();
        for (var i = 0; i < _views.Count; i++)
            if (_views[i].IsOpen)
                _views[i].Tick();
        OnTickInternal();
    }

    /// <summary>The safe area can only change with the screen's turn: every view, open or not, is fitted again then.</summary>
    void CheckSafeArea()
    {
        var orientation = Screen.Orientation;
        if (_lastScreenOrientation == orientation)
            return;
        _lastScreenOrientation = orientation;
        foreach (var view in _views)
            view.UpdateSafeArea();
    }

    protected virtual void OnInitializeInternal() { }

    protected virtual void OnDeinitializeInternal() { }

    /// <summary>After the open views have ticked, each frame.</summary>
    protected virtual void OnTickInternal() { }

    protected virtual void OnViewOpened(UIView view) { }

    protected virtual void OnViewClosed(UIView view) { }

    public void Open(UIView? view)
    {
        if (view is not null && !_views.Contains(view))
        {
            Log.Error("Cannot find view " + view.Name);
            return;
        }
        OpenView(view);
    }

    public void Close(UIView? view)
    {
        if (view is not null && !_views.Contains(view))
        {
            Log.Error("Cannot find view " + view.Name);
            return;
        }
        CloseView(view);
    }

    public void OpenView(UIView? view)
    {
        if (view is null || view.IsOpen)
            return;
        view.OpenInternal();
        OnViewOpened(view);
    }

    public void CloseView(UIView? view)
    {
        if (view is null || !view.IsOpen)
            return;
        view.CloseInternal();
        OnViewClosed(view);
    }

    /// <summary>Closes every view, in order.</summary>
    public void CloseAll()
    {
        foreach (var view in _views)
            CloseView(view);
    }

    public T? Get<T>()
        where T : UIView
    {
        foreach (var v in _views)
            if (v is T t)
                return t;
        return null;
    }

    public void GetAll<T>(List<T> into)
        where T : class
    {
        foreach (var v in _views)
            if (v is T t)
                into.Add(t);
    }

    public bool IsOpen<T>()
        where T : UIView => Get<T>() is { IsOpen: true };

    /// <summary>Opens the first <typeparamref name="T"/>; none when the scene has no such view.</summary>
    public T? Open<T>()
        where T : UIView
    {
        var view = Get<T>();
        OpenView(view);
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
            CloseView(view);
        else
            OpenView(view);
        return view;
    }

    /// <summary>
    /// The view is open and lies above every other open view (with <paramref name="interactableOnly"/>, every other
    /// one that takes input).
    /// </summary>
    public bool IsTopView(UIView view, bool interactableOnly = false)
    {
        if (!view.IsOpen)
            return false;
        var highest = -1;
        foreach (var other in _views)
            if (other != view && other.IsOpen && (!interactableOnly || other.IsInteractable))
                highest = Math.Max(highest, other.Priority);
        return view.Priority > highest;
    }

    /// <summary>Some open view wants the mouse cursor free.</summary>
    public bool AnyOpenViewNeedsCursor()
    {
        foreach (var v in _views)
            if (v.IsOpen && v.NeedsCursor)
                return true;
        return false;
    }

    public bool PlaySound(AudioSetup setup, EForceBehaviour force = EForceBehaviour.None) => _audioEffects.PlaySound(setup, force);

    public bool PlayClickSound() => _clickSound is not null && PlaySound(_clickSound, EForceBehaviour.None);
}
