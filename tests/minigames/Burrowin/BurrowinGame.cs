/*
 * Starts the actual scene with its shell and session, so tests can play it through the same
 * objects as a player's client. The constructor installs the shell, sets a practice session and
 * loads the scene, but the match starts by itself only some frames later, so most callers use
 * WaitForStart first. Run, RunUntil and WaitForStart return the game so that steps can be chained.
 * The properties look their objects up on each read and therefore follow a scene reload.
 */
using System.Numerics;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Burrowin.Tests;

/// <summary>The real Burrowin scene inside the shell, headless at 1280x720, with helpers that read like a player's steps.</summary>
internal sealed class BurrowinGame : IDisposable
{
    public HeadlessGame Game { get; }

    public BurrowinGame(int playTime = 120, double frameSeconds = 1 / 60.0, bool windowed = false)
    {
        Log.WriteToConsole = false;
        // The manual clock advances by a set step per frame, so a run covers the same game time on
        // a slow machine as on a fast one.
        Game = new HeadlessGame(1280, 720, new EngineOptions { Headless = !windowed, Clock = new ManualClock(frameSeconds) });
        EventHandler.InstallBootstrap(Game.Host);
        BurrowinModule.Register();
        Game.RunFrames(1);
        // The session manager's instance is needed here, so the bootstrap and one frame come
        // first. The session has to be set before the load so that the scene opens with this play
        // time.
        GameSessionManager.Instance!.SetGameSession(Practice(playTime));
        Game.Load(BurrowinModule.SceneName);
    }

    /// <summary>A practice session of Burrowin for one user, landscape.</summary>
    public static GameSessionResponse Practice(int playTime)
    {
        var record = new GameSessionResponse { isSuccess = true };
        record.data.gameType = "PRACTICE";
        record.data.sceneName = BurrowinModule.GameName;
        record.data.gameOrientation = "LANDSCAPE";
        record.data.gameModeMisc.gamePlayTime = playTime;
        record.data.userGameProfile.userId = "u1";
        record.data.userGameProfile.user.id = "u1";
        record.data.userGameProfile.user.username = "Ana";
        return record;
    }

    public Burrowin_GameManager Manager => Burrowin_GameManager.instance!;

    public World World => Game.Host.Scenes.ActiveWorld!;

    public Burrowin_ObstacleSpawnerZ Spawner => World.FindEntity("ObstacleSpawner")!.GetComponent<Burrowin_ObstacleSpawnerZ>()!;

    public Burrowin_Joystick Stick => Game.Get<Burrowin_Joystick>(BurrowinScene.JoystickName);

    /// <summary>
    /// Null once the craft has been removed after a crash, which tests use to tell a crash from a
    /// run ended by time.
    /// </summary>
    public Entity? Craft => World.FindEntity(BurrowinScene.CraftName);

    public BurrowinGame Run(double seconds)
    {
        Game.Run(seconds);
        return this;
    }

    public BurrowinGame RunUntil(Func<bool> condition, double timeout = 10, string? what = null)
    {
        Game.RunUntil(condition, timeout, what);
        return this;
    }

    /// <summary>
    /// The pattern also covers a null instance, so waiting can begin while no manager exists.
    /// </summary>
    public BurrowinGame WaitForStart() => RunUntil(() => Burrowin_GameManager.instance is { IsGameStarted: true }, 10, "The match start");

    public void Dispose() => Game.Dispose();
}
