using System.Numerics;

namespace Tellimo.ColourSwap;

/// <summary>Every number the runner is tuned by, in one place.</summary>
public static class ColourSwapTuning
{
    // Movement: world units per physics step (0.02 s), so 0.3 is 15 units a second.
    public const float StartSpeed = 0.3f;
    public const float SpeedPerWall = 0.01f;

    // Track layout: a wall every 100 units, the first one 100 units out; a continued run restarts 20 units short.
    public const float WallSpacing = 100;
    public const float FirstWallOffset = 100;
    public const float ContinueBackoff = 20;
    public const float PieceHeight = 0.55f;
    public const float PassedWallLifetime = 0.5f;
    public const float FloorKeptBehind = 100;

    // Menus.
    public const float GameOverMenuDelay = 1.5f;

    // The cube row: the player's cubes and each wall's cubes share these lanes.
    public static readonly float[] Lanes = [-1.15f, 0, 1.15f];
    public const float CubeSize = 1;

    // Floor piece, relative to where it is placed: it runs from a little behind to well past the next wall.
    public const float FloorStart = -30;
    public const float FloorLength = 300;
    public const float FloorWidth = 7;
    public const float FloorTile = 10;

    // Chase camera, a child of the player group. Set back with a narrow view, so the cubes keep their size while the
    // next wall, 100 units on, reads a third larger than from close up with a wide view.
    public static readonly Vector3 CameraOffset = new(0, 4.8f, -11f);
    public const float CameraPitch = 16;
    public const float CameraFieldOfView = 46;
    public const float CameraFarClip = 260;

    public const float FogStart = 45;
    public const float FogEnd = 150;
}
