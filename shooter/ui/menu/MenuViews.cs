using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>The main menu: the player's badge, the chosen mode, and the way into every other view.</summary>
public sealed class UIMainMenuView : UIView
{
    public Label? Nickname;
    public Label? ModeText;
    public Label? ErrorText;
    public RawImage? Avatar;
    string? shownAvatar;
    Routine? download;

    public PlayerPreview? Preview;

    public override bool HandlesBack => false;

    protected internal override void OnTick()
    {
        Preview?.ShowAgent(Global.PlayerService?.PlayerData.AgentID is { Length: > 0 } id ? id : Global.Settings?.Agent.Agents[0].ID);
        // The badge shows the hub's user when there is one, whatever nickname the profile holds.
        var user = PlatformUser.Current;
        if (Nickname is not null && Global.PlayerService?.PlayerData is { } p)
            Nickname.Text = user?.Name ?? p.Nickname;
        if (Avatar is not null && user?.Avatar is { Length: > 0 } url && url != shownAvatar)
        {
            shownAvatar = url;
            if (download is not null)
                download.Stop();
            download = StartRoutine(
                Tellimo.SDK.ImageLoader.LoadTexture(
                    url,
                    t =>
                    {
                        Avatar.Texture = t;
                        Avatar.Color = Color.White;
                    }
                )
            );
        }
        if (ModeText is not null)
            ModeText.Text = MenuState.CurrentMode.DisplayName;
    }
}

/// <summary>The agent choice: one tile per playable agent; the preview follows the selection.</summary>
public sealed class UIAgentsView : UIView
{
    public readonly List<(string ID, Toggle Tile)> Tiles = [];
    public Label? Description;

    protected internal override void OnOpen()
    {
        var chosen = Global.PlayerService?.PlayerData.AgentID;
        foreach (var (id, tile) in Tiles)
            tile.SetIsOnWithoutNotify(id == chosen);
        Describe(chosen);
    }

    public void Choose(string id)
    {
        if (Global.PlayerService?.PlayerData is { } data && data.AgentID != id)
            data.AgentID = id;
        Describe(id);
    }

    void Describe(string? id)
    {
        if (Description is not null)
            Description.Text = Global.Settings?.Agent.GetAgentSetup(id) is { } a ? a.Description : "";
    }
}

/// <summary>Changes the nickname other players see; at most 32 characters.</summary>
public sealed class UIChangeNicknameView : UIView
{
    public const int MaxLength = 32;

    public const int MinCharacters = 5;

    public InputField? Field;
    public Button? ConfirmButton;

    static string Stored => Global.PlayerService?.PlayerData.Nickname ?? "";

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

    public void Confirm()
    {
        var name = Field?.Text ?? "";
        if (name.Length > MaxLength)
            name = name[..MaxLength];
        if (name.Length >= MinCharacters && Global.PlayerService?.PlayerData is { } data && data.Nickname != name)
            data.Nickname = name;
        Close();
    }
}

/// <summary>The modes a player can start alone or host.</summary>
public sealed record GameModeChoice(string DisplayName, EGameplayType Type, int Bots, string Description);

/// <summary>What the menu remembers between its views.</summary>
public static class MenuState
{
    public static readonly GameModeChoice[] Modes =
    [
        new("Free for all", EGameplayType.Deathmatch, 0, "Everyone against everyone. First to the kill limit wins."),
        new("Practice", EGameplayType.Deathmatch, 7, "Warm up against seven bots."),
        new("Last squad", EGameplayType.Elimination, 5, "Four extra lives each against five bots: the last one in wins."),
        new("Battle royale", EGameplayType.BattleRoyale, 5, "Drop from the plane, outlast the zone and five bots."),
    ];

    public static int ModeIndex { get; set; } = 1;

    public static GameModeChoice CurrentMode => Modes[Math.Clamp(ModeIndex, 0, Modes.Length - 1)];
}

