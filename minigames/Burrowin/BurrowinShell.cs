using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Game;
using Tellimo.SDK;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Burrowin;

/// <summary>
/// Everything Burrowin asks of the common game shell, in one place: the scene inside the shell, the score and
/// timer display, the one end-of-run report and the result screen.
/// </summary>
public static class BurrowinShell
{
    /// <summary>Landscape, in the burrow's colours; the game opens its result itself 2.5 s after the end.</summary>
    public static readonly GameShellOptions Options = new()
    {
        Orientation = GameOrientation.LANDSCAPE,
        Palette = Palette.Hub with
        {
            Primary = BurrowinTuning.HullTrim,
            PrimaryPressed = Color.Hex("#1fa3ae"),
            Accent = BurrowinTuning.RibGlow,
        },
        ShowResultAtTimeUp = false,
    };

    /// <summary>Every game-over report sent this run, as (score, reason).</summary>
    public static readonly List<(int Score, string Reason)> Reports = [];

    static BurrowinShell() => StaticState.Register(Reports.Clear);

    public static void RegisterScene()
    {
        BurrowinScene.Parts? parts = null;
        GameShell.RegisterScene(
            BurrowinModule.GameName,
            world => parts = BurrowinScene.Build(world),
            Options,
            shell =>
            {
                var manager = parts!.Manager;
                shell.Network.OnGameStart.AddListener(manager.StartGame);
                // Practice: the last tick ends the run; the shell's own time-up comes right after and finds it over.
                shell.Practice.OnGameTimerTick += manager.OnTimerTick;
                shell.Practice.OnGameOver.AddListener(manager.TimeUp);
                // The game server's match end opens the result by itself: the run stops there, without a second report.
                shell.Results.Shown += manager.StopByShell;
                manager.Entity.AddComponent<Burrowin_MatchClock>();
            }
        );
    }

    public static void ShowScore(int total) => UI?.UpdateScore(total);

    public static void ShowTimer(float seconds) => UI?.UpdateGameTimer(seconds);

    /// <summary>Sends the final score once per call; the result screen is told at once, so a server's end shows it too.</summary>
    public static void ReportGameOver(int score, string reason)
    {
        Reports.Add((score, reason));
        if (UI?.gameOverUI is { IsShown: false } results)
            results.SetFinalScore(score);
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Burrowin_GameManager] The game-over report failed");
    }

    /// <summary>Opens the result screen with the score, unless the shell opened one already.</summary>
    public static void ShowResult(int score) => GameShell.ShowResultOnce(score);

    public static void ForceQuit() => GameNetworkManager.Instance?.GameOverToNakama();

    static UIManager? UI => CommonGameManager.TryGet(out var shell) ? shell.UIManager : null;
}

/// <summary>
/// Hears the game server's match timer and hands each tick to the game master, so that the run ends (and the score
/// is reported) at the last tick of an online match.
/// </summary>
public sealed class Burrowin_MatchClock : Component, INakamaSystemEvents
{
    protected override void OnEnable() => EventHandler.Instance?.RegisterSystemListener(this);

    protected override void OnDisable() => EventHandler.Instance?.UnregisterSystemListener(this);

    public void OnGameTimerTick(string value)
    {
        if (!GameNetworkManager.IsPracticeSession)
            Burrowin_GameManager.instance?.OnTimerTick(value);
    }

    public void OnCountdownStart(string value) { }

    public void OnCountdownTick(string value) { }

    public void OnMatchStart(string value) { }

    public void OnMatchEnd(string value) { }
}
