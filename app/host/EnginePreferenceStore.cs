/*
 * Forwards the platform's preference calls to the engine's static Preferences, so the adapter
 * holds no state and all instances work on the same values; changes go through SetString, SetInt
 * or DeleteKey, and Save passes back the engine's own result.
 */
using Tellimo.Engine.Storage;
using Tellimo.SDK;

namespace Tellimo.App.Host;

/// <summary>The platform's preferences kept in the engine's preference file.</summary>
public sealed class EnginePreferenceStore : IPreferenceStore
{
    public bool HasKey(string key) => Preferences.HasKey(key);

    public string GetString(string key, string fallback = "") => Preferences.GetString(key, fallback);

    public void SetString(string key, string value) => Preferences.SetString(key, value);

    public int GetInt(string key, int fallback = 0) => Preferences.GetInt(key, fallback);

    public void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public void DeleteKey(string key) => Preferences.DeleteKey(key);

    public bool Save() => Preferences.Save();
}
