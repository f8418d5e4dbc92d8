/*
 * Keeps beads coming ahead of the ring and scores what becomes of them. OnStart begins filling the
 * pool and subscribes to new path pieces and used beads; Init opens spawning and places the first
 * beads. After that, both events call SpawnCollectiblesAhead, which starts a staggered batch once
 * its timer has run out, and each placement picks a random knot that is out of sight. A placed
 * bead stays in collectibles until StreakItem or ShatterItem takes it out and returns it to
 * collectiblePool.
 */
using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Halvex;

/// <summary>
/// Places the beads on the path's knots beyond the camera's far-clip band, so they come into sight as the path
/// carries them in; pools them; and turns clean passes and shatters into points, speed and haptics.
/// </summary>
public sealed class Halvex_CollectableSpawner : GenericSingleton<Halvex_CollectableSpawner>
{
    public string collectibleTemplateReference = "";
    public Halvex_SplinePathGenerator? splinePatchGenerator;
    public int collectiblesAhead = HalvexTuning.CollectiblesAhead;
    /// <summary>
    /// With useFarClipForSpawn on, this is only a starting value: a placement raises it when the
    /// far clip asks for more, and it is not lowered again.
    /// </summary>
    public float spawnDistanceAhead = HalvexTuning.SpawnDistanceAhead;
    public bool useFarClipForSpawn = true;
    public float farClipVisibilityFactor = HalvexTuning.FarClipVisibilityFactor;
    public float farClipOffset = HalvexTuning.FarClipOffset;
    public int poolSize = HalvexTuning.ShapePoolSize;
    public float minSpawnInterval = HalvexTuning.MinSpawnInterval;
    public float maxSpawnInterval = HalvexTuning.MaxSpawnInterval;
    public float minZGap = HalvexTuning.MinZGap;
    public float overlapRadius = HalvexTuning.OverlapRadius;
    public int spawnPerEvent = HalvexTuning.SpawnPerEvent;
    public float spawnStaggerDelay = HalvexTuning.SpawnStaggerDelay;
    public float initialSpawnDelay = HalvexTuning.InitialSpawnDelay;

    /// <summary>
    /// Measured in game time. It starts at 0 and so holds nothing back until first set; before the
    /// game start, hasStartedSpawning is the gate.
    /// </summary>
    public float nextSpawnTime;
    public bool hasStartedSpawning;
    public readonly Queue<Entity> collectiblePool = new();
    public readonly List<Entity> collectibles = [];
    /// <summary>
    /// The points of the latest clean pass, not a total.
    /// </summary>
    public int streakScore;

    /// <summary>Raised after every clean pass and every shatter.</summary>
    public event Action? onCollectableConsumed;

    Halvex_GameManager? gameManager;
    Camera? _mainCam;
    float overlapRadiusSqr;
    /// <summary>
    /// Scratch list refilled by each placement. The pick is copied out before the await, so another
    /// placement may clear the list meanwhile.
    /// </summary>
    readonly List<(Halvex_PathChunk Chunk, Vector3 Position, Quaternion Rotation)> _candidates = [];
    bool subscribed;

    public override void Initialize()
    {
        base.Initialize();
        overlapRadiusSqr = overlapRadius * overlapRadius;
    }

    protected override void OnStart()
    {
        // Computed again in case overlapRadius was changed after Initialize; later changes to it
        // have no effect.
        overlapRadiusSqr = overlapRadius * overlapRadius;
        gameManager = Halvex_GameManager.Instance;
        _mainCam = Camera.Main;
        HalvexShell.InitContent();
        // Nothing waits for these loads. A placement that finds the pool still empty requests a
        // bead of its own.
        for (var i = 0; i < poolSize; i++)
            LoadOne().Forget("[Halvex] A shape could not load");
        if (splinePatchGenerator is not null)
            splinePatchGenerator.onSplinePathSpawned += SpawnCollectiblesAhead;
        onCollectableConsumed += SpawnCollectiblesAhead;
        subscribed = true;
    }

    async Task LoadOne()
    {
        var made = await HalvexShell.Spawn(collectibleTemplateReference, Transform);
        if (!this.IsAlive())
            return;
        if (made is null)
        {
            Log.Error("[Halvex] Loading the shape template through the content system failed.");
            return;
        }
        Keep(made);
    }

    void Keep(Entity made)
    {
        made.Transform.SetParent(Transform, worldPositionStays: true);
        made.GetComponent<Halvex_StreakObject>()?.SetParent(Transform);
        made.SetActive(false);
        collectiblePool.Enqueue(made);
    }

    /// <summary>The game start: after the initial delay (real time), the first shapes, then the spawn events.</summary>
    public async void Init()
    {
        await EngineTasks.Delay(initialSpawnDelay, realtime: true);
        if (!this.IsAlive())
            return;
        hasStartedSpawning = true;
        // n counts attempts, not successes, so the loop ends even when no knot is free. With two
        // beads ahead and five wanted it makes three attempts, 0.05 s of real time apart.
        var n = ShapesAhead();
        while (n < collectiblesAhead)
        {
            await SpawnOneCollectibleAsync();
            n++;
            await EngineTasks.Delay(0.05f, realtime: true);
            if (!this.IsAlive())
                return;
        }
        nextSpawnTime = Time.Now + GlobalRandom.Range(minSpawnInterval, maxSpawnInterval);
    }

