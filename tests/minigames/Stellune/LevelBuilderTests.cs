/*
 * Tests how a level manager recycles a short row of ground pieces as the camera moves, and how it
 * orders and measures them. Pieces are built by hand with plain splines, so widths and positions
 * are round numbers. The first test works through stepped frames and camera moves, the second
 * calls the sorting and measuring methods directly.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

public class LevelBuilderTests
{
    /// <summary>
    /// The point xs are local to the piece, whose own position is x, so a piece at 40 with points 0
    /// and 20 covers 40 to 60.
    /// </summary>
    static ZQ_DuneShape Piece(int id, float x, params float[] pointXs)
    {
        var piece = new Entity("Piece" + id).AddComponent<ZQ_DuneShape>();
        piece.id = id;
        piece.spline = new Spline2(closed: true);
        foreach (var px in pointXs)
            piece.spline.Add(Spline2Point.Corner(new Vector2(px, 0)));
        piece.Transform.Position = new Vector3(x, 0, 0);
        return piece;
    }

    [Fact]
    public void Pieces_leap_frog_past_the_camera_and_reset_once_when_it_comes_back_to_the_start()
    {
        using var host = new EngineHost();
        host.Scenes.CreateEmpty("Levels");
        var cam = new Entity("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var pieces = new[] { Piece(1, 0, 0, 20), Piece(5, 40, 0, 20), Piece(2, 80, 0, 20) };
        var manager = new Entity("Levels").AddComponent<ZQ_LevelManager>();
        manager.levelPatternObjects = [.. pieces];
        manager.mainCamera = cam;
        host.Step();

        // The manager reacts to the camera only when a frame runs, so each move is followed by one
        // step.
        void CameraAt(float x)
        {
            cam.Transform.Position = new Vector3(x, 0, -10);
            host.Step();
        }

        CameraAt(170);
        Assert.Equal([0f, 40f, 80f], pieces.Select(p => p.Transform.Position.X));
        // At 170 nothing moves. By 191 the first piece is far enough behind to go to 120, one
        // spacing of 40 past the last piece at 80, and to the end of the list.
        CameraAt(191);
        Assert.Equal(120, pieces[0].Transform.Position.X);
        Assert.Same(pieces[0], manager.levelPatternObjects[^1]);

        // Counted beforehand so that only resets caused by the camera's return are measured. The
        // second call at the same place must not log another.
        var resets = Log.Captured.Count(e => e.Text == "Resetting");
        CameraAt(100);
        CameraAt(100);
        Assert.Equal(resets + 1, Log.Captured.Count(e => e.Text == "Resetting"));
        // The pattern 1, 5, 2, 9 orders the pieces; there is no piece 9.
        Assert.Equal([1, 5, 2], manager.levelPatternObjects.Select(p => p.id));
        Assert.Equal([0f, 40f, 80f], manager.levelPatternObjects.Select(p => p.Transform.Position.X));
    }

    [Fact]
    public void Pieces_missing_from_the_pattern_leave_and_a_piece_of_one_point_has_no_width()
    {
        using var host = new EngineHost();
        host.Scenes.CreateEmpty("Levels");
        var manager = new Entity("Levels").AddComponent<ZQ_LevelManager>();
        // The ids come in as 3, 2, 1. Sorting drops 3, which the pattern lacks, and puts 1 before
        // 2.
        manager.levelPatternObjects = [Piece(3, 0, 0, 5), Piece(2, 0, 0, 5), Piece(1, 0, 0, 5)];
        manager.SortLevelPatterns();
        Assert.Equal([1, 2], manager.levelPatternObjects.Select(p => p.id));
        // A width needs two points to span, so a single point gives 0 and logs an error instead of
        // throwing.
        Assert.Equal(0, manager.GetSpriteShapeWidth(Piece(4, 0, 3)));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text == "Not enough points to calculate width.");
    }
}
