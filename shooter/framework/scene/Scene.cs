using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The root of a shooter scene: it owns the scene's context and services. Initialise collects the services of its
/// own subtree; activate may span frames; the root ticks its active services each frame in the order they were added.
/// </summary>
public class Scene : Component
{
    readonly List<SceneService> _services = [];

    /// <summary>A scene that starts itself (the menu) instead of waiting for the networking driver.</summary>
    public bool SelfInitialize;

    public SceneContext Context { get; private set; } = new();

    public bool ContextReady { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public IReadOnlyList<SceneService> Services => _services;

    protected override void OnStart()
    {
        if (SelfInitialize)
            StartRoutine("SelfStart", SelfStart());
    }

    IEnumerator SelfStart()
    {
        Initialize();
        yield return Activate();
    }

    protected override void OnUpdate()
    {
        if (IsActive)
            OnTick();
    }

    protected override void OnLateUpdate()
    {
        if (IsActive)
            OnLateTick();
    }

    protected override void OnDestroy() => Deinitialize();

    public void PrepareContext() => OnPrepareContext(Context);

    public void Initialize()
    {
        if (IsInitialized)
            return;
        if (!ContextReady)
            OnPrepareContext(Context);
        OnInitialize();
        IsInitialized = true;
    }

    /// <summary>A routine the caller runs to its end; the scene is active afterwards.</summary>
    public IEnumerator Activate()
    {
        if (!IsInitialized)
            yield break;
        var inner = OnActivate();
        while (inner.MoveNext())
            yield return inner.Current;
        IsActive = true;
    }

    public void Deactivate()
    {
        if (!IsActive)
            return;
        OnDeactivate();
        IsActive = false;
    }

    public void Deinitialize()
    {
        if (!IsInitialized)
            return;
        if (IsActive)
        {
            OnDeactivate();
            IsActive = false;
        }
        OnDeinitialize();
        ContextReady = false;
        IsInitialized = false;
    }

    public void AddService(SceneService? service)
    {
        if (service is null)
        {
            Log.Error("Missing service");
            return;
        }
        if (_services.Contains(service))
        {
            Log.Error("Service " + service.Entity.Name + " already added.");
            return;
        }
        service.Initialize(this, Context);
        _services.Add(service);
    }

    public T? GetService<T>()
        where T : class
    {
        foreach (var s in _services)
            if (s is T t)
                return t;
        return null;
    }

    /// <summary>Deinitialises, then asks the application to quit.</summary>
    public void Quit()
    {
        Log.Info("[Scene] The player quits: the application ends.");
        Deinitialize();
        Application.Quit();
    }

    protected virtual void OnPrepareContext(SceneContext context)
    {
        context.PlayerData = Global.PlayerService?.PlayerData;
        context.Settings = Global.Settings;
        context.RuntimeSettings = Global.RuntimeSettings;
        context.HasInput = true;
        context.IsVisible = true;
        ContextReady = true;
    }

    protected virtual void OnInitialize() => CollectServices();

    protected virtual IEnumerator OnActivate()
    {
        foreach (var s in _services)
            s.Activate();
        yield break;
    }

    protected virtual void OnTick()
    {
        for (var i = 0; i < _services.Count; i++)
            _services[i].Tick();
    }

    protected virtual void OnLateTick()
    {
        for (var i = 0; i < _services.Count; i++)
            _services[i].LateTick();
    }

    protected virtual void OnDeactivate()
    {
        foreach (var s in _services)
            s.Deactivate();
    }

    protected virtual void OnDeinitialize()
    {
        foreach (var s in _services)
            s.Deinitialize();
        _services.Clear();
    }

    /// <summary>Every service of this root's subtree, inactive ones included, depth first.</summary>
    protected virtual void CollectServices()
    {
        foreach (var s in Entity.GetComponentsInChildren<SceneService>(includeInactive: true))
            AddService(s);
    }
}
