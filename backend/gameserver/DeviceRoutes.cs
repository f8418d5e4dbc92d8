/*
 * Maps four HTTP endpoints onto the shared services, with no state kept here between requests. A
 * client first trades its device ID for a pair of tokens; the game token then opens the account
 * and procedure routes, while the refresh token is accepted only for obtaining a new pair.
 * Handlers check the credential first and return at the first failure, so a refused request
 * reaches neither the store nor a procedure. Failures that the handlers detect leave through
 * Error, which gives them one JSON shape.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Auth;
using Tellimo.Backend.Rest;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// The game server's HTTP side, in the game-server client's format: device login and session refresh (the client key as
/// basic authentication), the account, and procedure calls (the session token as bearer; the body a JSON text holding the
/// payload text).
/// </summary>
static class DeviceRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        var log = s.Logger("GameServer.Http");

        app.MapPost(
            "/v2/account/authenticate/device",
            async (HttpContext context, bool? create) =>
            {
                if (!HasServerKey(context, s))
                    return Error(401, 16, "Server key invalid");
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return Error(400, 3, "Body invalid");
                // A missing id becomes an empty text, so it fails the length check below like any
                // ID that is too short. Lengths 10 and 128 are both accepted.
                var deviceId = body.Text("id") ?? "";
                if (deviceId.Length is < 10 or > 128)
                    return Error(400, 3, "Device ID invalid, must be 10-128 bytes.");
                // Leaving out "create" in the query counts as true. The null check below covers a
                // lookup that yields no account, and "created" travels on to the client in the
                // reply.
                var (account, created) = s.Store.AccountForDevice(deviceId, create ?? true);
                if (account == null)
                    return Error(404, 5, "User account not found.");
                log.LogInformation("Device login for {User}{Created}", Redact.Id(account.Id), created ? " (new account)" : "");
                return SessionPair(s, account.Id, account.Username, created);
            }
        );

        app.MapPost(
            "/v2/account/session/refresh",
            async (HttpContext context) =>
            {
                if (!HasServerKey(context, s))
                    return Error(401, 16, "Server key invalid");
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return Error(400, 3, "Body invalid");
                // The token must pass as the Refresh kind. A valid one is still not enough: the
                // account is looked up again, and the new pair takes its username from the store,
                // not from the old claims.
                var claims = s.Tokens.Check(body.Text("token"), TokenSigner.Refresh);
                if (claims == null || s.Store.AccountById(claims.UserId) is not { } account)
                    return Error(401, 16, "Refresh token invalid or expired.");
                return SessionPair(s, account.Id, account.Username, false);
            }
        );

        app.MapGet(
            "/v2/account",
            (HttpContext context) =>
            {
                var claims = s.Tokens.Check(Http.BearerToken(context), TokenSigner.Game);
                if (claims == null || s.Store.AccountById(claims.UserId) is not { } account)
                    return Error(401, 16, "Auth token invalid");
                // The wallet goes out as JSON text inside the JSON reply, hence its own Serialize
                // call: the client gets "{\"gems\":5}" as a string to parse again, not a nested
                // object.
                var wallet = s.Store.WalletOf(account.Id);
                return Results.Json(
                    new
                    {
                        user = new
                        {
                            id = account.Id,
                            username = account.Username,
                            display_name = account.Username,
                            avatar_url = s.AvatarAddress(account.Id),
                            lang_tag = "en",
                        },
                        wallet = JsonSerializer.Serialize(
                            new
                            {
                                trophies = wallet.Trophies,
                                qxCoins = wallet.Coins,
                                gems = wallet.Gems,
                            }
                        ),
                        email = account.Email ?? "",
                    }
                );
            }
        );

        app.MapPost(
            "/v2/rpc/{id}",
            async (HttpContext context, string id) =>
            {
                // The claims only gate the call: the procedure below is given the id and the
                // payload, not the account.
                if (s.Tokens.Check(Http.BearerToken(context), TokenSigner.Game) == null)
                    return Error(401, 16, "Auth token invalid");
                // Declared outside the try because the parsed document is disposed when that block
                // ends; the text taken from it stays usable.
                string payload;
                try
                {
                    // The client sends the payload text as one JSON string.
                    using var document = await Http.ParseBodyAsync(context);
                    // A body of "{\"a\":1}" in quotes is unwrapped to {"a":1}; a body sent as a
                    // bare object yields the same through its raw text.
                    payload =
                        document.RootElement.ValueKind == JsonValueKind.String
                            ? document.RootElement.GetString() ?? ""
                            : document.RootElement.GetRawText();
                }
                catch (JsonException)
                {
                    return Error(400, 3, "Body invalid");
                }
                catch (BadHttpRequestException e)
                {
                    // Keeps the status the server chose for the failed read, so that an oversized
                    // body, for instance, need not look like malformed JSON.
                    return Error(e.StatusCode, 3, "Body refused");
                }
                // A null reply means no such procedure and becomes a 404; an empty text still
                // counts as a reply.
                var reply = Procedures.CallOverHttp(id, payload);
                return reply == null ? Error(404, 5, "RPC function not found") : Results.Json(new { id, payload = reply });
            }
        );
    }

    /// <summary>
    /// Both tokens name the same user and differ in kind and lifetime. The kind must match what the
    /// routes pass to Check, or the client's next call is refused.
    /// </summary>
    static IResult SessionPair(BackendServices s, string userId, string username, bool created) =>
        Results.Json(
            new
            {
                created,
                token = s.Tokens.Issue(userId, username, TokenSigner.Game, TimeSpan.FromMinutes(s.Options.GameTokenMinutes)),
                refresh_token = s.Tokens.Issue(userId, username, TokenSigner.Refresh, TimeSpan.FromMinutes(s.Options.RefreshTokenMinutes)),
            }
        );

    /// <summary>Basic authentication whose user name is the server key and whose password is empty.</summary>
    static bool HasServerKey(HttpContext context, BackendServices s)
    {
        // An absent header reads as an empty text and fails the prefix test.
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return false;
        try
        {
            // Skips the six characters of "Basic ". A decoded "key:" splits at its first colon,
            // and only the part before it is compared.
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
            var user = pair.Split(':', 2)[0];
            // For inputs of equal length, the time taken does not reveal how many leading bytes
            // matched.
            return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                Encoding.UTF8.GetBytes(user),
                Encoding.UTF8.GetBytes(s.Options.ServerKey)
            );
        }
        catch (FormatException)
        {
            // Malformed Base64 counts as a wrong key, so the caller answers 401 instead of failing
            // with an exception.
            return false;
        }
    }

    /// <summary>
    /// The HTTP status and the code in the body are separate: callers pair 401 with 16, 400 with 3
    /// and 404 with 5. The message is sent under two names, "error" and "message".
    /// </summary>
    static IResult Error(int status, int code, string message) =>
        Results.Json(
            new
            {
                error = message,
                code,
                message,
            },
            statusCode: status
        );
}