    /// <summary>
    /// Beads behind the ring, inactive, or under an inactive chunk do not count. Without a live
    /// ring the answer is 0, which reads as room for more, so the placement checks for the ring
    /// itself.
    /// </summary>
    public int ShapesAhead()
    {
        if (gameManager?.playerManager is not { } ring || !ring.IsAlive())
            return 0;
        var z = ring.Transform.Position.Z;
        var n = 0;
        foreach (var c in collectibles)
            if (c.IsAlive() && c.ActiveInHierarchy && c.Transform.Position.Z > z)
                n++;
        return n;
    }

    public void SpawnCollectiblesAhead()
    {
        if (!hasStartedSpawning || Time.Now < nextSpawnTime)
            return;
        // With five wanted and one ahead, four are missing and spawnPerEvent cuts that to three; a
        // surplus becomes 0. The timer below is drawn anew even when nothing was missing.
        var missing = Math.Min(Math.Max(collectiblesAhead - ShapesAhead(), 0), spawnPerEvent);
        if (missing > 0)
            StartRoutine(SpawnStaggered(missing));
        nextSpawnTime = Time.Now + GlobalRandom.Range(minSpawnInterval, maxSpawnInterval);
    }

    IEnumerator SpawnStaggered(int count)
    {
        for (var i = 0; i < count; i++)
        {
            SpawnOneCollectibleAsync().Forget("[Halvex] A shape placement failed");
            // There is no wait after the last bead. A delay of 0 yields null instead of a timed
            // wait.
            if (i < count - 1)
                yield return spawnStaggerDelay > 0 ? Wait.Seconds(spawnStaggerDelay) : null;
        }
    }

    async Task SpawnOneCollectibleAsync()
    {
        if (!gameManager.IsAlive() || !gameManager!.gameStarted || gameManager.isGameOver || splinePatchGenerator is null)
            return;
        if (gameManager.playerManager is not { } ring || !ring.IsAlive())
            return;
        var ringZ = ring.Transform.Position.Z;
        // Counted afresh, since the opening fill or another batch may have added beads after this
        // one was sized.
        if (ShapesAhead() >= collectiblesAhead)
            return;
        // Hidden knots lie around or beyond the far clip, so the search must reach past it: with
        // the tuning values, 60 + 2 * 5 = 70 replaces 30. A ring at Z 100 then admits knots above
        // 100 and up to 170.
        if (useFarClipForSpawn && _mainCam.IsAlive())
            spawnDistanceAhead = MathF.Max(spawnDistanceAhead, _mainCam!.FarClip + 2 * farClipOffset);
        var chunks = splinePatchGenerator.GetActiveChunks();
        if (chunks.Count == 0)
            return;
        _candidates.Clear();
        foreach (var chunk in chunks)
        {
            if (!chunk.IsAlive() || !chunk.Entity.ActiveInHierarchy)
                continue;
            var knots = chunk.GetSpline().Points;
            if (knots.Count < 1)
                continue;
            var toWorld = chunk.Transform.LocalToWorld;
            for (var k = 0; k < knots.Count; k++)
            {
                var p = Vector3.Transform(knots[k], toWorld);
                if (p.Z <= ringZ || p.Z > ringZ + spawnDistanceAhead)
                    continue;
                var hidden = useFarClipForSpawn ? IsOutsideCameraView_ByFarClip(p) : !IsWorldPointVisible(p);
                if (!hidden || Crowded(p))
                    continue;
                // The bead faces along the path: towards the next knot or, at the chunk's last
                // knot, along the step from the previous one. A lone knot, or two no more than
                // 0.01 units apart, gives no usable direction and falls back to +Z.
                var d = Vector3.Zero;
                if (k < knots.Count - 1)
                    d = Vector3.Transform(knots[k + 1], toWorld) - p;
                else if (k > 0)
                    d = p - Vector3.Transform(knots[k - 1], toWorld);
                d = d.LengthSquared() > 0.0001f ? Vector3.Normalize(d) : Vector3.UnitZ;
                _candidates.Add((chunk, p, Rotations.LookRotation(d, Vector3.UnitY)));
            }
        }
        if (_candidates.Count == 0)
            return;
        var pick = _candidates[GlobalRandom.Range(0, _candidates.Count)];
        Entity? item;
        if (collectiblePool.Count > 0)
            item = collectiblePool.Dequeue();
        else
        {
            item = await HalvexShell.Spawn(collectibleTemplateReference, null);
            if (item is null || !this.IsAlive())
            {
                Log.Error("On-demand collectible spawn failed (content).");
                return;
            }
            Keep(item);
            collectiblePool.Dequeue();
            // The chosen chunk may have been retired, or the game may have ended, during the load;
            // the bead then goes to the pool instead of onto the path.
            if (!pick.Chunk.IsAlive() || !pick.Chunk.Entity.ActiveInHierarchy || gameManager.isGameOver)
            {
                collectiblePool.Enqueue(item);
                return;
            }
        }
        // Under the chunk, the bead moves and is hidden with it. The pose is set in world space
        // because the candidates were stored that way.
        item.Transform.SetParent(pick.Chunk.Transform, worldPositionStays: true);
        item.Transform.Position = pick.Position;
        item.Transform.Rotation = pick.Rotation;
        item.SetActive(true);
        item.GetComponent<Halvex_StreakObject>()?.SetRandomStreakType(pick.Rotation, StreakType.NONE);
        // Only a listed bead can score or break: StreakItem and ShatterItem ignore any other.
        collectibles.Add(item);
    }

