/*
 * Describes one game session as nested data records and builds them from a stored session row with
 * its player's account and wallet. Build finds the game and mode through the row's mode id, then
 * joins catalogue values with the account and the server's public address. It keeps no state and
 * stores nothing, so the same inputs and catalogue give the same record.
 */
using Tellimo.Backend.Catalog;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.Rest;

// The session record as the hub reads it: member names are the camel-case forms of these, letter for letter, and every
// nested record is always present. Kept as plain records so that the shape is visible in one place.

public sealed record SessionResponse(bool IsSuccess, SessionData Data);

/// <summary>
/// Build fills these by position, and many neighbours share a type, so swapping two of them still
/// compiles but sends wrong values.
/// </summary>
public sealed record SessionData(
    string Id,
    string GameType,
    string GameOrientation,
    string SceneName,
    string ScoringCriteriaName,
    GameModeMisc GameModeMisc,
    string GameName,
    int EntryFeeCoins,
    int EntryFeeGems,
    Reward Reward,
    string TournamentId,
    UserGameProfile UserGameProfile,
    int MinPlayer,
    int MaxPlayer,
    SessionMetaData MetaData,
    string RoomId,
    IReadOnlyList<UserGameProfile> OpponentsGameProfiles,
    string ModeType,
    Wallets Wallets
);

/// <summary>
/// GamePlayTime and CountDown are in seconds.
/// </summary>
public sealed record GameModeMisc(int MatchMakeWaitTime, int GamePlayTime, int CountDown);

/// <summary>
/// The deductions carry the catalogue's loss values as they are, with no change of sign.
/// </summary>
public sealed record Reward(
    string Id,
    string GameModeId,
    int MaxWinnerCoinReward,
    int MaxWinnerGemReward,
    int MaxWinnerTrophyReward,
    int MaxLoserCoinDeduction,
    int MaxLoserGemDeduction,
    int MaxLoserTrophyDeduction
);

public sealed record UserGameProfile(
    string Id,
    string UserId,
    string GameId,
    Score Score,
    int Elo,
    User User,
    ActiveCharacter ActiveCharacter
);

/// <summary>
/// Without members it is written as an empty JSON object, not as null.
/// </summary>
public sealed record Score();

public sealed record User(string Id, string Username, string Name, Avatar Avatar, Device Device);

public sealed record Avatar(string Jpg, string Pdf, string Png, string Svg);

public sealed record Device(string Id, string DeviceId, string UserId, string Status, object? DeletedAt);

public sealed record ActiveCharacter(
    string Id,
    string UserId,
    string FromStoreItemId,
    string Name,
    bool IsActive,
    IReadOnlyList<object> CharacterEquippedItems
);

/// <summary>
/// GameMetaData is a text, so any JSON inside it arrives escaped and has to be parsed a second
/// time.
/// </summary>
public sealed record SessionMetaData(string GameMetaData, ServerDetail NakamaServerDetail);

public sealed record ServerDetail(string Host, int Port, string Scheme, string ServerKey, int SocketConnectionTimeOut);

public sealed record Wallets(int Trophies, int QxCoins, int Gems);

/// <summary>Builds the full record of a stored session for its player.</summary>
static class SessionRecord
{
    public static SessionResponse Build(
        SessionRow session,
        Account account,
        Wallet wallet,
        Uri publicBase,
        string serverKey,
        int playSecondsOverride
    )
    {
        // A mode id missing from the catalogue throws instead of giving a half-filled record, so
        // taking a mode out of the catalogue makes sessions already stored with it unreadable.
        var (game, mode) =
            GameCatalog.ModeById(session.ModeId) ?? throw new InvalidOperationException("A stored session names an unknown mode.");
        // Only a positive override counts: 30 replaces the game's own time, while 0 or less leaves
        // it.
        var playTime = playSecondsOverride > 0 ? playSecondsOverride : game.PlaySeconds;
        // Worked out from the user id alone. The seed is made unsigned before the remainder is
        // taken, so the picture number runs from 0 to one below the count.
        var avatar = AvatarAddress(publicBase, account.Id);
        // The profile id joins account and game, so a player keeps it across sessions of one game.
        var profile = new UserGameProfile(
            $"{account.Id}-{game.Id}",
            account.Id,
            game.Id,
            new Score(),
            account.Elo,
            new User(
                account.Id,
                account.Username,
                account.Username,
                new Avatar("", "", avatar, ""),
                new Device($"{account.Id}-device", account.DeviceId, account.Id, "ACTIVE", null)
            ),
            new ActiveCharacter("", account.Id, "", "", false, [])
        );
        var stakes = GameCatalog.Stakes(game);
        var reward = new Reward(
            $"{mode.Id}-reward",
            mode.Id,
            stakes.WinCoins,
            0,
            stakes.WinTrophies,
            stakes.LossCoins,
            0,
            stakes.LossTrophies
        );
        // Host, port and scheme all come from the public address; Uri gives the scheme's default
        // port when none is written, such as 443 for https.
        return new SessionResponse(
            true,
            new SessionData(
                session.Id,
                mode.GameType,
                game.Orientation,
                game.Scene,
                "HIGHEST_SCORE",
                new GameModeMisc(mode.MatchMakeWaitTime, playTime, GameCatalog.CountDownSeconds),
                game.Name,
                0,
                0,
                reward,
                session.TournamentId,
                profile,
                mode.MinPlayers,
                mode.MaxPlayers,
                new SessionMetaData(game.MetaData, new ServerDetail(publicBase.Host, publicBase.Port, publicBase.Scheme, serverKey, 10)),
                // The room names the session; the server still makes a fresh match for every start.
                $"room-{session.Id}",
                [],
                mode.GameType,
                new Wallets(wallet.Trophies, wallet.Coins, wallet.Gems)
            )
        );
    }

    /// <summary>One of the generated avatars, picked by the user id so that it stays the same.</summary>
    public static string AvatarAddress(Uri publicBase, string userId) =>
        new Uri(
            publicBase,
            $"content/Avatars/{(uint)Content.BannerPainter.StableSeed(userId) % Content.AvatarPainter.Count}.png"
        ).ToString();
}
