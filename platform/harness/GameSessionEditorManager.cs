/*
 * Fetches the lists, keeps what the player chose and turns that choice into a stored game session
 * before the boot scene loads. OnStart, RefreshData and SetAccessToken lead to LoadLists, which
 * has the UI controller rebuild its entries; a click there comes back through SelectTournament or
 * SelectGame. A tournament goes straight on to CreateSession, while a game first gets its details
 * and then waits for SelectMode. EnsureParts must have run before a selection is made, since it
 * makes the selection state and the service those methods use. The flags isLoading and
 * isCreatingSession keep a second load or creation from running beside the first.
 */
using System.Collections;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Login;
using Tellimo.Login.Session;
using Tellimo.Login.UI;
using Tellimo.SDK;
using Tellimo.SDK.Models;

/// <summary>
/// The harness's session screen: lists the live tournaments and active games; a tournament, or a game and then one of
/// its modes, creates a game session on the REST service, stores its request and loads "Boot".
/// </summary>
public sealed partial class GameSessionEditorManager : Component
{
    public const string ACCESS_TOKEN_KEY = AccessTokenStore.Key;
    /// <summary>
    /// LoadBootWithSession writes the chosen session under these names just before the boot scene
    /// loads, so whatever reads them there has to use the same spelling.
    /// </summary>
    public const string GAME_SESSION_ID_KEY = "GameSessionId";
    public const string SCENE_NAME_KEY = "SceneName";
    public const string GAME_ID_KEY = "GameId";
    public const string TOURNAMENT_ID_KEY = "TournamentId";
    public const string GAME_MODE_ID_KEY = "GameModeId";
    public const string GAME_MODE_KEY = "GameMode";
    public const string GAME_NAME_KEY = "GameName";

    /// <summary>
    /// EnsureParts hands both parents and both templates to the UI controller when it makes it, so
    /// they must be set before the first load; a later change of these fields does not reach the
    /// controller.
    /// </summary>
    public Entity? tournamentListParent;
    public Entity? gamesListParent;
    public Func<Entity, TournamentData, Entity>? tournamentTemplate;
    public Func<Entity, GameData, Entity>? gameTemplate;
    public Entity? gameModePanel;
    public Button? practiceModeButton;
    public Button? friendlyModeButton;
    public Button? competitiveModeButton;
    public Button? closeModePanelButton;

    GameSessionService? sessionService;
    GameSessionUIController? uiController;
    SessionSelectionState? selectionState;
    /// <summary>
    /// Details by game id. They let SelectGame open the panel without a request and OnRequestedType
    /// find a mode, and each load of the lists empties them.
    /// </summary>
    readonly Dictionary<string, GameDetailsData> cachedGameDetails = new(StringComparer.Ordinal);
    List<TournamentData> tournaments = [];
    List<GameData> activeGames = [];
    bool isLoading;
    Routine? listLoad;
    bool isCreatingSession;
    /// <summary>
    /// The service reads this field through a lambda at each request, so a new token takes effect
    /// without a new service.
    /// </summary>
    string accessToken = "";
    string? activeModesGameId;
    bool started;

    public bool IsLoading => isLoading;
    public bool IsCreatingSession => isCreatingSession;
    public int TournamentCount => tournaments.Count;
    public int GameCount => activeGames.Count;
    public bool HasStarted => started;
    public IReadOnlyList<TournamentData> Tournaments => tournaments;
    public IReadOnlyList<GameData> Games => activeGames;
    public SessionSelectionState? Selection => selectionState;

    /// <summary>The game whose modes the panel shows, or none.</summary>
    public string? ActiveModesGameId => activeModesGameId;

    /// <summary>The last load of the lists got no answer from the service at all.</summary>
    public bool ServiceUnreachable { get; private set; }

    /// <summary>A load of the lists began (the view says so while the page is still empty).</summary>
    public event Action? ListsLoading;

    /// <summary>The lists were rebuilt (the view lays out its cards).</summary>
    public event Action? ListsLoaded;

    /// <summary>The mode panel was filled for a game: the view shows its banner, texts and mode details.</summary>
    public event Action<GameData, GameDetailsData>? ModePanelFilled;

    /// <summary>An error the screen reports; the view shows it as a toast.</summary>
    public event Action<string>? ErrorShown;

