using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.SDK.Network;

public static partial class NakamaConnection
{
    static IGameServerSocket? reconnecting;

    /// <summary>True while a reconnection routine is waiting or trying.</summary>
    public static bool IsReconnecting => reconnecting is not null;

    /// <summary>
    /// After a closed socket: up to three attempts, each 2 s of real time after the close or the previous failure,
    /// to reconnect the same socket; then the "Disconnected" popup. The reconnected socket joins the player's match
    /// again (a server that kept the seat just answers); a server that lost the match, as one that restarted, refuses,
    /// and that too ends in the popup rather than a game waiting for a match that is gone. A new connect meanwhile
    /// ends the routine without a popup.
    /// </summary>
    public static void HandleSocketClosedWithGracePeriod(GameSessionResponse.NakamaServerDetail? detail, string deviceId) =>
        ReconnectAsync(deviceId).Forget("[NakamaConnection] Reconnection failed");

    static async Task ReconnectAsync(string deviceId)
    {
        var socket = Socket;
        if (socket is null || reconnecting == socket)
            return;
        reconnecting = socket;
        var generation = socketGeneration;
        var host = EngineHost.Current;
        // A later connect, or the end of this engine's run, ends the routine.
        bool Superseded() => generation != socketGeneration || !ReferenceEquals(host, EngineHost.Current);
        try
        {
            for (var attempt = 1; attempt <= Tuning.ReconnectAttempts; attempt++)
            {
                await EngineTasks.Delay(Tuning.ReconnectDelaySeconds, realtime: true);
                if (Superseded())
                    return;
                try
                {
                    var client = Client ?? throw new InvalidOperationException("No game-server client.");
                    if (Session is null || Session.IsExpired)
                        Session = await client.AuthenticateDeviceAsync(deviceId);
                    await socket.ConnectAsync(Session, Tuning.AppearOnline, Tuning.ConnectTimeoutSeconds, Tuning.Language);
                    if (Superseded())
                        return;
                    var rejoined = await Managers.MatchHandler.RejoinAsync(socket);
                    if (Superseded())
                        return;
                    if (!rejoined && !socket.IsConnected)
                        throw new IOException("The socket closed again before the match was joined.");
                    if (!rejoined)
                        break; // the server is there and has no such match: no later attempt can mend that
                    Log.Info($"Reconnected to Nakama on attempt {attempt}.");
                    return;
                }
                catch (Exception e)
                {
                    Log.Warning($"Reconnect attempt {attempt} failed.");
                    Log.Debug("[NakamaConnection] " + e.Message);
                }
            }
            if (!Superseded())
                MainThreadQueue(host, OnSocketDisconnected);
        }
        finally
        {
            if (reconnecting == socket)
                reconnecting = null;
        }
    }
}
