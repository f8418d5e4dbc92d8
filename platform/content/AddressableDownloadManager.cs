/*
 * Holds the state and the player's controls of the content flow: the current phase decides what
 * the one action button says and does. OnActionClicked maps the phase to restarting, running,
 * cancelling or loading the scene, and SetPhase writes the caption and then tells listeners.
 * Status, progress and phase go to the active view, which SelectActiveView picks from the
 * session's orientation; until one is known, these updates are dropped by null checks. Cancelling
 * is cooperative: Cancel raises a flag and signals the download and load handles, which asks
 * running work to stop.
 */
using Tellimo;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK;
using Tellimo.SDK.Session;
using TellimoSDK.Scripts.Utils;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// The boot scene's content flow: checks the catalog, measures what the game's label and "Common" still need,
/// downloads it when the player asks, preloads the labelled assets and loads the matchmaking scene.
/// </summary>
public sealed partial class AddressableDownloadManager : Component
{
    /// <summary>
    /// Idle has no entry in Captions, so SetPhase shows "Start" for it. OnActionClicked has no case
    /// for Idle or SceneLoading, so presses in those phases do nothing.
    /// </summary>
    public enum Phase
    {
        Idle = 0,
        AwaitDownload = 1,
        Downloading = 2,
        Downloaded = 3,
        Loading = 4,
        Ready = 5,
        SceneLoading = 6,
        Cancelled = 7,
        Error = 8,
    }

    /// <summary>The action button's caption per phase.</summary>
    static readonly Dictionary<Phase, string> Captions = new()
    {
        [Phase.AwaitDownload] = "Download",
        [Phase.Downloading] = "Cancel",
        [Phase.Downloaded] = "Continue",
        [Phase.Loading] = "Cancel",
        [Phase.Ready] = "Let's Go",
        [Phase.SceneLoading] = "...",
        [Phase.Cancelled] = "Download",
        [Phase.Error] = "Retry",
    };

    /// <summary>
    /// Either view may be null: selecting its orientation then leaves no active view, and updates
    /// are dropped.
    /// </summary>
    public DownloadOrientationView? portraitView = new(GameOrientation.PORTRAIT);
    public DownloadOrientationView? landscapeView = new(GameOrientation.LANDSCAPE);
    public string commonLabel = "Common";
    public string? matchMakingSceneLabel = SDKConstants.SCENE_MATCHMAKING;
    public bool requireClickAfterDownload;
    public bool preloadAllAssets = true;
    public bool skipUIIfNoDownload = true;
    public bool autoFetchSessionOrientation = true;
    public bool performCatalogUpdateCheck = true;
    public bool failOnCatalogUpdateError;
    public bool alwaysCheckCatalog;
    public float minNoDownloadDisplaySeconds = 2;
    public bool requireClickIfNoDownload;
    public Color completedColor = new(0.2f, 1, 0.69f, 1);

    /// <summary>The content facility; the backend's over HTTP unless set.</summary>
    public IContentSystem? content;

    bool _running;
    bool _cancel;
    ContentDownload? _downloadHandle;
    IReadOnlyList<ContentEntry>? _locationsHandle;
    CancellationTokenSource? _loadCancel;
    string? _pendingGameLabel;
    bool _hasDownload;

    // Bytes still to fetch when the flow began: the size every try of this flow shows.
    long _sizeToFetch;
    bool _downloadFinished;
    bool _catalogChecked;
    bool _catalogFailed;
    bool _sceneLoadRequested;
    DownloadOrientationView? _activeView;
    bool _isPortrait;
    GameOrientation? _sessionOrientation;
    Phase _phase = Phase.Idle;
    /// <summary>
    /// Refilled by each GetLabels call and handed out as it is, so a list taken from Labels changes
    /// with the next call; copy it to keep it.
    /// </summary>
    readonly List<string> _labelBuffer = [];

    public bool IsRunning => _running;

    public Phase CurrentPhase => _phase;

    /// <summary>The screen in use; none until an orientation is known.</summary>
    public DownloadOrientationView? ActiveView => _activeView;

    /// <summary>The labels of the current flow, game label first.</summary>
    public IReadOnlyList<string> Labels => GetLabels();

    /// <summary>The last flow started, for a caller that wants to wait for it.</summary>
    public Task? Flow { get; private set; }

    public event Action<Phase>? PhaseChanged;

    /// <summary>
    /// The first read fills the public field, so an implementation set before that is used instead,
    /// and a later change of the base URL in the settings does not reach the one created here.
    /// </summary>
    IContentSystem Content => content ??= new HttpContentSystem(PlatformSettings.Current.ContentBaseUrl);

