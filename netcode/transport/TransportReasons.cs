namespace Tellimo.Netcode;

/// <summary>Disconnect reasons every transport reports in the same words, so callers can tell them apart.</summary>
public static class TransportReasons
{
    /// <summary>A connect found nobody at the address: no answer came, or the port was closed.</summary>
    public const string NoServer = "No server listens there";
}
