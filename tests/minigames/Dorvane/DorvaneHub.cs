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

    public DorvaneHub(
        string type = "PRACTICE",
        int playTime = 300,
        int width = 540,
        int height = 960,
        EngineOptions? options = null,
        Action<EngineHost>? attach = null,
        int seed = 7
    )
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
        Spawner.Random = new Tellimo.Engine.Maths.Rng(seed);
    }

    public Dorvane_GameplayManager Master => Dorvane_GameplayManager.Current ?? throw new InvalidOperationException("No game master.");

    public Dorvane_ObstacleSpawner Spawner => Master.ObstacleSpawner!;

    public DorvaneHub RunUntilStarted()
    {
        Game.RunUntil(() => Master.gameStarted, 10, "The match start");
        return this;
    }

    public Dorvane_Car Blue => Master.blueCar!;

    public Dorvane_Car Red => Master.redCar!;

    /// <summary>Started, with the pools filled, no waves and nothing on the road: the test places what it needs.</summary>
    public DorvaneHub Quiet()
    {
        RunUntilStarted();
        Spawner.EndGame();
        Game.RunUntil(
            () => Spawner.redObs.Concat(Spawner.blueObs).All(p => !p!._preloading && p.allInstantiated.Count >= p.initialSize),
            5,
            "The pools' fill"
        );
        // Placements already under way land within 0.6 s.
        Game.Run(0.7);
        foreach (var o in Spawner.activeObstacles.ToList())
            Spawner.RemoveObstacle(o.Entity);
        return this;
    }

    /// <summary>Holds the road at <paramref name="speed"/>, ending the ramp.</summary>
    public DorvaneHub HoldSpeed(float speed)
    {
        Master.EnvMovement!.StopRoutine("ReachSpeed");
        Master.EnvMovement._speed = speed;
        return this;
    }

    /// <summary>An obstacle from its pool, on the road at (x, 5, z).</summary>
    public Dorvane_Obstacle Place(ObstacleColor color, ObstacleType type, float x, float z)
    {
        var pools = color == ObstacleColor.Red ? Spawner.redObs : Spawner.blueObs;
        var e = pools[(int)type]!.GetFromPool(new System.Numerics.Vector3(x, 5, z), System.Numerics.Quaternion.Identity)!;
        var obstacle = e.GetComponent<Dorvane_Obstacle>()!;
        Spawner.activeObstacles.Add(obstacle);
        return obstacle;
    }

    public void Dispose() => Game.Dispose();
}
