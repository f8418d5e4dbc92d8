using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.SDK.Session;

/// <summary>
/// The one holder of the current session for the whole run: the session record, the game-server match id and the
/// roster. In practice sessions it builds the roster itself: the local player and a bot.
/// </summary>
public sealed partial class GameSessionManager : GenericSingleton<GameSessionManager>, INakamaMatchEvents
{
    public string? matchId;

    public GameSessionResponse? GameSession { get; private set; }

    public JoinedPlayers? joinedPlayers;

    public override void Initialize()
    {
        IsPersistent = true;
        base.Initialize();
    }

    protected override void OnEnable()
    {
        if (EventHandler.Instance is { } handler)
            handler.RegisterMatchListener(this);
    }

    protected override void OnDisable()
    {
        if (EventHandler.TryGet(out var handler))
            handler.UnregisterMatchListener(this);
    }

    /// <summary>
    /// Stores a new session. The roster and the match id belong to the previous session and are cleared with it,
    /// so a practice session never meets the last match's human as its opponent and nothing is sent to an old match.
    /// </summary>
    public void SetGameSession(GameSessionResponse? sessionResponse)
    {
        GameSession = sessionResponse;
        joinedPlayers = null;
        matchId = null;
        if (GetGameType() == GameType.PRACTICE)
            BuildPracticeRoster();
    }

    public void SetJoinedPlayers(JoinedPlayers? players)
    {
        joinedPlayers = players;
        if (GetGameType() == GameType.PRACTICE && joinedPlayers is not null)
            AddBot();
    }

    public void SetMatchId(string? id) => matchId = id;

    public string? GetMatchId() => matchId;

    public GameType GetGameType() => GameSession?.data is { } data ? data.GameType : GameType.PRACTICE;

    /// <summary>The local player's roster key: the profile's platform user id.</summary>
    public string? GetPlayerId() => GameSession?.data?.userGameProfile?.userId;

    public string? GetPlayerUsername() => GameSession?.data?.userGameProfile?.user?.username;

    /// <summary>Compares with the profile's user id (not the roster key; the chess variant uses both).</summary>
    public bool IsLocalPlayer(string? playerId)
    {
        var localId = GameSession?.data?.userGameProfile?.user?.id;
        Log.Info("Checking if player " + playerId + " is local. Local ID: " + localId);
        return !string.IsNullOrEmpty(localId) && playerId == localId;
    }

    /// <summary>The first roster entry that is not the local player, when the roster holds two or more.</summary>
    public JoinedPlayer? Get1V1Opponent()
    {
        if (joinedPlayers?.players is { Count: > 1 } players)
        {
            var me = GetPlayerId();
            foreach (var (key, player) in players)
                if (key != me)
                    return player;
            return null;
        }
        Log.Warning("No opponent found or not enough players in the game.");
        return null;
    }

    public void OnMatchPlayerJoined(JoinedPlayers players) => SetJoinedPlayers(players);

    public void OnMatchPlayerLeft(JoinedPlayers players) { }

    public void OnGameLoad(string scene) { }
}
