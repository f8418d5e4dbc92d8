using System.Numerics;

namespace Tellimo.Engine.Navigation;

public sealed partial class NavMeshAgent
{
    /// <summary>How far ahead, in seconds, avoidance looks for collisions.</summary>
    internal const float Horizon = 1.5f;

    /// <summary>Weight of an early collision against turning aside.</summary>
    const float CollisionWeight = 2.5f;

    /// <summary>Headings tried on each side of the wanted one, by quality: 15° apart up to 90°.</summary>
    static readonly int[] SideSamples = [0, 2, 3, 4, 6];

    /// <summary>
    /// Picks, among headings around the wanted velocity at full and half speed, the one that best trades the turn
    /// against how soon it would meet another agent (whose velocity is taken as it is). Both agents turning a little
    /// makes them pass each other.
    /// </summary>
    Vector3 Avoid(NavWorld world, Vector3 preferred)
    {
        var agents = world.Agents;
        Span<int> near = stackalloc int[16];
        var count = 0;
        var speed = preferred.Length();
        var grid = world.Grid;
        // The cells around this agent hold everyone it could reach, so they give the same neighbours as a full scan.
        if (grid.Active && grid.Count == agents.Count && Radius + grid.MaxRadius + (speed + grid.MaxSpeed) * Horizon <= grid.CellSize)
        {
            // The cells come unsorted. Which neighbours are taken only matters when more are near than are kept:
            // then they are taken in the order of the agents, as a full scan would.
            var around = grid.Around(position);
            count = Near(agents, around, speed, near);
            if (count == near.Length)
            {
                around.Sort();
                count = Near(agents, around, speed, near);
            }
        }
        else
            for (var i = 0; i < agents.Count && count < near.Length; i++)
                if (IsNear(agents[i], speed))
                    near[count++] = i;
        if (count == 0)
            return preferred;
        // What the headings are tried against does not change from one heading to the next: each neighbour is read
        // once, and each heading's direction is worked out once for both speeds.
        Span<Neighbour> neighbours = stackalloc Neighbour[near.Length];
        for (var n = 0; n < count; n++)
            neighbours[n] = new Neighbour(this, agents[near[n]]);
        neighbours = neighbours[..count];
        var sides = SideSamples[(int)Avoidance];
        var heading = MathF.Atan2(preferred.X, preferred.Z);
        Span<Vector2> directions = stackalloc Vector2[2 * SideSamples[^1] + 1];
        directions = directions[..(2 * sides + 1)];
        for (var k = 0; k < directions.Length; k++)
        {
            var offset = (k + 1) / 2 * (k % 2 == 0 ? -1 : 1) * (MathF.PI / 12);
            var angle = heading + offset;
            directions[k] = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        }
        var best = preferred;
        var bestScore = float.PositiveInfinity;
        for (var s = 0; s <= 1; s++)
        {
            var scale = s == 0 ? 1f : 0.5f;
            foreach (var direction in directions)
            {
                var candidate = new Vector3(direction.X, 0, direction.Y) * speed * scale;
                var earliest = Horizon;
                foreach (ref readonly var neighbour in neighbours)
                    earliest = MathF.Min(earliest, neighbour.TimeToCollision(candidate));
                var score = (candidate - preferred).Length() / MathF.Max(speed, 1e-3f) + CollisionWeight * (Horizon - earliest) / Horizon;
                if (score < bestScore - 1e-5f)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
        }
        return best;
    }

    /// <summary>The first of <paramref name="candidates"/> that could meet this agent, as many as fit.</summary>
    int Near(List<NavMeshAgent> agents, List<int> candidates, float speed, Span<int> near)
    {
        var count = 0;
        for (var c = 0; c < candidates.Count && count < near.Length; c++)
            if (IsNear(agents[candidates[c]], speed))
                near[count++] = candidates[c];
        return count;
    }

    /// <summary>Whether <paramref name="other"/> could meet this agent within the horizon, both at their speeds.</summary>
    bool IsNear(NavMeshAgent other, float speed)
    {
        if (ReferenceEquals(other, this) || other.Avoidance == ObstacleAvoidance.None)
            return false;
        var reach = Radius + other.Radius + (speed + other.Velocity.Length()) * Horizon;
        var d = Flat(other.position - position);
        return d.LengthSquared() < reach * reach && MathF.Abs(other.position.Y - position.Y) < 2;
    }

    /// <summary>Another agent as seen from this one: where it is, how fast it goes and how close the two may come.</summary>
    readonly struct Neighbour
    {
        readonly Vector2 offset;
        readonly Vector2 velocity;

        /// <summary>The squared distance beyond touching; below zero when the two already touch.</summary>
        readonly float clearance;

        public Neighbour(NavMeshAgent self, NavMeshAgent other)
        {
            offset = new Vector2(other.position.X - self.position.X, other.position.Z - self.position.Z);
            velocity = new Vector2(other.Velocity.X, other.Velocity.Z);
            var r = self.Radius + other.Radius;
            clearance = offset.LengthSquared() - r * r;
        }

        /// <summary>Seconds until the two discs touch with this agent at <paramref name="velocity"/>; the horizon when they never do.</summary>
        public float TimeToCollision(Vector3 velocity)
        {
            var p = offset;
            var v = new Vector2(velocity.X - this.velocity.X, velocity.Z - this.velocity.Y);
            var c = clearance;
            if (c < 0)
                // Already touching: moving apart is free, moving closer is a collision now.
                return Vector2.Dot(p, v) > 0 ? 0 : Horizon;
            var a = v.LengthSquared();
            var b = Vector2.Dot(p, v);
            if (a < 1e-8f || b <= 0)
                return Horizon;
            var disc = b * b - a * c;
            if (disc < 0)
                return Horizon;
            var t = (b - MathF.Sqrt(disc)) / a;
            return Math.Clamp(t, 0, Horizon);
        }
    }
}
