using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics2D;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.SDK;
using Tellimo.Stellune;

namespace Tellimo.ZQ;

/// <summary>
/// The match: starts it on the shell's start event, spawns the glider, keeps the running total and reports it,
/// shows the score pop-ups and ends the match once, with the result screen 2.5 s later.
/// </summary>
public sealed partial class ZQ_GameManager : GenericSingleton<ZQ_GameManager>, ISkinnable
{
    /// <summary>The pop-up text; hidden while no pop-up shows.</summary>
    public Label? currentScoreText;

    public ZQ_Stats zqStats = new();
    public ZQ_DynamicCameraOffset? camTargetGroup;
    public ZQ_BallFollower? playerFollower;
    public Transform? playerSpawnPoint;

    /// <summary>Content address of the glider template.</summary>
    public string shipTemplate = StelluneContent.ShipKey;

    public Entity? currentPlayer;
    public bool acceptInputs = true;

    public bool gameOver { get; private set; }

    public int Score;

    Routine? popupClear;
    Routine? resultTimer;
    int spawnRequest;

    /// <summary>Raised once the spawned glider is placed (tests and the pilot wait for it).</summary>
    public event Action<Entity>? PlayerSpawned;

    /// <summary>Bound to the shell's start event. Keeps the total: a second start goes on from it.</summary>
    public void StartGame()
    {
        acceptInputs = true;
        gameOver = false;
        SpawnPlayer();
    }

    public void SpawnPlayer()
    {
        if (currentPlayer.IsAlive())
            currentPlayer!.Destroy();
        currentPlayer = null;
        var request = ++spawnRequest;
        StelluneContent.Spawn(shipTemplate, null, made => Spawned(request, made));
    }

    void Spawned(int request, Entity? made)
    {
        if (made is null)
        {
            Log.Error($"[ZQ_GameManager] Loading the glider template '{shipTemplate}' failed.");
            return;
        }
        if (request != spawnRequest || IsDestroyed)
        {
            // A newer spawn (or the end of the scene) overtook this one.
            StelluneContent.Release(made);
            return;
        }
        currentPlayer = made;
        if (playerSpawnPoint is not null)
            made.Transform.SetPositionAndRotation(playerSpawnPoint.Position, playerSpawnPoint.Rotation);
        SetPlayer(made.Transform);
        PlayerSpawned?.Invoke(made);
    }

    public void SetPlayer(Transform? player)
    {
        if (player is null)
            return;
        if (playerFollower is not null)
            playerFollower.player = player;
        if (camTargetGroup is not null)
            camTargetGroup.target = player;
        if (playerSpawnPoint is not null)
            player.SetPositionAndRotation(playerSpawnPoint.Position, playerSpawnPoint.Rotation);
        if (player.Entity.GetComponent<Rigidbody2D>() is { } body)
            body.LinearVelocity = Vector2.Zero;
        player.Entity.GetComponent<ZQ_PlayerBehaviour>()?.UpdatePlayerState(PlayerState.Playing);
        player.Entity.GetComponent<ZQ_PlayerVisualController>()?.ResetPlayerState();
    }

    /// <summary>Adds to the total and reports it; every call reports, also an unchanged total.</summary>
    public void UpdateScore(int score)
    {
        Score += score;
        StelluneShell.SendScoreUpdate(Score);
    }

    public void HeightScore(int score) => Popup("Height Score: ", "+", score);

    public void LandingMultiplier(int multiplier) => Popup("Multiplier: ", "x", multiplier);

    void Popup(string logText, string prefix, int n)
    {
        Log.Info(logText + n);
        // Nothing to show: leave the pop-up that is up, and its clear timer, alone (so it cannot get stuck).
        if (n <= 0)
            return;
        StopRoutine(popupClear);
        popupClear = null;
        if (currentScoreText is null)
            return;
        currentScoreText.Text = prefix + n;
        currentScoreText.Entity.SetActive(true);
        var t = currentScoreText.Transform;
        t.LocalScale = new Vector3(1.45f);
        t.TweenScale(1, 0.22f).SetEase(Ease.OutBack).SetUpdate(unscaled: true).SetTarget(t);
        if (Entity.ActiveInHierarchy)
            popupClear = StartRoutine(ClearPopup());
    }

    IEnumerator ClearPopup()
    {
        yield return Wait.Realtime(StelluneTuning.PopupSeconds);
        popupClear = null;
        if (currentScoreText is null)
            yield break;
        currentScoreText.Text = "";
        currentScoreText.Entity.SetActive(false);
    }

    /// <summary>Ends the match once: stops input, reports the total, and opens the result screen 2.5 s later.</summary>
    public void OnLocalPlayerGameOver()
    {
        if (gameOver)
            return;
        acceptInputs = false;
        gameOver = true;
        StelluneShell.SendGameOver(Score, "GameOver");
        resultTimer = StartRoutine(ShowResultLater());
    }

    IEnumerator ShowResultLater()
    {
        yield return Wait.Realtime(StelluneTuning.ResultDelaySeconds);
        resultTimer = null;
        StelluneShell.ShowResult(Score);
    }

    /// <summary>Online only: the same as <see cref="OnLocalPlayerGameOver"/>; nothing in practice.</summary>
    public void GameOverToNakama()
    {
        if (!StelluneShell.IsPracticeGame)
            OnLocalPlayerGameOver();
    }

    /// <summary>
    /// The server ended the match and the shell shows its own result: stop playing without reporting again or
    /// opening a second result.
    /// </summary>
    public void StopAtMatchEnd()
    {
        acceptInputs = false;
        gameOver = true;
        StopRoutine(resultTimer);
        resultTimer = null;
    }

    public void ToggleUserInput(bool value) => acceptInputs = value;

    public bool IsAcceptingInputs() => acceptInputs;

    protected override void OnEnable() => StelluneShell.RegisterSkinnable("ship", this);

    protected override void OnDisable() => StelluneShell.UnregisterSkinnable("ship", this);

    /// <summary>A skin replaces the glider template for the next spawn; a glider already out keeps its look.</summary>
    public void ApplySkin(SkinData skinData)
    {
        if (!string.IsNullOrEmpty(skinData?.skinReference))
            shipTemplate = skinData.skinReference;
    }
}
