using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.ZQ;

/// <summary>
/// The second, simpler way to lay terrain: a fixed set of hand-made dune pieces leap-frogged round the camera,
/// the one furthest behind moved to the far end (or back to the front when the camera returns).
/// </summary>
public sealed class ZQ_LevelManager : Component
{
    /// <summary>How far past a piece the camera must be before the pieces move.</summary>
    const float Reach = 150;

    public List<ZQ_DuneShape> levelPatternObjects = [];
    public List<int> levelPattern = [1, 5, 2, 9];
    public int currentDuneIndex;
    public Camera? mainCamera;
    public bool hasReset;
    public ZQ_LevelDataScriptable? zqLevelData;

    protected override void OnCreate() => mainCamera ??= Camera.Main;

    protected override void OnStart() => currentDuneIndex = 0;

    protected override void OnUpdate()
    {
        if (levelPatternObjects.Count < 2 || mainCamera is null)
            return;
        var cx = mainCamera.Transform.Position.X;
        if (cx > X(currentDuneIndex + 1) + Reach)
        {
            var end = GetLastPatternPosition();
            var first = levelPatternObjects[0];
            levelPatternObjects.RemoveAt(0);
            levelPatternObjects.Add(first);
            Place(first, end);
            hasReset = false;
        }
        else if (cx < X(currentDuneIndex) + Reach)
        {
            if (cx <= Reach)
            {
                ResetLevel();
                return;
            }
            var last = levelPatternObjects[^1];
            var start = GetFirstPatternPosition(last);
            levelPatternObjects.RemoveAt(levelPatternObjects.Count - 1);
            levelPatternObjects.Insert(0, last);
            Place(last, start);
            hasReset = false;
        }
    }

    float X(int index) => levelPatternObjects[Math.Clamp(index, 0, levelPatternObjects.Count - 1)].Transform.Position.X;

    static void Place(ZQ_DuneShape piece, Vector2 at) => piece.Transform.Position = new Vector3(at, 0);

    /// <summary>Twice the spread of the piece's spline points in x; 0 (with an error) under two points.</summary>
    public float GetSpriteShapeWidth(ZQ_DuneShape? spriteShapeController)
    {
        var points = spriteShapeController?.spline?.Points;
        if (points is null || points.Count < 2)
        {
            Log.Error("Not enough points to calculate width.");
            return 0;
        }
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in points)
        {
            min = MathF.Min(min, p.Position.X);
            max = MathF.Max(max, p.Position.X);
        }
        return 2 * (max - min);
    }

    public Vector2 GetPatternPosition(ZQ_DuneShape pattern)
    {
        var p = pattern.Transform.Position;
        return new Vector2(p.X + GetSpriteShapeWidth(pattern), p.Y);
    }

    public Vector2 GetLastPatternPosition() => levelPatternObjects.Count == 0 ? Vector2.Zero : GetPatternPosition(levelPatternObjects[^1]);

    public Vector2 GetFirstPatternPosition(ZQ_DuneShape? pattern)
    {
        if (levelPatternObjects.Count == 0)
            return Vector2.Zero;
        var first = levelPatternObjects[0].Transform.Position;
        var width = pattern is null ? 0 : GetSpriteShapeWidth(pattern);
        return new Vector2(first.X - width, first.Y);
    }

    /// <summary>Orders the pieces by <see cref="levelPattern"/>: the first piece of each id; others leave the list.</summary>
    public void SortLevelPatterns()
    {
        var sorted = new List<ZQ_DuneShape>();
        foreach (var id in levelPattern)
            if (levelPatternObjects.FirstOrDefault(p => p.id == id) is { } piece)
                sorted.Add(piece);
        levelPatternObjects = sorted;
    }

    public void ResetLevel()
    {
        if (hasReset || levelPatternObjects.Count == 0)
            return;
        SortLevelPatterns();
        Log.Info("Resetting");
        hasReset = true;
        if (levelPatternObjects.Count == 0)
            return;
        Place(levelPatternObjects[0], Vector2.Zero);
        for (var i = 1; i < levelPatternObjects.Count; i++)
            Place(levelPatternObjects[i], GetPatternPosition(levelPatternObjects[i - 1]));
    }

    public void DisablePattern(ZQ_DuneShape pattern) => pattern.onReset?.Invoke();

    /// <summary>Kept for the level data's sake; the pieces are laid out by <see cref="ResetLevel"/>.</summary>
    public void GenerateLevel(List<int> levelPattern) { }
}
