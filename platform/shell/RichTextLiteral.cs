namespace Tellimo.CommonUI;

/// <summary>
/// Puts text from outside (a player's name) into a markup label as typed: every '&lt;' is followed by an empty
/// strike pair, so it can never open a tag, and the label draws the text exactly as written.
/// </summary>
public static class RichTextLiteral
{
    const string Breaker = "<s></s>";

    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<" + Breaker, StringComparison.Ordinal);
}
