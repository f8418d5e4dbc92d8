/*
 * Holds fixed popup texts as key and value pairs, created once as static readonly fields.
 */
namespace Tellimo.SDK;

/// <summary>Texts for popups, by key.</summary>
public static class POPUPConstants
{
    public sealed record PopupItem(string key, string value);

    public static readonly PopupItem OOPS = new("OOPS", "OOPS");
    public static readonly PopupItem SOMETHING_WRONG = new("SOMETHING_WRONG", "Something went wrong!");
    public static readonly PopupItem CONNECT_INTERNET = new("CONNECT_INTERNET", "Please connect to internet");
    public static readonly PopupItem TRY_AGAIN = new("TRY_AGAIN", "Try again");
    /// <summary>
    /// The key is "Disconnected", whereas the other entries use their field name as key.
    /// </summary>
    public static readonly PopupItem GAME_DISCONNECTED = new("Disconnected", "Disconnected from server.");
    public static readonly PopupItem GO_HOME = new("GO_HOME", "Go home");
}
