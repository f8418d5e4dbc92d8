using Tellimo.Engine;

namespace Tellimo.SDK;

/// <summary>The stored key-value preferences the platform services read and write.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    bool Save();
}

/// <summary>
/// The platform's way to the preferences. Until the host points <see cref="Store"/> at the engine's stored
/// preferences, a store in memory stands in (headless runs and tests).
/// </summary>
public static class PlatformPreferences
{
    static IPreferenceStore store = new MemoryPreferenceStore();

    static PlatformPreferences() => StaticState.Register(() => store = new MemoryPreferenceStore());

    public static IPreferenceStore Store
    {
        get => store;
        set => store = value ?? new MemoryPreferenceStore();
    }

    public const string GameSessionRequestKey = "GameSessionRequest";
}

public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value) => values[key] = value;

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v)
        && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : fallback;

    public void SetInt(string key, int value) => values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void DeleteKey(string key) => values.Remove(key);

    public bool Save() => true;
}
