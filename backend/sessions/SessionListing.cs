/*
 * Holds the state of one listed session, keeping a hash of the host's secret instead of the secret
 * itself. Name, region, hash and publisher are fixed at creation, while the rest can be
 * overwritten by updates and heartbeats.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tellimo.Backend.Sessions;

/// <summary>One published session: what players see, and the secret that only its host holds.</summary>
sealed class SessionListing
{
    public required string Name { get; init; }
    public required string Region { get; init; }
    public required byte[] SecretHash { get; init; }

    /// <summary>The address that published it, which limits how many one machine may list.</summary>
    public string Publisher { get; init; } = "";
    public string Lobby { get; set; } = "";
    public string Address { get; set; } = "";
    public int Port { get; set; }
    public int PlayerCount { get; set; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public Dictionary<string, string> Properties { get; set; } = [];
    public DateTimeOffset LastHeard { get; set; }

    /// <summary>
    /// A listing whose counts were never set is full, as 0 &gt;= 0.
    /// </summary>
    public bool IsFull => PlayerCount >= MaxPlayers;

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>
    /// The comparison takes the same time wherever the hashes differ. SecretHash must come from
    /// Hash, since arrays of unequal length never match.
    /// </summary>
    public bool IsHeldBy(string secret) => CryptographicOperations.FixedTimeEquals(SecretHash, Hash(secret));

    /// <summary>
    /// Secret hash, publisher and last-heard time are left out, so a new property stays private
    /// until added here.
    /// </summary>
    public object ToJson() =>
        new
        {
            name = Name,
            region = Region,
            lobby = Lobby,
            address = Address,
            port = Port,
            playerCount = PlayerCount,
            maxPlayers = MaxPlayers,
            isOpen = IsOpen,
            isVisible = IsVisible,
            properties = Properties,
        };
}
