using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Dorvane;

/// <summary>
/// Sends the obstacles in waves: one red, then 0.3 s later one blue, each in a random lane of its colour and of a
/// random type, never more than <see cref="Dorvane_GameSettings.MaxRepeats"/> of one type in a row in one lane.
/// Waves keep a fixed road distance apart that grows with the match time; after two minutes one Damage cube in
/// every few sweeps between its colour's lanes.
/// </summary>
public sealed class Dorvane_ObstacleSpawner : Component
{
    public const string WaveRoutine = "SpawnObstaclesRoutine";

    /// <summary>Spacing when no row applies.</summary>
    public const float FallbackSpacing = 100;

    public Dorvane_DynamicObjectPool?[] redObs = [];
    public Dorvane_DynamicObjectPool?[] blueObs = [];
    public float red1;
    public float red2;
    public float blue1;
    public float blue2;
    public float zPos = 600;
    public int cubeCount;
    public int oscillatingCubeIndex = -1;
    public bool willOscillated;
    public bool isGameRunning;
    public readonly List<Dorvane_Obstacle> activeObstacles = [];
    public readonly Dictionary<int, Queue<ObstacleType>> recentRedSpawns = new() { [0] = new(), [1] = new() };
    public readonly Dictionary<int, Queue<ObstacleType>> recentBlueSpawns = new() { [0] = new(), [1] = new() };

    /// <summary>Where the draws come from; tests seed it.</summary>
    public Rng Random = new(Environment.TickCount);

    /// <summary>Seconds of match time, read from the shell; tests may replace it.</summary>
    public Func<int> ElapsedSeconds = DorvaneShell.ElapsedSeconds;

    Dorvane_GameplayManager? Game => Dorvane_GameplayManager.Current;

    Dorvane_GameSettings Settings => Game?.GameSettings ?? new Dorvane_GameSettings();

    public void StartGame()
    {
        isGameRunning = true;
        StartRoutine(WaveRoutine, SpawnObstaclesRoutine());
    }

    /// <summary>Stops new waves; a wave under way still places its obstacles.</summary>
    public void EndGame()
    {
        isGameRunning = false;
        StopRoutine(WaveRoutine);
    }

    public List<Dorvane_Obstacle> GetActiveObstacles() => activeObstacles;

    public void RemoveObstacle(Entity? obj)
    {
        if (obj?.GetComponent<Dorvane_Obstacle>() is not { } obstacle)
            return;
        obstacle.isWaiting = false;
        obstacle.shouldOscillate = false;
        activeObstacles.Remove(obstacle);
        var pools = obstacle.obstacleColor == ObstacleColor.Blue ? blueObs : redObs;
        var index = (int)obstacle.obstacleType;
        if (index < pools.Length)
            pools[index]?.ReturnToPool(obj);
    }

    /// <summary>The first row whose time lies beyond the elapsed match seconds, or none.</summary>
    public ObstaclesDistanceConfig? CurrentRow()
    {
        var elapsed = ElapsedSeconds();
        foreach (var row in Settings.obstaclesDistanceConfig)
            if (row.time > elapsed)
                return row;
        return null;
    }

    IEnumerator SpawnObstaclesRoutine()
    {
        while (isGameRunning)
        {
            var row = CurrentRow();
            var spacing = row?.minDistance ?? FallbackSpacing;
            StartRoutine(StartObstacleSpawn(row));
            var speed = Game?.Speed ?? Settings.initialSpeed;
            yield return Wait.Seconds(spacing / MathF.Max(speed, 1));
        }
    }

    IEnumerator StartObstacleSpawn(ObstaclesDistanceConfig? row)
    {
        if (!willOscillated)
        {
            willOscillated = true;
            // Past the last row the gaps are the row defaults.
            var min = row?.minOscillationObstacleGap ?? 3;
            var max = row?.maxOscillationObstacleGap ?? 5;
            oscillatingCubeIndex = Random.Range(min, max);
        }
        StartRoutine(SpawnObstacle(ObstacleColor.Red));
        yield return Wait.Seconds(0.3f);
        StartRoutine(SpawnObstacle(ObstacleColor.Blue));
    }

    IEnumerator SpawnObstacle(ObstacleColor color)
    {
        yield return Wait.Seconds(Random.Range(0.1f, 0.3f));
        var red = color == ObstacleColor.Red;
        var pools = red ? redObs : blueObs;
        var recent = red ? recentRedSpawns : recentBlueSpawns;
        var lane = Random.Range(0, 2);
        var x = red ? (lane == 0 ? red1 : red2) : (lane == 0 ? blue1 : blue2);
        var otherX = red ? (lane == 0 ? red2 : red1) : (lane == 0 ? blue2 : blue1);

        var type = GetNonRepeatingObstacleType(recent, pools.Length, lane);
        if (type < 0)
            yield break;
        if (type == (int)ObstacleType.Damage)
            cubeCount++;
        var instance = pools[type]?.GetFromPool(new Vector3(x, DorvaneTuning.CarHeight, zPos), Quaternion.Identity);
        UpdateSpawnQueue(recent, lane, (ObstacleType)type);

        if (instance?.GetComponent<Dorvane_Obstacle>() is not { } obstacle)
            yield break;
        // At or past the index: a Damage cube skipped for an empty pool must not end the sweeps for the match.
        if (type == (int)ObstacleType.Damage && cubeCount >= oscillatingCubeIndex)
        {
            var settings = Settings;
            if (settings.startOscillationTime < ElapsedSeconds())
                obstacle.MakeOscillate(settings.oscillationSpeed, x, otherX, settings.oscillationPause);
            willOscillated = false;
            cubeCount = 0;
        }
        if (!activeObstacles.Contains(obstacle))
            activeObstacles.Add(obstacle);
    }

    /// <summary>A type drawn from the candidates, leaving out the one that has filled the lane's recent queue; -1 for none.</summary>
    public int GetNonRepeatingObstacleType(Dictionary<int, Queue<ObstacleType>> recent, int count, int lane)
    {
        Span<int> candidates = stackalloc int[Math.Max(count, 1)];
        var n = 0;
        ObstacleType? banned = null;
        var q = recent[lane];
        if (q.Count == Settings.MaxRepeats && q.Count > 0)
        {
            var oldest = q.Peek();
            var same = true;
            foreach (var t in q)
                same &= t == oldest;
            if (same)
                banned = oldest;
        }
        for (var t = 0; t < count; t++)
            if (banned is not { } b || (int)b != t)
                candidates[n++] = t;
        return n == 0 ? -1 : candidates[Random.Range(0, n)];
    }

    public void UpdateSpawnQueue(Dictionary<int, Queue<ObstacleType>> recent, int lane, ObstacleType type)
    {
        var q = recent[lane];
        q.Enqueue(type);
        while (q.Count > Settings.MaxRepeats)
            q.Dequeue();
    }
}
