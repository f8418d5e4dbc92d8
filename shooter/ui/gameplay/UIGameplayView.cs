using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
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
    public Button? _menuButton;
    public HoldButton? _scoreboardButton;

    public Entity? _toastMessage;
    public Label? _toastMessageText;
    public CanvasGroup? _toastMessageCanvasGroup;
    public float toastDuration = 0.5f;

    public Label? _respawnInvulnerabilityText;
    public Entity? _respawnInvulnerabilityBackground;
    public Entity? _invulnerabilityIndicator;

    Routine? _toastRoutine;
    Agent? _localAgent;
    uint _localAgentId;
    bool _isLocal;
    bool initialized;

    public override bool HandlesBack => false;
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

    protected internal override void OnTick()
    {
        if (Source is not { IsRunning: true, Match.Exists: true } source)
            return;
        _hud?.Tick(Time.DeltaTime);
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
        if (Input.GetKeyDown(Key.T))
            PressGunKey(0);
        else if (Input.GetKeyDown(Key.Y))
            PressGunKey(1);
        else if (Input.GetKeyDown(Key.U))
            PressGunKey(2);
    }

    static uint NetworkIdOf(Agent agent) => agent.Object is { } o ? o.Id.Raw : 0;

    void PressGunKey(int index)
    {
        if (index == 0 && _gunButtons.Count == 0)
        {
            FillGunMenu();
            if (_gunButtons.Count == 0 && _localAgent is { } agent)
            {
                for (var s = 0; s < Weapon.SlotCount; s++)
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
                    AgentGunSelection.RequestStartGunSelection(agent);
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
