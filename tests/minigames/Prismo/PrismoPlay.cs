using System.Numerics;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Prismo.Tests;

/// <summary>
/// The real scene, headless in a portrait window, worked through injected mouse input the way a player works it:
/// find the cell on screen, press, let go.
/// </summary>
public sealed class PrismoPlay : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    PrismoPlay(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }

    /// <summary>A practice match of <paramref name="playTime"/> seconds, the way the hub opens one.</summary>
    public static PrismoPlay Open(string scene = "Prismo-Scene", int playTime = 300)
    {
        Log.WriteToConsole = false;
        var game = new HeadlessGame(Width, Height);
        PrismoModule.Register();
        var play = new PrismoPlay(game);
        PrismoShell.Reported += play.Reports.Add;
        GameSessionManager.Instance!.SetGameSession(Practice(playTime));
        game.Load(scene);
        return play;
    }

    public static GameSessionResponse Practice(int playTime)
    {
        var record = new GameSessionResponse { isSuccess = true };
        var d = record.data;
        d.gameType = "PRACTICE";
        d.sceneName = PrismoModule.SceneName;
        d.gameName = PrismoModule.CatalogSceneName;
        d.userGameProfile.userId = "u1";
        d.userGameProfile.user.id = "u1";
        d.userGameProfile.user.username = "Ana";
        d.gameModeMisc.gamePlayTime = playTime;
        return record;
    }

    /// <summary>The scores of the game-over reports sent, in order.</summary>
    public List<int> Reports { get; } = [];

    public GameOverUI Results => GameShell.Current!.Results;

    public Prismo_GameManager Manager => Game.Host.Scenes.FindFirst<Prismo_GameManager>()!;

    public Prismo_Player Player => Game.Host.Scenes.FindFirst<Prismo_Player>()!;

    public ObjectPooling Pools => Game.Host.Scenes.FindFirst<ObjectPooling>()!;

    public Camera Camera => Player.cubeCamera!;

    public float CubeZ => Player.Transform.Position.Z;

    /// <summary>Runs until the pools are ready and the match has started.</summary>
    public PrismoPlay WaitForStart(double timeout = 10)
    {
        Game.RunUntil(() => Pools.IsReady && Manager.IsGameStarted, timeout, "The match start");
        return this;
    }

    /// <summary>The cube's cells in use, bottom row first.</summary>
    public List<Prismo_CubeCollision> Cells => Player.Entity.GetComponentsInChildren<Prismo_CubeCollision>();

    /// <summary>The next wall the cube's cells have not yet cleared (switching a cell inside a wall changes what it touches).</summary>
    public Prismo_Obstacle? NextWall()
    {
        Prismo_Obstacle? best = null;
        var parent = Player.obstacleParent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var wall = parent.GetChild(i);
            if (wall.Position.Z > CubeZ - 0.6f && (best is null || wall.Position.Z < best.Transform.Position.Z))
                best = wall.Entity.GetComponent<Prismo_Obstacle>();
        }
        return best;
    }

    /// <summary>Where a cell is on screen, in input pixels.</summary>
    public Vector2 ScreenOf(Prismo_CubeCollision cell)
    {
        var p = Camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public PrismoPlay Tap(Prismo_CubeCollision cell)
    {
        Game.ClickAt(ScreenOf(cell));
        return this;
    }

    /// <summary>Presses on the first cell, slides across the others in a few moves each, and lets go.</summary>
    public PrismoPlay Drag(params Prismo_CubeCollision[] cells)
    {
        Input.InjectMouseMove(ScreenOf(cells[0]));
        Game.RunFrames(1);
        Input.InjectMouseButton(MouseButton.Left, true);
        Game.RunFrames(1);
        for (var i = 1; i < cells.Length; i++)
        {
            var from = ScreenOf(cells[i - 1]);
            var to = ScreenOf(cells[i]);
            for (var k = 1; k <= 4; k++)
            {
                Input.InjectMouseMove(Vector2.Lerp(from, to, k / 4f));
                Game.RunFrames(1);
            }
        }
        Input.InjectMouseButton(MouseButton.Left, false);
        Game.RunFrames(1);
        return this;
    }

    /// <summary>The cube cells whose look differs from the wall cell they will meet.</summary>
    public List<Prismo_CubeCollision> Mismatches(Prismo_Obstacle wall)
    {
        var pattern = wall.Pattern();
        var cells = Cells;
        var wrong = new List<Prismo_CubeCollision>();
        for (var i = 0; i < Math.Min(pattern.Length, cells.Count); i++)
            if (cells[i].Collider!.IsTrigger != pattern[i])
                wrong.Add(cells[i]);
        return wrong;
    }

    /// <summary>Taps every cell that does not match the next wall.</summary>
    public PrismoPlay Match()
    {
        if (NextWall() is not { } wall)
            return this;
        foreach (var cell in Mismatches(wall))
            Tap(cell);
        return this;
    }

    /// <summary>Gives the wall the pattern <paramref name="seeThrough"/> (by cell index, bottom row first).</summary>
    public static void SetWall(Prismo_Obstacle wall, Func<int, bool> seeThrough)
    {
        var grid = wall.ActiveGrid!;
        var renderers = grid.GetComponentsInChildren<MeshRenderer>();
        var colliders = grid.GetComponentsInChildren<BoxCollider>();
        for (var i = 0; i < colliders.Count; i++)
            wall.SetCell(renderers[i], colliders[i], seeThrough(i));
    }

    /// <summary>Runs until the cube's cells are <paramref name="distance"/> or less from the next wall.</summary>
    public PrismoPlay RunUntilAhead(float distance)
    {
        var wall = NextWall()!;
        Game.RunUntil(() => wall.Transform.Position.Z - CubeZ <= distance, 30, $"The wall {distance} ahead");
        return this;
    }

    /// <summary>Runs until the next wall is passed or the game ends.</summary>
    public PrismoPlay RunPastNextWall(double timeout = 30)
    {
        var passes = 0;
        void Count(int points, Vector3 at) => passes++;
        Player.Passed += Count;
        Game.RunUntil(() => passes > 0 || Manager.isGameOver, timeout, "The next wall");
        Player.Passed -= Count;
        return this;
    }

    public bool IsSeeThrough(Prismo_CubeCollision cell) => cell.Collider!.IsTrigger;

    public void Dispose() => Game.Dispose();
}