    bool Crowded(Vector3 p)
    {
        foreach (var c in collectibles)
        {
            if (!c.IsAlive() || !c.ActiveInHierarchy)
                continue;
            var q = c.Transform.Position;
            // With a gap of 4 and a radius of 0.5 the Z test decides alone, since points within
            // 0.5 of each other are also within 4 along Z. The distance matters only once the gap
            // is smaller than the radius.
            if (MathF.Abs(q.Z - p.Z) < minZGap || Vector3.DistanceSquared(q, p) < overlapRadiusSqr)
                return true;
        }
        return false;
    }

    public bool IsWorldPointVisible(Vector3 p)
    {
        if (!_mainCam.IsAlive())
            return false;
        var v = _mainCam!.WorldToViewportPoint(p);
        return v.Z >= 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
    }

    /// <summary>
    /// Depth is measured along the camera's forward direction. With a far clip of 60, a factor of
    /// 0.97 and an offset of 5, a point deeper than 63.2 is hidden, one up to 58.2 is not, wherever
    /// it lies on screen, and in between the viewport decides. Without a camera every point counts
    /// as hidden.
    /// </summary>
    public bool IsOutsideCameraView_ByFarClip(Vector3 p)
    {
        if (!_mainCam.IsAlive())
            return true;
        var cam = _mainCam!.Transform;
        var depth = Vector3.Dot(cam.Forward, p - cam.Position);
        var band = _mainCam.FarClip * farClipVisibilityFactor;
        if (depth > band + farClipOffset)
            return true;
        if (depth <= band)
            return false;
        var v = _mainCam.WorldToViewportPoint(p);
        return !(v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1 && v.Z > 0);
    }

    void ReturnCollectibleToPool(Entity? item)
    {
        if (item is null)
            return;
        if (item.GetComponent<Halvex_StreakObject>() is { } streak)
        {
            streak.ResetCollectible();
            streak.ChangeTheTransform();
        }
        collectiblePool.Enqueue(item);
    }

    /// <summary>A clean pass of <paramref name="item"/> through the ring's opening.</summary>
    public void StreakItem(Entity item)
    {
        // The removal doubles as a guard: a second report of the same bead, as a pass or a
        // shatter, finds nothing to remove and changes nothing.
        if (!collectibles.Remove(item))
            return;
        ReturnCollectibleToPool(item);
        gameManager?.playerManager?.HasStreaked(true);
        var settings = gameManager?.gameSettings ?? new Halvex_GameSettings();
        // With a step of 5 and a limit of 50, passes in a row are worth 5, 10, 15 and so on up to
        // 50, then stay at 50. A shatter starts the climb again.
        if (streakScore < settings.MaxStreakScore)
            streakScore += settings.StreakScore;
        gameManager?.AddStreakScore(streakScore);
        gameManager?.vibrationController?.VibrateHalfSecond();
        gameManager?.pathMovement?.HasStreaked(true);
        onCollectableConsumed?.Invoke();
    }

    /// <summary><paramref name="item"/> broke on the ring's body: the streak ends.</summary>
    public void ShatterItem(Entity item)
    {
        if (!collectibles.Remove(item))
            return;
        ReturnCollectibleToPool(item);
        gameManager?.vibrationController?.VibrateOneSecond();
        streakScore = 0;
        gameManager?.playerManager?.HasStreaked(false);
        gameManager?.pathMovement?.HasStreaked(false);
        onCollectableConsumed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            if (splinePatchGenerator is not null)
                splinePatchGenerator.onSplinePathSpawned -= SpawnCollectiblesAhead;
            onCollectableConsumed -= SpawnCollectiblesAhead;
        }
        // Keeps an entity from being released twice, should it turn up more than once across the
        // list and the pool.
        var seen = new HashSet<Entity>();
        foreach (var c in collectibles)
            if (seen.Add(c))
                HalvexShell.Release(c);
        foreach (var c in collectiblePool)
            if (seen.Add(c))
                HalvexShell.Release(c);
        collectibles.Clear();
        base.OnDestroy();
    }
}
