using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The menu's session lobby: once joined it lists the sessions of the chosen region's lobby, refreshed every few
/// seconds, and it turns create, join and join-by-name into one request to the networking driver.
/// </summary>
public sealed class Matchmaking : SceneService
{
    public const float RefreshSeconds = 2;
    const string LobbyUnreachable = "Lobby unreachable";

    readonly List<SessionInfo> sessions = [];
    float untilRefresh;
    Task<IReadOnlyList<SessionInfo>>? listing;
    string _currentRegion = "";
    bool inLobby;

    public event Action? SessionListUpdated;
    public event Action? LobbyJoined;
    public event Action<string>? LobbyJoinFailed;
    public event Action? LobbyLeft;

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

    /// <summary>(Re)joins the lobby in the current region; without force nothing happens while one is joined or joining.</summary>
    public void JoinLobby(bool force)
    {
        if (IsJoiningToLobby || (IsConnectedToLobby && !force))
            return;
        LeaveLobby();
        _currentRegion = CurrentRegion;
        Log.Info("[Matchmaking] Joining to lobby in region: " + _currentRegion);
        IsJoiningToLobby = true;
        inLobby = true;
        untilRefresh = 0;
    }

    /// <summary>Leaves the lobby: the list empties and stops refreshing.</summary>
    public void LeaveLobby()
    {
        if (IsConnectedToLobby)
            LobbyLeft?.Invoke();
        IsConnectedToLobby = false;
        IsJoiningToLobby = false;
        inLobby = false;
        listing = null;
        sessions.Clear();
    }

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
            if (IsJoiningToLobby)
                FinishJoin(false);
            return;
        }
        // A region changed while in the lobby joins it again there.
        if (IsConnectedToLobby && _currentRegion != CurrentRegion)
            JoinLobby(force: true);
        if (listing is { IsCompleted: true } done)
        {
            listing = null;
            var ok = done.IsCompletedSuccessfully;
            if (ok)
            {
                sessions.Clear();
                sessions.AddRange(done.Result.Where(s => s.IsVisible));
                ErrorText = null;
            }
            else
            {
                // One warning when the lobby goes away, not one per retry.
                if (ErrorText != LobbyUnreachable)
                    Log.Warning("[Matchmaking] Listing the lobby failed: " + done.Exception?.GetBaseException().Message);
                ErrorText = LobbyUnreachable;
            }
            if (IsJoiningToLobby)
                FinishJoin(ok);
            if (ok)
                SessionListUpdated?.Invoke();
        }
        untilRefresh -= Time.UnscaledDeltaTime;
        // A failed join tries again at every refresh, so a directory that was briefly away is found once it is back.
        if (inLobby && listing is null && untilRefresh <= 0)
        {
            untilRefresh = RefreshSeconds;
            if (!IsConnectedToLobby)
                IsJoiningToLobby = true;
            listing = directory.ListAsync(_currentRegion, LobbyName);
            // A listing given up by a leave is never read: its failure is taken here, so it is not reported unseen.
            listing.ContinueWith(
                static t => _ = t.Exception,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously
            );
        }
    }

    void FinishJoin(bool ok)
    {
        IsJoiningToLobby = false;
        IsConnectedToLobby = ok;
        if (ok)
            LobbyJoined?.Invoke();
        else
            LobbyJoinFailed?.Invoke(_currentRegion);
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

    /// <summary>Starts the described session as this player, in this lobby; only the single, server and host roles start one.</summary>
    public void CreateSession(SessionRequest request)
    {
        if (request.GameMode is not (GameMode.Single or GameMode.Server or GameMode.Host))
            return;
        Global.Networking.StartGame(
            request with
            {
                UserID = BaseRequest(request.GameMode).UserID,
                CustomLobby = LobbyName,
                Region = CurrentRegion,
            }
        );
    }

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
