using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Hands the runner's events on to whoever set the delegate of that name, so a component can hear the one event it
/// cares about without implementing the whole callbacks contract. A delegate left empty ignores its event.
/// </summary>
public sealed class QuorvexCallbacksHandler : INetworkRunnerCallbacks
{
    public Action<NetworkRunner, PlayerRef>? PlayerJoined;
    public Action<NetworkRunner, PlayerRef>? PlayerLeft;
    public Action<NetworkRunner, NetworkInput>? Input;
    public Action<NetworkRunner, PlayerRef>? InputMissing;
    public Action<NetworkRunner, ShutdownReason>? Shutdown;
    public Action<NetworkRunner>? ConnectedToServer;
    public Action<NetworkRunner, string>? DisconnectedFromServer;
    public Action<NetworkRunner, string>? ConnectFailed;

    public void OnPlayerJoined(NetworkRunner runner, PlayerRef player) => PlayerJoined?.Invoke(runner, player);

    public void OnPlayerLeft(NetworkRunner runner, PlayerRef player) => PlayerLeft?.Invoke(runner, player);

    public void OnInput(NetworkRunner runner, NetworkInput input) => Input?.Invoke(runner, input);

    public void OnInputMissing(NetworkRunner runner, PlayerRef player) => InputMissing?.Invoke(runner, player);

    public void OnShutdown(NetworkRunner runner, ShutdownReason reason) => Shutdown?.Invoke(runner, reason);

    public void OnConnectedToServer(NetworkRunner runner) => ConnectedToServer?.Invoke(runner);

    public void OnDisconnectedFromServer(NetworkRunner runner, string reason) => DisconnectedFromServer?.Invoke(runner, reason);

    public void OnConnectFailed(NetworkRunner runner, string reason) => ConnectFailed?.Invoke(runner, reason);
}
