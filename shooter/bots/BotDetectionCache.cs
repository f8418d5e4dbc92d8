using System.Numerics;
using System.Runtime.InteropServices;
using Tellimo.Engine;
using Tellimo.Engine.Navigation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// What every bot of the process looks for, gathered once: the living agents of the match, rebuilt at most once a
/// frame, and the health pickups dropped at kills. The data is the process's, not the component's; the component on
/// the bot manager's object only stands as <see cref="Instance"/>. Rows of agents or pickups that have gone, or that
/// belong to another match, are never handed out.
/// </summary>
public sealed class BotDetectionCache : NetworkBehaviour
{
    /// <summary>A living agent of the match and where it stood when the rows were taken.</summary>
    public record struct CachedPlayerData(Agent agent, Vector3 position);

    public record struct CachedHealthPickup(NetworkObject pickup, Vector3 position, float spawnTime, Agent? killerAgent)
    {
        /// <summary>The mesh the pickup's walkable spot was looked up on; null until then.</summary>
        public NavMesh? SampledOn;

        /// <summary>Where a bot walks to take it, and whether that spot lies on the mesh clear of its edges.</summary>
        public Vector3 Landing;
        public bool Reachable;
    }

    /// <summary>How long a dropped pickup is worth walking to, in seconds.</summary>
    public const float PickupLifetime = 10;

    public const int UPDATE_FREQUENCY = 1;

    static readonly List<CachedPlayerData> _cachedTargetPlayers = new(128);
    static readonly List<CachedHealthPickup> _cachedHealthPickups = new(32);
    static long _lastUpdateFrame = -1;
    static int _framesSinceUpdate;
    static NetworkGame? _cachedFor;
    static BotDetectionCache? _instance;

    static BotDetectionCache() => StaticState.Register(ClearAll);

    public static BotDetectionCache? Instance
    {
        get
        {
            if (_instance is { } i && i.IsAlive())
                return i;
            _instance = EngineHost.Current?.Scenes.FindAll<BotDetectionCache>().FirstOrDefault();
            return _instance;
        }
    }

    public override void Spawned() => _instance = this;

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Forgets every row and counter; a match's teardown calls it so the next match starts clean.</summary>
    public static void ClearAll()
    {
        _cachedTargetPlayers.Clear();
        _cachedHealthPickups.Clear();
        _lastUpdateFrame = -1;
        _framesSinceUpdate = 0;
        _cachedFor = null;
    }

    /// <summary>
    /// The target rows, rebuilt when the frame has changed and a query has passed since the last rebuild. A query
    /// for another match's root rebuilds at once: its rows never answer for this one.
    /// </summary>
    public static List<CachedPlayerData> GetCachedTargetPlayers(NetworkGame? networkGame)
    {
        var frame = Time.Frame;
        if (networkGame != _cachedFor && _cachedFor is not null)
            Rebuild(networkGame, frame);
        else if (frame != _lastUpdateFrame && _framesSinceUpdate >= UPDATE_FREQUENCY)
            Rebuild(networkGame, frame);
        else
            _framesSinceUpdate++;
        return _cachedTargetPlayers;
    }

    public static void ForceUpdateCache(NetworkGame? networkGame) => Rebuild(networkGame, Time.Frame);

    static void Rebuild(NetworkGame? networkGame, long frame)
    {
        _lastUpdateFrame = frame;
        _framesSinceUpdate = 0;
        _cachedFor = networkGame;
        UpdatePlayerCache(networkGame);
    }

    static void UpdatePlayerCache(NetworkGame? networkGame)
    {
        _cachedTargetPlayers.Clear();
        if (networkGame?.ActivePlayers is not { } players)
            return;
        for (var i = 0; i < players.Count; i++)
            if (players[i]?.ActiveAgent is { IsAlive: true } agent)
                _cachedTargetPlayers.Add(new(agent, agent.Transform.Position));
    }

    public static int GetTargetPlayerCount() => _cachedTargetPlayers.Count;

    public static int GetHealthPickupCount() => _cachedHealthPickups.Count;

