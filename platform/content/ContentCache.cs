using System.Security.Cryptography;
using Tellimo.Engine;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// Downloaded content on disk. A file lives under its SHA-256 and only gets there verified, by an atomic rename
/// of its part file; a part file stays for a resumed download. The folder follows the operating system's cache
/// convention, or the host's home folder.
/// </summary>
public static class ContentCache
{
    static string? root;

    // Files whose hash was checked, with the length and time they had then: a later change makes them checked again.
    static readonly Dictionary<string, (long Length, DateTime Written)> verified = [];

    static ContentCache() =>
        StaticState.Register(() =>
        {
            root = null;
            lock (verified)
                verified.Clear();
        });

    /// <summary>The cache folder; set it to use another (tests).</summary>
    public static string Root
    {
        get => root ??= DefaultRoot();
        set => root = value;
    }

    public const string PartSuffix = ".part";

    public static string PathOf(ContentEntry entry) => Path.Combine(Root, "files", entry.Hash);

    public static string PartPathOf(ContentEntry entry) => PathOf(entry) + PartSuffix;

    public static string CatalogPath => Path.Combine(Root, "catalog.json");

    /// <summary>
    /// Present with its catalog length and hash. Only verified files are moved into place, but a file can be damaged
    /// there later, so each is hashed once per run; a damaged one is deleted, which makes it missing (downloaded again).
    /// </summary>
    public static bool Has(ContentEntry entry)
    {
        var path = PathOf(entry);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != entry.size)
            return false;
        var stamp = (info.Length, info.LastWriteTimeUtc);
        lock (verified)
            if (verified.TryGetValue(path, out var seen) && seen == stamp)
                return true;
        bool intact;
        using (var stream = File.OpenRead(path))
            intact = Convert.ToHexStringLower(SHA256.HashData(stream)) == entry.Hash;
        if (!intact)
        {
            Log.Warning($"[ContentCache] {entry.path} in the cache does not match its hash; it is downloaded again.");
            Delete(entry);
            return false;
        }
        lock (verified)
            verified[path] = stamp;
        return true;
    }

    public static async Task<bool> VerifyAsync(string path, string expectedHash, CancellationToken cancel)
    {
        await using var stream = File.OpenRead(path);
        var hash = await SHA256.HashDataAsync(stream, cancel).ConfigureAwait(false);
        return Convert.ToHexStringLower(hash) == expectedHash;
    }

    /// <summary>Puts a verified part file in place in one step.</summary>
    public static void Commit(string partPath, string finalPath) => File.Move(partPath, finalPath, overwrite: true);

    /// <summary>Writes a small file through a temporary neighbour and a rename, so a reader sees the old or the new.</summary>
    public static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    public static void Delete(ContentEntry entry)
    {
        lock (verified)
            verified.Remove(PathOf(entry));
        foreach (var p in new[] { PathOf(entry), PartPathOf(entry) })
            if (File.Exists(p))
                File.Delete(p);
    }

    static string DefaultRoot()
    {
        var home = EngineHost.Current?.Options.HomeDirectory ?? System.Environment.GetEnvironmentVariable("TELLIMO_HOME");
        if (!string.IsNullOrWhiteSpace(home))
            return Path.Combine(Path.GetFullPath(home), "cache", "content");
        if (OperatingSystem.IsWindows())
            return Path.Combine(
                System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData),
                "Tellimo",
                "Cache",
                "content"
            );
        var xdg = System.Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var baseDir =
            !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, "Tellimo", "content");
    }
}
