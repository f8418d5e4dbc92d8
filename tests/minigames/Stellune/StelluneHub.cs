using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics2D;
using Tellimo.Engine.Testing;
using Tellimo.Platform.Tests;
using Tellimo.SDK.MatchMaking;
using Tellimo.SDK.Models;
using Tellimo.SDK.Network;
using Tellimo.SDK.Session;
using Tellimo.ZQ;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Stellune.Tests;

/// <summary>
/// The real game scene, headless, with the shell around it: a practice session by default, or an online one
/// against the in-memory game server. Finds the game's parts and holds the button like a player.
/// </summary>
sealed class StelluneHub : IDisposable
{
    public HeadlessGame Game { get; }
    public FakeGameServer Server { get; } = new();

    /// <summary>A practice session (or, with <paramref name="online"/>, one reached through matchmaking) in the game scene.</summary>
    public StelluneHub(string type = "PRACTICE", int playTime = 300, string? metaData = null, int? seed = null, bool online = false)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(1280, 720);
        NakamaConnection.Factory = Server;
        EventHandler.InstallBootstrap(Game.Host);
        Game.RunFrames(1);
        StelluneModule.Register();
        if (seed is { } s)
            GlobalRandom.InitState(s);
        var session = Session(type, playTime, metaData);
        GameSessionManager.Instance!.SetGameSession(session);
        if (!online)
        {
            Game.Load(StelluneModule.SceneName);
            return;
        }
        session.data.metaData.nakamaServerDetail = new GameSessionResponse.NakamaServerDetail
        {
            host = "127.0.0.1",
            port = 7350,
            scheme = "http",
            serverKey = "secretkeyx",
        };
        MatchMakingScene.Register();
        Game.Load(MatchMakingScene.SceneName);
        Game.RunUntil(() => GameSessionManager.Instance!.GetMatchId() is not null, 10, "joining the match");
        SystemMessage("GAME_LOADING", "\"" + StelluneModule.GameName + "\"");
        Game.RunUntil(() => ZQ_GameManager.TryGet(out _), 10, "the game scene");
    }

    /// <summary>A system-channel message from the game server, routed on the next frame.</summary>
    public StelluneHub SystemMessage(string type, string valueJson)
    {
        Server.LastSocket.Deliver(MatchChannel.System, "{\"type\":\"" + type + "\",\"value\":" + valueJson + "}");
        Game.RunFrames(1);
        return this;
    }

    /// <summary>Every match message sent so far, as text.</summary>
    public List<string> Sent => Server.Sockets.SelectMany(s => s.Sent.Select(m => m.text)).ToList();

    public static GameSessionResponse Session(string type, int playTime, string? metaData)
    {
        var record = new GameSessionResponse { isSuccess = true };
        var d = record.data;
        d.gameType = type;
        d.sceneName = StelluneModule.GameName;
        d.gameName = StelluneModule.GameName;
        d.userGameProfile.userId = "u1";
        d.userGameProfile.user.id = "u1";
        d.userGameProfile.user.username = "Ana";
        d.gameModeMisc.gamePlayTime = playTime;
        d.metaData.gameMetaData = metaData;
        return record;
    }

    public ZQ_GameManager Manager => ZQ_GameManager.Instance!;

    public ZQ_DuneGenerationManager Dunes => Game.Find("DuneGeneration").GetComponent<ZQ_DuneGenerationManager>()!;

    public Entity? Glider => Manager.currentPlayer;

    public ZQ_PlayerMovement Movement => Glider!.GetComponent<ZQ_PlayerMovement>()!;

    public Vector2 GliderPosition => new(Glider!.Transform.Position.X, Glider.Transform.Position.Y);

    /// <summary>Runs through the practice countdown until the glider is out and has had its first push.</summary>
    public StelluneHub UntilFlying(double timeout = 12)
    {
        Game.RunUntil(() => Glider is not null, timeout, "the glider's spawn");
        return this;
    }

    public void Hold(bool down) => Input.InjectMouseButton(MouseButton.Left, down);

    public Camera Camera => Camera.Main!;

    /// <summary>Judged landings so far (each writes one line).</summary>
    public int Landings => Log.Captured.Count(e => e.Text.StartsWith("Calculating Height Score last landing:"));

    /// <summary>Runs until the next judged landing.</summary>
    public StelluneHub UntilLanded(double timeout = 3)
    {
        var before = Landings;
        Game.RunUntil(() => Landings > before, timeout, "a judged landing");
        return this;
    }

    /// <summary>Moves the glider to <paramref name="position"/> with <paramref name="velocity"/>, as if it had flown there.</summary>
    public void Place(Vector2 position, Vector2 velocity)
    {
        var body = Movement.Body!;
        body.Position = position;
        body.LinearVelocity = velocity;
    }

    /// <summary>A straight stretch of ground (tagged and layered as the dunes are) from a to b.</summary>
    public Entity Ramp(Vector2 a, Vector2 b, string tag = "Ground")
    {
        var e = new Entity("TestRamp") { Tag = tag, Layer = StelluneTemplates.GroundLayer };
        var edge = e.AddComponent<EdgeCollider2D>();
        edge.SetPoints([a, b]);
        edge.Friction = 0;
        Game.RunFrames(1);
        return e;
    }

    public void Dispose() => Game.Dispose();
}
