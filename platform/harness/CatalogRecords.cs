/*
 * Data shapes for tournament lists, game lists and the details of one game, with no behaviour of
 * their own. Each response wraps its payload in a success flag and a message, and the nested
 * records hang off its data field. Members are public fields, so a serializer that handles only
 * properties by default, such as System.Text.Json, must be told to include fields.
 */
namespace Tellimo.Login;

// The tournament and game records of the REST service. Members typed object hold any JSON value uninterpreted.

public sealed class TournamentResponse
{
    /// <summary>
    /// Stays false when nothing sets it, so an absent flag reads as failure.
    /// </summary>
    public bool isSuccess;
    public string? message;
    public TournamentResponseData? data;
}

public sealed class TournamentResponseData
{
    public TournamentCategories? tournaments;
}

public sealed class TournamentCategories
{
    /// <summary>
    /// Each list can be null separately, which differs from an empty list.
    /// </summary>
    public List<TournamentData>? live;
    public List<TournamentData>? upcoming;
    public List<TournamentData>? expired;
}

public sealed class TournamentData
{
    public string? id,
        name,
        description,
        image,
        startDate,
        endDate,
        status;
    /// <summary>
    /// A value that was never set reads as 0, the same as a real zero.
    /// </summary>
    public int registrationFeeCoins,
        registrationFeeGems,
        maxEntriesPerUser,
        maxTriesPerEntry;
    public TournamentAssets? assets;
    /// <summary>
    /// Text here, whereas GameModeInfo has a whole record under the same name.
    /// </summary>
    public string? scoringCriteria,
        seasonId;
    public int priority;
    public bool isHighlighted;
    public string? createdAt,
        updatedAt,
        gameId;
    public int participantsCount;
    public object? tournamentProfile;
    public List<PrizeDistributionResult>? prizeDistributionResult;
}

public sealed class TournamentAssets
{
    public string? mobile,
        desktop,
        highlight;
}

public sealed class PrizeDistributionResult
{
    public string? userId;
    public int coins,
        gems,
        trophies,
        rank;
    /// <summary>
    /// Both the list and its entries may be null, so check each before use.
    /// </summary>
    public List<object?>? physicalRewards;
}

public sealed class GamesResponse
{
    public bool isSuccess;
    public string? message;
    /// <summary>
    /// The list sits directly in data, without the extra level that TournamentResponseData adds.
    /// </summary>
    public List<GameData>? data;
}

public sealed class GameData
{
    public string? id,
        name,
        description,
        status,
        gameType;
    /// <summary>
    /// One fee without a currency; GameModeInfo splits its fee into coins and gems.
    /// </summary>
    public int minPlayers,
        maxPlayers,
        entryFee;
    public string? sceneName;
}

public sealed class GameDetailsResponse
{
    public bool isSuccess;
    public string? message;
    public GameDetailsData? data;
}

public sealed class GameDetailsData
{
    public GameInfo? game;
    /// <summary>
    /// The three lists share one record type, and any of them can be null.
    /// </summary>
    public List<GameModeInfo>? competitiveGameModes,
        friendlyGameModes,
        practiceGameModes;
}

public sealed class GameInfo
{
    public string? id,
        name,
        description,
        orientation,
        image,
        titleImage;
    public List<string>? tags;
    public GameGuide? guide;
    public GameAssets? assets;
    public List<ScoringCriteria>? scoringCriteria;
}

public sealed class GameGuide
{
    public string? url,
        description;
}

public sealed class GameAssets
{
    public string? grid,
        selection;
}

public sealed class ScoringCriteria
{
    public string? id,
        name;
    public object? tableMetaData;
    public string? gameId,
        createdAt,
        updatedAt;
}

public sealed class GameModeInfo
{
    public string? id,
        gameId,
        gameType,
        gameLayout,
        alias,
        tournamentId;
    public bool isActive;
    public string? scoringCriteriaId;
    public int entryFeeCoins,
        entryFeeGems,
        matchMakeWaitTime,
        gamePlayTime,
        countDown;
    public string? createdAt,
        updatedAt;
    public GameModeReward? reward;
    /// <summary>
    /// Held beside scoringCriteriaId; nothing here keeps the two in step, and either can be null
    /// alone.
    /// </summary>
    public ScoringCriteria? scoringCriteria;
}

public sealed class GameModeReward
{
    public string? id,
        gameModeId;
    /// <summary>
    /// Rewards and deductions are separate numbers, and no net result is worked out here.
    /// </summary>
    public int maxWinnerCoinReward,
        maxWinnerGemReward,
        maxWinnerTrophyReward,
        maxLoserCoinDeduction,
        maxLoserGemDeduction,
        maxLoserTrophyDeduction;
    public string? createdAt,
        updatedAt;
}