    /// <summary>
    /// The nearest agent within range that passes the visibility test; ties keep the earlier row. The rows in range
    /// are tried nearest first, so the costly test runs only until one passes.
    /// </summary>
    public static Agent? FindNearestTargetPlayer(
        Vector3 botPosition,
        float detectionRange,
        Agent botAgent,
        Func<Agent, bool>? lineOfSightCheck,
        NetworkGame? networkGame = null
    )
    {
        var rows = GetCachedTargetPlayers(networkGame ?? NetworkGameOf(botAgent));
        var runner = botAgent.Runner;
        var inRange = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The distance first: most rows are out of range, and it reads only the row itself.
            var d = Vector3.Distance(botPosition, row.position);
            if (d > detectionRange || row.agent == botAgent || row.agent.Object is not { IsValid: true } o || o.Runner != runner)
                continue;
            InsertByDistance(ref inRange, d, i);
        }
        for (var k = 0; k < inRange; k++)
        {
            var agent = rows[_inRange[k].Row].agent;
            if (lineOfSightCheck is null || lineOfSightCheck(agent))
                return agent;
        }
        return null;
    }

    /// <summary>The rows in range of the current query, nearest first, equal distances in row order.</summary>
    static (float Distance, int Row)[] _inRange = new (float, int)[128];

    static void InsertByDistance(ref int count, float distance, int row)
    {
        if (count == _inRange.Length)
            Array.Resize(ref _inRange, count * 2);
        // Rows come in order, so a later one goes after every earlier one at its distance.
        var at = count;
        while (at > 0 && _inRange[at - 1].Distance > distance)
        {
            _inRange[at] = _inRange[at - 1];
            at--;
        }
        _inRange[at] = (distance, row);
        count++;
    }

    /// <summary>The same query as <see cref="FindNearestTargetPlayer"/>: bots count as targets too.</summary>
    public static Agent? FindNearestHumanPlayer(
        Vector3 botPosition,
        float detectionRange,
        Agent botAgent,
        Func<Agent, bool>? lineOfSightCheck
    ) => FindNearestTargetPlayer(botPosition, detectionRange, botAgent, lineOfSightCheck);

    static NetworkGame? NetworkGameOf(Agent agent) =>
        agent.Runner?.GetSingleton<NetworkGame>() ?? agent.Runner?.Scene.FindFirst<NetworkGame>(includeInactive: true);

    public static void RegisterHealthPickup(NetworkObject? pickup, Vector3 position, Agent? killerAgent)
    {
        if (pickup is null)
            return;
        // Taken, it leaves the list at once rather than at the next bot's look, so nobody else sets out for it.
        if (pickup.GetComponent<StaticPickup>() is { } consumable)
        {
            consumable.PickupConsumed -= OnPickupConsumed;
            consumable.PickupConsumed += OnPickupConsumed;
        }
        _cachedHealthPickups.Add(new(pickup, position, Time.Now, killerAgent));
    }

    static void OnPickupConsumed(StaticPickup pickup)
    {
        if (pickup is not HealthPickup)
            return;
        pickup.PickupConsumed -= OnPickupConsumed;
        RemoveHealthPickup(pickup.Object);
    }

    public static void RemoveHealthPickup(NetworkObject? pickup)
    {
        if (pickup is null)
            return;
        for (var i = _cachedHealthPickups.Count - 1; i >= 0; i--)
            if (_cachedHealthPickups[i].pickup == pickup)
                _cachedHealthPickups.RemoveAt(i);
    }

    /// <summary>
    /// The dropped pickup to walk to and the mesh point beside it: the nearest within reach whose point keeps clear
    /// of edges, the bot's own kill's drop counting as half as far. Pickups taken, gone or older than their lifetime
    /// are pruned first.
    /// </summary>
    public static NetworkObject? GetNearestHealthPickup(Agent? botAgent, float maxDistance, out Vector3 pickupPosition)
    {
        pickupPosition = Vector3.Zero;
        if (botAgent is null)
            return null;
        var now = Time.Now;
        for (var i = _cachedHealthPickups.Count - 1; i >= 0; i--)
        {
            var row = _cachedHealthPickups[i];
            if (!IsAvailable(row.pickup) || now - row.spawnTime > PickupLifetime)
                _cachedHealthPickups.RemoveAt(i);
        }
        if (botAgent.Entity.World?.GetNavMesh() is not { } mesh)
            return null;
        var from = botAgent.Transform.Position;
        var runner = botAgent.Runner;
        var bestScore = float.MaxValue;
        NetworkObject? best = null;
        // A pickup lies still where it fell, so its spot on the mesh is looked up once, not once a bot and a tick.
        var rows = CollectionsMarshal.AsSpan(_cachedHealthPickups);
        for (var i = 0; i < rows.Length; i++)
        {
            ref var row = ref rows[i];
            if (row.pickup.Runner != runner)
                continue;
            if (row.SampledOn != mesh)
            {
                row.SampledOn = mesh;
                row.Reachable = mesh.SamplePosition(row.position, 5, out var hit) && NavEdges.IsSafeFromEdges(mesh, hit.Position, 2);
                row.Landing = hit.Position;
            }
            if (!row.Reachable)
                continue;
            var d = Vector3.Distance(from, row.Landing);
            var score = row.killerAgent == botAgent ? d * 0.5f : d;
            if (score < bestScore && d <= maxDistance)
            {
                bestScore = score;
                best = row.pickup;
                pickupPosition = row.Landing;
            }
        }
        return best;
    }

    /// <summary>A pickup still lies there to be taken: its object is spawned and shown, and nobody has taken it.</summary>
    public static bool IsAvailable(NetworkObject? pickup) =>
        pickup is { IsValid: true } p && p.Entity.ActiveInHierarchy && p.GetComponent<StaticPickup>() is not { Consumed: true };

    public static bool IsPositionSafeFromEdges(NavMesh mesh, Vector3 position, float safetyDistance) =>
        NavEdges.IsSafeFromEdges(mesh, position, safetyDistance);

    /// <summary>Whether the agent is hurt below the health fraction, or its gun below the ammunition fraction.</summary>
    public static bool ShouldBotPickupHealth(Agent? botAgent, float healthThreshold, float ammoThreshold)
    {
        if (botAgent?.Health is not { MaxHealth: > 0 } health)
            return false;
        if (health.CurrentHealth / health.MaxHealth < healthThreshold)
            return true;
        return botAgent.CurrentWeapon is Agents.FirearmWeapon { InitialAmmo: > 0 } gun
            && (float)gun.TotalAmmo / gun.InitialAmmo < ammoThreshold;
    }
}
