using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The in-match HUD view. Each frame, from the UI service's tick, it runs the HUD's widgets over the observed agent
/// and adds what belongs to the view: the spectating badge, the gun menu with its statistics and countdown, the
/// respawn protection, the T/Y/U keys, the menu and scoreboard buttons and short toasts.
/// </summary>
public sealed partial class UIGameplayView : UIView, IGunMenuOwner
{
    public HudView? _hud;
    public Entity? _spectatingGroup;
    public Label? _spectatingText;
    public Label? _playerName;
    public Image? _playerNameStrip;

    /// <summary>Room on either side of the name on its strip.</summary>
    public const float NamePadding = 8;

    /// <summary>The name's strip, just above the jetpack's fuel, as wide as the name.</summary>
    public static Place NameStripPlace(float width) => Place.BottomLeft(width, 22, 24, 154);

    public Button? _menuButton;
    public HoldButton? _scoreboardButton;

    public Entity? _toastMessage;
    public Label? _toastMessageText;
    public CanvasGroup? _toastMessageCanvasGroup;
    public float toastDuration = 0.5f;

    public Label? _respawnInvulnerabilityText;
    public Entity? _respawnInvulnerabilityBackground;
    public Entity? _invulnerabilityIndicator;

    /// <summary>Panels that leave the screen's bottom corners to the touch controls while those are shown.</summary>
    public RectTransform? _healthPanel,
        _jetpackPanel,
        _weaponsPanel;

    /// <summary>The feed leaves the right edge to the touch buttons: it moves under the match bar, the protection strip below it.</summary>
    public RectTransform? _killFeedPanel;

    /// <summary>The match bar and the zone timer, which make room for the top-left buttons on an upright touch screen.</summary>
    public RectTransform? _matchPanel,
        _zoneTimer;

    /// <summary>The HUD's margin from the screen's edges.</summary>
    const float ScreenMargin = 20;

    bool? _touchLayout;
    bool? _portraitLayout;
    bool? _cornerLayout;

    Routine? _toastRoutine;
    Agent? _localAgent;
    uint _localAgentId;
    bool _isLocal;
    bool initialized;

    public UIGameplayView() => _canHandleBackAction = false;

    public override bool IsInteractable => false;

    /// <summary>The agent the view is bound to, when it is a real agent.</summary>
    public Agent? BoundAgent => _localAgent;

    IHudSource? Source => (SceneUI as GameplayUI)?.Source ?? _hud?.Source;

    protected internal override void OnOpen()
    {
        if (!initialized)
            Initialize();
    }

    void Initialize()
    {
        initialized = true;
        if (_hud is not null)
        {
            _hud.TicksItself = false;
            _hud.Source ??= Source;
        }
        _hasRequestedInitialGunSelection = false;
        Unbind();
        _respawnInvulnerabilityText.SetShown(false);
        _respawnInvulnerabilityBackground.SetShown(false);
        var touch = Global.Settings?.SimulateMobileInput == true || OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
        _menuButton.SetShown(touch);
        _menuButton?.OnClick.AddListener(OpenSettings);
        if (_scoreboardButton is not null)
        {
            _scoreboardButton.Pressed += OpenInGameScoreboard;
            _scoreboardButton.Released += CloseInGameScoreboard;
        }
        _toastMessage.SetShown(false);
        FillGunMenu();
    }

    protected override void OnDestroy()
    {
        _menuButton?.OnClick.RemoveListener(OpenSettings);
        if (_scoreboardButton is not null)
        {
            _scoreboardButton.Pressed -= OpenInGameScoreboard;
            _scoreboardButton.Released -= CloseInGameScoreboard;
        }
        Unbind();
    }

    void OpenSettings() => SceneUI?.Get<UISettingsView>()?.Open();

    void OpenInGameScoreboard()
    {
        if (SceneUI?.Get<UIInGameScoreboardView>() is { IsOpen: false } board)
            board.Open();
    }

    void CloseInGameScoreboard()
    {
        if (SceneUI?.Get<UIInGameScoreboardView>() is { IsOpen: true } board)
            board.Close();
    }

    /// <summary>The key that holds the in-match board open on a keyboard, as the touch button does on a touch screen.</summary>
    public const Key InGameScoreboardKey = Key.B;

