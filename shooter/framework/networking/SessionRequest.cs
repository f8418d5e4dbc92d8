using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>A shooter session to start or join. Copied wherever it goes; the driver keeps one per peer.</summary>
public record struct SessionRequest
{
    /// <summary>The local player's user id; extra peer n plays as it followed by "." and n.</summary>
    public string UserID;

    /// <summary>This system starts single (1), server (3) and host (4), and joins as client (5).</summary>
    public GameMode GameMode;

    /// <summary>The session's name for people, published as "name".</summary>
    public string DisplayName;

    /// <summary>The name the session is listed and joined under; empty makes one up.</summary>
    public string SessionName;

    /// <summary>The match scene; may lack the "Assets/" prefix and the ".velmar" extension. Empty on a client asks the server.</summary>
    public string ScenePath;

    public EGameplayType GameplayType;

    /// <summary>Player capacity; only a value above 0 is passed on.</summary>
    public int MaxPlayers;

    /// <summary>Extra local client peers in this process.</summary>
    public int ExtraPeers;

    /// <summary>The lobby the session is listed in.</summary>
    public string CustomLobby;

    /// <summary>Address to announce (server role only).</summary>
    public string IPAddress;

    /// <summary>Port to bind and announce (server role only); 0 means any free port.</summary>
    public ushort Port;

    /// <summary>The region the session is listed in.</summary>
    public string Region;
}
