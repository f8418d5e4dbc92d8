using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tellimo.Backend.Rest;

namespace Tellimo.Backend.Matchmaking;

/// <summary>
/// The shooter's quick-play front end under /matchmaking: start, describe, stop and accept. It answers in the
/// cloud matchmaker's own shape (Pascal case), which the game's client reads.
/// </summary>
static class MatchmakingRoutes
{
    // The cloud service's own names, unchanged.
    static readonly JsonSerializerOptions Pascal = new() { PropertyNamingPolicy = null };

    public static void Map(IEndpointRouteBuilder app, DedicatedMatchmaker matchmaker)
    {
        app.MapPost(
            "/matchmaking/start",
            async (HttpContext context) =>
            {
                var body = await Read(context);
                var configuration = Text(body, "configurationName");
                var player =
                    body is { } b
                    && b.TryGetProperty("players", out var players)
                    && players.ValueKind == JsonValueKind.Array
                    && players.GetArrayLength() > 0
                        ? Text(players[0], "playerId")
                        : "";
                if (configuration.Length == 0 || player.Length == 0 || player.Length > 128)
                    return Results.Json(
                        new { Message = "configurationName and one players[].playerId are required" },
                        Pascal,
                        statusCode: 400
                    );
                matchmaker.Backend = new Uri($"{context.Request.Scheme}://{context.Request.Host}/");
                var t = matchmaker.Start(configuration, player);
                return Results.Json(new { MatchmakingTicket = Shape(t) }, Pascal);
            }
        );
        app.MapPost(
            "/matchmaking/describe",
            async (HttpContext context) =>
            {
                var body = await Read(context);
                var list = new List<object>();
                if (body is { } b && b.TryGetProperty("ticketIds", out var ids) && ids.ValueKind == JsonValueKind.Array)
                    foreach (var id in ids.EnumerateArray().Take(10))
                        if (id.ValueKind == JsonValueKind.String && matchmaker.Describe(id.GetString()!) is { } t)
                            list.Add(Shape(t));
                return Results.Json(new { TicketList = list }, Pascal);
            }
        );
        app.MapPost(
            "/matchmaking/stop",
            async (HttpContext context) =>
            {
                matchmaker.Stop(Text(await Read(context), "ticketId"));
                return Results.Json(new { });
            }
        );
        app.MapPost("/matchmaking/accept", () => Results.Json(new { }));
    }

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
                    IpAddress = "127.0.0.1",
                    Port = 0,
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

    static async Task<JsonElement?> Read(HttpContext context)
    {
        try
        {
            using var doc = await Http.ParseBodyAsync(context);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Text(JsonElement? e, string name) =>
        e is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!.Trim()
            : "";
}
