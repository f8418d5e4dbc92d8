/*
 * Keeps two layers of option values over a set of defaults: current values and pending changes.
 * Initialize must come first; it loads each declared default and, with persistency on, lets the
 * stored value override it. Reads look at the pending layer before the current one, so a menu sees
 * its own edits before they are saved. Set files a change in the pending layer, and SaveChanges
 * moves that layer into the current one and into PersistentStorage, then raises ChangesSaved.
 */
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Typed user options with defaults and pending changes. <see cref="Set{T}"/> records a change, <see cref="SaveChanges"/>
/// makes it current and stores it, <see cref="DiscardChanges"/> drops it. A value equal to its default is never kept in
/// storage: its key is deleted instead, so a later change of the default reaches every player.
/// </summary>
public sealed class Options
{
    /// <summary>
    /// Current values by key: what was loaded, plus what SaveChanges has made current since.
    /// </summary>
    readonly Dictionary<string, OptionsValue> _values = new(128, StringComparer.Ordinal);
    /// <summary>
    /// Pending changes by key. An entry here hides the current value of the same key until it is
    /// saved or discarded.
    /// </summary>
    readonly Dictionary<string, OptionsValue> _dirtyValues = new(128, StringComparer.Ordinal);
    OptionsData _optionsData = new([]);
    /// <summary>
    /// When false, options live in memory only: storage is neither read nor written.
    /// </summary>
    bool _enablePersistency;

    public event Action? ChangesSaved;
    public event Action? ChangesDiscarded;

    public string PersistencyPrefix { get; private set; } = "";

    public bool HasUnsavedChanges => _dirtyValues.Count > 0;

    /// <summary>
    /// The fields are assigned before LoadValues because loading depends on the persistency switch
    /// and the prefix. Calling this again drops pending changes without raising ChangesDiscarded.
    /// </summary>
    public void Initialize(OptionsData defaults, bool persistent, string prefix)
    {
        _optionsData = defaults;
        _enablePersistency = persistent;
        PersistencyPrefix = prefix;
        defaults.Initialize();
        LoadValues();
    }

    public bool IsDirty(string key) => _dirtyValues.ContainsKey(key);

    /// <summary>
    /// An undeclared key logs an error and gives a record of type None instead of throwing.
    /// </summary>
    public OptionsValue GetValue(string key)
    {
        if (_dirtyValues.TryGetValue(key, out var dirty) || _values.TryGetValue(key, out dirty))
            return dirty;
        Log.Error("Missing options value with key " + key);
        return new OptionsValue(key, EOptionsValueType.None);
    }

    public bool GetBool(string key) => GetValue(key).BoolValue;

    /// <summary>
    /// Reads the float part whatever the option's type is; an int option is not converted. The
    /// other typed getters do likewise.
    /// </summary>
    public float GetFloat(string key) => GetValue(key).FloatValue.Value;

    public int GetInt(string key) => GetValue(key).IntValue.Value;

    public string GetString(string key) => GetValue(key).StringValue ?? "";

