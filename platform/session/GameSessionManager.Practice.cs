/*
 * Fills the practice roster locally, with no game server involved. SetGameSession clears the
 * roster and then calls BuildPracticeRoster, which adds the local player and ends with AddBot;
 * SetJoinedPlayers calls AddBot alone on the roster it was handed. Both methods add an entry only
 * when its key is absent, so existing entries keep their scores.
 */
using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.SDK.Session;

public sealed partial class GameSessionManager
{
    public const string BotId = "BOT";

    /// <summary>The two practice roster entries: the local player and the bot.</summary>
    static class PracticeEntries
    {
        public const string LocalFallbackName = "Player";
        public const string LocalElo = "1000";
        public const string LocalDevice = "local_device";
        public const string BotName = "Chess Bot";
        public const string BotElo = "1200";
        public const string BotDevice = "bot_device";
    }

    void BuildPracticeRoster()
    {
        joinedPlayers ??= new JoinedPlayers();
        joinedPlayers.players ??= [];
        var id = GetPlayerId();
        // Without a profile user id there is no key to file the player under. The roster then
        // holds the bot alone, and Get1V1Opponent, which needs two entries, returns null.
        if (!string.IsNullOrEmpty(id) && !joinedPlayers.players.ContainsKey(id))
        {
            var name = GetPlayerUsername();
            joinedPlayers.players[id] = new JoinedPlayer
            {
                platformUserId = id,
                username = string.IsNullOrEmpty(name) ? PracticeEntries.LocalFallbackName : name,
                avatarUrl = "",
                elo = PracticeEntries.LocalElo,
                deviceId = PracticeEntries.LocalDevice,
                score = 0,
                playerMetaData = new PlayerMetaData(),
            };
        }
        AddBot();
        Log.Info($"[GameSessionManager] Practice mode joined players initialized with {joinedPlayers.players.Count} players");
    }

    /// <summary>
    /// Needs joinedPlayers to be set already; both callers see to that, and only the inner
    /// dictionary is created here.
    /// </summary>
    void AddBot()
    {
        joinedPlayers!.players ??= [];
        if (joinedPlayers.players.ContainsKey(BotId))
            return;
        var bot = new JoinedPlayer
        {
            platformUserId = BotId,
            username = PracticeEntries.BotName,
            avatarUrl = "",
            elo = PracticeEntries.BotElo,
            deviceId = PracticeEntries.BotDevice,
            score = 0,
            playerMetaData = new PlayerMetaData(),
        };
        joinedPlayers.players[BotId] = bot;
        Log.Info("[GameSessionManager] Bot player added for Practice mode: " + bot.username);
    }
}
