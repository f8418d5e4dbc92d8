/*
 * Offers small text helpers as extension methods: shortening, colour markup for log lines, and
 * Base64 over the text's UTF-8 bytes.
 */
using System.Text;
using Tellimo.Engine;

namespace Quenmark.SDK.Extensions;

public static class StringExtension
{
    /// <summary>The first <paramref name="count"/> characters and "..." when the text is longer.</summary>
    public static string? Limit(this string? text, int count) =>
        text is not null && count > 0 && text.Length > count ? text[..count] + "..." : text;

    public static string ColorToHex(this Color colour, bool includeAlpha) => colour.ToHex(includeAlpha);

    public static string LogColor(this string text, Color colour) => "<color=" + colour.ToHex(false) + ">" + text + "</color>";

    public static string Base64Encode(this string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Reverses Base64Encode; text that is not valid Base64 throws FormatException, while decoded
    /// bytes that are not UTF-8 become replacement characters.
    /// </summary>
    public static string Base64Decode(this string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));
}
