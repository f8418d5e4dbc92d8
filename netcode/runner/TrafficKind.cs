namespace Tellimo.Netcode;

/// <summary>What a runner's message carries, as its traffic is counted: what the transport adds is counted apart.</summary>
public enum TrafficKind : byte
{
    /// <summary>The unreliable state of every tick: objects against what the client acknowledged.</summary>
    Snapshots,

    /// <summary>Spawns, despawns and changes of input authority, reliable and in order.</summary>
    Objects,

    /// <summary>An object leaving a client's interest or coming back.</summary>
    Interest,

    /// <summary>Remote procedure calls.</summary>
    Calls,

    /// <summary>A client's inputs with its acknowledgements.</summary>
    Inputs,

    /// <summary>The handshake.</summary>
    Session,
}
