using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The menu's session lobby: it lists the sessions of the chosen region's lobby, refreshed every few seconds, and
/// turns create, join and join-by-name into one request to the networking driver.
/// </summary>
public sealed class Matchmaking : SceneService
{
    public const float RefreshSeconds = 2;

    readonly List<SessionInfo> sessions = [];
    float untilRefresh;
    Task<IReadOnlyList<SessionInfo>>? listing;
    string joinedRegion = "";

    public event Action? SessionListUpdated;

    public IReadOnlyList<SessionInfo> Sessions => sessions;

    public bool IsConnectedToLobby { get; private set; }

    /// <summary>Set while a join is on its way; cleared whatever its outcome.</summary>
    public bool IsJoiningToLobby { get; private set; }

    public string CurrentRegion => Context.RuntimeSettings?.Region is { Length: > 0 } r ? r : DefaultRegion;

    public static string DefaultRegion => Global.Settings?.Network.Regions is { Count: > 0 } regions ? regions[0].Region : "local";

    public static string LobbyName => "Brevik." + ApplicationSettings.AppVersion;

    /// <summary>Why the lobby cannot be used, or none when it can.</summary>
    public string? ErrorText { get; private set; }

    protected override void OnInitialize() => Context.Matchmaking = this;

    protected override void OnActivate() => untilRefresh = 0;

    protected override void OnTick()
    {
        if (string.IsNullOrEmpty(Global.Settings?.Network.ApplicationId))
        {
            ErrorText = "Missing App Id";
            return;
        }
        if (SessionDirectoryLink.Directory is not { } directory)
        {
            ErrorText = "No session directory";
            return;
        }
        // A region change rejoins the lobby at once.
        if (joinedRegion != CurrentRegion)
        {
            joinedRegion = CurrentRegion;
            sessions.Clear();
            IsConnectedToLobby = false;
            untilRefresh = 0;
        }
        if (listing is { IsCompleted: true } done)
        {
            listing = null;
            if (done.IsCompletedSuccessfully)
            {
                sessions.Clear();
                sessions.AddRange(done.Result.Where(s => s.IsVisible));
                IsConnectedToLobby = true;
                ErrorText = null;
                IsJoiningToLobby = false;
                SessionListUpdated?.Invoke();
            }
            else
            {
                IsConnectedToLobby = false;
                IsJoiningToLobby = false;
                ErrorText = "Lobby unreachable";
            }
        }
        untilRefresh -= Time.UnscaledDeltaTime;
        if (listing is null && untilRefresh <= 0)
        {
            untilRefresh = RefreshSeconds;
            if (!IsConnectedToLobby)
                IsJoiningToLobby = true;
            listing = directory.ListAsync(CurrentRegion, LobbyName);
        }
    }

    protected override void OnDeinitialize()
    {
        IsJoiningToLobby = false;
        if (Context?.Matchmaking == this)
            Context.Matchmaking = null;
    }

    /// <summary>A request filled with this player's identity, the region and the lobby.</summary>
    public SessionRequest BaseRequest(GameMode mode) =>
        new()
        {
            UserID = Context.PlayerData?.UserID ?? Global.PlayerService.PlayerData.UserID,
            GameMode = mode,
            DisplayName = "",
            SessionName = "",
            ScenePath = "",
            CustomLobby = LobbyName,
            IPAddress = "",
            Region = CurrentRegion,
        };

    /// <summary>Starts the described session as this player, in this region's lobby.</summary>
    public void CreateSession(SessionRequest request) =>
        Global.Networking.StartGame(
            request with
            {
                UserID = string.IsNullOrEmpty(request.UserID) ? BaseRequest(request.GameMode).UserID : request.UserID,
                CustomLobby = LobbyName,
                Region = CurrentRegion,
            }
        );

    /// <summary>Joins a listed session; a map index the catalog does not know joins without a scene path (the server names it).</summary>
    public void JoinSession(SessionInfo session)
    {
        var request = BaseRequest(GameMode.Client) with
        {
            SessionName = session.Name,
            ScenePath = session.MapScene() ?? "",
            GameplayType = session.GetGameplayType(),
        };
        Global.Networking.StartGame(request);
    }

    public void JoinSessionByName(string sessionName) =>
        Global.Networking.StartGame(BaseRequest(GameMode.Client) with { SessionName = sessionName });
}
