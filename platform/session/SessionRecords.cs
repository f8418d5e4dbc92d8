/*
 * Defines the JSON records for the launch request, the session, the roster and the match result,
 * with computed properties that turn wire text into enums. GameSessionManager holds one
 * GameSessionResponse and reads the game type and user ids from it; GameNetworkManager reads the
 * play time and, at match end, writes trophies from MatchEndResponse into the held Reward. The
 * records are mutable and shared by reference, so later readers of the session see that write.
 * Initializers cover members absent from the JSON, but an explicit null can still replace them, so
 * readers check for null. System.Text.Json reads public fields only when its options include them.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Tellimo.Enums;

namespace Tellimo.SDK.Models;

// Member names are the wire names, letter for letter. Every nested record exists as soon as its owner does.

/// <summary>The short session request a host hands over at launch.</summary>
public sealed class GameSessionRequest
{
    public string? gameSessionId;
    /// <summary>
    /// Compared with case, unlike gameType in the session record: "prod" here gives DEV.
    /// </summary>
    public string? env;

    /// <summary>PROD only for exactly "PROD"; anything else is DEV.</summary>
    [JsonIgnore]
    public Enums.Environment Env => env == "PROD" ? Enums.Environment.PROD : Enums.Environment.DEV;
}

/// <summary>The session record the platform's REST service answers with.</summary>
public sealed class GameSessionResponse
{
    public bool isSuccess;
    public Data data = new();

    public sealed class Data
    {
        public string? id;
        /// <summary>
        /// Kept as raw text and parsed on each read of GameType: "friendly", " Friendly " and "1"
        /// all give FRIENDLY, while "7" is undefined and gives PRACTICE.
        /// </summary>
        public string? gameType;
        /// <summary>
        /// Sets the shell's orientation when its options name none; "portrait" and "0" both give
        /// PORTRAIT.
        /// </summary>
        public string? gameOrientation;
        public string? sceneName;
        public string? scoringCriteriaName;
        public GameModeMisc gameModeMisc = new();
        public string? gameName;
        public int entryFeeCoins;
        public int entryFeeGems;
        public Reward reward = new();
        public string? tournamentId;
        public UserGameProfile userGameProfile = new();
        public int minPlayer;
        public int maxPlayer;
        public MetaData metaData = new();
        public string? roomId;
        public List<UserGameProfile> opponentsGameProfiles = [];
        public string? modeType;
        public Wallets wallets = new();

        /// <summary>The game type by name (any case) or number; PRACTICE when absent or unknown.</summary>
        [JsonIgnore]
        public GameType GameType => EnumText.Parse<GameType>(gameType) ?? GameType.PRACTICE;

        /// <summary>LANDSCAPE when absent or unknown.</summary>
        [JsonIgnore]
        public GameOrientation GameOrientation => EnumText.Parse<GameOrientation>(gameOrientation) ?? GameOrientation.LANDSCAPE;
    }

    public sealed class GameModeMisc
    {
        public int matchMakeWaitTime;
        /// <summary>
        /// In seconds. Online, elapsed time is this minus the seconds left: 300 with 240 left gives
        /// 60. At zero or below, the practice timer uses its own default duration.
        /// </summary>
        public int gamePlayTime;
        public int countDown;
    }

    public sealed class Reward
    {
        public string? id;
        public string? gameModeId;
        public int maxWinnerCoinReward;
        public int maxWinnerGemReward;
        /// <summary>
        /// The session's figure until the match ends; OnMatchEnd then overwrites it with the
        /// server's winnerRewards.trophies, and does the same for maxLoserTrophyDeduction from
        /// loserDeductions.
        /// </summary>
        public int maxWinnerTrophyReward;
        public int maxLoserCoinDeduction;
        public int maxLoserGemDeduction;
        public int maxLoserTrophyDeduction;
    }

    public sealed class UserGameProfile
    {
        public string? id;
        /// <summary>
        /// The local player's roster key, returned by GetPlayerId. It is a different field from
        /// user.id, which IsLocalPlayer compares with, so the two must not be swapped.
        /// </summary>
        public string? userId;
        public string? gameId;
        public Score score = new();
        public int elo;
        public User user = new();
        public ActiveCharacter activeCharacter = new();
    }

    /// <summary>
    /// Declares no members, so by default System.Text.Json skips whatever the wire object contains.
    /// </summary>
    public sealed class Score { }

    public sealed class User
    {
        public string? id;
        /// <summary>
        /// When null or empty, the practice roster shows "Player" instead.
        /// </summary>
        public string? username;
        public string? name;
        public Avatar avatar = new();
        public Device device = new();
    }

    public sealed class Avatar
    {
        public string? jpg;
        public string? pdf;
        public string? png;
        public string? svg;
    }

    public sealed class Device
    {
        public string? id;
        public string? deviceId;
        public string? userId;
        public string? status;

        /// <summary>Of no fixed type on the wire; never read.</summary>
        [JsonIgnore]
        public object? deletedAt;
    }

    public sealed class ActiveCharacter
    {
        public string? id;
        public string? userId;
        public string? fromStoreItemId;
        public string? name;
        public bool isActive;
        public List<CharacterEquippedItem> characterEquippedItems = [];
    }

    public sealed class CharacterEquippedItem
    {
        public string? id;
        public string? characterId;
        public string? slot;
        public string? userInventoryId;
        public UserItemInventory userItemInventory = new();
    }

    public sealed class UserItemInventory
    {
        public string? id;
        public string? userId;
        public string? storeItemId;
        public int quantity;
        public string? source;
        public string? sourceReferenceId;
        public bool isConsumable;
        public StoreItem storeItem = new();
    }

    public sealed class StoreItem
    {
        public string? id;
        public string? name;
        public string? itemCategory;
        public List<StoreItemAsset> storeItemAssets = [];
    }

    public sealed class StoreItemAsset
    {
        public string? url;
        public string? type;
    }

    public sealed class MetaData
    {
        public string? gameMetaData;
        public NakamaServerDetail nakamaServerDetail = new();
    }

    public sealed class NakamaServerDetail
    {
        public string? host;
        public int port;
        /// <summary>
        /// The default holds only when the member is absent from the JSON.
        /// </summary>
        public string? scheme = "http";
        public string? serverKey;
        public int socketConnectionTimeOut;
    }

    public sealed class Wallets
    {
        public int trophies;
        public int qxCoins;
        public int gems;
    }
}

/// <summary>The roster the game server reports, keyed by platform user id.</summary>
public sealed class JoinedPlayers
{
    /// <summary>
    /// Keys are compared with case. Get1V1Opponent takes the first entry whose key differs from the
    /// local player's id, so a key must match userGameProfile.userId exactly to count as the local
    /// player.
    /// </summary>
    public Dictionary<string, JoinedPlayer> players = [];
}

/// <summary>
/// One roster entry, either reported by the game server or built locally for practice, where
/// platformUserId repeats the dictionary key.
/// </summary>
public sealed class JoinedPlayer
{
    public string? platformUserId;
    public string? avatarUrl;
    /// <summary>
    /// Text here, though UserGameProfile.elo is an int; the practice entries write "1000" and
    /// "1200".
    /// </summary>
    public string? elo;
    public string? deviceId;
    public string? username;
    public int score;
    public PlayerMetaData playerMetaData = new();
}

/// <summary>The result the game server sends at the end of a match.</summary>
public sealed class MatchEndResponse
{
    public bool isSuccess;
    public Data data = new();

    public sealed class Data
    {
        /// <summary>
        /// Trophies are copied into the session only when both winnerId and loserId are non-empty.
        /// With either missing, OnMatchEnd logs a warning and leaves the session's reward as it
        /// was, but can still pass the verdict to the result screen.
        /// </summary>
        public string? winnerId;
        public string? loserId;
        public bool isDraw;
        public WinnerRewards winnerRewards = new();
        public LoserDeductions loserDeductions = new();
    }

    public sealed class WinnerRewards
    {
        public int coins;
        public int gems;
        /// <summary>
        /// Replaces the session's maxWinnerTrophyReward at match end; coins and gems are not copied
        /// there.
        /// </summary>
        public int trophies;
    }

    public sealed class LoserDeductions
    {
        public int coins;
        public int gems;
        public int trophies;
    }
}
