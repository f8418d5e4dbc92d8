using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.Login.Session;

/// <summary>
/// Game banners for the launcher, fetched once per label from the content service and decoded into textures. A
/// banner that fails to arrive or to decode stays absent; the card keeps its painted placeholder.
/// </summary>
public static class BannerTextures
{
    static readonly Dictionary<string, Task<Texture2D?>> loads = new(StringComparer.Ordinal);
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    static BannerTextures() => StaticState.Register(loads.Clear);

    /// <summary>The banner of a content label; the same task for every caller.</summary>
    public static Task<Texture2D?> Get(string label)
    {
        if (!loads.TryGetValue(label, out var task))
            loads[label] = task = Load(AddressableDownloadManager.BuildBannerUrl(label), label);
        return task;
    }

    /// <summary>Decodes on the caller's thread (the main thread) once the bytes arrived.</summary>
    static async Task<Texture2D?> Load(string url, string label)
    {
        var (bytes, error) = await Fetch(url);
        if (bytes is null)
        {
            Log.Warning($"[Harness] The banner of {label} did not arrive: {error}");
            return null;
        }
        return Decode(bytes, label);
    }

    /// <summary>
    /// The request's failure is read where it ends, off the main thread: a host that stops before the main thread
    /// comes back would otherwise leave it unread.
    /// </summary>
    static async Task<(byte[]? Bytes, string? Error)> Fetch(string url)
    {
        try
        {
            return (await Http.GetByteArrayAsync(url).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (null, e.Message);
        }
    }

    public static Texture2D? Decode(byte[] bytes, string name)
    {
        try
        {
            return Png.Decode(bytes, name);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[Harness] The banner {name} is not a readable PNG: {e.Message}");
            return null;
        }
    }

    /// <summary>Shows the label's banner on <paramref name="image"/> once it arrives, if the image is still there.</summary>
    public static void Show(string? label, Engine.UI.Image image)
    {
        if (!string.IsNullOrWhiteSpace(label))
            ShowAsync(label, image).Forget("[Harness] Banner");
    }

    static async Task ShowAsync(string label, Engine.UI.Image image)
    {
        var texture = await Get(label);
        if (texture is null)
        {
            loads.Remove(label); // the next screen that asks tries again
            return;
        }
        if (!image.IsAlive())
            return;
        image.Texture = texture;
        image.Color = Color.White;
    }
}
