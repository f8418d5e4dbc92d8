using Nakama;
using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.SDK.Network;

/// <summary>
/// The process-wide game-server connection: client, realtime socket and authenticated session, shared by every
/// scene. Socket events only queue work for the main thread; everything else runs there.
/// </summary>
public static partial class NakamaConnection
{
    /// <summary>Connection constants: the record's own socket time-out is not used for the connect.</summary>
    public static class Tuning
    {
        public const int ConnectTimeoutSeconds = 30;
        public const string Language = "en";
        public const bool AppearOnline = false;
        public const float ReconnectDelaySeconds = 2f;
        public const int ReconnectAttempts = 3;
    }

    static int socketGeneration;

    static NakamaConnection() =>
        StaticState.Register(() =>
        {
            DetachAll();
            Client = null;
            Socket = null;
            Session = null;
            Factory = NakamaClientFactory.Shared;
            socketGeneration = 0;
            reconnecting = null;
        });

    /// <summary>Made anew by every connect; also used by the latency indicator for its HTTP procedure call.</summary>
    public static IGameServerClient? Client { get; private set; }

    /// <summary>Made anew by every connect; the earlier one is detached and closed.</summary>
    public static IGameServerSocket? Socket { get; private set; }

    /// <summary>Kept across connects and reused while it has not expired.</summary>
    public static ISession? Session { get; private set; }

    /// <summary>Where clients come from: the client package, or a test's fake.</summary>
    public static IGameServerFactory Factory { get; set; } = NakamaClientFactory.Shared;

    /// <summary>Raised on the main thread with every message the current socket delivers, before it is routed.</summary>
    public static event Action<long, byte[]>? MessageReceived;

    /// <summary>
    /// The game-server login of <paramref name="deviceId"/> without a socket: for what asks for the login in a session
    /// that plays without the game server (practice). Kept, or refreshed when expired, like the one a connect makes.
    /// </summary>
    public static async Task<ISession> SignInAsync(GameSessionResponse.NakamaServerDetail detail, string deviceId)
    {
        var client = Client ?? Factory.CreateClient(detail.scheme ?? "", detail.host ?? "", detail.port, detail.serverKey ?? "");
        if (Session is null)
            Session = await client.AuthenticateDeviceAsync(deviceId);
        else if (Session.IsExpired)
            Session = await client.SessionRefreshAsync(Session);
        return Session;
    }

    public static async Task ConnectAsync(GameSessionResponse.NakamaServerDetail? detail, string? deviceId)
    {
        if (detail is null)
        {
            Log.Error("Nakama server configuration is null.");
            return;
        }
        if (string.IsNullOrEmpty(detail.host) || detail.port <= 0 || string.IsNullOrEmpty(detail.scheme) || string.IsNullOrEmpty(deviceId))
            Log.Error("Invalid Nakama server configuration or device ID.");
        Log.Info($"[NakamaConnection] Connecting to {detail.scheme}://{detail.host}:{detail.port}");

        // A new connect replaces the socket: the old one must neither feed the router nor try to reconnect.
        RetireSocket();
        var client = Factory.CreateClient(detail.scheme ?? "", detail.host ?? "", detail.port, detail.serverKey ?? "");
        Client = client;
        var socket = client.NewSocket();
        Socket = socket;
        var generation = ++socketGeneration;

        if (string.IsNullOrEmpty(deviceId))
            deviceId = PlatformSettings.Current.FallbackDeviceId;

        var session = await SignInAsync(detail, deviceId);

        await socket.ConnectAsync(session, Tuning.AppearOnline, Tuning.ConnectTimeoutSeconds, Tuning.Language);
        if (generation != socketGeneration)
            return; // a later connect took over while this one waited

        var device = deviceId;
        Attach(socket, generation, device);
    }

    /// <summary>
    /// Ends the player's presence on the game server when the player signs out: the socket closes and the session
    /// goes, so whoever signs in next is authenticated as themselves.
    /// </summary>
    public static void SignOut()
    {
        RetireSocket();
        Client = null;
        Session = null;
    }

    static readonly Dictionary<IGameServerSocket, (Action<long, byte[]> state, Action<string> closed)> attached = new(
        ReferenceEqualityComparer.Instance
    );

    static void Attach(IGameServerSocket socket, int generation, string deviceId)
    {
        // A socket's events belong to the engine that connected it, never to one started after it.
        var host = EngineHost.Current;
        Action<long, byte[]> onState = (op, bytes) =>
            MainThreadQueue(
                host,
                () =>
                {
                    if (generation != socketGeneration)
                        return; // queued by a socket that has been replaced since
                    MessageReceived?.Invoke(op, bytes);
                    EventRouter.Route(op, bytes);
                }
            );
        Action<string> onClosed = _ =>
            MainThreadQueue(
                host,
                () =>
                {
                    if (generation == socketGeneration)
                        HandleSocketClosedWithGracePeriod(null, deviceId);
                }
            );
        socket.ReceivedMatchState += onState;
        socket.Closed += onClosed;
        lock (attached)
            attached[socket] = (onState, onClosed);
    }

    static void RetireSocket()
    {
        var old = Socket;
        if (old is null)
            return;
        socketGeneration++;
        lock (attached)
        {
            if (attached.Remove(old, out var handlers))
            {
                old.ReceivedMatchState -= handlers.state;
                old.Closed -= handlers.closed;
            }
        }
        Socket = null;
        CloseQuietly(old);
    }

    static async void CloseQuietly(IGameServerSocket socket)
    {
        try
        {
            await socket.CloseAsync();
        }
        catch (Exception e)
        {
            Log.Warning("[NakamaConnection] Closing the previous socket failed: " + e.Message);
        }
    }

    static void MainThreadQueue(Action action) => MainThreadQueue(EngineHost.Current, action);

    static void MainThreadQueue(EngineHost? host, Action action)
    {
        if (host is not null && ReferenceEquals(host, EngineHost.Current))
            host.Dispatch.Enqueue(action);
    }

    /// <summary>Lets go of every socket of the run that ends: none of them may reach the next one.</summary>
    static void DetachAll()
    {
        KeyValuePair<IGameServerSocket, (Action<long, byte[]> state, Action<string> closed)>[] sockets;
        lock (attached)
        {
            sockets = [.. attached];
            attached.Clear();
        }
        foreach (var (socket, handlers) in sockets)
        {
            socket.ReceivedMatchState -= handlers.state;
            socket.Closed -= handlers.closed;
            CloseQuietly(socket);
        }
    }

    /// <summary>Shows the popup that ends a lost connection.</summary>
    public static void OnSocketDisconnected() => Popups.Show(PopupTexts.DisconnectedTitle, PopupTexts.DisconnectedSubtitle);
}
