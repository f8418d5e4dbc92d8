using System.Numerics;

namespace Tellimo.Engine.Navigation;

/// <summary>
/// The agents of one scene bucketed by square cells on the ground plane for one step of them all, so avoidance
/// looks only at the cells around an agent instead of at every other agent. The cells are as wide as the farthest
/// two agents could reach each other in the step, so the 3×3 cells around an agent hold everyone it could meet;
/// an agent moving during the step is moved to its new cell at once, so every query sees the positions as they
/// stand, as a full scan would.
/// </summary>
/// <remarks>
/// The cells are a flat array over the agents' extent, each a chain of agents through <see cref="next"/>: nine
/// array reads round an agent rather than nine hash look-ups. A point beyond the array (an agent that walked out of
/// the extent, or a crowd wider than <see cref="MaxSide"/> cells) counts in the border cell nearest to it. That
/// keeps every pair of neighbouring cells neighbours or one cell, so the cells round an agent still hold everyone
/// it could meet; a border cell merely holds more.
/// </remarks>
internal sealed class NavAgentGrid
{
    /// <summary>Most cells along a side: a few thousand cells to clear at each step, whatever the agents' spread.</summary>
    const int MaxSide = 64;

    /// <summary>The first agent of each cell, row by row; -1 for none.</summary>
    int[] first = [];

    /// <summary>The next agent in the same cell after each agent; -1 at a chain's end.</summary>
    int[] next = [];
    int[] cellOf = [];
    readonly List<int> candidates = [];
    float cellSize;
    float originX;
    float originZ;
    int columns;
    int rows;

    /// <summary>Set for the step by <see cref="Build"/>; off while no step runs or when the agents changed under it.</summary>
    public bool Active { get; private set; }

    /// <summary>The largest radius and speed among the agents, as far as the step has come.</summary>
    public float MaxRadius { get; private set; }

    public float MaxSpeed { get; private set; }

    public float CellSize => cellSize;

    /// <summary>How many agents were bucketed.</summary>
    public int Count { get; private set; }

    public void Build(List<NavMeshAgent> agents, float horizon)
    {
        MaxRadius = MaxSpeed = 0;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < agents.Count; i++)
        {
            MaxRadius = MathF.Max(MaxRadius, agents[i].Radius);
            MaxSpeed = MathF.Max(MaxSpeed, MathF.Max(agents[i].Velocity.Length(), agents[i].Speed));
            var p = agents[i].NextPosition;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        // Cells of a power of two in metres, at least 4: the sizes stay few however the speeds vary from step to step.
        var wanted = 2 * MaxRadius + 2 * MaxSpeed * horizon;
        cellSize = 4f;
        while (cellSize < wanted && cellSize < 1 << 16)
            cellSize *= 2;
        Count = agents.Count;
        if (Count == 0)
        {
            columns = rows = 0;
            Active = true;
            return;
        }
        originX = MathF.Floor(min.X / cellSize);
        originZ = MathF.Floor(min.Y / cellSize);
        columns = Side(max.X, originX);
        rows = Side(max.Y, originZ);
        if (first.Length < columns * rows)
            first = new int[columns * rows];
        Array.Fill(first, -1, 0, columns * rows);
        if (next.Length < Count)
        {
            next = new int[agents.Capacity];
            cellOf = new int[agents.Capacity];
        }
        for (var i = 0; i < Count; i++)
            Link(i, CellAt(agents[i].NextPosition));
        Active = true;
    }

    /// <summary>After agent <paramref name="index"/> stepped: its cell, radius and speed as they are now.</summary>
    public void Moved(NavMeshAgent agent, int index)
    {
        if (!Active)
            return;
        if (index >= Count)
        {
            Active = false;
            return;
        }
        MaxRadius = MathF.Max(MaxRadius, agent.Radius);
        MaxSpeed = MathF.Max(MaxSpeed, agent.Velocity.Length());
        var cell = CellAt(agent.NextPosition);
        if (cell == cellOf[index])
            return;
        // Unlink from the old cell's chain; cells hold a handful of agents, and agents seldom change cells.
        ref var link = ref first[cellOf[index]];
        while (link != index)
            link = ref next[link];
        link = next[index];
        Link(index, cell);
    }

    public void End() => Active = false;

    /// <summary>The indices of the agents in the 3×3 cells around <paramref name="at"/>, in no set order.</summary>
    public List<int> Around(Vector3 at)
    {
        candidates.Clear();
        var cx = Coord(at.X, originX, columns);
        var cz = Coord(at.Z, originZ, rows);
        for (var z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, rows - 1); z++)
        for (var x = Math.Max(cx - 1, 0); x <= Math.Min(cx + 1, columns - 1); x++)
        for (var i = first[z * columns + x]; i >= 0; i = next[i])
            candidates.Add(i);
        return candidates;
    }

    void Link(int index, int cell)
    {
        cellOf[index] = cell;
        next[index] = first[cell];
        first[cell] = index;
    }

    int CellAt(Vector3 p) => Coord(p.Z, originZ, rows) * columns + Coord(p.X, originX, columns);

    /// <summary>The cells from <paramref name="origin"/> to the one holding <paramref name="far"/>, at least one and at most <see cref="MaxSide"/>.</summary>
    int Side(float far, float origin) => Math.Clamp((int)(MathF.Floor(far / cellSize) - origin + 1), 1, MaxSide);

    /// <summary>The cell along one axis, the nearest border cell for a point beyond the array.</summary>
    int Coord(float v, float origin, int side) => (int)Math.Clamp(MathF.Floor(v / cellSize) - origin, 0, side - 1);
}
