using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.SDK;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.Login.Session;

/// <summary>
/// Game banners for the launcher, fetched once per label from the content service and decoded into textures. A
/// banner that fails to arrive or to decode stays absent; the card keeps its painted placeholder.
/// </summary>
public static class BannerTextures
{
    static readonly Dictionary<string, Task<Texture2D?>> loads = new(StringComparer.Ordinal);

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
        var (bytes, error) = await ImageLoader.TryDownload(url);
        if (bytes is null)
        {
            Log.Warning($"[Harness] The banner of {label} did not arrive: {error}");
            return null;
        }
        return ImageLoader.TryDecode(bytes, label, "[Harness]");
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
