using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Platform.Tests;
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

    public StelluneHub(string type = "PRACTICE", int playTime = 300, string? metaData = null, int? seed = null)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(1280, 720);
        NakamaConnection.Factory = Server;
        EventHandler.InstallBootstrap(Game.Host);
        Game.RunFrames(1);
        GameSessionManager.Instance!.SetGameSession(Session(type, playTime, metaData));
        StelluneModule.Register();
        if (seed is { } s)
            Tellimo.Engine.Maths.GlobalRandom.InitState(s);
        Game.Load(StelluneModule.SceneName);
    }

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

    public void Dispose() => Game.Dispose();
}
