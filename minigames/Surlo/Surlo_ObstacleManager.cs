/*
 * Turns the player's climb into a column of obstacle groups taken from the pool. The pool's ready
 * event opens spawning and fills the first slot; from then on the update compares the player's
 * height with a threshold that rises by one slot spacing per spawn. That update does nothing
 * unless the match has started and is not over.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>Places one obstacle group every 50 units of height, from "easy" below score 20 and "normal" from then on.</summary>
public sealed class Surlo_ObstacleManager : Component
{
    public Entity? player;
    public string easyObstaclePoolKey = SurloTuning.EasyKey;
    public string normalObstaclePoolKey = SurloTuning.NormalKey;
    public int obstacleIndex;
    public int distanceBetweenObstacles = SurloTuning.DistanceBetweenObstacles;
    public float minDistanceAhead = SurloTuning.MinDistanceAhead;
    public bool isSpawningObstacles;

    Surlo_ObstaclePool? pool;

    protected override void OnStart()
    {
        pool = Surlo_ObstaclePool.Instance;
        if (pool is null)
            return;
        pool.OnPoolReady += OnPoolReady;
        // A pool that finished before this first frame has already raised its event.
        if (pool.IsReady && !isSpawningObstacles)
            OnPoolReady();
    }

    protected override void OnDestroy()
    {
        if (pool is not null)
            pool.OnPoolReady -= OnPoolReady;
    }

    public void OnPoolReady()
    {
        isSpawningObstacles = true;
        SpawnObstacle();
    }

    protected override void OnUpdate()
    {
        if (Surlo_GameManager.instance is not { IsGameStarted: true, isGameOver: false } || !player.IsAlive())
            return;
        if (player!.Transform.Position.Y > minDistanceAhead && isSpawningObstacles)
        {
            // At most one slot is filled per frame here; a player several spacings past the
            // threshold is caught up over the following frames.
            SpawnObstacle();
            minDistanceAhead += distanceBetweenObstacles;
        }
    }

    /// <summary>The key the next slot draws from.</summary>
    public string CurrentKey =>
        (Surlo_GameManager.instance?.Score ?? 0) < SurloTuning.NormalFromScore ? easyObstaclePoolKey : normalObstaclePoolKey;

    public void SpawnObstacle()
    {
        var key = CurrentKey;
        // Height follows from the slot number alone: with a spacing of 50, index 3 lands at y =
        // 150.
        var position = new Vector3(0, obstacleIndex * distanceBetweenObstacles, 0);
        var group = (pool ?? Surlo_ObstaclePool.Instance)?.GetRandomFromPool(key, position, Transform);
        if (group is null)
            Log.Warning("[Surlo_ObstacleManager] No pooled obstacle available for key '" + key + "'.");
        // Advances even when no group came back, so a failed slot stays an empty gap and is not
        // retried.
        obstacleIndex++;
    }
}
