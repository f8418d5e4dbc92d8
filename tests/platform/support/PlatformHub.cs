/*
 * Sets up the platform for one test on a headless engine, with a FakeGameServer in place of the
 * network. The constructor installs the services and steps one frame; a test then builds a session
 * record with Online and passes it to StartOnline, which steps the engine until the start has
 * finished. RecordingListener can be registered with the hub's Events to turn the callbacks into
 * strings that a test compares. Disposing the hub disposes its engine.
 */
using Tellimo.Engine;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;
using Tellimo.SDK.Network;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Platform.Tests;

/// <summary>A fresh headless engine with the platform's persistent services and an in-memory game server.</summary>
sealed class PlatformHub : IDisposable
{
    public EngineHost Host { get; } = new();
    public FakeGameServer Server { get; } = new();

    public PlatformHub()
    {
        Log.WriteToConsole = false;
        // The factory is static and has to be in place before the services are installed and
        // stepped, so that a connection they make goes to this hub's server.
        NakamaConnection.Factory = Server;
        EventHandler.InstallBootstrap(Host);
        Host.Step();
    }

    public GameSessionManager Sessions => GameSessionManager.Instance!;

    public EventHandler Events => EventHandler.Instance!;

    /// <summary>An online session of <paramref name="type"/> for user u1 on device d1.</summary>
    public static GameSessionResponse Online(string type = "COMPETITIVE", string? deviceId = "d1")
    {
        var record = new GameSessionResponse { isSuccess = true };
        var d = record.data;
        d.gameType = type;
        d.sceneName = "Surlo";
        d.gameName = "Surlo";
        d.userGameProfile.userId = "u1";
        d.userGameProfile.user.id = "u1";
        d.userGameProfile.user.username = "Ana";
        d.userGameProfile.user.device.deviceId = deviceId;
        // The fake's CreateClient ignores these values, so nothing has to listen at this address.
        d.metaData.nakamaServerDetail = new GameSessionResponse.NakamaServerDetail
        {
            host = "127.0.0.1",
            port = 7350,
            scheme = "http",
            serverKey = "secretkeyx",
        };
        return record;
    }

    /// <summary>Connects and joins with <paramref name="session"/> and steps until the match id is stored.</summary>
    public void StartOnline(GameSessionResponse session)
    {
        Sessions.SetGameSession(session);
        var road = Tellimo.SDK.Nakama.NakamaGameManager.StartGameFromNativeAsync(session);
        // Steps frames instead of blocking on the task, whose continuations may need this thread.
        // Gives up with a TimeoutException after 10 s; GetResult then rethrows a failed start as
        // its own exception.
        Host.Until(() => road.IsCompleted);
        road.GetAwaiter().GetResult();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every listener call as "Name:value".</summary>
sealed class RecordingListener(string name = "L") : INakamaSystemEvents, INakamaGameEvents, INakamaMatchEvents
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Shared by all listeners of the process, to show the order of calls between them. Entries
    /// stay until a caller clears them.
    /// </summary>
    public static List<string> Order { get; } = [];

    void Note(string call)
    {
        Calls.Add(call);
        // With the name "L", OnCountdownTick("3") adds "CountdownTick:3" to Calls and
        // "L.CountdownTick:3" to Order.
        Order.Add(name + "." + call);
    }

    public void OnCountdownStart(string value) => Note("CountdownStart:" + value);

    public void OnCountdownTick(string value) => Note("CountdownTick:" + value);

    public void OnMatchStart(string value) => Note("MatchStart:" + value);

    public void OnMatchEnd(string value) => Note("MatchEnd:" + value);

    public void OnGameTimerTick(string value) => Note("TimerTick:" + value);

    public void OnGameMessage(BaseMessage message) => Note("Game:" + message.type + "=" + message.ValueText);

    public void OnMatchPlayerJoined(JoinedPlayers joinedPlayers) => Note("Joined:" + string.Join(",", joinedPlayers.players.Keys));

    public void OnMatchPlayerLeft(JoinedPlayers joinedPlayers) => Note("Left:" + string.Join(",", joinedPlayers.players.Keys));

    public void OnGameLoad(string scene) => Note("Load:" + scene);

    public void RegisterAll(EventHandler events)
    {
        events.RegisterSystemListener(this);
        events.RegisterGameListener(this);
        events.RegisterMatchListener(this);
    }
}
