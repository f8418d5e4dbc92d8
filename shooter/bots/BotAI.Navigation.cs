using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Navigation;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Bots;

/// <summary>Where the bot walks: destinations by state, kept clear of the mesh's edges, and the move it asks for.</summary>
public sealed partial class BotAI
{
    public const float DESTINATION_UPDATE_COOLDOWN = 0.2f;
    public const float NAVMESH_CHECK_INTERVAL = 0.3f;
    public const float SAFE_DEST_RECHECK_COOLDOWN = 0.5f;
    public const float NAVMESH_CHECK_DISTANCE = 2;
    public const float OFF_NAVMESH_CORRECTION_STRENGTH = 0.3f;
    public const float PATROL_REFRESH_COOLDOWN = 1;
    public const float PATROL_SEARCH_RADIUS = 15;

    /// <summary>The bot keeps this far from the mesh's edges wherever it goes.</summary>
    const float SafetyDistance = 2;

    /// <summary>
    /// The body's capsule is thinner than the margin the mesh keeps from walls, so a bot brushing a wall stands a
    /// hand's width past the mesh's edge. That still counts as on the mesh: it follows its path rather than
    /// stepping back and forth across the edge.
    /// </summary>
    const float OnMeshSlack = 0.25f;

    static readonly float[] EDGE_SEARCH_DIST = [0.5f, 1.0f, 1.5f, 2.0f, 2.5f];

    /// <summary>Seconds between two looks for the main ground to come down on, or to get back to.</summary>
    const float GroundSearchInterval = 0.5f;

    /// <summary>Seconds a bot stands on floor cut off from the main ground before it walks off the edge.</summary>
    const float StrandedTimeLimit = 3;

    /// <summary>How far the main ground is looked for, widening, in metres.</summary>
    static readonly float[] GROUND_SEARCH_DIST = [30, 80, 200];

    Vector3 _avoidanceDirection;
    bool _navMeshPropertiesSet;
    Vector3 _lastDestination;
    float _lastDestinationUpdateTime;
    Vector3 _cachedStandOffPoint;
    float _lastStandOffCalculationTime;
    Agent? _lastStandOffTarget;
    Vector3 _lastValidNavMeshPosition;
    float _lastNavMeshCheckTime;
    Vector3 _lastSafeDestInput;
    Vector3 _lastSafeDestResult;
    float _lastSafeDestTime;
    float _nextPatrolRefreshTime;

    /// <summary>
    /// The boundary check leaves a bot alone until it has stood on the mesh once: one that comes down from the air
    /// would otherwise be put back where it spawned every check, and never land.
    /// </summary>
    bool _hasBeenOnMesh;

    /// <summary>
    /// The point of the main ground the bot heads for straight, over the mesh's edges: while it comes down from the
    /// airplane, and when it has landed on floor it cannot walk off (a roof reached only by lift). Roofs and ledges of
    /// their own are islands of the mesh; a bot stuck on one could never meet anybody, and a battle royale whose last
    /// two stood on two of them would never end.
    /// </summary>
    Vector3? _groundTarget;

    float _nextGroundSearchTime;
    float _nextStrandedCheckTime;

    /// <summary>Since when the bot has stood on floor cut off from the main ground; none while it stands on the main ground.</summary>
    float? _strandedSince;
    bool _leavingIsland;

    /// <summary>Whether the path agent stands on the mesh, or close enough beside it to walk on.</summary>
    bool IsOnMesh(NavMeshAgent nav) => nav.IsOnNavMesh || (Mesh is { } mesh && mesh.SamplePosition(Transform.Position, OnMeshSlack, out _));

