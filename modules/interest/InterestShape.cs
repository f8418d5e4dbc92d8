using Tellimo.Engine;

namespace Tellimo.Modules.Interest;

/// <summary>
/// A volume around its object that turns into area-of-interest cell ids. Each shape caches the cells of its last
/// evaluation and computes them again only when its pose, its parameters or the grid's cell size change.
/// </summary>
public abstract class InterestShape : Component
{
    /// <summary>Fixed for the process: a cache is valid only while its recorded version equals it, so the first evaluation always computes.</summary>
    public static readonly long Version = DateTime.Now.Ticks;

    /// <summary>Applies this shape's cells to <paramref name="cells"/>: Default and Override add them, Exclude removes them.</summary>
    public abstract void GetCells(PlayerInterestView? playerView, HashSet<int> cells, EInterestMode interestMode);

    public abstract void DrawGizmo(PlayerInterestView? playerView);

    public static void CombineCells(HashSet<int> sourceCells, HashSet<int> targetCells, EInterestMode interestMode)
    {
        switch (interestMode)
        {
            // Plain loops over the set's own enumerator: the set operations take any sequence and box it.
            case EInterestMode.Default:
            case EInterestMode.Override:
                foreach (var id in sourceCells)
                    targetCells.Add(id);
                break;
            case EInterestMode.Exclude:
                foreach (var id in sourceCells)
                    targetCells.Remove(id);
                break;
            default:
                throw new NotSupportedException("interestMode");
        }
    }
}
