using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>
/// The interest registry of one runner, on the runner's own entity: the providers that apply to every player
/// (permanent or timed, aged in real time), every player view, and each player's manager. It gathers, for one
/// player, every provider that applies to that player.
/// </summary>
public partial class GlobalInterestManager : Component
{
    public enum EInterestCellSize
    {
        Default = 0,
        _8 = 8,
        _16 = 16,
        _24 = 24,
        _32 = 32,
        _48 = 48,
        _64 = 64,
    }

    static readonly Stack<RuntimeProvider> _runtimeProvidersPool = new();

    /// <summary>Size of each cell in the interest grid. Use only for Client/Server architecture.</summary>
    public EInterestCellSize InterestCellSize;

    readonly RuntimeProviderList _runtimeProviders = new(_runtimeProvidersPool);
    readonly List<PlayerInterestView> _playerInterestViews = [];
    readonly Dictionary<PlayerRef, PlayerInterestManager> _playerInterestManagers = [];

    public RuntimeProviderList RuntimeProviders => _runtimeProviders;

    protected override void OnCreate()
    {
        if (GetComponent<NetworkRunner>() is null)
            Log.Error($"{GetType().Name} should be instantiated on a game object with {nameof(NetworkRunner)}");
        if (InterestCellSize != EInterestCellSize.Default)
        {
            InterestGrid.CellSize = (int)InterestCellSize;
            Log.Warning(string.Format("[{0}] Set interest cell size to {1}m.", GetType().Name, (int)InterestCellSize));
        }
    }

    protected override void OnUpdate()
    {
        if (_runtimeProviders.Count > 0)
            _runtimeProviders.Age(Time.UnscaledDeltaTime);
    }

    public bool RegisterProvider(IInterestProvider interestProvider, float duration) =>
        _runtimeProviders.Register(interestProvider, duration);

    public bool UnregisterProvider(IInterestProvider interestProvider, bool recursive) =>
        _runtimeProviders.Unregister(interestProvider, recursive);

    /// <summary>Every live global provider (and, when recursive, those below them), sorted.</summary>
    public void GetProviders(InterestProviderSet interestProviders, bool recursive)
    {
        interestProviders.Clear();
        for (var i = 0; i < _runtimeProviders.Count; i++)
        {
            var r = _runtimeProviders[i];
            if (!r.IsLive)
                continue;
            interestProviders.Add(r.Provider!);
            if (recursive)
                r.Provider!.GetProviders(interestProviders, true);
        }
        interestProviders.Sort();
    }

    public bool GetProvidersForPlayer(PlayerRef player, InterestProviderSet interestProviders) =>
        GetProvidersForPlayer(player, interestProviders, out _);

    /// <summary>
    /// Gathers, sorted, every provider that applies to <paramref name="player"/>: its view and what is registered
    /// under it, then the global providers interested in that view. False without a live manager and view.
    /// </summary>
    public bool GetProvidersForPlayer(PlayerRef player, InterestProviderSet interestProviders, out PlayerInterestView? playerView)
    {
        interestProviders.Clear();
        playerView = null;
        if (!_playerInterestManagers.TryGetValue(player, out var manager) || !manager.IsAlive() || manager.Player != player)
            return false;
        playerView = manager.InterestView;
        if (!playerView.IsAlive())
        {
            playerView = null;
            return false;
        }
        IInterestProvider view = playerView;
        if (view.IsPlayerInterested(playerView))
        {
            interestProviders.Add(view);
            view.GetProvidersForPlayer(playerView, interestProviders, true);
        }
        for (var i = 0; i < _runtimeProviders.Count; i++)
        {
            var r = _runtimeProviders[i];
            if (!r.IsLive || !r.Provider!.IsPlayerInterested(playerView))
                continue;
            interestProviders.Add(r.Provider);
            r.Provider.GetProvidersForPlayer(playerView, interestProviders, true);
        }
        interestProviders.Sort();
        return true;
    }

    public bool RegisterPlayerManager(PlayerRef player, PlayerInterestManager playerInterestManager)
    {
        if (player.RawEncoded <= 0)
            return false;
        _playerInterestManagers[player] = playerInterestManager;
        return true;
    }

    public bool UnregisterPlayerManager(PlayerRef player, PlayerInterestManager playerInterestManager) =>
        _playerInterestManagers.TryGetValue(player, out var m)
        && ReferenceEquals(m, playerInterestManager)
        && _playerInterestManagers.Remove(player);

    public bool TryGetPlayerManager(PlayerRef player, out PlayerInterestManager? playerInterestManager)
    {
        if (_playerInterestManagers.TryGetValue(player, out var m) && m.IsAlive() && m.Player == player)
        {
            playerInterestManager = m;
            return true;
        }
        playerInterestManager = null;
        return false;
    }

    public bool RegisterPlayerView(PlayerInterestView playerView)
    {
        if (_playerInterestViews.Contains(playerView))
            return false;
        _playerInterestViews.Add(playerView);
        return true;
    }

    public bool UnregisterPlayerView(PlayerInterestView playerView) => _playerInterestViews.Remove(playerView);

    /// <summary>True whenever the player's manager is found, even when it has no view (the view is then none).</summary>
    public bool TryGetPlayerView(PlayerRef player, out PlayerInterestView? playerView)
    {
        if (TryGetPlayerManager(player, out var manager))
        {
            playerView = manager!.InterestView.IsAlive() ? manager.InterestView : null;
            return true;
        }
        playerView = null;
        return false;
    }
}
