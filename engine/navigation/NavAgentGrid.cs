using System.Numerics;

namespace Tellimo.Engine.Navigation;

/// <summary>
/// The agents of one scene bucketed by square cells on the ground plane for one step of them all, so avoidance
/// looks only at the cells around an agent instead of at every other agent. The cells are as wide as the farthest
/// two agents could reach each other in the step, so the 3×3 cells around an agent hold everyone it could meet;
/// an agent moving during the step is moved to its new cell at once, so every query sees the positions as they
/// stand, as a full scan would.
/// </summary>
internal sealed class NavAgentGrid
{
    /// <summary>The agents of each cell by its key, the cell's column and row packed in one number: a pair of ints
    /// as a key costs a mixing hash at each of the nine look-ups around every agent.</summary>
    readonly Dictionary<long, List<int>> cells = [];
    readonly Stack<List<int>> spare = [];
    readonly List<long> cellOf = [];
    readonly List<int> candidates = [];
    float cellSize;

    /// <summary>Set for the step by <see cref="Build"/>; off while no step runs or when the agents changed under it.</summary>
    public bool Active { get; private set; }

    /// <summary>The largest radius and speed among the agents, as far as the step has come.</summary>
    public float MaxRadius { get; private set; }

    public float MaxSpeed { get; private set; }

    public float CellSize => cellSize;

    /// <summary>How many agents were bucketed.</summary>
    public int Count => cellOf.Count;

    public void Build(List<NavMeshAgent> agents, float horizon)
    {
        MaxRadius = MaxSpeed = 0;
        for (var i = 0; i < agents.Count; i++)
        {
            MaxRadius = MathF.Max(MaxRadius, agents[i].Radius);
            MaxSpeed = MathF.Max(MaxSpeed, MathF.Max(agents[i].Velocity.Length(), agents[i].Speed));
        }
        // Cells of a power of two in metres, at least 4: the keys stay few however the speeds vary from step to step.
        var wanted = 2 * MaxRadius + 2 * MaxSpeed * horizon;
        var size = 4f;
        while (size < wanted && size < 1 << 16)
            size *= 2;
        if (size != cellSize)
        {
            foreach (var list in cells.Values)
                spare.Push(list);
            cells.Clear();
            cellSize = size;
        }
        foreach (var list in cells.Values)
            list.Clear();
        cellOf.Clear();
        for (var i = 0; i < agents.Count; i++)
        {
            var cell = CellAt(agents[i].NextPosition);
            cellOf.Add(cell);
            Cell(cell).Add(i);
        }
        Active = true;
    }

    /// <summary>After agent <paramref name="index"/> stepped: its cell, radius and speed as they are now.</summary>
    public void Moved(NavMeshAgent agent, int index)
    {
        if (!Active)
            return;
        if (index >= cellOf.Count)
        {
            Active = false;
            return;
        }
        MaxRadius = MathF.Max(MaxRadius, agent.Radius);
        MaxSpeed = MathF.Max(MaxSpeed, agent.Velocity.Length());
        var cell = CellAt(agent.NextPosition);
        if (cell == cellOf[index])
            return;
        cells[cellOf[index]].Remove(index);
        cellOf[index] = cell;
        Cell(cell).Add(index);
    }

    public void End() => Active = false;

    /// <summary>The indices of the agents in the 3×3 cells around <paramref name="at"/>, in no set order.</summary>
    public List<int> Around(Vector3 at)
    {
        candidates.Clear();
        var cx = Coord(at.X);
        var cz = Coord(at.Z);
        for (var x = cx - 1; x <= cx + 1; x++)
        for (var z = cz - 1; z <= cz + 1; z++)
            if (cells.TryGetValue(Key(x, z), out var list))
                candidates.AddRange(list);
        return candidates;
    }

    long CellAt(Vector3 p) => Key(Coord(p.X), Coord(p.Z));

    int Coord(float v) => (int)MathF.Floor(v / cellSize);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    List<int> Cell(long key)
    {
        if (!cells.TryGetValue(key, out var list))
        {
            list = spare.Count > 0 ? spare.Pop() : [];
            list.Clear();
            cells[key] = list;
        }
        return list;
    }
}