/// <summary>Picks the mode that PLAY starts.</summary>
public sealed class UIGameModesView : UIView
{
    public readonly List<Toggle> Tiles = [];

    protected internal override void OnOpen()
    {
        for (var i = 0; i < Tiles.Count && i < MenuState.Modes.Length; i++)
            Tiles[i].SetIsOnWithoutNotify(i == MenuState.ModeIndex);
    }
}

/// <summary>
/// Where a menu player gets into a networked match: with local rooms on, the lobby's session list with join,
/// create and quick play; with them off, quick play alone, started as the view opens.
/// </summary>
public sealed class UIMultiplayerView : UIView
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
    int shownVersion = -1;
    int version;
    UIMatchmakerView? waiting;

    Matchmaking? Lobby => SceneUI?.Context.Matchmaking;

    Matchmaker? Matchmaker => SceneUI?.Context.Matchmaker;

    static bool LocalRooms => Global.Settings?.SimulateLocalRoom != false;

    protected internal override void OnOpen()
    {
        if (Lobby is { } lobby)
            lobby.SessionListUpdated += Changed;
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
        if (!LocalRooms)
            StartQuickPlay();
    }

    protected internal override void OnClose()
    {
        if (Lobby is { } lobby)
            lobby.SessionListUpdated -= Changed;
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

    public void CancelQuickPlay() => _ = Matchmaker?.CancelMatchmaker();

    /// <summary>The stored region becomes the chosen one (saved at once); the lobby lists that region next.</summary>
    public void OnRegionChanged(int index)
    {
        if (Global.Settings?.Network.Regions is { } regions && index >= 0 && index < regions.Count)
            Global.RuntimeSettings.Region = regions[index].Region;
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
        if (StatusText is not null)
            StatusText.Text =
                lobby is null ? ""
                : lobby.ErrorText is { } error ? error
                : !lobby.IsConnectedToLobby ? "Joining lobby..."
                : lobby.Sessions.Count == 0 ? "No sessions in this region yet. Create one!"
                : $"{lobby.Sessions.Count} session{(lobby.Sessions.Count == 1 ? "" : "s")}";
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
    }

    void OnSessionSelectionChanged(int index) => _selectedSession = index >= 0 && index < _sessionInfo.Count ? _sessionInfo[index] : null;

    void OnUpdateSessionListContent(int index, UISession content) => content.SetData(_sessionInfo[index]);

    /// <summary>A session with room, open and visible, that says which map it runs.</summary>
    public static bool CanJoinSession(SessionInfo? session) =>
        session is not null
        && session.PlayerCount < session.MaxPlayers
        && session.IsOpen
        && session.IsVisible
        && session.Properties.ContainsKey(Networking.MAP_KEY);

    public void OnJoinButton()
    {
        if (CanJoinSession(_selectedSession))
            Lobby?.JoinSession(_selectedSession!);
    }
}

/// <summary>The wait while quick play searches; dismissing it stops the search.</summary>
public sealed class UIMatchmakerView : UIView
{
    public Label? Elapsed;
    float since;

    protected internal override void OnOpen() => since = 0;

    protected internal override void OnTick()
    {
        since += Time.UnscaledDeltaTime;
        if (Elapsed is not null)
            Elapsed.Text = $"Searching for players  {(int)since / 60}:{(int)since % 60:00}";
    }

    protected internal override void OnClose()
    {
        if (SceneUI?.Context.Matchmaker is { IsSearching: true } m)
            _ = m.CancelMatchmaker();
    }
}

/// <summary>Names a new session, picks its size, and hosts it.</summary>
public sealed class UICreateSessionView : UIView
{
    public InputField? NameField;
    public Slider? MaxPlayers;
    public Label? MaxPlayersText;
    public Button? Create;

    public const int MinNameLength = 5;

    protected internal override void OnOpen()
    {
        if (NameField is not null && NameField.Text.Length == 0)
            NameField.Text = (Global.PlayerService?.PlayerData.Nickname is { Length: > 0 } n ? n : "Varnholt") + "'s game";
    }