    protected override void OnStart()
    {
        started = true;
        accessToken = AccessTokenStore.Get();
        // Without a token nothing is set up: selectionState, sessionService and uiController stay
        // null until SetAccessToken brings one and calls RefreshData.
        if (string.IsNullOrEmpty(accessToken))
        {
            Log.Error("No access token found. Please authenticate first.");
            ShowErrorUI("Authentication required. Please login first.");
            return;
        }
        EnsureParts();
        StartListLoad();
    }

    protected override void OnDestroy()
    {
        if (uiController is null)
            return;
        uiController.TournamentSelected -= OnTournamentSelected;
        uiController.GameSelected -= OnGameSelected;
    }

    /// <summary>
    /// Runs before every list load and may run again: the parts are made once, and the early return
    /// keeps the click handlers from being added twice.
    /// </summary>
    void EnsureParts()
    {
        selectionState ??= new SessionSelectionState();
        sessionService ??= new GameSessionService(() => accessToken);
        if (uiController is not null)
            return;
        uiController = new GameSessionUIController(tournamentListParent, gamesListParent, tournamentTemplate, gameTemplate);
        uiController.TournamentSelected += OnTournamentSelected;
        uiController.GameSelected += OnGameSelected;
        // These listeners serve until SetUpModeButton first fills a button; from then on it
        // replaces them with one bound to a mode id. The close button keeps its own.
        practiceModeButton?.OnClick.AddListener(() => OnRequestedType(GameType.PRACTICE));
        friendlyModeButton?.OnClick.AddListener(() => OnRequestedType(GameType.FRIENDLY));
        competitiveModeButton?.OnClick.AddListener(() => OnRequestedType(GameType.COMPETITIVE));
        closeModePanelButton?.OnClick.AddListener(HideModePanel);
        HideModePanel();
    }

    /// <summary>Loads both lists again.</summary>
    public void RefreshData()
    {
        if (string.IsNullOrEmpty(accessToken))
        {
            ShowErrorUI("Authentication required. Please login first.");
            return;
        }
        EnsureParts();
        StartListLoad();
    }

