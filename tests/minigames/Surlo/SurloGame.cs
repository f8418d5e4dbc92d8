/*
 * Starts the real Surlo scene without a window and lets tests drive it by time and mouse button.
 * The constructor builds the engine, registers the scene, sets a session and loads; after that a
 * test usually calls WaitForStart, then Hold and Run, which return the game so that calls can be
 * chained. The extension methods place a star or an obstacle on the ball and run a few frames, so
 * their effects can be read as soon as they return.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Surlo.Tests;

/// <summary>The real Surlo scene, headless at 540x960, with helpers a test reads like a player's steps.</summary>
internal sealed class SurloGame : IDisposable
{
    public HeadlessGame Game { get; }

    public SurloGame(int width = 540, int height = 960, double frameSeconds = 1 / 60.0, int playTime = 120, string gameType = "PRACTICE")
    {
        Log.WriteToConsole = false;
        // The manual clock moves by a fixed amount each frame, so game time does not depend on how
        // fast the machine runs.
        Game = new HeadlessGame(width, height, new EngineOptions { Headless = true, Clock = new ManualClock(frameSeconds) });
        EventHandler.InstallBootstrap(Game.Host);
        SurloModule.Register();
        Game.RunFrames(1);
        var session = Practice(playTime);
        session.data.gameType = gameType;
        // The session goes in before the load, so the scene can read its game type and play time
        // as it starts.
        GameSessionManager.Instance!.SetGameSession(session);
        Game.Load(SurloModule.SceneName);
    }

    /// <summary>A practice session of Surlo for one user, portrait.</summary>
    public static GameSessionResponse Practice(int playTime)
    {
        var record = new GameSessionResponse { isSuccess = true };
        record.data.gameType = "PRACTICE";
        record.data.sceneName = SurloModule.GameName;
        record.data.gameOrientation = "PORTRAIT";
        record.data.gameModeMisc.gamePlayTime = playTime;
        record.data.userGameProfile.userId = "u1";
        record.data.userGameProfile.user.id = "u1";
        record.data.userGameProfile.user.username = "Ana";
        return record;
    }

    /// <summary>
    /// Looked up on each use, since the scene creates it; before that there is no manager to reach.
    /// </summary>
    public Surlo_GameManager Manager => Surlo_GameManager.instance!;

    public Surlo_Player Player => Manager.player!;

    /// <summary>
    /// A Vector3 is a value, so a saved Ball keeps the old position and can be compared with a
    /// later one.
    /// </summary>
    public Vector3 Ball => Player.Transform.Position;

    public SurloGame Run(double seconds)
    {
        Game.Run(seconds);
        return this;
    }

    public SurloGame RunUntil(Func<bool> condition, double timeout = 10, string? what = null)
    {
        Game.RunUntil(condition, timeout, what);
        return this;
    }

    /// <summary>
    /// A practice match starts by itself; a competitive test broadcasts the start instead.
    /// </summary>
    public SurloGame WaitForStart() => RunUntil(() => Manager.IsGameStarted, 10, "The match start");

    /// <summary>
    /// The new button state takes effect in the frame run here, and that frame counts towards any
    /// time a test measures. The button stays as set until the next call.
    /// </summary>
    public SurloGame Hold(bool down)
    {
        Input.InjectMouseButton(MouseButton.Left, down);
        Game.RunFrames(1);
        return this;
    }

    public void Dispose() => Game.Dispose();
}

internal static class SurloGameExtensions
{
    /// <summary>Puts a star (in its own wrapper) right on the ball and lets the physics see it.</summary>
    public static Entity DropStarOnBall(this SurloGame g, int frames = 3)
    {
        var group = new Entity("Test group");
        var p = g.Ball;
        var wrapper = SurloArt.Star(group, new System.Numerics.Vector2(p.X, p.Y));
        g.Game.RunFrames(frames);
        // The pickup destroys this wrapper, so a test can ask whether it is still alive.
        return wrapper;
    }

    /// <summary>
    /// The default motion leaves the obstacle still. It lands on the ball's current position, and
    /// the frames that follow give the physics time to report the contact.
    /// </summary>
    public static Entity DropObstacleOnBall(this SurloGame g, Motion motion = default, bool round = false, int frames = 3)
    {
        var group = new Entity("Test group");
        var p = g.Ball;
        var o = SurloArt.Obstacle(
            group,
            "Test obstacle",
            round,
            new System.Numerics.Vector2(p.X, p.Y),
            new System.Numerics.Vector2(1.2f, 1.2f),
            0,
            motion
        );
        g.Game.RunFrames(frames);
        return o;
    }
}
