using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>Changes the nickname other players see; at most 32 characters.</summary>
public sealed class UIChangeNicknameView : UICloseView
{
    public const int MaxLength = 32;

    public const int MinCharacters = 5;

    public InputField? Field;
    public Button? ConfirmButton;
    public Label? Caption;

    static string Stored => Global.PlayerService?.PlayerData.Nickname ?? "";

    /// <summary>A required name can only be confirmed: the close button goes.</summary>
    public void SetData(string caption, bool nameRequired)
    {
        if (Caption is not null)
            Caption.Text = caption;
        _closeButton?.Entity.SetActive(!nameRequired);
    }

    protected override bool CanHandleBackAction => _closeButton is not { Entity.ActiveSelf: false };

    protected internal override void OnOpen()
    {
        if (Field is not null)
            Field.Text = Stored.Length > 0 ? Stored : "Player" + Tellimo.Engine.Maths.GlobalRandom.Range(10000, 100000);
    }

    protected internal override void OnTick()
    {
        if (ConfirmButton is not null && Field is not null)
            ConfirmButton.Interactable = Field.Text.Length >= MinCharacters && Field.Text != Stored;
    }

    public void OnConfirmButton()
    {
        var name = Field?.Text ?? "";
        if (name.Length > MaxLength)
            name = name[..MaxLength];
        if (name.Length >= MinCharacters && Global.PlayerService?.PlayerData is { } data && data.Nickname != name)
            data.Nickname = name;
        Close();
    }
}

/// <summary>
/// Where a menu player gets into a networked match: with local rooms on, the lobby's session list with join,
/// create and quick play; with them off, quick play alone, started as the view opens.
/// </summary>
public sealed class UIMultiplayerView : UICloseView
{
    public UISessionList? SessionList;
    public Button? JoinButton;
    public SimpleAnimation? JoinButtonAnimation;
    readonly List<SessionInfo> _sessionInfo = new(32);
    SessionInfo? _selectedSession;
    public Label? StatusText;
    public Label? ErrorText;
    public Entity? CreateButton;
    public Entity? LobbyContent;
    public Dropdown? Region;

    /// <summary>The chosen session's card; hidden while none is chosen.</summary>
    public UISession? _sessionDetail;

    /// <summary>Shown while the lobby is being joined.</summary>
    public Entity? _refreshingGroup;

    /// <summary>Shown while the lobby lists no session that could be joined.</summary>
    public Entity? _noSessionsGroup;
    int shownVersion = -1;
    int version;
    UIMatchmakerView? waiting;

    Matchmaking? Lobby => SceneUI?.Context.Matchmaking;

    Matchmaker? Matchmaker => SceneUI?.Context.Matchmaker;

    static bool LocalRooms => Global.Settings?.SimulateLocalRoom != false;

    protected internal override void OnOpen()
    {
        if (Lobby is { } lobby)
        {
            lobby.SessionListUpdated += Changed;
            lobby.LobbyJoined += OnLobbyJoined;
            lobby.LobbyJoinFailed += OnLobbyJoinFailed;
            lobby.LobbyLeft += OnLobbyLeft;
        }
        if (SessionList is not null)
        {
            SessionList.SelectionChanged += OnSessionSelectionChanged;
            SessionList.UpdateContent += OnUpdateSessionListContent;
        }
        if (Matchmaker is { } m)
        {
            m.MatchFound += OnMatchFound;
            m.MatchmakerFailed += OnMatchmakerFailed;
        }
        shownVersion = -1;
        if (Region is not null && Global.Settings?.Network.Regions is { } regions)
        {
            Region.Options = [.. regions.Select(r => new DropdownOption(r.DisplayName))];
            Region.SetValueWithoutNotify(Math.Max(0, regions.ToList().FindIndex(r => r.Region == Global.RuntimeSettings.Region)));
            Region.RefreshCaption();
        }
        LobbyContent?.SetActive(LocalRooms);
        CreateButton?.SetActive(LocalRooms);
        if (string.IsNullOrEmpty(Global.Settings?.Network.ApplicationId))
        {
            // Without an application id there is no lobby to join: say so, and leave with the dialog.
            SceneUI
                ?.Get<UIErrorDialogView>()
                ?.Show(
                    "Missing App Id",
                    "The networking application id is not assigned in the network settings. Create an application id for the session service and assign it there.",
                    Close
                );
            return;
        }
        OnLobbyLeft();
        Lobby?.JoinLobby(force: true);
        if (!LocalRooms)
            StartQuickPlay();
    }

