/*
 * Keeps a queue of inactive path chunks that callers borrow and hand back. The preload coroutine
 * fills it one awaited spawn at a time, shaping each chunk before it is queued. Get and GetRandom
 * activate a chunk as it leaves, and Release deactivates it on return. An empty queue yields null
 * and starts a single background load, so a caller must accept null and ask again later. Once the
 * failure flag is set, both getters return null even if chunks are still queued.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Halvex;

/// <summary>
/// The chunks of the path, made once at scene load from the game's knot data and reused in random order. A failed
/// content load marks the pool as failed for good.
/// </summary>
public sealed class Halvex_PathChunkPool : Component
{
    public int initialPool = HalvexTuning.InitialPool;
    public string checkTemplateAssetReference = "";
    public int zeroXPreloadCount = HalvexTuning.ZeroXPreloadCount;

    readonly Queue<Halvex_PathChunk> _pool = new();
    readonly List<Halvex_PathChunk> scratch = [];
    bool _preloading;
    bool _addressableFailed;
    bool _loadingOne;

    public int AvailableCount => _pool.Count;

    public bool AddressableFailed => _addressableFailed;

    /// <summary>
    /// Also turns false while every chunk is lent out, since it needs at least one in the queue.
    /// </summary>
    public bool IsPreloaded => !_preloading && _pool.Count > 0 && !_addressableFailed;

    protected override void OnCreate() => HalvexShell.InitContent();

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(checkTemplateAssetReference))
        {
            Log.Error("[PathChunkPool] Addressable reference not set.");
            _addressableFailed = true;
        }
    }

    public IEnumerator PreloadChunksWithData(IReadOnlyList<Vector2Data> data)
    {
        if (_preloading || _addressableFailed)
            yield break;
        _preloading = true;
        // Shared by all chunks of this run, so each takes up the records where the last one
        // stopped. Once the records run out, the remaining knots lie on the centre line at the
        // chunk's own spacing.
        var cursor = 0;
        for (var i = 0; i < initialPool; i++)
        {
            var spawn = HalvexShell.Spawn(checkTemplateAssetReference, Transform);
            yield return spawn;
            // A faulted or cancelled spawn counts as null, so its exception is not rethrown here
            // by reading Result.
            var made = spawn.IsCompletedSuccessfully ? spawn.Result : null;
            if (made is null)
            {
                Log.Error("[PathChunkPool] Failed to spawn chunk instance " + i + ".");
                _addressableFailed = true;
                _preloading = false;
                yield break;
            }
            if (made.GetComponent<Halvex_PathChunk>() is not { } chunk)
            {
                Log.Error("[PathChunkPool] The instance lacks Halvex_PathChunk and is released.");
                HalvexShell.Release(made);
                _addressableFailed = true;
                _preloading = false;
                yield break;
            }
            // The first chunks are straight and use up no records.
            if (i < zeroXPreloadCount)
                chunk.Generate(0, true);
            else if (data.Count > 0)
                chunk.GenerateFromVector2Data(0, data, ref cursor);
            else
                chunk.Generate(0, false);
            chunk.SetActive(false);
            _pool.Enqueue(chunk);
            // Waits a frame after every fourth chunk (i = 3, 7, 11) to spread the building work.
            if (i % 4 == 3)
                yield return null;
        }
        _preloading = false;
    }

    public Halvex_PathChunk? Get()
    {
        if (_addressableFailed)
            return null;
        if (_pool.Count > 0)
        {
            var chunk = _pool.Dequeue();
            chunk.SetActive(true);
            return chunk;
        }
        if (!_loadingOne && !_preloading)
            StartRoutine(LoadOneAddressable());
        return null;
    }

    public Halvex_PathChunk? GetRandom()
    {
        if (_addressableFailed || _pool.Count == 0)
            return Get();
        // The pick indexes the copied list below, so it must stay under the queue's count.
        var pick = GlobalRandom.Range(0, _pool.Count);
        // A queue cannot give up an item from its middle, so it is copied out and refilled without
        // the pick: from A, B, C with pick 1, B is returned and A, C stay in order.
        scratch.Clear();
        scratch.AddRange(_pool);
        _pool.Clear();
        for (var i = 0; i < scratch.Count; i++)
            if (i != pick)
                _pool.Enqueue(scratch[i]);
        var chunk = scratch[pick];
        scratch.Clear();
        chunk.SetActive(true);
        return chunk;
    }

    /// <summary>
    /// The chunk keeps its shape for its next use. Release it once per loan, because a second call
    /// would queue it twice.
    /// </summary>
    public void Release(Halvex_PathChunk? chunk)
    {
        if (chunk is null)
            return;
        chunk.SetActive(false);
        _pool.Enqueue(chunk);
    }

    IEnumerator LoadOneAddressable()
    {
        if (_loadingOne || _preloading || _addressableFailed)
            yield break;
        _loadingOne = true;
        var spawn = HalvexShell.Spawn(checkTemplateAssetReference, Transform);
        yield return spawn;
        var made = spawn.IsCompletedSuccessfully ? spawn.Result : null;
        if (made is null)
        {
            Log.Error("[PathChunkPool] On-demand spawn failed.");
            _addressableFailed = true;
        }
        else if (made.GetComponent<Halvex_PathChunk>() is not { } chunk)
        {
            // Unlike a failed spawn, this leaves the failure flag unset, so a later Get on an
            // empty queue can try again.
            Log.Error("[PathChunkPool] Spawned object missing Halvex_PathChunk; releasing.");
            HalvexShell.Release(made);
        }
        else
        {
            chunk.Generate(0, false);
            chunk.SetActive(false);
            _pool.Enqueue(chunk);
        }
        // Reached after all three outcomes; left set, it would block every later on-demand load.
        _loadingOne = false;
    }

    protected override void OnDestroy()
    {
        while (_pool.Count > 0)
            if (_pool.Dequeue() is { } chunk && chunk.IsAlive())
                HalvexShell.Release(chunk.Entity);
    }
}
