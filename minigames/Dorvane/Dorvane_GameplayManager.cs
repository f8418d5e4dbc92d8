using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>
/// The game master: starts the match, keeps the score, and ends the game once, reporting the score and opening the
/// result screen two and a half seconds of real time later.
/// </summary>
public sealed class Dorvane_GameplayManager : GenericSingleton<Dorvane_GameplayManager>
{
    public Dorvane_ObstacleSpawner? ObstacleSpawner;
    public Dorvane_GameSettings GameSettings = new();
    public Dorvane_EnvMovement? EnvMovement;
    public Dorvane_VibrationController? VibrationController;
    public Dorvane_AudioManager? AudioManager;
    public Dorvane_FTUE? ftue;
    public bool isGameOver;
    public int Score;
    public bool gameStarted;
    public Dorvane_Car? redCar;
    public Dorvane_Car? blueCar;
    public Dorvane_GameNetManager? GameNetManager;
    public Dorvane_PlayerManager? playerManager;

    /// <summary>The input reader; the shell hands it its settings panel.</summary>
    public Dorvane_PlayerInputManager? Input;

    /// <summary>The scene's game master, without creating one.</summary>
    public static Dorvane_GameplayManager? Current => TryGet(out var game) ? game : null;

    /// <summary>Seconds of real time between the game over and the result screen.</summary>
    public const float ResultDelay = 2.5f;

    /// <summary>Raised once, at the first game over, with the final score (effects and tests listen).</summary>
    public event Action<int>? GameEnded;

    public void SetPlayerManager(Dorvane_PlayerManager? value) => playerManager = value;

    public void SetGameNetManager(Dorvane_GameNetManager? value) => GameNetManager = value;

    public void SetObstacleSpawner(Dorvane_ObstacleSpawner? value) => ObstacleSpawner = value;

    public void SetGameSettings(Dorvane_GameSettings value) => GameSettings = value;

    public void SetVibrationSettings(Dorvane_VibrationController? value) => VibrationController = value;

    public void SetAudioManager(Dorvane_AudioManager? value) => AudioManager = value;

    public void SetEnvMovement(Dorvane_EnvMovement? value) => EnvMovement = value;

    /// <summary>The road speed now, in units a second.</summary>
    public float Speed => EnvMovement?._speed ?? GameSettings.initialSpeed;

    protected override void OnStart() => gameStarted = false;

    /// <summary>Bound to the shell's match start.</summary>
    public void StartGame()
    {
        Time.TimeScale = 1;
        Score = 0;
        gameStarted = true;
        ftue?.StartGame();
        ObstacleSpawner?.StartGame();
    }

    /// <summary>A Score obstacle met its car: one point, reported as the new running total.</summary>
    public void UpdateScore()
    {
        Score++;
        DorvaneShell.SendScoreUpdate(Score);
    }

    /// <summary>A crash or a missed disc. Only the first call reports and schedules the result; each call stops the spawner.</summary>
    public void GameOver()
    {
        Log.Info("Game Over called");
        ObstacleSpawner?.EndGame();
        if (isGameOver)
            return;
        isGameOver = true;
        DorvaneShell.SendGameOver(Score, "GameOver");
        GameEnded?.Invoke(Score);
        StartRoutine(ShowResultLater());
    }

    /// <summary>
    /// The match ended outside the game (the server's match end): stop on the spot, without a report of our own and
    /// without a result screen, which the shell opens itself.
    /// </summary>
    public void StopAtMatchEnd()
    {
        ObstacleSpawner?.EndGame();
        if (isGameOver)
            return;
        isGameOver = true;
        GameEnded?.Invoke(Score);
        AudioManager?.StopAllAudio();
    }

    IEnumerator ShowResultLater()
    {
        yield return Wait.Realtime(ResultDelay);
        DorvaneShell.ShowResult(Score);
        AudioManager?.StopAllAudio();
    }
}
