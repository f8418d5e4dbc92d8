using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The main menu: the player's badge, the chosen mode, and every way into a game. The training ground and the
/// practice match are played with the training agent; the agent chosen before is kept under
/// <see cref="PREF_KEY_ORIGINAL_AGENT"/> and given back when the player returns to normal play.
/// </summary>
public sealed class UIMainMenuView : UIView
{
    public const string PREF_KEY_ORIGINAL_AGENT = "OriginalAgentID";
    public const string TRAINING_AGENT_ID = "Agent.Training";
    public const string FREE_FOR_ALL = "Free for all";
    public const string PRACTICE = "Practice";
    public const string TRAINING_SCENE_PATH = "Games/Varnholt/Zentar/Scenes/Varnholt-TrainingGrounds";
    public const string PRACTICE_SCENE_PATH = "Assets/Games/Varnholt/Zentar/Scenes/Varnholt-GameScene.velmar";

    /// <summary>The game mode last chosen in this process; the match's bot count follows it.</summary>
    public static string _currentSessionGameMode = FREE_FOR_ALL;

    static UIMainMenuView() => StaticState.Register(() => _currentSessionGameMode = FREE_FOR_ALL);

    public Label? gameModeSelectBtnText;
    public UIPlayer? _player;
    public Label? _agentName;

    /// <summary>The chosen agent's icon on the badge, on a disc of its colour.</summary>
    public Shape? _agentIcon;
    public Shape? _agentDisc;
    public Label? _applicationVersion;
    public PlayerPreview? Preview;

    static PlayerData? Profile => Global.PlayerService?.PlayerData;

    static AgentSettings? Agents => Global.Settings?.Agent;

    protected internal override void OnOpen()
    {
        if (_applicationVersion is not null)
            _applicationVersion.Text = "Version " + ApplicationSettings.AppVersion;
        RestoreOriginalAgent();
        UpdatePlayer();
        if (gameModeSelectBtnText is not null)
            gameModeSelectBtnText.Text = _currentSessionGameMode;
        if (Global.PlayerService is { } service)
            service.PlayerDataChanged += OnPlayerDataChanged;
        Preview?.ShowOutline(false);
    }

    protected internal override void OnClose()
    {
        if (Global.PlayerService is { } service)
            service.PlayerDataChanged -= OnPlayerDataChanged;
        Preview?.ShowOutline(false);
    }

    /// <summary>Pointing at the agent button outlines the agent it changes.</summary>
    public void OnPlayerButtonPointerEnter() => Preview?.ShowOutline(true);

    public void OnPlayerButtonPointerExit() => Preview?.ShowOutline(false);

    void OnPlayerDataChanged(PlayerData data) => UpdatePlayer();

    void UpdatePlayer()
    {
        if (Profile is not { } profile)
            return;
        if (SceneUI is { } ui)
            _player?.SetData(ui.Context, profile);
        Preview?.ShowAgent(profile.AgentID);
        var agent = Agents?.GetAgentSetup(profile.AgentID);
        if (_agentName is not null)
            _agentName.Text = agent is not null ? "Playing as " + agent.DisplayName : "";
        _agentIcon?.Entity.SetActive(agent is not null);
        if (agent is not null && _agentIcon is not null && _agentDisc is not null)
            (_agentIcon.Kind, _agentDisc.Color) = (agent.Icon.Shape, agent.Icon.Color);
    }

    /// <summary>Back from the training agent: the remembered one, else the catalog's first.</summary>
    public static void RestoreOriginalAgent()
    {
        if (Profile is not { AgentID: TRAINING_AGENT_ID } profile)
            return;
        var original = Preferences.GetString(PREF_KEY_ORIGINAL_AGENT);
        if (original.Length > 0)
        {
            profile.AgentID = original;
            Log.Info("[MainMenu] Restored original agent: " + original);
        }
        else if (Agents?.Agents is { Count: > 0 } agents)
        {
            profile.AgentID = agents[0].ID;
            Log.Info("[MainMenu] No saved agent, defaulting to: " + agents[0].ID);
        }
    }

    /// <summary>Remembers the chosen agent (unless it already is the training one) and switches to the training agent.</summary>
    static void SwitchToTrainingAgent()
    {
        if (Profile is not { } profile)
            return;
        if (profile.AgentID != TRAINING_AGENT_ID)
        {
            Preferences.SetString(PREF_KEY_ORIGINAL_AGENT, profile.AgentID);
            Preferences.Save();
            Log.Info("[MainMenu] Saved original agent: " + profile.AgentID);
        }
        profile.AgentID = TRAINING_AGENT_ID;
        Log.Info("[MainMenu] Changed to training agent: " + TRAINING_AGENT_ID);
    }

