using Microsoft.Extensions.Configuration;
using Tellimo.SDK;

namespace Tellimo.App.Host;

/// <summary>
/// The desktop host's settings: appsettings.json beside the program, then environment variables with the prefix
/// <c>TELLIMO_</c> (sections joined by a double underscore, e.g. <c>TELLIMO_Platform__GameServerKey</c>). Addresses,
/// tokens and keys live here and are never written to a log.
/// </summary>
public sealed class HubSettings
{
    public const string EnvironmentPrefix = "TELLIMO_";

    /// <summary>Where the backend is, or is started when embedded.</summary>
    public string BackendUrl { get; set; } = "http://127.0.0.1:7350";

    /// <summary>Start the backend in this process when nothing answers at <see cref="BackendUrl"/>.</summary>
    public bool Embedded { get; set; } = true;

    public string DevAuthToken { get; set; } = "";
    public string ProdAuthToken { get; set; } = "";
    public string GameServerKey { get; set; } = "";

    /// <summary>The address the shooter's servers listen on: every address of the machine unless set (say 127.0.0.1).</summary>
    public string ServerBindAddress { get; set; } = "0.0.0.0";

    /// <summary>The key quick play's matchmaker front end asks for, if it asks for one.</summary>
    public string MatchmakerApiKey { get; set; } = "";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public string WindowTitle { get; set; } = "Tellimo";

    /// <summary>The file beside the program, then the environment, then <paramref name="overrides"/> (tests).</summary>
    public static HubSettings Load(IEnumerable<KeyValuePair<string, string?>>? overrides = null, string? file = null)
    {
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(file ?? Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(overrides ?? [])
            .Build();
        var settings = new HubSettings();
        var backend = configuration.GetSection("Backend");
        settings.BackendUrl = backend["Url"] ?? settings.BackendUrl;
        settings.Embedded = backend.GetValue("Embedded", settings.Embedded);
        var platform = configuration.GetSection("Platform");
        settings.DevAuthToken = platform["DevAuthToken"] ?? "";
        settings.ProdAuthToken = platform["ProdAuthToken"] ?? "";
        settings.GameServerKey = platform["GameServerKey"] ?? "";
        settings.ServerBindAddress = configuration.GetSection("Shooter")["BindAddress"] ?? settings.ServerBindAddress;
        settings.MatchmakerApiKey = configuration.GetSection("Matchmaker")["ApiKey"] ?? "";
        var window = configuration.GetSection("Window");
        settings.WindowWidth = window.GetValue("Width", settings.WindowWidth);
        settings.WindowHeight = window.GetValue("Height", settings.WindowHeight);
        settings.WindowTitle = window["Title"] ?? settings.WindowTitle;
        return settings;
    }

    /// <summary>The platform services' settings for a backend at <paramref name="backend"/>: REST, content, banners and game server all live there.</summary>
    public PlatformSettings ToPlatform(Uri backend)
    {
        var root = backend.ToString().TrimEnd('/');
        return new PlatformSettings
        {
            DevBaseUrl = root,
            ProdBaseUrl = root,
            DevAuthToken = DevAuthToken,
            ProdAuthToken = ProdAuthToken,
            BannerBaseUrl = root + "/content",
            ContentBaseUrl = root + "/content",
            GameServerScheme = backend.Scheme,
            GameServerHost = backend.Host,
            GameServerPort = backend.Port,
            GameServerKey = GameServerKey,
        };
    }
}
