using System.Numerics;

namespace Tellimo.Halvex;

/// <summary>
/// Every number the scene gives the game, in one table. The settings record's own defaults reach about 97 u/s after
/// five passes and grow the ring invisibly, so the scene plays with the values below.
/// </summary>
public static class HalvexTuning
{
    // ---- Speed and score -------------------------------------------------------------------------------------------------
    public static Halvex_GameSettings Settings() =>
        new()
        {
            InitialSpeed = 3,
            DefaultSpeed = 12,
            DurationToCatchToSpeed = 30,
            SpeedIncrementOnStreak = 1,
            SpeedIncrementTimes = 3,
            DurationToCatchToStreakSpeed = 0.5f,
            StreakScore = 5,
            MaxStreakScore = 50,
            ScaleIncrementOnStreakInPercentage = 10,
            ScaleIncrementTimes = 3,
            DistanceSpeedPerUnit = 0.01f,
            MaxDistanceSpeedBonus = 8,
        };

    /// <summary>Knot records the game manager generates at scene load, their spacing and lateral range.</summary>
    public const int PathRecords = 100;
    public const float RecordSpacing = 8;
    public const float RecordXRange = 1;

    /// <summary>Seconds of game time between two score reports.</summary>
    public const float ScoreTickSeconds = 0.1f;

    /// <summary>Real seconds between the crash and the result screen.</summary>
    public const float ResultDelaySeconds = 2.5f;

    // ---- Path ------------------------------------------------------------------------------------------------------------
    public const int KnotsPerChunk = 10;
    public const float KnotSpacing = 2;
    public const float ChunkXRange = 2;
    public const int InitialPool = 8;
    public const int ZeroXPreloadCount = 2;
    public const float ViewAheadDistance = 80;
    public const float RemoveBehindDistance = 30;
    public const int MaxSpawnsPerFrame = 2;
    public const float RopeRadius = 0.08f;
    public const int RopeSides = 8;

    /// <summary>Tube rings per unit of rope length, and capsule links per unit of the rope's collider chain.</summary>
    public const float TubeSamplesPerUnit = 1.5f;
    public const float CapsulesPerUnit = 1;

    // ---- Ring ------------------------------------------------------------------------------------------------------------
    public static readonly Vector3 RingSpawn = new(0, 0, 2);
    public const float OpeningRadius = 0.8f;
    public const float BodyThickness = 0.14f;
    public const int BodySegments = 16;

    /// <summary>The inner trigger: small enough that a centred shape leaves it without touching the body.</summary>
    public const float OpeningTriggerRadius = 0.3f;

    public const bool ControlPlayer = false;

    // ---- Shapes ----------------------------------------------------------------------------------------------------------
    public const float ShapeRadius = 0.35f;
    public const int CollectiblesAhead = 5;
    public const float SpawnDistanceAhead = 30;
    public const float FarClipVisibilityFactor = 0.97f;
    public const float FarClipOffset = 5;
    public const int ShapePoolSize = 15;
    public const float MinSpawnInterval = 1.5f,
        MaxSpawnInterval = 3.5f;
    public const float MinZGap = 4;
    public const float OverlapRadius = 0.5f;
    public const int SpawnPerEvent = 3;
    public const float SpawnStaggerDelay = 0.06f;
    public const float InitialSpawnDelay = 2;

    // ---- Camera and look -------------------------------------------------------------------------------------------------
    /// <summary>
    /// Behind and above the ring, looking down on the path so its next bends show above the ring; the far clip sets the
    /// band beyond which shapes appear.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 3.5f, -5);
    public const float CameraPitch = 20;
    public const float CameraFieldOfView = 60;
    public const float CameraFarClip = 60;
    public const float FogStart = 18;
    public const float FogEnd = 58;

    // ---- Sound -----------------------------------------------------------------------------------------------------------
    public const float CrossfadeDuration = 0.5f;
    public const float TrackSeconds = 60;
    public const float MusicVolume = 0.5f;
}
