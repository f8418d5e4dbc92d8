/*
 * Each frame OnUpdate compares the camera's edges with nextSpawnX and the active chunks, lays at
 * most one chunk on the right and returns passed ones to dunePool. SpawnNextDune takes a chunk
 * from the pool or, when it is empty, starts a load and leaves the spawn to a later frame. Timer
 * ticks only store currenTime, which is read when the next chunk's zones are chosen, so chunks
 * already laid keep their shape. OnCreate has to fill zoneSettingsLookup before the first spawn,
 * or types resolve to fallback settings.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Game.Stellune;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.Stellune;
using EventHandler = Tellimo.SDK.Managers.EventHandler;
using ZoneSettings = Tellimo.Game.Stellune.DuneConfigSO.ZoneSettings;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.ZQ;

/// <summary>
/// The endless terrain: lays a new chunk just beyond the camera's right edge and pools the ones far behind its
/// left edge. Which zone types a chunk uses follows the match clock (seconds left, from the timer ticks) through
/// the time phases and the loop-zone map. Chunks load on demand, one at a time, and are never destroyed.
/// </summary>
public sealed partial class ZQ_DuneGenerationManager : Component, INakamaSystemEvents, ISkinnable
{
    /// <summary>
    /// The phases count from this length: a match that starts with 180 seconds left already reads
    /// as 120 elapsed.
    /// </summary>
    public const float assumedTotalGameDuration = 300;

    public Camera? mainCamera;

    /// <summary>Content address of the chunk template.</summary>
    public string duneTemplate = StelluneContent.DuneKey;

    public DuneConfigSO? allZoneConfigSettings;
    public int initialPoolSize = 5;
    /// <summary>
    /// Length of the fallback zone list only; the number of dunes in a chunk comes from
    /// DuneConfigSO.
    /// </summary>
    public int zonesPerDune = 5;
    public float overlapThreshold = 1;
    public float preloadBuffer = 5;
    public float despawnBuffer = 25;

    /// <summary>Keeps away from the game server's timer (a test set-up).</summary>
    public bool isTesting;

    /// <summary>Seconds left in the match, from the last timer tick; 0 until the first.</summary>
    public float currenTime;

    public readonly Queue<ZQ_DuneGeneratorDynamic> dunePool = new();
    public readonly List<ZQ_DuneGeneratorDynamic> activeDunes = [];
    /// <summary>
    /// Where the next chunk starts, equal to the last one's endX. It moves only when a chunk is
    /// really laid, so a failed attempt is repeated at the same place.
    /// </summary>
    public float nextSpawnX;

    bool _isPreloading;
    /// <summary>
    /// Set when a preload fails and not cleared afterwards; it blocks both spawning and taking from
    /// the pool.
    /// </summary>
    bool _addressableFailed;
    bool _loadingSingle;
    bool listeningToServer;
    bool listeningToPractice;

    /// <summary>
    /// A session map replaces this whole table, so an index it omits gets the fallback zones, not
    /// the default entry.
    /// </summary>
    public Dictionary<int, List<ZoneType>> loopZoneMap = DefaultLoopZoneMap();
    public readonly Dictionary<ZoneType, ZoneSettings> zoneSettingsLookup = [];

    /// <summary>
    /// Each dune picks a random entry, so repeats act as weights: in list 0, Flow and Jump fill two
    /// of six places each, Skill and Chain one.
    /// </summary>
    public static Dictionary<int, List<ZoneType>> DefaultLoopZoneMap() =>
        new()
        {
            [0] = [ZoneType.Flow, ZoneType.Jump, ZoneType.Flow, ZoneType.Skill, ZoneType.Jump, ZoneType.Chain],
            [1] = [ZoneType.Flow, ZoneType.Jump, ZoneType.Skill, ZoneType.Jump],
            [2] = [ZoneType.Jump, ZoneType.Skill, ZoneType.Jump, ZoneType.Chain],
            [3] = [ZoneType.Jump, ZoneType.Skill, ZoneType.Chain],
            [4] = [ZoneType.Skill, ZoneType.Chain],
        };

    public bool IsLoading => _loadingSingle || _isPreloading;
    public bool LoadingFailed => _addressableFailed;

    protected override void OnCreate()
    {
        mainCamera ??= Camera.Main;
        zoneSettingsLookup.Clear();
        if (allZoneConfigSettings?.zoneSettings is { } list)
            foreach (var z in list)
                zoneSettingsLookup.TryAdd(z.zoneType, z);
        StelluneContent.Init();
    }

    protected override void OnEnable()
    {
        StelluneShell.RegisterSkinnable("dune", this);
        if (!isTesting && !listeningToServer)
        {
            EventHandler.Instance?.RegisterSystemListener(this);
            listeningToServer = true;
        }
        // Before OnStart has run, the practice timer is left to OnStart; after a later disable,
        // this line subscribes again. The flags keep one subscription each.
        if (started && !listeningToPractice)
            listeningToPractice = StelluneShell.SubscribePracticeTimer(OnGameTimerTick);
    }

    bool started;

    protected override void OnStart()
    {
        started = true;
        LoadJson();
        if (!listeningToPractice)
            listeningToPractice = StelluneShell.SubscribePracticeTimer(OnGameTimerTick);
    }

    protected override void OnDisable()
    {
        if (listeningToServer && EventHandler.TryGet(out var events))
            events.UnregisterSystemListener(this);
        listeningToServer = false;
        if (listeningToPractice)
            StelluneShell.UnsubscribePracticeTimer(OnGameTimerTick);
        listeningToPractice = false;
        StelluneShell.UnregisterSkinnable("dune", this);
    }

    protected override void OnUpdate()
    {
        mainCamera ??= Camera.Main;
        if (mainCamera is null)
            return;
        var halfWidth = mainCamera.OrthographicSize * mainCamera.Aspect;
        var x = mainCamera.Transform.Position.X;
        var right = x + halfWidth;
        var left = x - halfWidth;
        // With the default margins and nextSpawnX at 100, a chunk is laid once the right edge
        // reaches 94.
        if (right + preloadBuffer >= nextSpawnX - overlapThreshold)
            SpawnNextDune(nextSpawnX, GenerateZoneConfig(zonesPerDune, ZoneType.Flow));
        CleanupDunes(left);
    }

    public void SpawnNextDune(float startX) => SpawnNextDune(startX, GenerateZoneConfig(zonesPerDune, ZoneType.Flow));

    public void SpawnNextDune(float startX, List<ZoneSettings> customZoneConfig)
    {
        if (_isPreloading || _addressableFailed)
            return;
        var dune = GetFromPool();
        if (dune is null)
        {
            // LoadOneAsync raises _loadingSingle before its first await, so the following frames
            // do not start a second load.
            if (!_loadingSingle && !_addressableFailed)
                LoadOneAsync().Forget("Stellune dune load");
            return;
        }
        dune.Initialize(startX, customZoneConfig);
        activeDunes.Add(dune);
        // Initialize sets endX before it returns, though the mesh and collider are baked frames
        // later.
        nextSpawnX = dune.endX;
    }

    public void CleanupDunes(float cameraLeft)
    {
        // Backwards, so that RemoveAt does not shift chunks still to be checked. With the left
        // edge at 100 and a buffer of 25, a chunk ending at 74 goes and one ending at 75 stays.
        for (var i = activeDunes.Count - 1; i >= 0; i--)
        {
            var dune = activeDunes[i];
            if (dune.endX < cameraLeft - despawnBuffer)
            {
                ReturnToPool(dune);
                activeDunes.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Does not touch activeDunes; the caller must remove the chunk there, or it would be active
    /// and pooled at once.
    /// </summary>
    public void ReturnToPool(ZQ_DuneGeneratorDynamic dune)
    {
        ToggleDuneRenderers(dune.Entity, false);
        dune.OnHide();
        dunePool.Enqueue(dune);
    }

    public ZQ_DuneGeneratorDynamic? GetFromPool()
    {
        if (_addressableFailed || dunePool.Count == 0)
            return null;
        var dune = dunePool.Dequeue();
        dune.OnReappear();
        ToggleDuneRenderers(dune.Entity, true);
        return dune;
    }

    public static void ToggleDuneRenderers(Entity? obj, bool enable)
    {
        if (obj is null)
            return;
        if (obj.GetComponent<Renderer>() is { } renderer)
            renderer.Enabled = enable;
        if (obj.GetComponent<Engine.Physics2D.EdgeCollider2D>() is { } edge)
            edge.Enabled = enable;
    }

    public void OnGameTimerTick(string value)
    {
        // Text that does not parse, NaN and infinity leave the last good value in place. A tick of
        // "290" makes Elapsed 10.
        if (
            float.TryParse(
                value,
                System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture,
                out var seconds
            ) && float.IsFinite(seconds)
        )
            currenTime = seconds;
    }

    public void OnCountdownStart(string value) { }

    public void OnCountdownTick(string value) { }

    public void OnMatchStart(string value) { }

    public void OnMatchEnd(string value) { }
}
