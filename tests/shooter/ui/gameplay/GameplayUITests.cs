/*
 * Drives the match's UI views through a GameplayFixture, whose settable source stands in for a
 * running match. Each test changes player or match state, injects keys or invokes button
 * callbacks, then advances frames or seconds so the views can react before their open state, texts
 * and alphas are checked. Requests the UI sends back, such as stopping the match or changing
 * spectator target, are read as counters on the source's MatchState. A new fixture is built for
 * each test and disposed after it.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI.Gameplay;

public sealed class GameplayUITests : IDisposable
{
    readonly GameplayFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void The_views_lie_in_their_order_and_only_the_default_ones_open()
    {
        var names = match.UI.Views.Select(v => v.GetType().Name).ToList();
        string[] order =
        [
            nameof(UIGameplayView),
            nameof(UIMobileInputView),
            nameof(UIAnnouncementsView),
            nameof(UIDeathView),
            nameof(UIInGameScoreboardView),
            nameof(UIDedicatedServerView),
            nameof(UIScoreboardView),
            nameof(UIGameplayMenu),
            nameof(UIPodiumView),
            nameof(UIGameOverView),
            nameof(UISettingsView),
        ];
        // The first eleven views are pinned exactly and the dialog must come last, which leaves
        // room for further views in between.
        Assert.Equal(order, names.Take(order.Length));
        Assert.Equal(nameof(UIYesNoDialogView), names[^1]);
        var open = match.UI.Views.Where(v => v.IsOpen).Select(v => v.GetType().Name);
        Assert.Equal(
            [
                nameof(UIGameplayView),
                nameof(UIMobileInputView),
                nameof(UIAnnouncementsView),
                nameof(UIScoreboardView),
                nameof(UIGameplayMenu),
            ],
            open
        );
    }

    [Fact]
    public void The_death_view_counts_down_the_respawn_and_shows_the_spectator_keys_once_eliminated()
    {
        var death = match.View<UIDeathView>();
        Assert.False(death.IsOpen);
        match.Local.Stats.IsAlive = false;
        // 2.46 is shown to one decimal, so the label reads 2.5 s.
        match.Local.RespawnRemaining = 2.46f;
        match.Frames(2);
        Assert.True(death.IsOpen);
        Assert.Equal("2.5 s", death._respawnTime!.Text);
        Assert.True(death._respawnGroup!.ActiveSelf);

        match.Local.Stats.IsEliminated = true;
        // The key goes down for one frame and up for the next, so a single press must give exactly
        // one spectator change.
        Input.InjectKey(Key.X, true);
        match.Frames(1);
        Input.InjectKey(Key.X, false);
        match.Frames(1);
        Assert.True(death._spectatorGroup!.ActiveSelf);
        Assert.False(death._respawnGroup.ActiveSelf);
        Assert.Equal(1, match.Source.MatchState.SpectatorChanges);

        match.Local.Stats.IsAlive = true;
        match.Local.Stats.IsEliminated = false;
        match.Frames(2);
        Assert.False(death.IsOpen);
    }

    [Fact]
    public void Back_shows_and_hides_the_pause_panel_and_leaving_asks_first()
    {
        var menu = match.View<UIGameplayMenu>();
        Assert.False(menu.MenuVisible);
        Assert.False(match.UI.AnyOpenViewNeedsCursor());
        match.Back();
        // Half a second lets the panel's fade finish; the alpha check below would fail partway
        // through it.
        match.Seconds(0.5);
        Assert.True(menu.MenuVisible);
        Assert.True(match.UI.AnyOpenViewNeedsCursor());
        Assert.True(menu._panel!.Alpha > 0.99f);

        menu._leaveButton!.OnClick.Invoke();
        var dialog = match.View<UIYesNoDialogView>();
        Assert.True(dialog.IsOpen);
        Assert.Equal("LEAVE MATCH", dialog.Title!.Text);
        dialog.OnNoButton();
        Assert.Equal(0, match.Source.MatchState.StopRequests);
        // The question is asked again after No, so the count of exactly 1 after Yes shows both
        // that No sent nothing and that Yes sent a single request.
        menu._leaveButton.OnClick.Invoke();
        match.View<UIYesNoDialogView>().OnYesButton();
        Assert.Equal(1, match.Source.MatchState.StopRequests);

        // Answering Yes only raises the request counter here, so the pause panel is still up and
        // Back has to close it. After the fade its entity is inactive, not merely transparent.
        match.Back();
        match.Seconds(0.5);
        Assert.False(menu.MenuVisible);
        Assert.False(menu._panel.Entity.ActiveSelf);
        Assert.False(match.UI.AnyOpenViewNeedsCursor());
    }

    [Fact]
    public void The_settings_over_a_match_return_to_the_lobby_once_the_player_says_yes()
    {
        var settings = match.View<UISettingsView>();
        // The button's callback is invoked without opening the settings view first; the test
        // covers the question and its answers, not the way into the settings.
        settings.LobbyButton!.OnClick.Invoke();
        var dialog = match.View<UIYesNoDialogView>();
        Assert.Equal(("RETURN TO LOBBY", "Are you sure you want to return to the lobby?"), (dialog.Title!.Text, dialog.Description!.Text));
        dialog.OnNoButton();
        Assert.Equal(0, match.Source.MatchState.StopRequests);
        settings.LobbyButton.OnClick.Invoke();
        match.View<UIYesNoDialogView>().OnYesButton();
        Assert.Equal(1, match.Source.MatchState.StopRequests);
    }

    [Fact]
    public void The_finish_closes_the_match_views_shows_the_lose_screen_and_then_the_results_with_the_winner()
    {
        var winner = match.Source.AddPlayer("Brannoc", 1);
        winner.Stats.IsAlive = true;
        match.Source.MatchState.Winner = winner.PlayerRef;
        // This scoreboard is not among the views open by default, so it is opened here to give the
        // later check that the finish closes it something to prove.
        match.UI.Open(match.View<UIInGameScoreboardView>());
        match.Source.MatchState.State = HudMatchState.Finished;
        // The views stay up for a while after the finish: still open at 2.8 seconds, closed by
        // 3.2. Changing that delay in the UI means changing both steps here.
        match.Seconds(2.8);
        Assert.True(match.View<UIGameplayView>().IsOpen);
        match.Seconds(0.4);
        Assert.False(match.View<UIGameplayView>().IsOpen);
        Assert.False(match.View<UIScoreboardView>().IsOpen);
        Assert.False(match.View<UIGameplayMenu>().IsOpen);
        Assert.False(match.View<UIInGameScoreboardView>().IsOpen);
        Assert.False(match.View<UIMobileInputView>().IsOpen);
        Assert.True(match.UI._youLoseScreen!.ActiveSelf);
        Assert.False(match.UI._youWinScreen!.ActiveSelf);

        // No podium in this scene: the game-over view follows the lose screen.
        match.Seconds(3.2);
        Assert.False(match.UI._youLoseScreen.ActiveSelf);
        var over = match.View<UIGameOverView>();
        Assert.True(over.IsOpen);
        Assert.Equal("Winner: Brannoc", over._winner!.Text);
        Assert.False(over._backToPodiumButton!.Entity.ActiveSelf);
        Assert.True(match.UI.AnyOpenViewNeedsCursor());
    }

    [Fact]
    public void The_winner_block_is_hidden_when_nobody_holds_first_place_the_winner_has_gone_or_nobody_won()
    {
        // The fixture adds the local player with 2, so nobody is first yet and there is no winner.
        Assert.Null(UIGameOverView.FindWinner(match.Source));
        var gone = match.Source.AddPlayer("Gone", 1);
        // A player added with 1 but then removed from the list must not be found either; only when
        // the local player's Position becomes 1 does the search return somebody.
        match.Source.Players.Remove(gone);
        Assert.Null(UIGameOverView.FindWinner(match.Source));
        match.Local.Stats.Position = 1;
        Assert.Same(match.Local, UIGameOverView.FindWinner(match.Source));

        // Finished with nobody left standing: the rules name no winner, so neither do the results.
        match.Source.MatchState.State = HudMatchState.Finished;
        // The local player still holds Position 1 here, so the null result shows that in a
        // finished match the Winner reference outranks the table position.
        match.Source.MatchState.Winner = Tellimo.Netcode.PlayerRef.None;
        Assert.Null(UIGameOverView.FindWinner(match.Source));
        match.Source.MatchState.Winner = match.Local.PlayerRef;
        Assert.Same(match.Local, UIGameOverView.FindWinner(match.Source));
    }

    [Fact]
    public void A_kills_announcement_replaces_the_shown_one_and_restarts_its_line()
    {
        var view = match.View<UIAnnouncementsView>();
        // An empty text must not bring up a blank line. The last argument picks the line: true
        // goes to the kill line, false to the important one.
        view.OnAnnounce(new HudAnnouncement("", "", Color.White, true));
        Assert.False(view._killAnnouncement!.Entity.ActiveSelf);
        view.OnAnnounce(new HudAnnouncement("Double kill", "", Color.White, true));
        view.OnAnnounce(new HudAnnouncement("Triple kill", "", Color.Red, true));
        Assert.True(view._killAnnouncement.Entity.ActiveSelf);
        Assert.Equal("Triple kill", view._killAnnouncement.Text);
        Assert.False(view._importantAnnouncement!.Entity.ActiveSelf);
    }

    [Fact]
    public void An_announcement_holds_then_fades_away_and_the_next_one_shows_in_full_again()
    {
        var view = match.View<UIAnnouncementsView>();
        var line = view._importantAnnouncement!;
        var group = line.Entity.GetComponent<CanvasGroup>()!;
        view.OnAnnounce(new HudAnnouncement("1 MINUTE LEFT", "", Color.White, false));
        // Stops 0.2 seconds short of the hold, where alpha must still be exactly 1. The next step
        // runs out those 0.2 seconds and the whole fade, plus 0.1 to spare, so alpha must then be
        // exactly 0.
        match.Seconds(HudBuilder.AnnouncementHold - 0.2);
        Assert.Equal(1, group.Alpha);
        match.Seconds(0.2 + HudBuilder.AnnouncementFade + 0.1);
        Assert.Equal(0, group.Alpha);
        view.OnAnnounce(new HudAnnouncement("5 PLAYERS LEFT", "", Color.White, false));
        // One frame is enough: the new line must start at full alpha rather than continue from the
        // faded 0.
        match.Frames(1);
        Assert.Equal((1f, "5 PLAYERS LEFT"), (group.Alpha, line.Text));
    }

    /// <summary>
    /// 4 of 10 gives 40.0%. The 0 of 0 row guards the division, which has no meaningful result
    /// without a special case.
    /// </summary>
    [Theory]
    [InlineData(4, 10, "40.0%")]
    [InlineData(1, 4, "25.0%")]
    [InlineData(7, 20, "35.0%")]
    [InlineData(0, 0, "0.0%")]
    public void The_tables_shares_are_taken_to_one_place_and_nothing_of_nothing_is_zero(int part, int whole, string shown) =>
        Assert.Equal(shown, UIInGameScoreboardView.Share(part, whole));

    [Fact]
    public void Tab_shows_the_scoreboard_only_while_no_view_that_takes_input_lies_over_it()
    {
        var board = match.View<UIScoreboardView>()._panel!;
        // Tab stays down until the release near the end, so the board's hiding and return in
        // between come from the pause menu opening and closing over it, not from the key.
        Input.InjectKey(Key.Tab, true);
        match.Frames(3);
        Assert.True(board.IsShown);
        match.Back();
        match.Frames(3);
        Assert.False(board.IsShown);
        match.Back();
        match.Frames(3);
        Assert.True(board.IsShown);
        Input.InjectKey(Key.Tab, false);
        match.Frames(2);
        Assert.False(board.IsShown);
    }
}
