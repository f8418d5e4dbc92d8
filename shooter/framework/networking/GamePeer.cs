using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>One runner of a session: its request, its scene and context, and how many tries it has left.</summary>
public sealed class GamePeer
{
    public int ID;
    public string ScenePath = "";
    public SceneContext? Context;
    public GameMode GameMode;
    public NetworkRunner? Runner;
    public NetworkSceneManager? SceneManager;
    public World? LoadedScene;
    public string UserID = "";
    public SessionRequest Request;
    public int ConnectionTries = 3;
    public int ReconnectionTries = 1;
    public bool Loaded;
    public bool WasConnected;

    /// <summary>The listing a client last found its server by: a reconnect tries there when the directory is out of reach.</summary>
    public SessionInfo? LastFoundSession;

    public bool CanConnect => (WasConnected ? ReconnectionTries : ConnectionTries) > 0;

    public bool IsConnected =>
        Runner is { } r
        && r.IsAlive()
        && (
            Request.GameMode == GameMode.Single
            || (r.IsRunning && (GameMode != GameMode.Client || SceneManager?.IsConnectedToServer == true))
        );

    /// <summary>"Host#0", "Client#1": the role and the peer's index.</summary>
    public string Name => $"{GameMode}#{ID}";
}

/// <summary>A session: its peers and whether they are still wanted.</summary>
public sealed class Session
{
    public bool ConnectionRequested;
    public GamePeer[] GamePeers = [];

    public bool IsConnected
    {
        get
        {
            if (GamePeers.Length == 0)
                return false;
            foreach (var p in GamePeers)
                if (!p.IsConnected)
                    return false;
            return true;
        }
    }
}
