using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Navigation;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// The mind of a bot's agent, on the state authority only. Every tick it fights (whether to pull the trigger or
/// reload), notices when it is stuck and keeps to the navigation mesh; on the ticks its slot is granted it looks for
/// targets and pickups and plans where to walk. It never moves the body itself: a path agent plans, and the answers
/// it gives the input each frame walk, turn and shoot the agent like a player's hands would.
/// </summary>
public sealed partial class BotAI : NetworkBehaviour, IBotInput
{
    /// <summary>Height of the eye above an agent's feet, for the bot and for whom it looks at.</summary>
    public const float EyeHeight = 1.4f;

    public const int STAGGER_FRAMES = 10;

    BotController? _botController;
    Agent? _agent;
    NavMeshAgent? _navMeshAgent;
    NetworkGame? _networkGame;

    public float _stuckThreshold = 0.01f;
    public float _stuckTimeLimit = 2;
    public float _shootDelay = 0.1f;
    public float _reloadThreshold = 0.3f;
    public float _desiredCombatDistance = 10;
    public float _distanceBand = 2;
    public float _sprintDistance = 15;
    public float _sprintStopDistance = 5;
    public float _healthPickupSearchRange = 30;
    public float _healthThresholdForPickup = 0.7f;

    Vector3 _lastPosition;
    float _stuckTimer;
    bool _isStuck;

    static int _nextBotUpdateId;
    int _botUpdateId = -1;
    int _detectionSlots;
    int _movementSlots;
    bool _shouldUpdateThisFrame;
    bool _shouldUpdateNavMeshThisFrame;

    static BotAI() => StaticState.Register(() => _nextBotUpdateId = 0);

    /// <summary>The visibility test handed to the detection cache, made once rather than at every detection.</summary>
    Func<Agent, bool>? _lineOfSightTest;

    public BotController? Controller => _botController;

    public NavMeshAgent? NavAgent => _navMeshAgent;

    public bool IsStuck => _isStuck;

    public int BotUpdateId => _botUpdateId;

    /// <summary>Hands out stagger slots 0..9 in turn over the whole process.</summary>
    static int NextSlot()
    {
        var id = _nextBotUpdateId;
        _nextBotUpdateId = (_nextBotUpdateId + 1) % STAGGER_FRAMES;
        return id;
    }

    public void Initialize(BotController botController)
    {
        _botController = botController;
        _agent = GetComponent<Agent>();
        _navMeshAgent = GetComponent<NavMeshAgent>();
        // Every respawn passes here: the runner's cached lookup, not a walk of the whole scene.
        _networkGame = Runner?.GetSingleton<NetworkGame>() ?? Runner?.Scene.FindFirst<NetworkGame>(includeInactive: true);
        var position = Transform.Position;
        _lastPosition = position;
        _lastValidNavMeshPosition = position;
        _botUpdateId = NextSlot();
        _detectionSlots = _movementSlots = 0;
        _stuckTimer = 0;
        _isStuck = false;
        _hasBeenOnMesh = false;
        _groundTarget = null;
        _strandedSince = null;
        _nextStrandedCheckTime = 0;
        _leavingIsland = false;
        _nextGroundSearchTime = 0;
        _avoidanceDirection = Vector3.Zero;
        _navMeshPropertiesSet = false;
        _lastDestination = Vector3.Zero;
        _lastDestinationUpdateTime = 0;
        _lastStandOffTarget = null;
        _lastSafeDestTime = float.NegativeInfinity;
        _edgeSearch = default;
        _lastNavMeshCheckTime = 0;
        _nextPatrolRefreshTime = 0;
        _shouldAttack = _shouldReload = false;
        _cachedCombatLoS = false;
        _lastCombatLoSCheckTime = float.NegativeInfinity;
        _sight = (-1, null, default, default, false);
        _isSprinting = false;
        if (_navMeshAgent is not { } nav)
            return;
        nav.Speed = 3.5f;
        nav.AngularSpeed = 120;
        nav.Acceleration = 8;
        nav.StoppingDistance = 1;
        nav.UpdatePosition = false;
        nav.UpdateRotation = false;
        nav.NextPosition = position;
        if (!nav.IsOnNavMesh && Mesh is { } mesh && mesh.SamplePosition(position, 3, out var hit))
            PlaceOnMesh(hit.Position);
        _hasBeenOnMesh = nav.IsOnNavMesh;
    }

