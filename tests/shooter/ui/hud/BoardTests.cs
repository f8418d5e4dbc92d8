/*
 * Checks the HUD's scoreboard, kill feed, in-match table and podium through a HudFixture whose
 * source the tests edit directly. A typical test fills the player list, injects Tab or opens a
 * view, runs time so that fades and layout settle, then reads texts, alphas and rectangles. Bounds
 * turns a component into a min and max corner for the geometry checks. xUnit builds a new instance
 * for each test, so player lists start afresh, while the injected key has to be released in
 * Dispose.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI.Hud;

public sealed class BoardTests : IDisposable
{
    readonly HudFixture hud = new();

    public void Dispose()
    {
        // Some tests end with Tab held, and a failed assertion can skip a release. Input is
        // reached statically, not through the fixture, so the key is let go here.
        Input.InjectKey(Key.Tab, false);
        hud.Dispose();
    }

    /// <summary>
    /// Sets up count players in all, the fixture's own local player included, so only count - 1 are
    /// added. The loop steps over the local position to keep positions unique: Players(4, 2) leaves
    /// the local player at 2 and adds P1, P3 and P4. It relies on a fresh fixture, where index 0 is
    /// the local player.
    /// </summary>
    void Players(int count, int localPosition)
    {
        hud.Source.Players[0]!.Stats.Position = localPosition;
        var position = 1;
        for (var i = 1; i < count; i++, position++)
        {
            if (position == localPosition)
                position++;
            hud.Source.AddPlayer("P" + position, position);
        }
    }

    [Fact]
    public void Holding_tab_shows_the_top_three_a_gap_and_the_window_around_the_local_player()
    {
        Players(25, 18);
        var local = hud.Source.Players[0]!;
        local.Stats.TotalShots = 20;
        local.Stats.TotalHits = 7;
        Input.InjectKey(Key.Tab, true);
        hud.Seconds(0.5);
        var view = hud.View.Scoreboard!;
        Assert.True(view.IsShown);
        Assert.True(view.Fader!.Alpha > 0.8f);
        var rows = view.Board!.Entity.GetComponentsInChildren<UIScoreboardItem>().Where(r => r.Entity.ActiveSelf).ToList();
        // Rows in their order under the parent, the gap among them.
        var order = view
            .Board.Transform.Children.Select(c =>
                c.Entity.GetComponent<UIScoreboardItem>() is { Entity.ActiveSelf: true } r ? r.Position!.Text
                : c == view.Board.RecordsGapSeparator && c.Entity.ActiveSelf ? "gap"
                : null
            )
            .OfType<string>();
        // The local player is 18th, so the window runs three places either way, 15 to 21. Places 4
        // to 14 fall in the gap, and 22 to 25 are left out.
        Assert.Equal(["#1", "#2", "#3", "gap", "#15", "#16", "#17", "#18", "#19", "#20", "#21"], order);
        var me = Assert.Single(rows, r => r.Nickname!.Text == "You");
        // 7 hits from 20 shots make 35.0%.
        Assert.Equal("35.0%", me.AccuracyValue!.Text);
        Assert.Equal(1, me.LocalPlayerBackground!.Alpha);

        Input.InjectKey(Key.Tab, false);
        hud.Seconds(1.5);
        Assert.False(view.IsShown);
        Assert.True(view.Fader.Alpha < 0.01f);
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, with y growing upwards, so Min.Y is
    /// the bottom edge. The component must sit on a RectTransform or the cast throws. TouchFitTests
    /// measures with this too.
    /// </summary>
    internal static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Bounds(Component c)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        return (corners[0], corners[2]);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_held_board_keeps_clear_of_the_minimap_and_holds_its_rows_in_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        Players(25, 18);
        Input.InjectKey(Key.Tab, true);
        hud.Seconds(0.5);
        var board = hud.View.Scoreboard!;
        var canvas = board.Entity.GetComponentInParent<Canvas>()!.Size;
        var (min, max) = Bounds(board);
        var map = Bounds(hud.View.MinimapFrame!.Transform);
        // Board and map may share an edge but not overlap.
        Assert.True(max.X <= map.Min.X, $"board ends at x {max.X}, the map starts at {map.Min.X}");
        Assert.True(min.X >= 0 && max.Y <= canvas.Y, $"board {min}..{max} leaves the {canvas} canvas");
        // With y growing upwards, the smallest Min.Y among the active rows is the bottom of the
        // last row. Inactive rows are left out because they are not on show.
        var lowest = board
            .Board!.Entity.GetComponentsInChildren<UIScoreboardItem>()
            .Where(r => r.Entity.ActiveSelf)
            .Min(r => Bounds(r).Min.Y);
        Assert.True(lowest >= min.Y, $"the last row ends at y {lowest}, below the board's {min.Y}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    public void The_held_board_hides_no_feed_line_under_it_and_the_feed_keeps_its_lines_for_the_release(int width, int height)
    {
        Screen.SetSize(width, height);
        Players(12, 3);
        var local = hud.Source.LocalPlayerRef;
        // Skipping index 0 leaves out the local player, who is the killer in all four lines. The
        // victims are P1, P2, P4 and P5.
        foreach (var victim in hud.Source.Players.Skip(1).Take(4))
            hud.Source.MatchState.Kill(new KillData(local, victim!.PlayerRef, global::Tellimo.Shooter.Agents.EHitType.Rifle, false));
        hud.Seconds(0.5);
        var feed = hud.View.KillFeed!;
        Assert.Equal(4, feed.VisibleFeeds.Count);
        var board = hud.View.Scoreboard!;

        Input.InjectKey(Key.Tab, true);
        hud.Seconds(0.5);
        var (min, max) = Bounds(board);
        // The lines are hidden by alpha and stay active, so their rectangles can still be measured
        // while the board is held.
        var killers = feed.VisibleFeeds.Select(row => Bounds(row.KillerBackground!)).ToList();
        // The feed's killer column lies under the board's right end, so only stepping aside keeps it readable.
        Assert.Contains(killers, k => k.Max.X > min.X && k.Min.X < max.X && k.Max.Y > min.Y && k.Min.Y < max.Y);
        foreach (var row in feed.VisibleFeeds)
            Assert.Equal(0, CanvasGroup.Resolve(row.Entity).Alpha);
        // The board has now been held for eight seconds in all. The count must still be four, or
        // the lines would have run out unseen and the release would have nothing to bring back.
        hud.Seconds(7.5);
        Assert.Equal(4, feed.VisibleFeeds.Count);

        Input.InjectKey(Key.Tab, false);
        hud.Seconds(0.6);
        Assert.Equal(["You", "You", "You", "You"], feed.VisibleFeeds.Select(r => r.Killer!.Text));
        Assert.All(feed.VisibleFeeds, row => Assert.Equal(1, CanvasGroup.Resolve(row.Entity).Alpha));
    }

    [Fact]
    public void The_held_board_shrinks_to_a_short_list_and_grows_with_it()
    {
        Players(4, 2);
        Input.InjectKey(Key.Tab, true);
        hud.Seconds(0.5);
        var board = hud.View.Scoreboard!;
        // Height and Gap are functions, not values, because the layout changes during the test and
        // each call has to measure it again.
        float Height() => Bounds(board).Max.Y - Bounds(board).Min.Y;
        float Gap() =>
            board.Board!.Entity.GetComponentsInChildren<UIScoreboardItem>().Where(r => r.Entity.ActiveSelf).Min(r => Bounds(r).Min.Y)
            - Bounds(board).Min.Y;
        var few = Height();
        // The space under the last row must stay between 4 and 30 units: a lower figure means the
        // row crowds or leaves the board, a higher one that the board did not shrink to the list.
        Assert.InRange(Gap(), 4, 30);
        for (var i = 5; i <= 9; i++)
            hud.Source.AddPlayer("P" + i, i);
        hud.Seconds(1);
        // Five players were added, so the board must grow by more than 5 * 28 = 140 units.
        Assert.True(Height() > few + 5 * 28, $"{Height()} against {few} for four players");
        Assert.InRange(Gap(), 4, 30);
    }

    [Fact]
    public void The_in_match_table_shrinks_to_its_rows_and_keeps_its_top_edge()
    {
        Players(4, 2);
        var table = hud.View.InGameScoreboard!;
        // The table's parent is the panel whose height is measured, so it is the one switched on
        // and compared, while the rows are looked up under the table.
        var panel = table.Entity.Parent!;
        panel.SetActive(true);
        hud.Seconds(0.6);
        float Height() => Bounds(panel.Transform).Max.Y - Bounds(panel.Transform).Min.Y;
        float Top() => Bounds(panel.Transform).Max.Y;
        float Below() =>
            table.Entity.GetComponentsInChildren<UIInGameScoreboardItem>().Where(r => r.Entity.ActiveSelf).Min(r => Bounds(r).Min.Y)
            - Bounds(panel.Transform).Min.Y;
        var (few, top) = (Height(), Top());
        Assert.InRange(Below(), 4, 30);
        for (var i = 5; i <= 9; i++)
            hud.Source.AddPlayer("P" + i, i);
        hud.Seconds(1);
        Assert.True(Height() > few + 5 * 28, $"{Height()} against {few} for four players");
        // The panel may grow only downwards: its top stays within half a unit while the height
        // rises by over 140.
        Assert.Equal(top, Top(), 0.5f);
        Assert.InRange(Below(), 4, 30);
    }

    [Fact]
    public void A_dead_player_keeps_the_weapon_it_died_with_and_a_leaver_is_forgotten()
    {
        var bot = hud.Source.AddPlayer("Skarn", 2);
        var agent = new Tellimo.Shooter.UI.Hud.Demo.DemoAgent();
        agent.WeaponsPart.Slots[2] = new Tellimo.Shooter.UI.Hud.Demo.DemoFirearm(
            "Sniper",
            2,
            global::Tellimo.Shooter.Agents.EHitType.Sniper,
            "Longbow",
            40,
            5
        );
        bot.ActiveAgent = agent;
        // This frame runs while the bot still has its agent. Once ActiveAgent is null there is
        // nothing left to read the weapon from, so the board must have noted it before then.
        hud.Frames();
        var board = hud.View.Scoreboard!.Board!;
        hud.Source.MatchState.Kill(
            new KillData(hud.Source.LocalPlayerRef, bot.PlayerRef, global::Tellimo.Shooter.Agents.EHitType.Rifle, false)
        );
        bot.Stats.IsAlive = false;
        bot.ActiveAgent = null;
        Assert.Equal("Longbow", board.GetWeaponInfo(bot, bot.Stats)!.Value.WeaponName);
        // The bot has to leave the player list before the cleanup, since it is the absence from
        // the list that makes its remembered weapon disposable.
        hud.Source.Players.Remove(bot);
        board.CleanupWeaponCache();
        Assert.Empty(board.WeaponCache);
    }

    [Fact]
    public void A_living_player_with_the_gun_put_away_is_shown_with_the_gun_it_carries_not_bare_hands()
    {
        var bot = hud.Source.AddPlayer("Skarn", 2);
        var agent = new Tellimo.Shooter.UI.Hud.Demo.DemoAgent();
        agent.WeaponsPart.Slots[0] = new Tellimo.Shooter.UI.Hud.Demo.DemoFirearm(
            "Hands",
            0,
            global::Tellimo.Shooter.Agents.EHitType.None,
            "Hands",
            0,
            0
        );
        agent.WeaponsPart.Slots[2] = new Tellimo.Shooter.UI.Hud.Demo.DemoFirearm(
            "Sniper",
            2,
            global::Tellimo.Shooter.Agents.EHitType.Sniper,
            "Longbow",
            40,
            5
        );
        // Slot 0 is in hand and holds the firearm with hit type None, while slot 2 holds the
        // Longbow. The board is expected to look past the current slot.
        agent.WeaponsPart.CurrentSlot = 0;
        bot.ActiveAgent = agent;
        bot.Stats.IsAlive = true;
        hud.Frames();
        Assert.Equal("Longbow", hud.View.Scoreboard!.Board!.GetWeaponInfo(bot, bot.Stats)!.Value.WeaponName);
    }

    [Fact]
    public void The_podium_shows_the_first_three_in_stable_order_and_hides_a_missing_third()
    {
        // The list order is You (2), Tied (2), Winner (1). Sorting by position puts Winner first,
        // and a stable sort keeps You ahead of Tied because it was in the list earlier.
        hud.Source.Players[0]!.Stats.Position = 2;
        var tied = hud.Source.AddPlayer("Tied", 2);
        hud.Source.AddPlayer("Winner", 1).Stats.TotalShots = 0;
        var podium = hud.View.Podium!;
        podium.Open();
        hud.Frames();
        Assert.Equal(["Winner", "You", "Tied"], podium.TopThree.Select(p => p.Nickname));
        Assert.Equal("MATCH RESULTS", podium.TitleText!.Text);
        Assert.Equal("0.0%", podium.FirstPlaceStats!.AccuracyValue!.Text);
        Assert.Equal(new Color(1, 0.84f, 0), podium.FirstPlaceStats.RankBackground!.Color);
        hud.Seconds(1.1);
        Assert.Equal(1, podium.Fade!.Alpha);

        podium.Close();
        hud.Source.Players.Remove(tied);
        // No frame runs after this call, so Open itself must refresh the places, hide the third
        // one now that two players remain, and have the fade at full.
        podium.Open();
        Assert.False(podium.ThirdPlaceStats!.Entity.ActiveSelf);
        Assert.Equal(1, podium.Fade.Alpha);
    }

    [Fact]
    public void At_the_finish_the_match_layers_close_and_the_results_take_the_restart_click()
    {
        var stopped = 0;
        var podium = hud.View.Podium!;
        // The counter stands in for stopping the game, so the test can tell that one click on the
        // restart button reaches this callback exactly once.
        podium.StopGame = () => stopped++;
        // The finished state is set before the podium opens, and the time run afterwards lets the
        // match layers close before visibility is checked and the button clicked.
        hud.Source.MatchState.State = HudMatchState.Finished;
        podium.Open();
        hud.Seconds(1.2);
        Assert.False(hud.View.AgentWidgets!.ActiveSelf);
        Assert.False(hud.Game.IsVisible("Match Panel"));
        hud.Game.Click("Restart Button");
        Assert.Equal(1, stopped);
    }
}
