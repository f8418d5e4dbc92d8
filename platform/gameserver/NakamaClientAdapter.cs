/*
 * Wraps the Nakama client and socket so that callers can work through IGameServerClient and
 * IGameServerSocket. The factory makes a client adapter, whose NewSocket makes socket adapters;
 * calls pass straight through, with replies reduced to their payload text or match id and socket
 * events to plain values.
 */
using Nakama;

namespace Tellimo.SDK.Network;

/// <summary>The game-server client package behind the hub's two seams.</summary>
public sealed class NakamaClientFactory : IGameServerFactory
{
    public static readonly NakamaClientFactory Shared = new();

    /// <summary>
    /// With autoRefreshSession the client renews a session that is about to expire as part of a
    /// call that uses it.
    /// </summary>
    public IGameServerClient CreateClient(string scheme, string host, int port, string serverKey) =>
        new NakamaClientAdapter(new Client(scheme, host, port, serverKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: true));
}

public sealed class NakamaClientAdapter(IClient client) : IGameServerClient
{
    public IClient Native => client;

    public Task<ISession> AuthenticateDeviceAsync(string deviceId) => client.AuthenticateDeviceAsync(deviceId, null, true, null);

    public Task<ISession> SessionRefreshAsync(ISession session) => client.SessionRefreshAsync(session);

    /// <summary>
    /// A missing reply gives null rather than an exception; CheckPingMs counts that as a failed
    /// ping.
    /// </summary>
    public async Task<string?> RpcAsync(ISession session, string id, string payload) =>
        (await client.RpcAsync(session, id, payload))?.Payload;

    public IGameServerSocket NewSocket() => new NakamaSocketAdapter(Socket.From(client, new WebSocketAdapter()));
}

public sealed class NakamaSocketAdapter : IGameServerSocket
{
    readonly ISocket socket;

    public NakamaSocketAdapter(ISocket socket)
    {
        this.socket = socket;
        // Subscribed once, in the constructor, so a reconnect on the same object needs no new
        // subscription. The event is read when a message arrives, so handlers added later are
        // called too.
        socket.ReceivedMatchState += state => ReceivedMatchState?.Invoke(state.OpCode, state.State);
        // Closed carries a non-null text, so an absent reason becomes empty.
        socket.Closed += reason => Closed?.Invoke(reason ?? "");
    }

    public ISocket Native => socket;

    public bool IsConnected => socket.IsConnected;

    public event Action<long, byte[]>? ReceivedMatchState;

    public event Action<string>? Closed;

    public Task ConnectAsync(ISession session, bool appearOnline, int connectTimeoutSeconds, string langTag) =>
        socket.ConnectAsync(session, appearOnline, connectTimeoutSeconds, langTag);

    public async Task<string?> RpcAsync(string id, string payload) => (await socket.RpcAsync(id, payload))?.Payload;

    public async Task<string> JoinMatchAsync(string matchId, IDictionary<string, string> metadata) =>
        (await socket.JoinMatchAsync(matchId, metadata)).Id;

    public Task SendMatchStateAsync(string matchId, long opCode, byte[] state) => socket.SendMatchStateAsync(matchId, opCode, state);

    public Task CloseAsync() => socket.CloseAsync();
}
