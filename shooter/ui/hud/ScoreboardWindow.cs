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

/// <summary>What both boards do with the players before laying out rows, and the columns their rows share.</summary>
public static class BoardRecords
{
    static readonly Comparison<HudStatistics> ByPosition = PlayerStatisticsComparer.Instance.Compare;

    /// <summary>Fills <paramref name="into"/> with every present player's record by placing; returns the local player's placing (0 when absent).</summary>
    public static int CollectSorted(IHudSource source, List<HudStatistics> into)
    {
        var local = 0;
        // By index, and sorted through a delegate made once: a table refreshes twice a second while it is shown, and
        // a walk through the list's interface or a sort through a comparer object allocates each time.
        var players = source.ActivePlayers;
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i] is not { } player)
                continue;
            var s = player.Statistics;
            into.Add(s);
            if (s.PlayerRef == source.LocalPlayerRef)
                local = s.Position;
        }
        // Placings only: the order among equal placings is left to the sort.
        into.Sort(ByPosition);
        return local;
    }

    public static void WriteColumns(
        HudStatistics statistics,
        string nickname,
        bool showLives,
        Engine.UI.Label? position,
        Engine.UI.Label? name,
        Engine.UI.Label? kills,
        Engine.UI.Label? deaths,
        Engine.UI.Label? score,
        Engine.UI.Label? lives
    )
    {
        position.SetText("#" + HudNumbers.Plain(statistics.Position));
        name.SetText(nickname);
        kills.SetText(HudNumbers.Grouped(statistics.Kills));
        deaths.SetText(HudNumbers.Grouped(statistics.Deaths));
        score.SetText(HudNumbers.Grouped(statistics.Score));
        lives.SetShown(showLives);
        if (showLives)
            lives.SetText(statistics.IsEliminated ? "Eliminated" : HudNumbers.Plain(statistics.ExtraLives));
    }
}
