using Microsoft.Extensions.Logging;

namespace Tellimo.Backend.GameServer;

/// <summary>The server's procedures, callable over the socket and (those that need no socket) over HTTP.</summary>
static class Procedures
{
    /// <summary>Runs <paramref name="id"/> for the socket's account and gives the reply envelope.</summary>
    public static byte[] Call(Connection connection, string? cid, string id, string payload, BackendServices s)
    {
        switch (id)
        {
            case "ping_echo":
                return Envelopes.Rpc(cid, id, payload);
            case "start_match":
                var request = MatchRegistry.ReadRequest(payload, s.Options);
                if (request == null)
                    return Envelopes.Error(cid, Envelopes.Codes.BadInput, "start_match needs a JSON object naming a known game.");
                var matchId = s.Matches.Start(connection.AccountId, request);
                s.Logger("GameServer.Matches")
                    .LogInformation(
                        "Match {Match} of {Scene} ({Type}) started for {User}",
                        Redact.Id(matchId),
                        request.Scene,
                        request.GameType,
                        Redact.Id(connection.AccountId)
                    );
                return Envelopes.Rpc(
                    cid,
                    id,
                    System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["match_id"] = matchId })
                );
            default:
                return Envelopes.Error(cid, Envelopes.Codes.RuntimeFunctionNotFound, "RPC function not found");
        }
    }

    /// <summary>The HTTP form: the reply payload, or null when no such procedure runs without a socket.</summary>
    public static string? CallOverHttp(string id, string payload) => id == "ping_echo" ? payload : null;
}