    protected internal override void OnTick()
    {
        var players = (int)(MaxPlayers?.Value ?? 8);
        if (MaxPlayersText is not null)
            MaxPlayersText.Text = $"{players} players";
        if (Create is not null)
            Create.Interactable = (NameField?.Text.Trim().Length ?? 0) >= MinNameLength && players > 1;
    }

    public void CreateSession()
    {
        if (SceneUI?.Context.Matchmaking is not { } lobby || NameField is null)
            return;
        var map = Global.Settings!.Map.Maps[0];
        var request = lobby.BaseRequest(GameMode.Host) with
        {
            DisplayName = NameField.Text.Trim(),
            ScenePath = map.ScenePath,
            GameplayType = MenuState.CurrentMode.Type,
            MaxPlayers = (int)(MaxPlayers?.Value ?? 8),
        };
        lobby.CreateSession(request);
    }
}

/// <summary>
/// Volumes, look sensitivities, graphics and frame rate. Changes are previewed while the view is open, kept on
/// confirm and dropped when it closes otherwise.
/// </summary>
public sealed class UISettingsView : UIView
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

    /// <summary>Indices into the screen's resolutions at the best refresh rate, highest first.</summary>
    readonly List<int> _validResolutions = new(32);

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
        Music?.SetValueWithoutNotify(Settings.MusicVolume);
        Effects?.SetValueWithoutNotify(Settings.EffectsVolume);
        Sensitivity?.SetValueWithoutNotify(Settings.Sensitivity);
        AimSensitivity?.SetValueWithoutNotify(Settings.AimSensitivity);
        VSync?.SetIsOnWithoutNotify(Settings.VSync);
        LimitFps?.SetIsOnWithoutNotify(Settings.LimitFPS);
        Windowed?.SetIsOnWithoutNotify(Settings.Windowed);
        TargetFps?.SetValueWithoutNotify(Settings.TargetFPS);
        Quality?.SetValueWithoutNotify(Settings.GraphicsQuality);
        Resolution?.SetValueWithoutNotify(Math.Max(0, _validResolutions.IndexOf(Settings.Resolution)));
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
                    _validResolutions.Add(i);
        }
        if (Resolution is null)
            return;
        Resolution.Options = [.. _validResolutions.Select(i => new DropdownOption($"{list[i].Width} x {list[i].Height}"))];
        Resolution.RefreshCaption();
    }

    protected internal override void OnTick()
    {
        if (TargetFpsText is not null && TargetFps is not null)
            TargetFpsText.Text = $"{(int)TargetFps.Value} FPS";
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

    /// <summary>The whole graphics group at once, from the controls as they stand.</summary>
    public void OnGraphicsChanged()
    {
        if (Quality is not null)
            Settings.GraphicsQuality = Quality.Value;
        // With no matching resolution (or a stale choice) the current one is kept.
        if (Resolution is not null && Resolution.Value >= 0 && Resolution.Value < _validResolutions.Count)
            Settings.Resolution = _validResolutions[Resolution.Value];
        if (TargetFps is not null)
            Settings.TargetFPS = (int)MathF.Round(TargetFps.Value);
        if (LimitFps is not null)
            Settings.LimitFPS = LimitFps.IsOn;
        if (VSync is not null)
            Settings.VSync = VSync.IsOn;
    }

    public void Confirm()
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

    /// <summary>Every option but the region back to its default, pending until confirmed.</summary>
    public void ResetToDefaults()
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

/// <summary>A message with one button: "Connection Issue" after a failed or closed session.</summary>
public sealed class UIErrorDialog : UIView
{
    public Label? Title;
    public Label? Message;

    public void Show(string title, string message)
    {
        if (Title is not null)
            Title.Text = title;
        if (Message is not null)
            Message.Text = message;
        Open();
    }
}