    void OnLobbyJoined()
    {
        if (ErrorText is not null)
            ErrorText.Text = "";
    }

    /// <summary>Names the region the way the drop-down does, with its code; an unconfigured code is "Unknown".</summary>
    void OnLobbyJoinFailed(string region)
    {
        var configured = Global.Settings?.Network.Regions.FirstOrDefault(r => r.Region == region);
        if (ErrorText is not null)
            ErrorText.Text =
                "Joining lobby in region "
                + (configured is null ? "Unknown" : configured.DisplayName + " (" + configured.Region + ")")
                + " failed";
    }

    void OnLobbyLeft()
    {
        if (ErrorText is not null)
            ErrorText.Text = "";
        _noSessionsGroup?.SetActive(false);
        SessionList?.Clear(destroyItems: true);
        _sessionInfo.Clear();
        _selectedSession = null;
        UpdateDetail();
    }

    /// <summary>The card shows the chosen session, and goes while none is chosen.</summary>
    void UpdateDetail()
    {
        if (_sessionDetail is null)
            return;
        _sessionDetail.Entity.SetActive(_selectedSession is not null);
        if (_selectedSession is not null)
            _sessionDetail.SetData(_selectedSession);
    }

    public void OnSettingsButton() => SceneUI?.Open<UISettingsView>();

    /// <summary>Public builds let only moderators create games.</summary>
    public void OnCreateGameButton()
    {
        if (!ApplicationSettings.IsPublicBuild || ApplicationSettings.IsModerator)
        {
            SceneUI?.Open<UICreateSessionView>();
            return;
        }
        if (SceneUI?.Open<UIJokeDialogView>() is not { } joke)
            return;
        if (joke.Title is not null)
            joke.Title.Text = "Moderators Only";
        if (joke.Description is not null)
            joke.Description.Text = "You are not allowed to create a game in public build.";
        if (joke.JokeButton01Text is not null)
            joke.JokeButton01Text.Text = "I'm moderator!";
        if (joke.JokeButton02Text is not null)
            joke.JokeButton02Text.Text = "I'm moderator!";
    }

    protected internal override void OnClose()
    {
        if (Lobby is { } lobby)
        {
            lobby.SessionListUpdated -= Changed;
            lobby.LobbyJoined -= OnLobbyJoined;
            lobby.LobbyJoinFailed -= OnLobbyJoinFailed;
            lobby.LobbyLeft -= OnLobbyLeft;
            lobby.LeaveLobby();
        }
        if (SessionList is not null)
        {
            SessionList.SelectionChanged -= OnSessionSelectionChanged;
            SessionList.UpdateContent -= OnUpdateSessionListContent;
            SessionList.Clear(destroyItems: true);
        }
        _sessionInfo.Clear();
        _selectedSession = null;
        if (Matchmaker is { } m)
        {
            m.MatchFound -= OnMatchFound;
            m.MatchmakerFailed -= OnMatchmakerFailed;
            // Closing the view gives the seat back: a ticket left running would pull the player into a match later.
            if (m.IsSearching)
                _ = m.CancelMatchmaker();
        }
    }

    public void StartQuickPlay()
    {
        if (ErrorText is not null)
            ErrorText.Text = "";
        waiting = SceneUI?.Get<UIMatchmakerView>();
        waiting?.Open();
        _ = Matchmaker?.StartMatchmaker(Global.Settings?.Network.GetCustomOrDefaultQueueName());
    }

    public void OnQuickPlayButton() => StartQuickPlay();

    /// <summary>Stops the search; the wait dialog stays until the player closes it or a result arrives.</summary>
    public void OnCancelQuickPlay() => _ = Matchmaker?.CancelMatchmaker();

    /// <summary>The stored region becomes the chosen one (saved at once); the lobby lists that region next.</summary>
    public void OnRegionChanged(int index)
    {
        if (Global.Settings?.Network.Regions is { } regions && index >= 0 && index < regions.Count)
            Global.RuntimeSettings.Region = regions[index].Region;
        Lobby?.JoinLobby(force: false);
    }

    void OnMatchFound(FlexMatchAssignment assignment)
    {
        Tellimo.Engine.Log.Info("GameLift match found - connecting to session: " + assignment.GameSessionArn);
        Tellimo.Engine.Log.Info($"Server endpoint: {assignment.IpAddress}:{assignment.Port}");
        Lobby?.JoinSessionByName(assignment.GameSessionArn);
        waiting?.Close();
        waiting = null;
    }

