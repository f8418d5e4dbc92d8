using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>
/// Everything the game asks of the common game shell, in one place: the match start and end, the score and game-over
/// reports, the result screen, the elapsed match time, the content service and the hub's sound and vibration switches.
/// </summary>
public static class DorvaneShell
{
    static readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    static int elapsed;
    static bool? audio;
    static bool? haptics;

    static DorvaneShell() =>
        StaticState.Register(() =>
        {
            elapsed = 0;
            audio = null;
            haptics = null;
            AudioToggled = null;
            HapticsToggled = null;
            Reports.Clear();
            Results.Clear();
            Scores.Clear();
        });

    /// <summary>Game-over reports sent this run, oldest first.</summary>
    public static readonly List<int> Reports = [];

    /// <summary>Final scores shown on result screens, oldest first.</summary>
    public static readonly List<int> Results = [];

    /// <summary>Running totals reported, oldest first.</summary>
    public static readonly List<int> Scores = [];

    public static event Action<bool>? AudioToggled;

    public static event Action<bool>? HapticsToggled;

    /// <summary>Wraps the game in the shell: the match start calls <see cref="Dorvane_GameplayManager.StartGame"/>,
    /// the practice time-up its game over, and the server's match end stops it.</summary>
    public static void Attach(World world, Dorvane_GameplayManager game, Dorvane_PlayerInputManager input)
    {
        var driver = new Entity("Practice Match").AddComponent<StandInMatch>();
        driver.Game = game;
    }

    /// <summary>Registers the scene as "&lt;name&gt;-Scene", wrapped in the shell.</summary>
    public static void RegisterScene(string name, Action<World> build) => SceneCatalog.Register(name + "-Scene", build);

    public static int ElapsedSeconds() => elapsed;

    public static void SendScoreUpdate(int total) => Scores.Add(total);

    public static void SendGameOver(int score, string reason) => Reports.Add(score);

    public static void ShowResult(int score) => Results.Add(score);

    public static bool TryGetAudio(out bool enabled)
    {
        enabled = audio ?? false;
        return audio.HasValue;
    }

    public static bool TryGetHaptics(out bool enabled)
    {
        enabled = haptics ?? false;
        return haptics.HasValue;
    }

    public static void BroadcastAudio(bool enabled)
    {
        audio = enabled;
        AudioToggled?.Invoke(enabled);
    }

    public static void BroadcastHaptics(bool enabled)
    {
        haptics = enabled;
        HapticsToggled?.Invoke(enabled);
    }

    public static void RegisterTemplate(string key, Template template) => templates[key] = template;

    public static void InitContent() { }

    /// <summary>Instantiates the template under <paramref name="parent"/>; the copy arrives on a later frame.</summary>
    public static async Task<Entity?> Spawn(string reference, Transform parent)
    {
        await EngineTasks.NextFrame();
        return templates.TryGetValue(reference, out var template) && parent.Entity.IsAlive() ? template.Instantiate(parent) : null;
    }

    public static void Release(Entity instance) => instance.Destroy();

    /// <summary>A practice round: four seconds of countdown, then the play time.</summary>
    sealed class StandInMatch : Component
    {
        public Dorvane_GameplayManager? Game;

        protected override void OnStart() => StartRoutine(Round());

        IEnumerator Round()
        {
            yield return Wait.Seconds(4);
            Game?.StartGame();
            for (var left = 300; left > 0; left--)
            {
                elapsed = 300 - left;
                yield return Wait.Seconds(1);
            }
            elapsed = 300;
            Game?.GameOver();
        }
    }
}
