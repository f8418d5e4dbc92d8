using System.Globalization;
using System.Text;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The shooter's one session driver. Every way into a match ends in <see cref="StartGame"/>; each frame the driver
/// walks the session's peers, one routine at a time, through connecting and disconnecting behind the loading
/// screen, and returns to the menu once the last peer has gone.
/// </summary>
public sealed partial class Networking : Component
{
    public const string DISPLAY_NAME_KEY = "name";
    public const string MAP_KEY = "map";
    public const string TYPE_KEY = "type";
    public const string MODE_KEY = "mode";
    public const string STATUS_SERVER_CLOSED = "Server Closed";

    /// <summary>The host closed a session whose match had already ended: nothing went wrong.</summary>
    public const string STATUS_MATCH_ENDED = "Match Ended";

    public const float ConnectionTimeout = 10;
    public const float LoadTimeout = 45;

    Session? pendingSession;
    Session? currentSession;
    bool stopGameOnDisconnect;
    string loadingScene = "Varnholt-LoadingScene";
    Routine? coroutine;

    public string Status { get; private set; } = "";

    public string StatusDescription { get; private set; } = "";

    public string ErrorStatus { get; private set; } = "";

    public bool HasSession => pendingSession is not null || currentSession is not null;

    public bool IsConnecting => pendingSession is not null || (currentSession is not null && !currentSession.IsConnected);

    public bool IsConnected => currentSession is not null && pendingSession is null && currentSession.IsConnected;

    public int PeerCount => currentSession?.GamePeers.Length ?? 0;

    /// <summary>The peers of the current session (none without one).</summary>
    public IReadOnlyList<GamePeer> Peers => currentSession?.GamePeers ?? [];

    /// <summary>True while a connect, disconnect or menu routine runs.</summary>
    public bool IsBusy => coroutine is not null;

    /// <summary>True while the clean-up that answers a low-memory signal runs.</summary>
    public bool IsMemoryCleanupRunning { get; private set; }

    protected override void OnCreate()
    {
        if (Global.Settings is { } s)
            loadingScene = s.LoadingScene;
        if (EngineHost.Current is { } host)
            host.LowMemory += OnLowMemory;
    }

    protected override void OnDestroy()
    {
        if (EngineHost.Current is { } host)
            host.LowMemory -= OnLowMemory;
    }

    /// <summary>Cleans up beside whatever session routine runs; a second signal during the clean-up is ignored.</summary>
    void OnLowMemory()
    {
        if (IsMemoryCleanupRunning)
            return;
        Tellimo.Engine.Log.Warning("Low memory signaled by OS, starting proactive cleanup");
        StartRoutine(LowMemoryCleanupRoutine());
    }

    System.Collections.IEnumerator LowMemoryCleanupRoutine()
    {
        IsMemoryCleanupRunning = true;
        try
        {
            yield return CleanupMemory("LowMemory");
        }
        finally
        {
            IsMemoryCleanupRunning = false;
        }
    }

    public void StartGame(SessionRequest request)
    {
        var session = new Session();
        if (request.ExtraPeers < 0)
            request.ExtraPeers = 0;
        var scenePath = ToAddressableScenePath(request.ScenePath) ?? "";
        if (scenePath.Length > 0)
            Log($"Using addressable scene: {scenePath}");
        session.GamePeers = new GamePeer[1 + request.ExtraPeers];
        for (var i = 0; i < session.GamePeers.Length; i++)
        {
            var peer = new GamePeer
            {
                ID = i,
                ScenePath = scenePath,
                Request = request,
                UserID = i == 0 ? request.UserID : $"{request.UserID}.{i}",
                GameMode = i == 0 ? request.GameMode : GameMode.Client,
            };
            if (i > 0)
                peer.Request = request with { UserID = peer.UserID, GameMode = GameMode.Client, ExtraPeers = 0 };
            session.GamePeers[i] = peer;
        }
        session.ConnectionRequested = true;
        pendingSession = session;
        ErrorStatus = "";
        stopGameOnDisconnect = false;
        Log(
            $"StartGame() UserID:{request.UserID} GameMode:{request.GameMode} DisplayName:{request.DisplayName} SessionName:{request.SessionName} "
                + $"ScenePath:{request.ScenePath} GameplayType:{request.GameplayType} MaxPlayers:{request.MaxPlayers} ExtraPeers:{request.ExtraPeers} CustomLobby:{request.CustomLobby}"
        );
    }

