/*
 * Checks which placings the scoreboard shows when the list is longer than its rows, by turning a
 * ScoreboardWindow into a plain list of placings.
 */
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI.Hud;

public sealed class ScoreboardWindowTests
{
    // Placings shown, 1-based; 0 marks the gap.
    static int[] Shown(int count, int local, int max = 10, int fixedFirst = 3)
    {
        var w = ScoreboardWindow.For(count, local, max, fixedFirst);
        var rows = Enumerable.Range(0, w.Rows).Select(r => w.RecordOf(r) + 1).ToList();
        // GapSibling is a sibling index that counts two children ahead of the rows, so 5 puts the
        // gap after the third row.
        if (w.ShowGap)
            rows.Insert(w.GapSibling - 2, 0);
        return [.. rows];
    }

    [Fact]
    public void Below_the_shown_rows_the_top_three_stay_and_a_window_follows_the_local_player()
    {
        // Ten rows minus three fixed leave seven, centred on the local player: 18 gives 15 to 21.
        // Near the end the window shifts back, so 24 of 25 gives 19 to 25.
        Assert.Equal([1, 2, 3, 0, 15, 16, 17, 18, 19, 20, 21], Shown(25, 18));
        Assert.Equal([1, 2, 3, 0, 19, 20, 21, 22, 23, 24, 25], Shown(25, 24));
        Assert.Equal([1, 2, 3, 0, 6, 7, 8, 9, 10, 11, 12], Shown(12, 12));
        Assert.Equal([1, 2, 3, 0, 17, 18, 19, 20, 21, 22, 23], Shown(30, 20));
    }

    [Fact]
    public void Tenth_place_is_the_plain_layout_with_the_gap_after_the_rows()
    {
        var w = ScoreboardWindow.For(12, 10, 10, 3);
        Assert.Equal((10, 0, true, 12), (w.Rows, w.WindowRows, w.ShowGap, w.GapSibling));
        Assert.False(ScoreboardWindow.For(8, 8, 10, 3).ShowGap);
    }

    [Theory]
    [InlineData(5, 12)]
    [InlineData(2, 40)]
    [InlineData(0, 11)]
    public void A_placing_beyond_a_short_list_never_indexes_outside_it(int count, int local)
    {
        // Placings are not re-ranked when players leave, so the local player can be 12th of 5.
        var w = ScoreboardWindow.For(count, local, 10, 3);
        // With a count of 0 the loop never runs and only the row count is checked.
        for (var r = 0; r < w.Rows; r++)
            Assert.InRange(w.RecordOf(r), 0, count - 1);
        Assert.Equal(count, w.Rows);
    }
}
