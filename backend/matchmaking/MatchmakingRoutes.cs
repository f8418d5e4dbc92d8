/*
 * Translates quick-play HTTP calls into calls on the shared matchmaker and shapes its tickets into
 * JSON. Start, describe and stop follow one path: find the account from the bearer token, read the
 * body, then act for that account. Accept checks only the account. No background work is started
 * here: a queued or placing ticket moves on when the matchmaker is called, so a client has to keep
 * describing its ticket to see it complete or time out.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tellimo.Backend.Auth;
using Tellimo.Backend.Rest;

namespace Tellimo.Backend.Matchmaking;

/// <summary>
/// The shooter's quick-play front end under /matchmaking: start, describe, stop and accept. It answers in the
/// cloud matchmaker's own shape (Pascal case), which the game's client reads. Every call carries the player's
/// game-server session as a bearer token: a ticket belongs to that account, which has at most one waiting.
/// </summary>
static class MatchmakingRoutes
{
    // The cloud service's own names, unchanged.
    static readonly JsonSerializerOptions Pascal = new() { PropertyNamingPolicy = null };

    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        var matchmaker = s.Matchmaker;
        // Null means there is no valid game session. Each handler tests this before it reads the
        // body, so a caller who is not signed in gets 401 whatever was sent.
        string? Account(HttpContext context) => s.Tokens.Check(Http.BearerToken(context), TokenSigner.Game)?.UserId;
        IResult Unauthorised() =>
            Results.Json(new { Message = "Sign in to play: the game-server session is missing or expired" }, Pascal, statusCode: 401);

        app.MapPost(
            "/matchmaking/start",
            async (HttpContext context) =>
            {
                if (Account(context) is not { } account)
                    return Unauthorised();
                var (body, refused) = await Read(context);
                if (refused != null)
                    return refused;
                var configuration = Text(body, "configurationName");
                // Only the first entry of players is used, and further ones are ignored. A
                // missing, empty or oddly typed list gives an empty name, which the check below
                // refuses.
                var player =
                    body is { } b
                    && b.TryGetProperty("players", out var players)
                    && players.ValueKind == JsonValueKind.Array
                    && players.GetArrayLength() > 0
                        ? Text(players[0], "playerId")
                        : "";
                // Lengths are measured after trimming, so a name of blanks counts as missing.
                // Exactly 128 characters are still accepted.
                if (configuration.Length == 0 || player.Length == 0 || player.Length > 128)
                    return Results.Json(
                        new { Message = "configurationName and one players[].playerId are required" },
                        Pascal,
                        statusCode: 400
                    );
                if (configuration.Length > 128)
                    return Results.Json(new { Message = "configurationName is too long" }, Pascal, statusCode: 400);
                // Start cancels the account's older waiting ticket and tries to form a group at
                // once. The ticket returned may therefore already be PLACING, or FAILED when no
                // server could be had, and still goes out with status 200. Null means only that
                // the address has too many tickets waiting.
                if (matchmaker.Start(configuration, account, player, Http.ClientAddress(context)) is not { } t)
                    return Results.Json(
                        new { Message = "Too many players are searching from this address; try again when one has found a match" },
                        Pascal,
                        statusCode: 429
                    );
                return Results.Json(new { MatchmakingTicket = Shape(t) }, Pascal);
            }
        );
        app.MapPost(
            "/matchmaking/describe",
            async (HttpContext context) =>
            {
                if (Account(context) is not { } account)
                    return Unauthorised();
                var (body, refused) = await Read(context);
                if (refused != null)
                    return refused;
                var list = new List<object>();
                if (body is { } b && b.TryGetProperty("ticketIds", out var ids) && ids.ValueKind == JsonValueKind.Array)
                    foreach (var id in ids.EnumerateArray().Take(10))
                        if (id.ValueKind == JsonValueKind.String && matchmaker.Describe(id.GetString()!, account) is { } t)
                            list.Add(Shape(t));
                return Results.Json(new { TicketList = list }, Pascal);
            }
        );
        app.MapPost(
            "/matchmaking/stop",
            async (HttpContext context) =>
            {
                if (Account(context) is not { } account)
                    return Unauthorised();
                var (body, refused) = await Read(context);
                if (refused != null)
                    return refused;
                // An unknown, finished or foreign ticket is left as it is, and the answer is the
                // same empty object.
                matchmaker.Stop(Text(body, "ticketId"), account);
                return Results.Json(new { });
            }
        );
        // Accepting changes nothing, since the matchmaker places a group without waiting for
        // consent.
        app.MapPost("/matchmaking/accept", (HttpContext context) => Account(context) is null ? Unauthorised() : Results.Json(new { }));
    }

    /// <summary>
    /// The property names here are the JSON names, so renaming one changes what the client
    /// receives. The connection block stays null until the ticket is COMPLETED, even though the
    /// session name is already set while it is PLACING, because the server's address is not known
    /// before then. The ticket id doubles as the player session id.
    /// </summary>
    static object Shape(DedicatedMatchmaker.Ticket t) =>
        new
        {
            TicketId = t.Id,
            t.Status,
            t.StatusReason,
            ConfigurationName = t.Configuration,
            Players = new[] { new { t.PlayerId } },
            GameSessionConnectionInfo = t.Status == "COMPLETED"
                ? new
                {
                    GameSessionArn = t.SessionName,
                    IpAddress = t.ServerAddress,
                    Port = t.ServerPort,
                    MatchedPlayerSessions = new[]
                    {
                        new
                        {
                            t.PlayerId,
                            PlayerSessionId = t.Id,
                            GameSessionId = t.SessionName,
                        },
                    },
                }
                : null,
        };

    /// <summary>The body as a JSON object (none when it is not one), or the refusal of a body too large to read.</summary>
    static async Task<(JsonElement? Body, IResult? Refused)> Read(HttpContext context)
    {
        try
        {
            using var doc = await Http.ParseBodyAsync(context);
            // The clone is needed because the document is disposed on return.
            return (doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null, null);
        }
        catch (JsonException)
        {
            // Broken JSON is not refused here. It counts as no body, so start answers 400 for the
            // missing fields, describe returns an empty list and stop does nothing.
            return (null, null);
        }
        catch (BadHttpRequestException e)
        {
            return (null, Results.Json(new { Message = "The request body was refused" }, Pascal, statusCode: e.StatusCode));
        }
    }

    /// <summary>
    /// Anything but a string property of an object gives an empty string, so callers need to test
    /// only for length.
    /// </summary>
    static string Text(JsonElement? e, string name) =>
        e is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!.Trim()
            : "";
}
