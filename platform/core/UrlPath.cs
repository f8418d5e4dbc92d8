namespace Tellimo.SDK;

/// <summary>Joins a base address and path segments, each segment escaped so that it stays one segment.</summary>
public static class UrlPath
{
    /// <summary>"a/b", "c d" gives "a%2Fb/c%20d": a supplied id can never climb the path or add a query.</summary>
    public static string Segment(string? value) => Uri.EscapeDataString(value ?? "");

    public static string Combine(string baseAddress, params string?[] segments)
    {
        var text = baseAddress.TrimEnd('/');
        foreach (var s in segments)
            text += "/" + Segment(s);
        return text;
    }
}
