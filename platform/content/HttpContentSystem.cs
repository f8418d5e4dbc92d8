/*
 * Serves labelled content in two stages: a catalog names the files, and the files are fetched into
 * ContentCache and read back from there. CheckForCatalogUpdatesAsync sets a differing catalog
 * aside and UpdateCatalogsAsync makes it current, so the check comes first. The other operations
 * go through Catalog(), which falls back to the copy on disk and throws when there is none.
 * DownloadDependencies fetches missing files one after another in the background and reports
 * through the ContentDownload it returns. LoadAssetsAsync only reads the cache, so the download
 * must have finished before it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Tellimo.Engine;
using Tellimo.SDK;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>Content from the backend over HTTP, cached on disk by <see cref="ContentCache"/>.</summary>
public sealed class HttpContentSystem(string baseUrl, HttpClient? http = null) : IContentSystem
{
    public const string CatalogId = "catalog";
    const int BufferSize = 64 * 1024;

    /// <summary>
    /// For the file downloads this limit covers the wait for the headers only, since they ask for
    /// ResponseHeadersRead; a large body may take longer and is ended by the download's token. The
    /// catalog has to arrive whole within it.
    /// </summary>
    readonly HttpClient http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(100) };
    ContentCatalog? catalog;
    /// <summary>
    /// Text of a newer catalog between the check and the update; null when there is nothing to
    /// apply.
    /// </summary>
    string? fetchedCatalog;

    public string BaseUrl => baseUrl.TrimEnd('/');

    /// <summary>
    /// Segments are escaped one by one so that the slashes between them stay separators. The path
    /// is not null here because Parse drops entries without one.
    /// </summary>
    public string UrlOf(ContentEntry entry) => BaseUrl + "/" + string.Join("/", entry.path!.Split('/').Select(UrlPath.Segment));

    public async Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync()
    {
        var remote = await http.GetStringAsync(BaseUrl + "/catalog.json").ConfigureAwait(true);
        ContentCatalog.Parse(remote); // an unreadable catalog is a failed check
        var cached = File.Exists(ContentCache.CatalogPath)
            ? await File.ReadAllTextAsync(ContentCache.CatalogPath).ConfigureAwait(true)
            : null;
        // The raw texts are compared, so even a change in spacing counts as an update. An empty
        // result means the cached catalog is current.
        if (cached is not null && Digest(cached) == Digest(remote))
        {
            catalog ??= ContentCatalog.Parse(cached);
            return [];
        }
        fetchedCatalog = remote;
        return [CatalogId];
    }

    public Task UpdateCatalogsAsync(IReadOnlyList<string> catalogIds)
    {
        if (fetchedCatalog is null)
            throw new InvalidOperationException("No catalog was fetched to update to.");
        // Parsed before the write, so text that cannot be read changes neither memory nor disk.
        // The fetched text is cleared last, which lets a call after a failed write try again.
        catalog = ContentCatalog.Parse(fetchedCatalog);
        ContentCache.WriteAtomically(ContentCache.CatalogPath, fetchedCatalog);
        fetchedCatalog = null;
        return Task.CompletedTask;
    }

    public bool HasCatalog => catalog is not null || File.Exists(ContentCache.CatalogPath);

    ContentCatalog Catalog()
    {
        if (catalog is not null)
            return catalog;
        if (!File.Exists(ContentCache.CatalogPath))
            throw new InvalidOperationException("No content catalog is cached yet.");
        return catalog = ContentCatalog.Parse(File.ReadAllText(ContentCache.CatalogPath));
    }

    /// <summary>
    /// Missing files count with their full size, even when a part file exists: 4 MB already fetched
    /// of a 10 MB file still adds 10 MB. Has may hash each cached file the first time, and that
    /// work runs on the calling thread.
    /// </summary>
    public Task<long> GetDownloadSizeAsync(IReadOnlyList<string> labels) =>
        Task.FromResult(Catalog().EntriesFor(labels).Where(e => !ContentCache.Has(e)).Sum(e => e.size));

    public ContentDownload DownloadDependencies(IReadOnlyList<string> labels)
    {
        var download = new ContentDownload();
        var all = Catalog().EntriesFor(labels);
        var missing = all.Where(e => !ContentCache.Has(e)).ToList();
        // Progress is over the labels' whole content: files a cancelled try already finished count as done, so a
        // resumed download still ends on the full size.
        download.SetTotal(all.Sum(e => e.size));
        // With files of 100, 200 and 300 bytes and the first one cached, the total is 600 and the
        // count starts at 100.
        download.Add(all.Where(e => !missing.Contains(e)).Sum(e => e.size));
        download.Task = Task.Run(() => DownloadAll(missing, download));
        return download;
    }

    async Task DownloadAll(List<ContentEntry> entries, ContentDownload download)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            download.Token.ThrowIfCancellationRequested();
            await DownloadOne(entries[i], download).ConfigureAwait(false);
            // Counts files, not bytes: after the first of four it is 0.25, whatever their sizes.
            download.PercentComplete = (i + 1f) / entries.Count;
        }
        // Needed for an empty list, where the loop never sets a value.
        download.PercentComplete = 1;
    }

    /// <summary>
    /// Fetches one file into its part file, resuming from what an earlier try left when the server allows it.
    /// A cut transfer keeps the part for the next try; a file whose hash differs is thrown away. Only a verified
    /// file is renamed into place.
    /// </summary>
    async Task DownloadOne(ContentEntry entry, ContentDownload download)
    {
        var finalPath = ContentCache.PathOf(entry);
        var partPath = ContentCache.PartPathOf(entry);
        Directory.CreateDirectory(Path.GetDirectoryName(finalPath)!);
        var have = File.Exists(partPath) ? new FileInfo(partPath).Length : 0;
        // A part longer than the catalog's size cannot be the beginning of this file, so it starts
        // over.
        if (have > entry.size)
        {
            File.Delete(partPath);
            have = 0;
        }
        // A complete part skips the request and goes straight to the hash check. An empty file has
        // nothing missing either, but is still requested so that a part file exists for the checks
        // and the rename.
        if (have < entry.size || entry.size == 0)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, UrlOf(entry));
            if (have > 0)
                request.Headers.Range = new RangeHeaderValue(have, null);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, download.Token)
                .ConfigureAwait(false);
            // The part is dropped so that the next try asks for the whole file instead of the same
            // refused range.
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                File.Delete(partPath);
                throw new IOException($"The server refused to resume {entry.path}.");
            }
            response.EnsureSuccessStatusCode();
            // A server may ignore the range and send everything with status 200. With 40 of 100
            // bytes present, a 206 appends the other 60 and counts the 40 at once; a 200 truncates
            // the part and counts from zero.
            var resumed = have > 0 && response.StatusCode == HttpStatusCode.PartialContent;
            if (!resumed)
                have = 0;
            download.Add(have);
            // Both streams are closed at the end of this block, before the length and the hash are
            // read: buffered bytes must be on disk by then, and FileShare.None would refuse a
            // second open.
            await using (
                var file = new FileStream(
                    partPath,
                    resumed ? FileMode.Append : FileMode.Create,
                    FileAccess.Write,
                    FileShare.None,
                    BufferSize,
                    useAsync: true
                )
            )
            await using (var body = await response.Content.ReadAsStreamAsync(download.Token).ConfigureAwait(false))
            {
                var buffer = new byte[BufferSize];
                var written = have;
                int read;
                while ((read = await body.ReadAsync(buffer, download.Token).ConfigureAwait(false)) > 0)
                {
                    written += read;
                    if (written > entry.size)
                        break; // more than the catalog promised: the hash check below throws it away
                    await file.WriteAsync(buffer.AsMemory(0, read), download.Token).ConfigureAwait(false);
                    download.Add(read);
                }
            }
        }
        else
            download.Add(have);

        var length = new FileInfo(partPath).Length;
        if (length < entry.size)
            throw new IOException($"The download of {entry.path} was cut at {length} of {entry.size} bytes.");
        // Hashes the whole part, including bytes left by an earlier try, which may stem from a
        // different version of the file on the server.
        if (!await ContentCache.VerifyAsync(partPath, entry.Hash, download.Token).ConfigureAwait(false))
        {
            File.Delete(partPath);
            throw new IOException($"{entry.path} does not match its catalog hash.");
        }
        ContentCache.Commit(partPath, finalPath);
    }

    public Task<IReadOnlyList<ContentEntry>> LoadResourceLocationsAsync(IReadOnlyList<string> labels) =>
        Task.FromResult<IReadOnlyList<ContentEntry>>(Catalog().EntriesFor(labels));

    public async Task LoadAssetsAsync(
        IReadOnlyList<ContentEntry> locations,
        Action<ContentEntry, byte[]> onLoaded,
        CancellationToken cancel
    )
    {
        // Files are handed over one by one, so when a later one fails or the load is cancelled,
        // onLoaded has already received those before it.
        foreach (var entry in locations)
        {
            cancel.ThrowIfCancellationRequested();
            if (!ContentCache.Has(entry))
                throw new FileNotFoundException($"{entry.path} is not in the content cache.");
            var bytes = await File.ReadAllBytesAsync(ContentCache.PathOf(entry), cancel);
            // Has accepts a file it checked earlier by length and time alone, so the bytes
            // actually read are hashed again. Deleting a mismatch makes the file count as missing
            // in the next size check.
            if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != entry.Hash)
            {
                ContentCache.Delete(entry);
                throw new IOException($"{entry.path} in the cache no longer matches its hash.");
            }
            onLoaded(entry, bytes);
        }
    }

    public Task ClearDependencyCacheAsync(IReadOnlyList<string> labels)
    {
        // A file that also carries other labels is removed for those as well, since the cache
        // holds one copy per hash. Part files go too, so the next download starts from the first
        // byte.
        foreach (var entry in Catalog().EntriesFor(labels))
            ContentCache.Delete(entry);
        return Task.CompletedTask;
    }

    static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
