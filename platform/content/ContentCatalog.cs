using System.Text.Json;
using System.Text.Json.Serialization;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// The content catalog as the backend serves it at "&lt;content base&gt;/catalog.json":
/// {"version":"...","files":[{"path":"Common/tuning.json","labels":["Common"],"size":123,"sha256":"&lt;64 hex&gt;","type":"data"}]}.
/// A file is fetched from "&lt;content base&gt;/&lt;path&gt;" (each path segment escaped) and is cached under its hash, never
/// under a name the catalog supplies.
/// </summary>
public sealed class ContentCatalog
{
    public string? version;
    public List<ContentEntry> files = [];

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>Reads a catalog; entries without a usable hash, size or path are left out.</summary>
    public static ContentCatalog Parse(string text)
    {
        var catalog = JsonSerializer.Deserialize<ContentCatalog>(text, Options) ?? throw new JsonException("The catalog is empty.");
        catalog.files = (catalog.files ?? []).Where(e => e is not null && e.IsUsable).ToList();
        return catalog;
    }

    /// <summary>The union of the labels' entries, each once, in catalog order.</summary>
    public List<ContentEntry> EntriesFor(IReadOnlyList<string> labels) => files.Where(e => labels.Any(e.HasLabel)).ToList();
}

public sealed class ContentEntry
{
    public string? path;
    public string? label;
    public List<string>? labels;
    public long size;
    public string? sha256;

    /// <summary>"scene" for scenes; anything else is an asset the preload reads.</summary>
    public string? type;

    [JsonIgnore]
    public bool IsScene => string.Equals(type, "scene", StringComparison.OrdinalIgnoreCase);

    [JsonIgnore]
    public bool IsUsable =>
        !string.IsNullOrWhiteSpace(path)
        && size >= 0
        && sha256 is { Length: 64 } h
        && h.All(Uri.IsHexDigit)
        && !path.Split('/').Any(s => s is "" or "." or "..");

    [JsonIgnore]
    public string Hash => sha256!.ToLowerInvariant();

    public bool HasLabel(string name) => label == name || (labels?.Contains(name) ?? false);
}
