namespace Tellimo.Engine.Storage;

/// <summary>
/// Where user data lives, by the operating system's convention: on Linux $XDG_DATA_HOME (or ~/.local/share) and
/// $XDG_CONFIG_HOME (or ~/.config) and $XDG_CACHE_HOME (or ~/.cache), each with a "Tellimo" folder; on Windows
/// %APPDATA%\Tellimo (caches in %LOCALAPPDATA%\Tellimo\Cache); on macOS ~/Library/Application Support/Tellimo
/// (caches in ~/Library/Caches/Tellimo). A home folder replaces all of them, taken in this order: <see cref="Override"/>,
/// the engine's <see cref="EngineOptions.HomeDirectory"/> (the command line's --home), the TELLIMO_HOME variable.
/// </summary>
public static class StorageLocations
{
    public const string AppFolder = "Tellimo";
    public const string HomeVariable = "TELLIMO_HOME";

    static StorageLocations() => StaticState.Register(() => Override = null);

    /// <summary>A home folder set in code (tests); wins over everything else.</summary>
    public static string? Override { get; set; }

    /// <summary>The home folder in force, or null for the operating system's places.</summary>
    public static string? Home
    {
        get
        {
            var home = Override ?? EngineHost.Current?.Options.HomeDirectory ?? Environment.GetEnvironmentVariable(HomeVariable);
            return string.IsNullOrWhiteSpace(home) ? null : Path.GetFullPath(home);
        }
    }

    /// <summary>Saved games, tokens and other data the user would miss.</summary>
    public static string DataDirectory => Home ?? Platform(Environment.SpecialFolder.ApplicationData, "XDG_DATA_HOME", ".local/share");

    /// <summary>Preferences and settings.</summary>
    public static string ConfigDirectory => Home ?? Platform(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config");

    /// <summary>Anything that can be fetched or rebuilt again.</summary>
    public static string CacheDirectory
    {
        get
        {
            if (Home is { } home)
                return Path.Combine(home, "cache");
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder, "Cache");
            if (OperatingSystem.IsMacOS())
                return Path.Combine(UserHome, "Library", "Caches", AppFolder);
            return Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppFolder);
        }
    }

    public static string PreferencesFile => Path.Combine(ConfigDirectory, "preferences.json");

    public static string SecretsFile => Path.Combine(DataDirectory, "secrets.bin");

    static string Platform(Environment.SpecialFolder windows, string xdgVariable, string xdgDefault)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(windows), AppFolder);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(UserHome, "Library", "Application Support", AppFolder);
        return Path.Combine(Xdg(xdgVariable, xdgDefault), AppFolder);
    }

    static string Xdg(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The convention says a relative value is to be ignored.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(UserHome, fallback);
    }

    static string UserHome => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
