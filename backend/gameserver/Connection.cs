using System.Net.WebSockets;
using System.Threading.Channels;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// One client socket. Anything may queue a frame from any thread; one writer loop sends them in order, so a slow client
/// delays only itself.
/// </summary>
sealed class Connection(WebSocket socket, string accountId, string username)
{
    readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

    public string SessionId { get; } = Guid.NewGuid().ToString("N");
    public string AccountId => accountId;
    public string Username => username;
    public WebSocket Socket => socket;

    /// <summary>Queues one text frame; dropped once the connection is closing.</summary>
    public void Send(byte[] frame) => outgoing.Writer.TryWrite(frame);

    public void Complete() => outgoing.Writer.TryComplete();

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

/// <summary>The newest socket of every account: match messages follow the player, not the socket they joined with.</summary>
sealed class Connections
{
    readonly Dictionary<string, Connection> current = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    public void Attach(Connection connection)
    {
        lock (gate)
            current[connection.AccountId] = connection;
    }

    public void Detach(Connection connection)
    {
        lock (gate)
            if (current.TryGetValue(connection.AccountId, out var held) && held == connection)
                current.Remove(connection.AccountId);
    }

    public void Send(string accountId, byte[] frame)
    {
        Connection? target;
        lock (gate)
            current.TryGetValue(accountId, out target);
        target?.Send(frame);
    }

    public int Count
    {
        get
        {
            lock (gate)
                return current.Count;
        }
    }
}
