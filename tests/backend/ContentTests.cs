/*
 * Runs a real backend for each test and checks its content service over plain HTTP. One test walks
 * the catalog, adding up sizes per label and then fetching every listed path to compare length and
 * SHA-256. The other splits one file into two range requests, then has the backend cut a reply
 * short through its in-process settings. Both compare received bytes with what the server itself
 * announced or sent earlier, so no file content is stored here.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Tellimo.Backend.Tests;

/// <summary>The catalog and its files, as a downloader that trusts nothing but the hashes sees them.</summary>
public class ContentTests
{
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Every_label_downloads_with_its_catalog_size_and_hash_and_a_game_plus_common_is_one_megabyte()
    {
        await using var backend = await TestBackend.StartAsync();
        var catalog = (await backend.Http.GetFromJsonAsync<JsonObject>("/content/catalog.json"))!;
        Assert.False(string.IsNullOrEmpty(catalog["version"]!.GetValue<string>()));
        var files = catalog["files"]!.AsArray().Select(f => f!.AsObject()).ToList();
        var labels = files.SelectMany(f => f["labels"]!.AsArray().Select(l => l!.GetValue<string>())).Distinct().ToList();
        // A file carrying several labels counts in the total of each of them.
        long Total(string label) =>
            files.Where(f => f["labels"]!.AsArray().Any(l => l!.GetValue<string>() == label)).Sum(f => f["size"]!.GetValue<long>());

        Assert.Contains("Common", labels);
        Assert.Contains("Fennick", labels);
        // Common is left out because it is the part added to each game: the two together must make
        // 1024 * 1024 bytes.
        foreach (var label in labels.Where(l => l != "Common"))
            Assert.Equal(1_048_576, Total(label) + Total("Common"));
        foreach (var entry in files)
        {
            var reply = await backend.Http.GetAsync("/content/" + entry["path"]!.GetValue<string>());
            var bytes = await reply.Content.ReadAsByteArrayAsync();
            Assert.Equal(entry["size"]!.GetValue<long>(), reply.Content.Headers.ContentLength);
            Assert.Equal(entry["sha256"]!.GetValue<string>(), Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
        var banner = await backend.Http.GetByteArrayAsync("/content/Games/Surlo/banner.png");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, banner[..4]);
        // In a PNG, 8 signature bytes, a 4-byte length and the 4-byte IHDR tag come first, so
        // width starts at byte 16 and height at byte 20.
        Assert.Equal((640, 320), (ReadBigEndian(banner, 16), ReadBigEndian(banner, 20)));
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_download_resumes_by_range_and_a_cut_one_is_never_taken_as_complete()
    {
        await using var backend = await TestBackend.StartAsync();
        const string address = "/content/Games/Halvex/pack.bin";
        var whole = await backend.Http.GetByteArrayAsync(address);

        using var first = new HttpRequestMessage(HttpMethod.Get, address);
        // Both ends of a range are inclusive: 0 to 99,999 is 100,000 bytes, so the rest starts at
        // 100,000 with no gap or overlap.
        first.Headers.Range = new RangeHeaderValue(0, 99_999);
        var head = await backend.Http.SendAsync(first);
        Assert.Equal(HttpStatusCode.PartialContent, head.StatusCode);
        using var rest = new HttpRequestMessage(HttpMethod.Get, address);
        rest.Headers.Range = new RangeHeaderValue(100_000, null);
        var tail = await backend.Http.SendAsync(rest);
        byte[] joined = [.. await head.Content.ReadAsByteArrayAsync(), .. await tail.Content.ReadAsByteArrayAsync()];
        Assert.Equal(whole, joined);

        // The server promises the whole length and drops the line: the client must see the shortfall.
        backend.Handle.Services.Content.CutAfterBytes = 50_000;
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => backend.Http.GetByteArrayAsync(address));
        // Zero lifts the cut, and the full download that follows proves it.
        backend.Handle.Services.Content.CutAfterBytes = 0;
        Assert.Equal(whole, await backend.Http.GetByteArrayAsync(address));
    }

    /// <summary>
    /// Most significant byte first: 00 00 02 80 gives 2 * 256 + 128 = 640.
    /// </summary>
    static int ReadBigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