    NavMesh? Mesh => _navMeshAgent?.Mesh ?? Entity.World?.GetNavMesh();

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || _agent is not { IsAlive: true } || _botController is null)
            return;
        var s = Runner!.Tick % STAGGER_FRAMES;
        var detectionDue = s == _botUpdateId;
        var movementDue = (s + 2) % STAGGER_FRAMES == _botUpdateId;
        // Each bot counts its own due slots, so the gates thin a bot's work evenly whatever its slot is. The
        // gates are worked out only on a due tick: eight ticks in ten would not read them.
        var (detectionGate, movementGate) = detectionDue || movementDue ? DistanceGates() : (1, 1);
        _shouldUpdateThisFrame = detectionDue && _detectionSlots++ % detectionGate == 0;
        _shouldUpdateNavMeshThisFrame = movementDue && _movementSlots++ % movementGate == 0;

        UpdateCombat();
        UpdateStuckDetection();
        UpdateGroundTarget();
        EnforceNavMeshBoundary();
        if (_shouldUpdateNavMeshThisFrame)
            UpdateMovement();
        if (_shouldUpdateThisFrame)
        {
            UpdateTargetDetection();
            UpdateHealthPickupDetection();
        }
    }

    /// <summary>How many of its due slots a bot uses: all near its target, fewer the farther it is, fewest with none.</summary>
    (int Detection, int Movement) DistanceGates()
    {
        if (_botController?.CurrentTarget is not { } target)
            return (3, 4);
        var d = Vector3.Distance(Transform.Position, target.Transform.Position);
        if (d > 60)
            return (3, 4);
        if (d > 35)
            return (2, 3);
        return (1, 1);
    }

    void UpdateTargetDetection()
    {
        if (_botController is not { } controller || _agent is not { } agent)
            return;
        var target = BotDetectionCache.FindNearestTargetPlayer(
            Transform.Position,
            controller.GetDetectionRange(),
            agent,
            _lineOfSightTest ??= HasLineOfSightToPlayer,
            _networkGame
        );
        UpdateBotState(controller, target);
    }

    void UpdateBotState(BotController controller, Agent? target)
    {
        if (target is not null)
        {
            if (controller.CurrentState == BotController.BotState.PickupHealthKit)
                controller.ClearHealthPickupTarget();
            controller.CurrentTarget = target;
            controller.SetLastKnownTargetPosition(target.Transform.Position);
            var d = Vector3.Distance(Transform.Position, target.Transform.Position);
            controller.CurrentState =
                d <= _desiredCombatDistance + _distanceBand ? BotController.BotState.Combat : BotController.BotState.Chase;
            return;
        }
        if (controller.CurrentTarget is { } lost)
            controller.SetLastKnownTargetPosition(lost.Transform.Position);
        controller.CurrentTarget = null;
        if (controller.CurrentState != BotController.BotState.PickupHealthKit)
            controller.CurrentState = BotController.BotState.Patrol;
    }

    static Vector3 Eye(Agent agent) => agent.Transform.Position + new Vector3(0, EyeHeight, 0);

    bool HasLineOfSightToPlayer(Agent target) => HasLineOfSight(Eye(target), target);

    /// <summary>
    /// A ray from the bot's eye to the point against what its shots hit: clear, or first meeting the agent looked
    /// at, is a line of sight. The nearest hit counts, so nothing behind a wall shows through it. The fight and the
    /// look for targets often ask the same of one tick: the second asking is answered from the first while nobody
    /// has moved.
    /// </summary>
    bool HasLineOfSight(Vector3 point, Agent? target)
    {
        if (_agent is not { } agent || Entity.World?.Physics is not { } physics)
            return false;
        var eye = Eye(agent);
        var tick = Runner!.Tick;
        if (tick == _sight.Tick && target == _sight.Target && eye == _sight.Eye && point == _sight.Point)
            return _sight.Clear;
        var clear = Cast(physics, agent, eye, point, target);
        _sight = (tick, target, eye, point, clear);
        return clear;
    }

    static bool Cast(PhysicsWorld physics, Agent agent, Vector3 eye, Vector3 point, Agent? target)
    {
        var delta = point - eye;
        var length = delta.Length();
        if (length < 1e-4f)
            return true;
        if (!physics.Raycast(eye, delta / length, out var hit, length, agent.HitMask, QueryTriggerInteraction.Ignore))
            return true;
        // Only what hangs under the target can be the target: anything else, the level mostly, is told by its
        // parents alone, without a look through the components of each.
        if (target is null || hit.Collider is not { } collider || !collider.Transform.IsChildOf(target.Transform))
            return false;
        var hitAgent = collider.GetComponentInParent<Agent>();
        return hitAgent is not null && hitAgent == target;
    }

    /// <summary>The last line of sight worked out: on which tick, to whom, between which points, and whether it was clear.</summary>
    (int Tick, Agent? Target, Vector3 Eye, Vector3 Point, bool Clear) _sight = (-1, null, default, default, false);

    void UpdateHealthPickupDetection()
    {
        if (_botController is not { } controller || _agent is not { } agent)
            return;
        if (controller.CurrentState is BotController.BotState.Chase or BotController.BotState.Combat)
            return;
        var needed = NeedsHealth(agent) || NeedsAmmo(agent);
        if (controller.CurrentState == BotController.BotState.PickupHealthKit)
        {
            if (needed && BotDetectionCache.IsAvailable(controller.GetTargetHealthPickup()))
                return;
            controller.ClearHealthPickupTarget();
            controller.CurrentState = BotController.BotState.Patrol;
            EnsurePatrolIsMoving();
            return;
        }
        if (needed && BotDetectionCache.GetNearestHealthPickup(agent, _healthPickupSearchRange, out var point) is { } pickup)
        {
            controller.SetTargetHealthPickup(pickup, point);
            return;
        }
        controller.CurrentState = BotController.BotState.Patrol;
        EnsurePatrolIsMoving();
    }

    bool NeedsHealth(Agent agent) =>
        agent.Health is { MaxHealth: > 0 } health && health.CurrentHealth / health.MaxHealth < _healthThresholdForPickup;

    /// <summary>Any shot fired counts: a pickup fills the gun back to what it started with.</summary>
    static bool NeedsAmmo(Agent agent) => agent.CurrentWeapon is FirearmWeapon { InitialAmmo: > 0 } gun && gun.TotalAmmo < gun.InitialAmmo;
}
