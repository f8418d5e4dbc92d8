using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Navigation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Putting agents into the world: a spawn point far from everybody (inside the zone's next circle once it closes),
/// the respawn of a player whose time is up, and the health pickup left where an agent was killed.
/// </summary>
public abstract partial class GameplayMode
{
    /// <summary>Seconds a dropped health pickup stays before it disappears.</summary>
    public const float HealthPickupLifetime = 10;

    /// <summary>How high above the body a dropped pickup floats.</summary>
    public const float HealthPickupLift = 0.5f;

    static readonly float[] EdgeSearchDistances = [0.5f, 1.0f, 1.5f, 2.0f];

    /// <summary>Agents that came back through a respawn, whose gun selection was cancelled for good.</summary>
    readonly HashSet<Agent> _respawnedAgents = [];

    /// <summary>Players that were refused an agent because their template is unknown; each is reported once.</summary>
    readonly HashSet<PlayerRef> _reportedTemplates = [];

    void CollectSpawnPoints()
    {
        _allSpawnPoints.Clear();
        _availableSpawnPoints.Clear();
        Runner!.Scene.FindAll(_allSpawnPoints);
        foreach (var point in _allSpawnPoints)
            if (point.SpawnEnabled)
                _availableSpawnPoints.Add(point);
    }

    /// <summary>Offers only the enabled points inside the circle the zone closes to next (measured flat).</summary>
    public void OnShrinkingAreaAnnounced(Vector3 center, float radius)
    {
        _availableSpawnPoints.Clear();
        foreach (var point in _allSpawnPoints)
        {
            if (!point.SpawnEnabled)
                continue;
            var p = point.Transform.Position;
            var dx = p.X - center.X;
            var dz = p.Z - center.Z;
            if (dx * dx + dz * dz <= radius * radius)
                _availableSpawnPoints.Add(point);
        }
    }

    /// <summary>A random available point at least that far from every agent, halving the distance while none is.</summary>
    public Transform? GetRandomSpawnPoint(float minDistanceFromAgents)
    {
        var count = _availableSpawnPoints.Count;
        if (count == 0)
            return null;
        var d = minDistanceFromAgents;
        var tries = Math.Min(count + 5, 25);
        while (d > 1)
        {
            for (var t = 0; t < tries; t++)
            {
                var point = _availableSpawnPoints[GlobalRandom.Range(0, count)].Transform;
                if (IsFarFromAgents(point.Position, d))
                    return point;
            }
            d *= 0.5f;
        }
        return _availableSpawnPoints[GlobalRandom.Range(0, count)].Transform;
    }

    bool IsFarFromAgents(Vector3 position, float distance)
    {
        if (Game is not { } game)
            return true;
        var square = distance * distance;
        foreach (var player in game.ActivePlayers)
            if (player?.ActiveAgent is { } agent && Vector3.DistanceSquared(agent.Transform.Position, position) < square)
                return false;
        return true;
    }

    /// <summary>
    /// Spawns the player's chosen agent there, owned by the player. A player whose template is unknown gets no
    /// agent: the refusal is logged once and the match goes on without them rather than failing every tick.
    /// </summary>
    /// <param name="beforeSpawned">Set-up of the agent before its behaviours learn they are spawned.</param>
    public Agent? SpawnAgent(PlayerRef player, Vector3 position, Quaternion rotation, Action<Agent>? beforeSpawned = null)
    {
        var runner = Runner!;
        if (Game?.GetPlayer(player) is not { } owner)
            return null;
        var template = owner.AgentTemplate;
        if (template == default || !runner.Templates.ContainsKey(template))
        {
            if (_reportedTemplates.Add(player))
                Log.Error($"[GameplayMode] AgentPrefab: no valid agent template for {player}; the player gets no agent");
            return null;
        }
        var o = runner.Spawn(
            template,
            position,
            rotation,
            player,
            beforeSpawned is null
                ? null
                : (_, spawned) =>
                {
                    if (spawned.GetComponent<Agent>() is { } a)
                        beforeSpawned(a);
                }
        );
        if (o.GetComponent<Agent>() is not { } agent)
        {
            runner.Despawn(o);
            return null;
        }
        _scoredDeaths.Remove(agent);
        _respawnedAgents.Remove(agent);
        runner.SetPlayerAlwaysInterested(player, o, true);
        var statistics = owner.Statistics;
        statistics.IsAlive = true;
        statistics.RespawnTimer = TickTimer.None;
        owner.UpdateStatistics(statistics);
        owner.SetActiveAgent(agent);
        if (agent.Health is { } health)
            health.Died = (_, hit) => AgentDeath(agent, hit);
        return agent;
    }

    public virtual void TrySpawnAgent(Player player) => TrySpawnAgent(player, false);

    /// <summary>A new agent on a random spawn point far from the others; a respawned one is protected for a while.</summary>
    public virtual void TrySpawnAgent(Player player, bool isRespawn)
    {
        var point = GetRandomSpawnPoint(100);
        var position = point?.Position ?? Vector3.Zero;
        var rotation = point?.Rotation ?? Quaternion.Identity;
        if (player.Object is not { } o)
            return;
        if (SpawnAgent(o.InputAuthority, position, rotation) is { } agent && isRespawn)
        {
            _respawnedAgents.Add(agent);
            agent.StartRespawnInvulnerability();
        }
    }

    /// <summary>Replaces a returning player's old agent with a new one; a player who has left is skipped.</summary>
    public void Respawn(PlayerRef player)
    {
        if (Game?.GetPlayer(player) is not { } owner)
            return;
        owner.DespawnAgent();
        TrySpawnAgent(owner, true);
    }

    /// <summary>Leaves a health pickup above the body for a while and tells the bots where to fetch it.</summary>
    public void DropHealthPickup(Agent? victim, Agent? killerAgent)
    {
        if (victim is null || victim.HealthPickupPrefab is not { } template || template == default)
            return;
        var runner = Runner!;
        if (!runner.Templates.ContainsKey(template))
            return;
        var drop = victim.Transform.Position + new Vector3(0, HealthPickupLift, 0);
        var o = runner.Spawn(template, drop, Quaternion.Identity);
        o.Entity.SetActive(true);
        if (o.GetComponent<StaticPickup>() is { } pickup)
            pickup.SetBehaviour(StaticPickup.EBehaviour.Trigger, HealthPickupLifetime);
        var point = drop;
        if (runner.Scene.GetNavMesh() is { } mesh && mesh.SamplePosition(drop, 5, out var hit))
            point = FindSafePositionAwayFromEdges(hit.Position, 2);
        _botManager?.RegisterHealthPickup(o, point, killerAgent);
    }

    /// <summary>The position itself when it is clear of edges, else the first clear mesh point nearby, else the position.</summary>
    public Vector3 FindSafePositionAwayFromEdges(Vector3 position, float safetyDistance)
    {
        if (IsPositionSafeFromEdges(position, safetyDistance) || Runner?.Scene.GetNavMesh() is not { } mesh)
            return position;
        foreach (var distance in EdgeSearchDistances)
        foreach (var direction in NavEdges.Directions)
            if (
                mesh.SamplePosition(position + direction * distance, 1, out var hit)
                && IsPositionSafeFromEdges(hit.Position, safetyDistance)
            )
                return hit.Position;
        return position;
    }

    /// <summary>Whether the mesh goes on at least that far in all eight directions.</summary>
    public bool IsPositionSafeFromEdges(Vector3 position, float safetyDistance)
    {
        if (Runner?.Scene.GetNavMesh() is not { } mesh)
            return false;
        return NavEdges.IsSafeFromEdges(mesh, position, safetyDistance);
    }
}
