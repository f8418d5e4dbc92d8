using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>
/// A networked object's contribution to players' interest: its shapes add or remove cells, and the providers
/// registered under it at run time (for a while, or for good) are visited in turn. A global provider applies to
/// every player. Always call it through <see cref="IInterestProvider"/>: the contract's members do the standard work
/// and then call this class's overridable hooks of the same names.
/// </summary>
[ExecutionPriority(20000)]
public partial class InterestProvider : NetworkBehaviour, IInterestProvider
{
    static readonly Stack<RuntimeProvider> _runtimeProvidersPool = new();

    /// <summary>This provider will be registered to global interest manager and automatically processed for every player.</summary>
    public bool IsGlobal;

    /// <summary>Defines order in which interest providers are processed. Provider with lower value will be processed first.</summary>
    public int SortOrder;

    public EInterestMode InterestMode;

    /// <summary>List of interest shapes that are processed to player interest.</summary>
    public List<InterestShape?> Shapes = [];

    /// <summary>List of child interest providers which are registered to this provider upon spawn.</summary>
    public List<InterestProvider?> ChildProviders = [];

    public static Color ChildProvidersConnectionColor = new(0, 0, 1, 1);
    public static Color RegisteredProvidersConnectionColor = new(0, 1, 0, 1);

    bool _isGlobal;
    int _sortOrder;
    EInterestMode _interestMode;
    readonly RuntimeProviderList _runtimeProviders = new(_runtimeProvidersPool);
    bool _isRegistered;
    int _version;

    Transform? IInterestProvider.Transform => this.IsAlive() ? Transform : null;

    public int Version => _version;

    int IInterestProvider.SortOrder => SortOrder;

    EInterestMode IInterestProvider.InterestMode => InterestMode;

    public RuntimeProviderList RuntimeProviders => _runtimeProviders;

    public void Release() => _version++;

    public bool RegisterProvider(IInterestProvider interestProvider, float duration) =>
        !ReferenceEquals(interestProvider, this) && _runtimeProviders.Register(interestProvider, duration);

    public bool UnregisterProvider(IInterestProvider interestProvider, bool recursive) =>
        _runtimeProviders.Unregister(interestProvider, recursive);

    public void GetProviders(InterestProviderSet interestProviders, bool recursive)
    {
        if (!_runtimeProviders.BeginWalk())
            return;
        try
        {
            for (var i = 0; i < _runtimeProviders.Count; i++)
            {
                var r = _runtimeProviders[i];
                if (!r.IsLive)
                    continue;
                interestProviders.Add(r.Provider!);
                if (recursive)
                    r.Provider!.GetProviders(interestProviders, true);
            }
        }
        finally
        {
            _runtimeProviders.EndWalk();
        }
    }

    /// <summary>Whether this provider applies to the player seen through <paramref name="playerView"/>; true by default.</summary>
    public virtual bool IsPlayerInterested(PlayerInterestView playerView) => true;

    void IInterestProvider.GetProvidersForPlayer(PlayerInterestView playerView, InterestProviderSet interestProviders, bool recursive)
    {
        if (!_runtimeProviders.BeginWalk())
            return;
        try
        {
            for (var i = 0; i < _runtimeProviders.Count; i++)
            {
                var r = _runtimeProviders[i];
                if (!r.IsLive || !r.Provider!.IsPlayerInterested(playerView))
                    continue;
                interestProviders.Add(r.Provider);
                if (recursive)
                    r.Provider.GetProvidersForPlayer(playerView, interestProviders, true);
            }
        }
        finally
        {
            _runtimeProviders.EndWalk();
        }
        GetProvidersForPlayer(playerView, interestProviders);
    }

    void IInterestProvider.GetCellsForPlayer(PlayerInterestView playerView, HashSet<int> cells)
    {
        if (InterestMode == EInterestMode.Override)
            cells.Clear();
        foreach (var shape in Shapes)
            if (shape.IsAlive())
                shape.GetCells(playerView, cells, InterestMode);
        GetCellsForPlayer(playerView, cells);
    }

    void IInterestProvider.DrawGizmosForPlayer(PlayerInterestView playerView)
    {
        DrawGizmos(playerView, false);
        OnDrawGizmosForPlayer(playerView, false);
    }

    /// <summary>Further providers for the player, after the registered ones.</summary>
    protected virtual void GetProvidersForPlayer(PlayerInterestView playerView, InterestProviderSet interestProviders) { }

    /// <summary>Further cells for the player, after the shapes.</summary>
    protected virtual void GetCellsForPlayer(PlayerInterestView playerView, HashSet<int> cells) { }

    protected virtual void OnSpawned() { }

    protected virtual void OnDespawned(NetworkRunner runner, bool hasState) { }

    protected virtual void OnFixedUpdateNetwork() { }

    protected virtual void OnRender() { }

    protected virtual void OnDrawGizmosForPlayer(PlayerInterestView playerView, bool isSelected) { }

    /// <summary>Ages the registrations: drops stale ones and timed ones that ran out.</summary>
    public void UpdateRuntimeProviders(float deltaTime) => _runtimeProviders.Age(deltaTime);

    public override void Spawned()
    {
        _isRegistered = false;
        _isGlobal = IsGlobal;
        _sortOrder = SortOrder;
        _interestMode = InterestMode;
        OnSpawned();
        foreach (var child in ChildProviders)
            if (child.IsAlive())
                RegisterProvider(child, 0);
        if (IsGlobal && Runner!.GetGlobalInterestManager() is { } manager)
            _isRegistered = manager.RegisterProvider(this, 0);
    }

    public override void FixedUpdateNetwork()
    {
        if (Runner!.IsForward)
            UpdateRuntimeProviders(Runner.DeltaTime);
        OnFixedUpdateNetwork();
    }

    public override void Render()
    {
        if (Object?.IsInSimulation != true)
            UpdateRuntimeProviders(Time.UnscaledDeltaTime);
        OnRender();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (_isRegistered && runner.GetGlobalInterestManager() is { } manager)
            manager.UnregisterProvider(this, false);
        _isRegistered = false;
        _runtimeProviders.Clear();
        OnDespawned(runner, hasState);
        IsGlobal = _isGlobal;
        SortOrder = _sortOrder;
        InterestMode = _interestMode;
        _isGlobal = false;
        _sortOrder = 0;
        _interestMode = EInterestMode.Default;
        _isRegistered = false;
        _version++;
    }

    /// <summary>The provider's overlay: its shapes, and when selected the lines to its registered or configured children.</summary>
    public void DrawGizmos(PlayerInterestView? playerView, bool isSelected)
    {
        foreach (var shape in Shapes)
            if (shape.IsAlive())
                shape.DrawGizmo(playerView);
        if (!isSelected)
            return;
        var from = Transform.Position;
        if (Object is { IsValid: true })
        {
            for (var i = 0; i < _runtimeProviders.Count; i++)
                if (_runtimeProviders[i] is { IsLive: true, Provider.Transform: { } t })
                    InterestUtility.DrawLine(from, t.Position, RegisteredProvidersConnectionColor);
        }
        else
            foreach (var child in ChildProviders)
                if (child.IsAlive())
                    InterestUtility.DrawLine(from, child.Transform.Position, ChildProvidersConnectionColor);
    }
}
