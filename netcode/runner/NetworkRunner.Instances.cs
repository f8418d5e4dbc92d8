namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    static readonly List<NetworkRunner> instances = [];

    /// <summary>Every runner that exists in this process, oldest first; a destroyed runner leaves the list.</summary>
    public static IReadOnlyList<NetworkRunner> Instances => instances;

    /// <summary>
    /// A player's round trip in seconds: on a client its own to the server, on a server the connection's to that player;
    /// 0 for the host's own player and for a player it doesn't know.
    /// </summary>
    public double GetPlayerRtt(PlayerRef player)
    {
        if (player.IsNone)
            return 0;
        if (Mode == GameMode.Client)
            return player == LocalPlayer ? RoundTripTime : 0;
        var connection = ConnectionIdOf(player);
        if (connection == 0 || transport is null)
            return 0;
        return Math.Max(0, transport.RoundTrip(connection));
    }
}
