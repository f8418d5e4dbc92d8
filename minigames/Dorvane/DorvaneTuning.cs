using System.Numerics;

namespace Tellimo.Dorvane;

/// <summary>
/// Every number the scene sets, in one place. The game's own defaults live on its components and on
/// <see cref="Dorvane_GameSettings"/>; what is written here is what the scene chooses for them.
/// </summary>
public static class DorvaneTuning
{
    // Lanes: the blue car keeps to the left half of the road, the red car to the right half.
    public const float BlueLane1 = -9;
    public const float BlueLane2 = -3;
    public const float RedLane1 = 3;
    public const float RedLane2 = 9;
    public const float LaneWidth = 6;

    // Cars and obstacles ride at this height; the road surface lies below their wheels.
    public const float CarHeight = 5;
    public const float CarZ = 0;
    public const float RoadSurfaceY = 3;
    public const float SpawnZ = 600;

    // Speed ramp, from the scene's first frame: 150 to 500 units a second over 150 s.
    public const float InitialSpeed = 150;
    public const float MaxSpeed = 500;
    public const float SpeedIncrementTime = 150;

    /// <summary>Road distance between two waves, by match time: each row holds until its time.</summary>
    public static readonly (float Time, float Distance)[] WaveSpacing = [(30, 180), (60, 220), (120, 280), (100000, 350)];

    // Sweeping obstacles: one Damage cube in every three or four, after two minutes of play.
    public const int MinSweepGap = 3;
    public const int MaxSweepGap = 5;
    public const float StartSweepTime = 120;
    public const float SweepSpeed = 120;
    public const float SweepPause = 0.2f;
    public const int MaxRepeats = 3;
    public const int PoolSize = 10;

    // Camera: a perspective view from behind and above, so an obstacle is in sight for over a second at top speed.
    public static readonly Vector3 CameraPosition = new(0, 28, -38);
    public const float CameraPitch = 20;
    public const float CameraFieldOfView = 60;
    public const float CameraFarClip = 700;
    public const float BaseAspect = 9f / 16f;

    // Fog hides the spawn line and the recycled poles.
    public const float FogStart = 180;
    public const float FogEnd = 640;

    // Roadside: pole groups recycled from z -750 to z 900, one every 75 units.
    public const int PoleGroups = 22;
    public const float PoleSpacing = 75;
    public const float PoleResetZ = 900;
    public const float PoleMaxZ = 750;
    public const float RoadHalfWidth = 12.5f;
    public const float RoadStartZ = -60;
    public const float RoadEndZ = 760;

    /// <summary>World units of road per texture repeat; the road scrolls its texture at a hundredth of the speed.</summary>
    public const float RoadTextureLength = 100;

    // Music: crossfade and track loops.
    public const float CrossfadeDuration = 0.5f;
    public const float MusicVolume = 0.55f;
}
