/*
 * Runs the game scene in a desktop window under an autopilot and writes a screenshot. The engine,
 * window and practice session are set up first, then the scene is loaded, and a hook before each
 * update feeds the pilot's choice in as the left mouse button.
 */
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using Tellimo.Stellune;
using Tellimo.ZQ;

// Opens the game scene in the window in a practice session, lets the autopilot fly, and saves a screenshot:
//   stellune-snapshot <png> [frames] [seed]
var path = args.Length > 0 ? args[0] : "stellune.png";
var frames = args.Length > 1 ? int.Parse(args[1]) : 900;
var seed = args.Length > 2 ? int.Parse(args[2]) : 4;

using var host = new EngineHost(new EngineOptions { Headless = false });
StandardSystems.Install(host);
using var window = new DesktopWindow(
    new DesktopWindowOptions
    {
        Title = "Stellune",
        Width = 1280,
        Height = 720,
    }
);
window.Attach(host);
var session = new GameSessionResponse { isSuccess = true };
session.data.gameType = "PRACTICE";
session.data.sceneName = StelluneModule.GameName;
session.data.userGameProfile.userId = "u1";
session.data.userGameProfile.user.id = "u1";
session.data.userGameProfile.user.username = "Ana";
// One step runs before the session is handed over, because GameSessionManager.Instance is used
// straight afterwards and must exist by then.
host.Step();
GameSessionManager.Instance!.SetGameSession(session);
StelluneModule.Register();
Tellimo.Engine.Maths.GlobalRandom.InitState(seed);
_ = host.Scenes.Load(StelluneModule.SceneName);
GliderAutopilot? pilot = null;
host.BeforeUpdate += () =>
{
    // No manager is found until the scene has one, so the pilot is made on the first frame that
    // has it and then kept.
    if (ZQ_GameManager.TryGet(out var game))
    {
        pilot ??= new GliderAutopilot(game);
        Input.InjectMouseButton(MouseButton.Left, pilot.Decide());
    }
};
window.Run(host, new DesktopRunOptions { ScreenshotPath = path, Frames = frames });
