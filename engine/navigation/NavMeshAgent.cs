using System.Numerics;

namespace Tellimo.Engine.Navigation;

public enum ObstacleAvoidance
{
    None,
    Low,
    Medium,
    Good,
    High,
}

/// <summary>
/// Follows paths on its scene's navigation mesh. Give it a destination; each frame it steers toward the next corner
/// (<see cref="DesiredVelocity"/>), speeds up and brakes within <see cref="Acceleration"/>, turns within
/// <see cref="AngularSpeed"/>, and steps around other agents. With <see cref="UpdatePosition"/> on it moves its entity
/// along the floor itself; with it off it only plans and steers, and takes the entity's position at every step, so
/// something else (a character controller) can move the body.
/// </summary>
public sealed partial class NavMeshAgent : Component, ISceneFiled
{
    /// <summary>How far above or below the floor the agent still counts as on the mesh.</summary>
    const float OnMeshTolerance = 0.6f;

    /// <summary>A corner counts as reached this close (in the plane).</summary>
    const float CornerReach = 0.3f;

    /// <summary>How far inside a polygon's sides and tolerance a set position must be for the polygon to stand without a look-up.</summary>
    const float PlainlyInside = 1e-3f;

    /// <summary>Least time between replans when the agent has left its path's corridor.</summary>
    const float ReplanInterval = 0.25f;

    readonly NavPath path = new();
    readonly NavPath scratchPath = new();
    NavWorld? nav;
    NavMesh? explicitMesh;
    NavMesh? usedMesh;
    Vector3 position;
    Vector3 lastPosition;
    int polygon = -1;

    /// <summary>The box of <see cref="boxPolygon"/> on <see cref="boxMesh"/>, the polygon last found under the agent.</summary>
    NavPolyBox box;
    NavMesh? boxMesh;
    int boxPolygon = -1;
    int corner;
    int corridor;
    bool pending;
    bool hasPath;

    /// <summary>Whether the agent has stepped since it was enabled, so that its last position is one it stood at.</summary>
    bool stepped;
    float sinceReplan;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the entity turns toward its heading (with <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Metres per second squared, to speed up and to brake.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Stops this close to the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slows down on the approach to the destination, so as to stop there.</summary>
    public bool AutoBraking { get; set; } = true;

    public float Radius { get; set; } = 0.5f;

    public ObstacleAvoidance Avoidance { get; set; } = ObstacleAvoidance.Good;

    /// <summary>The agent moves its entity. Off: it follows the entity instead, and only steers.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its entity toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is while keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The mesh walked on: the scene's (<see cref="NavMeshRegistry.GetNavMesh"/>) unless one is set here.</summary>
    public NavMesh? Mesh
    {
        get => explicitMesh ?? (Entity?.World is { } w ? w.GetNavMesh() : null);
        set => explicitMesh = value;
    }

    /// <summary>The simulated position, on the floor when on the mesh.</summary>
    public Vector3 NextPosition
    {
        get => position;
        set
        {
            position = value;
            // Set from outside, the position may be anywhere. The last polygon still answers when it holds the
            // point well inside its sides and floor, where none of its neighbours reaches and floors of other levels
            // lie an agent's height away: the polygon a full look-up would find.
            Relocate(PlainlyInside);
        }
    }

    public Vector3 Velocity { get; private set; }

    /// <summary>Where the agent wants to go this instant: toward the next corner at its speed, braking and avoiding included. Horizontal.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The end of the current path (the reachable point nearest to what was asked).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => hasPath && corner < path.CornerCount ? path[corner] : position;

    public bool HasPath => hasPath;

    /// <summary>True from <see cref="SetDestination"/> until the agent's next step; the path is there already.</summary>
    public bool PathPending => pending;

    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Invalid;

    /// <summary>The current path; read, do not keep.</summary>
    public NavPath Path => path;

    public bool IsOnNavMesh { get; private set; }

    /// <summary>Along the path, from the simulated position to the destination; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || corner >= path.CornerCount)
                return 0;
            var d = Flat(path[corner] - position).Length();
            for (var i = corner + 1; i < path.CornerCount; i++)
                d += Vector3.Distance(path[i - 1], path[i]);
            return d;
        }
    }

    protected override void OnEnable()
    {
        position = lastPosition = Transform.Position;
        stepped = false;
        if (Entity.World is { } world)
        {
            nav = NavMeshRegistry.For(world);
            nav.Agents.Add(this);
        }
        if (EngineHost.Current is { } host)
            NavigationSystem.Ensure(host);
        polygon = -1;
        Relocate();
    }

    protected override void OnDisable()
    {
        nav?.Agents.Remove(this);
        nav = null;
        Velocity = DesiredVelocity = Vector3.Zero;
    }

    /// <summary>Moved to another scene while enabled: steps, and avoids, with that scene's agents on its mesh.</summary>
    void ISceneFiled.Refile()
    {
        nav?.Agents.Remove(this);
        nav = Entity.World is { } world ? NavMeshRegistry.For(world) : null;
        nav?.Agents.Add(this);
    }

    /// <summary>Plans a path to <paramref name="target"/> from where the agent stands. False when the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!UpdatePosition && Entity is not null)
            position = Transform.Position;
        var mesh = Mesh;
        if (mesh is null || !mesh.FindPath(position, target, path))
        {
            ResetPath();
            return false;
        }
        hasPath = true;
        pending = true;
        corner = Math.Min(1, path.CornerCount - 1);
        corridor = 0;
        Destination = path.End;
        sinceReplan = 0;
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        path.Clear();
        hasPath = false;
        pending = false;
        corner = 0;
    }

    /// <summary>Puts the agent (and its entity) on the mesh point nearest to <paramref name="target"/>; drops the path.
    /// False, and nothing moves, when no mesh lies within the mesh's snap distance.</summary>
    public bool Warp(Vector3 target)
    {
        var mesh = Mesh;
        if (mesh is null || !mesh.SamplePosition(target, mesh.Settings.SnapDistance, out var hit))
            return false;
        ResetPath();
        position = lastPosition = hit.Position;
        Velocity = DesiredVelocity = Vector3.Zero;
        Transform.Position = position;
        polygon = hit.Polygon;
        IsOnNavMesh = true;
        return true;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
