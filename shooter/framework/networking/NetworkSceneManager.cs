using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Gets a peer's match scene for its runner and starts the runner in it. A server or host loads the requested
/// scene (or adopts it when it is already loaded and unclaimed) and lists the session; a client finds the session
/// by name, loads the scene the server runs and connects to the address listed.
/// </summary>
public sealed class NetworkSceneManager : Component, INetworkRunnerCallbacks
{
    /// <summary>How long a listed server may stay silent before a client gives up on it.</summary>
    public const float ConnectSeconds = 10;

    /// <summary>Within this many metres of a player's camera, what changes reaches that player every tick.</summary>
    public const float FullRateDistance = 40;

    /// <summary>Makes each networked peer's transport: real UDP, or a simulated network for a soak run.</summary>
    public static Func<ITransport> CreateTransport = DefaultTransport;

    static ITransport DefaultTransport() => new UdpTransport();

    static NetworkSceneManager() => StaticState.Register(() => CreateTransport = DefaultTransport);

    /// <summary>
    /// What a server may send each client a second, everything on the wire counted: spawns, calls and the transport's
    /// headers, acknowledgements and resends, the snapshots taking the rest. The environment's TELLIMO_SNAPSHOT_CAP
    /// sets another (0: none), so an operator can weigh a link's cost against what the game would send.
    /// </summary>
    public static int MaxSendBytesPerSecond { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("TELLIMO_SNAPSHOT_CAP"), out var cap) && cap >= 0 ? cap : 13_500;

    NetworkRunner? runner;
    string? hostToken;
    SessionInfo? listed;
    float heartbeat;

    /// <summary>Busy while a scene is being loaded: nothing networked may be created then.</summary>
    public bool IsBusy { get; private set; }

    public World? SimulationScene { get; private set; }

    public bool IsConnectedToServer { get; private set; }

    /// <summary>The match scene's root, once the scene is loaded.</summary>
    public Scene? GameplayScene => SimulationScene is { IsValid: true } w ? w.FindFirst<Scene>(includeInactive: true) : null;

    /// <summary>Why the last start failed, for the menu.</summary>
    public string FailureReason { get; private set; } = "";

    public async Task<StartGameResult> StartAsync(NetworkRunner runner, GamePeer peer, NetworkObjectPool pool)
    {
        this.runner = runner;
        var request = peer.Request;
        var directory = SessionDirectoryLink.Directory;
        var address = "127.0.0.1";
        var port = (int)request.Port;
        var scenePath = Networking.ToAddressableScenePath(request.ScenePath);
        var sessionName = request.SessionName;
        if (peer.GameMode == GameMode.Client)
        {
            if (directory is null)
                return Fail(ShutdownReason.ConnectionRefused, "NoSessionDirectory");
            SessionInfo? found;
            try
            {
                found = await directory.FindAsync(request.Region, request.SessionName);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or SessionDirectoryException)
            {
                Log.Warning($"[NetworkSceneManager] Session lookup failed: {e.Message}");
                // A server may list itself in a directory it serves: when both went down together, the address it
                // was reached at tells whether the session still exists.
                if (peer.WasConnected && peer.LastFoundSession is { } last && last.Name == request.SessionName)
                    found = last;
                else
                    return Fail(ShutdownReason.ConnectionRefused, "ConnectionRefused");
            }
            if (found is null)
                return Fail(ShutdownReason.ConnectionRefused, "GameNotFound");
            peer.LastFoundSession = found;
            address = found.Address;
            port = found.Port;
            // The server says which scene it runs; a request without one (or with another) follows it.
            if (found.MapScene() is { } serverScene)
                scenePath = serverScene;
        }
        if (string.IsNullOrEmpty(scenePath))
            return Fail(ShutdownReason.ConnectionRefused, "SceneNotFound");

        IsBusy = true;
        World? world;
        try
        {
            world = (peer.GameMode == GameMode.Client ? null : UnclaimedScene(scenePath)) ?? await LoadScene(scenePath);
        }
        finally
        {
            IsBusy = false;
        }
        if (world is null || !runner.IsAlive())
            return Fail(ShutdownReason.ConnectionRefused, "SceneNotFound");
        SimulationScene = world;

        var transport = peer.GameMode == GameMode.Single ? null : CreateTransport();
        var args = new StartGameArgs
        {
            Mode = peer.GameMode,
            Transport = transport,
            Address = address,
            Port = port,
            SessionName = sessionName,
            BuildKey = "varnholt-" + ApplicationSettings.AppVersion,
            MaxPlayers = request.MaxPlayers > 0 ? request.MaxPlayers : 32,
            Templates = ISceneNetworkTemplates.Merge(ShooterTemplates.Network, world),
            ObjectProvider = pool,
            Scene = world,
            Callbacks = this,
            Physics = RunnerPhysics.ForwardTicks,
            // A server sends each client what lies in that player's interest cells, which the player objects keep.
            InterestManagement = true,
            FullRateDistance = FullRateDistance,
            MaxSendBytesPerSecond = MaxSendBytesPerSecond,
        };
        Task<StartGameResult> start;
        try
        {
            start = runner.StartGame(args);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            transport?.Dispose();
            Log.Error($"[NetworkSceneManager] Port {port} cannot be used: {e.Message}");
            return Fail(ShutdownReason.ConnectionRefused, "PortInUse");
        }
        var result = await start;
        // A listing outlives a host whose process was killed until its heartbeat lapses: nobody answering at the
        // listed address means the session is gone, as if the directory had not found it.
        if (!result.Ok && peer.GameMode == GameMode.Client && result.Message == TransportReasons.NoServer)
            return Fail(ShutdownReason.ConnectionRefused, "GameNotFound");
        if (!result.Ok)
            return result with { Message = FailureReason = result.Reason.ToString() };
        if (peer.GameMode != GameMode.Client)
        {
            IsConnectedToServer = true;
            if (IsJoinable(peer) && directory is not null && transport is not null)
                await Publish(directory, peer, runner, transport, scenePath);
        }
        return result;
    }

