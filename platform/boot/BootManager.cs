using Tellimo;
using Tellimo.Engine;
using Tellimo.SDK;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using Tellimo.Utils;
using TellimoSDK.Scripts.AddressableManager;

namespace TellimoSDK.Scripts.Managers;

/// <summary>
/// The boot road: takes the session request, obtains the session record from the chosen source, stores it and
/// starts the content flow with the record's scene name.
/// </summary>
public sealed class BootManager : Component
{
    static BootManager? instance;

    static BootManager() =>
        StaticState.Register(() =>
        {
            instance = null;
            IsInternetAvailable = NetworkUtils.IsInternetAvailable;
        });

    public static BootManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The boot screen's caption: where a failed road tells the player what failed and the way back.</summary>
    public BootStatusView? statusView;

    /// <summary>The boot scene's content flow; found in the scene when not set.</summary>
    public AddressableDownloadManager? _addressableManager;

    /// <summary>Whether the network is reachable; a test may replace it.</summary>
    public static Func<bool> IsInternetAvailable { get; set; } = NetworkUtils.IsInternetAvailable;

    /// <summary>The last road started, for a caller that wants to wait for it.</summary>
    public Task? Road { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => Time.TimeScale = 1;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Runs the boot road; returns to the caller at its first wait and goes on when the fetch completes.</summary>
    public void TryStartGame(string? json)
    {
        Road = RunAsync(json);
        Road.Forget("[BootManager] Boot road failed");
    }

    async Task RunAsync(string? json)
    {
        if (!IsInternetAvailable())
        {
            Popups.Show(PopupTexts.NoInternetTitle, PopupTexts.NoInternetSubtitle);
            return;
        }
        try
        {
            var request = string.IsNullOrWhiteSpace(json) ? null : Json.ReadRecord<GameSessionRequest>(json);
            Log.Info("API Response: " + Redaction.Json(json));
            var provider = GameSessionProviderFactory.Create();
            var result = await provider.GetSessionAsync(request);
            if (result?.data is null || string.IsNullOrWhiteSpace(result.data.sceneName))
            {
                // A failure body (isSuccess false, no scene) must not boot a nameless practice game.
                Log.Error(
                    $"[BootManager] The session record names no game (isSuccess: {result?.isSuccess.ToString() ?? "no record"}); nothing starts."
                );
                Fail(BootStatusView.Texts.NoGame, json);
                return;
            }
            var sessions = GameSessionManager.Instance ?? throw new InvalidOperationException("No session manager.");
            sessions.SetGameSession(result);
            var content = _addressableManager.IsAlive()
                ? _addressableManager
                : EngineHost.Current?.Scenes.FindFirst<AddressableDownloadManager>();
            if (content is null)
                throw new InvalidOperationException("The boot scene has no content flow.");
            content.BeginFlowAsync(result.data.sceneName).Forget("[BootManager] Content flow failed");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[BootManager] Boot road ended");
            var reason = BootStatusView.ReasonFor(e.Message);
            // A session that no longer exists stays gone: running the same road again cannot start it.
            Fail(reason, reason == BootStatusView.Texts.NotFound ? null : json);
        }
    }

    /// <summary>Tells the player the road failed; <paramref name="retry"/> is the request to run again, if any.</summary>
    public void Fail(string reason, string? retry)
    {
        var view = statusView.IsAlive() ? statusView : EngineHost.Current?.Scenes.FindFirst<BootStatusView>();
        view?.ShowFailure(reason, string.IsNullOrWhiteSpace(retry) ? null : retry);
    }
}