    /// <summary>Takes a new token (after a new login) and loads the lists with it.</summary>
    public void SetAccessToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("Access token cannot be null or empty");
            return;
        }
        accessToken = token;
        AccessTokenStore.Set(token);
        // A load still on its way asks with the token before this one (or for the account signed out): it gives way.
        listLoad?.Stop();
        RefreshData();
    }

    void StartListLoad()
    {
        // A second load while one runs only logs that it was skipped: the one running stays the one to stop.
        var running = isLoading;
        // isLoading was read before this call because LoadLists sets it itself: read afterwards,
        // it could not tell an older load from the one just started.
        var load = StartRoutine(LoadLists());
        if (!running)
            listLoad = load;
    }

    IEnumerator LoadLists()
    {
        if (isLoading)
        {
            Log.Warning("Already loading data, skipping request");
            yield break;
        }
        isLoading = true;
        try
        {
            // What belongs to the old lists goes first: the choice, the cached details and the
            // panel's game id. The old lists themselves stay until both answers are in.
            selectionState!.ClearSelections();
            cachedGameDetails.Clear();
            activeModesGameId = null;
            ListsLoading?.Invoke();

            ServiceResult<List<TournamentData>> t = default;
            // The routine waits for the whole fetch, retries included, and the callback has filled
            // t by the time it goes on; the games are asked for after that, not at the same time.
            yield return sessionService!.FetchTournaments(r => t = r);
            ServiceResult<List<GameData>> g = default;
            yield return sessionService.FetchActiveGames(r => g = r);

            // A failed or empty answer becomes an empty list, so one failed fetch still lets the
            // other list show. Both lists are assigned before either is rebuilt, because the
            // tournament card template looks its game up in Games.
            tournaments = t.Success ? t.Data ?? [] : [];
            activeGames = g.Success ? g.Data ?? [] : [];
            // One list without an answer is enough: tournaments that arrive beside unreachable
            // games still set it. An HTTP error status is an answer and does not.
            ServiceUnreachable = (!t.Success && t.Unreachable) || (!g.Success && g.Unreachable);
            uiController!.RebuildTournaments(tournaments);
            uiController.RebuildGames(activeGames);
            if (!t.Success && !string.IsNullOrEmpty(t.Error))
                Log.Error("Tournament fetch failed: " + t.Error);
            if (!g.Success && !string.IsNullOrEmpty(g.Error))
                Log.Error("Games fetch failed: " + g.Error);
            if (tournaments.Count == 0 && activeGames.Count == 0)
                ShowErrorUI("No tournaments or games available");
        }
        finally
        {
            // In a finally block so that an exception in a handler or a rebuild does not leave the
            // screen refusing later loads. ListsLoaded comes after it, so its handlers see
            // IsLoading as false.
            isLoading = false;
        }
        ListsLoaded?.Invoke();
    }

    void OnTournamentSelected(TournamentData tournament) => SelectTournament(tournament);

    void OnGameSelected(GameData game) => SelectGame(game);

    public void SelectTournament(TournamentData? tournament)
    {
        if (isCreatingSession)
        {
            Log.Warning("Session creation already in progress, ignoring tournament selection");
            return;
        }
        if (tournament is null || string.IsNullOrEmpty(tournament.id))
        {
            ShowErrorUI("Invalid tournament data");
            return;
        }
        selectionState!.SetTournamentSelection(tournament);
        HideModePanel();
        Log.Info("Tournament selected: " + tournament.name + " (ID: " + tournament.id + ")");
        StartRoutine(CreateSession());
    }

    public void SelectGame(GameData? game)
    {
        if (isCreatingSession)
        {
            Log.Warning("Session creation already in progress, ignoring game selection");
            return;
        }
        if (game is null || string.IsNullOrEmpty(game.id))
        {
            ShowErrorUI("Invalid game data");
            return;
        }
        // Stored before the request starts, since LoadDetails compares this id with its own game
        // to see whether its answer is still wanted.
        selectionState!.SetGameSelection(game);
        // With game A's panel open, choosing B closes it, so A's modes cannot be clicked while B's
        // details are on the way; choosing A again leaves it open.
        if (activeModesGameId is not null && activeModesGameId != game.id)
            HideModePanel();
        if (cachedGameDetails.TryGetValue(game.id, out var cached))
        {
            FillModePanel(game, cached);
            return;
        }
        StartRoutine(LoadDetails(game));
    }

    IEnumerator LoadDetails(GameData game)
    {
        ServiceResult<GameDetailsData> result = default;
        yield return sessionService!.FetchGameDetails(game.id, r => result = r);
        if (result is { Success: true, Data: { } data })
        {
            cachedGameDetails[game.id!] = data;
            // Details that arrive after another game was chosen are kept for later but not shown.
            if (selectionState!.SelectedGameId != game.id || selectionState.SelectedTournamentId is not null)
                yield break;
            FillModePanel(game, data);
            Log.Info("Loaded game details for " + data.game?.name);
            yield break;
        }
        // A failure for a game that is no longer the chosen one is dropped without a message, and
        // the panel of the present game stays.
        if (selectionState!.SelectedGameId != game.id)
            yield break;
        HideModePanel();
        ShowErrorUI(string.IsNullOrEmpty(result.Error) ? "Failed to fetch game details." : result.Error);
    }

    void FillModePanel(GameData game, GameDetailsData details)
    {
        activeModesGameId = game.id;
        SetUpModeButton(practiceModeButton, details.practiceGameModes);
        SetUpModeButton(friendlyModeButton, details.friendlyGameModes);
        SetUpModeButton(competitiveModeButton, details.competitiveGameModes);
        gameModePanel?.SetActive(true);
        ModePanelFilled?.Invoke(game, details);
    }

    void SetUpModeButton(Button? button, List<GameModeInfo>? modes)
    {
        if (button is null)
            return;
        // A missing or empty mode list hides the button. Otherwise the first mode of the list is
        // the one it starts.
        var has = modes is { Count: > 0 };
        button.Entity.SetActive(has);
        button.Interactable = has;
        // Drops the mode of the game shown before; without this, one click would also ask for that
        // one.
        button.OnClick.RemoveAllListeners();
        if (!has)
            return;
        var first = modes![0];
        // The type comes from the mode's own text, not from the button: " friendly " gives
        // FRIENDLY wherever it is listed, while null, "2" or an unknown word gives PRACTICE, since
        // only names are compared.
        var type = ModeType(first.gameType);
        button.OnClick.AddListener(() => SelectMode(first.id, type));
    }

    /// <summary>A mode's type by name in any case; anything that names no type is PRACTICE.</summary>
    public static GameType ModeType(string? text) =>
        Enum.GetNames<GameType>().FirstOrDefault(n => string.Equals(n, text?.Trim(), StringComparison.OrdinalIgnoreCase)) is { } name
            ? Enum.Parse<GameType>(name)
            : GameType.PRACTICE;

    void OnRequestedType(GameType type)
    {
        // Does nothing when no panel is open, as HideModePanel clears the id, or when the details
        // are no longer cached.
        if (activeModesGameId is null || !cachedGameDetails.TryGetValue(activeModesGameId, out var details))
            return;
        var modes = type switch
        {
            GameType.COMPETITIVE => details.competitiveGameModes,
            GameType.FRIENDLY => details.friendlyGameModes,
            GameType.PRACTICE => details.practiceGameModes,
            _ => null,
        };
        if (modes is not { Count: > 0 })
        {
            Log.Warning($"No {type} modes available for the current game");
            return;
        }
        SelectMode(modes[0].id, type);
    }

    public void HideModePanel()
    {
        gameModePanel?.SetActive(false);
        activeModesGameId = null;
    }

    public void SelectMode(string? modeId, GameType type)
    {
        if (isCreatingSession)
        {
            Log.Warning("Session creation already in progress, ignoring game mode selection");
            return;
        }
        try
        {
            selectionState!.SetGameMode(modeId, type);
        }
        catch (ArgumentException e)
        {
            ShowErrorUI(e.Message);
            return;
        }
        Log.Info($"Mode selected: {type} (Mode ID: {modeId})");
        StartRoutine(CreateSession());
    }

    IEnumerator CreateSession()
    {
        // The flag is set inside this routine, after the callers' own check, so it is checked here
        // again; an invalid selection leaves before the flag is set and blocks nothing.
        if (isCreatingSession)
        {
            Log.Warning("Session creation already in progress");
            yield break;
        }
        if (!selectionState!.TryBuildRequestPayload(out var payload, out var error))
        {
            ShowErrorUI(error ?? "Invalid selection");
            yield break;
        }
        isCreatingSession = true;
        ServiceResult<GameSessionResponse.Data> result = default;
        yield return sessionService!.CreateSession(payload, r => result = r);
        if (result is { Success: true, Data: { } data })
        {
            Log.Info($"Session created: {data.id} ({selectionState.SelectedGameMode})");
            LoadBootWithSession(data);
        }
        else
        {
            var text = string.IsNullOrEmpty(result.Error) ? "Game Session API Error" : result.Error;
            Log.Error(text);
            ShowErrorUI(text);
        }
        // Reached after a failed load too, because LoadBootWithSession catches what its storing
        // and loading throw; until here further selections are ignored.
        isCreatingSession = false;
    }

    void LoadBootWithSession(GameSessionResponse.Data? data)
    {
        if (data is null)
        {
            Log.Error("Session data is null, cannot load Boot scene");
            ShowErrorUI("Invalid session data");
            return;
        }
        Log.Info("Loading Boot scene: " + data.id);
        try
        {
            var prefs = PlatformPreferences.Store;
            // The earlier session's request goes first and the new one is written after the other
            // keys have been saved, so a failure in between does not leave a request beside
            // half-written keys.
            prefs.DeleteKey(PlatformPreferences.GameSessionRequestKey);
            prefs.SetString(GAME_SESSION_ID_KEY, data.id ?? "");
            // The player's choice wins; the ids in the service's answer are used when the
            // selection holds none.
            prefs.SetString(GAME_ID_KEY, selectionState!.SelectedGameId ?? data.userGameProfile.gameId ?? "");
            prefs.SetString(TOURNAMENT_ID_KEY, data.tournamentId ?? "");
            prefs.SetString(GAME_MODE_ID_KEY, selectionState.SelectedGameModeId ?? data.reward.gameModeId ?? "");
            prefs.SetString(GAME_MODE_KEY, selectionState.SelectedGameMode.ToString());
            prefs.SetString(SCENE_NAME_KEY, data.sceneName ?? "");
            prefs.SetString(GAME_NAME_KEY, data.gameName ?? "");
            prefs.Save();
            var request = new GameSessionRequest { gameSessionId = data.id, env = "DEV" };
            prefs.SetString(PlatformPreferences.GameSessionRequestKey, JsonSerializer.Serialize(request, Tellimo.Json.Writer));
            prefs.Save();
            (EngineHost.Current ?? throw new InvalidOperationException("No engine is running.")).Scenes.Load(
                SDKConstants.SCENE_BOOT,
                LoadMode.Single
            );
        }
        catch (Exception e)
        {
            Log.Error("Error loading Boot scene: " + e.Message);
            ShowErrorUI("Failed to load game");
        }
    }

    void ShowErrorUI(string message)
    {
        Log.Error("UI Error: " + message);
        ErrorShown?.Invoke(message);
    }
}
