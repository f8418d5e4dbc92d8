using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tellimo.Backend.Auth;

/// <summary>What a valid token says.</summary>
public sealed record TokenClaims(string UserId, string Username, string Kind, long ExpiresAt);

/// <summary>
/// Compact signed tokens: header.claims.signature, each base64url, signed with HMAC-SHA256. The game-server client reads the
/// claims part itself ("uid", "usn", "exp", "vrs"), so every token we issue has that shape; "typ" keeps the kinds apart
/// (platform login, game session, game refresh), so one kind is never accepted where another is expected.
/// </summary>
public sealed class TokenSigner(byte[] key, TimeProvider time)
{
    public const string Access = "access";
    public const string Game = "game";
    public const string Refresh = "refresh";

    static readonly string header = B64(Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}"""));

    public string Issue(string userId, string username, string kind, TimeSpan lifetime)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var claims = new JsonObject
        {
            ["uid"] = userId,
            ["usn"] = username,
            ["typ"] = kind,
            ["iat"] = now,
            ["exp"] = now + (long)lifetime.TotalSeconds,
            ["vrs"] = new JsonObject(),
            // Two tokens issued in the same second must still differ.
            ["jti"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
        };
        var body = header + "." + B64(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        return body + "." + B64(Sign(body));
    }

    /// <summary>The claims of a token of <paramref name="kind"/> whose signature holds and that has not expired; else null.</summary>
    public TokenClaims? Check(string? token, string kind)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
            return null;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != header)
            return null;
        var expected = Sign(parts[0] + "." + parts[1]);
        byte[] given;
        try
        {
            given = Base64Url.DecodeFromChars(parts[2]);
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
            return null;
        try
        {
            using var claims = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
            var root = claims.RootElement;
            if (root.GetProperty("typ").GetString() != kind)
                return null;
            var expires = root.GetProperty("exp").GetInt64();
            if (expires <= time.GetUtcNow().ToUnixTimeSeconds())
                return null;
            return new TokenClaims(root.GetProperty("uid").GetString() ?? "", root.GetProperty("usn").GetString() ?? "", kind, expires);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    byte[] Sign(string text) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));

    static string B64(byte[] bytes) => Base64Url.EncodeToString(bytes);
}
