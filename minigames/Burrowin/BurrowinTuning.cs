using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Burrowin;

/// <summary>Every number the scene sets, in one table. The components keep their own defaults; these are the scene's choices.</summary>
public static class BurrowinTuning
{
    // Match
    public const string GameName = "Burrowin";
    public const string EndReason = "Match Over";
    public const float ResultDelaySeconds = 2.5f;

    // World
    public const float TunnelRadius = 6;
    public const float TunnelLength = 30;
    public const int TunnelSegments = 5;
    public const int RibsPerSegment = 5;
    public const int TunnelSides = 18;

    // Obstacles: every pool is one shape, drawn by difficulty. Gaps stay inside the craft's reach (x ±5, y ±4.25).
    public const int ObstacleCount = 12;
    public const float ObstacleStartAhead = 40;
    public const float ObstacleSpacing = 30;
    public const float ObstacleDepth = 2;
    public const int PoolSize = 4; // a type drawn more often grows its pool at the start

    /// <summary>(difficulty, spin in degrees per second) of "Obstacle1".."Obstacle5".</summary>
    public static readonly (int Difficulty, float Spin)[] Obstacles =
    [
        (1, 0), // a bar across the middle
        (2, 30), // a half-disc
        (3, 45), // a cross
        (4, 60), // a three-bladed fan
        (5, 75), // a half-disc with a bar
    ];

    /// <summary>
    /// The spawner's draw list: each obstacle's type is drawn once, uniformly from this list, so the easy shapes are
    /// listed more often and a newcomer meets mostly bars and half-discs.
    /// </summary>
    public static readonly string[] ObstacleDraw =
    [
        "Obstacle1",
        "Obstacle1",
        "Obstacle1",
        "Obstacle2",
        "Obstacle2",
        "Obstacle3",
        "Obstacle3",
        "Obstacle4",
        "Obstacle5",
    ];

    // Craft
    public const float CraftRadius = 0.5f;
    public const float SteerRadius = 5;

    // View
    public static readonly Vector3 CameraPosition = new(0, 1, -7);
    public const float CameraFov = 62;
    public const float CameraFollow = 0.45f;
    public const float FogStart = 18;
    public const float FogEnd = 110;
    public const float FarClip = 130;

    // Joystick, in canvas units of the 1280x720 design
    public const float StickRingSize = 220;
    public const float StickKnobSize = 96;
    public static readonly Vector2 StickPosition = new(190, 190);

    // Palette: a warm clay burrow lit by a cyan craft; obstacles in cool, bright colours that stand off the clay.
    public static readonly Color Fog = Color.Hex("#2b1d2e");
    public static readonly Color WallA = Color.Hex("#7a4b3a");
    public static readonly Color WallB = Color.Hex("#8c5a44");
    public static readonly Color Rib = Color.Hex("#d9a066");
    public static readonly Color RibGlow = Color.Hex("#ffcf7a");
    public static readonly Color Hull = Color.Hex("#eef3f7");
    public static readonly Color HullTrim = Color.Hex("#2fd3e0");
    public static readonly Color Canopy = Color.Hex("#1e2a44");
    public static readonly Color Exhaust = Color.Hex("#5ff2ff");
    public static readonly Color[] ObstacleColors =
    [
        Color.Hex("#7ae582"),
        Color.Hex("#4cc9f0"),
        Color.Hex("#ff4d6d"),
        Color.Hex("#e056fd"),
        Color.Hex("#7b4fd6"),
    ];
}
