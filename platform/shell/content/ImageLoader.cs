using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.SDK;

/// <summary>
/// Downloads an image from the web into a texture, as a routine the caller runs on one of its components. Only
/// http and https addresses are fetched: an address from another player never reaches a file or another scheme.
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

    static async Task<Texture2D> Fetch(string url, CancellationToken cancel)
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
        var name = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
        return Png.Decode(buffer.ToArray(), string.IsNullOrEmpty(name) ? "image" : name);
    }
}
