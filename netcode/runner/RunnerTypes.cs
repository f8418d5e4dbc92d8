using Tellimo.Engine;

namespace Tellimo.Netcode;

/// <summary>A runner's role. The numbers are part of the public contract.</summary>
public enum GameMode
{
    Single = 1,
    Server = 3,
    Host = 4,
    Client = 5,
}

/// <summary>Where the runner is in its frame: outside any tick, in a first-time tick, or replaying one.</summary>
public enum SimulationStage
{
    None,
    Forward,
    Resimulate,
}

public enum ShutdownReason
{
    Ok,
    ConnectionRefused,
    ConnectionLost,
    ServerClosed,
    IncompatibleBuild,
}

/// <summary>How a runner starts.</summary>
public sealed record StartGameArgs
{
    public GameMode Mode { get; init; } = GameMode.Single;

    /// <summary>The transport; none is needed in single mode.</summary>
    public ITransport? Transport { get; init; }

    public string Address { get; init; } = "127.0.0.1";

    public int Port { get; init; } = 27015;

    public string SessionName { get; init; } = "";

    /// <summary>Where the session is listed; only shown and published, it changes nothing of the connection.</summary>
    public string Region { get; init; } = "";

    /// <summary>Peers of another build key are refused with a reason.</summary>
    public string BuildKey { get; init; } = "dev";

    public int MaxPlayers { get; init; } = 32;

    /// <summary>Templates that can be spawned, by id.</summary>
    public IReadOnlyDictionary<NetworkTemplateId, Template>? Templates { get; init; }

    /// <summary>Makes and takes back spawned instances; the default pools per template.</summary>
    public INetworkObjectProvider? ObjectProvider { get; init; }

    /// <summary>A scene to run in; an empty one is made when none is given.</summary>
    public World? Scene { get; init; }

    /// <summary>Send only objects in each player's interest cells (plus global and marked objects).</summary>
    public bool InterestManagement { get; init; }

    /// <summary>
    /// Beyond this distance (metres) from a player's focus, a changed object goes to that player every second
    /// snapshot, beyond twice it every third, beyond four times every fourth; 0 sends everything at the full rate.
    /// </summary>
    public float FullRateDistance { get; init; }

    /// <summary>
    /// Caps what goes to each client at about this many bytes a second as the transport puts them on the wire: the
    /// snapshots fill what the reliable messages and the transport's own bytes leave, nearest and most urgent first.
    /// 0: no cap.
    /// </summary>
    public int MaxSendBytesPerSecond { get; init; }

    public INetworkRunnerCallbacks? Callbacks { get; init; }

    /// <summary>Who steps the 3D physics of the runner's scene.</summary>
    public RunnerPhysics Physics { get; init; } = RunnerPhysics.Engine;
}

/// <summary>How a client reaches its server: always straight to its address (there is no relay).</summary>
public enum ConnectionType
{
    None,
    Direct,
}

/// <summary>Who steps the 3D physics of a runner's scene, which is its own: several runners never share one.</summary>
public enum RunnerPhysics
{
    /// <summary>The engine's physics system, once per engine fixed step, apart from the runner's ticks.</summary>
    Engine,

    /// <summary>The runner, once in every forward tick between the ticks and the after-tick hooks.</summary>
    ForwardTicks,

    /// <summary>The runner, in forward and resimulated ticks alike, for bodies a client predicts.</summary>
    AllTicks,
}

public readonly record struct StartGameResult(bool Ok, ShutdownReason Reason, string Message);

/// <summary>Makes and takes back the instances a runner spawns.</summary>
public interface INetworkObjectProvider
{
    NetworkObject? Acquire(NetworkRunner runner, NetworkTemplateId template);

    void Release(NetworkRunner runner, NetworkObject instance, bool isNested);
}

/// <summary>Runner-wide events. Every member has an empty default.</summary>
public interface INetworkRunnerCallbacks
{
    void OnPlayerJoined(NetworkRunner runner, PlayerRef player) { }
    void OnPlayerLeft(NetworkRunner runner, PlayerRef player) { }
    void OnInput(NetworkRunner runner, NetworkInput input) { }
    void OnInputMissing(NetworkRunner runner, PlayerRef player) { }
    void OnConnectedToServer(NetworkRunner runner) { }
    void OnDisconnectedFromServer(NetworkRunner runner, string reason) { }
    void OnConnectFailed(NetworkRunner runner, string reason) { }
    void OnShutdown(NetworkRunner runner, ShutdownReason reason) { }
}

/// <summary>The input a poll hands over for one tick of one player.</summary>
public sealed class NetworkInput
{
    internal readonly byte[] Bytes = new byte[NetworkRunner.MaxInputSize];
    internal int Length;

    public PlayerRef Player { get; internal set; }

    public int Tick { get; internal set; }

    public void Set<T>(T input)
        where T : unmanaged
    {
        var size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        if (size > Bytes.Length)
            throw new ArgumentException($"Input {typeof(T).Name} is {size} bytes; at most {Bytes.Length} fit");
        System.Runtime.CompilerServices.Unsafe.WriteUnaligned(ref Bytes[0], input);
        Length = size;
    }
}

/// <summary>Checks an input record received from a peer; an invalid one counts as missing.</summary>
public interface INetworkInputChecks
{
    bool IsValid();
}

/// <summary>The default provider: one pool per template, instances made once and spawned many times.</summary>
public sealed class NetworkObjectPool : INetworkObjectProvider
{
    readonly Dictionary<NetworkTemplateId, Stack<NetworkObject>> cached = [];

    public int CachedCount => cached.Values.Sum(s => s.Count);

    public NetworkObject? Acquire(NetworkRunner runner, NetworkTemplateId template)
    {
        if (cached.TryGetValue(template, out var stack) && stack.TryPop(out var o) && o.IsAlive())
        {
            o.Entity.MoveToWorld(runner.Scene);
            o.Entity.SetActive(true);
            return o;
        }
        if (!runner.Templates.TryGetValue(template, out var t))
            return null;
        // Made inside the runner's scene (under its entity, then set free), not in the active scene and moved: its
        // components must meet this scene's systems, physics bodies included, when they first start.
        var entity = Cloning.Instantiate(t.Root, runner.Transform, worldPositionStays: true);
        entity.MoveToWorld(runner.Scene);
        entity.SetActive(true);
        return entity.GetComponent<NetworkObject>();
    }

    public void Release(NetworkRunner runner, NetworkObject instance, bool isNested)
    {
        if (isNested)
            return;
        if (instance.IsSceneObject || !runner.IsRunning)
        {
            instance.Entity.Destroy();
            return;
        }
        instance.Entity.SetActive(false);
        if (!cached.TryGetValue(instance.TemplateId, out var stack))
            cached[instance.TemplateId] = stack = new Stack<NetworkObject>();
        stack.Push(instance);
    }
}