    public void StopGame(string? errorStatus = null)
    {
        Log("StopGame()");
        pendingSession = null;
        stopGameOnDisconnect = false;
        if (currentSession is not null)
            currentSession.ConnectionRequested = false;
        ErrorStatus = errorStatus ?? "";
    }

    public void StopGameOnDisconnect()
    {
        Log("StopGameOnDisconnect()");
        stopGameOnDisconnect = true;
    }

    public void ClearErrorStatus() => ErrorStatus = "";

    protected override void OnUpdate()
    {
        if (pendingSession is not null)
        {
            if (currentSession is not null)
                currentSession.ConnectionRequested = false;
            else
            {
                currentSession = pendingSession;
                pendingSession = null;
            }
        }
        UpdateCurrentSession();
        if (coroutine is not null)
            return;
        if (currentSession is null || currentSession.IsConnected)
            return;
        if (pendingSession is null)
        {
            Log("Starting LoadMenuRoutine");
            coroutine = Run(LoadMenuRoutine(), "LoadMenu");
        }
        currentSession = null;
    }

    void UpdateCurrentSession()
    {
        if (currentSession is null)
        {
            Status = "";
            StatusDescription = "";
            return;
        }
        if (coroutine is not null)
            return;
        var session = currentSession;
        if (stopGameOnDisconnect)
            foreach (var peer in session.GamePeers)
                if (session.ConnectionRequested && !peer.IsConnected)
                {
                    Log("Stopping game after disconnect");
                    stopGameOnDisconnect = false;
                    StopGame();
                    return;
                }
        foreach (var peer in session.GamePeers)
        {
            var connected = peer.IsConnected;
            if (session.ConnectionRequested && !connected && !peer.Loaded && peer.CanConnect)
            {
                Status = peer.WasConnected ? "Reconnecting" : "Starting";
                Log($"Starting ConnectPeerRoutine ({Status}) - Peer {peer.ID}");
                coroutine = Run(ConnectPeerRoutine(peer, ConnectionTimeout, LoadTimeout), "ConnectPeer");
                return;
            }
            if (session.ConnectionRequested && peer.Loaded && !connected)
                Status = "Connection Lost";
            else if (!session.ConnectionRequested && (connected || peer.Loaded))
                Status = "Quitting";
            else
                continue;
            Log($"Starting DisconnectPeerRoutine ({Status}) - Peer {peer.ID}");
            coroutine = Run(DisconnectPeerRoutine(peer), "DisconnectPeer");
            return;
        }
        SwitchPeers(session);
        ValidatePeers(session);
    }

    /// <summary>Left Ctrl + Left Shift + numpad 1-3 gives input and view to one peer; 4-6 input to one and every peer in view.</summary>
    void SwitchPeers(Session session)
    {
        if (session.GamePeers.Length < 2 || !Input.GetKey(Key.LeftControl) || !Input.GetKey(Key.LeftShift))
            return;
        Key[] keys = [Key.Numpad1, Key.Numpad2, Key.Numpad3, Key.Numpad4, Key.Numpad5, Key.Numpad6];
        for (var k = 0; k < keys.Length; k++)
        {
            if (!Input.GetKeyDown(keys[k]))
                continue;
            var choice = k % 3;
            var all = k >= 3;
            if (choice >= session.GamePeers.Length)
                return;
            foreach (var peer in session.GamePeers)
                if (peer.Context is { } c)
                {
                    c.HasInput = peer.ID == choice;
                    c.IsVisible = all || peer.ID == choice;
                }
            return;
        }
    }