    void OnMatchmakerFailed(string message)
    {
        if (ErrorText is not null)
            ErrorText.Text = message;
        waiting?.Close();
        waiting = null;
    }

    void Changed() => version++;

    protected internal override void OnTick()
    {
        var lobby = Lobby;
        // The line speaks only where nothing else does: the refreshing group covers the join and the
        // no-sessions group an empty list, both in their own places.
        if (StatusText is not null)
            StatusText.Text =
                lobby is null ? ""
                : lobby.ErrorText is { } error ? error
                : !lobby.IsConnectedToLobby ? (lobby.IsJoiningToLobby ? "" : "Joining lobby...")
                : _sessionInfo.Count == 0 ? ""
                : $"{_sessionInfo.Count} session{(_sessionInfo.Count == 1 ? "" : "s")}";
        if (_refreshingGroup is not null && _refreshingGroup.ActiveSelf != (lobby?.IsJoiningToLobby == true))
            _refreshingGroup.SetActive(lobby?.IsJoiningToLobby == true);
        var joinable = CanJoinSession(_selectedSession);
        if (JoinButton is not null)
            JoinButton.Interactable = joinable;
        if (JoinButtonAnimation is not null && JoinButtonAnimation.Enabled != joinable)
            JoinButtonAnimation.Enabled = joinable;
        if (lobby is null || SessionList is null || shownVersion == version)
            return;
        shownVersion = version;
        OnSessionListUpdated(lobby.Sessions);
    }

    /// <summary>The valid, open and visible sessions, in lobby order; the chosen one stays chosen while it is listed.</summary>
    void OnSessionListUpdated(IReadOnlyList<SessionInfo> sessions)
    {
        var selectedName = _selectedSession?.Name ?? "";
        _sessionInfo.Clear();
        foreach (var s in sessions)
            if (s.IsOpen && s.IsVisible)
                _sessionInfo.Add(s);
        SessionList!.Refresh(_sessionInfo.Count, notifySelection: true);
        SessionList.Selection = _sessionInfo.FindIndex(s => s.Name == selectedName);
        var selection = SessionList.Selection;
        _selectedSession = selection >= 0 && selection < _sessionInfo.Count ? _sessionInfo[selection] : null;
        _noSessionsGroup?.SetActive(LocalRooms && _sessionInfo.Count == 0);
        UpdateDetail();
    }

    void OnSessionSelectionChanged(int index)
    {
        _selectedSession = index >= 0 && index < _sessionInfo.Count ? _sessionInfo[index] : null;
        UpdateDetail();
    }

    void OnUpdateSessionListContent(int index, UISession content) => content.SetData(_sessionInfo[index]);

    /// <summary>A session with room, open and visible, that says which map it runs.</summary>
    public static bool CanJoinSession(SessionInfo? session) =>
        session is not null && session.PlayerCount < session.MaxPlayers && session.IsOpen && session.IsVisible && session.HasMap();

    public void OnJoinButton()
    {
        if (CanJoinSession(_selectedSession))
            Lobby?.JoinSession(_selectedSession!);
    }
}

/// <summary>The wait while quick play searches; dismissing it stops the search.</summary>
public sealed class UIMatchmakerView : UIButtonDialogView
{
    public Label? Elapsed;
    float since;

    protected internal override void OnOpen()
    {
        base.OnOpen();
        since = 0;
    }

    protected internal override void OnTick()
    {
        since += Time.UnscaledDeltaTime;
        if (Elapsed is not null)
            Elapsed.Text = $"Searching for players  {(int)since / 60}:{(int)since % 60:00}";
    }

    protected internal override void OnClose()
    {
        base.OnClose();
        if (SceneUI?.Context.Matchmaker is { IsSearching: true } m)
            _ = m.CancelMatchmaker();
    }
}

/// <summary>
/// Names a new session, picks its map, gameplay and size, and hosts it, or starts it as a dedicated server. The
/// form is filled once per scene; afterwards it keeps the player's last input.
/// </summary>
public sealed class UICreateSessionView : UICloseView
{
    public UIMapList? _maps;
    public UIMap? _mapDetail;
    public InputField? _gameName;
    public Dropdown? _gameplay;
    public InputField? _maxPlayers;
    public Toggle? _dedicatedServer;
    public Entity? _dedicatedServerWarning;
    public Button? _createButton;
    readonly List<MapSetup> _mapSetups = new(8);
    bool _uiPrepared;

