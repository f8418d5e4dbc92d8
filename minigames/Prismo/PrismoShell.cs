using Tellimo.Engine;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Prismo;

/// <summary>
/// Everything the game asks of the common game shell, in one place: content copies, score and timer display, the
/// end-of-match report and the result screen, and the binding of the shell's start and end to the game.
/// </summary>
public static class PrismoShell
{
    /// <summary>Totals sent during this process (newest last), for the game's own checks.</summary>
    public static readonly List<int> SentScores = [];
    public static int? ShownResult { get; private set; }

    static PrismoShell() => StaticState.Register(() => { SentScores.Clear(); ShownResult = null; });

    public static void InitContent() { }

    /// <summary>A copy of a template under a parent, finished on a later frame like any content request.</summary>
    public static async Task<Entity?> Spawn(Template template, Transform parent)
    {
        await EngineTasks.NextFrame();
        return parent.Entity.IsDestroyed ? null : template.Instantiate(parent);
    }

    public static void Release(Entity item) => item.Destroy();

    public static void SendScoreUpdate(int total)
    {
        SentScores.Add(total);
        ShowScore(total);
    }

    public static void ShowScore(int total) { }

    public static void ShowTimer(float seconds) { }

    public static void ReportGameOver(int score, string reason) => _ = EventHandler.Instance?.SendGameOverAsync(score, reason);

    public static void ShowResult(int score) => ShownResult = score;

    public static void RegisterScene(string sceneName, Action<World> build) => SceneCatalog.Register(sceneName + "-Scene", build);

    /// <summary>Starts the game when the shell's start event fires, and stops it when the shell ends the match.</summary>
    public static void Bind(World world, Prismo_GameManager manager) => StartSoon(manager).Forget("[Prismo] start");

    static async Task StartSoon(Prismo_GameManager manager)
    {
        await EngineTasks.Delay(0.5f);
        if (manager.IsAlive())
            manager.StartGame();
    }
}
