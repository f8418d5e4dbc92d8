using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Game;
using TellimoSDK.NativeBridge;

namespace Tellimo.CommonUI;

/// <summary>The game scene's UI facade: the HUD, the result screens, and the home, quit and try-again actions.</summary>
public sealed class UIManager : Component
{
    public GameplayUI? gameplayUI;
    public GameOverUI? gameOverUI;

    /// <summary>Never raised by the shell; a scene may raise it for its own quit.</summary>
    public readonly UiEvent onForceQuit = new();

    /// <summary>Raised by <see cref="GameOver"/>.</summary>
    public readonly UiEvent onGameOver = new();

    /// <summary>The scene the try-again action loads.</summary>
    public const string MatchMakingScene = "MatchMaking-Scene";

    bool leaving;

    // Online, the server counts only once every player is in; until then the still "3" says what it waits for.
    protected override void OnStart()
    {
        StartCountdown(3);
        if (!GameNetworkManager.IsPracticeSession)
            gameplayUI?.countdownHandler?.ShowWaiting();
    }

    public void StartCountdown(int n) => gameplayUI?.StartCountdown(n);

    public void UpdateCountdown(int n) => gameplayUI?.UpdateCountdown(n);

    public void HideCountDown() => gameplayUI?.HideCountDown();

    /// <summary>The match clock; it stands still once the result shows, whatever ticks still arrive.</summary>
    public void UpdateGameTimer(float seconds)
    {
        if (gameOverUI is { IsShown: true })
            return;
        gameplayUI?.UpdateGameTimer(seconds);
    }

    public void UpdateScore(int score) => gameplayUI?.UpdateTotalScore(score);

    public void UpdateOpponentScore(int score) => gameplayUI?.UpdateOpponentScore(score);

    public void GameOver() => onGameOver.Invoke();

    public void GoHome() => OnClick_GoHome();

    /// <summary>"HOME" to the host; the desktop goes back to its front door.</summary>
    public void OnClick_GoHome()
    {
        if (Leave())
            NativeBridge.Instance?.SendDataToNative(NativeEventType.HOME);
    }

    public void ForceQuit()
    {
        if (Leave())
            GameNetworkManager.Instance?.OnClick_ForceQuit();
    }

    /// <summary>A new match with the session still stored: back to the matchmaking scene.</summary>
    public void OnClick_TryAgain()
    {
        if (!Leave())
            return;
        Log.Info("Try again");
        EngineHost.Current?.Scenes.Load(MatchMakingScene, LoadMode.Single);
    }

    // One way out per scene: a second press while the first one is on its way does nothing.
    bool Leave()
    {
        if (leaving)
            return false;
        leaving = true;
        return true;
    }
}