    public const int MinNameLength = 5;

    /// <summary>The gameplay types offered, in drop-down order; option index + 1 is the type.</summary>
    public static readonly string[] GameplayNames = ["Deathmatch", "Elimination", "Battle Royale"];

    MapSetup? SelectedMap => _maps is { Selection: >= 0 } list && list.Selection < _mapSetups.Count ? _mapSetups[list.Selection] : null;

    protected internal override void OnOpen()
    {
        if (_uiPrepared)
            return;
        _uiPrepared = true;
        if (_maps is not null)
        {
            _maps.UpdateContent += OnUpdateMapContent;
            _maps.SelectionChanged += OnMapSelectionChanged;
        }
        _mapSetups.Clear();
        if (Global.Settings?.Map.Maps is { } maps)
            foreach (var map in maps)
                if (map.ShowInMapSelection)
                    _mapSetups.Add(map);
        if (_gameplay is not null)
        {
            _gameplay.Options = [.. GameplayNames.Select(n => new DropdownOption(n))];
            _gameplay.SetValueWithoutNotify(0);
            _gameplay.RefreshCaption();
        }
        _maps?.Refresh(_mapSetups.Count, notifySelection: true);
        if (_maps is not null)
            _maps.Selection = 0;
        OnMapSelectionChanged(_mapSetups.Count > 0 ? 0 : -1);
        if (_gameName is not null && _gameName.Text.Length < MinNameLength)
            _gameName.Text = (Global.PlayerService?.PlayerData.Nickname ?? "") + "'s Game";
        _dedicatedServer?.SetIsOnWithoutNotify(false);
    }

    protected override void OnDestroy()
    {
        if (_maps is null)
            return;
        _maps.UpdateContent -= OnUpdateMapContent;
        _maps.SelectionChanged -= OnMapSelectionChanged;
    }

    void OnUpdateMapContent(int index, UIMap content) => content.SetData(_mapSetups[index]);

    void OnMapSelectionChanged(int index)
    {
        var map = index >= 0 && index < _mapSetups.Count ? _mapSetups[index] : null;
        _mapDetail?.Entity.SetActive(map is not null);
        if (map is null)
            return;
        _mapDetail?.SetData(map);
        if (_maxPlayers is not null)
            _maxPlayers.Text = map.RecommendedPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected internal override void OnTick()
    {
        if (_createButton is not null)
            _createButton.Interactable = CanCreateGame();
        _dedicatedServerWarning?.SetActive(_dedicatedServer is { IsOn: true });
    }

    /// <summary>A map, more than 4 characters of name, and 2 to the map's maximum players.</summary>
    public bool CanCreateGame() =>
        SelectedMap is { } map
        && TryParsePlayers(out var players)
        && players > 1
        && players <= map.MaxPlayers
        && (_gameName?.Text.Length ?? 0) >= MinNameLength;

    bool TryParsePlayers(out int players) =>
        int.TryParse(
            _maxPlayers?.Text,
            System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture,
            out players
        );

    /// <summary>Hosts the session, or with the toggle on runs it as a dedicated server; the driver takes over.</summary>
    public void OnCreateButton()
    {
        if (!CanCreateGame() || SceneUI?.Context.Matchmaking is not { } lobby || !TryParsePlayers(out var players))
            return;
        lobby.CreateSession(
            new SessionRequest
            {
                GameMode = _dedicatedServer is { IsOn: true } ? GameMode.Server : GameMode.Host,
                DisplayName = _gameName!.Text,
                ScenePath = SelectedMap!.ScenePath,
                GameplayType = (EGameplayType)((_gameplay?.Value ?? 0) + 1),
                MaxPlayers = players,
            }
        );
    }
}

/// <summary>
/// Volumes, look sensitivities, graphics and frame rate. Changes are previewed while the view is open, kept on
/// confirm and dropped when it closes otherwise.
/// </summary>
public sealed class UISettingsView : UICloseView
{
    public Slider? Music;
    public Slider? Effects;
    public Slider? Sensitivity;
    public Slider? AimSensitivity;
    public Toggle? VSync;
    public Toggle? LimitFps;
    public Toggle? Windowed;
    public Slider? TargetFps;
    public Label? TargetFpsText;
    public Dropdown? Quality;
    public Dropdown? Resolution;

