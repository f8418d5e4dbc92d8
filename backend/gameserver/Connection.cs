using System.Net.WebSockets;
using System.Threading.Channels;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// One client socket. Anything may queue a frame from any thread; one writer loop sends them in order, so a slow client
/// delays only itself.
/// </summary>
sealed class Connection(WebSocket socket, string accountId, string username)
{
    /// <summary>Frames waiting for a client that does not read; past this the client is dropped rather than the server grown.</summary>
    public const int Backlog = 1024;

    readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(
        new BoundedChannelOptions(Backlog) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait }
    );
    volatile bool closed;

    public string SessionId { get; } = Guid.NewGuid().ToString("N");
    public string AccountId => accountId;
    public string Username => username;
    public WebSocket Socket => socket;

    /// <summary>Open until its read loop ends.</summary>
    public bool IsOpen => !closed;

    /// <summary>Queues one text frame; dropped once the connection is closing. A client that lets the queue fill is cut off.</summary>
    public void Send(byte[] frame)
    {
        if (closed || outgoing.Writer.TryWrite(frame))
            return;
        Overflowed = true;
        socket.Abort();
    }

    /// <summary>Set when the client stopped reading and was cut off.</summary>
    public bool Overflowed { get; private set; }

    public void Complete()
    {
        closed = true;
        outgoing.Writer.TryComplete();
    }

    public async Task WriteLoopAsync(CancellationToken stopping)
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(stopping))
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, stopping);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The socket went away; the read loop sees it too and cleans up.
        }
    }
}

/// <summary>The open sockets of every account, oldest first: a match whose socket closed carries on with the newest one.</summary>
sealed class Connections
{
    readonly Dictionary<string, List<Connection>> open = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    public void Attach(Connection connection)
    {
        lock (gate)
        {
            if (!open.TryGetValue(connection.AccountId, out var list))
                open[connection.AccountId] = list = [];
            list.Add(connection);
        }
    }

    public void Detach(Connection connection)
    {
        lock (gate)
            if (open.TryGetValue(connection.AccountId, out var list) && list.Remove(connection) && list.Count == 0)
                open.Remove(connection.AccountId);
    }

    /// <summary>The account's newest open socket, if any.</summary>
    public Connection? Newest(string accountId)
    {
        lock (gate)
            return open.TryGetValue(accountId, out var list) ? list.LastOrDefault(c => c.IsOpen) : null;
    }

    /// <summary>Sockets open now, over every account.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return open.Values.Sum(l => l.Count);
        }
    }
}
