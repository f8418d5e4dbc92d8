using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.SDK;

/// <summary>
/// Downloads an image from the web into a texture, as a routine the caller runs on one of its components; every image
/// the hub shows (avatars, banners) comes through its one client and time-out. Only http and https addresses are
/// fetched: an address from another player never reaches a file or another scheme.
/// </summary>
public static class ImageLoader
{
    public const string EmptyUrlError = "Load Texture Warning: URL is null or empty.";

    /// <summary>Images larger than this are refused rather than decoded.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Every load starts a fresh download; there is no cache.</summary>
    public static IEnumerator LoadTexture(string? url, Action<Texture2D>? onComplete, Action<string>? onError = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            onError?.Invoke(EmptyUrlError);
            yield break;
        }
        if (!IsWebAddress(url))
        {
            onError?.Invoke("Load Texture Error: only http and https addresses are loaded: " + url);
            yield break;
        }
        using var cancel = new CancellationTokenSource();
        var download = Fetch(url, cancel.Token);
        try
        {
            yield return Wait.Until(() => download.IsCompleted);
        }
        finally
        {
            // Stopped early: the request goes with the routine.
            if (!download.IsCompleted)
                cancel.Cancel();
        }
        if (download.IsCompletedSuccessfully)
            onComplete?.Invoke(download.Result);
        else
            onError?.Invoke(download.Exception?.GetBaseException().Message ?? "Load Texture Error: the request was cancelled.");
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The image bytes at a web address, or why they did not come; never throws. The failure is read where the
    /// request ends, off the main thread, so a caller that stops first leaves no unread failure behind.
    /// </summary>
    public static async Task<(byte[]? Bytes, string? Error)> TryDownload(string? url, CancellationToken cancel = default)
    {
        if (!IsWebAddress(url))
            return (null, "only http and https addresses are loaded: " + url);
        try
        {
            return (await Download(url!, cancel).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidDataException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>Decodes PNG bytes; an unreadable image is logged under <paramref name="tag"/> and gives none.</summary>
    public static Texture2D? TryDecode(byte[] bytes, string name, string tag)
    {
        try
        {
            return Png.Decode(bytes, name);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{tag} The image {name} is not a readable PNG: {e.Message}");
            return null;
        }
    }

    static async Task<Texture2D> Fetch(string url, CancellationToken cancel)
    {
        var bytes = await Download(url, cancel).ConfigureAwait(false);
        var name = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
        return Png.Decode(bytes, string.IsNullOrEmpty(name) ? "image" : name);
    }

    static async Task<byte[]> Download(string url, CancellationToken cancel)
    {
        using var response = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength is > MaxBytes)
            throw new InvalidDataException("Load Texture Error: the image is too large.");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                throw new InvalidDataException("Load Texture Error: the image is too large.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