    void ValidatePeers(Session session)
    {
        if (session.GamePeers.Length == 0)
            return;
        var inputPeer = -1;
        var anyVisible = false;
        foreach (var peer in session.GamePeers)
        {
            if (peer.Context is not { } c)
                continue;
            if (c.HasInput)
            {
                if (inputPeer < 0)
                    inputPeer = peer.ID;
                else
                {
                    Log($"Multiple peers with input is not allowed, turning off input for peer {peer.ID}");
                    c.HasInput = false;
                }
            }
            anyVisible |= c.IsVisible;
        }
        if (session.GamePeers[0].Context is not { } first)
            return;
        if (inputPeer < 0)
        {
            Log("No input peer, turning on input for peer 0");
            first.HasInput = true;
        }
        if (!anyVisible)
        {
            Log("No visible peer, turning on visibility for peer 0");
            first.IsVisible = true;
        }
    }

    /// <summary>The session's properties: its display name, map index, match rules and the host's role.</summary>
    public static Dictionary<string, string> CreateSessionProperties(SessionRequest request) =>
        new()
        {
            [DISPLAY_NAME_KEY] = request.DisplayName ?? "",
            [MAP_KEY] = (Global.Settings?.Map.GetMapIndexFromScenePath(request.ScenePath) ?? -1).ToString(CultureInfo.InvariantCulture),
            [TYPE_KEY] = ((int)request.GameplayType).ToString(CultureInfo.InvariantCulture),
            [MODE_KEY] = ((int)request.GameMode).ToString(CultureInfo.InvariantCulture),
        };

    /// <summary>"Maps/Island" becomes "Assets/Maps/Island.velmar"; a blank text gives none.</summary>
    public static string? ToAddressableScenePath(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var path = text.Trim();
        if (!path.StartsWith("Assets/", StringComparison.OrdinalIgnoreCase))
            path = "Assets/" + path;
        if (!path.EndsWith(".velmar", StringComparison.OrdinalIgnoreCase))
            path += ".velmar";
        return path;
    }

    public static bool IsSameScene(string? assetPath, string? scenePath) =>
        !string.IsNullOrEmpty(assetPath)
        && !string.IsNullOrEmpty(scenePath)
        && string.Equals(assetPath, ToAddressableScenePath(scenePath), StringComparison.OrdinalIgnoreCase);

    /// <summary>"GameNotFound" becomes "Game Not Found"; "GameIDTaken" becomes "Game ID Taken".</summary>
    public static string StringToLabel(string text)
    {
        var first = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (i > 0 && char.IsUpper(text[i - 1]) && char.IsUpper(text[i]) && i + 1 < text.Length && char.IsLower(text[i + 1]))
                first.Append(' ');
            first.Append(text[i]);
        }
        var second = new StringBuilder(first.Length + 8);
        for (var i = 0; i < first.Length; i++)
        {
            if (i > 0 && char.IsUpper(first[i]) && !char.IsUpper(first[i - 1]) && first[i - 1] != ' ')
                second.Append(' ');
            second.Append(first[i]);
        }
        return second.ToString();
    }

    Routine? Run(System.Collections.IEnumerator body, string name)
    {
        var routine = StartRoutine(name, Guarded(body));
        // A routine that ends at once returns no handle; the driver is then free again straight away.
        return routine is { IsRunning: true } ? routine : null;
    }

    /// <summary>
    /// Runs one of the driver's sequences so that a step that throws ends it (the routine logs the failure) without
    /// leaving the driver waiting for ever: it is free again, and a half-joined peer is then taken down by the
    /// ordinary disconnect, as after a lost connection.
    /// </summary>
    System.Collections.IEnumerator Guarded(System.Collections.IEnumerator body)
    {
        try
        {
            yield return body;
        }
        finally
        {
            coroutine = null;
        }
    }

    // Each line names the driver it came from: a host and its clients can run in one process.
    void Log(string message) =>
        Tellimo.Engine.Log.Info(
            string.Format(
                CultureInfo.InvariantCulture,
                "[{0:F3}][{1}] Networking({2}): {3}",
                EngineHost.Current?.Time.RealtimeSinceStartup ?? 0,
                EngineHost.Current?.Time.Frame ?? 0,
                InstanceId,
                message
            )
        );
}
