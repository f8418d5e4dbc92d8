using System.Diagnostics;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.Extensions;
using Tellimo.SDK.Models;
using Tellimo.SDK.Nakama;
using Tellimo.SDK.Network;
using Tellimo.SDK.Session;

namespace Tellimo.SDK.Managers;

/// <summary>Asks the game server for a match and joins it, sends the ready message and measures the latency.</summary>
public static class MatchHandler
{
    public const string StartMatchRpc = "start_match";
    public const string PingRpc = "ping_echo";
    public const string PingPayload = "ping";

    /// <summary>The "start_match" payload: the twelve members in payload order, absent texts as empty texts.</summary>
    public static Dictionary<string, object?> BuildStartMatchPayload(GameSessionResponse.Data data)
    {
        var payload = new Dictionary<string, object?>();
        foreach (var member in RoomRpc.PayloadOrder)
        {
            payload[member.ToString()] = member switch
            {
                Room_RPC.gameName => data.gameName ?? "",
                Room_RPC.gameSceneName => data.sceneName ?? "",
                Room_RPC.gameType => data.gameType ?? "",
                Room_RPC.minPlayerCount => data.minPlayer,
                Room_RPC.maxPlayerCount => data.maxPlayer,
                Room_RPC.gamePlayTime => data.gameModeMisc.gamePlayTime,
                Room_RPC.countDown => data.gameModeMisc.countDown,
                Room_RPC.gameModeId => data.reward.gameModeId ?? "",
                Room_RPC.tournamentId => data.tournamentId ?? "",
                Room_RPC.roomId => data.roomId ?? "",
                Room_RPC.playerElo => data.userGameProfile.elo,
                Room_RPC.gameId => data.userGameProfile.gameId ?? "",
                _ => null,
            };
        }
        return payload;
    }

    /// <summary>The join metadata: five texts in order, the elo written in decimal.</summary>
    public static Dictionary<string, string> BuildJoinMetadata(GameSessionResponse.Data data)
    {
        var profile = data.userGameProfile;
        return new Dictionary<string, string>
        {
            [nameof(User_RPC.id)] = profile.userId ?? "",
            [nameof(User_RPC.username)] = profile.user.username ?? "",
            [nameof(User_RPC.avatarUrl)] = profile.user.avatar.png ?? "",
            [nameof(User_RPC.elo)] = profile.elo.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [nameof(User_RPC.deviceId)] = profile.user.device.deviceId ?? "",
        };
    }

    public static byte[] ToByteArray(object value) => value.ToByteArray();

    /// <summary>Procedure "start_match", then the join; the joined id is stored only once the join succeeded.</summary>
    public static async Task StartMatch(GameSessionResponse.Data data)
    {
        var socket = NakamaConnection.Socket ?? throw new InvalidOperationException("No game-server socket.");
        var payload = System.Text.Encoding.UTF8.GetString(BuildStartMatchPayload(data).ToByteArray());
        Log.Info("Data: " + payload);
        var reply = await socket.RpcAsync(StartMatchRpc, payload);
        Log.Info("start_match result: " + reply);
        var matchId = ReadMatchId(reply);
        Log.Info("Match ID received: " + matchId);
        var metadata = BuildJoinMetadata(data);
        Log.Info("Joining match " + matchId);
        var joined = await socket.JoinMatchAsync(matchId, metadata);
        Log.Info("Joined match: " + joined);
        if (GameSessionManager.Instance is { } sessions)
            sessions.SetMatchId(joined);
    }

    static string ReadMatchId(string? reply)
    {
        if (string.IsNullOrEmpty(reply))
            throw new InvalidOperationException("start_match gave no payload.");
        using var doc = JsonDocument.Parse(reply);
        if (
            doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("match_id", out var id)
            || id.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(id.GetString())
        )
            throw new InvalidOperationException("start_match reply has no match_id: " + reply);
        return id.GetString()!;
    }

    /// <summary>
    /// Joins the stored match again on a reconnected socket, with the same metadata. True when there is none to join
    /// or the server took the player back; false when the server no longer has the match.
    /// </summary>
    public static async Task<bool> RejoinAsync(IGameServerSocket socket)
    {
        if (
            GameSessionManager.Instance is not { } sessions
            || string.IsNullOrEmpty(sessions.matchId)
            || sessions.GameSession?.data is not { } data
        )
            return true;
        try
        {
            await socket.JoinMatchAsync(sessions.matchId, BuildJoinMetadata(data));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[MatchHandler] The match could not be joined again: " + e.Message);
            return false;
        }
    }

    /// <summary>{"MATCH_PLAYER_READY":"TRUE"} on the system channel.</summary>
    public static async Task SendPlayerReady()
    {
        try
        {
            var bytes = new Dictionary<string, object?> { [nameof(MatchStateType.MATCH_PLAYER_READY)] = "TRUE" }.ToByteArray();
            await NakamaGameManager.SendMatchStateAsync(MatchChannel.System, bytes);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Failed to send player ready state.");
            Popups.ServerError();
        }
    }

    /// <summary>One timed "ping_echo" HTTP call: whole milliseconds, or -1 when it failed or gave nothing.</summary>
    public static async Task<int> CheckPingMs()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var client = NakamaConnection.Client ?? throw new InvalidOperationException("No game-server client.");
            var session = NakamaConnection.Session ?? throw new InvalidOperationException("No game-server session.");
            var reply = await client.RpcAsync(session, PingRpc, PingPayload);
            watch.Stop();
            if (reply is null)
            {
                Log.Info("Ping check returned null result.");
                return -1;
            }
            var ms = RoundLatency(watch.Elapsed.TotalMilliseconds);
            Log.Info($"Ping check latency: {ms} ms, payload: {reply}");
            return ms;
        }
        catch (Exception e)
        {
            watch.Stop();
            Log.Error("Ping check failed: " + e.Message);
            return -1;
        }
    }

    public static async Task<bool> CheckPing() => await CheckPingMs() >= 0;

    /// <summary>Nearest whole millisecond, exact halves to the even neighbour.</summary>
    public static int RoundLatency(double milliseconds) => (int)Math.Round(milliseconds, MidpointRounding.ToEven);
}