    void UpdateMovement()
    {
        if (_navMeshAgent is not { } nav || _botController is not { } controller)
            return;
        var position = Transform.Position;
        nav.NextPosition = position;
        if (!_navMeshPropertiesSet)
        {
            nav.Speed = 3.5f;
            nav.AngularSpeed = 720;
            nav.Acceleration = 12;
            nav.Avoidance = ObstacleAvoidance.Good;
            _navMeshPropertiesSet = true;
        }
        var destination = position;
        // A pickup is taken by walking into it, so the bot goes all the way rather than stopping a metre short.
        nav.StoppingDistance = controller.CurrentState == BotController.BotState.PickupHealthKit ? 0 : 1;
        switch (controller.CurrentState)
        {
            case BotController.BotState.Patrol:
                destination = GetSafeDestinationCached(controller.GetPatrolTarget(), SafetyDistance);
                break;
            case BotController.BotState.Search:
                destination = GetSafeDestinationCached(controller.GetLastKnownTargetPosition(), SafetyDistance);
                break;
            case BotController.BotState.Chase or BotController.BotState.Combat when controller.CurrentTarget is { } target:
                var d = Vector3.Distance(position, target.Transform.Position);
                var band = MathF.Max(_distanceBand * 0.5f, 0.1f);
                if (MathF.Abs(d - _desiredCombatDistance) > band)
                    destination = GetSafeDestinationCached(GetCachedStandOffPoint(target), SafetyDistance);
                else
                    nav.ResetPath();
                break;
            case BotController.BotState.PickupHealthKit:
                var point = controller.GetHealthPickupPosition();
                if (Mesh is { } mesh && mesh.SamplePosition(point, 3, out var hit))
                    point = hit.Position;
                destination = GetSafeDestinationCached(point, SafetyDistance);
                break;
        }
        UpdateNavMeshDestination(destination);
    }

    Vector3 GetCachedStandOffPoint(Agent target)
    {
        var now = Time.Now;
        if (target == _lastStandOffTarget && now - _lastStandOffCalculationTime < 0.2f)
            return _cachedStandOffPoint;
        _cachedStandOffPoint = ComputeStandOffPoint(target, _desiredCombatDistance);
        _lastStandOffTarget = target;
        _lastStandOffCalculationTime = now;
        return _cachedStandOffPoint;
    }

    /// <summary>A mesh point on the line from the target to the bot at the wanted distance, or the nearest fallback.</summary>
    public Vector3 ComputeStandOffPoint(Agent target, float distance) =>
        Mesh is { } mesh
            ? StandOffPoint(mesh, Transform.Position, target.Transform.Position, target.Transform.Forward, distance)
            : Transform.Position;

    /// <summary>
    /// Where a bot at <paramref name="position"/> closes to on its target: the mesh point at the wanted distance on the
    /// line from the target to the bot, or three quarters of it. When neither lies on the mesh (inside a building's
    /// footprint, over water) the nearest point of the bot's own floor to that spot, so the chaser keeps closing
    /// rather than standing where it is, out of range, for good.
    /// </summary>
    public static Vector3 StandOffPoint(NavMesh mesh, Vector3 position, Vector3 at, Vector3 targetForward, float distance)
    {
        var direction = position - at;
        direction.Y = 0;
        if (direction.LengthSquared() < 0.01f)
            direction = Vector3.Cross(targetForward, Vector3.UnitY);
        direction = Vectors.NormalizeSafe(direction);
        var wanted = at + direction * distance;
        if (mesh.SamplePosition(wanted, 2, out var hit))
            return hit.Position;
        if (mesh.SamplePosition(at + direction * MathF.Max(distance * 0.75f, 1), 2, out hit))
            return hit.Position;
        if (mesh.SamplePosition(position, 2, out var here))
        {
            // The bot's own spot lies within the radius, so a point no farther from the wanted spot is always found.
            var floor = mesh.ComponentOf(here.Polygon);
            return mesh.SamplePosition(wanted, Vector3.Distance(position, wanted) + 2, floor, out hit) ? hit.Position : here.Position;
        }
        if (mesh.SamplePosition(at, 5, out hit))
            return hit.Position;
        return position;
    }

    Vector3 GetSafeDestinationCached(Vector3 point, float safety)
    {
        var now = Time.Now;
        if (now - _lastSafeDestTime < SAFE_DEST_RECHECK_COOLDOWN && Vector3.DistanceSquared(point, _lastSafeDestInput) < 1)
            return _lastSafeDestResult;
        _lastSafeDestInput = point;
        _lastSafeDestResult = SafeDestination(point, safety);
        _lastSafeDestTime = now;
        return _lastSafeDestResult;
    }

    /// <summary>
    /// The last point made clear of edges and what was found around it. Its search depends on the point and the mesh
    /// alone, and a patrol point or a pickup's spot is asked for again and again while the bot walks to it.
    /// </summary>
    (NavMesh? Mesh, Vector3 Point, float Safety, bool Sampled, Vector3 OnMesh, Vector3? Clear) _edgeSearch;

