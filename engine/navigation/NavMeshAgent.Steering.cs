using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Navigation;

public sealed partial class NavMeshAgent
{
    /// <summary>One step of the agent: find itself on the mesh, follow the path, steer, avoid, and move (when it moves itself).</summary>
    internal void Step(NavWorld world, float dt)
    {
        // The scene's mesh as the agents' list of that scene holds it: the agent is filed with its entity's scene.
        var mesh = explicitMesh ?? world.Mesh;
        if (!ReferenceEquals(mesh, usedMesh))
        {
            usedMesh = mesh;
            polygon = -1;
            if (hasPath && mesh is not null)
                SetDestination(Destination);
        }
        if (!UpdatePosition)
            position = Transform.Position;
        Relocate();
        var wasPending = pending;
        pending = false;
        if (dt <= 0)
            return;
        // Followed from outside, the agent's velocity is how far its entity moved since the last step. Before the first
        // step there is none: a spawned entity is placed after it is enabled, and that jump is not a speed.
        if (!UpdatePosition)
            Velocity = stepped ? Flat(position - lastPosition) / dt : Vector3.Zero;
        lastPosition = position;
        stepped = true;
        sinceReplan += dt;

        if (mesh is null)
        {
            DesiredVelocity = Velocity = Vector3.Zero;
            return;
        }
        if (hasPath && !wasPending)
            FollowCorridor();
        var preferred = Preferred();
        DesiredVelocity = Avoidance == ObstacleAvoidance.None || preferred == Vector3.Zero ? preferred : Avoid(world, preferred);
        if (!UpdatePosition)
            return;

        Velocity = Vectors.MoveTowards(Velocity, DesiredVelocity, Acceleration * dt);
        if (Velocity.LengthSquared() > 1e-8f && IsOnNavMesh)
        {
            position = MoveAlongFloor(mesh, position, position + Velocity * dt);
            lastPosition = position;
            Relocate();
        }
        Transform.Position = position;
        if (UpdateRotation && Velocity.LengthSquared() > 0.01f)
        {
            var facing = Rotations.LookRotation(Vector3.Normalize(Velocity));
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }
    }

    /// <summary>
    /// Finds the polygon under the simulated position, trying the last one first: kept when it holds the position
    /// with <paramref name="inside"/> to spare, or anywhere on it (and a hair beyond) with none.
    /// </summary>
    void Relocate(float inside = 0)
    {
        var mesh = usedMesh ?? Mesh;
        if (mesh is null)
        {
            IsOnNavMesh = false;
            polygon = -1;
            return;
        }
        var margin = inside > 0 ? -inside : 1e-4f;
        var tolerance = OnMeshTolerance - inside;
        if (polygon >= 0 && polygon < mesh.PolygonCount)
        {
            // The last polygon's box is kept on the agent: looked at every step, the mesh's record and heights
            // would miss the cache for each agent. The heights are read only near the floor's height range.
            if (!ReferenceEquals(mesh, boxMesh) || polygon != boxPolygon)
            {
                box = mesh.Box(polygon);
                boxMesh = mesh;
                boxPolygon = polygon;
            }
            if (
                box.ContainsFlat(position.X, position.Z, margin)
                && (
                    box.PlainlyWithin(position.Y, tolerance)
                    || MathF.Abs(mesh.HeightAt(polygon, position.X, position.Z) - position.Y) <= tolerance
                )
            )
            {
                IsOnNavMesh = true;
                return;
            }
        }
        polygon = mesh.Locate(position, OnMeshTolerance);
        IsOnNavMesh = polygon >= 0;
    }

    /// <summary>Passes reached corners, and replans when the agent has wandered off its corridor.</summary>
    void FollowCorridor()
    {
        while (corner < path.CornerCount - 1 && Flat(path[corner] - position).Length() <= CornerReach)
            corner++;
        if (polygon < 0)
            return;
        var at = path.IndexOfPolygon(polygon, corridor);
        if (at >= 0)
        {
            corridor = at;
            return;
        }
        if (sinceReplan >= ReplanInterval && path.IndexOfPolygon(polygon, 0) < 0)
        {
            var target = Destination;
            SetDestination(target);
            pending = false;
        }
    }

    /// <summary>Toward the steering corner at full speed; braking near the end; nothing within the stopping distance.</summary>
    Vector3 Preferred()
    {
        if (!hasPath || IsStopped || path.CornerCount == 0)
            return Vector3.Zero;
        var last = corner >= path.CornerCount - 1;
        // Only the last leg brakes, so the rest of the path is measured only there, where it is one leg long.
        var remaining = last ? RemainingDistance : 0;
        if (last && remaining <= MathF.Max(StoppingDistance, 0.05f))
            return Vector3.Zero;
        var toward = Flat(SteeringTarget - position);
        var length = toward.Length();
        if (length < 1e-5f)
            return Vector3.Zero;
        var speed = Speed;
        if (AutoBraking && last)
            speed = MathF.Min(speed, MathF.Sqrt(2 * Acceleration * MathF.Max(remaining - StoppingDistance, 0)));
        return toward / length * speed;
    }

    /// <summary>Moves in the plane from <paramref name="from"/> toward <paramref name="to"/> on the floor, sliding along an edge it meets.</summary>
    static Vector3 MoveAlongFloor(NavMesh mesh, Vector3 from, Vector3 to)
    {
        if (!mesh.Raycast(from, to, out var hit))
            return hit.Position;
        var stop = hit.Position + hit.Normal * 1e-3f;
        var rest = Flat(to - stop);
        var slide = rest - Vector3.Dot(rest, hit.Normal) * hit.Normal;
        if (slide.LengthSquared() < 1e-10f)
            return stop;
        mesh.Raycast(stop, stop + slide, out var second);
        return second.Hit ? second.Position + second.Normal * 1e-3f : second.Position;
    }
}
