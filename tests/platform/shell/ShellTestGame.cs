using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Game;
using Tellimo.SDK.MatchMaking;
using Tellimo.SDK.Models;
using Tellimo.SDK.Network;
using Tellimo.SDK.Session;
using TellimoSDK.NativeBridge;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Platform.Tests.Shell;

/// <summary>A stand-in game: it counts its starts and reports the scores a test asks for.</summary>
sealed class CountingGame : Component
{
    public int Starts;
    public int TimeUps;

    public void Begin() => Starts++;
}

/// <summary>
/// A headless hub with the shell's scene "Probe-Scene" (a stand-in game with the shell around it), an in-memory
/// game server and a recorder of what leaves for the host.
/// </summary>
sealed class ShellHub : IDisposable
{
    public const string Scene = "Probe-Scene";

    public HeadlessGame Game { get; }
    public FakeGameServer Server { get; } = new();
    public List<NativeEventType> HostCalls { get; } = [];
    public GameShell? Shell;
    public CountingGame? Probe;
    public GameShellOptions Options = GameShellOptions.Default;

    public ShellHub(int width = 1280, int height = 720)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(width, height);
        NakamaConnection.Factory = Server;
        EventHandler.InstallBootstrap(Game.Host);
        NativeBridge.DesktopReturn = HostCalls.Add;
        // The real matchmaking scene, whatever an earlier test put under its name.
        MatchMakingScene.Register();
        GameShell.RegisterScene(
            "Probe",
            _ => Probe = new Entity("ProbeGame").AddComponent<CountingGame>(),
            null,
            shell =>
            {
                Shell = shell;
                shell.Network.OnGameStart.AddListener(Probe!.Begin);
                shell.Practice.OnGameOver.AddListener(() => Probe!.TimeUps++);
            }
        );
        Game.RunFrames(1);
    }

    public GameSessionManager Sessions => GameSessionManager.Instance!;

    /// <summary>A session of the given type for user u1 ("Ana"), with a play time.</summary>
    public static GameSessionResponse Session(string type, int playTime = 10)
    {
        var record = PlatformHub.Online(type);
        record.data.gameModeMisc.gamePlayTime = playTime;
        record.data.sceneName = "Probe";
        record.data.reward.maxWinnerTrophyReward = 20;
        record.data.reward.maxWinnerCoinReward = 100;
        record.data.reward.maxLoserTrophyDeduction = 10;
        record.data.reward.maxLoserCoinDeduction = 50;
        return record;
    }

    public ShellHub Open(GameSessionResponse session)
    {
        Sessions.SetGameSession(session);
        Game.Load(Scene);
        return this;
    }

    /// <summary>Goes online through the matchmaking scene and waits until the match is joined.</summary>
    public ShellHub Matchmake(GameSessionResponse session)
    {
        Sessions.SetGameSession(session);
        Game.Load(MatchMakingScene.SceneName);
        Game.Host.Until(() => Sessions.GetMatchId() is not null);
        return this;
    }

    public FakeGameServer.FakeSocket Socket => Server.LastSocket;

    /// <summary>A system-channel message from the game server, routed on the next frame.</summary>
    public ShellHub SystemMessage(string type, string valueJson)
    {
        Socket.Deliver(MatchChannel.System, "{\"type\":\"" + type + "\",\"value\":" + valueJson + "}");
        Game.RunFrames(1);
        return this;
    }

    public ShellHub GameMessage(string json)
    {
        Socket.Deliver(MatchChannel.Game, json);
        Game.RunFrames(1);
        return this;
    }

    /// <summary>The roster: u1 (Ana) and, when given, u2 (Bruno) with a final score and a timeline of (seconds, score).</summary>
    public static string Roster(int? opponentScore, params (double At, int Score)[] timeline)
    {
        var start = new DateTime(2025, 3, 7, 18, 0, 0, DateTimeKind.Utc);
        var players = new Dictionary<string, object>
        {
            ["u1"] = new
            {
                platformUserId = "u1",
                username = "Ana",
                avatarUrl = "",
                score = 0,
            },
        };
        if (opponentScore is { } score)
            players["u2"] = new
            {
                platformUserId = "u2",
                username = "Bruno",
                avatarUrl = "",
                score,
                playerMetaData = new
                {
                    scoreTimeline = timeline
                        .Select(t => new { timestamp = start.AddSeconds(t.At).ToString("o"), score = t.Score })
                        .ToArray(),
                },
            };
        return System.Text.Json.JsonSerializer.Serialize(new { players });
    }

    /// <summary>Every match message sent so far, as text.</summary>
    public List<string> Sent => Server.Sockets.SelectMany(s => s.Sent.Select(m => m.text)).ToList();

    public string Text(string name) => Game.Text(name);

    public void Dispose() => Game.Dispose();
}
