using System.Numerics;

namespace Tellimo.Prismo;

/// <summary>Every number of the game in one place: pace, spacing, points, track, grid geometry and camera.</summary>
public static class PrismoTuning
{
    // ---- Pace ---------------------------------------------------------------------------------------------------
    // The step is a distance per fixed step of 0.02 s: 0.3 is 15 units a second. The reference bonus of 0.05 a wall
    // (2.5 u/s each) reaches about 180 u/s by the end of Early; 0.005 (0.25 u/s a wall) keeps the walls readable.

    /// <summary>Fixed step length the speeds are written for.</summary>
    public const float FixedStep = 0.02f;

    public static Prismo_GameSettings Settings() =>
        new()
        {
            earlyPhaseEnd = 100,
            midPhaseEnd = 200,
            latePhaseEnd = 300,
            minSpeed = 0.3f,
            midSpeed = 0.5f,
            maxSpeed = 0.7f,
            speedIncrementOnPass = 0.005f,
        };

    // ---- Walls, points and track ----------------------------------------------------------------------------------
    public const int ObstacleGap = 100;
    public const int LateObstacleGap = 150;
    public const int MinScore = 5;
    public const int MaxScore = 10;
    public const int LateMinScore = 10;
    public const int LateMaxScore = 15;
    public const int WallsPerRow = 5;

    /// <summary>A new wall is laid when the cube is this close to the farthest one.</summary>
    public const float WallLookAhead = 50;

    /// <summary>Walls closer than this ahead are skipped by the nearest-wall search.</summary>
    public const float NearestWallMargin = 10;

    /// <summary>A pattern settled with the wall still this share of the way off scores the maximum.</summary>
    public const float FullScoreShare = 0.9f;

    public const int InitialFloorTiles = 5;
    public const float FloorTileLength = 100;
    public const float FloorRecycleThreshold = 60;

    /// <summary>Spacing of extra floor tiles, and how far past an idle one the cube must be to take it.</summary>
    public const float ExtraTileSpacing = 100;
    public const float ExtraTileLead = 60;

    /// <summary>Height of walls and floor tiles under their parents.</summary>
    public const float TrackHeight = 0.55f;

    public const int ObstaclePoolSize = 12;
    public const int FloorPoolSize = 5;

    // ---- Phases, game over -----------------------------------------------------------------------------------------
    public const float PhaseAnnounceDelay = 0.5f;
    public const float ResultDelay = 2.5f;
    public const string GameOverReason = "Match Over";

    // ---- Grid geometry ------------------------------------------------------------------------------------------------
    /// <summary>Centre-to-centre distance of neighbouring cells.</summary>
    public const float CellPitch = 1.1f;

    /// <summary>Drawn cell size; the collider is smaller so neighbours never touch.</summary>
    public const float CellSize = 1.0f;
    public const float ColliderShare = 0.8f;
    public const float CubeCellDepth = 0.6f;
    public const float WallCellDepth = 0.3f;

    /// <summary>Local height of the bottom row's centre above the cube's and walls' origin.</summary>
    public const float GridBase = 0.75f;
    public const int Columns = 3;
    public const int Rows = 3;
    public const int LateRows = 4;

    /// <summary>The wall's "success" trigger: this far past the wall's cells, wide enough to catch any cube.</summary>
    public const float SuccessOffset = 3;
    public static readonly Vector3 SuccessSize = new(8, 8, 0.5f);

    /// <summary>The cube's own trigger: small, in front of the middle cell, so the pick ray reaches the cells first.</summary>
    public static readonly Vector3 CubeTriggerCenter = new(0, GridBase + CellPitch, CubeCellDepth / 2 + 0.25f);
    public static readonly Vector3 CubeTriggerSize = new(0.3f, 0.3f, 0.3f);

    // ---- Camera ---------------------------------------------------------------------------------------------------------
    public static readonly Vector3 CameraStart = new(0, 4.6f, -6.2f);
    public static readonly Vector3 CameraTarget = new(0, 6.4f, -8.6f);
    public const float CameraPitch = 19;
    public const float CameraFieldOfView = 62;
    public const float CameraMoveSeconds = 0.8f;
    public const float CameraFarClip = 420;

    // ---- Look ---------------------------------------------------------------------------------------------------------
    public const float FogStart = 40;
    public const float FogEnd = 230;

    /// <summary>Local position of a cell in a grid of <paramref name="rows"/> rows.</summary>
    public static Vector3 CellPosition(int column, int row) =>
        new((column - (Columns - 1) / 2f) * CellPitch, GridBase + row * CellPitch, 0);
}