    protected internal override void OnTick()
    {
        if (Input.GetKeyDown(InGameScoreboardKey))
            OpenInGameScoreboard();
        else if (Input.GetKeyUp(InGameScoreboardKey))
            CloseInGameScoreboard();
        if (Source is not { IsRunning: true, Match.Exists: true } source)
            return;
        // The HUD's root shares this view's entity, so its widgets are this view's children: the root's own part
        // runs here, and the tree then ticks them.
        _hud?.OnTick();
        ArrangeForTouch(SceneUI?.Get<UIMobileInputView>() is { IsOpen: true, IsShown: true });
        // The name goes with the agent's widgets, which the finish takes away.
        _playerNameStrip.SetShown(_hud?.AgentWidgets is not { ActiveSelf: false });
        var observed = (source.ObservedAgent as AgentHud)?.Agent;
        if (observed != _localAgent || (observed is not null && NetworkIdOf(observed) != _localAgentId))
        {
            if (observed is null || source.GetPlayer(source.ObservedPlayerRef) is not { } player)
                Unbind();
            else
                Bind(observed, player, source.LocalPlayerRef == source.ObservedPlayerRef);
        }
        if (_localAgent is null)
            return;
        UpdateGunSelection(_localAgent);
        TrackWeaponFiring();
        // The keys work the gun menu, and only while it is open: afterwards guns come from pickups and crates.
        if (!_localAgent.IsInGunSelection)
            return;
        if (Input.GetKeyDown(Key.T))
            PressGunKey(0);
        else if (Input.GetKeyDown(Key.Y))
            PressGunKey(1);
        else if (Input.GetKeyDown(Key.U))
            PressGunKey(2);
    }

    /// <summary>
    /// With the touch controls on screen, health and fuel go to the top left under the menu buttons and the weapons
    /// to the bottom middle, so the joystick and the fire and jump buttons cover none of them.
    /// </summary>
    void ArrangeForTouch(bool touch)
    {
        var portrait = Screen.Orientation == ScreenOrientation.Portrait;
        // The settings and scoreboard buttons of a touch device hold the top-left corner even while the touch
        // controls are put away (the gun menu): upright, the match bar keeps below them.
        var corner = _menuButton is { Entity.ActiveSelf: true };
        if (_touchLayout == touch && _portraitLayout == portrait && _cornerLayout == corner)
            return;
        _touchLayout = touch;
        _portraitLayout = portrait;
        _cornerLayout = corner;
        var (health, jetpack, weapons, mark, feed, strip, match, zone) = (touch, portrait) switch
        {
            // Upright with touch: the top-left buttons keep the corner, the match bar and the panels stack below them
            // on the left, the feed comes under them above the crosshair, and the weapons below it, above the thumbs.
            (true, true) => (
                Place.TopLeft(340, 92, 24, -212),
                Place.TopLeft(340, 64, 24, -312),
                Place.Center(380, 190, 0, -135),
                Place.TopLeft(22, 22, 372, -247),
                Place.Top(420, 170, 0, -390),
                Place.Top(300, 40, 0, -570),
                Place.TopLeft(360, 64, ScreenMargin, -92),
                Place.TopLeft(300, 40, ScreenMargin, -164)
            ),
            (true, false) => (
                Place.TopLeft(340, 92, 24, -90),
                Place.TopLeft(340, 64, 24, -184),
                Place.Bottom(380, 190, 0, 20),
                Place.TopLeft(22, 22, 372, -125),
                Place.Top(420, 170, 0, -92),
                Place.Top(300, 40, 0, -276),
                Place.Top(360, 64, 0, -16),
                Place.Top(300, 40, 0, -88)
            ),
            // Upright without touch: the weapons stand above the name, the match bar left of the minimap.
            (false, true) => (
                Place.BottomLeft(340, 92, 24, 24),
                Place.BottomLeft(340, 64, 24, 124),
                Place.BottomRight(380, 190, -24, 190),
                Place.BottomLeft(22, 22, 372, 59),
                Place.TopRight(420, 200, -20, -266),
                Place.Top(300, 40, 0, -138),
                Place.TopLeft(360, 64, ScreenMargin, -16),
                Place.TopLeft(300, 40, ScreenMargin, -88)
            ),
            (false, false) => (
                Place.BottomLeft(340, 92, 24, 24),
                Place.BottomLeft(340, 64, 24, 124),
                Place.BottomRight(380, 190, -24, 24),
                Place.BottomLeft(22, 22, 372, 59),
                Place.TopRight(420, 200, -20, -266),
                Place.Top(300, 40, 0, -138),
                Place.Top(360, 64, 0, -16),
                Place.Top(300, 40, 0, -88)
            ),
        };
        if (_healthPanel is not null)
            health.ApplyTo(_healthPanel);
        if (_jetpackPanel is not null)
            jetpack.ApplyTo(_jetpackPanel);
        if (_weaponsPanel is not null)
            weapons.ApplyTo(_weaponsPanel);
        // The protection mark stands just right of the health panel, wherever that is.
        if (_invulnerabilityIndicator?.RectTransform is { } indicator)
            mark.ApplyTo(indicator);
        if (_killFeedPanel is not null)
            feed.ApplyTo(_killFeedPanel);
        if (_respawnInvulnerabilityBackground?.RectTransform is { } background)
            strip.ApplyTo(background);
        if (_respawnInvulnerabilityText?.Entity.RectTransform is { } text)
            strip.ApplyTo(text);
        if (portrait && corner && !touch)
            (match, zone) = (Place.TopLeft(360, 64, ScreenMargin, -92), Place.TopLeft(300, 40, ScreenMargin, -164));
        if (_matchPanel is not null)
            match.ApplyTo(_matchPanel);
        if (_zoneTimer is not null)
            zone.ApplyTo(_zoneTimer);
        if (_playerNameStrip is not null && _playerName is not null)
            _playerNameStrip.Enabled = _playerName.Enabled = !touch;
    }