    /// <summary>The same as <see cref="GetSafeDestinationAwayFromEdges"/>, the search round the point remembered.</summary>
    Vector3 SafeDestination(Vector3 point, float safety)
    {
        var position = Transform.Position;
        if (Mesh is not { } mesh)
            return position;
        var known = _edgeSearch;
        if (known.Mesh != mesh || known.Point != point || known.Safety != safety)
        {
            var sampled = mesh.SamplePosition(point, 5, out var hit);
            known = (mesh, point, safety, sampled, hit.Position, sampled ? ClearAround(mesh, hit.Position, safety) : null);
            _edgeSearch = known;
        }
        if (!known.Sampled)
            return position;
        return known.Clear ?? ClearTowardBot(mesh, known.OnMesh, position, safety);
    }

    /// <summary>The mesh point nearest to the point when clear of edges, else a clear one around it or toward the bot.</summary>
    public Vector3 GetSafeDestinationAwayFromEdges(Vector3 point, float safety) =>
        Mesh is { } mesh ? AwayFromEdges(mesh, point, Transform.Position, safety) : Transform.Position;

    /// <summary>
    /// For a bot at <paramref name="position"/>: the mesh point nearest to the point when clear of edges, else a clear
    /// one around it or toward the bot, else the mesh point itself; the bot's own spot only when no mesh is near.
    /// </summary>
    public static Vector3 AwayFromEdges(NavMesh mesh, Vector3 point, Vector3 position, float safety) =>
        !mesh.SamplePosition(point, 5, out var hit)
            ? position
            : ClearAround(mesh, hit.Position, safety) ?? ClearTowardBot(mesh, hit.Position, position, safety);

    /// <summary>The mesh point itself when clear of edges, else the first clear one on widening rings round it; none when none is.</summary>
    static Vector3? ClearAround(NavMesh mesh, Vector3 onMesh, float safety)
    {
        if (NavEdges.IsSafeFromEdges(mesh, onMesh, safety))
            return onMesh;
        foreach (var r in EDGE_SEARCH_DIST)
        foreach (var direction in NavEdges.Directions)
            if (mesh.SamplePosition(onMesh + direction * r, 1, out var near) && NavEdges.IsSafeFromEdges(mesh, near.Position, safety))
                return near.Position;
        return null;
    }

    /// <summary>
    /// A clear point on the way from the mesh point back to the bot, or the mesh point itself: on a narrow walk
    /// nothing is clear, and a bot sent to where it stands would never move again.
    /// </summary>
    static Vector3 ClearTowardBot(NavMesh mesh, Vector3 onMesh, Vector3 position, float safety)
    {
        var toBot = Vectors.NormalizeSafe(position - onMesh);
        for (var step = 0.5f; step <= 3 + 1e-4f; step += 0.5f)
            if (mesh.SamplePosition(onMesh + toBot * step, 1, out var near) && NavEdges.IsSafeFromEdges(mesh, near.Position, safety))
                return near.Position;
        return onMesh;
    }

    void UpdateNavMeshDestination(Vector3 point)
    {
        if (_navMeshAgent is not { } nav || Mesh is not { } mesh || !IsOnMesh(nav))
            return;
        if (Vector3.Distance(Transform.Position, point) <= 0.5f)
            return;
        var now = Time.Now;
        if (now - _lastDestinationUpdateTime < DESTINATION_UPDATE_COOLDOWN)
            return;
        if (Vector3.Distance(point, _lastDestination) <= 1)
            return;
        if (!mesh.SamplePosition(point, 5, out var hit))
        {
            nav.ResetPath();
            return;
        }
        if (nav.HasPath && Vector3.Distance(nav.Destination, hit.Position) <= 0.5f)
            return;
        nav.SetDestination(hit.Position);
        _lastDestination = point;
        _lastDestinationUpdateTime = now;
    }

    /// <summary>A fresh patrol point when the current one is reached, unreachable or the bot is stuck; once a second at most.</summary>
    void EnsurePatrolIsMoving()
    {
        if (_botController is not { } controller || _navMeshAgent is not { } nav)
            return;
        var now = Time.Now;
        if (now < _nextPatrolRefreshTime)
            return;
        var needed =
            !nav.HasPath
            || nav.PathStatus == NavPathStatus.Invalid
            || Vector3.Distance(Transform.Position, controller.GetPatrolTarget()) < 2
            || _isStuck;
        if (!needed)
            return;
        controller.SetPatrolTarget(GenerateRandomSafePoint(PATROL_SEARCH_RADIUS, 8));
        _nextPatrolRefreshTime = now + PATROL_REFRESH_COOLDOWN;
    }

