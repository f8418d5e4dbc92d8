using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Dorvane.Tests;

/// <summary>The real scene in a headless hub, in a practice session on a 540x960 screen, with what it reported.</summary>
sealed class DorvaneHub : IDisposable
{
    public HeadlessGame Game { get; }
    public List<int> Reports { get; } = [];

    public DorvaneHub(string type = "PRACTICE", int playTime = 300, int width = 540, int height = 960, EngineOptions? options = null, Action<EngineHost>? attach = null)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(width, height, options);
        attach?.Invoke(Game.Host);
        DorvaneModule.Register();
        DorvaneShell.Reported += Reports.Add;
        var session = new GameSessionResponse { isSuccess = true };
        session.data.gameType = type;
        session.data.sceneName = DorvaneModule.SceneName;
        session.data.gameName = DorvaneModule.SceneName;
        session.data.gameOrientation = "PORTRAIT";
        session.data.userGameProfile.userId = "u1";
        session.data.userGameProfile.user.id = "u1";
        session.data.userGameProfile.user.username = "Ana";
        session.data.gameModeMisc.gamePlayTime = playTime;
        GameSessionManager.Instance!.SetGameSession(session);
        Game.Load(DorvaneModule.SceneName + "-Scene");
    }

    public Dorvane_GameplayManager Master => Dorvane_GameplayManager.Current ?? throw new InvalidOperationException("No game master.");

    public Dorvane_ObstacleSpawner Spawner => Master.ObstacleSpawner!;

    public DorvaneHub RunUntilStarted()
    {
        Game.RunUntil(() => Master.gameStarted, 10, "The match start");
        return this;
    }

    public void Dispose() => Game.Dispose();
}
