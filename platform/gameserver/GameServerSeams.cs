using Nakama;

namespace Tellimo.SDK.Network;

/// <summary>
/// The part of the game-server client the hub uses, over HTTP. <see cref="NakamaClientAdapter"/> speaks to a real
/// server through the client package; tests put a fake in its place through <see cref="NakamaConnection.Factory"/>.
/// </summary>
public interface IGameServerClient
{
    /// <summary>Device login, creating the account when absent, no user name, standard retries.</summary>
    Task<ISession> AuthenticateDeviceAsync(string deviceId);

    Task<ISession> SessionRefreshAsync(ISession session);

    /// <summary>An HTTP procedure call; gives the reply's payload text.</summary>
    Task<string?> RpcAsync(ISession session, string id, string payload);

    /// <summary>A new, unconnected realtime socket whose events arrive on the socket's own thread.</summary>
    IGameServerSocket NewSocket();
}

/// <summary>The realtime socket: connect, procedure calls, match join and match state by channel.</summary>
public interface IGameServerSocket
{
    bool IsConnected { get; }

    /// <summary>Raised on the socket's thread once per message of the joined match: op code and state bytes.</summary>
    event Action<long, byte[]>? ReceivedMatchState;

    /// <summary>Raised on the socket's thread when the socket closes for any reason.</summary>
    event Action<string>? Closed;

    /// <summary>Connects, or connects again after a close: the same object reconnects.</summary>
    Task ConnectAsync(ISession session, bool appearOnline, int connectTimeoutSeconds, string langTag);

    /// <summary>A procedure call over the socket; gives the reply's payload text.</summary>
    Task<string?> RpcAsync(string id, string payload);

    /// <summary>Joins a match with metadata; gives the joined match's id.</summary>
    Task<string> JoinMatchAsync(string matchId, IDictionary<string, string> metadata);

    /// <summary>Sends to the whole match.</summary>
    Task SendMatchStateAsync(string matchId, long opCode, byte[] state);

    Task CloseAsync();
}

/// <summary>Makes the client for a server address.</summary>
public interface IGameServerFactory
{
    IGameServerClient CreateClient(string scheme, string host, int port, string serverKey);
}
