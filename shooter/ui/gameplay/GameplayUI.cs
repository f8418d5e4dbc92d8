using System.Collections;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The match's UI service. Each frame it keeps the death view open exactly while the local player is dead, frees
/// the cursor while a view needs it, and once the match has finished runs the end: after a delay the HUD closes,
/// a win or lose screen shows, then the podium or, without one, the game-over view.
/// </summary>
public sealed class GameplayUI : SceneUI
{
    public float _gameOverScreenDelay = 3;
    public float _winLoseScreenDuration = 3;
    public Entity? _youWinScreen;
    public Entity? _youLoseScreen;

    /// <summary>The match as the HUD reads it; made over the scene context when none is given.</summary>
    public IHudSource? Source;

    UIDeathView? _deathView;
    bool _gameOverShown;
    Routine? _gameOverRoutine;

    public bool GameOverShown => _gameOverShown;

    protected override void OnInitializeInternal()
    {
        Source ??= new MatchHudSource(Context);
        // The drop's start and add-time buttons free the cursor through the scene's input, which locks it again
        // once they go; a passenger ignores the mouse while the cursor is free.
        if (Entity.GetComponentInChildren<Hud.UIBattleRoyale>(includeInactive: true) is { } royale)
            royale.RequestCursor = visible =>
            {
                if (Context.Input is { } input)
                    input.RequestCursorVisibility(visible, Tellimo.Shooter.Agents.ECursorStateSource.Menu);
                else
                    Input.CursorVisible = visible;
            };
        _deathView = Get<UIDeathView>();
        _youWinScreen?.SetActive(false);
        _youLoseScreen?.SetActive(false);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        if (Context.Runner is { Mode: Tellimo.Netcode.GameMode.Server })
            Open<UIDedicatedServerView>();
        RefreshCursorVisibility();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        StopRoutine(_gameOverRoutine);
        _gameOverRoutine = null;
        _gameOverShown = false;
        _youWinScreen?.SetActive(false);
        _youLoseScreen?.SetActive(false);
        Context.Input?.RequestCursorVisibility(false, Tellimo.Shooter.Agents.ECursorStateSource.UI);
    }

    protected override void OnViewOpened(UIView view) => RefreshCursorVisibility();

    protected override void OnViewClosed(UIView view) => RefreshCursorVisibility();

    /// <summary>
    /// Leaves the match for the menu: the match rules stop the game (on the host the peers are told first); without
    /// rules the networking driver stops it.
    /// </summary>
    public static void LeaveMatch(SceneUI? ui)
    {
        if (ui is GameplayUI { Source.Match: { Exists: true } match })
            match.StopGame();
        else
            Global.Networking?.StopGame();
    }

    /// <summary>The cursor is free while any open view needs it; the scene's input service owns it.</summary>
    public void RefreshCursorVisibility() =>
        Context.Input?.RequestCursorVisibility(AnyOpenViewNeedsCursor(), Tellimo.Shooter.Agents.ECursorStateSource.UI, force: true);

    protected override void OnTickInternal()
    {
        // The agent's side may have locked the cursor since; a view that needs it takes it back.
        if (Context.Input is { IsCursorVisible: false } && AnyOpenViewNeedsCursor())
            RefreshCursorVisibility();
        if (_gameOverShown || Source is not { IsRunning: true, Match: { Exists: true } match })
            return;
        var local = Source.GetPlayer(Source.LocalPlayerRef);
        if (_deathView is not null)
        {
            if (local is { Statistics.IsAlive: false })
                Open(_deathView);
            else
                Close(_deathView);
        }
        if (match.State == HudMatchState.Finished && _gameOverRoutine is null)
            _gameOverRoutine = StartRoutine("GameOver", ShowGameOver(_gameOverScreenDelay));
    }

    IEnumerator ShowGameOver(float delay)
    {
        yield return Wait.Seconds(delay);
        _gameOverShown = true;
        if (_deathView is not null)
            Close(_deathView);
        Close<UIGameplayView>();
        Close<UIScoreboardView>();
        Close<UIInGameScoreboardView>();
        Close<UIGameplayMenu>();
        Close<UIAnnouncementsView>();
        if (Get<UISettingsView>() is { IsOpen: true } settings)
        {
            Close(settings);
            Log.Info("[GameplayUI] Closed UISettingsView before showing game over");
        }
        if (Get<UIMobileInputView>() is { } touch)
        {
            Close(touch);
            Log.Info("[GameplayUI] Closed UIMobileInputView after game ended");
        }
        var winner = Source?.Match?.Winner ?? PlayerRef.None;
        var localPlayer = Source?.LocalPlayerRef ?? PlayerRef.None;
        var won = winner == localPlayer && winner.IsRealPlayer;
        var screen = won ? _youWinScreen : _youLoseScreen;
        if (screen is not null)
        {
            screen.SetActive(true);
            Log.Info($"[GameplayUI] Showing {(won ? "WIN" : "LOSE")} screen for player {localPlayer}. Winner: {winner}");
            yield return Wait.Seconds(_winLoseScreenDuration);
            screen.SetActive(false);
        }
        var podium = ShowPodium();
        while (podium.MoveNext())
            yield return podium.Current;
        _gameOverRoutine = null;
    }

    IEnumerator ShowPodium()
    {
        Log.Info("[GameplayUI] Starting podium sequence");
        var stage = PodiumStage.Find(Entity.World);
        if (stage is null)
        {
            Log.Warning("[GameplayUI] PodiumManager not found! Falling back to regular game over view.");
            Open<UIGameOverView>();
            yield break;
        }
        stage.PositionTopThreePlayers();
        yield return null;
        stage.ActivatePodiumCamera();
        yield return Wait.Seconds(0.5f);
        Log.Info("[GameplayUI] Attempting to open UIPodiumView...");
        if (Get<UIPodiumView>() is { } view)
        {
            Open(view);
            Log.Info("[GameplayUI] UIPodiumView opened successfully");
        }
        else
        {
            Log.Error("[GameplayUI] Failed to open UIPodiumView - view not found in _views array!");
            Log.Info("[GameplayUI] Available views: " + string.Join(", ", Views.Select(v => v?.GetType().Name ?? "null")));
        }
    }
}

/// <summary>The match scene's podium, looked for in every loaded scene.</summary>
public static class PodiumStage
{
    /// <summary>The first podium of the loaded scenes, or none.</summary>
    public static PodiumManager? Find(World? world)
    {
        if (EngineHost.Current?.Scenes is { } scenes)
            foreach (var w in scenes.Loaded)
                if (w.IsValid && w.FindFirst<PodiumManager>(includeInactive: true) is { } podium)
                    return podium;
        return world?.FindFirst<PodiumManager>(includeInactive: true);
    }
}
