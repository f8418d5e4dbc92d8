namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// The content facility the content flow runs on: catalog check and update, sizes, the download of labels, the
/// labelled assets and clearing the cache. Failures are thrown; the flow turns them into its status texts.
/// </summary>
public interface IContentSystem
{
    /// <summary>Identifiers of catalogs that have changed since the cached one; empty when none.</summary>
    Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync();

    Task UpdateCatalogsAsync(IReadOnlyList<string> catalogIds);

    /// <summary>Whether a catalog is at hand (fetched or cached) to measure and load content by.</summary>
    bool HasCatalog { get; }

    /// <summary>Bytes of the labels' content not yet in the cache.</summary>
    Task<long> GetDownloadSizeAsync(IReadOnlyList<string> labels);

    /// <summary>Starts the download of the union of the labels' content.</summary>
    ContentDownload DownloadDependencies(IReadOnlyList<string> labels);

    Task<IReadOnlyList<ContentEntry>> LoadResourceLocationsAsync(IReadOnlyList<string> labels);

    /// <summary>Reads the locations from the cache; <paramref name="onLoaded"/> runs once per asset, on the caller's thread.</summary>
    Task LoadAssetsAsync(IReadOnlyList<ContentEntry> locations, Action<ContentEntry, byte[]> onLoaded, CancellationToken cancel);

    Task ClearDependencyCacheAsync(IReadOnlyList<string> labels);
}

/// <summary>A download in progress: bytes so far of the total, read once per frame; cancellable.</summary>
public sealed class ContentDownload
{
    readonly CancellationTokenSource cancel = new();
    long downloaded;
    long total;

    internal ContentDownload() { }

    public long TotalBytes => Interlocked.Read(ref total);

    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    /// <summary>Files finished of files to fetch, for a total of 0 bytes.</summary>
    public float PercentComplete { get; internal set; }

    public Task Task { get; internal set; } = Task.CompletedTask;

    public bool IsDone => Task.IsCompleted;

    public bool Succeeded => Task.IsCompletedSuccessfully;

    public string? Error => Task.Exception?.GetBaseException().Message;

    public CancellationToken Token => cancel.Token;

    public void Cancel() => cancel.Cancel();

    internal void SetTotal(long bytes) => Interlocked.Exchange(ref total, bytes);

    internal void Add(long bytes) => Interlocked.Add(ref downloaded, bytes);
}

/// <summary>The assets the preload read, by catalog path; games read their data here.</summary>
public static class ContentLibrary
{
    static readonly Dictionary<string, byte[]> assets = new(StringComparer.Ordinal);

    static ContentLibrary() =>
        Tellimo.Engine.StaticState.Register(() =>
        {
            lock (assets)
                assets.Clear();
        });

    public static void Add(string path, byte[] bytes)
    {
        lock (assets)
            assets[path] = bytes;
    }

    public static bool TryGet(string path, out byte[] bytes)
    {
        lock (assets)
            return assets.TryGetValue(path, out bytes!);
    }

    public static int Count
    {
        get
        {
            lock (assets)
                return assets.Count;
        }
    }
}
