using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>
/// On a player's networked object. On the server, each tick, it gathers the providers of the observed player (the
/// player itself, or the one it spectates) and writes their cells straight into the runner's cell set of the
/// player who receives them. A failed gathering leaves the set as it was.
/// </summary>
[ExecutionPriority(21000)]
public partial class PlayerInterestManager : NetworkBehaviour
{
    static readonly HashSet<int> _gizmoCells = [];
    static readonly List<NetworkObject> _objectsInPlayerInterest = [];

    /// <summary>Reference to view that provides interest for the player.</summary>
    PlayerInterestView? _interestView;
    PlayerRef _player;
    PlayerRef _observedPlayer;
    int _lastUpdateTick;
    bool _isUpdateRequested;
    int _interestCellCount;
    PlayerInterestView? _interestViewBackup;
    readonly InterestProviderSet _interestProviders = new();

    /// <summary>The player who receives the cells: the object's input authority.</summary>
    public PlayerRef Player => _player;

    /// <summary>The player whose view decides the cells; writing none returns to observing oneself.</summary>
    public PlayerRef ObservedPlayer
    {
        get => _observedPlayer.RawEncoded > 0 ? _observedPlayer : _player;
        set => _observedPlayer = value;
    }

    public PlayerInterestView? InterestView
    {
        get => _interestView;
        set => _interestView = value;
    }

    public int LastUpdateTick => _lastUpdateTick;

    public int InterestCellCount => _interestCellCount;

    public static HashSet<int> GizmoInterestCells => _gizmoCells;

    public InterestProviderSet InterestProviders => _interestProviders;

    /// <summary>Whether this tick's update may run; by default every forward tick, or when requested.</summary>
    protected virtual bool CanUpdatePlayerInterest(bool isUpdateRequested) => isUpdateRequested || Runner!.IsForward;

    protected virtual void BeforePlayerInterestUpdate() { }

    protected virtual void AfterPlayerInterestUpdate(bool success, PlayerInterestView? playerView) { }

    protected virtual void OnSpawned() { }

    protected virtual void OnDespawned(NetworkRunner runner, bool hasState) { }

    protected virtual void OnFixedUpdateNetwork() { }

    protected virtual void OnRender() { }

    public void RequestInterestUpdate() => _isUpdateRequested = true;

    public void RefreshPlayerProperties() => UpdatePlayerProperties();

    public bool TryGetObservedPlayerView(out PlayerInterestView? observedPlayerView)
    {
        observedPlayerView = null;
        return Runner.GetGlobalInterestManager() is { } m
            && m.TryGetPlayerView(ObservedPlayer, out observedPlayerView)
            && observedPlayerView is not null;
    }

    /// <summary>Only a server (dedicated or host) that sends by interest writes cells; clients never do.</summary>
    public static bool IsInterestManagementActive(NetworkRunner? runner) =>
        runner.IsAlive() && runner.IsRunning && runner.Mode is GameMode.Server or GameMode.Host && runner.InterestManagement;

    /// <summary>Applies a gathered set: cleared cells, then every provider from the last Override one on, in sort order.</summary>
    public static void GetInterestCells(InterestProviderSet interestProviders, PlayerInterestView playerView, HashSet<int> cells)
    {
        cells.Clear();
        interestProviders.Sort();
        var values = interestProviders.ReadOnlyValues;
        for (var i = Math.Max(0, interestProviders.GetLastOverrideProviderIndex()); i < values.Count; i++)
            values[i].GetCellsForPlayer(playerView, cells);
    }

    protected override void OnCreate()
    {
        if (!_interestView.IsAlive())
            _interestView = GetComponent<PlayerInterestView>();
        _interestViewBackup = _interestView;
    }

    public override void Spawned()
    {
        _player = Object!.InputAuthority;
        if (_player.RawEncoded > 0)
            Runner.GetGlobalInterestManager()?.RegisterPlayerManager(_player, this);
        UpdatePlayerProperties();
        OnSpawned();
    }

    public override void FixedUpdateNetwork()
    {
        // A bot is sent nothing, so its pass is over at the first checks; two reads of the clock round it would cost
        // more than the pass, a hundred bots a tick. Only the players who are sent snapshots are timed.
        if (_player.IsBot)
        {
            UpdatePlayerProperties();
            UpdatePlayerInterests();
        }
        else
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            UpdatePlayerProperties();
            UpdatePlayerInterests();
            Runner!.Costs.InterestTime += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
        OnFixedUpdateNetwork();
    }

    public override void Render()
    {
        UpdatePlayerProperties();
        OnRender();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        OnDespawned(runner, hasState);
        runner.GetGlobalInterestManager()?.UnregisterPlayerManager(_player, this);
        _interestView = _interestViewBackup;
        _interestCellCount = 0;
        _player = PlayerRef.None;
        _observedPlayer = PlayerRef.None;
        _lastUpdateTick = 0;
        _isUpdateRequested = false;
        _interestProviders.Clear();
    }

    internal void UpdatePlayerInterests()
    {
        var runner = Runner;
        if (!IsInterestManagementActive(runner))
            return;
        if (_player.RawEncoded <= 0 || _player == runner!.LocalPlayer)
            return;
        if (!CanUpdatePlayerInterest(_isUpdateRequested))
            return;
        _isUpdateRequested = false;
        BeforePlayerInterestUpdate();
        var cells = runner.GetAreaOfInterestCells(_player);
        if (cells is null || runner.GetGlobalInterestManager() is not { } manager)
        {
            AfterPlayerInterestUpdate(false, null);
            return;
        }
        var success = manager.GetProvidersForPlayer(ObservedPlayer, _interestProviders, out var view);
        if (success)
        {
            GetInterestCells(_interestProviders, view!, cells);
            _lastUpdateTick = runner.Tick;
        }
        _interestCellCount = cells.Count;
        AfterPlayerInterestUpdate(success, success ? view : null);
    }

    /// <summary>Follows the object's input authority, which may change at run time.</summary>
    void UpdatePlayerProperties()
    {
        if (Object is not { } o)
            return;
        if (o.InputAuthority != _player)
        {
            var manager = Runner.GetGlobalInterestManager();
            manager?.UnregisterPlayerManager(_player, this);
            _player = o.InputAuthority;
            if (_player.RawEncoded > 0)
                manager?.RegisterPlayerManager(_player, this);
        }
        if (_interestView is not null && !_interestView.IsAlive())
            _interestView = null;
    }
}
