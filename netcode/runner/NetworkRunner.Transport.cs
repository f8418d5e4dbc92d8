using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    sealed class Listener(NetworkRunner runner) : ITransportListener
    {
        public string? OnConnectRequest(ReadOnlySpan<byte> data)
        {
            if (!runner.IsServer || runner.Mode == GameMode.Single)
                return "Not a server";
            if (runner.connections.Count >= runner.maxPlayers)
                return "Session is full";
            if (!runner.IsSessionOpen)
                return "Session is closed";
            return ConnectRequest.Check(data, runner.buildKey);
        }

        public void OnConnected(int connection)
        {
            if (runner.IsServer)
            {
                // A burst of requests all pass the check above before any of them is seated, so the seat is checked again
                // when it is taken: a full session never holds more players than it was started for.
                if (runner.connections.Count >= runner.maxPlayers || !runner.IsSessionOpen)
                    runner.transport?.Disconnect(connection, runner.IsSessionOpen ? "Session is full" : "Session is closed");
                else
                    runner.AddConnection(connection);
            }
            else
                runner.serverConnection = connection;
        }

        public void OnDisconnected(int connection, string reason)
        {
            if (runner.IsServer)
                runner.RemoveConnection(connection, reason);
            else
                runner.ServerLost(reason);
        }

        public void OnReceive(int connection, ReadOnlySpan<byte> data, DeliveryChannel channel)
        {
            try
            {
                runner.CountReceived(data);
                if (runner.IsServer)
                    runner.ServerReceive(connection, data);
                else
                    runner.ClientReceive(data);
            }
            catch (Exception e)
            {
                // A packet that slips past the checks must still never stop the runner.
                Log.Exception(e, "[NetworkRunner] A packet was dropped");
            }
        }
    }

    int maxPlayers;

    /// <summary>The most players the session takes, as it was started.</summary>
    public int MaxPlayers => maxPlayers;

    /// <summary>Whether the server takes new players; those already in stay.</summary>
    public bool IsSessionOpen { get; set; } = true;
    int serverConnection;
    readonly byte[] sendBuffer = new byte[4096];

    void Send(int connection, BitWriter w, DeliveryChannel channel)
    {
        w.Finish();
        transport?.Send(connection, sendBuffer.AsSpan(0, w.BytesUsed), channel);
    }
}
