using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;

namespace Tellimo.ColourSwap.Tests;

/// <summary>The runner's real scene in a headless engine on a portrait screen, optionally on a preferences file.</summary>
sealed class RunnerHub : IDisposable
{
    public HeadlessGame Game { get; }

    public RunnerHub(string? preferencesFile = null, EngineOptions? options = null, Action<EngineHost>? attach = null, int seed = 3)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame(540, 960, options);
        attach?.Invoke(Game.Host);
        Preferences.Store = new PreferenceStore(preferencesFile);
        ColourSwapModule.Register();
        Obstacle.Random = new Rng(seed);
        Game.Load(ColourSwapModule.SceneName);
    }

    public MenuSelect Menu => Game.Host.Scenes.FindEntity(ColourSwapScene.CanvasName)!.GetComponent<MenuSelect>()!;

    public Entity? Player => Game.Host.Scenes.FindEntity(ColourSwapScene.PlayerName) is { IsDestroyed: false } p ? p : null;

    public PlayerLogic Logic => Player!.GetComponent<PlayerLogic>()!;

    public RunnerHub Play()
    {
        Game.Click("Play").RunFrames(2);
        return this;
    }

    /// <summary>The walls ahead of the player, nearest first.</summary>
    public List<Entity> Walls()
    {
        var walls = Game.Host.Scenes.FindEntity(ColourSwapScene.ObstaclesName)!.Transform;
        var found = new List<Entity>();
        for (var i = 0; i < walls.ChildCount; i++)
            if (!walls.GetChild(i).Entity.IsDestroyed)
                found.Add(walls.GetChild(i).Entity);
        return [.. found.OrderBy(w => w.Transform.Position.Z)];
    }

    public static List<BoxCollider> CubeColliders(Entity group) => [.. Obstacle.Cubes(group).Select(c => c.GetComponent<BoxCollider>()!)];

    /// <summary>Sets every cube of a wall (or of the player group) solid or trigger, leaving its colour.</summary>
    public static void SetTriggers(Entity group, bool trigger)
    {
        foreach (var c in CubeColliders(group))
            c.IsTrigger = trigger;
    }

    /// <summary>Runs until the score reaches <paramref name="score"/> or the run ends.</summary>
    public RunnerHub RunUntilScore(int score, double timeout = 20)
    {
        Game.RunUntil(() => Player is null || Logic.score >= score, timeout, $"Score {score}");
        return this;
    }

    public void Dispose() => Game.Dispose();
}
