using Tellimo.Engine;

namespace Tellimo.SDK;

/// <summary>One request for the blocking popup: what to show and whether the player may close it.</summary>
public sealed record PopupRequest(
    string Title,
    string Subtitle,
    Color? TitleColor,
    Color? SubtitleColor,
    float AutoCloseTime,
    bool CanClose
);

/// <summary>What draws the blocking popup. The popup screen implements it and registers itself in <see cref="Popups.Presenter"/>.</summary>
public interface IPopupPresenter
{
    void ShowPopup(string title, string subtitle, Color? titleColor, Color? subtitleColor, float autoCloseTime, bool canClose);
}

/// <summary>
/// The one way the platform services tell the player about a failure. The services never reach the popup screen
/// directly: they ask here, and the registered presenter shows (and pauses behind) the popup. Every request is
/// also kept in <see cref="Requests"/>, so a headless run can tell what the player would have seen.
/// </summary>
public static class Popups
{
    static readonly List<PopupRequest> requests = [];

    static Popups() =>
        StaticState.Register(() =>
        {
            Presenter = null;
            requests.Clear();
        });

    public static IPopupPresenter? Presenter { get; set; }

    /// <summary>Every popup asked for since the engine started, oldest first.</summary>
    public static IReadOnlyList<PopupRequest> Requests => requests;

    public static PopupRequest? Last => requests.Count > 0 ? requests[^1] : null;

    public static event Action<PopupRequest>? Shown;

    public static void Show(
        string title,
        string subtitle,
        Color? titleColor = null,
        Color? subtitleColor = null,
        float autoCloseTime = 0,
        bool canClose = false
    )
    {
        var request = new PopupRequest(title, subtitle, titleColor, subtitleColor, autoCloseTime, canClose);
        requests.Add(request);
        if (Presenter is { } presenter)
            presenter.ShowPopup(title, subtitle, titleColor, subtitleColor, autoCloseTime, canClose);
        else
            Log.Warning("[Popups] No popup screen to show: " + title + " / " + subtitle);
        Shown?.Invoke(request);
    }

    /// <summary>The popup every failed match-state send, match start and ready ends in.</summary>
    public static void ServerError() => Show(PopupTexts.ServerErrorTitle, PopupTexts.ServerErrorSubtitle);
}

/// <summary>The texts of the popups the platform services raise.</summary>
public static class PopupTexts
{
    public const string ServerErrorTitle = "Server Error!";
    public const string ServerErrorSubtitle = "Something Went Wrong!";
    public const string DisconnectedTitle = "Disconnected";
    public const string DisconnectedSubtitle = "Disconnected from server.";
    public const string NoInternetTitle = "No internet";
    public const string NoInternetSubtitle = "No internet or slow connection.";
    public const string OopsTitle = "Oops! Something went wrong";
    public const string ExitTitle = "Exit Game?";
    public const string ExitSubtitle = "Are you sure you want to exit the game?";
    public const string HighLatencyTitle = "High Network Latency";
    public const string HighLatencySubtitle = "Your current ping is {0} ms, which may cause delays or lag during gameplay.";
}
