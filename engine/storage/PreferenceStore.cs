namespace Tellimo.Engine.Storage;

/// <summary>
/// Typed key-value preferences in one JSON file, safe to share between processes. Reads and writes go to memory;
/// <see cref="Save"/> takes an exclusive lock on the file, reads it again, applies only the keys this store set or
/// deleted since it last loaded or saved, and writes the result atomically. So two processes that change different
/// keys both keep their changes, and a key changed by both ends with the last saver's value. A file that cannot be
/// read is moved aside to "&lt;name&gt;.corrupt-&lt;time&gt;" with a warning, and the store starts empty.
/// </summary>
public sealed partial class PreferenceStore
{
    readonly object gate = new();
    Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, PreferenceValue> changed = new(StringComparer.Ordinal);
    readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    bool cleared;

    /// <summary>A store over <paramref name="path"/>, loaded at once; a null path keeps everything in memory.</summary>
    public PreferenceStore(string? path)
    {
        FilePath = path is null ? null : System.IO.Path.GetFullPath(path);
        if (FilePath is not null)
            values = ReadFile(FilePath) ?? new(StringComparer.Ordinal);
    }

    /// <summary>The file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>How long <see cref="Save"/> waits for another process's lock.</summary>
    public TimeSpan LockTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>There are changes not yet saved.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
                return cleared || changed.Count > 0 || deleted.Count > 0;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate)
                return values.Keys.ToArray();
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
            return values.ContainsKey(key);
    }

    public bool TryGet(string key, out PreferenceValue value)
    {
        lock (gate)
            return values.TryGetValue(key, out value);
    }

    /// <summary>The stored integer, or <paramref name="fallback"/> when the key is missing or holds another kind.</summary>
    public int GetInt(string key, int fallback = 0) => TryGet(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : fallback;

    /// <summary>The stored float (an integer is read as one), or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0) =>
        TryGet(key, out var v)
            ? v.Kind switch
            {
                PreferenceKind.Float => v.Float,
                PreferenceKind.Int => v.Int,
                _ => fallback,
            }
            : fallback;

    public string GetString(string key, string fallback = "") =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? fallback : fallback;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public void Set(string key, PreferenceValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (gate)
        {
            values[key] = value;
            changed[key] = value;
            deleted.Remove(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            values.Remove(key);
            changed.Remove(key);
            deleted.Add(key);
        }
    }

    /// <summary>Deletes every key; on save this also clears the keys other processes wrote.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            changed.Clear();
            deleted.Clear();
            cleared = true;
        }
    }

    /// <summary>
    /// Merges this store's changes into the file and writes it atomically; afterwards the store also sees what other
    /// processes saved. False (with a warning) when the file could not be locked or written; the changes stay pending.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            lock (gate)
                ForgetChanges();
            return true;
        }
        using var fileLock = FileLock.Acquire(FilePath, LockTimeout);
        if (fileLock is null)
        {
            Log.Warning($"[Preferences] {FilePath} stayed locked by another process; the changes were not saved yet.");
            return false;
        }
        lock (gate)
        {
            // What is on disk now, so that keys other processes wrote since our last load survive.
            var merged = File.Exists(FilePath)
                ? ReadFile(FilePath) ?? new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal)
                : new(StringComparer.Ordinal);
            if (cleared)
                merged.Clear();
            foreach (var key in deleted)
                merged.Remove(key);
            foreach (var (key, value) in changed)
                merged[key] = value;
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Encode(merged));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Preferences] Could not write {FilePath}: {e.Message}");
                return false;
            }
            values = merged;
            ForgetChanges();
            return true;
        }
    }

    /// <summary>Reads the file again (other processes' saves), keeping this store's unsaved changes on top.</summary>
    public void Reload()
    {
        if (FilePath is null)
            return;
        lock (gate)
        {
            var fresh = ReadFile(FilePath) ?? new(StringComparer.Ordinal);
            if (cleared)
                fresh.Clear();
            foreach (var key in deleted)
                fresh.Remove(key);
            foreach (var (key, value) in changed)
                fresh[key] = value;
            values = fresh;
        }
    }

    void ForgetChanges()
    {
        changed.Clear();
        deleted.Clear();
        cleared = false;
    }
}
