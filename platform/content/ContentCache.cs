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

    static ContentCache() => StaticState.Register(() => root = null);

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

    /// <summary>Present with its catalog length; only verified files are ever moved into place.</summary>
    public static bool Has(ContentEntry entry)
    {
        var info = new FileInfo(PathOf(entry));
        return info.Exists && info.Length == entry.size;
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
