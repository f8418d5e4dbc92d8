/*
 * Starts online play from a session response and sends the match's outgoing messages. The start
 * checks the response, hands practice games to the matchmaking scene, and otherwise connects
 * through NakamaConnection, starts the match through MatchHandler and then begins latency
 * measuring. Sending relies on state kept elsewhere: the match id and game type in
 * GameSessionManager and the current socket in NakamaConnection, so messages go out only once
 * those are in place.
 */
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;
using Tellimo.SDK.Network;
using Tellimo.SDK.Session;
using TellimoSDK.Scripts.Utils;

namespace Tellimo.SDK.Nakama;

/// <summary>The start of online play for a session, and the one path every outgoing match message takes.</summary>
public static class NakamaGameManager
{
    /// <summary>
    /// Being non-empty, it keeps ConnectAsync from logging an invalid device and from swapping in
    /// FallbackDeviceId.
    /// </summary>
    public const string UnknownDevice = "unknown-device";

    /// <summary>Starts the road without waiting; a failure is logged.</summary>
    public static void StartGameFromNative(GameSessionResponse? response) =>
        StartGameFromNativeAsync(response).Forget("[NakamaGameManager] Start road ended");

    /// <summary>
    /// A task that completes normally does not prove a match began: a null response, missing data,
    /// practice and missing server detail all return early. Only failures from the connect onwards
    /// are rethrown.
    /// </summary>
    public static async Task StartGameFromNativeAsync(GameSessionResponse? response)
    {
        if (response is null)
        {
            Log.Error("[NakamaGameManager] StartGameFromNative called with NULL response");
            return;
        }
        var data = response.data;
        if (data is null)
        {
            Log.Error("[NakamaGameManager] StartGameFromNative response.data is NULL");
            return;
        }
        Log.Info(
            $"[NakamaGameManager] StartGameFromNative -> GameType: {data.GameType} Scene: {data.sceneName} Orientation: {data.GameOrientation}"
        );

        // Practice leaves before the orientation change and the connect, so this path opens no
        // socket.
        if (data.GameType == GameType.PRACTICE)
        {
            Log.Info("Game type is PRACTICE, skipping match start. Scene: " + data.sceneName);
            var matchMaking = EngineHost.Current?.Scenes.FindFirst<IMatchMakingScene>();
            if (matchMaking is not null)
                matchMaking.OnGameLoad(data.sceneName ?? "");
            else
                Log.Warning(
                    "[NakamaGameManager] MatchMakingManager instance not found during PRACTICE mode load. It may not have been instantiated yet."
                );
            return;
        }

        OrientationUtils.Apply(data.GameOrientation);

        var detail = data.metaData?.nakamaServerDetail;
        if (detail is null)
        {
            Log.Error("[NakamaGameManager] Nakama server detail missing in response metaData.");
            return;
        }

        var deviceId = data.userGameProfile?.user?.device?.deviceId;
        if (string.IsNullOrEmpty(deviceId))
        {
            Log.Warning("[NakamaGameManager] DeviceId missing, using fallback 'unknown-device'");
            deviceId = UnknownDevice;
        }

        // Order matters: StartMatch begins only after ConnectAsync returns, and measuring only
        // after StartMatch completes, so a failure in either skips StartPingCheck.
        try
        {
            Log.Info("[NakamaGameManager] Connecting to Nakama server...");
            await NakamaConnection.ConnectAsync(detail, deviceId);
            Log.Info("[NakamaGameManager] Connected to Nakama server.");
            await MatchHandler.StartMatch(data);
            Log.Info("[NakamaGameManager] Match started.");
            Nakama_PingManagerUI.Instance?.StartPingCheck();
        }
        catch (Exception e)
        {
            Log.Error("[NakamaGameManager] StartGameFromNative failed: " + e.Message + "\n" + e);
            Popups.ServerError();
            // Rethrown so an awaiting caller learns of the failure; StartGameFromNative passes it
            // to Forget instead.
            throw;
        }
    }

    /// <summary>
    /// Sends one match message. Practice sessions, a missing match id and a closed socket drop it; a failed send is
    /// logged and shown, and never reaches the caller.
    /// </summary>
    public static async Task SendMatchStateAsync(long opCode, byte[] payload)
    {
        // The result can be ignored because a null session is handled by the conditional access
        // and the test below.
        GameSessionManager.TryGet(out var sessions);
        var matchId = sessions?.matchId;
        Log.Info("Match Id: " + matchId);
        if (sessions is null || sessions.GetGameType() == GameType.PRACTICE)
            return;
        // Tested after practice, so a practice session without a match id returns without logging
        // an error.
        if (string.IsNullOrEmpty(matchId))
        {
            Log.Error("[SendMatchStateAsync] Match ID is null or empty!");
            return;
        }
        // Read once, so the connection test and the send use the same socket even if a connect or
        // sign-out replaces the property meanwhile.
        var socket = NakamaConnection.Socket;
        if (socket is null || !socket.IsConnected)
        {
            Log.Error("[SendMatchStateAsync] Nakama socket is not connected!");
            return;
        }
        try
        {
            await socket.SendMatchStateAsync(matchId, opCode, payload);
            Log.Info($"[SendMatchStateAsync] Sent match state (op: {opCode}) to match: {matchId}");
        }
        catch (Exception e)
        {
            Log.Error("[SendMatchStateAsync] Failed to send match state: " + e.Message);
            Popups.ServerError();
        }
    }
}
