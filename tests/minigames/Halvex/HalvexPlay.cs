/*
 * Opens the Halvex scene with a practice session and steers its ring as a player would, by
 * dragging the mouse with the left button held. Call Open, then WaitForRing, and then Follow or
 * SteerTo, since steering needs the ring and the rope's chunks. Follow asks RopeX for the target
 * and passes it to SteerTo, which keeps the pointer and the button's state between calls. Release
 * ends the drag, and Dispose closes the game.
 */
using System.Numerics;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Halvex.Tests;

/// <summary>The real scene, headless in a portrait window, steered by a held left button dragged sideways.</summary>
public sealed class HalvexPlay : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// Private, so that a play comes from Open, with its handlers and session already in place.
    /// </summary>
    HalvexPlay(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }

    public List<int> Reports { get; } = [];

    public List<(string Name, IReadOnlyDictionary<string, object?> Data)> Events { get; } = [];

    public static HalvexPlay Open(int playTime = 300)
    {
        Log.WriteToConsole = false;
        var game = new HeadlessGame(Width, Height);
        HalvexModule.Register();
        var play = new HalvexPlay(game);
        HalvexShell.Reported += play.Reports.Add;
        HalvexShell.Logged += (n, d) => play.Events.Add((n, d));
        // The session is set and the handlers are attached before the scene loads, so the scene
        // finds its play time and no early report is missed.
        GameSessionManager.Instance!.SetGameSession(Practice(playTime));
        game.Load("Halvex-Scene");
        return play;
    }

    public static GameSessionResponse Practice(int playTime)
    {
        var record = new GameSessionResponse { isSuccess = true };
        var d = record.data;
        d.gameType = "PRACTICE";
        d.sceneName = HalvexModule.SceneName;
        d.gameName = HalvexModule.SceneName;
        d.userGameProfile.userId = "u1";
        d.userGameProfile.user.id = "u1";
        d.userGameProfile.user.username = "Ana";
        d.gameModeMisc.gamePlayTime = playTime;
        return record;
    }

    public Halvex_GameManager Manager => Game.Host.Scenes.FindFirst<Halvex_GameManager>()!;

    public Halvex_PlayerManager? Ring => Manager.playerManager;

    public Halvex_SplinePathGenerator Path => Manager.splinePatchGenerator!;

    public Halvex_CollectableSpawner Spawner => Game.Host.Scenes.FindFirst<Halvex_CollectableSpawner>()!;

    public GameOverUI Results => GameShell.Current!.Results;

    public Camera Camera => Camera.Main!;

    public HalvexPlay WaitForRing(double timeout = 15)
    {
        // The ring alone is not enough: RopeX also needs active chunks to find the rope.
        Game.RunUntil(() => Ring.IsAlive() && Path.GetActiveChunks().Count > 0, timeout, "The ring");
        return this;
    }

    /// <summary>The rope's X at the ring's depth.</summary>
    public float RopeX()
    {
        var z = Ring!.Transform.Position.Z;
        foreach (var chunk in Path.GetActiveChunks())
            if (chunk.StartWorldZ <= z && chunk.EndWorldZ >= z)
            {
                // The spline is evaluated in the chunk's own space, where Z starts at 0: with a
                // chunk starting at 100 and the ring at 120, the point is (0, 0, 20). Both ends of
                // a chunk are inclusive, so on a shared border the first one listed is used.
                var local = new Vector3(0, 0, z - chunk.StartWorldZ);
                var spline = chunk.GetSpline();
                return spline.Evaluate(spline.ClosestT(local)).X;
            }
        // Where no chunk covers the ring's depth, the middle serves as the target.
        return 0;
    }

    /// <summary>
    /// Carried from one call to the next, because each drag adds to the last position instead of
    /// starting over.
    /// </summary>
    Vector2 pointer;
    bool held;

    /// <summary>Holds the left button and drags so the ring's X goes to <paramref name="x"/>, in small moves.</summary>
    public void SteerTo(float x)
    {
        var ring = Ring!;
        var depth = MathF.Abs(Camera.Transform.Position.Z - ring.Transform.Position.Z);
        if (!held)
        {
            pointer = new Vector2(Width / 2f, Height / 3f);
            Input.InjectMouseMove(pointer);
            Input.InjectMouseButton(MouseButton.Left, true);
            held = true;
            // The press gets a frame of its own, so the drag starts from this point and the first
            // move is not swallowed by it.
            Game.RunFrames(1);
        }
        // Two points one pixel apart, projected at the ring's depth, give the world width of a
        // pixel. If that is 0.01 and the ring is 0.5 short of its target, the pointer moves 50
        // pixels. No frame is run after the move; that is left to the caller.
        var a = Camera.ScreenToWorldPoint(new Vector3(pointer, depth));
        var b = Camera.ScreenToWorldPoint(new Vector3(pointer + Vector2.UnitX, depth));
        var perPixel = b.X - a.X;
        var dx = (x - ring.Transform.Position.X) / perPixel;
        pointer += new Vector2(dx, 0);
        Input.InjectMouseMove(pointer);
    }

    /// <summary>Follows the rope for <paramref name="seconds"/> of game time, or until the game ends.</summary>
    public void Follow(double seconds, float offset = 0)
    {
        var end = Time.Now + seconds;
        while (Time.Now < end && !Manager.isGameOver)
        {
            // The target is worked out again for each frame, as the rope's X changes with the
            // ring's depth.
            SteerTo(RopeX() + offset);
            Game.RunFrames(1);
        }
    }

    public void Release()
    {
        if (!held)
            return;
        Input.InjectMouseButton(MouseButton.Left, false);
        held = false;
        // Runs a frame so that the scene sees the button go up. A later SteerTo would press again
        // from its starting point.
        Game.RunFrames(1);
    }

    public void Dispose() => Game.Dispose();
}
