/*
 * Turns the published session-source settings into the session record that the game starts from.
 * SetSimulatedSessionSO has to store settings before Create runs, because Create throws without
 * them. Create reads sessionDataMode and returns a provider, whose GetSessionAsync either asks the
 * REST service or fills a record from the settings alone. Both ways can take the game server from
 * the settings through CopyServer. The stored settings are static and go back to null through the
 * reset registered with StaticState.
 */
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Models;
using Tellimo.Utils;

namespace Tellimo.SDK;

/// <summary>Gives the session record for a session request.</summary>
public interface IGameSessionProvider
{
    Task<GameSessionResponse?> GetSessionAsync(GameSessionRequest? request);
}

/// <summary>Picks the provider for the published session-source settings.</summary>
public static class GameSessionProviderFactory
{
    static SimulatedSessionSO? _overrideSessionSO;

    static GameSessionProviderFactory() => StaticState.Register(() => _overrideSessionSO = null);

    public static SimulatedSessionSO? OverrideSessionSO => _overrideSessionSO;

    public static void SetSimulatedSessionSO(SimulatedSessionSO? so) => _overrideSessionSO = so;

    public static IGameSessionProvider Create()
    {
        var so = _overrideSessionSO ?? throw new InvalidOperationException("No session-source settings are published in the boot scene.");
        // NATIVE and any unlisted value fall to the last arm: passing null settings means the
        // fetched record keeps the game server that the service gave it.
        return so.sessionDataMode switch
        {
            SessionDataMode.SIMULATED => new ApiGameSessionProvider(so),
            SessionDataMode.PRACTICE => new SimulatedGameSessionProvider(so),
            _ => new ApiGameSessionProvider(null),
        };
    }

    internal static GameSessionResponse.NakamaServerDetail CopyServer(SimulatedSessionSO so)
    {
        // The config is null only when the server list is empty. A list shorter than the
        // nakamaMode index throws from the indexer instead, for example DEV (1) with one entry.
        var config =
            so.simulatedData.GetNakamaServerConfig()
            ?? throw new InvalidOperationException("No game server configured for " + so.simulatedData.nakamaMode + ".");
        var d = config.nakamaServerDetail;
        // Copied field by field into a new object, so a later change to the session's record
        // doesn't reach the configured settings.
        return new GameSessionResponse.NakamaServerDetail
        {
            host = d.host,
            port = d.port,
            scheme = d.scheme,
            serverKey = d.serverKey,
            socketConnectionTimeOut = d.socketConnectionTimeOut,
        };
    }
}

/// <summary>Fetches the record from the platform's REST service; a simulated session gets the configured game server.</summary>
public sealed class ApiGameSessionProvider(SimulatedSessionSO? so) : IGameSessionProvider
{
    public SimulatedSessionSO? Settings => so;

    public async Task<GameSessionResponse?> GetSessionAsync(GameSessionRequest? request)
    {
        // Bridges the callback-style coroutine to a task. The option keeps the code after the
        // await from running inside the coroutine's callback, and the TrySet calls ignore a second
        // callback instead of throwing.
        var source = new TaskCompletionSource<GameSessionResponse?>(TaskCreationOptions.RunContinuationsAsynchronously);
        CoroutineRunner.Instance.RunCoroutine(
            ApiManager.GetPlayerSession(
                request,
                record => source.TrySetResult(record),
                error => source.TrySetException(new InvalidOperationException(error))
            )
        );
        var result = await source.Task;
        // Null settings fail this pattern too, so only a simulated session has its server
        // replaced.
        if (so is { sessionDataMode: SessionDataMode.SIMULATED })
        {
            if (result?.data is null)
                throw new InvalidOperationException("The session record has no data to put the game server into.");
            result.data.metaData.nakamaServerDetail = GameSessionProviderFactory.CopyServer(so);
        }
        return result;
    }
}

/// <summary>
/// Builds a practice session locally; no request is sent. The local player has an id (the same for the roster key
/// and the local-player test) and the game's own orientation, so the practice roster is the player and the bot.
/// </summary>
public sealed class SimulatedGameSessionProvider(SimulatedSessionSO so) : IGameSessionProvider
{
    public Task<GameSessionResponse?> GetSessionAsync(GameSessionRequest? request)
    {
        var game = so.simulatedData;
        var record = new GameSessionResponse { isSuccess = false, data = new GameSessionResponse.Data() };
        var data = record.data;
        data.sceneName = game.GameName.ToString();
        data.gameName = game.GameName.ToString();
        data.gameType = nameof(GameType.PRACTICE);
        // An orientation in the settings wins; otherwise the game's default applies, so Surlo with
        // null gives "PORTRAIT".
        data.gameOrientation = (game.gameOrientation ?? GameDefaults.OrientationOf(game.GameName)).ToString();
        data.userGameProfile.userId = game.localUserId;
        data.userGameProfile.user.id = game.localUserId;
        data.userGameProfile.user.username = game.localUsername;
        data.metaData = new GameSessionResponse.MetaData
        {
            gameMetaData = game.gameMetaData,
            nakamaServerDetail = GameSessionProviderFactory.CopyServer(so),
        };
        return Task.FromResult<GameSessionResponse?>(record);
    }
}
