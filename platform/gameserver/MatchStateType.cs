// The match-protocol names travel as these members' names, letter for letter.

/// <summary>Message types of the system channel.</summary>
public enum MatchStateType
{
    MATCH_WAITING = 0,
    MATCH_PLAYER_JOINED = 1,
    MATCH_PLAYER_LEFT = 2,
    GAME_LOADING = 3,
    MATCH_PLAYER_WAITING = 4,
    MATCH_PLAYER_READY = 5,
    COUNTDOWN_START = 6,
    COUNTDOWN_TICK = 7,
    SCORE = 8,
    MATCH_START = 9,
    TIMER_TICK = 10,
    MATCH_END = 11,
    ERROR = 12,
}

/// <summary>Members of the "start_match" payload. The payload lists them in <see cref="RoomRpc.PayloadOrder"/>, not by value.</summary>
public enum Room_RPC
{
    gameSceneName = 0,
    gameName = 1,
    gameType = 2,
    minPlayerCount = 3,
    maxPlayerCount = 4,
    gamePlayTime = 5,
    countDown = 6,
    gameModeId = 7,
    tournamentId = 8,
    roomId = 9,
    playerElo = 10,
    gameId = 11,
}

/// <summary>Keys of the match-join metadata, in order; every value is a text.</summary>
public enum User_RPC
{
    id = 0,
    username = 1,
    avatarUrl = 2,
    elo = 3,
    deviceId = 4,
}

/// <summary>The channels (op codes) of a match-state message.</summary>
public static class MatchChannel
{
    public const long System = 1;
    public const long Game = 2;
}

public static class RoomRpc
{
    /// <summary>The order in which the "start_match" payload lists its members.</summary>
    public static readonly Room_RPC[] PayloadOrder =
    [
        Room_RPC.gameName,
        Room_RPC.gameSceneName,
        Room_RPC.gameType,
        Room_RPC.minPlayerCount,
        Room_RPC.maxPlayerCount,
        Room_RPC.gamePlayTime,
        Room_RPC.countDown,
        Room_RPC.gameModeId,
        Room_RPC.tournamentId,
        Room_RPC.roomId,
        Room_RPC.playerElo,
        Room_RPC.gameId,
    ];
}