    /// <summary>
    /// Whether others can join the session, so that it belongs in the directory: not one played alone, as practice
    /// is (a host of one seat against bots), nor one that starts without a transport.
    /// </summary>
    static bool IsJoinable(GamePeer peer) =>
        peer.GameMode == GameMode.Server || (peer.GameMode == GameMode.Host && peer.Request.MaxPlayers != 1);

    async Task Publish(ISessionDirectory directory, GamePeer peer, NetworkRunner runner, ITransport transport, string scenePath)
    {
        var request = peer.Request;
        var port = transport is UdpTransport udp ? udp.LocalPort : (int)request.Port;
        // A public address ("-ip") may name its own port, as one behind a forwarding router does.
        var isPublic = Networking.TryParseAddress(request.IPAddress, (ushort)port, out var announced, out _);
        var address = isPublic ? announced.Host : await OwnAddressAsync(directory, transport);
        var info = new SessionInfo
        {
            Name = runner.SessionName,
            Region = request.Region,
            Lobby = request.CustomLobby,
            Address = address,
            Port = isPublic ? announced.Port : port,
            PlayerCount = PlayerCount(runner),
            MaxPlayers = ListedSeats(peer, request.MaxPlayers > 0 ? request.MaxPlayers : 32),
            Properties = Networking.CreateSessionProperties(request with { ScenePath = scenePath }),
        };
        try
        {
            hostToken = await directory.PublishAsync(info);
            listed = info;
            Log.Info($"[NetworkSceneManager] Session {info.Name} listed on port {port}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or SessionDirectoryException)
        {
            Log.Warning($"[NetworkSceneManager] The session could not be listed: {e.Message}");
        }
    }

    /// <summary>
    /// Where players reach a host that was given no address: at the one address its socket is bound to, or, bound to
    /// every address, at the one this machine reaches the directory from, which is how the directory's other users
    /// reach it too (loopback when the directory runs on this machine).
    /// </summary>
    static async Task<string> OwnAddressAsync(ISessionDirectory directory, ITransport transport)
    {
        if (transport is UdpTransport udp && !udp.BoundAddress.Equals(System.Net.IPAddress.Any))
            return udp.BoundAddress.ToString();
        return directory is HttpSessionDirectory http ? (await http.LocalAddressAsync()).ToString() : "127.0.0.1";
    }

    /// <summary>The host plays, and a dedicated server counts as one seat in the listing.</summary>
    static int PlayerCount(NetworkRunner runner) => runner.ConnectedPlayers.Count() + 1;

    /// <summary>
    /// The listing's seats: a dedicated server's own seat comes on top of its players' (the list takes it off both
    /// counts), so a server with every player seat taken is listed as full rather than refused as over-full.
    /// </summary>
    static int ListedSeats(GamePeer peer, int players) => players + (peer.GameMode == GameMode.Server ? 1 : 0);

    /// <summary>The requested scene when it is open already and no runner has it: a match scene opened on its own.</summary>
    static World? UnclaimedScene(string scenePath)
    {
        var scenes = EngineHost.Current!.Scenes;
        foreach (var world in scenes.Loaded)
        {
            if (!world.IsValid || !Networking.IsSameScene(world.Address, scenePath))
                continue;
            var claimed = false;
            foreach (var manager in scenes.FindAll<NetworkSceneManager>(includeInactive: true))
                claimed |= manager.SimulationScene == world;
            if (!claimed && world.FindFirst<NetworkRunner>(includeInactive: true) is null)
                return world;
        }
        return null;
    }

    static async Task<World?> LoadScene(string scenePath)
    {
        var scenes = EngineHost.Current!.Scenes;
        var op = scenes.Load(scenePath, LoadMode.Additive);
        var world = await op;
        return op.Succeeded ? world : null;
    }

    StartGameResult Fail(ShutdownReason reason, string message)
    {
        FailureReason = message;
        return new StartGameResult(false, reason, message);
    }

    protected override void OnUpdate()
    {
        if (hostToken is null || runner is not { IsRunning: true } || SessionDirectoryLink.Directory is not { } directory)
            return;
        heartbeat -= Time.UnscaledDeltaTime;
        if (heartbeat > 0)
            return;
        heartbeat = (float)HttpSessionDirectory.HeartbeatInterval.TotalSeconds;
        Beat(directory, hostToken, runner);
    }

    // A method of its own: captured in the frame's check, the lambda's variables would cost a closure every frame.
    void Beat(ISessionDirectory directory, string token, NetworkRunner runner) => _ = Safe(() => HeartbeatAsync(directory, token, runner));

    /// <summary>
    /// One heartbeat. A directory that no longer knows the secret (it restarted, or dropped the session while this
    /// host was unreachable) gets the session listed anew, so the server does not vanish from the list for good.
    /// </summary>
    async Task HeartbeatAsync(ISessionDirectory directory, string token, NetworkRunner runner)
    {
        try
        {
            await directory.HeartbeatAsync(token, PlayerCount(runner));
        }
        catch (SessionDirectoryException e) when (e.Status == System.Net.HttpStatusCode.Forbidden && listed is { } info)
        {
            if (hostToken != token)
                return;
            var again = info with { PlayerCount = PlayerCount(runner) };
            hostToken = await directory.PublishAsync(again);
            listed = again;
            Log.Info($"[NetworkSceneManager] Session {again.Name} listed again after the directory forgot it");
        }
    }

    /// <summary>Marks the listed session closed: nobody else may join it.</summary>
    public void CloseRoom()
    {
        if (hostToken is null || listed is null || SessionDirectoryLink.Directory is not { } directory)
            return;
        var token = hostToken;
        var info = listed with { IsOpen = false, IsVisible = false };
        _ = Safe(() => directory.UpdateAsync(token, info));
    }

    /// <summary>Takes the session out of the directory.</summary>
    public void Unlist() => _ = UnlistAsync();

    public Task? UnlistAsync()
    {
        if (hostToken is null || SessionDirectoryLink.Directory is not { } directory)
            return null;
        var token = hostToken;
        hostToken = null;
        listed = null;
        return Safe(() => directory.CloseAsync(token));
    }

    protected override void OnDestroy() => Unlist();

    static async Task Safe(Func<Task> call)
    {
        try
        {
            await call();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or SessionDirectoryException)
        {
            Log.Warning($"[NetworkSceneManager] Session directory: {e.Message}");
        }
    }

    public void OnConnectedToServer(NetworkRunner r) => IsConnectedToServer = true;

    public void OnDisconnectedFromServer(NetworkRunner r, string reason)
    {
        IsConnectedToServer = false;
        FailureReason = reason;
    }

    public void OnConnectFailed(NetworkRunner r, string reason) => FailureReason = reason;

    public void OnPlayerJoined(NetworkRunner r, PlayerRef player) =>
        (r.Scene.FindFirst<NetworkGame>(includeInactive: true))?.OnPlayerJoined(player);

    public void OnPlayerLeft(NetworkRunner r, PlayerRef player) =>
        (r.Scene.FindFirst<NetworkGame>(includeInactive: true))?.OnPlayerLeft(player);

    public void OnShutdown(NetworkRunner r, ShutdownReason reason)
    {
        IsConnectedToServer = false;
        Unlist();
    }
}