    /// <summary>
    /// Accepts bool, float, int, string or a whole OptionsValue. Other types, such as double, throw
    /// NotSupportedException, and so does a null string, because a type pattern does not match
    /// null.
    /// </summary>
    public void Set<T>(string key, T value, bool saveImmediately)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("PlayerOptions.Set - Missing key");
            return;
        }
        // The change starts from the current record, not the pending one, and only its type and
        // value are overwritten, so the option's range limits carry over.
        _values.TryGetValue(key, out var current);
        // A key nobody declared has no current record; the change is still filed under the key it was asked for.
        var changed = current with
        {
            Key = current.Key ?? key,
        };
        switch (value)
        {
            case bool b:
                changed.Type = EOptionsValueType.Bool;
                changed.BoolValue = b;
                break;
            case float f:
                changed.Type = EOptionsValueType.Float;
                changed.FloatValue.Value = f;
                break;
            case int i:
                changed.Type = EOptionsValueType.Int;
                changed.IntValue.Value = i;
                break;
            case string s:
                changed.Type = EOptionsValueType.String;
                changed.StringValue = s;
                break;
            case OptionsValue whole:
                changed = whole;
                break;
            default:
                throw new NotSupportedException($"Unsupported type, Type: {typeof(T).Name} Key: {key}");
        }
        // Going back to the current value cancels the pending change: with 5 current, setting 7
        // and then 5 leaves nothing to save for this key.
        if (changed.SameAs(current))
        {
            _dirtyValues.Remove(key);
            return;
        }
        // An option keeps its type once it has one. A mismatch is logged and not filed, so an
        // earlier pending change stays as it was.
        if (current.Type != EOptionsValueType.None && current.Type != changed.Type)
            Log.Error($"Trying to write incorrect type of value, Type: {typeof(T).Name} Key: {key}");
        else
            _dirtyValues[changed.Key] = changed;
        if (saveImmediately)
            SaveChanges();
    }

    /// <summary>
    /// With nothing pending it returns at once, and ChangesSaved is not raised.
    /// </summary>
    public void SaveChanges()
    {
        if (_dirtyValues.Count == 0)
            return;
        foreach (var (key, value) in _dirtyValues)
        {
            _values[key] = value;
            // A key without a declared default becomes current for this run but is not stored.
            if (!_enablePersistency || !_optionsData.TryGet(key, out var fallback))
                continue;
            var stored = PersistencyPrefix + key;
            if (value.SameAs(fallback))
            {
                PersistentStorage.Delete(stored, saveImmediately: true);
                continue;
            }
            switch (value.Type)
            {
                case EOptionsValueType.Bool:
                    PersistentStorage.SetBool(stored, value.BoolValue);
                    break;
                case EOptionsValueType.Float:
                    PersistentStorage.SetFloat(stored, value.FloatValue.Value);
                    break;
                case EOptionsValueType.Int:
                    PersistentStorage.SetInt(stored, value.IntValue.Value);
                    break;
                case EOptionsValueType.String:
                    PersistentStorage.SetString(stored, value.StringValue ?? "");
                    break;
            }
        }
        // The setters above leave the flush to this one call, which covers the whole batch.
        if (_enablePersistency)
            PersistentStorage.Save();
        // Cleared before the event, so handlers see no unsaved changes and anything they set stays
        // pending.
        _dirtyValues.Clear();
        ChangesSaved?.Invoke();
    }

    /// <summary>
    /// Raises its event even when nothing was pending, unlike SaveChanges.
    /// </summary>
    public void DiscardChanges()
    {
        _dirtyValues.Clear();
        ChangesDiscarded?.Invoke();
    }

    public void ResetValueToDefault(string key, bool saveImmediately)
    {
        if (string.IsNullOrEmpty(key) || !_optionsData.TryGet(key, out var fallback))
            return;
        // Passes the whole default record, so the option's range limits are restored along with
        // its value.
        Set(fallback.Key, fallback, saveImmediately);
    }

    public void ResetAllValuesToDefault()
    {
        // Changes are only filed in the loop, so a single save and at most one ChangesSaved
        // follow. Pending changes to undeclared keys are saved with them.
        foreach (var entry in _optionsData.Values)
            Set(entry.Key, entry, false);
        SaveChanges();
    }

    /// <summary>
    /// Declares an option after Initialize; a key that already has a current value is left alone.
    /// The default goes into the OptionsData given to Initialize, which is why GlobalSettings.Copy
    /// gives each copy its own.
    /// </summary>
    public void AddDefaultValue(OptionsValue value)
    {
        if (_values.ContainsKey(value.Key))
            return;
        _optionsData.AddRuntimeValue(value);
        LoadValue(value);
    }

    void LoadValues()
    {
        _values.Clear();
        _dirtyValues.Clear();
        foreach (var entry in _optionsData.Values)
            LoadValue(entry);
    }

    /// <summary>
    /// Receives the default and replaces its value with the stored one, if any. A malformed entry
    /// is skipped, so reading its key later reports it as missing.
    /// </summary>
    void LoadValue(OptionsValue value)
    {
        if (value.Type == EOptionsValueType.None || string.IsNullOrEmpty(value.Key))
        {
            Log.Error($"Incorrect options value, Type: {value.Type} Key: {value.Key}");
            return;
        }
        if (_enablePersistency)
        {
            var stored = PersistencyPrefix + value.Key;
            switch (value.Type)
            {
                case EOptionsValueType.Bool:
                    value.BoolValue = PersistentStorage.GetBool(stored, value.BoolValue);
                    break;
                case EOptionsValueType.Float:
                    var f = value.FloatValue;
                    // The default serves twice: as the answer when nothing is stored, and as the
                    // replacement when the stored value is out of range.
                    value.FloatValue.Value = (float)InRange(
                        stored,
                        PersistentStorage.GetFloat(stored, f.Value),
                        f.MinValue,
                        f.MaxValue,
                        f.Value
                    );
                    break;
                case EOptionsValueType.Int:
                    var i = value.IntValue;
                    // The trip through double is exact, since a double holds any int without
                    // rounding.
                    value.IntValue.Value = (int)InRange(stored, PersistentStorage.GetInt(stored, i.Value), i.MinValue, i.MaxValue, i.Value);
                    break;
                case EOptionsValueType.String:
                    value.StringValue = PersistentStorage.GetString(stored, value.StringValue ?? "");
                    break;
            }
        }
        _values[value.Key] = value;
    }

    /// <summary>
    /// A stored value of a ranged option, or the default when it lies outside the range its control offers: a file
    /// edited or damaged outside the game must not turn the volume to hundreds of decibels or the view into a spin.
    /// </summary>
    static double InRange(string key, double stored, double min, double max, double fallback)
    {
        // Limits with max not above min mean the option has no range, so the stored value passes.
        // Otherwise both ends are allowed: with 0 to 1 and default 0.8, a stored 1 stays and a
        // stored 40 gives 0.8. NaN fails both comparisons and also gives the default. The stored
        // record is not rewritten here.
        if (max <= min || (stored >= min && stored <= max))
            return stored;
        Log.Warning($"[Options] Stored {key} = {stored} is outside {min}..{max}; the default {fallback} is used");
        return fallback;
    }
}
