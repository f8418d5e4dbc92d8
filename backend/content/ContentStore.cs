using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tellimo.Backend.Catalog;

namespace Tellimo.Backend.Content;

/// <summary>One downloadable file: its address below the content base, its bytes and their SHA-256 (lower-case hex).</summary>
public sealed record ContentEntry(string Address, byte[] Bytes, string ContentType)
{
    public string Hash { get; } = Convert.ToHexStringLower(SHA256.HashData(Bytes));
}

/// <summary>
/// The downloadable data, made in memory at start: per game a banner, a tuning table and a padding pack, and in "Common"
/// the avatars and the theme. Each game's label plus "Common" comes to exactly the configured number of bytes, so a cold
/// cache always downloads the same amount. Addresses are dictionary keys: nothing here touches the file system.
/// </summary>
public sealed class ContentStore
{
    readonly Dictionary<string, ContentEntry> byAddress = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<ContentEntry>> byLabel = new(StringComparer.Ordinal);

    public ContentStore(int labelDownloadBytes)
    {
        var common = new List<ContentEntry>();
        for (var i = 0; i < AvatarPainter.Count; i++)
            common.Add(new ContentEntry($"Avatars/{i}.png", AvatarPainter.Paint(i), "image/png"));
        common.Add(Json("Common/theme.json", Theme()));
        Add(GameCatalog.CommonLabel, common);
        var commonBytes = common.Sum(e => e.Bytes.Length);

        foreach (var game in GameCatalog.Games)
        {
            var banner = new ContentEntry($"Games/{game.Scene}/banner.png", BannerPainter.Paint(game), "image/png");
            var tuning = Json($"Games/{game.Scene}/tuning.json", Tuning(game));
            var padding = Math.Max(0, labelDownloadBytes - commonBytes - banner.Bytes.Length - tuning.Bytes.Length);
            var pack = new ContentEntry($"Games/{game.Scene}/pack.bin", Padding(game.Scene, padding), "application/octet-stream");
            Add(game.Scene, [banner, tuning, pack]);
        }
        // Prismo's scene also goes by an older name; its label has the same content.
        byLabel["Fennick"] = byLabel["Prismo"];
        Version = Convert.ToHexStringLower(
            SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(byAddress.Values.Select(e => e.Hash).Order()))
        )[..16];
    }

    /// <summary>Changes whenever any content changes.</summary>
    public string Version { get; }

    public IReadOnlyDictionary<string, List<ContentEntry>> Labels => byLabel;

    public ContentEntry? Find(string address) => byAddress.GetValueOrDefault(address);

    /// <summary>Test hook: when above 0, every content response stops after this many bytes, as a dropped connection would.</summary>
    internal int CutAfterBytes { get; set; }

    /// <summary>
    /// The catalog clients read: {"version","files":[{"path","labels","size","sha256","type"}]}, one entry per file with
    /// every label that asks for it, so a client takes the union of its labels without fetching a file twice.
    /// </summary>
    public JsonObject Catalog()
    {
        var files = new JsonArray();
        foreach (var entry in byAddress.Values)
        {
            var labels = new JsonArray();
            foreach (var (label, entries) in byLabel)
                if (entries.Contains(entry))
                    labels.Add(label);
            files.Add(
                new JsonObject
                {
                    ["path"] = entry.Address,
                    ["labels"] = labels,
                    ["size"] = entry.Bytes.Length,
                    ["sha256"] = entry.Hash,
                    ["type"] = entry.ContentType.StartsWith("image/", StringComparison.Ordinal) ? "image" : "data",
                }
            );
        }
        return new JsonObject { ["version"] = Version, ["files"] = files };
    }

    void Add(string label, List<ContentEntry> entries)
    {
        byLabel[label] = entries;
        foreach (var entry in entries)
            byAddress[entry.Address] = entry;
    }

    static ContentEntry Json(string address, JsonObject json) =>
        new(address, JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true }), "application/json");

    static JsonObject Tuning(Game game) =>
        new()
        {
            ["game"] = game.Name,
            ["orientation"] = game.Orientation,
            ["playSeconds"] = game.PlaySeconds,
            ["countDown"] = GameCatalog.CountDownSeconds,
            ["palette"] = new JsonObject { ["top"] = $"#{game.ColourTop:X6}", ["bottom"] = $"#{game.ColourBottom:X6}" },
            ["rewards"] = new JsonObject
            {
                ["winTrophies"] = GameCatalog.WinTrophies,
                ["winCoins"] = GameCatalog.WinCoins,
                ["lossTrophies"] = GameCatalog.LossTrophies,
                ["lossCoins"] = GameCatalog.LossCoins,
            },
        };

    static JsonObject Theme() =>
        new()
        {
            ["background"] = "#101827",
            ["panel"] = "#1F2937",
            ["accent"] = "#F59E0B",
            ["good"] = "#22C55E",
            ["bad"] = "#EF4444",
            ["text"] = "#F9FAFB",
        };

    /// <summary>Reproducible filler bytes (xorshift), so that the hash of a pack never changes between starts.</summary>
    static byte[] Padding(string label, int length)
    {
        var bytes = new byte[length];
        var state = (uint)BannerPainter.StableSeed(label) | 1;
        for (var i = 0; i < length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            bytes[i] = (byte)state;
        }
        return bytes;
    }
}