    /// <summary>Of a few random points around the bot made clear of edges, the one open in most of the eight directions.</summary>
    public Vector3 GenerateRandomSafePoint(float radius, int attempts)
    {
        var position = Transform.Position;
        if (Mesh is not { } mesh)
            return position;
        var directions = NavEdges.Directions;
        var bestScore = -1;
        var best = position;
        for (var i = 0; i < attempts; i++)
        {
            // Every attempt draws its point, so the shared random sequence moves on alike whatever is looked at.
            var offset = GlobalRandom.InsideUnitCircle * radius;
            // Only a point open all round is kept once found: a later one would have to beat it.
            if (bestScore == directions.Length)
                continue;
            if (!mesh.SamplePosition(position + new Vector3(offset.X, 0, offset.Y), 8, out var hit))
                continue;
            var candidate = GetSafeDestinationAwayFromEdges(hit.Position, SafetyDistance);
            var score = 0;
            var from = mesh.RayStart(candidate);
            // Counting stops once the directions left could not lift the point above the best.
            for (var d = 0; d < directions.Length && score + directions.Length - d > bestScore; d++)
                if (!mesh.Raycast(from, candidate + directions[d] * 2, out _))
                    score++;
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>
    /// Keeps the bot on the mesh: off it, the move steers back toward the nearest mesh point, and a bot more than a
    /// metre off (or with no mesh near) is put back through its controller, which owns the body's position.
    /// </summary>
    void EnforceNavMeshBoundary()
    {
        if (_navMeshAgent is not { } nav || _agent is not { } agent)
            return;
        var now = Time.Now;
        if (now - _lastNavMeshCheckTime < NAVMESH_CHECK_INTERVAL)
            return;
        _lastNavMeshCheckTime = now;
        var position = Transform.Position;
        nav.NextPosition = position;
        if (IsOnMesh(nav))
        {
            _hasBeenOnMesh = true;
            _lastValidNavMeshPosition = position;
            _avoidanceDirection = Vector3.Zero;
            return;
        }
        if (!_hasBeenOnMesh || !agent.IsGrounded || _groundTarget.HasValue)
            return;
        if (Mesh is { } mesh && mesh.SamplePosition(position, NAVMESH_CHECK_DISTANCE, out var hit))
        {
            _avoidanceDirection = Vectors.NormalizeSafe(hit.Position - position);
            if (Vector3.Distance(hit.Position, position) > 1)
            {
                PlaceOnMesh(hit.Position);
                _lastValidNavMeshPosition = hit.Position;
            }
            return;
        }
        if (Vector3.Distance(position, _lastValidNavMeshPosition) > 0.5f)
            PlaceOnMesh(_lastValidNavMeshPosition);
    }

    /// <summary>
    /// Picks the main ground to head for while the bot comes down, or once it is stranded above it; none otherwise. A
    /// stranded bot walks for the edge, jumps what holds it back, and switches its jetpack on to come down softly.
    /// Whether it stands on floor of its own is looked at twice a second: any bot can end up there, pushed off a
    /// lift or blown onto a ledge, not only one that came down from the airplane.
    /// </summary>
    void UpdateGroundTarget()
    {
        // Nearly every tick of nearly every bot ends here: it has stood on the mesh, is not stranded and is not due to
        // look again, so whether it stands or falls changes nothing and has no ground to head for. This answers that
        // without the mesh, the body's place or its controller's state, each a memory fetch of its own per bot.
        if (_hasBeenOnMesh && !_leavingIsland && _strandedSince is null && Time.Now < _nextStrandedCheckTime)
        {
            _groundTarget = null;
            return;
        }
        if (_agent is not { } agent || Mesh is not { LargestComponent: >= 0 } mesh)
        {
            _groundTarget = null;
            _leavingIsland = false;
            return;
        }
        var position = Transform.Position;
        var now = Time.Now;
        if (agent.IsGrounded)
        {
            if (now >= _nextStrandedCheckTime)
            {
                _nextStrandedCheckTime = now + GroundSearchInterval;
                // Off the mesh altogether (a ledge too narrow for it) is stranded too.
                var stranded = !mesh.SamplePosition(position, 1, out var here) || mesh.ComponentOf(here.Polygon) != mesh.LargestComponent;
                _strandedSince = stranded ? _strandedSince ?? now : null;
            }
            _leavingIsland = now - _strandedSince >= StrandedTimeLimit;
        }
        else if (_leavingIsland && agent.RealVelocity.Y < -3 && agent.Jetpack is { IsActive: false } pack)
            pack.Activate();
        var dropping = !agent.IsGrounded && !_hasBeenOnMesh;
        if (!dropping && !_leavingIsland)
        {
            _groundTarget = null;
            return;
        }
        if (_groundTarget.HasValue && now < _nextGroundSearchTime)
            return;
        _nextGroundSearchTime = now + GroundSearchInterval;
        _groundTarget = null;
        foreach (var r in GROUND_SEARCH_DIST)
            if (mesh.SamplePosition(position, r, mesh.LargestComponent, out var ground))
            {
                // Aim a little past the nearest point, so the bot comes down on the ground rather than on its rim.
                var inward = Flat(ground.Position - position);
                _groundTarget = ground.Position + Vectors.NormalizeSafe(inward) * 3;
                return;
            }
    }

    /// <summary>Moves the path agent and the body to a mesh point; the body through its controller, or the next move undoes it.</summary>
    void PlaceOnMesh(Vector3 point)
    {
        _navMeshAgent?.Warp(point);
        if (_agent is { } agent)
            agent.Controller.SetPosition(point);
        else
            Transform.Position = point;
        _lastPosition = point;
    }

    /// <summary>
    /// Counts the time the bot has hardly moved. The threshold is per tick, so it must lie well under a walking
    /// tick's travel (about 8 cm) or a walking bot would count as stuck.
    /// </summary>
    void UpdateStuckDetection()
    {
        var position = Transform.Position;
        if (Vector3.Distance(position, _lastPosition) < _stuckThreshold)
        {
            _stuckTimer += Runner!.DeltaTime;
            if (_stuckTimer >= _stuckTimeLimit)
                _isStuck = true;
        }
        else
        {
            _stuckTimer = 0;
            _isStuck = false;
        }
        _lastPosition = position;
    }

    int _lookFrameYawBits = BitConverter.SingleToInt32Bits(float.NaN);
    Quaternion _inverseLookFrame = Quaternion.Identity;

    /// <summary>
    /// The turn from the world into the frame of a look at <paramref name="yaw"/>. A bot without a target holds its
    /// yaw for many frames, so the turn is kept until the yaw's bits change: the same bits give the same turn.
    /// </summary>
    Quaternion InverseLookFrame(float yaw)
    {
        var bits = BitConverter.SingleToInt32Bits(yaw);
        if (bits != _lookFrameYawBits)
        {
            _inverseLookFrame = Quaternion.Inverse(Rotations.Euler(0, yaw, 0));
            _lookFrameYawBits = bits;
        }
        return _inverseLookFrame;
    }

    /// <summary>The move the bot asks for, in its own frame (x right, z ahead): along the path at 0.8, back to the mesh at 0.6.</summary>
    public Vector3 GetMoveDirection()
    {
        if (_navMeshAgent is not { } nav || _botController is null || _agent is not { } agent || agent.IsInGunSelection)
            return Vector3.Zero;
        // The agent walks in the frame of its look, so that is the frame the move is given in.
        var inverse = InverseLookFrame(agent.Controller.FixedData.LookYaw);
        if (_groundTarget is { } ground)
        {
            var toGround = Flat(ground - Transform.Position);
            return toGround.LengthSquared() < 0.25f ? Vector3.Zero : Vectors.NormalizeSafe(Flat(Vector3.Transform(toGround, inverse)));
        }
        if (_avoidanceDirection == Vector3.Zero || IsOnMesh(nav))
        {
            var desired = nav.DesiredVelocity;
            if (desired.Length() <= 0.1f || !nav.HasPath || nav.PathPending)
                return Vector3.Zero;
            var local = Flat(Vector3.Transform(desired, inverse));
            local = Vectors.NormalizeSafe(local);
            if (_avoidanceDirection.LengthSquared() > 0.0001f)
                local += OFF_NAVMESH_CORRECTION_STRENGTH * Vectors.NormalizeSafe(Flat(Vector3.Transform(_avoidanceDirection, inverse)));
            return Vectors.NormalizeSafe(local) * 0.8f;
        }
        if (_avoidanceDirection.LengthSquared() > 0.0001f)
            return Vectors.NormalizeSafe(Flat(Vector3.Transform(_avoidanceDirection, inverse))) * 0.6f;
        return Vector3.Zero;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
