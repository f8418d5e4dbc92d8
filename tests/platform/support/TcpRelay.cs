using System.Net;
using System.Net.Sockets;

namespace Tellimo.Platform.Tests;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server, standing in for the network between the hub and it: <see cref="Cut"/>
/// resets every connection through it at once, as a dropped line does, and <see cref="Refuse"/> makes later
/// connections fail as they do to a server that is gone.
/// </summary>
sealed class TcpRelay : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly int target;
    readonly List<(TcpClient, TcpClient)> pairs = [];
    readonly CancellationTokenSource stop = new();
    volatile bool refusing;

    public TcpRelay(int targetPort)
    {
        target = targetPort;
        listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Connections made through the relay so far.</summary>
    public int Accepted { get; private set; }

    public void Cut()
    {
        lock (pairs)
        {
            foreach (var (a, b) in pairs)
            {
                Reset(a);
                Reset(b);
            }
            pairs.Clear();
        }
    }

    public void Refuse()
    {
        refusing = true;
        Cut();
    }

    static void Reset(TcpClient client)
    {
        try
        {
            if (client.Client is { } socket)
                socket.LingerState = new LingerOption(true, 0); // close with a reset, not a goodbye
            client.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            if (refusing)
            {
                Reset(inbound);
                continue;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(IPAddress.Loopback, target, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                Reset(inbound);
                continue;
            }
            lock (pairs)
                pairs.Add((inbound, outbound));
            Accepted++;
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream(), stop.Token);
            to.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e)
            when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            Reset(to);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        Cut();
    }
}
