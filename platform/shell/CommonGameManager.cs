using Tellimo.Engine;

namespace Tellimo.CommonUI;

/// <summary>The game scene's running score and elapsed time, and the way to its UI.</summary>
public sealed class CommonGameManager : GenericSingleton<CommonGameManager>
{
    /// <summary>The scene's UI facade.</summary>
    public UIManager? UIManager;

    /// <summary>The player's running total: the last score reported in practice, the last integer the server sent online.</summary>
    public int playerScore;

    /// <summary>Whole seconds since the match started (the play time minus the seconds left); 0 before the first tick.</summary>
    public int timeElapsed;

    /// <summary>The final score the game set on the result screen, or else the running total.</summary>
    public int ScoreThatStands => UIManager?.gameOverUI is { HasFinalScore: true } results ? results.FinalScore : playerScore;

    protected override void OnCreate()
    {
        // A popup of the previous scene may have left the game paused.
        Time.TimeScale = 1;
        base.OnCreate();
    }

    protected override void OnStart() => Time.TimeScale = 1;
}
