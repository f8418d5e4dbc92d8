using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.SDK;

namespace Tellimo.Login.Session;

/// <summary>
/// The harness's access token, kept in protected storage (encrypted, owner-only) under "AccessToken" and never in
/// the plain preferences. A token that an older build left in the plain preferences is still read, moved over on the
/// next store and deleted on reset, so no copy of it outlives a sign-out.
/// </summary>
public static class AccessTokenStore
{
    public const string Key = "AccessToken";

    static SecretStore? secrets;

    static AccessTokenStore() => StaticState.Register(() => secrets = null);

    /// <summary>The protected store in use; the engine's own unless set.</summary>
    public static SecretStore Secrets
    {
        get => secrets ?? SecretStore.Default;
        set => secrets = value;
    }

    /// <summary>The stored token, or empty text.</summary>
    public static string Get()
    {
        var token = Secrets.Get(Key);
        if (!string.IsNullOrEmpty(token))
            return token;
        return PlatformPreferences.Store.GetString(Key, "");
    }

    public static bool Has => !string.IsNullOrEmpty(Get());

    /// <summary>
    /// The player name the token carries, for showing who is signed in; null when it carries none. The token is only
    /// read here, never trusted: the service checks it on every call.
    /// </summary>
    public static string? PlayerName(string? token)
    {
        var parts = (token ?? "").Split('.');
        if (parts.Length != 3)
            return null;
        try
        {
            var body = parts[1].Replace('-', '+').Replace('_', '/');
            body = body.PadRight(body.Length + (4 - body.Length % 4) % 4, '=');
            using var claims = System.Text.Json.JsonDocument.Parse(Convert.FromBase64String(body));
            return
                claims.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && claims.RootElement.TryGetProperty("usn", out var name)
                && name.ValueKind == System.Text.Json.JsonValueKind.String
                ? name.GetString()
                : null;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public static void Set(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        Secrets.Set(Key, token);
        DeletePlainCopy();
    }

    public static void Delete()
    {
        Secrets.Delete(Key);
        DeletePlainCopy();
    }

    static void DeletePlainCopy()
    {
        var prefs = PlatformPreferences.Store;
        if (!prefs.HasKey(Key))
            return;
        prefs.DeleteKey(Key);
        prefs.Save();
    }
}
