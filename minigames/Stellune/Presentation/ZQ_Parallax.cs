/*
 * Shifts a parent by a fraction of the reference's motion and recycles three tiles beneath it.
 * OnStart records the reference position and lines the tiles up; OnLateUpdate first moves the
 * parent, then compares the camera with the middle tile and moves an end tile across if needed.
 * The list order is kept equal to the left-to-right order, which both the test and the placement
 * rely on.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.ZQ;

/// <summary>
/// Three background tiles that follow the camera at a fraction of its motion and leap-frog round it, so a
/// short strip of scenery covers an endless run.
/// </summary>
public sealed class ZQ_Parallax : Component
{
    public float parallaxEffect = 0.5f;

    /// <summary>The tiles, left to right; three expected.</summary>
    public List<Renderer> spriteShapeRenderer = [];

    /// <summary>Tile width; 0 or less takes the first tile's bounds.</summary>
    public float width = 50;

    public Transform? cameraTransform;

    /// <summary>
    /// Derived from width, so it has to be set again whenever width changes.
    /// </summary>
    float halfWidth;
    float startpos;
    System.Numerics.Vector3 lastTargetPosition;
    ZQ_DynamicCameraOffset? cameraScript;

    protected override void OnCreate() => halfWidth = width / 2;

    protected override void OnStart()
    {
        cameraTransform ??= Camera.Main?.Transform;
        cameraScript = cameraTransform?.Entity.GetComponent<ZQ_DynamicCameraOffset>();
        startpos = Transform.Position.X;
        lastTargetPosition = Reference();
        if (width <= 0 && spriteShapeRenderer.Count > 0)
        {
            width = spriteShapeRenderer[0].Bounds.Size.X;
            halfWidth = width / 2;
        }
        ResetTiles();
    }

    void ResetTiles()
    {
        var p = Transform.Position;
        Transform.Position = p with { X = startpos };
        if (spriteShapeRenderer.Count <= 2)
            return;
        Log.Info("ResetBG");
        // Puts the tiles at -width, 0 and +width, with the middle one on the parent.
        for (var i = 0; i < 3; i++)
        {
            var t = spriteShapeRenderer[i].Transform;
            var local = t.LocalPosition;
            t.LocalPosition = new System.Numerics.Vector3((i - 1) * width, local.Y, 0);
        }
    }

    /// <summary>
    /// Prefers the camera script's living target to the camera itself, so the scroll follows the
    /// target's motion without the camera's smoothing.
    /// </summary>
    System.Numerics.Vector3 Reference()
    {
        if (cameraScript?.target is { } target && target.Entity.IsAlive())
            return target.Position;
        return cameraTransform?.Position ?? Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        var reference = Reference();
        var d = (reference.X - lastTargetPosition.X) * parallaxEffect;
        if (MathF.Abs(d) > 0.0001f)
        {
            var p = Transform.Position;
            Transform.Position = p with { X = p.X + d };
        }
        lastTargetPosition = reference;
        if (spriteShapeRenderer.Count < 3 || cameraTransform is null)
            return;
        var m = spriteShapeRenderer[1].Transform.Position.X;
        var cx = cameraTransform.Position.X;
        // With width 50 and the middle tile at 0, a camera at 26 is past 25: the left tile goes to
        // the end of the list and the tile at 50 becomes the middle. At most one tile moves per
        // frame.
        if (cx > m + halfWidth)
        {
            var first = spriteShapeRenderer[0];
            spriteShapeRenderer.RemoveAt(0);
            spriteShapeRenderer.Add(first);
            // After the reorder index 1 is the former right tile, so one width past it is the free
            // place: 50 + 50 = 100 in the same example.
            Place(first, spriteShapeRenderer[1].Transform.LocalPosition.X + width);
        }
        else if (cx < m - halfWidth)
        {
            var last = spriteShapeRenderer[^1];
            spriteShapeRenderer.RemoveAt(spriteShapeRenderer.Count - 1);
            spriteShapeRenderer.Insert(0, last);
            // Index 1 is now the former left tile, and the moved tile goes one width to its left.
            Place(last, spriteShapeRenderer[1].Transform.LocalPosition.X - width);
        }
    }

    static void Place(Renderer tile, float localX)
    {
        var local = tile.Transform.LocalPosition;
        tile.Transform.LocalPosition = local with { X = localX };
    }
}