    protected override void OnDestroy()
    {
        _downloadHandle?.Cancel();
        _loadCancel?.Cancel();
        _downloadHandle = null;
        _locationsHandle = null;
    }

    public void OnActionClicked()
    {
        switch (_phase)
        {
            // The guarded case has to stand before the plain Error case. A failed catalog restarts
            // the flow with the same game label, while other errors go straight to RunFlowAsync.
            case Phase.Error when _catalogFailed:
                // Back to the state of a first start while the catalog is checked again; presses wait for it.
                _catalogFailed = false;
                SetPhase(Phase.Idle);
                BeginFlowAsync(_pendingGameLabel).Forget("[AddressableDownloadManager] Flow failed");
                break;
            case Phase.AwaitDownload:
            case Phase.Downloaded:
            case Phase.Cancelled:
            case Phase.Error:
                RunFlowAsync().Forget("[AddressableDownloadManager] Run failed");
                break;
            case Phase.Downloading:
            case Phase.Loading:
                Cancel();
                break;
            case Phase.Ready:
                LoadSceneAsync().Forget("[AddressableDownloadManager] Scene load failed");
                break;
        }
    }

    public void Cancel()
    {
        // While a flow runs, the phase is left alone and only the status text changes. With
        // nothing running, the flag would have no one to act on it, so the phase becomes Cancelled
        // at once and the button reads "Download".
        if (_running)
        {
            _cancel = true;
            _downloadHandle?.Cancel();
            _loadCancel?.Cancel();
            SetStatus("Cancelling...");
        }
        else
        {
            SetStatus("Cancelled");
            SetPhase(Phase.Cancelled);
        }
    }

    public void OnClick_Close() => Popups.Show(PopupTexts.ExitTitle, PopupTexts.ExitSubtitle, canClose: true);

    public void SetSessionOrientation(GameOrientation orientation)
    {
        _sessionOrientation = orientation;
        OrientationUtils.Apply(orientation);
        // Forced, so both views get their active state set even when the orientation equals the
        // one already selected.
        SelectActiveView(force: true);
    }

    public void ResetCatalogCheck() => _catalogChecked = false;

    List<string> GetLabels()
    {
        _labelBuffer.Clear();
        if (!string.IsNullOrWhiteSpace(_pendingGameLabel))
            _labelBuffer.Add(_pendingGameLabel);
        // With the game label "Chess" the result is "Chess", "Common"; with the game label
        // "Common" it is a single entry, and with a blank one just "Common".
        if (!string.IsNullOrWhiteSpace(commonLabel) && commonLabel != _pendingGameLabel)
            _labelBuffer.Add(commonLabel);
        return _labelBuffer;
    }

    void SetPhase(Phase p)
    {
        // Stored before the view and the event are served, so a handler that reads CurrentPhase
        // sees the new value.
        _phase = p;
        _activeView?.SetActionLabel(Captions.TryGetValue(p, out var caption) ? caption : "Start");
        _activeView?.SetStopped(p is Phase.Error or Phase.Cancelled);
        PhaseChanged?.Invoke(p);
    }

    void SetStatus(string text) => _activeView?.SetStatus(text);

    /// <summary>
    /// The view clamps p to 0..1 but prints percent as given, so the caller keeps the two in
    /// agreement.
    /// </summary>
    void SetProgress(float p, int percent)
    {
        _activeView?.SetProgress(p);
        _activeView?.SetPercent(percent);
    }

    void SelectActiveView(bool force)
    {
        // Force does not override this: without an orientation there is nothing to choose between.
        if (_sessionOrientation is not { } o)
            return;
        var portrait = o == GameOrientation.PORTRAIT;
        if (!force && _activeView is not null && portrait == _isPortrait)
            return;
        portraitView?.SetActive(portrait);
        landscapeView?.SetActive(!portrait);
        _activeView = portrait ? portraitView : landscapeView;
        _isPortrait = portrait;
    }

    void ApplyCompletedVisuals() => _activeView?.ApplyCompletedVisuals(completedColor);

    void TryInitializeOrientationFromSession()
    {
        if (GameSessionManager.TryGet(out var sessions) && sessions.GameSession?.data is { } data)
        {
            // Only records and applies the orientation; the view changes when SelectActiveView
            // runs afterwards.
            _sessionOrientation = data.GameOrientation;
            OrientationUtils.Apply(data.GameOrientation);
        }
    }
}
