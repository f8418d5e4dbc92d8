using System.Collections;
using System.Globalization;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Game;

/// <summary>
/// Stands in for the game server in a practice session: a 4-second countdown, then the match timer over the
/// session's play time (300 seconds when it has none), ticking once a second in game time, then
/// <see cref="OnGameOver"/>.
/// </summary>
public sealed class CommonOfflineGameManager : GenericSingleton<CommonOfflineGameManager>
{
    public int countdownDuration = 4;
    public int defaultGameDuration = 300;

    /// <summary>Raised when the practice timer runs out.</summary>
    public readonly UiEvent OnGameOver = new();

    /// <summary>Once a second during a practice match: the seconds left, from the play time minus one down to 0.</summary>
    public Action<string>? OnGameTimerTick;

    /// <summary>The seconds left on the practice timer; -1 before it starts.</summary>
    public int SecondsLeft { get; private set; } = -1;

    protected override void OnStart()
    {
        if (GameNetworkManager.Instance.IsAlive() && GameNetworkManager.IsPracticeSession)
            StartRoutine(PracticeRound());
    }

    IEnumerator PracticeRound()
    {
        // Normally there already: then the 4 replaces the UI's opening 3 in the same frame.
        if (CommonGameManager.Instance?.UIManager is null)
            yield return Wait.Until(() => CommonGameManager.Instance?.UIManager is not null);
        var ui = CommonGameManager.Instance!.UIManager!;
        ui.StartCountdown(countdownDuration);
        for (var t = countdownDuration; t > 0; t--)
        {
            ui.UpdateCountdown(t);
            yield return Wait.Seconds(1);
        }
        GameNetworkManager.Instance?.OnMatchStart("");
        StartRoutine(PracticeTimer(defaultGameDuration));
    }

    IEnumerator PracticeTimer(int seconds)
    {
        if (GameNetworkManager.Instance.IsAlive())
            seconds = GameNetworkManager.PlayTimeSeconds();
        if (seconds <= 0)
            seconds = defaultGameDuration;
        var total = seconds;
        while (seconds > 0)
        {
            SecondsLeft = seconds;
            if (CommonGameManager.Instance is { } game)
            {
                game.timeElapsed = total - seconds;
                game.UIManager?.UpdateGameTimer(seconds);
            }
            yield return Wait.Seconds(1);
            // A game that showed its result early has ended the round: no more ticks, and no second game over.
            if (CommonGameManager.Instance?.UIManager?.gameOverUI is { IsShown: true })
                yield break;
            seconds--;
            SecondsLeft = seconds;
            OnGameTimerTick?.Invoke(seconds.ToString(CultureInfo.InvariantCulture));
        }
        OnGameOver.Invoke();
    }
}
