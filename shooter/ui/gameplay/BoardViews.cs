/*
 * Puts a match's standings on screen: a held scoreboard, a held table with the local player's gun
 * figures, the podium and the closing results. Each view is opened and closed through the scene's
 * UI, does its setup or refresh in OnOpen and, where it shows live figures, updates them in
 * OnTick. Match data comes from the gameplay UI's Source, while the captured gun comes from the
 * HUD view. The podium and the results replace each other: one closes, the podium camera is
 * switched, then the other opens. Panels that need a Source must be given it before their Setup
 * runs.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>The full scoreboard, held open by Tab while no view that takes input lies over it.</summary>
public sealed class UIScoreboardView : UIView
{
    public UIScoreboardPanel? _panel;

    /// <summary>
    /// Needed because this view is not interactable: the inherited OnBackAction would then close
    /// nothing yet still return true, so the back button would be swallowed while the board is up.
    /// </summary>
    public UIScoreboardView() => _canHandleBackAction = false;

    public override bool IsInteractable => false;

    public UIScoreboard? Board => _panel?.Board;

    protected internal override void OnOpen()
    {
        // The panel gets a question to ask, not an answer, so it sees views that open or close
        // later. Only views that take input count, so one that merely shows something may lie
        // above without making this false. Assigning replaces the delegate, so reopening does not
        // stack them.
        if (_panel is not null)
            _panel.IsTopView = () => IsTopView(interactableOnly: true);
    }

    protected internal override void OnClose() => _panel?.Hide(true);
}

/// <summary>
/// The in-match table, shown while the HUD's scoreboard button is held: the players, the session strip, and the
/// local player's first gun of the life with its accuracy, damage and head-shot share.
/// </summary>
public sealed class UIInGameScoreboardView : UIView
{
    public UIGameInfo? _gameInfo;
    public CanvasGroup? _fader;
    public float _fadeSpeed = 5;
    public Entity? _weaponDisplay;
    public HudIcon? _weaponIcon;
    public Label? _weaponName;
    public Label? _hitAccuracy;
    public Label? _totalDamage;
    public Label? _headshotPercent;
    public UIInGameScoreboard? _board;

    /// <summary>
    /// The value the fader moves towards, 1 after Show and 0 after Hide. OnTick does the moving, so
    /// setting this alone changes nothing on screen until the next tick.
    /// </summary>
    float _targetAlpha;
    bool _isShowing;
    IHudWeapon? _initialWeaponData;
    bool _initialWeaponCaptured;
    int _totalShots,
        _totalHits,
        _totalHeadshots;
    float _totalDamageDealt;

    public UIInGameScoreboardView() => _canHandleBackAction = false;

    public override bool IsInteractable => false;

    /// <summary>The HUD had captured the first gun of the life when the figures were last taken.</summary>
    public bool HasInitialWeapon => _initialWeaponCaptured;

    /// <summary>
    /// Null when the view runs under a scene UI other than GameplayUI, or under none. Readers must
    /// allow for that: the session strip then stays as it is and the gun figures come from the
    /// HUD's own counters.
    /// </summary>
    IHudSource? Source => (SceneUI as GameplayUI)?.Source;

    protected internal override void OnOpen()
    {
        Show();
        TestGameplayViewConnection();
        UpdateInitialWeapon();
    }

    /// <summary>
    /// Has to be immediate: the entity is deactivated right after OnClose and ticks stop with it,
    /// so a gradual fade would freeze part-way and the next opening would start from that leftover
    /// alpha.
    /// </summary>
    protected internal override void OnClose() => Hide(true);

    public void Show()
    {
        _board.SetShown(true);
        _targetAlpha = 1;
        _isShowing = true;
        if (Source?.Session is { } session)
            _gameInfo?.UpdateInfo(session, true, 0);
    }

    /// <summary>
    /// The table itself goes at once in either case; only the fader can lag behind. Without the
    /// immediate flag its alpha runs down over the following ticks, which needs the view to stay
    /// open.
    /// </summary>
    public void Hide(bool immediately)
    {
        _targetAlpha = 0;
        _board.SetShown(false);
        _isShowing = false;
        if (immediately && _fader is not null)
            _fader.Alpha = 0;
    }

    protected internal override void OnTick()
    {
        var dt = Time.DeltaTime;
        // Covers a share of the remaining gap each frame, so the fade starts fast and eases out.
        // At speed 5 and a 0.02 s frame the share is 0.1: alpha goes 0, 0.1, 0.19 and so on. The
        // clamp matters for frames longer than 0.2 s, where a share above 1 would overshoot the
        // target.
        if (_fader is not null)
            _fader.Alpha += (_targetAlpha - _fader.Alpha) * Math.Clamp(dt * _fadeSpeed, 0, 1);
        if (_isShowing && _targetAlpha > 0 && Source is { IsRunning: true, Session: { } session })
            _gameInfo?.UpdateInfo(session, false, dt);
        UpdateInitialWeapon();
    }

    /// <summary>
    /// Diagnostic only: it reads the HUD view and writes to the log, and changes no state that the
    /// display depends on.
    /// </summary>
    public void TestGameplayViewConnection()
    {
        Log.Debug("[UIInGameScoreboardView] TestGameplayViewConnection called");
        if (SceneUI?.Get<UIGameplayView>() is not { } hud)
        {
            Log.Error("[UIInGameScoreboardView] GameplayView is NULL!");
            return;
        }
        Log.Debug($"[UIInGameScoreboardView] GameplayView found. IsInitialWeaponCaptured: {hud.IsInitialWeaponCaptured()}");
        if (hud.GetInitialWeaponData() is not { } weapon)
        {
            Log.Debug("[UIInGameScoreboardView] No initial weapon captured yet");
            return;
        }
        Log.Debug("[UIInGameScoreboardView] Weapon: " + weapon.DisplayName);
        Log.Debug(
            $"[UIInGameScoreboardView] Stats - Shots: {hud.GetTotalShots()}, Hits: {hud.GetTotalHits()}, Damage: {hud.GetTotalDamage()}, Headshots: {hud.GetTotalHeadshots()}"
        );
    }

    /// <summary>
    /// Clears this view's copy only. The HUD's capture is untouched, so while the HUD still reports
    /// a captured gun the next tick fills these fields again.
    /// </summary>
    public void ResetInitialWeaponCapture()
    {
        _initialWeaponData = null;
        _initialWeaponCaptured = false;
        _totalShots = _totalHits = _totalHeadshots = 0;
        _totalDamageDealt = 0;
        _weaponDisplay.SetShown(false);
    }

    /// <summary>
    /// Compares hit types, not weapon IDs, so two different guns with the same hit type match.
    /// False as long as no gun has been taken over from the HUD.
    /// </summary>
    public bool IsWeaponMatchingInitial(IHudWeapon? weapon) =>
        weapon is not null && _initialWeaponData is not null && weapon.HitType == _initialWeaponData.HitType;

    /// <summary>
    /// Runs on opening and again each tick, so the figures follow the match while the table is up.
    /// Each early return leaves the previously shown gun and figures in place.
    /// </summary>
    void UpdateInitialWeapon()
    {
        if (_weaponDisplay is null)
        {
            Log.Warning("[UIInGameScoreboardView] _weaponDisplay is null!");
            return;
        }
        if (SceneUI?.Get<UIGameplayView>() is not { } hud)
        {
            Log.Warning("[UIInGameScoreboardView] GameplayView is null!");
            return;
        }
        if (!hud.IsInitialWeaponCaptured())
        {
            Log.Debug("[UIInGameScoreboardView] GameplayView has not captured initial weapon yet");
            return;
        }
        _initialWeaponData = hud.GetInitialWeaponData();
        _initialWeaponCaptured = true;
        // The networked statistics win whenever the local player can be found; the HUD's counters
        // serve only when there is no source or no such player. All four figures are taken from
        // the same side, so the shares are never computed from a mixture.
        if (Source?.GetPlayer(Source.LocalPlayerRef) is { } player)
        {
            var s = player.Statistics;
            (_totalShots, _totalHits, _totalDamageDealt, _totalHeadshots) = (
                s.TotalShots,
                s.TotalHits,
                s.TotalDamageDealt,
                s.TotalHeadshots
            );
            Log.Debug(
                $"[UIInGameScoreboardView] Retrieved stats from NETWORKED PlayerStatistics - Shots: {_totalShots}, Hits: {_totalHits}, Damage: {_totalDamageDealt}, Headshots: {_totalHeadshots}"
            );
        }
        else
        {
            (_totalShots, _totalHits, _totalDamageDealt, _totalHeadshots) = (
                hud.GetTotalShots(),
                hud.GetTotalHits(),
                hud.GetTotalDamage(),
                hud.GetTotalHeadshots()
            );
            Log.Debug(
                $"[UIInGameScoreboardView] Fallback: Retrieved stats from GameplayView - Shots: {_totalShots}, Hits: {_totalHits}, Damage: {_totalDamageDealt}, Headshots: {_totalHeadshots}"
            );
        }
        ShowInitialWeaponDisplay();
    }

    void ShowInitialWeaponDisplay()
    {
        if (_initialWeaponData is not { } weapon)
        {
            Log.Warning("[UIInGameScoreboardView] ShowInitialWeaponDisplay: _initialWeaponData is null!");
            return;
        }
        Log.Debug("[UIInGameScoreboardView] ShowInitialWeaponDisplay: Activating weapon display for " + weapon.DisplayName);
        _weaponDisplay.SetShown(true);
        var glyph = HudIcon.For(weapon.HitType);
        // A hit type without a glyph hides the icon instead of leaving an earlier gun's picture
        // beside the new name.
        _weaponIcon.SetShown(glyph != HudGlyph.None);
        if (_weaponIcon is not null)
            _weaponIcon.Glyph = glyph;
        _weaponName.SetShown(true);
        _weaponName.SetText(string.IsNullOrEmpty(weapon.DisplayName) ? weapon.WeaponID : weapon.DisplayName);
        Log.Debug(
            $"[UIInGameScoreboardView] UpdateWeaponStatsDisplay - Shots: {_totalShots}, Hits: {_totalHits}, Damage: {_totalDamageDealt}, Headshots: {_totalHeadshots}"
        );
        // The two shares have different wholes: accuracy is hits out of shots, the head-shot
        // figure is head shots out of hits. With 40 shots, 10 hits and 4 head shots they read
        // 25.0% and 40.0%.
        SetFigure(_hitAccuracy, Share(_totalHits, _totalShots), "_hitAccuracy", "accuracy");
        SetFigure(_totalDamage, HudNumbers.Format("{0:F0}", _totalDamageDealt), "_totalDamage", "damage");
        SetFigure(_headshotPercent, Share(_totalHeadshots, _totalHits), "_headshotPercent", "headshot");
    }

    /// <summary>A share as "{0:F1}%": 0 without a whole to take it of.</summary>
    public static string Share(int part, int whole) => HudNumbers.Format("{0:F1}%", whole > 0 ? part * 100f / whole : 0);

    /// <summary>
    /// The field and what arguments only feed the log messages. A missing label is logged and
    /// skipped, so the other figures still get written.
    /// </summary>
    static void SetFigure(Label? label, string text, string field, string what)
    {
        if (label is null)
        {
            Log.Error($"[UIInGameScoreboardView] {field} is null - UI component not assigned!");
            return;
        }
        label.SetText(text);
        label.SetShown(true);
        Log.Debug(
            $"[UIInGameScoreboardView] Updated {what} display: {text} (Component: {label.Entity.Name}, Active: {label.Entity.ActiveInHierarchy})"
        );
    }
}

/// <summary>The "MATCH RESULTS" view of the top three; its panel fades itself in.</summary>
public sealed class UIPodiumView : UIView
{
    public UIPodiumPanel? _panel;
    bool initialized;

    public override bool NeedsCursor => true;

    /// <summary>
    /// The detailed board in place of the podium: this view closes, the podium camera goes off and the game-over
    /// view opens, whose podium button comes back here.
    /// </summary>
    public void ShowScoreboard()
    {
        Close();
        PodiumStage.Find(Entity.World)?.DeactivatePodiumCamera();
        SceneUI?.Get<UIGameOverView>()?.Open();
    }

    /// <summary>Back from the match's results leaves the match, as "Back to menu" does.</summary>
    protected internal override bool OnBackAction()
    {
        GameplayUI.LeaveMatch(SceneUI);
        return true;
    }

    protected internal override void OnOpen()
    {
        if (_panel is null)
            return;
        // The panel is set up once, on the first opening, since the view can be reopened from the
        // results. Source is assigned first so that it is there when Setup runs; Open follows on
        // each opening.
        if (!initialized)
        {
            initialized = true;
            _panel.Source = (SceneUI as GameplayUI)?.Source;
            _panel.Setup();
        }
        _panel.Open();
    }

    protected internal override void OnClose() => _panel?.Close();
}

/// <summary>
/// The last screen of a match: the winner, the detailed scoreboard, leave, and back to the podium when the scene has
/// one. Once it is open a lost connection ends the session.
/// </summary>
public sealed class UIGameOverView : UIView
{
    public Entity? _winnerGroup;
    public Label? _winner;
    public UIScoreboard? _scoreboard;
    public Entity? _scoreboardContainer;
    public Button? _restartButton;
    public Button? _backToPodiumButton;
    public UIGameInfo? _gameInfo;
    public Tellimo.Engine.Audio.AudioClip? _openSound;

    bool initialized;

    public override bool NeedsCursor => true;

    IHudSource? Source => (SceneUI as GameplayUI)?.Source;

    protected internal override void OnOpen()
    {
        // Guards the listeners above all: this view can be opened repeatedly by going back and
        // forth to the podium, and adding them each time would make one click leave the match or
        // switch views several times.
        if (!initialized)
        {
            initialized = true;
            _restartButton?.OnClick.AddListener(OnRestart);
            _backToPodiumButton?.OnClick.AddListener(OnBackToPodium);
            if (_scoreboard is not null)
            {
                _scoreboard.Source = Source;
                _scoreboard.Setup();
            }
        }
        var winner = FindWinner(Source);
        _winnerGroup.SetShown(winner is not null);
        if (winner is not null)
            _winner.SetText("Winner: " + winner.Nickname);
        if (_scoreboard is not null)
        {
            _scoreboard.SetShown(true);
            _scoreboardContainer.SetShown(true);
            _scoreboard.Refresh();
        }
        _backToPodiumButton.SetShown(PodiumStage.Find(Entity.World) is not null);
        if (_openSound is not null)
            Tellimo.Engine.Audio.AudioEngine.PlayOneShot(_openSound, 0.8f);
        Global.Networking?.StopGameOnDisconnect();
    }

    protected internal override void OnTick()
    {
        if (Source?.Session is { } session)
            _gameInfo?.UpdateInfo(session, true, Time.DeltaTime);
    }

    /// <summary>The first active player whose placing is 1, when that player's object still exists.</summary>
    public static IHudPlayer? FindWinner(IHudSource? source)
    {
        if (source is null)
            return null;
        // A match that ended with nobody left standing names no winner, whoever heads the table.
        if (source.Match is { State: HudMatchState.Finished, Winner: var named } && named == Tellimo.Netcode.PlayerRef.None)
            return null;
        // The first entry placed 1 settles the search, even if the result is null because its
        // reference is neither a real player nor a bot's, or because the lookup finds nobody.
        // Later entries with the same placing are not tried. Null entries in the list are passed
        // over.
        foreach (var p in source.ActivePlayers)
            if (p is not null && p.Statistics.Position == 1)
                return p.Statistics.PlayerRef.IsRealPlayer || p.IsBot ? source.GetPlayer(p.Statistics.PlayerRef) : null;
        return null;
    }

    void OnRestart() => GameplayUI.LeaveMatch(SceneUI);

    /// <summary>Back goes to the podium this board was opened from, or leaves the match where there is none.</summary>
    protected internal override bool OnBackAction()
    {
        // Checks for the stage before choosing, because OnBackToPodium closes this view before it
        // looks for one. Returning true afterwards keeps lower views from answering the same
        // press.
        if (PodiumStage.Find(Entity.World) is not null)
            OnBackToPodium();
        else
            OnRestart();
        return true;
    }

    void OnBackToPodium()
    {
        Log.Info("[UIGameOverView] Back to podium button pressed");
        Close();
        if (PodiumStage.Find(Entity.World) is not { } stage)
        {
            Log.Warning("[UIGameOverView] PodiumManager not found - cannot return to podium view");
            return;
        }
        stage.ActivatePodiumCamera();
        SceneUI?.Get<UIPodiumView>()?.Open();
    }
}