    static uint NetworkIdOf(Agent agent) => agent.Object is { } o ? o.Id.Raw : 0;

    void PressGunKey(int index)
    {
        if (index == 0 && _gunButtons.Count == 0)
        {
            FillGunMenu();
            if (_gunButtons.Count == 0 && _localAgent is { } agent)
            {
                // Slot 0 holds bare hands: the key takes the first weapon proper.
                for (var s = 1; s < Weapon.SlotCount; s++)
                    if (agent.WeaponIn(s) is not null)
                    {
                        agent.SwitchWeapon(s);
                        break;
                    }
                return;
            }
        }
        if (index < _gunButtons.Count)
            _gunButtons[index].Click();
    }

    void Bind(Agent agent, IHudPlayer player, bool local)
    {
        if (_localAgent is not null)
            Detach(_localAgent);
        _localAgent = agent;
        _localAgentId = NetworkIdOf(agent);
        _isLocal = local;
        _spectatingGroup.SetShown(!local);
        if (!local)
            _spectatingText.SetText(player.Nickname);
        _playerName.SetText(player.Nickname);
        if (_playerName is not null && _playerNameStrip?.RectTransform is { } strip)
            NameStripPlace(Math.Clamp(_playerName.PreferredWidth + 2 * NamePadding, 40, 300)).ApplyTo(strip);
        if (local)
        {
            if (agent.Health is { } health)
            {
                health.HitPerformedEvent += OnWeaponHitPerformed;
                Log.Info("[UIGameplayView] SetLocalAgent: Hooked weapon stats tracking for " + agent.Entity.Name);
            }
            if (!_hasRequestedInitialGunSelection)
                try
                {
                    agent.RequestStartGunSelection();
                    _hasRequestedInitialGunSelection = true;
                }
                catch (Exception e)
                {
                    Log.Warning("[UIGameplayView] Gun selection request failed: " + e.Message);
                }
            ReequipAfterRespawn(agent);
        }
        FillGunMenu();
    }

    void Detach(Agent agent)
    {
        if (agent.Health is { } health)
            health.HitPerformedEvent -= OnWeaponHitPerformed;
    }

    void Unbind()
    {
        _spectatingGroup.SetShown(false);
        _respawnInvulnerabilityText.SetShown(false);
        _respawnInvulnerabilityBackground.SetShown(false);
        _invulnerabilityIndicator.SetShown(false);
        if (_localAgent is not null)
            Detach(_localAgent);
        _localAgent = null;
        _localAgentId = 0;
        _isLocal = false;
        _currentlyEquippedWeapon = null;
        _currentlyEquippedButton = null;
        _gunMenuPanel.SetShown(false);
        _backgroundPanel.SetShown(false);
        _gunSelectionCountdownText.SetShown(false);
        _wasInGunSelection = false;
    }

    /// <summary>A short message over the HUD: shown at once, held, then faded out in 0.3 s.</summary>
    public void ShowToast(string message)
    {
        if (_toastMessage is null || _toastMessageText is null || _toastMessageCanvasGroup is null)
            return;
        StopRoutine(_toastRoutine);
        _toastMessageText.Text = message;
        _toastRoutine = StartRoutine(Toast());
    }

    IEnumerator Toast()
    {
        _toastMessage!.SetActive(true);
        _toastMessageCanvasGroup!.Alpha = 1;
        yield return Wait.Seconds(toastDuration);
        const float fade = 0.3f;
        var elapsed = 0f;
        while (elapsed < fade)
        {
            elapsed += Time.DeltaTime;
            _toastMessageCanvasGroup.Alpha = Math.Max(0, 1 - elapsed / fade);
            yield return null;
        }
        _toastMessageCanvasGroup.Alpha = 0;
        _toastMessage.SetActive(false);
        _toastRoutine = null;
    }
}
