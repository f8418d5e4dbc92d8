using Tellimo.Engine;

namespace Tellimo.SDK;

/// <summary>
/// Addresses, tokens and keys the platform services use. The desktop host fills them from its settings file and
/// the environment; the defaults point at a backend on this machine.
/// </summary>
public sealed class PlatformSettings
{
    static PlatformSettings current = new();

    static PlatformSettings() => StaticState.Register(() => current = new PlatformSettings());

    public static PlatformSettings Current
    {
        get => current;
        set => current = value ?? new PlatformSettings();
    }

    /// <summary>Base address of the platform's REST service for development (the harness uses only this one).</summary>
    public string DevBaseUrl { get; set; } = "http://127.0.0.1:8080";

    public string ProdBaseUrl { get; set; } = "http://127.0.0.1:8080";

    /// <summary>Bearer token of the session fetch in development.</summary>
    public string DevAuthToken { get; set; } = "";

    public string ProdAuthToken { get; set; } = "";

    /// <summary>Where "Games/&lt;label&gt;/banner.png" lives.</summary>
    public string BannerBaseUrl { get; set; } = "http://127.0.0.1:8080/";

    /// <summary>Where the content catalog and its files live.</summary>
    public string ContentBaseUrl { get; set; } = "http://127.0.0.1:8080/content";

    /// <summary>The game server the simulated session source puts into every record.</summary>
    public string GameServerHost { get; set; } = "127.0.0.1";

    public int GameServerPort { get; set; } = 7350;

    public string GameServerScheme { get; set; } = "http";

    /// <summary>The game server's client key; never written to a log.</summary>
    public string GameServerKey { get; set; } = "defaultkey";

    /// <summary>Used only when a connect is given no device identifier: 40 lower-case hexadecimal digits.</summary>
    public string FallbackDeviceId { get; set; } = "0000000000000000000000000000000000000000";

    /// <summary>The well-known address the echo probe sends to; loopback by default, so the probe stays on this machine.</summary>
    public string EchoProbeAddress { get; set; } = "127.0.0.1";

    public string BaseUrlFor(Enums.Environment environment) => environment == Enums.Environment.PROD ? ProdBaseUrl : DevBaseUrl;

    public string AuthTokenFor(Enums.Environment environment) => environment == Enums.Environment.PROD ? ProdAuthToken : DevAuthToken;
}
