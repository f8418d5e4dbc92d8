/*
 * Keeps keyed values in the engine's preferences, turning booleans into ints and records into JSON
 * strings on the way in and back on the way out. SetBool and SetObject go through SetInt and
 * SetString, so each setter follows one rule: change the value, then call Save only if
 * saveImmediately is true. A caller with several changes can leave the flag off and call Save once
 * at the end.
 */
using System.Text.Json;
using Tellimo.Engine.Storage;

namespace Tellimo.Shooter.Framework;

/// <summary>The engine's preferences, with booleans stored as 1 or 0 and records stored as JSON text.</summary>
public static class PersistentStorage
{
    public const int VALUE_TRUE = 1;
    public const int VALUE_FALSE = 0;

    /// <summary>
    /// System.Text.Json skips public fields by default, so without IncludeFields a type such as
    /// OptionsValue would lose its data. Reading and writing share these options.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static bool HasKey(string key) => Preferences.HasKey(key);

    /// <summary>
    /// The fallback is encoded like a stored value and decoded by the same comparison. Only 1 reads
    /// as true, so a stored 2 gives false.
    /// </summary>
    public static bool GetBool(string key, bool fallback = false) =>
        Preferences.GetInt(key, fallback ? VALUE_TRUE : VALUE_FALSE) == VALUE_TRUE;

    public static int GetInt(string key, int fallback = 0) => Preferences.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0) => Preferences.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => Preferences.GetString(key, fallback);

    public static void SetBool(string key, bool value, bool saveImmediately = false) =>
        SetInt(key, value ? VALUE_TRUE : VALUE_FALSE, saveImmediately);

    public static void SetInt(string key, int value, bool saveImmediately = false)
    {
        Preferences.SetInt(key, value);
        if (saveImmediately)
            Save();
    }

    public static void SetFloat(string key, float value, bool saveImmediately = false)
    {
        Preferences.SetFloat(key, value);
        if (saveImmediately)
            Save();
    }

    public static void SetString(string key, string value, bool saveImmediately = false)
    {
        Preferences.SetString(key, value);
        if (saveImmediately)
            Save();
    }

    public static void Delete(string key, bool saveImmediately = false)
    {
        Preferences.DeleteKey(key);
        if (saveImmediately)
            Save();
    }

    public static void Save() => Preferences.Save();

    public static void SetObject<T>(string key, T value, bool saveImmediately = false) =>
        SetString(key, JsonSerializer.Serialize(value, Json), saveImmediately);

    /// <summary>The stored record, or <paramref name="fallback"/> when nothing (or an empty text) is stored.</summary>
    /// <exception cref="JsonException">The stored text is not a record of that kind.</exception>
    public static T? GetObject<T>(string key, T? fallback = default)
    {
        var text = GetString(key, "");
        // Empty text counts as missing. The stored text "null" does not: for a reference type it
        // deserializes to null, and the fallback is not used.
        return string.IsNullOrEmpty(text) ? fallback : JsonSerializer.Deserialize<T>(text, Json);
    }
}