    public void OnTrainingGroundButton()
    {
        SwitchToTrainingAgent();
        CreateSession(GameMode.Single, "Training Grounds", TRAINING_SCENE_PATH, 10);
    }

    public void OnPracticeButton()
    {
        SwitchToTrainingAgent();
        CreateSession(GameMode.Host, "Practice Mode", PRACTICE_SCENE_PATH, 1);
    }

    void CreateSession(GameMode mode, string displayName, string scenePath, int maxPlayers)
    {
        if (SceneUI?.Context.Matchmaking is not { } lobby)
            return;
        lobby.CreateSession(
            new SessionRequest
            {
                GameMode = mode,
                DisplayName = displayName,
                ScenePath = scenePath,
                GameplayType = EGameplayType.Deathmatch,
                MaxPlayers = maxPlayers,
            }
        );
    }

    public void OnPlayButton()
    {
        if (_currentSessionGameMode == PRACTICE)
        {
            OnPracticeButton();
            return;
        }
        RestoreOriginalAgent();
        SceneUI?.Open<UIMultiplayerView>();
    }

    public void OnGameModeButton()
    {
        RestoreOriginalAgent();
        SceneUI?.Open<UIGameModeView>();
    }

    /// <summary>The chooser's confirmation; a menu without the caption keeps the mode as it was.</summary>
    public void UpdateGameModeButtonText(string gameModeName)
    {
        if (gameModeSelectBtnText is null)
            return;
        gameModeSelectBtnText.Text = gameModeName;
        _currentSessionGameMode = gameModeName;
        Log.Info("[MainMenu] Updated game mode button text to: " + gameModeName);
    }

    public void OnSettingsButton() => SceneUI?.Open<UISettingsView>();

    public void OnCreditsButton() => SceneUI?.Open<UICreditsView>();

    public void OnChangeNicknameButton() => SceneUI?.Open<UIChangeNicknameView>()?.SetData("CHANGE NICKNAME", nameRequired: false);

    /// <summary>The picker takes the screen; going back from it brings the main menu again.</summary>
    public void OnPlayerButton()
    {
        if (SceneUI?.Get<UIAgentSelectionView>() is not { } picker)
            return;
        picker.BackView = this;
        picker.Open();
        Close();
    }

    public void OnQuitButton()
    {
        if (SceneUI is not { } ui)
            return;
        UIYesNoDialogView.Ask(
            ui,
            "EXIT GAME",
            "Are you sure you want to exit the game?",
            "EXIT",
            "CANCEL",
            yes =>
            {
                if (yes)
                    ui.Scene?.Quit();
            }
        );
    }

    protected internal override bool OnBackAction()
    {
        OnQuitButton();
        return true;
    }
}

/// <summary>
/// The player badge: the platform user's name and avatar whenever a session record names a user, whatever player it
/// is given; without one (the shooter opened on its own) the given player's nickname. A profile panel on the badge
/// adds the wallet's coins.
/// </summary>
public sealed class UIPlayer : Component
{
    public Label? _playerName;
    public RawImage? _playerIcon;
    Routine? download;

    public void SetData(SceneContext context, IPlayer player)
    {
        if (PlatformUser.Current is not { } user)
        {
            UpdateProfile(player.Nickname, "");
            return;
        }
        // The panel shows the same name and picture, so one of the two downloads the avatar.
        if (Entity.GetComponent<Varnholt_PlayerProfile>() is { } profile)
            profile.UpdateProfile(user.Name, user.Coins, user.Avatar ?? "");
        else
            UpdateProfile(user.Name, user.Avatar ?? "");
    }

    public void UpdateProfile(string playerName, string avatarUrl)
    {
        if (_playerName is not null)
            _playerName.Text = playerName;
        if (_playerIcon is not null && avatarUrl.Length > 0)
            download = AvatarDownload.Begin(this, download, _playerIcon, avatarUrl);
    }
}

/// <summary>A newer avatar download replaces an older one; a failed one leaves the picture as it was.</summary>
static class AvatarDownload
{
    public static Routine? Begin(Component owner, Routine? running, RawImage image, string url)
    {
        running?.Stop();
        return owner.StartRoutine(
            Tellimo.SDK.ImageLoader.LoadTexture(
                url,
                t =>
                {
                    if (t is null)
                        return;
                    image.Texture = t;
                    image.Color = Color.White;
                }
            )
        );
    }
}
