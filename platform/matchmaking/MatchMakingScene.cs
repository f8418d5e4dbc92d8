using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.SDK.Screen;
using Tellimo.SDK.Session;
using TellimoSDK.Scripts.Utils;

namespace Tellimo.SDK.MatchMaking;

/// <summary>
/// The scene "MatchMaking-Scene": the manager and, for each orientation, a waiting screen and a two-player
/// presentation, all on one canvas. The session's orientation picks the pair; the other pair stays hidden.
/// </summary>
public static partial class MatchMakingScene
{
    public const string SceneName = "MatchMaking-Scene";

    /// <summary>Registers the scene (again, harmlessly, when it is there).</summary>
    public static void Register() => SceneCatalog.Register(SceneName, Build);

    /// <summary>Where things sit in each orientation, in canvas units (1280x720 wide, 720x1280 tall).</summary>
    sealed record Layout(
        float HeadingY,
        float PlayersY,
        float PlayerX,
        float Avatar,
        float PlateWidth,
        float BarY,
        float TimerY,
        float TooltipY,
        float StateY,
        Vector2 ChallengerEnd,
        Vector2 DefenderEnd,
        bool Stacked
    );

    static readonly Layout Landscape = new(
        HeadingY: -70,
        PlayersY: 10,
        PlayerX: 300,
        Avatar: 170,
        PlateWidth: 300,
        BarY: 48,
        TimerY: -235,
        TooltipY: -150,
        StateY: -150,
        ChallengerEnd: new(-360, 10),
        DefenderEnd: new(360, 10),
        Stacked: false
    );

    static readonly Layout Portrait = new(
        HeadingY: -150,
        PlayersY: 60,
        PlayerX: 170,
        Avatar: 170,
        PlateWidth: 260,
        BarY: 190,
        TimerY: -380,
        TooltipY: -150,
        StateY: -170,
        ChallengerEnd: new(-190, 60),
        DefenderEnd: new(190, 60),
        Stacked: true
    );

    static void Build(World world)
    {
        if (GameSessionManager.TryGet(out var s) && s.GameSession?.data is { } data)
            OrientationUtils.Apply(data.GameOrientation);
        PopupScreen.Ensure();
        var canvas = UiBuilder.Canvas("MatchMakingCanvas", 10);
        var ui = new UiBuilder(canvas.Entity);
        var p = ui.Theme.Palette;
        ui.Image("Backdrop", Place.Stretch(), p.Background);
        Decor(ui);
        var manager = canvas.Entity.AddComponent<MatchMakingManager>();
        manager.waitingScreenLandscape = WaitingScreen(ui, "WaitingLandscape", Landscape);
        manager.waitingScreenPortrait = WaitingScreen(ui, "WaitingPortrait", Portrait);
        manager.animScreenLandscape = Presentation(ui, "PresentationLandscape", Landscape);
        manager.animScreenPortrait = Presentation(ui, "PresentationPortrait", Portrait);
        // Until the first roster only the backdrop and a quiet "connecting" line show.
        manager.connectingNotice = ui.Label(
            "Connecting",
            "Connecting to the game server",
            Place.Bottom(700, 40, 0, 40),
            TextRole.Caption,
            Alignment.MiddleCenter
        ).Entity;
    }

    /// <summary>Soft rings behind everything, so the wait does not sit on a flat colour.</summary>
    static void Decor(UiBuilder ui)
    {
        var p = ui.Theme.Palette;
        foreach (var (size, alpha) in new[] { (1500f, 0.05f), (1050f, 0.07f), (640f, 0.09f) })
        {
            var ring = ui.Icon("Ring", ShapeKind.Ring, Place.Center(size, size), p.Outline.WithAlpha(alpha * 6));
            ring.Thickness = 0.03f;
        }
    }
}
