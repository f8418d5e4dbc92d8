/*
 * Keeps a moving track under a ring that stays put: the chunks move, not the player. StartGame
 * resets the run and lays the first stretch. From then on OnUpdate shifts the active chunks,
 * releases those that have fallen behind and calls EnsureAheadCoverage to add new ones at the far
 * end. Until StartGame has set gameManager, OnUpdate does nothing. PreloadChunks only hands its
 * data to the pool and waits for it.
 */
using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Halvex;

/// <summary>
/// Lays chunks end to end from Z 0, scrolls them toward the ring at the speed model's speed, recycles those far
/// behind and keeps the path reaching <see cref="viewAheadDistance"/> in front of the ring. The sum of the scroll
/// steps is the distance travelled.
/// </summary>
public sealed class Halvex_SplinePathGenerator : Component
{
    public Halvex_CollectableSpawner? collectableSpawner;
    public Halvex_PathChunkPool? chunkPool;
    public float viewAheadDistance = HalvexTuning.ViewAheadDistance;
    public float removeBehindDistance = HalvexTuning.RemoveBehindDistance;
    public int maxSpawnsPerFrame = HalvexTuning.MaxSpawnsPerFrame;
    /// <summary>
    /// World units per second: at 10, a frame of 0.02 s moves the path by 0.2.
    /// </summary>
    public float splineMoveSpeed = 10;

    /// <summary>Raised for every chunk laid.</summary>
    public event Action? onSplinePathSpawned;

    /// <summary>
    /// Ordered by Z, rearmost first. Recycling looks only at index 0 and extension only at the last
    /// entry, so chunks must be appended at the far end.
    /// </summary>
    List<Halvex_PathChunk> _active = [];
    Halvex_GameManager? gameManager;
    Transform? _player;
    float _distanceTraveled;
    int _chunksSpawned;
    /// <summary>
    /// Guards against re-entry: onSplinePathSpawned handlers run in the middle of the laying loop,
    /// and a nested call returns at once.
    /// </summary>
    bool _spawning;

    public float GetDistanceTraveled() => _distanceTraveled;

    public int ChunksSpawned => _chunksSpawned;

    public IReadOnlyList<Halvex_PathChunk> GetActiveChunks() => _active;

    public IEnumerator PreloadChunks(IReadOnlyList<Vector2Data> data)
    {
        if (chunkPool is null)
        {
            Log.Error("[SplinePathGenerator] chunkPool not assigned.");
            yield break;
        }
        yield return chunkPool.PreloadChunksWithData(data);
    }

    public void StartGame()
    {
        gameManager = Halvex_GameManager.Instance;
        _active = [];
        _distanceTraveled = 0;
        _chunksSpawned = 0;
        _player = gameManager?.playerManager.IsAlive() == true ? gameManager.playerManager!.Transform : null;
        // Laid before the spawner's Init, so chunks from this first pass are already in _active
        // when it runs.
        EnsureAheadCoverage();
        collectableSpawner?.Init();
    }

    protected override void OnUpdate()
    {
        if (!gameManager.IsAlive() || !gameManager!.gameStarted || gameManager.isGameOver)
            return;
        // With no living player there is no ring position to measure from, so the frame ends
        // before any distance is counted.
        if (!_player.IsAlive())
        {
            _player = gameManager.playerManager.IsAlive() ? gameManager.playerManager!.Transform : null;
            if (_player is null)
                return;
        }
        var step = splineMoveSpeed * Time.DeltaTime;
        _distanceTraveled += step;
        if (step > 0)
            foreach (var chunk in _active)
            {
                var p = chunk.Transform.Position;
                chunk.Transform.Position = p with { Z = p.Z - step };
            }
        var ringZ = _player!.Position.Z;
        // A loop, because one long step can push several chunks out. With the ring at 0 and a
        // removal distance of 20, a chunk ending at -20.5 goes and one ending at -20 stays.
        while (_active.Count > 0 && _active[0].EndWorldZ < ringZ - removeBehindDistance)
        {
            var gone = _active[0];
            _active.RemoveAt(0);
            chunkPool?.Release(gone);
        }
        EnsureAheadCoverage();
    }

    void EnsureAheadCoverage()
    {
        if (_spawning || chunkPool is null)
            return;
        _spawning = true;
        try
        {
            var ringZ = _player.IsAlive() ? _player!.Position.Z : 0;
            var currentEnd = _active.Count > 0 ? _active[^1].EndWorldZ : 0;
            var needed = ringZ + viewAheadDistance;
            if (currentEnd >= needed)
                return;
            // Caps the chunks laid per call, with at least one; a shortfall is made up on later
            // frames. With the end at 30, 100 needed and chunks 40 long, the first reaches 70 and
            // the second 110, which ends the loop.
            for (var n = 0; n < Math.Max(maxSpawnsPerFrame, 1); n++)
            {
                // The first chunk of a run prefers Get and later ones prefer GetRandom; each falls
                // back to the other when it yields null.
                var chunk = _chunksSpawned == 0 ? chunkPool.Get() ?? chunkPool.GetRandom() : chunkPool.GetRandom() ?? chunkPool.Get();
                if (chunk is null)
                {
                    Log.Error(
                        string.Format(
                            System.Globalization.CultureInfo.InvariantCulture,
                            "Pool returned null, pool={0} add Failed={1} active={2} neededZ={3:F2} currentEndZ={4:F2}",
                            chunkPool.AvailableCount,
                            chunkPool.AddressableFailed,
                            _active.Count,
                            needed,
                            currentEnd
                        )
                    );
                    return;
                }
                chunk.Transform.Position = new System.Numerics.Vector3(0, 0, currentEnd);
                onSplinePathSpawned?.Invoke();
                // A chunk without length would leave the end where it was, and the next would land
                // on the same spot. It goes back to the pool and is not counted.
                if (chunk.EndWorldZ - currentEnd <= 0.01f)
                {
                    Log.Error("Zerolength chunk retrieved from pool, releasing and aborting spawn cycle.");
                    chunkPool.Release(chunk);
                    return;
                }
                _active.Add(chunk);
                _chunksSpawned++;
                if (chunk.EndWorldZ < needed)
                    currentEnd = chunk.EndWorldZ;
                else
                    return;
            }
        }
        finally
        {
            // In a finally block so that the early returns, or a throwing handler, cannot leave
            // the guard set and stop the path from growing.
            _spawning = false;
        }
    }
}
