/*
 * Translates HTTP requests into calls on the session directory and its answers into status codes.
 * Bodies are parsed and checked first, so a malformed one is refused before the directory is
 * touched. Changes to a listing run as callbacks given to the directory together with the bearer
 * token; the callback reports its own verdict through a captured local, and the directory's return
 * value tells whether a listing was changed at all. That return value must be looked at first.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tellimo.Backend.Rest;

namespace Tellimo.Backend.Sessions;

/// <summary>
/// The session directory under /sessions. A host publishes and gets a secret; heartbeats, updates and closing carry
/// it as a bearer token. Players list a region's lobby or look a session up by name to join it.
/// </summary>
static class SessionRoutes
{
    public static void Map(IEndpointRouteBuilder app, SessionDirectory directory)
    {
        app.MapPost(
            "/sessions",
            async (HttpContext context) =>
            {
                var (fields, error) = await ReadFieldsAsync(context);
                if (error != null)
                    return error;
                // The secret appears only in this answer. A null secret means the listing was
                // refused, and the refusal text becomes a 409.
                var (secret, refusal) = directory.Publish(fields!, Http.ClientAddress(context));
                return secret is null ? Http.Fail(409, refusal!) : Http.Ok(new { hostSecret = secret });
            }
        );

        app.MapPut(
            "/sessions",
            async (HttpContext context) =>
            {
                var (fields, error) = await ReadFieldsAsync(context);
                if (error != null)
                    return error;
                // A missing token becomes an empty string, so it takes the same path as a wrong
                // one and ends in the same 403.
                var secret = Http.BearerToken(context) ?? "";
                var renamed = false;
                var changed = directory.Change(
                    secret,
                    s =>
                    {
                        // The listing's current name and region are at hand only inside the
                        // callback, so the comparison happens here. It is exact: "Arena" to
                        // "arena" counts as a rename, while outer spaces were already trimmed. A
                        // rename leaves every field untouched.
                        renamed = s.Name != fields!.Name || s.Region != fields.Region;
                        if (!renamed)
                            fields.ApplyTo(s);
                    }
                );
                // If the callback did not run, renamed is still false and would read as success,
                // so this test comes first.
                if (!changed)
                    return NotHost();
                return renamed ? Http.Fail(400, "A session keeps its name and region") : Http.Ok(new { updated = true });
            }
        );

        app.MapPost(
            "/sessions/heartbeat",
            async (HttpContext context) =>
            {
                var (body, error) = await Http.ReadObjectAsync(context);
                if (error != null)
                    return error;
                // A missing, fractional or oversized count becomes -1, which the range test below
                // turns into a 400.
                var players =
                    body.TryGetProperty("playerCount", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var n)
                        ? n
                        : -1;
                var valid = true;
                var changed = directory.Change(
                    Http.BearerToken(context) ?? "",
                    s =>
                    {
                        // The upper bound is the listing's own maximum, so it can't be checked
                        // before the listing is found. With a maximum of 8, a count of 9 leaves
                        // the old count standing and answers 400.
                        valid = players >= 0 && players <= s.MaxPlayers;
                        if (valid)
                            s.PlayerCount = players;
                    }
                );
                if (!changed)
                    return NotHost();
                return valid ? Http.Ok(new { alive = true }) : Http.Fail(400, "The player count must be 0 to the maximum");
            }
        );

        app.MapDelete(
            "/sessions",
            (HttpContext context) => directory.Close(Http.BearerToken(context) ?? "") ? Http.Ok(new { closed = true }) : NotHost()
        );

        app.MapGet(
            "/sessions",
            (HttpContext context) =>
            {
                // A missing query value reads as an empty string: that is refused for the region,
                // but passed on as it is for the lobby.
                var region = context.Request.Query["region"].ToString();
                var lobby = context.Request.Query["lobby"].ToString();
                return region.Length == 0 ? Http.Fail(400, "Say which region") : Http.Ok(new { sessions = directory.List(region, lobby) });
            }
        );

        app.MapGet(
            "/sessions/{region}/{name}",
            (string region, string name) =>
            {
                var (session, refusal) = directory.Find(region, name);
                // The session is relied on only when there is no refusal. Full and closed answer
                // 409, and any other refusal falls to 404.
                return refusal switch
                {
                    JoinRefusal.None => Http.Ok(session!),
                    JoinRefusal.Full => Http.Fail(409, "The session is full"),
                    JoinRefusal.Closed => Http.Fail(409, "The session is closed"),
                    _ => Http.Fail(404, "No session of that name"),
                };
            }
        );
    }

    /// <summary>
    /// One answer covers both a wrong token and a session no longer listed, so the host can't tell
    /// them apart from the status.
    /// </summary>
    static IResult NotHost() => Http.Fail(403, "Only the session's host can change it, and only while it is listed");

    /// <summary>
    /// Exactly one half of the result is set: fields when the body passed, otherwise a ready 400 or
    /// the reader's own error.
    /// </summary>
    static async Task<(SessionFields? Fields, IResult? Error)> ReadFieldsAsync(HttpContext context)
    {
        var (body, error) = await Http.ReadObjectAsync(context);
        if (error != null)
            return (null, error);
        var (fields, problem) = SessionFields.Read(body);
        return problem is null ? (fields, null) : (null, Http.Fail(400, problem));
    }
}
