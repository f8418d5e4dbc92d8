/*
 * Moves the runner between main menu, play, pause and game over by switching panels and components
 * on and off. Buttons call the public methods, and a crash arrives through GameOver, called by
 * CubeCollisionDetection. Restart and exit reload the whole scene, so the wish to start at once
 * travels in Preferences; GameContinue stays in the scene and replaces the player. PauseMenu stops
 * the shared clock, Time.TimeScale, and each way out of it has to set it back to 1.
 */
using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using T = Tellimo.ColourSwap.ColourSwapTuning;

namespace Tellimo.ColourSwap;

/// <summary>
/// The runner's menus on the object named "Canvas": main menu, play, pause, game over, continue, statistics and the
/// sound switches. Every button but "try again" clicks.
/// </summary>
public sealed partial class MenuSelect : Component
{
    public List<Entity> obstacles = [];
    /// <summary>
    /// ColourSwapScene.Menus assigns these. The player changes during a run: a crash destroys the
    /// old one and GameContinue stores the new one.
    /// </summary>
    public Entity? mainMenuUI,
        gameplayUI,
        pauseButton,
        scoreText,
        pauseMenuUI,
        gameOverMenuUI,
        player,
        statisticsUI,
        settingsUI,
        soundOff,
        musicOff;
    public Label? gameOverScore,
        gameOverBestScore,
        lastScoreText,
        bestScoreText,
        gamesPlayedText,
        colorChangeText;
    public AudioSource? buttonClick;

    /// <summary>True from a crash until a continue or a new scene.</summary>
    public bool IsGameOver { get; private set; }

    static SceneManager Scenes => EngineHost.Current!.Scenes;

    protected override void OnStart()
    {
        if (Preferences.GetInt(Prefs.RestartTheGame) == 1)
        {
            // Cleared before starting, so the flag serves one load and the next opens on the main
            // menu. The click source is looked up only afterwards, so this start is silent.
            Preferences.SetInt(Prefs.RestartTheGame, 0);
            GameStart();
        }
        buttonClick = Scenes.FindEntity(ColourSwapScene.ButtonClickSound)?.GetComponent<AudioSource>();
        ApplySound(Preferences.GetInt(Prefs.SoundOff) == 1);
        ApplyMusic(Preferences.GetInt(Prefs.MusicOff) == 1);
    }

    public void GameStart()
    {
        Click();
        Preferences.SetInt(Prefs.GamesPlayed, Preferences.GetInt(Prefs.GamesPlayed) + 1);
        Preferences.SetInt(Prefs.LastScore, 0);
        // Static, so it outlives a reload and has to be zeroed along with the score.
        PlayerLogic.collision = 0;
        foreach (var wall in obstacles)
            if (wall.IsAlive() && wall.GetComponent<Obstacle>() is { } o)
                o.Enabled = true;
        mainMenuUI?.SetActive(false);
        gameplayUI?.SetActive(true);
        if (player.IsAlive())
        {
            if (player!.GetComponent<PlayerLogic>() is { } logic)
                logic.Enabled = true;
            if (player.GetComponent<ColorSwap>() is { } swap)
                swap.Enabled = true;
        }
    }

    public void GameOver()
    {
        IsGameOver = true;
        pauseButton?.SetActive(false);
        scoreText?.SetActive(false);
        // Started by name so GameContinue can stop it during the 1.5 second wait; otherwise the
        // panel could open over a continued run.
        StartRoutine(nameof(GameOverMenu), GameOverMenu());
    }

    IEnumerator GameOverMenu()
    {
        yield return Wait.Seconds(T.GameOverMenuDelay);
        if (gameOverScore is not null)
            gameOverScore.Text = "SCORE: " + Preferences.GetInt(Prefs.LastScore, 0);
        if (gameOverBestScore is not null)
            gameOverBestScore.Text = "BEST SCORE: " + Preferences.GetInt(Prefs.BestScore, 0);
        gameOverMenuUI?.SetActive(true);
    }

    /// <summary>Carries the run on after an advert: a fresh player 20 units before the wall that stopped the last one.</summary>
    public void GameContinue()
    {
        Click();
        Time.TimeScale = 1;
        // Must come before the position is worked out, as the sum below uses it: the wall that was
        // hit is not in the score. With a score of 3 and a first continue, (3 + 1) * 100 - 20
        // gives 380, short of the wall at 400.
        PlayerLogic.collision++;
        IsGameOver = false;
        StopRoutine(nameof(GameOverMenu));
        // A crash leaves the explosion and the camera detached from the destroyed group. They go
        // before the new player is made, since it brings a camera of the same name.
        Scenes.FindEntity(ColourSwapScene.ExplosionName)?.Destroy();
        Scenes.FindEntity(ColourSwapScene.MainCameraName)?.Destroy();
        gameOverMenuUI?.SetActive(false);
        gameplayUI?.SetActive(true);
        if (Resources.Load<Template>(ColourSwapScene.PlayerResource) is { } template)
        {
            var fresh = template.Instantiate();
            fresh.Name = ColourSwapScene.PlayerName;
            var z = (Preferences.GetInt(Prefs.LastScore) + PlayerLogic.collision) * T.WallSpacing - T.ContinueBackoff;
            fresh.Transform.LocalPosition = new Vector3(0, 0, z);
            player = fresh;
        }
        pauseButton?.SetActive(true);
        scoreText?.SetActive(true);
    }

    public void PauseMenu()
    {
        Click();
        Time.TimeScale = 0;
        pauseButton?.SetActive(false);
        scoreText?.SetActive(false);
        pauseMenuUI?.SetActive(true);
        // Taps are read in OnUpdate, so swapping is turned off as well as the clock.
        SetSwapping(false);
    }

    public void Resume()
    {
        Click();
        Time.TimeScale = 1;
        pauseButton?.SetActive(true);
        scoreText?.SetActive(true);
        pauseMenuUI?.SetActive(false);
        SetSwapping(true);
    }

    void SetSwapping(bool on)
    {
        // Falls back to the name if the kept reference is gone; with no player at all, nothing
        // happens.
        var who = player.IsAlive() ? player : Scenes.FindEntity(ColourSwapScene.PlayerName);
        if (who?.GetComponent<ColorSwap>() is { } swap)
            swap.Enabled = on;
    }

    // A reload from the pause menu would otherwise keep the paused clock: the new scene must run.
    public void ExitToMainMenu()
    {
        Click();
        Reload();
    }

    public void RestartGame()
    {
        Preferences.SetInt(Prefs.RestartTheGame, 1);
        Reload();
    }

    static void Reload()
    {
        Time.TimeScale = 1;
        // Saved before the load, so a restart flag set by RestartGame is stored too.
        Preferences.Save();
        Scenes.Load(Scenes.ActiveWorld.Name);
    }

    public void ExitTheGame()
    {
        Click();
        Preferences.Save();
        Application.Quit();
    }

    void Click() => buttonClick?.Play();
}