    /// <summary>Over a match only: back to the menu, once the player has said yes.</summary>
    public Button? LobbyButton;

    /// <summary>The screen's resolutions at the best refresh rate, highest first.</summary>
    readonly List<ResolutionData> _validResolutions = new(32);

    static RuntimeSettings Settings => Global.RuntimeSettings;

    protected internal override void OnOpen()
    {
        FillResolutions();
        if (Quality is not null)
        {
            Quality.Options = [.. QualitySettings.Names.Select(n => new DropdownOption(n))];
            Quality.RefreshCaption();
        }
        ShowValues();
    }

    void ShowValues()
    {
        var options = Settings.Options;
        Music?.SetOptionsValueFloat(options.GetValue(RuntimeSettings.KEY_MUSIC_VOLUME));
        Effects?.SetOptionsValueFloat(options.GetValue(RuntimeSettings.KEY_EFFECTS_VOLUME));
        Sensitivity?.SetOptionsValueFloat(options.GetValue(RuntimeSettings.KEY_SENSITIVITY));
        AimSensitivity?.SetOptionsValueFloat(options.GetValue(RuntimeSettings.KEY_AIM_SENSITIVITY));
        VSync?.SetIsOnWithoutNotify(Settings.VSync);
        LimitFps?.SetIsOnWithoutNotify(Settings.LimitFPS);
        Windowed?.SetIsOnWithoutNotify(Settings.Windowed);
        TargetFps?.SetOptionsValueInt(options.GetValue(RuntimeSettings.KEY_TARGET_FPS));
        Quality?.SetValueWithoutNotify(Settings.GraphicsQuality);
        Resolution?.SetValueWithoutNotify(Math.Max(0, _validResolutions.FindIndex(r => r.Index == Settings.Resolution)));
    }

    void FillResolutions()
    {
        _validResolutions.Clear();
        var list = Tellimo.Engine.Screen.Resolutions;
        if (list.Count > 0)
        {
            var rate = list[^1].RefreshRate;
            for (var i = list.Count - 1; i >= 0; i--)
                if (list[i].RefreshRate == rate)
                    _validResolutions.Add(new ResolutionData(i, list[i]));
        }
        if (Resolution is null)
            return;
        Resolution.Options = [.. _validResolutions.Select(r => new DropdownOption($"{r.Resolution.Width} x {r.Resolution.Height}"))];
        Resolution.RefreshCaption();
    }

    public Button? ConfirmButton;

    protected internal override void OnTick()
    {
        if (TargetFpsText is not null && TargetFps is not null)
            TargetFpsText.Text = $"{(int)TargetFps.Value} FPS";
        if (ConfirmButton is not null)
            ConfirmButton.Interactable = Settings.Options.HasUnsavedChanges;
        // A frame limit means nothing under v-sync, and a target nothing without the limit.
        if (LimitFps is not null && TargetFps is not null && VSync is not null)
        {
            SetShown(LimitFps.Entity, !VSync.IsOn);
            SetShown(TargetFps.Entity, !VSync.IsOn && LimitFps.IsOn);
            if (TargetFpsText is not null)
                SetShown(TargetFpsText.Entity, TargetFps.Entity.ActiveSelf);
        }
    }

    /// <summary>A control and the caption laid out beside it show and hide together.</summary>
    public readonly Dictionary<Entity, Entity> Captions = [];

    void SetShown(Entity control, bool shown)
    {
        if (control.ActiveSelf != shown)
            control.SetActive(shown);
        if (Captions.TryGetValue(control, out var caption) && caption.ActiveSelf != shown)
            caption.SetActive(shown);
    }

    /// <summary>The scene's audio service puts the volumes on the mixer; a view without a scene still gets them heard.</summary>
    void UpdateVolume()
    {
        if (SceneUI?.Context.Audio is { } audio)
            audio.UpdateVolume();
        else
            SceneAudioVolumes.Apply(Settings);
    }

    public void OnVolumeChanged()
    {
        if (Music is not null)
            Settings.MusicVolume = Music.Value;
        if (Effects is not null)
            Settings.EffectsVolume = Effects.Value;
        UpdateVolume();
    }

    public void OnSensitivityChanged()
    {
        if (Sensitivity is not null)
            Settings.Sensitivity = Sensitivity.Value;
        if (AimSensitivity is not null)
            Settings.AimSensitivity = AimSensitivity.Value;
    }

    public void OnWindowedChanged(bool value) => Settings.Windowed = value;

