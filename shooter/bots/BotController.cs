using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Navigation;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// The state record of a bot's agent: what it is doing, whom it fights, where it patrols and which dropped pickup it
/// fetches. Its own tick only renews the patrol point now and then; <see cref="BotAI"/> makes the decisions. It
/// carries no networked state and works on the state authority only. An agent is a bot's exactly when it has one.
/// </summary>
public sealed class BotController : NetworkBehaviour
{
    public enum BotState
    {
        Patrol = 0,
        Search = 1,
        Chase = 2,
        Combat = 3,
        Investigate = 4,
        PickupHealthKit = 5,
    }

    Agent? _currentTarget;

    /// <summary>The agent the bot chases or fights; reads as none once that agent is despawned.</summary>
    public Agent? CurrentTarget
    {
        get => _currentTarget is { Object.IsValid: true } t ? t : null;
        set => _currentTarget = value;
    }

    public BotState CurrentState = BotState.Patrol;

    public float _detectionRange = 50;
    public float _attackRange = 30;
    public float _reactionTime = 0.1f;

    /// <summary>The agent template's own detection range, before the match's bot manager widens it.</summary>
    float _ownDetectionRange = -1;

    Agent? _agent;
    BotAI? _botAI;
    float _nextReactionTime;
    Vector3 _lastKnownTargetPosition;
    Vector3 _patrolTarget;
    float _nextPatrolTime;
    NetworkObject? _targetHealthPickup;
    Vector3 _healthPickupPosition;

    public bool IsBotAgent => true;

    public Agent? Agent => _agent;

    public BotAI? BotAI => _botAI;

    public Vector3 GetPatrolTarget() => _patrolTarget;

    public void SetPatrolTarget(Vector3 target) => _patrolTarget = target;

    public float GetDetectionRange() => _detectionRange;

    public float GetAttackRange() => _attackRange;

    public Vector3 GetLastKnownTargetPosition()
    {
        if (CurrentTarget is { } target)
            _lastKnownTargetPosition = target.Transform.Position;
        return _lastKnownTargetPosition;
    }

    public void SetLastKnownTargetPosition(Vector3 position) => _lastKnownTargetPosition = position;

    public void SetTargetHealthPickup(NetworkObject pickup, Vector3 position)
    {
        _targetHealthPickup = pickup;
        _healthPickupPosition = position;
        CurrentState = BotState.PickupHealthKit;
    }

    /// <summary>The pickup being fetched; none once it has gone.</summary>
    public NetworkObject? GetTargetHealthPickup() => _targetHealthPickup is { IsValid: true } p ? p : null;

    public Vector3 GetHealthPickupPosition() => _healthPickupPosition;

    public void ClearHealthPickupTarget()
    {
        _targetHealthPickup = null;
        _healthPickupPosition = Vector3.Zero;
    }

    public void SetBotAI(BotAI botAI) => _botAI = botAI;

    /// <summary>The set-up of a spawn, without starting the decision component again.</summary>
    public void Initialize()
    {
        _agent = GetComponent<Agent>();
        _botAI = GetComponent<BotAI>();
        _patrolTarget = FindSafePatrolTarget(10, 5);
        _nextReactionTime = Time.Now + _reactionTime;
    }

    public override void Spawned()
    {
        if (_ownDetectionRange < 0)
            _ownDetectionRange = _detectionRange;
        _detectionRange = MathF.Max(_ownDetectionRange, Runner?.GetSingleton<BotManager>()?.SightRange ?? 0);
        CurrentTarget = null;
        CurrentState = BotState.Patrol;
        ClearHealthPickupTarget();
        _nextPatrolTime = 0;
        _agent = GetComponent<Agent>();
        _botAI = GetComponent<BotAI>();
        _botAI?.Initialize(this);
        _patrolTarget = FindSafePatrolTarget(10, 5);
        _nextReactionTime = Time.Now + _reactionTime;
    }

    public override void FixedUpdateNetwork()
    {
        // The clock first: most ticks fall between two reactions, and whether the agent lives is networked state.
        var now = Time.Now;
        if (now < _nextReactionTime || !HasStateAuthority || _agent is not { IsAlive: true })
            return;
        if (CurrentState == BotState.Patrol)
            UpdatePatrolBehavior(now);
        _nextReactionTime = now + _reactionTime;
    }

    void UpdatePatrolBehavior(float now)
    {
        if (now < _nextPatrolTime || Vector3.Distance(Transform.Position, _patrolTarget) >= 5)
            return;
        _patrolTarget = FindSafePatrolTarget(15, 5);
        _nextPatrolTime = now + GlobalRandom.Range(3f, 8f);
    }

    NavMesh? Mesh => Entity.World?.GetNavMesh();

    /// <summary>Of a few random mesh points around the bot, the one farthest from the mesh's edges; else where it stands.</summary>
    public Vector3 FindSafePatrolTarget(float searchRadius, int attempts)
    {
        var position = Transform.Position;
        if (Mesh is not { } mesh)
            return position;
        var bestScore = 0f;
        var best = position;
        for (var i = 0; i < attempts; i++)
        {
            var offset = GlobalRandom.InsideUnitCircle * searchRadius;
            var sample = position + new Vector3(offset.X, 0, offset.Y);
            if (!mesh.SamplePosition(sample, 10, out var hit))
                continue;
            var score = CheckPositionSafety(mesh, hit.Position, 2, bestScore);
            if (score > bestScore)
            {
                bestScore = score;
                best = hit.Position;
            }
        }
        return best;
    }

    /// <summary>
    /// The distance to the nearest mesh edge seen from the point along the eight directions, probing every half
    /// metre up to a metre beyond the distance wanted; the largest float when none is seen. A caller that only
    /// wants a point beating <paramref name="toBeat"/> gets the first distance at or under it as soon as it is seen.
    /// </summary>
    public static float CheckPositionSafety(
        NavMesh mesh,
        Vector3 position,
        float desiredSafetyDistance,
        float toBeat = float.NegativeInfinity
    )
    {
        var result = float.MaxValue;
        var start = mesh.RayStart(position);
        foreach (var direction in NavEdges.Directions)
        {
            for (var step = 0.5f; step <= desiredSafetyDistance + 1 + 1e-4f; step += 0.5f)
            {
                var probe = position + direction * step;
                // The walk first: one that reaches the probe ends on the polygon under it, which shows the floor
                // there without a search of the mesh around the probe.
                var blocked = mesh.Raycast(start, probe, out var hit);
                if (!mesh.HasFloorWithin(probe, 0.3f, hit.Polygon))
                {
                    result = MathF.Min(result, step);
                    break;
                }
                if (blocked)
                {
                    result = MathF.Min(result, hit.Distance);
                    break;
                }
            }
            // The smallest distance only falls from here: it can no longer beat the point to beat.
            if (result <= toBeat)
                return result;
        }
        return result;
    }
}
