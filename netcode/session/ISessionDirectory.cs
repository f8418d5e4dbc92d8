namespace Tellimo.Netcode;

/// <summary>A session as a directory lists it.</summary>
public sealed record SessionInfo
{
    public required string Name { get; init; }
    public required string Region { get; init; }
    public string Lobby { get; init; } = "";
    public string Address { get; init; } = "";
    public int Port { get; init; }
    public int PlayerCount { get; init; }
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;
    public IReadOnlyDictionary<string, string> Properties { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// Where hosts publish sessions and players find them. Peers connect to the address directly; a host runs without
/// a directory. Only a session's host may change or close it.
/// </summary>
public interface ISessionDirectory
{
    /// <summary>Publishes or updates a session; the returned token proves host rights for later changes.</summary>
    Task<string> PublishAsync(SessionInfo session, CancellationToken cancel = default);

    Task UpdateAsync(string hostToken, SessionInfo session, CancellationToken cancel = default);

    /// <summary>Keeps a session listed; hosts that stop calling this are dropped.</summary>
    Task HeartbeatAsync(string hostToken, int playerCount, CancellationToken cancel = default);

    Task CloseAsync(string hostToken, CancellationToken cancel = default);

    Task<IReadOnlyList<SessionInfo>> ListAsync(string region, string lobby, CancellationToken cancel = default);

    /// <summary>The session of that name, or none when it is missing, full or closed.</summary>
    Task<SessionInfo?> FindAsync(string region, string name, CancellationToken cancel = default);
}
