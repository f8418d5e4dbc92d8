/*
 * Plays the online game server inside the test process, without touching the network. CreateClient
 * hands out clients whose NewSocket hands out sockets, and both refer back to the one server for
 * its counters, match id and Accept rule. Calls from the platform are written down in public lists
 * and counters. The test drives the other direction itself, through Deliver and Drop on a socket,
 * the Accept and Ping delegates and a session's Expired flag.
 */
using System.Collections.Concurrent;
using Nakama;
using Tellimo.Engine;
using Tellimo.SDK.Network;

namespace Tellimo.Platform.Tests;

/// <summary>A session whose expiry the test decides.</summary>
sealed class FakeSession(string token) : ISession
{
    /// <summary>
    /// One flag answers for the session and its refresh token alike, and the dates given to
    /// HasExpired and HasRefreshExpired are ignored.
    /// </summary>
    public bool Expired { get; set; }
    public string AuthToken => token;
    public bool Created => true;
    public long CreateTime => 0;
    public long ExpireTime => 0;
    public bool IsExpired => Expired;
    public bool IsRefreshExpired => Expired;
    public long RefreshExpireTime => 0;
    public string RefreshToken => token + "-refresh";
    public IDictionary<string, string> Vars => new Dictionary<string, string>();
    public string Username => "player";
    public string UserId => "user-" + token;

    public bool HasExpired(DateTime offset) => Expired;

    public bool HasRefreshExpired(DateTime offset) => Expired;
}

/// <summary>A game server in memory: every client and socket it made, with what they were asked.</summary>
sealed class FakeGameServer : IGameServerFactory
{
    public List<FakeClient> Clients { get; } = [];
    public List<FakeSocket> Sockets => Clients.SelectMany(c => c.Sockets).ToList();
    /// <summary>
    /// Takes the last socket of the last client that has one; that is not the newest socket if an
    /// earlier client opened another one later. Throws while no socket exists.
    /// </summary>
    public FakeSocket LastSocket => Sockets[^1];
    public int Authentications;
    public int Refreshes;
    public string? LastDeviceId;
    public string MatchId = "m1";

    /// <summary>Whether a connect (also a reconnect) succeeds.</summary>
    public Func<bool> Accept = () => true;

    public IGameServerClient CreateClient(string scheme, string host, int port, string serverKey)
    {
        var client = new FakeClient(this);
        Clients.Add(client);
        return client;
    }

    public sealed class FakeClient(FakeGameServer server) : IGameServerClient
    {
        public List<FakeSocket> Sockets { get; } = [];
        public Func<Task<string?>> Ping = () => Task.FromResult<string?>("pong");

        public Task<ISession> AuthenticateDeviceAsync(string deviceId)
        {
            server.Authentications++;
            server.LastDeviceId = deviceId;
            // The running number tells logins apart: the first gives token "t1", refresh token
            // "t1-refresh" and user id "user-t1". A first refresh gives "r1", and with it the user
            // id "user-r1".
            return Task.FromResult<ISession>(new FakeSession("t" + server.Authentications));
        }

        public Task<ISession> SessionRefreshAsync(ISession session)
        {
            server.Refreshes++;
            return Task.FromResult<ISession>(new FakeSession("r" + server.Refreshes));
        }

        public Task<string?> RpcAsync(ISession session, string id, string payload) => Ping();

        public IGameServerSocket NewSocket()
        {
            var socket = new FakeSocket(server);
            Sockets.Add(socket);
            return socket;
        }
    }

    public sealed class FakeSocket(FakeGameServer server) : IGameServerSocket
    {
        public bool IsConnected { get; private set; }
        public List<float> ConnectTimes { get; } = [];
        public List<(string id, string payload)> Rpcs { get; } = [];
        public List<(string matchId, IDictionary<string, string> metadata)> Joins { get; } = [];
        public ConcurrentQueue<(string matchId, long op, string text)> Sent { get; } = new();
        public int Closes;

        public event Action<long, byte[]>? ReceivedMatchState;
        public event Action<string>? Closed;

        /// <summary>
        /// Adds up the handlers on both events, so one on each gives 2 and none gives 0; a test can
        /// see whether a socket was let go.
        /// </summary>
        public int Listeners => (ReceivedMatchState?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);

        public Task ConnectAsync(ISession session, bool appearOnline, int connectTimeoutSeconds, string langTag)
        {
            // Noted before Accept is asked, so refused attempts are in the list too.
            ConnectTimes.Add(Time.UnscaledTime);
            if (!server.Accept())
                return Task.FromException(new IOException("connection refused"));
            IsConnected = true;
            return Task.CompletedTask;
        }

        public Task<string?> RpcAsync(string id, string payload)
        {
            Rpcs.Add((id, payload));
            // The same answer for any id or payload. MatchId is read at the call, so a test can
            // change it between two calls.
            return Task.FromResult<string?>("{\"match_id\":\"" + server.MatchId + "\"}");
        }

        public Task<string> JoinMatchAsync(string matchId, IDictionary<string, string> metadata)
        {
            Joins.Add((matchId, metadata));
            return Task.FromResult(matchId);
        }

        public Task SendMatchStateAsync(string matchId, long opCode, byte[] state)
        {
            Sent.Enqueue((matchId, opCode, System.Text.Encoding.UTF8.GetString(state)));
            return Task.CompletedTask;
        }

        public Task CloseAsync()
        {
            Closes++;
            // Closing by the client raises Closed too, but a Drop made by the test does not count
            // in Closes.
            Drop("closed by client");
            return Task.CompletedTask;
        }

        /// <summary>Delivers a message from another thread, as a real socket does.</summary>
        public void Deliver(long op, string json)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            // Wait holds the caller until the handlers have returned, so a test can check their
            // direct effects on the next line. A handler's exception surfaces here as an
            // AggregateException.
            Task.Run(() => ReceivedMatchState?.Invoke(op, bytes)).Wait();
        }

        public void Drop(string reason = "network lost")
        {
            // Cleared before Closed is raised, so a handler that looks at IsConnected finds the
            // socket already down.
            IsConnected = false;
            Task.Run(() => Closed?.Invoke(reason)).Wait();
        }
    }
}
