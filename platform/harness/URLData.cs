/*
 * Joins fixed endpoint paths to a base address taken from PlatformSettings, computed anew on every
 * read so that a changed setting takes effect at the next call.
 */
using Tellimo.SDK;

/// <summary>The harness's REST endpoints, all below the development base address.</summary>
public static class URLData
{
    /// <summary>
    /// Trailing slashes are cut because each endpoint starts with one: a base ending in "/v1/"
    /// becomes "/v1", and TournamentUrl then ends in "/v1/tournament" without a double slash.
    /// </summary>
    public static string DEV_BASE_URL => PlatformSettings.Current.DevBaseUrl.TrimEnd('/');
    public static string PROD_BASE_URL => PlatformSettings.Current.ProdBaseUrl.TrimEnd('/');

    public const string SEND_EMAIL_OTP_ENDPOINT = "/auth/send-email-otp";
    public const string VERIFY_EMAIL_OTP_ENDPOINT = "/auth/verify-email-otp";
    public const string TOURNAMENT_API_ENDPOINT = "/tournament";
    public const string ACTIVE_GAMES_API_ENDPOINT = "/game/active-games";
    public const string GAME_DETAILS_API_ENDPOINT = "/game/game-details";
    public const string GAME_SESSION_API_ENDPOINT = "/game/game-session";

    public static string SendEmailOtpUrl => DEV_BASE_URL + SEND_EMAIL_OTP_ENDPOINT;
    public static string VerifyEmailOtpUrl => DEV_BASE_URL + VERIFY_EMAIL_OTP_ENDPOINT;
    public static string TournamentUrl => DEV_BASE_URL + TOURNAMENT_API_ENDPOINT;
    public static string ActiveGamesUrl => DEV_BASE_URL + ACTIVE_GAMES_API_ENDPOINT;
    public static string GameDetailsUrl => DEV_BASE_URL + GAME_DETAILS_API_ENDPOINT;
    public static string GameSessionUrl => DEV_BASE_URL + GAME_SESSION_API_ENDPOINT;
}
