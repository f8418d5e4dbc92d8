namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// Which records a board's rows show: the first places, and when the local player ranks below the shown rows, a
/// gap and then a window around the local player. Shared by the full and the in-game board.
/// </summary>
public readonly record struct ScoreboardWindow(int FixedRows, int WindowStart, int WindowRows, bool ShowGap, int GapSibling)
{
    /// <summary>The number of rows filled.</summary>
    public int Rows => FixedRows + WindowRows;

    /// <summary>The record shown in row <paramref name="row"/>.</summary>
    public int RecordOf(int row) => row < FixedRows ? row : WindowStart + row - FixedRows;

    /// <param name="count">records in the list</param>
    /// <param name="localPosition">the local player's placing, 1 = best, 0 when not ranked or absent</param>
    /// <param name="siblingsAbove">siblings ahead of the rows under their parent (headers)</param>
    public static ScoreboardWindow For(int count, int localPosition, int maxShown, int fixedFirst, int siblingsAbove = 2)
    {
        if (localPosition <= maxShown)
        {
            var c = Math.Min(maxShown, count);
            return new(c, 0, 0, maxShown < count, c + siblingsAbove);
        }
        var f = Math.Min(Math.Max(fixedFirst, 0), count);
        var n = maxShown - f;
        var start = localPosition - 1 - n / 2;
        if (start + n > count)
            start -= start + n - count;
        // Placings are not re-ranked when players leave, so the local placing can exceed the list: the window
        // must still start after the fixed rows and stay inside the list.
        start = Math.Max(start, f);
        var rows = Math.Max(0, Math.Min(n, count - start));
        return new(f, start, rows, true, f + siblingsAbove);
    }
}
