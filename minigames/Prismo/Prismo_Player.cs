using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;

namespace Tellimo.Prismo;

/// <summary>
/// The cube: moves forward a fixed distance every fixed step, lays the track ahead of itself, scores each wall it gets
/// through and takes on each new phase's speed and grid.
/// </summary>
public sealed partial class Prismo_Player : Component, ITriggerListener
{
    public float _baseSpeed;
    public float _phaseSpeed;
    public Rigidbody? rb;
    public Transform? obstacleParent;
    public Transform? floorParent;
    public Entity? grid3X3;
    public Entity? grid4X3;
    public Transform? cameraTargetPosition4x3;
    public Camera? cubeCamera;
    public int minScore = PrismoTuning.MinScore;
    public int maxScore = PrismoTuning.MaxScore;
    public int obstacleGap = PrismoTuning.ObstacleGap;
    public float playerInitialZPos;
    public int initialFloorTiles = PrismoTuning.InitialFloorTiles;
    public float floorTileLength = PrismoTuning.FloorTileLength;
    public float floorRecycleThreshold = PrismoTuning.FloorRecycleThreshold;
    public readonly Queue<Transform> _floorSegments = new();
    public float _lastFloorEndZ;
    public bool _floorsInitialized;
    public int floorIndex;
    public float lastDistance;
    public float lastMaxDistance;
    public Transform? nearestPattern;

    Prismo_GameManager? manager;
    ObjectPooling? pools;
    Prismo_GameSettings settings = new();
    bool subscribedToPools;
    bool wideGrid;

    /// <summary>The phase whose speed and grid the cube shows now; walls are laid to match it.</summary>
    public GamePhase AppliedPhase { get; private set; }

    /// <summary>A wall was got through: the points it earned and where it stood.</summary>
    public event Action<int, Vector3>? Passed;

    /// <summary>A new phase took effect on the cube.</summary>
    public event Action<GamePhase>? PhaseApplied;

    /// <summary>The step per fixed update now.</summary>
    public float Step => _baseSpeed + _phaseSpeed;

    /// <summary>The cube's speed in units a second.</summary>
    public float Speed => Time.FixedDeltaTime > 0 ? Step / Time.FixedDeltaTime : 0;

    float Z => Transform.Position.Z;

    bool Playing => manager is { IsGameStarted: true, isGameOver: false };

    protected override void OnStart()
    {
        rb ??= Entity.GetComponent<Rigidbody>();
        manager = Prismo_GameManager.Instance;
        if (manager is not null)
            manager.OnPhaseChanged += OnPhaseChanged;
        pools = ObjectPooling.Instance;
        if (pools is not null)
        {
            pools.onPoolReady += OnPoolReady;
            subscribedToPools = true;
            if (pools.IsReady)
                OnPoolReady();
        }
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
            manager.OnPhaseChanged -= OnPhaseChanged;
        if (pools is not null && subscribedToPools)
            pools.onPoolReady -= OnPoolReady;
    }

    protected override void OnFixedUpdate()
    {
        if (!Playing)
            return;
        // A distance per step, deliberately not scaled by the step length.
        var t = rb is not null ? rb.Transform : Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, p.Z + Step);
    }

    protected override void OnUpdate()
    {
        if (!Playing || pools is not { IsReady: true } || !_floorsInitialized)
            return;
        RecycleFloor();
        TakeExtraTile();
        KeepWallsAhead();
    }

    /// <summary>Only the cube's own trigger reports here; the cells have their own listeners.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Name != "success" || manager is null || manager.isGameOver)
            return;
        var points = MapDistanceToScore(lastDistance, lastMaxDistance);
        manager.IncrementScore(points);
        _phaseSpeed += settings.speedIncrementOnPass;
        lastMaxDistance = (GetNearestPattern()?.Position.Z ?? Z) - Z;
        manager.ChangeCurrentPhase();
        var wall = WallOf(other.Transform);
        var at = wall?.Position ?? other.Transform.Position;
        if (wall is not null)
            pools?.Despawn(wall.Entity);
        Passed?.Invoke(points, at);
    }

    Transform? WallOf(Transform part)
    {
        for (var t = part; t is not null; t = t.Parent)
            if (t.Parent == obstacleParent)
                return t;
        return null;
    }

    /// <summary>Called by the swapper after every toggle: remembers how far off the wall was.</summary>
    public void PatternUpdated() => lastDistance = (GetNearestPattern()?.Position.Z ?? Z) - Z;

    /// <summary>Adds to the bonus step (no caller in the game itself).</summary>
    public void IncreaseSpeed(float increment) => _phaseSpeed += increment;

    /// <summary>
    /// The nearest wall more than a margin ahead; the first wall only when none is. The best distance starts at
    /// infinity, so the first wall never shadows a nearer one.
    /// </summary>
    public Transform? GetNearestPattern()
    {
        if (obstacleParent is null || obstacleParent.ChildCount == 0)
            return Transform;
        var z = Z;
        var result = obstacleParent.GetChild(0);
        var best = float.PositiveInfinity;
        for (var i = 0; i < obstacleParent.ChildCount; i++)
        {
            var wall = obstacleParent.GetChild(i);
            var wz = wall.Position.Z;
            if (z < wz - PrismoTuning.NearestWallMargin && wz - z < best)
            {
                best = wz - z;
                result = wall;
            }
        }
        nearestPattern = result;
        return result;
    }

    /// <summary>Points for a wall: the maximum when the pattern was settled with the wall 90 % of the way off or more.</summary>
    public int MapDistanceToScore(float distance, float maxDistance)
    {
        var limit = maxDistance * PrismoTuning.FullScoreShare;
        if (distance >= limit)
            return maxScore;
        var t = Math.Clamp(distance / limit, 0, 1);
        if (float.IsNaN(t))
            t = 0;
        var value = t * (maxScore - minScore) + minScore;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }
}
