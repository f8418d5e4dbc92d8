using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Session;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>
/// The boot scene's two download screens, kept in step with the content flow's two views: the view that the
/// session's orientation selects is shown, the other hidden. Until an orientation is known neither shows, and the
/// scene's own backdrop stays.
/// </summary>
public sealed class DownloadScreens : Component
{
    AddressableDownloadManager? manager;
    DownloadScreen? portrait;
    DownloadScreen? landscape;

    public DownloadScreen? Portrait => portrait;
    public DownloadScreen? Landscape => landscape;

    /// <summary>Builds both screens for <paramref name="flow"/> and follows its views.</summary>
    public void Bind(AddressableDownloadManager flow)
    {
        manager = flow;
        portrait = new DownloadScreen(GameOrientation.PORTRAIT, flow.OnActionClicked, flow.OnClick_Close);
        landscape = new DownloadScreen(GameOrientation.LANDSCAPE, flow.OnActionClicked, flow.OnClick_Close);
        if (flow.portraitView is { } pv)
            pv.Changed += OnChanged;
        if (flow.landscapeView is { } lv)
            lv.Changed += OnChanged;
    }

    protected override void OnDestroy()
    {
        if (manager is null)
            return;
        if (manager.portraitView is { } pv)
            pv.Changed -= OnChanged;
        if (manager.landscapeView is { } lv)
            lv.Changed -= OnChanged;
    }

    void OnChanged(DownloadOrientationView view)
    {
        var screen = view.Orientation == GameOrientation.PORTRAIT ? portrait : landscape;
        if (screen is null || !screen.Canvas.IsAlive())
            return;
        var game = GameSessionManager.TryGet(out var sessions) ? sessions.GameSession?.data?.gameName : null;
        screen.Apply(view, game);
    }
}
