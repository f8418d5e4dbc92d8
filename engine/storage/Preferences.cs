namespace Tellimo.Engine.Storage;

/// <summary>
/// The process's preferences: a static face over one <see cref="PreferenceStore"/> at
/// <see cref="StorageLocations.PreferencesFile"/>. Changes are saved by <see cref="Save"/> and, at the latest, when the
/// engine shuts down. A headless engine with no home folder set keeps preferences in memory only, so test runs and
/// dedicated servers never touch the user's own file.
/// </summary>
public static class Preferences
{
    static PreferenceStore? store;

    // The engine resets statics when it shuts down: pending changes are saved then, never dropped.
    static Preferences() =>
        StaticState.Register(() =>
        {
            if (store is { IsDirty: true } pendingChanges)
                pendingChanges.Save();
            store = null;
        });

    /// <summary>The store in use; opened on first use. Set it to use another (a test's, a second file).</summary>
    public static PreferenceStore Store
    {
        get => store ??= Open();
        set => store = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0) => Store.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Merges this process's changes into the file, atomically. False when that failed (a warning was logged).</summary>
    public static bool Save() => Store.Save();

    static PreferenceStore Open()
    {
        var host = EngineHost.Current;
        var memoryOnly = StorageLocations.Home is null && (host is null || host.Headless);
        return new PreferenceStore(memoryOnly ? null : StorageLocations.PreferencesFile);
    }
}