    public void OnTargetFPSChanged() => OnGraphicsChanged();

    public void OnLimitFPSChanged() => OnGraphicsChanged();

    /// <summary>The whole graphics group at once, from the controls as they stand.</summary>
    public void OnGraphicsChanged()
    {
        if (Quality is not null)
            Settings.GraphicsQuality = Quality.Value;
        // With no matching resolution (or a stale choice) the current one is kept.
        if (Resolution is not null && Resolution.Value >= 0 && Resolution.Value < _validResolutions.Count)
            Settings.Resolution = _validResolutions[Resolution.Value].Index;
        if (TargetFps is not null)
            Settings.TargetFPS = (int)MathF.Round(TargetFps.Value);
        if (LimitFps is not null)
            Settings.LimitFPS = LimitFps.IsOn;
        if (VSync is not null)
            Settings.VSync = VSync.IsOn;
    }

    public void OnConfirmButton()
    {
        Settings.Options.SaveChanges();
        var list = Tellimo.Engine.Screen.Resolutions;
        var index = Settings.Resolution;
        if (!Application.IsHeadless && index >= 0 && index < list.Count)
            Tellimo.Engine.Screen.SetResolution(list[index].Width, list[index].Height, fullScreen: Windowed is not null && !Windowed.IsOn);
        if (Settings.GraphicsQuality >= 0 && Settings.GraphicsQuality < QualitySettings.Levels.Count)
            QualitySettings.SetLevel(Settings.GraphicsQuality);
        Settings.ApplyFrameRate();
        UpdateVolume();
        Close();
    }

    public void OnCustomizeControlsButton() => SceneUI?.Open<UIControlsLayoutSelectionView>();

    public void OnLobbyButton()
    {
        if (SceneUI is not { } ui)
            return;
        if (ui.Get<UIYesNoDialogView>() is null)
        {
            GameplayUI.LeaveMatch(ui);
            return;
        }
        UIYesNoDialogView.Ask(
            ui,
            "RETURN TO LOBBY",
            "Are you sure you want to return to the lobby?",
            null,
            null,
            yes =>
            {
                if (yes)
                    GameplayUI.LeaveMatch(ui);
            }
        );
    }

    /// <summary>Every option but the region back to its default, pending until confirmed.</summary>
    public void OnResetButton()
    {
        foreach (
            var key in new[]
            {
                RuntimeSettings.KEY_EFFECTS_VOLUME,
                RuntimeSettings.KEY_MUSIC_VOLUME,
                RuntimeSettings.KEY_GRAPHICS_QUALITY,
                RuntimeSettings.KEY_RESOLUTION,
                RuntimeSettings.KEY_WINDOWED,
                RuntimeSettings.KEY_LIMIT_FPS,
                RuntimeSettings.KEY_TARGET_FPS,
                RuntimeSettings.KEY_SENSITIVITY,
                RuntimeSettings.KEY_AIM_SENSITIVITY,
                RuntimeSettings.KEY_VSYNC,
            }
        )
            Settings.Options.ResetValueToDefault(key, false);
        ShowValues();
        UpdateVolume();
    }

    protected internal override void OnClose()
    {
        if (!Settings.Options.HasUnsavedChanges)
            return;
        Settings.Options.DiscardChanges();
        UpdateVolume();
    }
}

/// <summary>Loads a stored option into a slider: its range and its value, without raising the slider's change.</summary>
public static class UISliderExtensions
{
    public static void SetOptionsValueFloat(this Slider slider, OptionsValue value) =>
        Load(slider, value.Type == EOptionsValueType.Float, value.FloatValue.Value, value.FloatValue.MinValue, value.FloatValue.MaxValue);

    public static void SetOptionsValueInt(this Slider slider, OptionsValue value) =>
        Load(slider, value.Type == EOptionsValueType.Int, value.IntValue.Value, value.IntValue.MinValue, value.IntValue.MaxValue);

    /// <summary>An option of another type shows 0, as a change the slider reports.</summary>
    static void Load(Slider slider, bool rightType, float value, float min, float max)
    {
        if (!rightType)
        {
            slider.Value = 0;
            return;
        }
        if (slider.Min != min || slider.Max != max)
            slider.SetRangeWithoutNotify(min, max);
        slider.SetValueWithoutNotify(value);
    }
}

/// <summary>A resolution the settings offer, with its place in the screen's own list (which is what is stored).</summary>
public readonly record struct ResolutionData(int Index, Resolution Resolution);
